using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Haulroad.Platform.Physics;

/// <summary>
/// Base of every collider: a shape on a scene object, solid or a trigger volume. A collider belongs to
/// the nearest enabled <see cref="RigidBody"/> on its object or above it (colliders on child objects of
/// one rigid body make a compound body); without one it is static and follows its object when moved.
/// Sizes are in the object's local units and scale with its transform.
/// </summary>
public abstract partial class Collider : Component
{
    private static int s_nextId;
    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _bounciness;

    internal int Id = Interlocked.Increment(ref s_nextId);
    internal PhysicsWorld? World;
    internal RigidBody? Body;
    internal JBody? StaticBody;
    internal List<RigidBodyShape> Shapes = new();

    /// <summary>The last pose a static collider's body was placed at, to notice moves.</summary>
    internal Vector3 PlacedPosition;
    internal Quaternion PlacedRotation;
    internal Vector3 PlacedScale;

    /// <summary>A trigger reports enter / exit instead of pushing bodies apart.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Friction coefficient (0..1 typical). A rigid body uses the mean of its solid colliders.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "Friction must be 0 or more.");
            _friction = value;
            ShapeChanged();
        }
    }

    /// <summary>Restitution 0 (no bounce) .. 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!(value >= 0 && value <= 1)) throw new ArgumentOutOfRangeException(nameof(value), value, "Bounciness must be 0..1.");
            _bounciness = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => Body;

    /// <summary>World-space bounding box of the collider as of the last physics step (empty when not in the world).</summary>
    public virtual BoundingBox Bounds
    {
        get
        {
            if (Shapes.Count == 0) return default;
            var box = Shapes[0].WorldBoundingBox;
            for (int i = 1; i < Shapes.Count; i++)
            {
                var b = Shapes[i].WorldBoundingBox;
                box = Jitter2.LinearMath.JBoundingBox.CreateMerged(box, b);
            }
            return new BoundingBox(box.Min.ToV(), box.Max.ToV());
        }
    }

    /// <summary>Whether the collider currently takes part in the physics world.</summary>
    public bool IsInWorld => World != null;

    /// <summary>
    /// Adds this collider's Jitter2 shapes to <paramref name="into"/>, placed at <paramref name="position"/> /
    /// <paramref name="rotation"/> relative to the body frame and scaled by <paramref name="scale"/>.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale);


    public override void OnEnable() => Scene?.Physics.Attach(this);

    public override void OnDisable() => World?.Detach(this);

    public override void OnCloned()
    {
        Id = Interlocked.Increment(ref s_nextId);
        World = null;
        Body = null;
        StaticBody = null;
        Shapes = new List<RigidBodyShape>();
    }

    /// <summary>Geometry or material changed: rebuild the shapes if the collider is in the world.</summary>
    protected void ShapeChanged() => World?.Reattach(this);

    public override string ToString() => $"{GetType().Name} on {(_owner == null ? "nothing" : Name)}";
}
