using System.Numerics;
using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

/// <summary>
/// A wheel: its centre at rest (suspension at its rest length), radius and width, metres. Left wheels
/// are those at negative x. The visual wheel is built with its outer face toward +x and turned half a
/// revolution about y on the left.
/// </summary>
public sealed record WheelSlot(string Name, Vector3 Center, float Radius, float Width, bool Steered, bool Handbrake)
{
    public bool Left => Center.X < 0;
}
