/*
 * Checks breakable props from the collision rule to the finished effect. An intact prop is a
 * "Whole" child carrying the breaking script; a hard enough hit switches that child off, spawns
 * the shattered version in its pose and plays a sound. The first test calls the collision handler
 * directly, the next two let the physics engine produce the hit with a crate and a truck. The last
 * compares the meshes of the intact and shattered versions triangle by triangle.
 */
using System.Numerics;
using Haulroad.Game.Driving;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Tests.Platform.Physics;

namespace Haulroad.Tests.Game.Missions;

public class BreakablePropTests
{
    [Theory]
    [InlineData(10f, false)]
    [InlineData(10.1f, true)]
    [InlineData(25f, true)]
    public void A_prop_breaks_only_above_ten_metres_a_second(float speed, bool breaks)
    {
        var (engine, scene) = TestEngine.Create();
        // Placed off the origin and turned, so that pieces spawned with a default pose would fail
        // the checks below.
        var fence = scene.Instantiate(BreakableProps.Fence, new Vector3(5, 0, 5), MathEx.Euler(0, 30, 0));
        var whole = fence.Transform.Find("Whole")!.SceneObject;
        var prop = whole.GetComponent<rigidobject>()!;
        // A bare collider with no body or vehicle script: the rule looks at the speed, not at what
        // hit the prop.
        var hitter = scene.CreateObject("Anything").AddComponent<SphereCollider>();
        // Unit length, so the relative velocity's magnitude is the speed under test. The slanted
        // direction shows that the whole vector counts, not one axis.
        var dir = Vector3.Normalize(new Vector3(1, 0.2f, -0.5f));
        prop.OnCollisionEnter(new Collision { Collider = hitter, ThisCollider = whole.GetComponent<BoxCollider>()!, RelativeVelocity = dir * speed });
        Assert.Equal(!breaks, whole.ActiveSelf);
        Assert.Equal(breaks, prop.woodbreak!.IsPlaying);
        Assert.Equal(breaks, prop.newob != null);
        // An unbroken prop has spawned nothing, so there is no pose to compare.
        if (!breaks) return;
        Assert.Equal(whole.Transform.Position, prop.newob!.Transform.Position);
        Assert.Equal(whole.Transform.Rotation, prop.newob.Transform.Rotation);
        Assert.Equal(prop.shatteredobjectscale, prop.newob.Transform.LocalScale);
        _ = engine;
    }

    [Theory]
    [InlineData(16f, true)]
    [InlineData(6f, false)]
    public void A_flying_crate_breaks_a_fence_and_the_pieces_fly_apart_then_vanish(float speed, bool breaks)
    {
        var (engine, scene) = TestEngine.Create();
        PhysicsFixtures.AddFlatTerrain(scene, 0f);
        var fence = scene.Instantiate(BreakableProps.Fence, new Vector3(0, 0, 10), Quaternion.Identity);
        var crate = scene.Instantiate(BreakableProps.Crate, new Vector3(0, 0.2f, 0), Quaternion.Identity);
        var crateBody = crate.GetComponentInChildren<RigidBody>()!;
        // At 16 m/s the 10 m to the fence take a little over 0.6 s, well inside the 1.2 s run. The
        // small upward speed keeps the crate from dragging along the ground.
        crateBody.Velocity = new Vector3(0, 1.5f, speed);
        engine.RunSeconds(1.2f, GameTime.FixedStep);
        var whole = fence.Transform.Find("Whole")!.SceneObject;
        var prop = whole.GetComponent<rigidobject>()!;
        Assert.Equal(!breaks, whole.ActiveSelf);
        if (!breaks) return;

        var pieces = prop.newob!.GetComponentsInChildren<RigidBody>();
        Assert.True(pieces.Length >= 6);
        // Distance of the farthest piece from the spot where the shattered prop was spawned.
        var spread = pieces.Max(p => Vector3.Distance(p.Position, prop.newob.Transform.Position));
        Assert.True(spread > 1.5f, $"pieces only {spread} m apart");
        // The fence stood at z 10, so an average beyond 10.5 means the pieces took over some of
        // the crate's forward motion rather than bursting evenly.
        Assert.True(pieces.Average(p => p.Position.Z) > 10.5f, "the pieces carry on the way the crate went");
        // The break sound keeps playing from the prop's root, which stays active.
        Assert.True(fence.ActiveInHierarchy);
        Assert.True(prop.woodbreak!.IsPlaying);

        // The pieces have already existed for part of the earlier run, so another full lifetime
        // takes them past their end.
        engine.RunSeconds(BreakableProps.PieceLifetime, GameTime.FixedStep);
        Assert.True(prop.newob.IsDestroyed);
        Assert.False(whole.ActiveSelf);
    }

