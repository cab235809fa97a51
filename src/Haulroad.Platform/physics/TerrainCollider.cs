/*
 * Puts a terrain height field into the physics world as a proxy in the collision tree, and answers
 * height, ray and sphere queries against it. SyncPlacement compares the data, position, size and
 * resolution with those last configured and, on a difference, runs RemoveFromWorld and then
 * AddToWorld, which configures the proxy and subscribes to height changes. OnHeightsChanged wakes
 * the bodies around an edit. The queries read data and origin from the proxy, so they report
 * nothing until AddToWorld has made one.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Haulroad.Platform.Physics;

/// <summary>
/// The collider of a terrain tile: a height field read straight from <see cref="TerrainData"/> (its own,
/// or the <see cref="Terrain"/>'s on the same object), placed at the object's position (rotation and
/// scale are ignored, as they are for the terrain itself). Editing heights costs nothing here: the next
/// step reads the new samples, and bodies resting on the edited area are woken.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private TerrainData? _data;
    /// <summary>
    /// The data whose HeightsChanged event holds our handler, kept apart from TerrainData so that
    /// the right object is unsubscribed after a swap.
    /// </summary>
    private TerrainData? _subscribed;
    /// <summary>
    /// Position, size and resolution as last given to the proxy; SyncPlacement compares against
    /// them.
    /// </summary>
    private Vector3 _placedAt;
    private Vector3 _placedSize;
    private int _placedResolution;

    /// <summary>
    /// Null until the first AddToWorld; RemoveFromWorld keeps it for reuse.
    /// </summary>
    internal HeightFieldProxy? Proxy;

    /// <summary>The height field; when unset, the <see cref="Terrain"/> on this object supplies it.</summary>
    public TerrainData? TerrainData
    {
        get => _data ?? (_owner == null ? null : GetComponent<Terrain>()?.TerrainData);
        set
        {
            _data = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Adds no shapes: the ground enters the world as a tree proxy, not as part of a rigid body.
    /// </summary>
    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale) { }

    public override BoundingBox Bounds =>
        Proxy == null ? default : new BoundingBox(Proxy.WorldBoundingBox.Min.ToV(), Proxy.WorldBoundingBox.Max.ToV());

    /// <summary>
    /// A clone must not share the source's proxy or count itself as subscribed; cleared, both are
    /// set up by its own AddToWorld.
    /// </summary>
    public override void OnCloned()
    {
        base.OnCloned();
        Proxy = null;
        _subscribed = null;
    }

    internal bool OwnsId(ulong id) => Proxy != null && Proxy.OwnsId(id);

    internal void AddToWorld()
    {
        var data = TerrainData;
        if (data == null || World == null) return;
        Proxy ??= new HeightFieldProxy(World.World, this);
        _placedAt = Transform.Position;
        _placedSize = data.Size;
        _placedResolution = data.HeightmapResolution;
        Proxy.Configure(data, _placedAt);
        World.World.DynamicTree.AddProxy(Proxy, false);
        // Terrain contacts are made against the world's null body, which so carries the ground's material.
        World.World.NullBody.Friction = Friction;
        World.World.NullBody.Restitution = Bounciness;
        // Subscribing only when the data differs keeps the handler from being attached twice.
        if (_subscribed != data)
        {
            if (_subscribed != null) _subscribed.HeightsChanged -= OnHeightsChanged;
            data.HeightsChanged += OnHeightsChanged;
            _subscribed = data;
        }
        World.WakeBodiesIn(Proxy.WorldBoundingBox);
    }

    internal void RemoveFromWorld()
    {
        if (_subscribed != null)
        {
            _subscribed.HeightsChanged -= OnHeightsChanged;
            _subscribed = null;
        }
        // The tree check lets this run when the proxy was never added or is already out.
        if (Proxy != null && World != null && World.World.DynamicTree.Proxies.Contains(Proxy))
            World.World.DynamicTree.RemoveProxy(Proxy);
    }

    /// <summary>Follows a moved terrain object or a resized height map.</summary>
    internal void SyncPlacement()
    {
        var data = TerrainData;
        // Relies on World being set whenever a proxy exists.
        bool inTree = Proxy != null && World!.World.DynamicTree.Proxies.Contains(Proxy);
        if (data == null)
        {
            if (inTree) RemoveFromWorld();
            return;
        }
        // Proxy.Data is compared as well, so assigning other terrain data also re-places the tile.
        if (inTree && Proxy!.Data == data && Transform.Position == _placedAt && data.Size == _placedSize &&
            data.HeightmapResolution == _placedResolution) return;
        // Removal comes first: it takes the old entry out of the tree before AddToWorld
        // reconfigures the proxy and adds it again.
        RemoveFromWorld();
        AddToWorld();
    }

    private void OnHeightsChanged(int x, int y, int width, int height)
    {
        if (Proxy == null || World == null) return;
        var data = Proxy.Data;
        var scale = data.HeightmapScale;
        var o = Proxy.Origin;
        var min = new JVector(o.X + (x - 1) * scale.X, o.Y - HeightFieldProxy.Depth, o.Z + (y - 1) * scale.Z);
        var max = new JVector(o.X + (x + width) * scale.X, o.Y + data.Size.Y + 1f, o.Z + (y + height) * scale.Z);
        World.WakeBodiesIn(new JBoundingBox(min, max));
    }

    /// <summary>The surface height (world Y) at world (x, z), false outside the tile.</summary>
    internal bool TryHeightAt(float x, float z, out float y, out Vector3 normal)
    {
        y = 0;
        normal = Vector3.UnitY;
        if (Proxy == null) return false;
        var data = Proxy.Data;
        var o = Proxy.Origin;
        float lx = x - o.X, lz = z - o.Z;
        var size = data.Size;
        if (lx < 0 || lz < 0 || lx > size.X || lz > size.Z) return false;
        int cells = data.HeightmapResolution - 1;
        float gx = lx / size.X * cells, gz = lz / size.Z * cells;
        // The far edge belongs to the last cell: with 4 cells, gx = 4 gives c = 3 and fx = 1.
        int c = Math.Min((int)gx, cells - 1), r = Math.Min((int)gz, cells - 1);
        float fx = gx - c, fz = gz - r;
        y = data.SurfaceHeight(c, r, fx, fz) + o.Y;
        // The cell's diagonal runs from (0, 0) to (1, 1); fx >= fz picks the triangle on the +X
        // side, the same split Raycast uses.
        normal = data.TriangleNormal(c, r, fx >= fz);
        return true;
    }

    /// <summary>
    /// The first hit of a ray (unit <paramref name="direction"/>) on the surface within
    /// <paramref name="maxDistance"/>; a ray starting below the surface hits at distance 0.
    /// </summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.UnitY;
        if (Proxy == null) return false;
        var data = Proxy.Data;
        var o = Proxy.Origin;
        var size = data.Size;
        int n = data.HeightmapResolution, cells = n - 1;
        float dx = size.X / cells, dz = size.Z / cells;

        if (TryHeightAt(origin.X, origin.Z, out float hStart, out var nStart) && origin.Y < hStart)
        {
            normal = nStart;
            return true;
        }

        // Clip the segment to the tile's box.
        float t0 = 0, t1 = maxDistance;
        if (!Clip(origin.X - o.X, direction.X, 0, size.X, ref t0, ref t1)) return false;
        if (!Clip(origin.Z - o.Z, direction.Z, 0, size.Z, ref t0, ref t1)) return false;
        // The small margin above keeps a surface at full height inside the box. This clip also
        // bounds t1 for a vertical ray.
        if (!Clip(origin.Y - o.Y, direction.Y, -HeightFieldProxy.Depth, size.Y + 0.01f, ref t0, ref t1)) return false;
        if (t0 > t1) return false;

        // Walk the cells the ray crosses in order (grid coordinates in cells).
        float gx = (origin.X - o.X + direction.X * t0) / dx;
        float gz = (origin.Z - o.Z + direction.Z * t0) / dz;
        // Rounding can put the entry point just outside the grid, and an entry on the far edge
        // floors to one cell too many.
        int c = Math.Clamp((int)MathF.Floor(gx), 0, cells - 1);
        int r = Math.Clamp((int)MathF.Floor(gz), 0, cells - 1);
        float ddx = direction.X / dx, ddz = direction.Z / dz;
        int stepC = ddx > 0 ? 1 : -1, stepR = ddz > 0 ? 1 : -1;
        // Ray distance at which the next column line is crossed: gx = 2.25 in column 2 with ddx =
        // 0.5 gives t0 + 1.5, and further lines follow every 2. An axis the ray does not move
        // along gets infinity, so it is not stepped.
        float tMaxC = MathF.Abs(ddx) < 1e-12f ? float.PositiveInfinity : t0 + ((ddx > 0 ? c + 1 - gx : gx - c) / MathF.Abs(ddx));
        float tMaxR = MathF.Abs(ddz) < 1e-12f ? float.PositiveInfinity : t0 + ((ddz > 0 ? r + 1 - gz : gz - r) / MathF.Abs(ddz));
        float tDeltaC = MathF.Abs(ddx) < 1e-12f ? float.PositiveInfinity : 1f / MathF.Abs(ddx);
        float tDeltaR = MathF.Abs(ddz) < 1e-12f ? float.PositiveInfinity : 1f / MathF.Abs(ddz);
        var heights = data.RawHeights;
        float sy = size.Y;
        while (true)
        {
            // Samples lie row by row, n to a row, so i + n is the neighbour one step along Z.
            int i = r * n + c;
            float x0 = o.X + c * dx, z0 = o.Z + r * dz;
            var p00 = new Vector3(x0, heights[i] * sy + o.Y, z0);
            var p10 = new Vector3(x0 + dx, heights[i + 1] * sy + o.Y, z0);
            var p01 = new Vector3(x0, heights[i + n] * sy + o.Y, z0 + dz);
            var p11 = new Vector3(x0 + dx, heights[i + n + 1] * sy + o.Y, z0 + dz);
            float best = float.PositiveInfinity;
            if (RayTriangle(origin, direction, p00, p10, p11, out float ta) && ta < best) { best = ta; normal = data.TriangleNormal(c, r, true); }
            if (RayTriangle(origin, direction, p00, p11, p01, out float tb) && tb < best) { best = tb; normal = data.TriangleNormal(c, r, false); }
            if (best <= maxDistance)
            {
                // RayTriangle accepts a slightly negative t, which must not leave here as a
                // negative distance.
                distance = MathF.Max(best, 0);
                return true;
            }
            float tNext = MathF.Min(tMaxC, tMaxR);
            // Cells are visited in ray order, so the first hit is the nearest; once the next
            // crossing lies past t1 no cell is left to test.
            if (tNext > t1) return false;
            if (tMaxC < tMaxR)
            {
                c += stepC;
                tMaxC += tDeltaC;
                if (c < 0 || c >= cells) return false;
            }
            else
            {
                r += stepR;
                tMaxR += tDeltaR;
                if (r < 0 || r >= cells) return false;
            }
        }
    }

    /// <summary>The first touch of a sphere moving along a unit direction, found by stepping and halving.</summary>
    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0;
        point = default;
        normal = Vector3.UnitY;
        if (Proxy == null) return false;
        var scale = Proxy.Data.HeightmapScale;
        // Half the smaller of radius and cell size, but at least 0.02: radius 0.5 over 1 m cells
        // steps 0.25.
        float step = MathF.Max(0.02f, MathF.Min(radius, MathF.Min(scale.X, scale.Z)) * 0.5f);
        if (Touches(origin, radius, out point, out normal)) return true;
        float prev = 0;
        for (float t = step; ; t += step)
        {
            bool last = t >= maxDistance;
            // The last step is shortened so that the end of the path is tested too.
            if (last) t = maxDistance;
            if (Touches(origin + direction * t, radius, out _, out _))
            {
                // lo stays clear of the ground and hi touches it. Sixteen halvings shrink a 0.25
                // step to about 4e-6, and returning hi keeps the result a touching position.
                float lo = prev, hi = t;
                for (int k = 0; k < 16; k++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (Touches(origin + direction * mid, radius, out _, out _)) hi = mid;
                    else lo = mid;
                }
                distance = hi;
                Touches(origin + direction * hi, radius, out point, out normal);
                return true;
            }
            if (last) return false;
            prev = t;
        }
    }

    private bool Touches(Vector3 centre, float radius, out Vector3 point, out Vector3 normal)
    {
        point = default;
        if (!TryHeightAt(centre.X, centre.Z, out float h, out normal)) return false;
        // Distance from the centre to the local surface plane.
        float d = (centre.Y - h) * normal.Y;
        if (d > radius) return false;
        point = centre - normal * d;
        return true;
    }

    /// <summary>
    /// Narrows t0..t1 to the part of the ray between min and max on one axis: start -2, dir 0.5,
    /// range 0..10 gives 4..24, so 0..20 becomes 4..20. A ray parallel to the slab passes only if
    /// it starts inside, leaving the range as it was.
    /// </summary>
    private static bool Clip(float start, float dir, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(dir) < 1e-12f) return start >= min && start <= max;
        float a = (min - start) / dir, b = (max - start) / dir;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    /// <summary>Two-sided ray / triangle test (Möller–Trumbore); t ≥ 0 along the ray.</summary>
    internal static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // The ray is parallel to the triangle, or the triangle has no area; dividing by det would
        // blow up.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        // The tolerance keeps a ray along an edge shared by two triangles from slipping between
        // them.
        if (u < -1e-6f || u > 1 + 1e-6f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -1e-6f || u + v > 1 + 1e-6f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= -1e-5f;
    }
}
