using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Haulroad.Platform.Physics;

/// <summary>
/// A ball-and-socket coupling (a trailer's kingpin in a truck's fifth wheel) between the rigid body on
/// this object and <see cref="ConnectedBody"/>, with optional cone and twist limits about
/// <see cref="Axis"/>. The connected body can be swapped at any time: the socket is made again at the
/// anchor's present place on both bodies, so nothing jumps. A kinematic connected body that rides on
/// this body (a parking dummy among its children) holds nothing: the body moves freely. With no
/// connected body the joint is idle too.
/// </summary>
public sealed class CouplingJoint : Component
{
    private RigidBody? _connected;
    private float _coneLimit;
    private float _twistLimit;
    private BallSocket? _socket;
    private ConeLimit? _cone;
    private TwistAngle? _twist;
    private JBody? _ownBody;
    private JBody? _otherBody;
    private PhysicsWorld? _world;

    /// <summary>The socket point in this object's local frame (metres).</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The same point in the connected body's local frame, found when it was connected.</summary>
    public Vector3 ConnectedAnchor { get; private set; }

    /// <summary>The axis (this object's local frame) that the cone and twist limits measure from.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    /// <summary>Largest tilt between the two bodies' axes, degrees; 0 = no limit.</summary>
    public float ConeLimit
    {
        get => _coneLimit;
        set
        {
            if (!(value >= 0 && value < 180)) throw new ArgumentOutOfRangeException(nameof(value), value, "The cone limit must be 0..180 degrees.");
            _coneLimit = value;
            Rebuild();
        }
    }

    /// <summary>Largest twist either way about the axis, degrees; 0 = no limit.</summary>
    public float TwistLimit
    {
        get => _twistLimit;
        set
        {
            if (!(value >= 0 && value <= 180)) throw new ArgumentOutOfRangeException(nameof(value), value, "The twist limit must be 0..180 degrees.");
            _twistLimit = value;
            Rebuild();
        }
    }

    /// <summary>The body on the other side; setting it re-makes the socket where the anchor is now.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connected;
        set
        {
            if (_connected == value && IsHolding == (_socket != null)) return;
            _connected = value;
            Rebuild();
        }
    }

    /// <summary>Whether the socket currently holds two bodies together.</summary>
    public bool IsHolding => _socket != null;

    /// <summary>Distance between the anchor on this body and its place on the connected body, metres.</summary>
    public float Separation
    {
        get
        {
            if (_connected == null || _owner == null) return 0;
            return Vector3.Distance(Transform.TransformPoint(Anchor), _connected.Transform.TransformPoint(ConnectedAnchor));
        }
    }

    public override void OnEnable()
    {
        _world = Scene?.Physics;
        _world?.AddJoint(this);
        Rebuild();
    }

    public override void OnDisable()
    {
        RemoveConstraints();
        _world?.RemoveJoint(this);
        _world = null;
    }

    public override void OnCloned()
    {
        _socket = null;
        _cone = null;
        _twist = null;
        _ownBody = _otherBody = null;
        _world = null;
    }

    /// <summary>A body of this joint left or joined the world.</summary>
    internal void BodyChanged(RigidBody rb)
    {
        if (rb == _connected || rb.SceneObject == SceneObject || Own() == rb) Rebuild();
    }

    /// <summary>Re-makes the socket if a body under it changed behind its back.</summary>
    internal void Validate()
    {
        var own = Own()?.Body;
        var other = _connected?.Body;
        bool wanted = Wants(own, other);
        if (wanted != (_socket != null) || (_socket != null && (_ownBody != own || _otherBody != other || !_socket.IsValid))) Rebuild();
    }

    private RigidBody? Own() => _owner == null ? null : GetComponent<RigidBody>() ?? GetComponentInParent<RigidBody>();

    private bool Wants(JBody? own, JBody? other)
    {
        if (own == null || other == null || own == other || _connected == null) return false;
        // A kinematic dummy carried by this body moves with it: nothing to hold.
        if (_connected.IsKinematic && _connected.Transform.IsChildOf(Own()!.Transform)) return false;
        return true;
    }

    private void Rebuild()
    {
        RemoveConstraints();
        if (_world == null || _owner == null || !IsActiveAndEnabled) return;
        var ownRb = Own();
        var own = ownRb?.Body;
        var other = _connected?.Body;
        if (_connected != null) ConnectedAnchor = _connected.Transform.InverseTransformPoint(Transform.TransformPoint(Anchor));
        if (!Wants(own, other)) return;
        var world = _world.World;
        var anchor = Transform.TransformPoint(Anchor);
        _socket = world.CreateConstraint<BallSocket>(own!, other!);
        _socket.Initialize(anchor.ToJ());
        var axis = Vector3.Normalize(Transform.TransformDirection(Axis)).ToJ();
        if (_coneLimit > 0)
        {
            _cone = world.CreateConstraint<Jitter2.Dynamics.Constraints.ConeLimit>(own!, other!);
            _cone.Initialize(axis, AngularLimit.FromDegree(0, _coneLimit));
        }
        if (_twistLimit > 0)
        {
            _twist = world.CreateConstraint<TwistAngle>(own!, other!);
            _twist.Initialize(axis, axis, AngularLimit.FromDegree(-_twistLimit, _twistLimit));
        }
        _ownBody = own;
        _otherBody = other;
        own!.SetActivationState(true);
        other!.SetActivationState(true);
    }

    private void RemoveConstraints()
    {
        var world = _world?.World;
        if (world != null && !world.IsDisposed)
        {
            if (_socket is { IsValid: true }) world.Remove(_socket);
            if (_cone is { IsValid: true }) world.Remove(_cone);
            if (_twist is { IsValid: true }) world.Remove(_twist);
        }
        _socket = null;
        _cone = null;
        _twist = null;
        _ownBody = _otherBody = null;
    }
}
