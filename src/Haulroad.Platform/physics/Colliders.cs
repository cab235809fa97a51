using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Haulroad.Platform;

/// <summary>A box of <see cref="Size"/> (metres, local) centred at <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!(value.X > 0 && value.Y > 0 && value.Z > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "Every side of a box collider must be positive.");
            _size = value;
            ShapeChanged();
        }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var s = Vector3.Abs(scale * _size);
        var box = new BoxShape(MathF.Max(s.X, 1e-4f), MathF.Max(s.Y, 1e-4f), MathF.Max(s.Z, 1e-4f));
        var offset = position + Vector3.Transform(_center * scale, rotation);
        into.Add(new ColliderShape(this, box, offset.ToJ(), JitterMath.RotationScale(rotation, Vector3.One)));
    }
}

/// <summary>A sphere of <see cref="Radius"/> (metres, local) centred at <see cref="Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere collider's radius must be positive.");
            _radius = value;
            ShapeChanged();
        }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float r = _radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        var offset = position + Vector3.Transform(_center * scale, rotation);
        into.Add(new ColliderShape(this, new SphereShape(MathF.Max(r, 1e-4f)), offset.ToJ(), JMatrix.Identity));
    }
}

/// <summary>Axis of a capsule collider in its object's local frame.</summary>
public enum CapsuleDirection
{
    X,
    Y,
    Z,
}

/// <summary>A capsule of <see cref="Radius"/> and total <see cref="Height"/> (caps included) along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _center;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule collider's radius must be positive.");
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>End to end, caps included; a height below twice the radius makes a sphere.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule collider's height must be positive.");
            _height = value;
            ShapeChanged();
        }
    }

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set { _direction = value; ShapeChanged(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float axisScale = _direction switch { CapsuleDirection.X => a.X, CapsuleDirection.Z => a.Z, _ => a.Y };
        float radialScale = _direction switch
        {
            CapsuleDirection.X => MathF.Max(a.Y, a.Z),
            CapsuleDirection.Z => MathF.Max(a.X, a.Y),
            _ => MathF.Max(a.X, a.Z),
        };
        float r = MathF.Max(_radius * radialScale, 1e-4f);
        float length = MathF.Max(_height * axisScale - 2 * r, 0f);
        var offset = position + Vector3.Transform(_center * scale, rotation);
        // Jitter2's capsule lies along its local Y.
        var axisTurn = _direction switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        RigidBodyShape shape = length > 1e-5f ? new CapsuleShape(r, length) : new SphereShape(r);
        into.Add(new ColliderShape(this, shape, offset.ToJ(), JitterMath.RotationScale(rotation * axisTurn, Vector3.One)));
    }
}

/// <summary>
/// A collider made from a mesh. Convex: the convex hull of its vertices, fit for moving bodies. Not
/// convex: the triangles themselves, for static level geometry (roads, buildings); a non-convex mesh on
/// a moving rigid body falls back to its hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private bool _convex;
    private Jitter2.Collision.Shapes.TriangleMesh? _cachedMesh;
    private Vector3 _cachedScale;
    private int _cachedVersion = -1;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set { _mesh = value; _cachedMesh = null; ShapeChanged(); }
    }

    public bool Convex
    {
        get => _convex;
        set { _convex = value; ShapeChanged(); }
    }

    public override void OnCloned()
    {
        base.OnCloned();
        _cachedMesh = null;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (_mesh == null || _mesh.Vertices.Length == 0) return;
        bool dynamic = Body != null;
        if (_convex || dynamic || IsTrigger)
        {
            var points = new JVector[_mesh.Vertices.Length];
            for (int i = 0; i < points.Length; i++) points[i] = (_mesh.Vertices[i] * scale).ToJ();
            if (points.Length < 4) return;
            var hull = new PointCloudShape(points);
            into.Add(new ColliderShape(this, hull, position.ToJ(), JitterMath.RotationScale(rotation, Vector3.One)));
            return;
        }
        var tris = _mesh.Triangles;
        if (tris.Length < 3) return;
        if (_cachedMesh == null || _cachedScale != scale || _cachedVersion != _mesh.Version)
        {
            var verts = new JVector[_mesh.Vertices.Length];
            for (int i = 0; i < verts.Length; i++) verts[i] = (_mesh.Vertices[i] * scale).ToJ();
            // (b − a) × (c − a) points out of the engine's front faces, as it does for Jitter2's triangle normals.
            int count = tris.Length / 3 * 3;
            _cachedMesh = new Jitter2.Collision.Shapes.TriangleMesh(verts, tris.AsSpan(0, count), true);
            _cachedScale = scale;
            _cachedVersion = _mesh.Version;
        }
        // Static mesh colliders sit on their own static body at the object's pose (position / rotation are identity then).
        for (int i = 0; i < _cachedMesh.Indices.Length; i++) into.Add(new ColliderTriangleShape(this, _cachedMesh, i));
    }
}
