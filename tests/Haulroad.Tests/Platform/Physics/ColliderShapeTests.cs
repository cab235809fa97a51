/*
 * Drops bodies with different colliders onto a static triangle mesh and checks the height at which
 * they settle. AddFloorMesh puts the surface at y = 2, so a resting body's centre must lie at 2
 * plus half its height. The second test moves the collider to a scaled child and expects that
 * scale in both the resting height and the reported bounds.
 */
using System.Numerics;
using Haulroad.Platform;
using static Haulroad.Tests.Platform.Physics.PhysicsFixtures;

namespace Haulroad.Tests.Platform.Physics;

public class ColliderShapeTests
{
    /// <summary>A static 40 × 40 m floor mesh of two triangles at y = 2, wound clockwise seen from above.</summary>
    private static MeshCollider AddFloorMesh(Scene scene)
    {
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(-20, 0, -20), new Vector3(-20, 0, 20), new Vector3(20, 0, 20), new Vector3(20, 0, -20) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        // Called once the arrays are filled and before a collider receives the mesh.
        mesh.MarkChanged();
        // The mesh vertices lie at y = 0; the object's position lifts the surface to y = 2.
        var o = scene.CreateObject("Floor", new Vector3(0, 2, 0));
        o.Tag = "road";
        var c = o.AddComponent<MeshCollider>();
        c.SharedMesh = mesh;
        return c;
    }

    /// <summary>
    /// A solid with its base at y = -0.5 and its apex at 0.5, so standing on its base it has the
    /// 0.5 half height given in the test data.
    /// </summary>
    private static Mesh Tetra()
    {
        var m = new Mesh
        {
            Vertices = new[] { new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, -0.5f), new Vector3(0, -0.5f, 0.5f), new Vector3(0, 0.5f, 0) },
            Triangles = new[] { 0, 1, 2, 0, 3, 1, 1, 3, 2, 2, 3, 0 },
        };
        m.MarkChanged();
        return m;
    }

    /// <summary>Each kind of collider dropped on a static triangle mesh comes to rest with its lowest point on it.</summary>
    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule", 1f)]
    [InlineData("hull", 0.5f)]
    public void Every_shape_rests_on_a_static_mesh(string kind, float halfHeight)
    {
        var (engine, scene) = Create();
        var floor = AddFloorMesh(scene);
        var o = scene.CreateObject(kind, new Vector3(1, 6, -2));
        switch (kind)
        {
            case "box": o.AddComponent<BoxCollider>().Size = Vector3.One; break;
            case "sphere": o.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case "capsule": o.AddComponent<CapsuleCollider>().Height = 2f; break;
            case "hull":
                var c = o.AddComponent<MeshCollider>();
                c.SharedMesh = Tetra();
                // This moving body uses its mesh as a convex hull, whereas the floor keeps its
                // plain triangle mesh.
                c.Convex = true;
                break;
        }
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 30f;
        rb.AngularDrag = 2f;
        Run(engine, 4f);
        // Allows 3 cm of sinking or hovering. The capsule's half height of 1 holds only while it
        // stands upright.
        Assert.InRange(rb.Position.Y - halfHeight, 1.97f, 2.03f);
        // The ray falls at x = 10, z = 10, well clear of the body dropped at (1, -2), so it should
        // meet the bare floor.
        Assert.True(scene.Physics.Raycast(new Vector3(10, 10, 10), -Vector3.UnitY, out var hit));
        Assert.Same(floor, hit.Collider);
        Assert.Equal(2f, hit.Point.Y, 3);
    }

    [Fact]
    public void Scaled_child_collider_takes_its_objects_scale()
    {
        var (engine, scene) = Create();
        AddFloorMesh(scene);
        var root = scene.CreateObject("Crate", new Vector3(0, 8, 0));
        // The body is added before the child and its collider exist, so a collider that arrives
        // later must still join it.
        var rb = root.AddComponent<RigidBody>();
        var child = scene.CreateObject("Shell", root.Transform);
        // Unequal factors make a mixed-up axis show: a height of 3 rests at 2 + 1.5 = 3.5, while
        // the factor 2 would give 3.
        child.Transform.LocalScale = new Vector3(2, 3, 2);
        child.AddComponent<BoxCollider>().Size = Vector3.One;
        Run(engine, 4f);
        Assert.InRange(rb.Position.Y, 3.47f, 3.53f);
        var bounds = child.GetComponent<BoxCollider>()!.Bounds;
        Assert.Equal(3f, bounds.Size.Y, 1);
    }
}
