/*
 * Loads the driving level and checks, at each quality level, the choice of shadow casters and the
 * placing of grass around the spawned truck. Level() prepares an engine on a temporary save folder
 * and returns the scene with its truck. One test gets the map's box from ShadowView and compares
 * the casters it picks with the scene's bodies; the other builds grass patches and compares their
 * vertices with the terrain surface and the sown cells. Quality index 2 is the first at which both
 * features are on.
 */
using System.Numerics;
using Haulroad.Game.Level;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Platform.Terrains;

namespace Haulroad.Tests.Platform.Render;

/// <summary>Which quality levels draw sun shadow maps and grass, what casts into the map, and where the grass stands, in the driving level.</summary>
public class ShadowAndGrassTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own save
    /// folder and Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("hr-shadow-grass").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private (Haulroad.Platform.Engine engine, Scene scene, SceneObject truck) Level()
    {
        var engine = new Haulroad.Platform.Engine(7) { CatchComponentExceptions = false };
        var store = new SaveStore(_dir, engine.Log);
        // The store and its intro flag are in place before the level loads, so code that reads
        // them while loading finds them. The truck is looked up only after one fixed step has run.
        engine.SetService(store);
        store.Save("intro", false);
        GameScenes.RegisterAll(engine);
        engine.Scenes.Load(SceneIndex.DrivingLevel);
        engine.Tick(GameTime.FixedStep);
        var scene = engine.ActiveScene;
        return (engine, scene, scene.FindObjectOfType<levelmanager>()!.spawnedcar!);
    }

    /// <summary>
    /// The range follows the length of the list, so a quality level added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<int> Levels => new(Enumerable.Range(0, RenderSettings.QualityLevels.Count));

    [Theory]
    [MemberData(nameof(Levels))]
    public void From_Medium_up_the_bodies_near_the_camera_cast_into_the_suns_map_and_nothing_else_does(int level)
    {
        var (_, scene, truck) = Level();
        var q = RenderSettings.QualityLevels[level];
        var world = RenderWorld.Of(scene);
        var cam = world.ActiveCamera!;
        var sun = world.Sun!;
        var view = ShadowView.For(q, cam.Transform.Position, cam.Transform.Forward, sun.Direction);
        Assert.Equal(level >= 2, view.HasValue);
        // Below index 2 there is no map, so the case ends once the missing view is confirmed.
        if (view is not { } sv) return;

        // A see-through pane and a mesh told not to cast, both on the truck; a crate far outside the map.
        var cube = MeshBuilder.Box(Vector3.One);
        MeshRenderer Add(string name, Vector3 at, ShaderKind kind, Transform? parent)
        {
            var r = scene.CreateObject(name, at, parent: parent).AddComponent<MeshRenderer>();
            r.Mesh = cube;
            r.SharedMaterial = new Material(name, kind);
            return r;
        }
        // The pane and the quiet mesh stand at the truck's own position, so distance cannot be
        // what keeps them out: only the shader kind and the CastShadows flag can.
        var glass = Add("pane", truck.Transform.Position, ShaderKind.Transparent, truck.Transform);
        var quiet = Add("quiet", truck.Transform.Position, ShaderKind.Lit, truck.Transform);
        quiet.CastShadows = false;
        // Placed beyond the map's radius and the extra reach for casters together, so this opaque
        // crate can be left out only for its distance.
        var far = Add("far crate", truck.Transform.Position + new Vector3(sv.Radius * 3 + ShadowView.CasterReach, 0, 0), ShaderKind.Lit, null);

        var casters = new List<MeshRenderer>();
        sv.ChooseCasters(world.Renderers, casters);
        Assert.DoesNotContain(glass, casters);
        Assert.DoesNotContain(quiet, casters);
        Assert.DoesNotContain(far, casters);
        // Every body within 15 m of the truck (the truck, its trailer and load, props) casts with all its opaque meshes.
        int bodies = 0;
        foreach (var rb in scene.Physics.Bodies)
        {
            if (Vector3.Distance(rb.Transform.Position, truck.Transform.Position) > 15f) continue;
            bodies++;
            foreach (var r in rb.GetComponentsInChildren<MeshRenderer>())
                if (r.Visible && r.CastShadows && r.SharedMaterial!.Shader == ShaderKind.Lit) Assert.Contains(r, casters);
        }
        // Without a minimum count, the loop above would also pass if it found no bodies at all.
        Assert.True(bodies >= 2, $"{bodies} bodies near the truck");
        Assert.Contains(casters, r => r.Transform.IsChildOf(truck.Transform));
        // Every caster reaches into the map's box; the box is centred ahead of the camera.
        Assert.All(casters, r => Assert.True(sv.Intersects(r.DrawnBounds)));
        // Height is dropped, so a box that is merely below a camera looking down does not count as
        // ahead of it.
        var ahead = sv.Centre - cam.Transform.Position;
        Assert.True(Vector3.Dot(new Vector3(ahead.X, 0, ahead.Z), cam.Transform.Forward) > 0);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Grass_is_built_from_Medium_up_on_the_sown_cells_standing_on_the_drawn_ground(int level)
    {
        var (_, scene, truck) = Level();
        var q = RenderSettings.QualityLevels[level];
        var t = RenderWorld.Of(scene).Terrains.Single();
        var terrain = t.GetComponent<Terrain>()!;
        var data = terrain.TerrainData!;
        var surface = t.Surface!;
        int res = data.DetailResolution;
        // The level must have sown detail, or a missing mesh at the low levels would prove nothing
        // about quality.
        Assert.True(res > 0 && data.DetailPrototypes.Length > 0);
        Assert.Equal(level >= 2, GrassClumps.DrawDistance(q, terrain) > 0);

        // The patches around the truck.
        var p = truck.Transform.Position - surface.Origin;
        // Position over terrain size gives a fraction, and times n the patch index: halfway across
        // 16 patches is patch 8. The loops then visit up to 7 by 7 patches, cut off at the
        // terrain's edge.
        int n = GrassClumps.PatchesPerSide(data);
        int cx = (int)(p.X / surface.Size.X * n), cz = (int)(p.Z / surface.Size.Z * n);
        var layer = data.GetDetailLayer(0, 0, res, res, 0);
        int clumps = 0;
        for (int pz = Math.Max(0, cz - 3); pz <= Math.Min(n - 1, cz + 3); pz++)
            for (int px = Math.Max(0, cx - 3); px <= Math.Min(n - 1, cx + 3); px++)
            {
                var mesh = GrassClumps.Build(q, data, surface, 0, px, pz);
                if (level < 2)
                {
                    Assert.Null(mesh);
                    continue;
                }
                // A patch may have no mesh even with grass on; the clump count at the end catches
                // the case where too few have one.
                if (mesh == null) continue;
                // Each blade card is four corners, its two feet first; the clump's root is between them.
                for (int i = 0; i + 3 < mesh.Vertices.Length; i += 4)
                {
                    Assert.Equal(1f, mesh.UV[i].Y);
                    var v = (mesh.Vertices[i] + mesh.Vertices[i + 1]) * 0.5f;
                    float u = (v.X - surface.Origin.X) / surface.Size.X, w = (v.Z - surface.Origin.Z) / surface.Size.Z;
                    // A root may sink up to 5 cm into the ground but not float above it.
                    Assert.InRange(v.Y, GrassClumps.HeightAt(surface, u, w) - 0.05f, GrassClumps.HeightAt(surface, u, w));
                    // The clamp keeps a root on the far edge, where u is 1, in the last cell
                    // instead of one past it. The layer is indexed row (Z) first, then column (X).
                    int c = Math.Clamp((int)(u * res), 0, res - 1), r = Math.Clamp((int)(w * res), 0, res - 1);
                    Assert.True(layer[r, c] > 0, $"a clump on the unsown cell ({c}, {r})");
                    Assert.InRange(c, px * GrassClumps.PatchCells, px * GrassClumps.PatchCells + GrassClumps.PatchCells - 1);
                    clumps++;
                }
            }
        if (level >= 2) Assert.True(clumps > 100, $"{clumps} clump roots around the truck");
    }
}
