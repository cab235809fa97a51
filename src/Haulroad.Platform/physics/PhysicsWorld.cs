using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Haulroad.Platform.Physics;

/// <summary>
/// A scene's physics: one Jitter2 world stepped in <see cref="SubSteps"/> sub-steps per 0.02 s physics
/// step, after every component's physics step. Each sub-step applies gravity, gathered forces and the
/// wheels' impulses, steps the solver and applies drag; after the step the bodies' poses go back to their
/// transforms and contact and trigger reports go out to components.
/// </summary>
public sealed partial class PhysicsWorld : SceneSystem, IDisposable
{
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<TerrainCollider> _terrains = new();
    private readonly List<CouplingJoint> _joints = new();
    private bool _bodyOrderDirty;
    private int _subSteps = 2;

    /// <summary>Which collider made each Jitter2 shape, by shape id (arbiter keys carry shape ids).</summary>
    internal readonly Dictionary<ulong, Collider> ShapeOwners = new();

    internal World World { get; }

    public PhysicsWorld()
    {
        World = new World
        {
            // Gravity goes in with the wheels' impulses before each solve, so the tyres can hold against it.
            Gravity = JVector.Zero,
            AllowDeactivation = true,
        };
        World.BroadPhaseFilter = new PhysicsBroadPhaseFilter(this);
        World.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
    }

    /// <summary>Runs after every other scene system's physics step.</summary>
    public override int Order => 100;

    /// <summary>Solver sub-steps per 0.02 s physics step (1..8); 2 gives 100 solver steps per second.</summary>
    public int SubSteps
    {
        get => _subSteps;
        set
        {
            if (value < 1 || value > 8) throw new ArgumentOutOfRangeException(nameof(value), value, "Sub-steps must be 1..8.");
            _subSteps = value;
        }
    }

    /// <summary>Lets Jitter2 spread collision detection and solving over worker threads.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>m/s², world space.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Whether resting bodies may fall asleep (skipped by the solver until touched).</summary>
    public bool AllowSleep
    {
        get => World.AllowDeactivation;
        set => World.AllowDeactivation = value;
    }

    /// <summary>Seconds of the solver step running now (a sub-step); the terrain looks this far ahead for fast bodies.</summary>
    internal float SolverStep { get; private set; } = 0.01f;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Rigid bodies currently in the world.</summary>
    public IReadOnlyList<RigidBody> Bodies => _bodies;

