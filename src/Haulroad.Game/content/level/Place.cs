using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Content.Level;

/// <summary>A levelled area of the map: centre (x, z), radius and ground height, metres.</summary>
public sealed record Place(string Name, PlaceKind Kind, Vector2 Center, float Radius, float Height);
