using System.Numerics;
using Haulroad.Platform;
using static Haulroad.Game.Content.ModelKit;

namespace Haulroad.Game.Content.Level;

/// <summary>A piece of road surface mesh (world coordinates) with the road it belongs to.</summary>
public sealed record RoadMesh(string Road, Mesh Mesh);
