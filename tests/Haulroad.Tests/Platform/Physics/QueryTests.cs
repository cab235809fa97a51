/*
 * Checks rays, sphere casts and sphere overlaps against a small fixed world whose answers can be
 * worked out by hand. World builds a sloping terrain with three boxes in a row along +Z, high
 * above the slope. One test aims along that row to check order, layers and triggers, another aims
 * at the slope to check points and normals, and the last sweeps a sphere into the row.
 */
using System.Numerics;
using Haulroad.Platform;
using static Haulroad.Tests.Platform.Physics.PhysicsFixtures;

namespace Haulroad.Tests.Platform.Physics;

public class QueryTests
{
    /// <summary>
    /// At x = 0 the slope is 18 m high while the boxes span 28 to 32 m, so rays at y = 30 meet only
    /// boxes. Their front faces lie at z = 4 (Zone, a trigger), 9 (Near) and 19 (Far). The scene is
    /// stepped once before it is handed over.
    /// </summary>
    private static (Engine engine, Scene scene) World()
    {
        var (engine, scene) = Create();
        AddTerrain(scene, 65, 128f, 40f, (x, _) => 2f + 0.25f * x, new Vector3(-64, 0, -64));
        var near = AddStaticBox(scene, new Vector3(0, 30, 10), new Vector3(4, 4, 2), "near");
        near.SceneObject.Name = "Near";
        var far = AddStaticBox(scene, new Vector3(0, 30, 20), new Vector3(4, 4, 2), "far");
        far.SceneObject.Name = "Far";
        var zone = AddStaticBox(scene, new Vector3(0, 30, 5), new Vector3(4, 4, 2), "zone");
        zone.SceneObject.Name = "Zone";
        zone.IsTrigger = true;
        Run(engine, 0.02f);
        return (engine, scene);
    }

    [Theory]
    [InlineData(PhysicsWorld.DefaultRaycastLayers, QueryTriggers.Ignore, "Near", 9f)]
    [InlineData(PhysicsWorld.DefaultRaycastLayers, QueryTriggers.Collide, "Zone", 4f)]
    [InlineData(~(1 << 5), QueryTriggers.Ignore, "Far", 19f)]
    public void Ray_reports_the_closest_accepted_collider(int mask, QueryTriggers triggers, string expected, float distance)
    {
        var (_, scene) = World();
        // Only the last case moves Near to layer 5, the one bit its mask leaves out. The ray then
        // has to pass through Near and report Far at 19 m.
        scene.Find("Near")!.Layer = mask == ~(1 << 5) ? 5 : 0;
        Assert.True(scene.Physics.Raycast(new Vector3(0, 30, 0), Vector3.UnitZ, out var hit, 100f, mask, triggers));
        Assert.Equal(expected, hit.Collider.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, 2);
        Assert.Equal(-1f, hit.Normal.Z, 2);
        // The same ray cut off half a metre before the expected hit must find nothing, so the
        // distance limit is respected and no nearer collider was skipped over.
        Assert.False(scene.Physics.Raycast(new Vector3(0, 30, 0), Vector3.UnitZ, out _, distance - 0.5f, mask, triggers));
    }

    [Fact]
    public void Ray_and_sphere_find_the_terrain_surface()
    {
        var (_, scene) = World();
        // Surface: y = 2 + 0.25·(x + 64) at world x.
        float expectedY = 2f + 0.25f * (10f + 64f);
        Assert.True(scene.Physics.Raycast(new Vector3(10, 50, -30), -Vector3.UnitY, out var hit));
        Assert.IsType<TerrainCollider>(hit.Collider);
        Assert.Equal(expectedY, hit.Point.Y, 2);
        var slopeNormal = Vector3.Normalize(new Vector3(-0.25f, 1, 0));
        Assert.True(Vector3.Distance(slopeNormal, hit.Normal) < 1e-3f);

        // A slanted ray crossing many cells.
        Assert.True(scene.Physics.Raycast(new Vector3(-60, 40, -30), new Vector3(1, -0.2f, 0.1f), out var slanted));
        Assert.IsType<TerrainCollider>(slanted.Collider);
        // The hit's X is not predicted. It is put into the slope formula instead, so the point has
        // to lie on the surface wherever the ray lands.
        Assert.Equal(2f + 0.25f * (slanted.Point.X + 64f), slanted.Point.Y, 2);

        Assert.True(scene.Physics.SphereCast(new Vector3(10, 50, -30), 1f, -Vector3.UnitY, out var sphere));
        Assert.IsType<TerrainCollider>(sphere.Collider);
        // The centre stops one radius from the slope plane.
        float centreY = 50f - sphere.Distance;
        // One radius along the slope normal is 1 / normal.Y measured vertically, about 1.03 m
        // here, so the centre stops near 20.5 + 1.03 = 21.53 m.
        Assert.Equal(expectedY + 1f / slopeNormal.Y, centreY, 1);
    }

    [Fact]
    public void Sphere_cast_stops_at_the_first_collider()
    {
        var (_, scene) = World();
        Assert.True(scene.Physics.SphereCast(new Vector3(0, 30, 0), 0.5f, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("Near", hit.Collider.SceneObject.Name);
        // Near's face at z = 9 less the 0.5 m radius. The trigger Zone lies earlier on the path,
        // so the default sweep has to pass through it.
        Assert.Equal(8.5f, hit.Distance, 2);
        Assert.Equal(9f, hit.Point.Z, 2);
        Assert.Equal(-1f, hit.Normal.Z, 2);
        // This sphere reaches from z = 8.3 to 9.3, which touches Near but stays clear of Zone,
        // whose far side is at z = 6.
        Assert.Equal(new[] { "Near" }, scene.Physics.OverlapSphere(new Vector3(0, 30, 8.8f), 0.5f).Select(c => c.SceneObject.Name));
    }
}
