/*
 * Builds the small world the generator tests run in: an engine with a scene, a generator filled
 * with named templates and four texture rules, and a log sink for reading messages back. Create
 * sets the defaults and then lets the test override them. A test next either runs a whole
 * generation, or calls PrepareTile and runs a single pass on that one tile. The lookups read what
 * those steps left in the scene, so they come last.
 */
using System.Numerics;
using Haulroad.Game.Terrains;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Terrains.Generator;

/// <summary>A generator at the origin of a running scene with simple templates, texture rules and grass.</summary>
internal sealed class GeneratorFixture
{
    public Engine Engine = null!;
    public Scene Scene = null!;
    public GenerateTerrain Gen = null!;
    public MemoryLogSink Log = null!;

    public static GeneratorFixture Create(Action<GenerateTerrain>? configure = null, int engineSeed = 1)
    {
        var (engine, scene) = TestEngine.Create(engineSeed);
        var f = new GeneratorFixture { Engine = engine, Scene = scene, Log = new MemoryLogSink(engine.Log) };
        var o = scene.CreateObject("Generator");
        var g = o.AddComponent<GenerateTerrain>();
        g.WallObject = new[] { new Template(new SceneObject("WallA")), new Template(new SceneObject("WallB")) };
        g.CornerTower = new Template(new SceneObject("Tower"));
        g.BuildingObjects = new[] { new Template(new SceneObject("House")), new Template(new SceneObject("Shed")) };
        g.CoverObjects = new[] { new Template(new SceneObject("Crate")) };
        g.Grass = new[] { new Texture2D(4, 4, "GrassA"), new Texture2D(4, 4, "GrassB") };
        g.textures = StandardRules();
        g.HoloWallMaterial = new Material("holo", ShaderKind.Transparent);
        // Runs after the defaults are set, so whatever a test assigns here replaces them.
        configure?.Invoke(g);
        f.Gen = g;
        return f;
    }

    /// <summary>Ground everywhere, rock by slope, foundation on floors, cliff in the edge band.</summary>
    public static TerrainTexture[] StandardRules() => new[]
    {
        new TerrainTexture { textureName = "Ground", type = TerrainTexture.Type.HeightBased, heightCurve = AnimationCurve.Constant(1) },
        new TerrainTexture { textureName = "Rock", type = TerrainTexture.Type.SlopeBased, angleCurve = AnimationCurve.Linear(0, 0, 0.5f, 1) },
        new TerrainTexture { textureName = "Foundation", type = TerrainTexture.Type.BuildingFoundation },
        new TerrainTexture { textureName = "Cliff", type = TerrainTexture.Type.EdgeCliff },
    };

    public Transform Generated => Gen.Transform.Find("Generated Terrain")!;

    /// <summary>
    /// Needs Gen.Terrains to be set, by a generation or by PrepareTile. It is a lazy query over the
    /// tiles' direct children, so it sees the scene as it is when enumerated.
    /// </summary>
    public IEnumerable<SceneObject> Placed(string name) =>
        Gen.Terrains!.SelectMany(t => t.Transform.Children).Select(c => c.SceneObject).Where(o => o.Name == name);

    /// <summary>
    /// Returns the children of the objects named Wall, not those objects themselves.
    /// </summary>
    public List<SceneObject> Walls() =>
        Generated.Find("Wall Parts")!.Children.Where(c => c.SceneObject.Name == "Wall")
            .SelectMany(w => w.Children).Select(c => c.SceneObject).ToList();

    /// <summary>
    /// A lone tile of the generator's size with the given heights (normalised), set up as tile 0 the way a
    /// generation leaves it just before its site passes.
    /// </summary>
    public Terrain PrepareTile(Func<int, int, float> heightAt)
    {
        int n = Gen.size;
        var obj = Scene.CreateObject("Lone tile", Vector3.Zero);
        var tile = obj.AddComponent<Terrain>();
        var data = new TerrainData { HeightmapResolution = n, Size = new Vector3(n, Gen.height, n) };
        // The n height samples along a side have n − 1 gaps between them, and each gap gets one
        // detail cell.
        data.SetDetailResolution(n - 1, 32);
        var h = new float[n, n];
        for (int r = 0; r < n; r++)
            for (int c = 0; c < n; c++) h[r, c] = heightAt(r, c);
        data.SetHeights(0, 0, h);
        tile.TerrainData = data;
        Gen.Terrains = new[] { tile };
        // One mark per height sample, all starting at zero, indexed by row (Z) and then column
        // (X).
        Gen.isBuilding = new[] { new int[n, n] };
        Gen.counter = 0;
        Gen.splatPrototypes = Gen.textures.Select(t => t.ToTerrainLayer()).ToArray();
        return tile;
    }
}
