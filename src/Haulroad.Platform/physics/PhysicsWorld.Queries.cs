/*
 * Answers ray casts, sphere casts and sphere overlaps against the world's colliders. Each query
 * checks its input, calls FlushPending, searches Jitter2's tree through the shared _rayFilter, and
 * then tests the terrains in _terrains one by one. The casts carry the nearest distance so far
 * from the tree into the terrain loop, so the closest hit wins. Because the filter holds the
 * settings of the current query, a second query must not start before the first has finished with
 * it.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Haulroad.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Every layer but layer 2, which queries skip unless a mask names it.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>
    /// Includes layer 2, which DefaultRaycastLayers leaves out.
    /// </summary>
    public const int AllLayers = ~0;

    /// <summary>The closest hit of a ray from <paramref name="origin"/> along <paramref name="direction"/> within <paramref name="maxDistance"/> metres.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, triggers, null);

    /// <summary>
    /// Shapes of ignoreBody are passed over, so a ray can start inside a body without hitting it.
    /// Terrains are not affected by it.
    /// </summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggers triggers, Jitter2.Dynamics.RigidBody? ignoreBody)
    {
        hit = default;
        float len = direction.Length();
        // Written as negated comparisons so that NaN fails too, along with a zero direction or
        // distance.
        if (!(len > 1e-9f) || !(maxDistance > 0)) return false;
        // With a unit direction, lambda and the limits are in metres whatever the length passed
        // in.
        var dir = direction / len;
        FlushPending();
        // An infinite distance is replaced by a large finite one for the tree and terrain tests.
        float limit = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        bool found = false;

        var filter = _rayFilter.Set(layerMask, triggers, ignoreBody);
        if (World.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), limit, filter.Pre, null,
                out IDynamicTreeProxy? proxy, out JVector normal, out float lambda) && proxy is IColliderShape cs)
        {
            hit = new RaycastHit(cs.Collider, origin + dir * lambda, normal.ToV(), lambda);
            limit = lambda;
            found = true;
        }
        foreach (var tc in _terrains)
        {
            if (!InMask(tc, layerMask)) continue;
            // The first hit is taken anywhere within the limit; later ones must be strictly
            // nearer. After a tree hit at 12 m, a terrain hit at 9 m replaces it, while one at
            // exactly 12 m does not.
            if (tc.Raycast(origin, dir, limit, out float d, out var n) && (!found || d < limit))
            {
                hit = new RaycastHit(tc, origin + dir * d, n, d);
                limit = d;
                found = true;
            }
        }
        return found;
    }

    /// <summary>The first collider a sphere of <paramref name="radius"/> touches moving from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        hit = default;
        // A bad radius throws, NaN included, whereas a bad direction or distance only returns
        // false.
        if (!(radius > 0)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A sphere cast needs a positive radius.");
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0)) return false;
        var dir = direction / len;
        FlushPending();
        float limit = float.IsFinite(maxDistance) ? maxDistance : 1e5f;
        bool found = false;
        var filter = _rayFilter.Set(layerMask, triggers, null);
        var pos = origin.ToJ();
        var jdir = dir.ToJ();
        if (World.DynamicTree.SweepCastSphere(radius, pos, jdir, limit, filter.SweepPre, null,
                out IDynamicTreeProxy? proxy, out JVector pointA, out JVector pointB, out JVector normal, out float lambda) && proxy is IColliderShape cs)
        {
            _ = pointA;
            // pointB lies on the collider that was hit. Lambda is how far the sphere's centre
            // moved, not the distance to that point: a 0.5 m sphere dropped from 10 m above a flat
            // floor gives 9.5.
            hit = new RaycastHit(cs.Collider, pointB.ToV(), -normal.ToV(), lambda);
            limit = lambda;
            found = true;
        }
        foreach (var tc in _terrains)
        {
            if (!InMask(tc, layerMask)) continue;
            if (tc.SphereCast(origin, radius, dir, limit, out float d, out var p, out var n) && (!found || d < limit))
            {
                hit = new RaycastHit(tc, p, n, d);
                limit = d;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Whether any collider overlaps a sphere.</summary>
    public bool CheckSphere(Vector3 centre, float radius, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore) =>
        OverlapSphere(centre, radius, layerMask, triggers).Length > 0;

    /// <summary>Every collider overlapping a sphere.</summary>
    public Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        if (!(radius > 0)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "An overlap sphere needs a positive radius.");
        FlushPending();
        var result = new List<Collider>();
        var c = centre.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        var hits = new List<IDynamicTreeProxy>();
        // The box search is coarse and takes no filter, so the loop below applies filter.Pre by
        // hand and then tests the exact shapes.
        World.DynamicTree.Query(hits, box);
        var filter = _rayFilter.Set(layerMask, triggers, null);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        foreach (var proxy in hits)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape cs || !filter.Pre(proxy)) continue;
            var body = shape.RigidBody;
            // A collider may own many shapes, such as one per mesh triangle; it is listed once,
            // and checking first saves further overlap tests.
            if (result.Contains(cs.Collider)) continue;
            if (NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, c, body.Position)) result.Add(cs.Collider);
        }
        foreach (var tc in _terrains)
        {
            if (!InMask(tc, layerMask)) continue;
            // Treats the ground as a plane through the point below the centre: height above it
            // times n.Y is the distance to that plane. At 3 m above a slope with n.Y = 0.5 the
            // distance is 1.5 m, so a 2 m sphere overlaps. A centre below the surface gives a
            // negative value and counts too.
            if (tc.TryHeightAt(centre.X, centre.Z, out float h, out var n) && (centre.Y - h) * n.Y <= radius) result.Add(tc);
        }
        return result.ToArray();
    }

    /// <summary>One reusable filter: queries run on the main thread, one at a time.</summary>
    private readonly QueryFilter _rayFilter = new();

    /// <summary>
    /// The collider must have an owner. Layer 8 tests bit 8; the &amp; 31 wraps a layer outside
    /// 0..31 into that range.
    /// </summary>
    private static bool InMask(Collider c, int mask) => (mask & (1 << (c._owner!.Layer & 31))) != 0;

    /// <summary>Pre-filters of the tree queries: layer mask, triggers, a body to skip; the terrain is tested separately.</summary>
    private sealed class QueryFilter
    {
        private int _mask;
        private bool _triggers;
        private Jitter2.Dynamics.RigidBody? _ignore;

        public QueryFilter()
        {
            // The delegates are made once here, so a query does not allocate new ones.
            Pre = Accept;
            SweepPre = Accept;
        }

        public DynamicTree.RayCastFilterPre Pre { get; }

        public DynamicTree.SweepCastFilterPre SweepPre { get; }

        /// <summary>
        /// Overwrites all three settings, so nothing carries over from the query before.
        /// </summary>
        public QueryFilter Set(int mask, QueryTriggers triggers, Jitter2.Dynamics.RigidBody? ignore)
        {
            _mask = mask;
            _triggers = triggers == QueryTriggers.Collide;
            _ignore = ignore;
            return this;
        }

        private bool Accept(IDynamicTreeProxy proxy)
        {
            // Proxies that no collider made cannot be reported as a hit, so they are refused
            // before the other tests.
            if (proxy is not IColliderShape cs) return false;
            var c = cs.Collider;
            if (c.IsTrigger && !_triggers) return false;
            if (_ignore != null && proxy is RigidBodyShape s && s.RigidBody == _ignore) return false;
            return InMask(c, _mask);
        }
    }
}
