using System.Numerics;

namespace Haulroad.Platform.Render;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    /// <summary>World position after the latest physics step, metres.</summary>
    public Vector3 Position;

    /// <summary>World position one step earlier (where it was born, for a particle born in the latest step), metres.</summary>
    public Vector3 PreviousPosition;
    public Vector3 Velocity;
    public float Size;
    public float Age;
    public float Lifetime;
    public float Rotation;
    public Color Color;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime <= 0 ? 1 : Math.Clamp(Age / Lifetime, 0, 1);
}