    [Fact]
    public void A_truck_through_a_barrel_breaks_it_too()
    {
        var (engine, scene) = TestEngine.Create();
        PhysicsFixtures.AddFlatTerrain(scene, 0f);
        var barrel = scene.Instantiate(BreakableProps.Barrel, new Vector3(0, 0, 14), Quaternion.Identity);
        var (truck, _) = PhysicsFixtures.AddTruck(scene, new Vector3(0, 1.1f, 0));
        // Lets the truck settle on its wheels before it is sent forward at 14 m/s, which is above
        // the breaking speed of 10.
        engine.RunSeconds(0.5f, GameTime.FixedStep);
        truck.Velocity = new Vector3(0, 0, 14);
        engine.RunSeconds(1f, GameTime.FixedStep);
        Assert.False(barrel.Transform.Find("Whole")!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Names rather than templates, so each case shows up readably in the test list. The test's
    /// switch treats an unlisted name as the barrel, so a new prop needs its own arm there.
    /// </summary>
    public static TheoryData<string> Props => new() { nameof(BreakableProps.Fence), nameof(BreakableProps.Crate), nameof(BreakableProps.Barrel) };

    [Theory]
    [MemberData(nameof(Props))]
    public void An_unbroken_prop_is_one_mesh_per_material_with_the_faces_of_its_pieces(string name)
    {
        var template = name switch { nameof(BreakableProps.Fence) => BreakableProps.Fence, nameof(BreakableProps.Crate) => BreakableProps.Crate, _ => BreakableProps.Barrel };
        var (_, scene) = TestEngine.Create();
        // One pose for both versions; their triangles are compared in world space and would not
        // line up otherwise.
        var pose = (at: new Vector3(3, 0.5f, -7), turn: MathEx.Euler(0, 35, 0));
        var prop = scene.Instantiate(template, pose.at, pose.turn);
        var whole = prop.Transform.Find("Whole")!.SceneObject;
        var drawn = whole.GetComponentsInChildren<MeshRenderer>();
        // Equal counts mean no two renderers share a material.
        Assert.Equal(drawn.Select(r => r.SharedMaterial).Distinct().Count(), drawn.Length);

        // Each broken piece is one part of the whole, placed where that part stands: together, the pieces of
        // a material show the faces the whole's mesh of that material shows (the barrel's hoops aside).
        var pieces = scene.Instantiate(whole.GetComponent<rigidobject>()!.shatteredobject!, pose.at, pose.turn);
        // Goes through the pieces' materials, so one found only on the intact prop is not
        // compared.
        foreach (var material in pieces.GetComponentsInChildren<MeshRenderer>().Select(r => r.SharedMaterial).Distinct())
        {
            var whole1 = Faces(drawn.Where(r => r.SharedMaterial == material));
            var parts = Faces(pieces.GetComponentsInChildren<MeshRenderer>().Where(r => r.SharedMaterial == material));
            Assert.Equal(parts, whole1);
        }
    }

    /// <summary>Every triangle of the renderers in world space, its corners rounded to the millimetre, in a fixed order.</summary>
    private static List<string> Faces(IEnumerable<MeshRenderer> renderers)
    {
        var faces = new List<string>();
        foreach (var r in renderers)
        {
            var m = r.Transform.LocalToWorld;
            var v = r.Mesh!.Vertices;
            var t = r.Mesh.Triangles;
            // Each three indices form a triangle; the bound stops before an incomplete group at
            // the end.
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var corners = new[] { t[i], t[i + 1], t[i + 2] }.Select(k => Vector3.Transform(v[k], m))
                    .Select(p => FormattableString.Invariant($"{Mm(p.X):0.000} {Mm(p.Y):0.000} {Mm(p.Z):0.000}"));
                // Sorting the corners makes a triangle print the same whichever corner its mesh
                // lists first: a, b, c and b, c, a give one string.
                faces.Add(string.Join(" | ", corners.Order(StringComparer.Ordinal)));
            }
        }
        // Meshes list their triangles in different orders; sorting lets the lists be compared
        // directly, with repeated faces still counted.
        faces.Sort(StringComparer.Ordinal);
        return faces;
    }

    /// <summary>Rounded to the millimetre, minus zero made plus so that both print alike.</summary>
    private static float Mm(float metres) => MathF.Round(metres, 3) + 0f;
}
