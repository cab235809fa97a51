using System.Numerics;

namespace Haulroad.Platform.Vehicle;

/// <summary>Marks a ground collider whose surface grips less (or more) than ordinary dry ground.</summary>
public sealed class GroundGrip : Component
{
    /// <summary>Tyre grip on this surface as a share of dry ground's.</summary>
    public float grip = 0.3f;
}
