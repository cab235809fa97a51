using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Haulroad.Platform.Physics;

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class ColliderTriangleShape : TriangleShape, IColliderShape
{
    public ColliderTriangleShape(Collider collider, TriangleMesh mesh, int index) : base(mesh, index)
    {
        Collider = collider;
    }

    public Collider Collider { get; }

    /// <summary>Rays hit either face (Jitter2's support-map ray test misses flat shapes); the normal faces the ray.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly var tri = ref Mesh.Indices[Index];
        var vertices = Mesh.Vertices;
        var a = vertices[tri.IndexA].ToV();
        var b = vertices[tri.IndexB].ToV();
        var c = vertices[tri.IndexC].ToV();
        normal = JVector.Zero;
        if (!TerrainCollider.RayTriangle(origin.ToV(), direction.ToV(), a, b, c, out lambda)) return false;
        lambda = MathF.Max(lambda, 0);
        var n = tri.Normal.ToV();
        normal = (System.Numerics.Vector3.Dot(n, direction.ToV()) > 0 ? -n : n).ToJ();
        return true;
    }
}
