using System.Numerics;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>A water area for the map: a closed outline of world (x, z) points, metres.</summary>
public sealed record MapWater(IReadOnlyList<Vector2> Outline);
