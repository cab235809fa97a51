using BenchmarkDotNet.Attributes;
using Haulroad.Game.Scenes;
using Haulroad.Game.Terrains;
using Haulroad.Platform;

namespace Haulroad.Bench;

/// <summary>
/// The terrain generator at the default settings, furnished as in the authoring scene: one whole
/// generation of the single 513 × 513 tile (noise, edge band, walls, 11 building pads, 51 cover objects,
/// grass, texture layers; goal: at most 150 ms), the height pass alone and the texture pass alone.
/// </summary>
[MemoryDiagnoser]
public class GeneratorBench
{
    private GenerateTerrain _gen = null!;
    private GenerateTerrain _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        var engine = new Engine(1) { CatchComponentExceptions = false };
        engine.Scenes.Register(99, "Bench", _ => { });
        var scene = engine.Scenes.Load(99);
        _gen = scene.CreateObject("Generator").AddComponent<GenerateTerrain>();
        TerrainGeneratorScene.Furnish(_gen);
        _gen.Generate();
        // The height pass on its own, without wall pieces piling up from one run to the next.
        _bare = scene.CreateObject("Bare generator").AddComponent<GenerateTerrain>();
        _bare.Generate();
    }

    [Benchmark]
    public int WholeTileSet()
    {
        _gen.Generate();
        return _gen.Terrains!.Length;
    }

    [Benchmark]
    public float[,] HeightPass()
    {
        _bare.counter = 0;
        _bare.xOffset = 0;
        _bare.yOffset = 0;
        return _bare.GenerateHeights();
    }

    [Benchmark]
    public void TexturePass()
    {
        _gen.counter = 0;
        _gen.GenerateTextures(_gen.Terrains![0].TerrainData!);
    }
}
