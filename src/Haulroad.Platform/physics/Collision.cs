using System.Numerics;

namespace Haulroad.Platform;

/// <summary>A contact between two colliders, seen from one side.</summary>
public sealed partial class Collision
{
    /// <summary>The collider on the other side.</summary>
    public Collider Collider { get; init; } = null!;

    /// <summary>The other side's scene object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>Velocity of the other side relative to this side at the contact, m/s.</summary>
    public Vector3 RelativeVelocity { get; init; }
}
