using BenchmarkDotNet.Attributes;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;

namespace Haulroad.Bench;

/// <summary>
/// What the driving level's content costs to make. Level start, from the load request to the first frame,
/// must stay within 1 s, so the heights, layout and road meshes together should take well under that.
/// </summary>
[MemoryDiagnoser]
public class ContentBench
{
    private LevelLayout _layout = null!;

    [GlobalSetup]
    public void Setup() => _layout = LevelLayout.Generate(LevelLayout.DefaultSeed);

    /// <summary>Heights (513 × 513), river, roads, places, points, areas and props.</summary>
    [Benchmark]
    public LevelLayout HeightsAndLayout() => LevelLayout.Generate(LevelLayout.DefaultSeed);

    /// <summary>Heights and layout, then the road, shoulder, water and bridge meshes (props merged separately).</summary>
    [Benchmark]
    public LevelMeshes HeightsLayoutAndRoadMeshes() => LevelMeshes.Build(LevelLayout.Generate(LevelLayout.DefaultSeed), includeProps: false);

    /// <summary>Every level mesh, props merged into tiles included, from a ready layout.</summary>
    [Benchmark]
    public LevelMeshes AllLevelMeshes() => LevelMeshes.Build(_layout);

    [Benchmark]
    public float[,,] SplatWeights() => SplatMap.Build(_layout);

    /// <summary>The whole level: layout, meshes, textures, splat and materials.</summary>
    [Benchmark]
    public LevelContent WholeLevel() => LevelContent.Build(LevelLayout.DefaultSeed);

    /// <summary>All truck and trailer models of the catalogues, from scratch.</summary>
    [Benchmark]
    public int AllVehicleModels()
    {
        int tris = 0;
        foreach (var t in TruckCatalogue.All) tris += TruckModelBuilder.Build(t).TriangleCount;
        foreach (var t in TrailerCatalogue.All) tris += TrailerModelBuilder.Build(t).TriangleCount;
        return tris;
    }
}
