using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>A box of a truck's body collider, in the truck's frame, metres.</summary>
public readonly record struct ChassisBox(Vector3 Center, Vector3 Size);