    /// <summary>
    /// Real time spent simulating (everything but the game's contact callbacks), summed over all steps,
    /// in stopwatch ticks: the frame benchmark's physics share. Nothing in the simulation reads it.
    /// </summary>
    public long SimulationTicks { get; private set; }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "times the step for the frame benchmark; nothing in the simulation reads it")]
    protected internal override void FixedStep(float dt)
    {
        if (dt <= 0) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        FlushPending();
        SyncTransforms();
        // Each step is drawn as a blend from where it started, so a body moved before it (a tow) starts afresh.
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Transform.TrackSteps().SetPrevious(_bodies[i].SeenPosition, _bodies[i].SeenRotation);
        PrepareWheels();
        float h = dt / _subSteps;
        SolverStep = h;
        for (int s = 0; s < _subSteps; s++) SubStep(h);
        WriteBack();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Transform.StepPoses!.SetLatest(StepCount + 1, _bodies[i].SeenPosition, _bodies[i].SeenRotation);
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PendingForce = _bodies[i].PendingTorque = Vector3.Zero;
        EndOfStepTriggers();
        StepCount++;
        SimulationTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        DispatchEvents();
    }

    private void SubStep(float h)
    {
        var g = Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (body.MotionType != MotionType.Dynamic || !body.IsActive) continue;
            // Straight into the body's data: setting the velocity property would keep a resting body awake.
            ref var data = ref body.Data;
            var dv = (rb.UseGravity ? g * h : Vector3.Zero) + rb.PendingForce * (h / rb.Mass);
            data.Velocity += dv.ToJ();
            if (rb.PendingTorque != Vector3.Zero)
                data.AngularVelocity += JitterMath.Mul(data.InverseInertiaWorld, rb.PendingTorque * h).ToJ();
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Wheels.Count > 0) WheelSolver.Solve(this, rb, h);
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            rb.PreVelocity = body.Velocity.ToV();
            rb.PreAngularVelocity = body.AngularVelocity.ToV();
        }

        World.Step(h, MultiThreaded);

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (body.MotionType != MotionType.Dynamic) continue;
            ref var data = ref body.Data;
            if (!body.IsActive)
            {
                // Fell asleep in this step: whatever was added before it rests.
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
                continue;
            }
            if (rb.Drag > 0) data.Velocity *= MathF.Max(0f, 1f - rb.Drag * h);
            if (rb.AngularDrag > 0) data.AngularVelocity *= MathF.Max(0f, 1f - rb.AngularDrag * h);
        }

        ScanContacts();
    }

    /// <summary>Builds pending shapes and mass properties now (also done before every step and query).</summary>
    internal void FlushPending()
    {
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].MassDirty) RebuildMass(_bodies[i]);
        if (_bodyOrderDirty)
        {
            _bodyOrderDirty = false;
            // Parents before children, so writing a parent's pose never disturbs a child written earlier.
            _bodies.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        }
    }

    /// <summary>Moves bodies, static colliders and terrains whose transforms were moved since the last step.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            var p = t.Position;
            var q = t.Rotation;
            if (p == rb.SeenPosition && q == rb.SeenRotation) continue;
            var body = rb.Body!;
            body.Position = (p + Vector3.Transform(rb.ComLocal, q)).ToJ();
            body.Orientation = q.ToJ();
            rb.SeenPosition = p;
            rb.SeenRotation = q;
        }
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var t = c.Transform;
            var p = t.Position;
            var q = t.Rotation;
            var s = t.LossyScale;
            if (p == c.PlacedPosition && q == c.PlacedRotation && s == c.PlacedScale) continue;
            if (s != c.PlacedScale) BuildStatic(c);
            else PlaceStatic(c, p, q);
        }
        for (int i = 0; i < _terrains.Count; i++) _terrains[i].SyncPlacement();
        for (int i = 0; i < _joints.Count; i++) _joints[i].Validate();
    }

    /// <summary>Reads each wheel's mount from the transforms (which match the bodies at this point).</summary>
    private void PrepareWheels()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Wheels.Count == 0) continue;
            var t = rb.Transform;
            var p = t.Position;
            var qi = Quaternion.Inverse(t.Rotation);
            foreach (var w in rb.Wheels)
            {
                var wt = w.Transform;
                w.MountLocal = Vector3.Transform(wt.Position - p, qi);
                w.MountRotation = Quaternion.Normalize(qi * wt.Rotation);
                w.StepTurn = 0;
                w.TurnStep = StepCount + 1;
            }
        }
    }

    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (body.MotionType != MotionType.Dynamic) continue;
            var q = body.Orientation.ToQ();
            var p = body.Position.ToV() - Vector3.Transform(rb.ComLocal, q);
            var t = rb.Transform;
            if (p != rb.SeenPosition || q != rb.SeenRotation) t.SetPositionAndRotation(p, q);
            rb.SeenPosition = t.Position;
            rb.SeenRotation = t.Rotation;
        }
    }

    internal void AddBody(RigidBody rb)
    {
        if (rb.World != null) return;
        var body = World.CreateRigidBody();
        body.Tag = rb;
        body.Damping = (0f, 0f);
        body.AffectedByGravity = false;
        body.DeactivationThreshold = (0.05f, 0.03f);
        body.DeactivationTime = TimeSpan.FromSeconds(1);
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.Body = body;
        rb.World = this;
        rb.Depth = 0;
        for (var p = rb.Transform.Parent; p != null; p = p.Parent) rb.Depth++;
        _bodies.Add(rb);
        _bodyOrderDirty = true;

        // Colliders and wheels below this body that belonged elsewhere (static, or a body further up) move over.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            if (c.World != this || FindBody(c) != rb) continue;
            if (c is WheelCollider w) { w.AttachTo(rb); continue; }
            if (c is TerrainCollider) continue;
            MoveColliderToBody(c, rb);
        }
        RebuildMass(rb);
        rb.SeenPosition = rb.Transform.Position;
        rb.SeenRotation = rb.Transform.Rotation;
        body.Position = (rb.SeenPosition + Vector3.Transform(rb.ComLocal, rb.SeenRotation)).ToJ();
        body.Orientation = rb.SeenRotation.ToJ();
        rb.Transform.TrackSteps().Snap(StepCount, rb.SeenPosition, rb.SeenRotation);
        rb.TakePendingVelocities();
        for (int i = 0; i < _joints.Count; i++) _joints[i].BodyChanged(rb);
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.World != this) return;
        var body = rb.Body!;
        foreach (var w in rb.Wheels.ToArray()) w.DetachFromBody();
        var colliders = rb.Colliders.ToArray();
        foreach (var c in colliders) RemoveShapes(c);
        rb.Colliders.Clear();
        World.Remove(body);
        rb.Body = null;
        rb.World = null;
        rb.Transform.StopTrackingSteps();
        _bodies.Remove(rb);
        for (int i = 0; i < _joints.Count; i++) _joints[i].BodyChanged(rb);
        foreach (var w in rb.GetComponentsInChildren<WheelCollider>())
            if (w.World == this && w.OwnerBody == null && FindBody(w) is { } up) w.AttachTo(up);
        // Colliders still enabled (the body alone went away) fall to the next body up or become static.
        foreach (var c in colliders)
        {
            if (c.World != this) continue;
            c.Body = null;
            var next = FindBody(c);
            if (next != null) MoveColliderToBody(c, next);
            else BuildStatic(c);
        }
    }

    /// <summary>The nearest enabled rigid body on the collider's object or above.</summary>
    internal static RigidBody? FindBody(Component c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            foreach (var comp in t.SceneObject.Components)
                if (comp is RigidBody rb && rb.Body != null && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    internal void Attach(Collider c)
    {
        if (c.World != null) return;
        c.World = this;
        switch (c)
        {
            case TerrainCollider tc:
                _terrains.Add(tc);
                tc.AddToWorld();
                return;
            case WheelCollider w:
                var owner = FindBody(w);
                if (owner != null) w.AttachTo(owner);
                return;
        }
        var rb = FindBody(c);
        if (rb != null) MoveColliderToBody(c, rb);
        else BuildStatic(c);
    }

    internal void Detach(Collider c)
    {
        if (c.World != this) return;
        switch (c)
        {
            case TerrainCollider tc:
                tc.RemoveFromWorld();
                _terrains.Remove(tc);
                break;
            case WheelCollider w:
                w.DetachFromBody();
                break;
            default:
                RemoveShapes(c);
                if (c.Body != null)
                {
                    c.Body.Colliders.Remove(c);
                    MarkMassDirty(c.Body);
                }
                break;
        }
        c.Body = null;
        c.World = null;
        ForgetCollider(c);
    }

    /// <summary>Geometry or material of an attached collider changed: rebuild its shapes, keeping its contacts' history.</summary>
    internal void Reattach(Collider c)
    {
        if (c.World != this) return;
        if (c is TerrainCollider tc) { tc.RemoveFromWorld(); tc.AddToWorld(); return; }
        if (c is WheelCollider) return;
        if (c.Body != null) MarkMassDirty(c.Body);
        else BuildStatic(c);
    }

    private void MoveColliderToBody(Collider c, RigidBody rb)
    {
        RemoveShapes(c);
        if (c.Body != null && c.Body != rb)
        {
            c.Body.Colliders.Remove(c);
            MarkMassDirty(c.Body);
        }
        c.Body = rb;
        if (!rb.Colliders.Contains(c)) rb.Colliders.Add(c);
        MarkMassDirty(rb);
    }

    internal void MarkMassDirty(RigidBody rb)
    {
        rb.MassDirty = true;
    }

    /// <summary>Removes a collider's shapes from whatever body holds them (its own static body is removed).</summary>
    private void RemoveShapes(Collider c)
    {
        foreach (var s in c.Shapes)
        {
            ShapeOwners.Remove(s.ShapeId);
            if (c.Body?.Body != null && s.RigidBody == c.Body.Body) c.Body.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.Shapes.Clear();
        if (c.StaticBody != null)
        {
            World.Remove(c.StaticBody);
            c.StaticBody = null;
            _statics.Remove(c);
        }
    }

    /// <summary>(Re)builds a static collider on its own static body at its object's pose.</summary>
    private void BuildStatic(Collider c)
    {
        RemoveShapes(c);
        c.Body = null;
        var t = c.Transform;
        var body = World.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        c.StaticBody = body;
        c.PlacedScale = t.LossyScale;
        c.BuildShapes(c.Shapes, Vector3.Zero, Quaternion.Identity, c.PlacedScale);
        if (c.Shapes.Count > 0) body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        foreach (var s in c.Shapes) ShapeOwners[s.ShapeId] = c;
        body.Friction = c.Friction;
        body.Restitution = c.Bounciness;
        PlaceStatic(c, t.Position, t.Rotation);
        _statics.Add(c);
    }

    private static void PlaceStatic(Collider c, Vector3 p, Quaternion q)
    {
        c.PlacedPosition = p;
        c.PlacedRotation = q;
        c.StaticBody!.Position = p.ToJ();
        c.StaticBody.Orientation = q.ToJ();
    }

    /// <summary>Rebuilds a body's shapes from its colliders and sets mass, centre of mass and inertia.</summary>
    internal void RebuildMass(RigidBody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        rb.MassDirty = false;
        foreach (var c in rb.Colliders)
        {
            foreach (var s in c.Shapes) ShapeOwners.Remove(s.ShapeId);
            c.Shapes.Clear();
        }
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        var t = rb.Transform;
        var p = t.Position;
        var q = t.Rotation;
        var qi = Quaternion.Inverse(q);
        float volume = 0;
        var moment = Vector3.Zero;
        var inertiaO = JSymmetricMatrix.Zero;
        float friction = 0, bounce = 0;
        int solid = 0;
        var all = new List<RigidBodyShape>();
        foreach (var c in rb.Colliders)
        {
            var ct = c.Transform;
            var relPos = Vector3.Transform(ct.Position - p, qi);
            var relRot = Quaternion.Normalize(qi * ct.Rotation);
            c.BuildShapes(c.Shapes, relPos, relRot, ct.LossyScale);
            if (!c.IsTrigger)
            {
                friction += c.Friction;
                bounce += c.Bounciness;
                solid++;
                foreach (var s in c.Shapes)
                {
                    s.CalculateMassInertia(out var inertia, out var com, out float m);
                    if (!(m > 0) || !float.IsFinite(m)) continue;
                    volume += m;
                    moment += com.ToV() * m;
                    inertiaO = JSymmetricMatrix.Add(inertiaO, inertia);
                }
            }
            all.AddRange(c.Shapes);
        }

        var shapeCom = volume > 0 ? moment / volume : Vector3.Zero;
        var comLocal = rb.CenterOfMassOverride ?? shapeCom;
        float mass = rb.Mass;
        JSymmetricMatrix inertiaCom;
        if (volume > 1e-9f)
        {
            // Inertia about the origin → about the shapes' own centre → about the chosen centre (parallel
            // axis both ways; a chosen centre away from the shapes' one adds inertia, it never removes it),
            // scaled to the body's mass.
            var aboutShapes = JSymmetricMatrix.Subtract(inertiaO, ParallelAxis(shapeCom, volume));
            var about = JSymmetricMatrix.Add(aboutShapes, ParallelAxis(comLocal - shapeCom, volume));
            inertiaCom = JSymmetricMatrix.Multiply(about, mass / volume);
        }
        else
        {
            inertiaCom = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
        }
        // Keep the tensor invertible for thin or degenerate shapes.
        float floor = 1e-4f * mass;
        inertiaCom.M11 = MathF.Max(inertiaCom.M11, floor);
        inertiaCom.M22 = MathF.Max(inertiaCom.M22, floor);
        inertiaCom.M33 = MathF.Max(inertiaCom.M33, floor);

        foreach (var s in all)
            if (s is ColliderShape cs) cs.Translation = (cs.Translation.ToV() - comLocal).ToJ();
        if (all.Count > 0) body.AddShapes(all, MassInertiaUpdateMode.Preserve);
        foreach (var c in rb.Colliders)
            foreach (var s in c.Shapes) ShapeOwners[s.ShapeId] = c;
        body.SetMassInertia(inertiaCom, mass, false);
        if (solid > 0)
        {
            body.Friction = friction / solid;
            body.Restitution = bounce / solid;
        }
        var velocity = body.Velocity;
        var angular = body.AngularVelocity;
        rb.ComLocal = comLocal;
        body.Position = (p + Vector3.Transform(comLocal, q)).ToJ();
        body.Orientation = q.ToJ();
        body.Velocity = velocity;
        body.AngularVelocity = angular;
        rb.SeenPosition = p;
        rb.SeenRotation = q;
    }

    /// <summary>m·(|c|²·E − c·cᵀ): what moving the reference point from the centre of mass to the origin adds.</summary>
    private static JSymmetricMatrix ParallelAxis(Vector3 c, float m)
    {
        float xx = c.X * c.X, yy = c.Y * c.Y, zz = c.Z * c.Z;
        return new JSymmetricMatrix(
            m * (yy + zz), -m * c.X * c.Y, -m * c.X * c.Z,
            m * (xx + zz), -m * c.Y * c.Z,
            m * (xx + yy));
    }

    internal void AddJoint(CouplingJoint j)
    {
        if (!_joints.Contains(j)) _joints.Add(j);
    }

    internal void RemoveJoint(CouplingJoint j) => _joints.Remove(j);

    /// <summary>Wakes every body with a shape inside the world-space box.</summary>
    internal void WakeBodiesIn(JBoundingBox box)
    {
        var hits = new List<IDynamicTreeProxy>();
        World.DynamicTree.Query(hits, box);
        foreach (var proxy in hits)
            if (proxy is RigidBodyShape { RigidBody: { } b } && b.MotionType == MotionType.Dynamic && !b.IsActive)
                b.SetActivationState(true);
    }

    protected internal override void OnSceneUnloaded() => Dispose();

    public void Dispose()
    {
        if (!World.IsDisposed) World.Dispose();
    }
}
