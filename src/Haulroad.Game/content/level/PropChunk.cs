using System.Numerics;
using Haulroad.Platform;
using static Haulroad.Game.Content.ModelKit;

namespace Haulroad.Game.Content.Level;

/// <summary>A tile of merged static props (world coordinates, vertex colours) and the props in it.</summary>
public sealed record PropChunk(int TileX, int TileZ, Mesh Mesh, IReadOnlyList<PropInstance> Props);
