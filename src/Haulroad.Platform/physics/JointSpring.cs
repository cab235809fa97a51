using System.Numerics;

namespace Haulroad.Platform.Physics;

/// <summary>
/// A suspension spring: <see cref="spring"/> N/m, <see cref="damper"/> N·s/m, and
/// <see cref="targetPosition"/> 0..1, the point of the travel where the spring is relaxed
/// (0 = fully extended, 1 = fully compressed).
/// </summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }
}
