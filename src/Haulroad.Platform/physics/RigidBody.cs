using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Haulroad.Platform.Physics;

/// <summary>
/// A simulated body on a scene object. Its colliders (on this object and on children without a rigid
/// body of their own) give its shape; its mass is <see cref="Mass"/> spread as their volumes are. The
/// body and the object's transform stay in step: the physics step writes the pose back, and moving the
/// transform (or setting <see cref="Position"/> / <see cref="Rotation"/>) teleports the body, keeping
/// its velocity. Drag is the engine kind: each step scales the velocity by 1 − drag·dt.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _kinematic;
    private bool _useGravity = true;
    private Vector3? _centerOfMass;
    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngularVelocity;

    internal JBody? Body;
    internal PhysicsWorld? World;
    internal List<Collider> Colliders = new();
    internal List<WheelCollider> Wheels = new();
    internal bool MassDirty = true;
    internal int Depth;

    /// <summary>Centre of mass in the body frame (the object's position and rotation, no scale).</summary>
    internal Vector3 ComLocal;

    /// <summary>The object pose last written by or read into the physics world, to notice teleports.</summary>
    internal Vector3 SeenPosition;
    internal Quaternion SeenRotation;

    /// <summary>Forces (N) and torques (N·m) gathered for the coming step, world space.</summary>
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;

    /// <summary>Velocities before the current sub-step, for contact reports.</summary>
    internal Vector3 PreVelocity;
    internal Vector3 PreAngularVelocity;

    /// <summary>Kilograms, positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be positive.");
            _mass = value;
            MassDirty = true;
        }
    }

    /// <summary>Linear drag, 1/s: each step scales the velocity by max(0, 1 − drag·dt).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "Drag must be 0 or more.");
            _drag = value;
        }
    }

    /// <summary>Angular drag, 1/s, applied like <see cref="Drag"/> to the angular velocity.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "Angular drag must be 0 or more.");
            _angularDrag = value;
        }
    }

    /// <summary>A kinematic body is moved only by its transform; it pushes dynamic bodies but feels nothing.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (Body != null)
            {
                var v = Body.Velocity;
                var w = Body.AngularVelocity;
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                // A kinematic body stays where it is put; a released one starts from rest unless told otherwise.
                Body.Velocity = value ? JVector.Zero : v;
                Body.AngularVelocity = value ? JVector.Zero : w;
                Body.SetActivationState(true);
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>Centre of mass in the object's local frame (metres, unscaled); by default the volume centre of the solid colliders.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (MassDirty) World?.RebuildMass(this);
            return ComLocal;
        }
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z)) throw new ArgumentOutOfRangeException(nameof(value), value, "The centre of mass must be finite.");
            _centerOfMass = value;
            MassDirty = true;
        }
    }

    /// <summary>Goes back to the centre of mass of the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMass = null;
        MassDirty = true;
    }

    internal Vector3? CenterOfMassOverride => _centerOfMass;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? Body.Position.ToV() : Transform.TransformPoint(CenterOfMass);

    /// <summary>m/s, world space.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToV() : _pendingVelocity;
        set
        {
            if (Body == null) { _pendingVelocity = value; return; }
            Body.Velocity = value.ToJ();
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>rad/s, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToV() : _pendingAngularVelocity;
        set
        {
            if (Body == null) { _pendingAngularVelocity = value; return; }
            Body.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) Body.SetActivationState(true);
        }
    }

    /// <summary>The object's world position; setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>The object's world rotation; setting it teleports the body.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>True while the body rests and the solver skips it.</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    public void Sleep() => Body?.SetActivationState(false);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X + force.Y + force.Z)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * _mass; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        Body?.SetActivationState(true);
    }

    /// <summary>A force at a world point: the force itself plus the torque about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X + force.Y + force.Z)) return;
        var arm = position - WorldCenterOfMass;
        var torque = Vector3.Cross(arm, force);
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                PendingForce += force * _mass;
                PendingTorque += torque * _mass;
                break;
            case ForceMode.Impulse:
                ApplyImpulseNow(force, position);
                break;
            case ForceMode.VelocityChange:
                ApplyImpulseNow(force * _mass, position);
                break;
        }
        Body?.SetActivationState(true);
    }

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>A torque in N·m (world axes) for <see cref="ForceMode.Force"/>, N·m·s for impulses.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(torque.X + torque.Y + torque.Z)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingTorque += ApplyInertia(torque); break;
            case ForceMode.Impulse: AngularVelocity += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
        Body?.SetActivationState(true);
    }

    /// <summary>Velocity (m/s) of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body == null) return _pendingVelocity;
        return Body.Velocity.ToV() + Vector3.Cross(Body.AngularVelocity.ToV(), worldPoint - Body.Position.ToV());
    }

    /// <summary>Kinematic move to a world pose, felt by the next step (dynamic bodies are simply teleported).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    internal void ApplyImpulseNow(Vector3 impulse, Vector3 point)
    {
        if (Body == null)
        {
            _pendingVelocity += impulse / _mass;
            return;
        }
        var j = impulse.ToJ();
        var p = point.ToJ();
        Body.ApplyImpulse(j, p, true);
    }

    private Vector3 ApplyInverseInertia(Vector3 v) => Body == null ? v / _mass : JitterMath.Mul(Body.Data.InverseInertiaWorld, v);

    private Vector3 ApplyInertia(Vector3 v)
    {
        if (Body == null) return v * _mass;
        var inv = Body.Data.InverseInertiaWorld;
        return JSymmetricMatrix.Inverse(inv, out var inertia) ? JitterMath.Mul(inertia, v) : v * _mass;
    }

    internal void TakePendingVelocities()
    {
        if (Body == null) return;
        if (_pendingVelocity != Vector3.Zero) Body.Velocity = _pendingVelocity.ToJ();
        if (_pendingAngularVelocity != Vector3.Zero) Body.AngularVelocity = _pendingAngularVelocity.ToJ();
        _pendingVelocity = _pendingAngularVelocity = Vector3.Zero;
    }

    public override void OnEnable() => Scene?.Physics.AddBody(this);

    public override void OnDisable() => World?.RemoveBody(this);

    public override void OnCloned()
    {
        Body = null;
        World = null;
        Colliders = new List<Collider>();
        Wheels = new List<WheelCollider>();
        MassDirty = true;
        PendingForce = PendingTorque = Vector3.Zero;
    }
}
