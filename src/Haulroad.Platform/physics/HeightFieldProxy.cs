using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Haulroad.Platform.Physics;

/// <summary>
/// A terrain in Jitter2's broad phase: one static proxy covering the tile. For every body shape whose
/// box overlaps it, contacts are made on demand from the height samples under that box, each cell being
/// two triangular prisms reaching <see cref="Depth"/> metres below the surface (so fast or deep bodies are
/// pushed up, never through). Each shape also gets a contact at its lowest point, measured along the
/// normal of the face under that point: the prisms' least-penetration direction can point out through a
/// prism's side for a body that sank in, and alone would leave it under the ground. A body that would
/// reach the surface within the coming solver step (a small crate at 80 m/s moves 0.8 m, more than its
/// size) gets that contact speculatively, before it touches: the solver lets it close the gap and no
/// more. Heights are read straight from <see cref="TerrainData"/>, so an edit is felt by the next step.
/// </summary>
internal sealed class HeightFieldProxy : IDynamicTreeProxy
{
    /// <summary>How far below the surface the solid reaches, metres.</summary>
    public const float Depth = 4f;

    private readonly World _world;
    private ulong _firstId;
    private int _idCount;

    public HeightFieldProxy(World world, TerrainCollider owner)
    {
        _world = world;
        Owner = owner;
    }

    public TerrainCollider Owner { get; }

    public TerrainData Data { get; private set; } = null!;

    /// <summary>World position of the tile's corner (column 0, row 0, height 0).</summary>
    public Vector3 Origin { get; private set; }

    public int SetIndex { get; set; } = -1;

