/*
 * Turns the contacts and trigger overlaps of a physics step into enter and exit calls on
 * components. ScanContacts compares the bodies' current contacts with the pairs kept in _touching,
 * and EndOfStepTriggers compares the overlaps gathered in _insideNow with those kept in _inside.
 * Both queue what changed in _events, as does ForgetCollider for a collider that leaves.
 * DispatchEvents then empties the queue and calls the receivers, so callbacks do not run while the
 * pair tables are being walked.
 */
using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Haulroad.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A and B keep the order in which the pair was first seen, which Key discards; the signs of a
    /// reported velocity and normal depend on it.
    /// </summary>
    private readonly struct Pair(Collider a, Collider b)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
    }

    private enum EventKind
    {
        CollisionEnter,
        CollisionExit,
        TriggerEnter,
        TriggerExit,
    }

    /// <summary>
    /// Velocity and normal are given from A's side. Exits and trigger events carry zero vectors.
    /// </summary>
    private readonly record struct PhysicsEvent(EventKind Kind, Collider A, Collider B, Vector3 RelativeVelocity, Vector3 Point, Vector3 Normal);

    /// <summary>
    /// Pairs whose enter has been queued and whose exit has not; this outlives a scan, while
    /// _touchingNow is refilled by each one.
    /// </summary>
    private readonly Dictionary<long, Pair> _touching = new();
    private readonly HashSet<long> _touchingNow = new();
    private readonly Dictionary<long, Pair> _inside = new();
    /// <summary>
    /// Filled by RecordTrigger during the step, then compared with _inside and emptied by
    /// EndOfStepTriggers.
    /// </summary>
    private readonly Dictionary<long, Pair> _insideNow = new();
    private readonly List<PhysicsEvent> _events = new();
    private readonly object _triggerLock = new();

    /// <summary>
    /// The smaller id goes in the upper half, so argument order does not matter: ids 3 and 7 give
    /// (3 &lt;&lt; 32) | 7 either way. The uint cast stops a negative id from spreading its sign
    /// over the upper half.
    /// </summary>
    private static long Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>The collider that owns a shape or terrain-triangle id.</summary>
    private Collider? OwnerOf(ulong id)
    {
        if (ShapeOwners.TryGetValue(id, out var c)) return c;
        for (int i = 0; i < _terrains.Count; i++)
            if (_terrains[i].OwnsId(id)) return _terrains[i];
        return null;
    }

    /// <summary>Contacts begun and ended in the last sub-step, per collider pair.</summary>
    private void ScanContacts()
    {
        _touchingNow.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body!;
            foreach (var arbiter in body.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                // An arbiter with no contact slot in use is not touching, so its pair can count as
                // ended below.
                uint valid = cd.UsageMask & ContactData.MaskContactAll;
                if (valid == 0) continue;
                var a = OwnerOf(cd.Key.Key1);
                var b = OwnerOf(cd.Key.Key2);
                if (a == null || b == null || a == b) continue;
                long key = Key(a, b);
                // A pair can come up again through its other body or another of its shapes; Add
                // then returns false. A pair already in _touching gets no second enter.
                if (!_touchingNow.Add(key) || _touching.ContainsKey(key)) continue;
                _touching[key] = new Pair(a, b);

                ref var contact = ref cd.Contact0;
                // Takes the lowest slot in use: with only slots 1 and 3 set, Contact1. Contact3
                // needs no test because valid is not zero.
                if ((valid & ContactData.MaskContact0) == 0)
                {
                    if ((valid & ContactData.MaskContact1) != 0) contact = ref cd.Contact1;
                    else if ((valid & ContactData.MaskContact2) != 0) contact = ref cd.Contact2;
                    else contact = ref cd.Contact3;
                }
                var b1 = arbiter.Body1;
                var b2 = arbiter.Body2;
                var point = b1.Position.ToV() + contact.RelativePosition1.ToV();
                var normal = contact.Normal.ToV();
                var rel = PreContactVelocity(b2, point) - PreContactVelocity(b1, point);
                // Key1 is the shape on Body1: report from a's side (b relative to a) with the normal toward a.
                _events.Add(new PhysicsEvent(EventKind.CollisionEnter, a, b, rel, point, -normal));
            }
        }
        // Each key in _touchingNow is also in _touching by now, so equal counts mean equal sets
        // and nothing has ended.
        if (_touching.Count == _touchingNow.Count) return;
        List<long>? ended = null;
        foreach (var (key, pair) in _touching)
        {
            if (_touchingNow.Contains(key)) continue;
            (ended ??= new()).Add(key);
            _events.Add(new PhysicsEvent(EventKind.CollisionExit, pair.A, pair.B, Vector3.Zero, Vector3.Zero, Vector3.Zero));
        }
        // Removed after the walk, so the dictionary does not change while it is enumerated.
        if (ended != null)
            foreach (var k in ended) _touching.Remove(k);
    }

    /// <summary>
    /// Velocity of a point on the body, v + ω × r, from the values kept in PreVelocity and
    /// PreAngularVelocity instead of the body's current ones. With ω = (0, 0, 2) and r = (1, 0, 0)
    /// the spin adds (0, 2, 0). A body not tagged with its own RigidBody counts as still.
    /// </summary>
    private static Vector3 PreContactVelocity(JBody body, Vector3 point)
    {
        if (body.Tag is not RigidBody rb || rb.Body != body) return Vector3.Zero;
        return rb.PreVelocity + Vector3.Cross(rb.PreAngularVelocity, point - body.Position.ToV());
    }

    /// <summary>Called by the broad-phase filter (maybe on a worker thread) for an overlapping trigger pair.</summary>
    internal void RecordTrigger(Collider a, Collider b)
    {
        long key = Key(a, b);
        // The lock guards against several workers adding at once; TryAdd makes repeats from a
        // collider's other shapes harmless.
        lock (_triggerLock) _insideNow.TryAdd(key, new Pair(a, b));
    }

    private void EndOfStepTriggers()
    {
        // Must come first: it adds the wheels' overlaps to _insideNow, and without them wheels
        // inside a trigger would be reported as leaving.
        WheelTriggers();
        foreach (var (key, pair) in _insideNow)
        {
            if (_inside.TryAdd(key, pair))
                _events.Add(new PhysicsEvent(EventKind.TriggerEnter, pair.A, pair.B, Vector3.Zero, Vector3.Zero, Vector3.Zero));
        }
        // _inside now holds all of _insideNow, so a differing count means some pair was not seen
        // this step. With P and Q inside and only Q seen, P is examined for an exit.
        if (_inside.Count != _insideNow.Count)
        {
            List<long>? left = null;
            foreach (var (key, pair) in _inside)
            {
                if (_insideNow.ContainsKey(key)) continue;
                // Two resting bodies are not paired by the broad phase: nothing moved, so the pair still overlaps.
                if (!IsAwake(pair.A) && !IsAwake(pair.B)) continue;
                (left ??= new()).Add(key);
                _events.Add(new PhysicsEvent(EventKind.TriggerExit, pair.A, pair.B, Vector3.Zero, Vector3.Zero, Vector3.Zero));
            }
            if (left != null)
                foreach (var k in left) _inside.Remove(k);
        }
        _insideNow.Clear();
    }

    /// <summary>Wheels are spheres of their radius at their centres for trigger volumes.</summary>
    private void WheelTriggers()
    {
        List<Jitter2.Collision.IDynamicTreeProxy>? hits = null;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Wheels.Count == 0) continue;
            var body = rb.Body!;
            var q = body.Orientation.ToQ();
            // The body's position is its centre of mass; taking off the rotated offset gives the
            // object's origin, from which wheel mounts are measured.
            var objectPos = body.Position.ToV() - Vector3.Transform(rb.ComLocal, q);
            foreach (var w in rb.Wheels)
            {
                if (!w.IsActiveAndEnabled) continue;
                var mountRot = q * w.MountRotation;
                var up = Vector3.Transform(Vector3.UnitY, mountRot);
                // The wheel hangs below its mount along its own up axis: unrotated, with a zero
                // center and Travel 0.3, it is 0.3 lower.
                var centre = objectPos + Vector3.Transform(w.MountLocal + Vector3.Transform(w.center, w.MountRotation), q) - up * w.Travel;
                float r = w.radius;
                var c = centre.ToJ();
                var box = new Jitter2.LinearMath.JBoundingBox(c - new Jitter2.LinearMath.JVector(r), c + new Jitter2.LinearMath.JVector(r));
                (hits ??= new()).Clear();
                // The box only finds candidates; the Overlap test below decides, since a shape
                // near a box corner can miss the sphere.
                World.DynamicTree.Query(hits, box);
                if (hits.Count == 0) continue;
                var sphere = Jitter2.Collision.SupportPrimitives.CreateSphere(r);
                var identity = Jitter2.LinearMath.JQuaternion.Identity;
                foreach (var proxy in hits)
                {
                    if (proxy is not Jitter2.Collision.Shapes.RigidBodyShape shape || proxy is not IColliderShape { Collider.IsTrigger: true } cs) continue;
                    // A vehicle's wheels do not set off triggers on its own body.
                    if (shape.RigidBody == body || !LayersCollide(cs.Collider._owner!.Layer, w._owner!.Layer)) continue;
                    var other = shape.RigidBody;
                    if (Jitter2.Collision.NarrowPhase.Overlap(sphere, shape, identity, other.Orientation, c, other.Position))
                        RecordTrigger(cs.Collider, w);
                }
            }
        }
    }

    /// <summary>
    /// A collider with no rigid body, or a static one, is never awake, so a sleeping body stays
    /// inside such a trigger without an exit.
    /// </summary>
    private static bool IsAwake(Collider c) =>
        c.Body?.Body is { } b && b.IsActive && b.MotionType != MotionType.Static;

    /// <summary>A collider left the world: its open contacts and trigger overlaps end.</summary>
    private void ForgetCollider(Collider c)
    {
        RemovePairsOf(c, _touching, EventKind.CollisionExit);
        RemovePairsOf(c, _inside, EventKind.TriggerExit);
        // These records have not been compared yet, so they are dropped without an event; left in,
        // they could raise an enter for a collider that is gone.
        lock (_triggerLock)
        {
            List<long>? stale = null;
            foreach (var (key, pair) in _insideNow)
                if (pair.A == c || pair.B == c) (stale ??= new()).Add(key);
            if (stale != null)
                foreach (var k in stale) _insideNow.Remove(k);
        }
    }

    private void RemovePairsOf(Collider c, Dictionary<long, Pair> pairs, EventKind exit)
    {
        List<long>? gone = null;
        foreach (var (key, pair) in pairs)
        {
            if (pair.A != c && pair.B != c) continue;
            (gone ??= new()).Add(key);
            _events.Add(new PhysicsEvent(exit, pair.A, pair.B, Vector3.Zero, Vector3.Zero, Vector3.Zero));
        }
        if (gone != null)
            foreach (var k in gone) pairs.Remove(k);
    }

    /// <summary>Sends the step's contact and trigger reports to the components of both sides.</summary>
    private void DispatchEvents()
    {
        if (_events.Count == 0) return;
        // Works on a copy, so events queued by a callback wait for the next dispatch instead of
        // changing the list being walked.
        var events = _events.ToArray();
        _events.Clear();
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case EventKind.CollisionEnter:
                case EventKind.CollisionExit:
                    bool enter = e.Kind == EventKind.CollisionEnter;
                    // Each side sees the other as Collider. If A gets a relative velocity of (0,
                    // -5, 0), B gets (0, 5, 0), and the normal flips likewise.
                    var forA = new Collision { Collider = e.B, ThisCollider = e.A, RelativeVelocity = e.RelativeVelocity, Point = e.Point, Normal = e.Normal };
                    var forB = new Collision { Collider = e.A, ThisCollider = e.B, RelativeVelocity = -e.RelativeVelocity, Point = e.Point, Normal = -e.Normal };
                    SendCollision(e.A, forA, enter);
                    SendCollision(e.B, forB, enter);
                    break;
                default:
                    bool trigEnter = e.Kind == EventKind.TriggerEnter;
                    SendTrigger(e.A, e.B, trigEnter);
                    SendTrigger(e.B, e.A, trigEnter);
                    break;
            }
        }
    }

    private void SendCollision(Collider self, Collision collision, bool enter)
    {
        // A destroyed collider's own side gets no collision exit; the other side is still told.
        if (self.IsDestroyed && !enter) return;
        ForEachReceiver(self, c =>
        {
            if (enter) c.OnCollisionEnter(collision);
            else c.OnCollisionExit(collision);
        });
    }

    private void SendTrigger(Collider self, Collider other, bool enter)
    {
        ForEachReceiver(self, c =>
        {
            if (enter) c.OnTriggerEnter(other);
            else c.OnTriggerExit(other);
        });
    }

    /// <summary>Every enabled component of the collider's object, then of its rigid body's object if that is another.</summary>
    private void ForEachReceiver(Collider self, Action<Component> call)
    {
        // Without a live owner nobody is called, not even the rigid body's object.
        var obj = self._owner;
        if (obj == null || obj.IsDestroyed) return;
        Send(obj, call);
        var rbObj = self.Body?._owner;
        if (rbObj != null && rbObj != obj && !rbObj.IsDestroyed) Send(rbObj, call);
    }

    private void Send(SceneObject obj, Action<Component> call)
    {
        var comps = obj.Components;
        if (comps.Count == 0) return;
        // Copied because a callback may add or remove components. The state is checked just before
        // each call, so a component disabled by an earlier callback is skipped.
        foreach (var c in comps.ToArray())
        {
            if (!c.IsActiveAndEnabled || c.IsDestroyed) continue;
            Scene.SafeCall(c, call);
        }
    }
}
