using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Haulroad.Platform.Physics;

/// <summary>
/// A ray-cast suspension wheel on a rigid body. The suspension hangs from the object's position (plus
/// <see cref="center"/>) down the object's −Y by <see cref="suspensionDistance"/>; each sub-step a ray finds
/// the ground, the spring and damper push the body up at the contact, and the tyre's rolling and sideways
/// grip are solved as impulses limited together by the friction circle (an ellipse of the two curves'
/// grip times the load). A tyre that holds does not creep; a braked wheel stops and never turns back.
/// Angles are degrees; torques N·m; positive steer turns right, negative left.
/// </summary>
public sealed class WheelCollider : Collider, IDrawnTurn
{
    private float _radius = 0.5f;
    private float _mass = 20f;
    private float _suspensionDistance = 0.3f;
    private float _dampingRate = 0.25f;

    internal RigidBody? OwnerBody;

    /// <summary>Mount point and axes in the body frame, read from the transforms before each step.</summary>
    internal Vector3 MountLocal;
    internal Quaternion MountRotation = Quaternion.Identity;

    internal float Omega;
    internal float SpinAngle;

    /// <summary>Radians the wheel turned through in physics step <see cref="TurnStep"/> (unwrapped).</summary>
    internal float StepTurn;
    internal long TurnStep = -1;
    internal float Travel;
    internal bool Grounded;
    internal WheelHit Hit;
    internal float SleepTravel = -1;
    internal float SleepBrake;
    internal float LastForwardSlip;
    internal float LastSidewaysSlip;

    /// <summary>Tyre radius, metres.</summary>
    public float radius
    {
        get => _radius;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(radius), value, "A wheel's radius must be positive.");
            _radius = value;
        }
    }

    /// <summary>Wheel mass, kg: with the radius it gives the wheel's spin inertia (m·r²/2).</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(mass), value, "A wheel's mass must be positive.");
            _mass = value;
        }
    }

    /// <summary>Suspension travel, metres, 0 or more.</summary>
    public float suspensionDistance
    {
        get => _suspensionDistance;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(suspensionDistance), value, "The suspension distance must be 0 or more.");
            _suspensionDistance = value;
        }
    }

    /// <summary>Spin damping, N·m·s/rad.</summary>
    public float wheelDampingRate
    {
        get => _dampingRate;
        set
        {
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(wheelDampingRate), value, "The damping rate must be 0 or more.");
            _dampingRate = value;
        }
    }

    /// <summary>Wheel centre offset from the object, in its local axes, metres.</summary>
    public Vector3 center;

    public JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);

    /// <summary>Grip along the rolling direction against slip ratio.</summary>
    public WheelFrictionCurve forwardFriction = new(0.4f, 1f, 0.8f, 0.5f, 1f);

    /// <summary>Grip across the wheel against sideways slip.</summary>
    public WheelFrictionCurve sidewaysFriction = new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Degrees about the suspension axis; negative steers left.</summary>
    public float steerAngle;

    /// <summary>Drive torque on the axle, N·m; negative drives backwards.</summary>
    public float motorTorque;

    /// <summary>Brake torque, N·m, 0 or more (a negative value brakes nothing).</summary>
    public float brakeTorque;

    /// <summary>Layers the suspension ray sees.</summary>
    public int groundLayers = PhysicsWorld.DefaultRaycastLayers;

    /// <summary>Revolutions per minute, positive rolling forward.</summary>
    public float rpm => Omega * 60f / (2f * MathF.PI);

    /// <summary>Whether the tyre touched the ground in the last step.</summary>
    public bool isGrounded => Grounded;

    /// <summary>Compression of the suspension from full extension, metres (0 .. <see cref="suspensionDistance"/>).</summary>
    public float suspensionCompression => _suspensionDistance - Travel;

    /// <summary>The body weight this wheel carries at rest, kg (its share of the last load).</summary>
    public float sprungMass => Grounded ? Hit.force / 9.81f : 0f;

    internal float Inertia => 0.5f * _mass * _radius * _radius;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale) { }

    /// <summary>The ground contact of the last step; false (and an empty hit) in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = Grounded ? Hit : default;
        return Grounded;
    }

    /// <summary>The wheel centre after suspension travel, and its rotation with steer and spin, world space.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var t = Transform;
        var mount = t.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, mount);
        float travel = OwnerBody != null ? Travel : _suspensionDistance;
        pos = t.TransformPoint(center) - up * travel;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * MathEx.Deg2Rad);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
        quat = Quaternion.Normalize(mount * steer * spin);
    }

    /// <summary>
    /// <see cref="GetWorldPose"/> where it is drawn this frame, carried along with the wheel's body
    /// between physics steps. Only for what is drawn outside the body's hierarchy: a transform below
    /// the body set from <see cref="GetWorldPose"/> is already drawn with the body.
    /// </summary>
    public void GetDrawnWorldPose(out Vector3 pos, out Quaternion quat)
    {
        GetWorldPose(out var p, out var q);
        float turn = DrawnTurn;
        if (turn != 0) q = Quaternion.Normalize(q * Quaternion.CreateFromAxisAngle(Vector3.UnitX, turn));
        (pos, quat) = Transform.ToDrawn(p, q);
    }

    /// <summary>
    /// Puts a wheel's model (or a part turning with it: a hub, a drum) at <see cref="GetWorldPose"/>, and
    /// has it drawn rolling on between physics steps with the spin blended like the body's pose.
    /// </summary>
    public void PlaceModel(Transform model)
    {
        GetWorldPose(out var p, out var q);
        model.SetPositionAndRotation(p, q);
        model.DrawTurnedBy(this);
    }

    /// <summary>
    /// Radians from the latest step's rolling angle back to the angle drawn this frame, blended between
    /// the last two steps as the body is; 0 off a body, before a step, and after the body was moved
    /// since its latest step (a tow or reset is drawn where it stands).
    /// </summary>
    public float DrawnTurn
    {
        get
        {
            if (StepTurn == 0 || OwnerBody == null) return 0;
            var t = OwnerBody.Transform;
            var steps = t.StepPoses;
            if (steps == null || steps.LatestStep != TurnStep || t.Position != steps.LatestPosition || t.Rotation != steps.LatestRotation) return 0;
            float fraction = Scene?.Engine.Time.StepFraction ?? 1f;
            return -(1 - Math.Clamp(fraction, 0f, 1f)) * StepTurn;
        }
    }

    internal void AttachTo(RigidBody rb)
    {
        if (OwnerBody == rb) return;
        DetachFromBody();
        OwnerBody = rb;
        Body = rb;
        rb.Wheels.Add(this);
        Travel = _suspensionDistance;
        SleepTravel = -1;
    }

    internal void DetachFromBody()
    {
        OwnerBody?.Wheels.Remove(this);
        OwnerBody = null;
        Body = null;
        Grounded = false;
    }

    public override void OnDisable()
    {
        base.OnDisable();
        Grounded = false;
    }

    public override void OnCloned()
    {
        base.OnCloned();
        OwnerBody = null;
        Omega = SpinAngle = StepTurn = 0;
        TurnStep = -1;
        Grounded = false;
        Hit = default;
    }
}
