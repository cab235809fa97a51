using System.Numerics;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>A named place for the map at world (x, z), metres.</summary>
public sealed record MapPlace(string Name, Vector2 Position);
