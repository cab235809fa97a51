using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Haulroad.Platform.Physics;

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