    public int NodePtr { get; set; }

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; private set; }

    public void Configure(TerrainData data, Vector3 origin)
    {
        Data = data;
        Origin = origin;
        var size = data.Size;
        WorldBoundingBox = new JBoundingBox(
            new JVector(origin.X, origin.Y - Depth, origin.Z),
            new JVector(origin.X + size.X, origin.Y + size.Y + 0.01f, origin.Z + size.Z));
        int cells = data.HeightmapResolution - 1;
        int needed = 2 * cells * cells;
        if (needed != _idCount)
        {
            (_firstId, _) = World.RequestId(needed);
            _idCount = needed;
        }
    }

    public bool OwnsId(ulong id) => id >= _firstId && id < _firstId + (ulong)_idCount;

    /// <summary>Makes contacts between the height field and one body shape (broad-phase thread).</summary>
    public void Collide(IDynamicTreeProxy other)
    {
        if (other is not RigidBodyShape shape) return;
        if (shape is IColliderShape { Collider.IsTrigger: true }) return;
        var body = shape.RigidBody;
        if (body == null || body.MotionType == Jitter2.Dynamics.MotionType.Static || !body.IsActive) return;
        if (shape is IColliderShape cs && !Owner.World!.LayersCollide(Owner._owner!.Layer, cs.Collider._owner!.Layer)) return;

        var data = Data;
        var heights = data.RawHeights;
        int n = data.HeightmapResolution;
        int cells = n - 1;
        var size = data.Size;
        float dx = size.X / cells, dz = size.Z / cells, sy = size.Y;
        var box = shape.WorldBoundingBox;
        float minX = box.Min.X - Origin.X, maxX = box.Max.X - Origin.X;
        float minZ = box.Min.Z - Origin.Z, maxZ = box.Max.Z - Origin.Z;
        if (maxX < 0 || maxZ < 0 || minX > size.X || minZ > size.Z) return;
        int c0 = Math.Clamp((int)MathF.Floor(minX / dx), 0, cells - 1);
        int c1 = Math.Clamp((int)MathF.Floor(maxX / dx), 0, cells - 1);
        int r0 = Math.Clamp((int)MathF.Floor(minZ / dz), 0, cells - 1);
        int r1 = Math.Clamp((int)MathF.Floor(maxZ / dz), 0, cells - 1);
        float oy = Origin.Y;
        var orientation = body.Orientation;
        var position = body.Position;
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        // How far the body can move down in the coming solver step, spin included: within that of a cell's
        // top it may need the lowest-point contact, speculative or not.
        var extent = box.Max - box.Min;
        float ahead = (body.Velocity.Length() + body.AngularVelocity.Length() * 0.5f * extent.Length()) * Owner.World!.SolverStep;
        bool near = false;

        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
            {
                int i = r * n + c;
                float h00 = heights[i] * sy + oy, h10 = heights[i + 1] * sy + oy;
                float h01 = heights[i + n] * sy + oy, h11 = heights[i + n + 1] * sy + oy;
                float top = MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11));
                float bottom = MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11));
                if (box.Max.Y < bottom - Depth || box.Min.Y - ahead > top) continue;
                near = true;
                if (box.Min.Y > top) continue;

                float x0 = Origin.X + c * dx, x1 = x0 + dx, z0 = Origin.Z + r * dz, z1 = z0 + dz;
                var p00 = new JVector(x0, h00, z0);
                var p10 = new JVector(x1, h10, z0);
                var p01 = new JVector(x0, h01, z1);
                var p11 = new JVector(x1, h11, z1);
                ulong id = _firstId + 2 * (ulong)(r * cells + c);
                CollideTriangle(shape, body, id, p00, p10, p11, orientation, position, identity, zero);
                CollideTriangle(shape, body, id + 1, p00, p11, p01, orientation, position, identity, zero);
            }
        }
        if (near) CollideLowestPoint(shape, body, orientation, position);
    }

    /// <summary>Above this much travel in one solver step (metres) a body gets speculative contacts.</summary>
    private const float SweptTravel = 0.02f;

    /// <summary>
    /// The contact at the shape's lowest point along the normal of the face beneath it: pushing a body that
    /// is in the ground back up to the surface, or, for a fast body still above it, speculative when that
    /// point would cross the face within the coming solver step.
    /// </summary>
    private void CollideLowestPoint(RigidBodyShape shape, Jitter2.Dynamics.RigidBody body, in JQuaternion orientation, in JVector position)
    {
        // Straight down first, then along the normal of the face found there.
        var lowest = Support(shape, -JVector.UnitY, orientation, position);
        if (!FaceUnder(lowest, out ulong id, out var onFace, out var normal)) return;
        lowest = Support(shape, -normal, orientation, position);
        if (!FaceUnder(lowest, out id, out onFace, out normal)) return;
        float below = JVector.Dot(onFace - lowest, normal);
        if (below > Depth) return;
        if (below > 0)
        {
            _world.RegisterContact(id, shape.ShapeId, _world.NullBody, body, lowest + normal * below, lowest, normal);
            return;
        }

        float h = Owner.World!.SolverStep;
        var v = body.Velocity + JVector.Cross(body.AngularVelocity, lowest - position);
        var travel = v * h;
        if (travel.LengthSquared() < SweptTravel * SweptTravel) return;
        float closing = -JVector.Dot(travel, normal), gap = -below;
        if (closing <= gap) return;
        // The face it would meet: the one under the point where it crosses this face's plane.
        if (!FaceUnder(lowest + travel * (gap / closing), out id, out onFace, out normal)) return;
        gap = JVector.Dot(lowest - onFace, normal);
        if (-JVector.Dot(travel, normal) <= gap) return;
        _world.RegisterContact(id, shape.ShapeId, _world.NullBody, body, lowest - normal * gap, lowest, normal);
    }

    /// <summary>A shape's farthest point in a world direction.</summary>
    private static JVector Support(RigidBodyShape shape, in JVector direction, in JQuaternion orientation, in JVector position)
    {
        JVector.ConjugatedTransform(direction, orientation, out var local);
        shape.SupportMap(local, out var point);
        JVector.Transform(point, orientation, out point);
        return point + position;
    }

    /// <summary>The terrain face under world (x, z) of <paramref name="p"/>: its contact id, the surface point there and its upward normal.</summary>
    private bool FaceUnder(in JVector p, out ulong id, out JVector onFace, out JVector normal)
    {
        id = 0;
        onFace = normal = JVector.UnitY;
        var data = Data;
        var size = data.Size;
        float lx = p.X - Origin.X, lz = p.Z - Origin.Z;
        if (!(lx >= 0 && lz >= 0 && lx <= size.X && lz <= size.Z)) return false;
        int cells = data.HeightmapResolution - 1;
        float gx = lx / size.X * cells, gz = lz / size.Z * cells;
        int c = Math.Min((int)gx, cells - 1), r = Math.Min((int)gz, cells - 1);
        float fx = gx - c, fz = gz - r;
        bool lower = fx >= fz;
        id = _firstId + 2 * (ulong)(r * cells + c) + (lower ? 0ul : 1ul);
        onFace = new JVector(p.X, data.SurfaceHeight(c, r, fx, fz) + Origin.Y, p.Z);
        normal = data.TriangleNormal(c, r, lower).ToJ();
        return true;
    }

    private void CollideTriangle(RigidBodyShape shape, Jitter2.Dynamics.RigidBody body, ulong id,
        in JVector a, in JVector b, in JVector c, in JQuaternion orientation, in JVector position, in JQuaternion identity, in JVector zero)
    {
        var prism = new TerrainPrism(a, b, c, Depth);
        var normal = JVector.Normalize(JVector.Cross(c - a, b - a));
        if (normal.Y < 0) normal = -normal;
        if (!NarrowPhase.MprEpa(prism, shape, identity, orientation, zero, position,
                out JVector pointA, out JVector pointB, out _, out float penetration)) return;
        if (penetration > Depth) return;
        // The face normal, not the prism's: contacts always push up out of the ground, never sideways off a cell's edge.
        var manifold = new CollisionManifold();
        manifold.BuildManifold(prism, shape, identity, orientation, zero, position, pointA, pointB, normal);
        _world.RegisterContact(id, shape.ShapeId, _world.NullBody, body, normal, ref manifold);
    }
}
