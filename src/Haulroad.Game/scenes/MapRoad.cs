using System.Numerics;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>A road for the map: a polyline of world (x, z) points, metres, and its width in metres.</summary>
public sealed record MapRoad(IReadOnlyList<Vector2> Points, float Width = 7f);
