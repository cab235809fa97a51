using System.Numerics;

namespace Haulroad.Platform.Physics;

/// <summary>A contact between two colliders, seen from one side.</summary>
public sealed partial class Collision
{
    /// <summary>The collider on the other side.</summary>
    public Collider Collider { get; init; } = null!;

    /// <summary>The other side's scene object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other side's tag.</summary>
    public string Tag => Collider.SceneObject.Tag;

    /// <summary>The rigid body of the other side, if it has one.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; init; } = null!;

    /// <summary>Velocity of the other side relative to this side at the contact, m/s, taken just before the bodies met.</summary>
    public Vector3 RelativeVelocity { get; init; }

    /// <summary>World point of the first contact.</summary>
    public Vector3 Point { get; init; }

    /// <summary>Unit contact normal pointing from the other side toward this side.</summary>
    public Vector3 Normal { get; init; }
}
