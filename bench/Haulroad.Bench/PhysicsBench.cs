using System.Numerics;
using BenchmarkDotNet.Attributes;
using Haulroad.Platform;

namespace Haulroad.Bench;

/// <summary>
/// One 0.02 s physics step (two solver sub-steps) of the driving cases. Goals: the level case (a truck,
/// a trailer, 50 props on a 513 × 513, 1000 m terrain) ≤ 0.5 ms; 100 trucks with trailers ≤ 10 ms;
/// a single-sample terrain dig adds next to nothing to the step after it.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private Engine _level = null!;
    private Engine _fleet = null!;
    private Terrain _levelTerrain = null!;
    private WheelCollider _digWheel = null!;

    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _level = PhysicsBenchScenes.Start(s =>
        {
            _levelTerrain = PhysicsBenchScenes.AddLevelTerrain(s);
            var (_, wheels) = PhysicsBenchScenes.AddRig(s, _levelTerrain, new Vector3(500, 0, 300));
            _digWheel = wheels[0];
            PhysicsBenchScenes.AddProps(s, _levelTerrain, new Vector3(500, 0, 300), 50);
        }, MultiThreaded);

        _fleet = PhysicsBenchScenes.Start(s =>
        {
            var terrain = PhysicsBenchScenes.AddLevelTerrain(s);
            for (int i = 0; i < 100; i++)
                PhysicsBenchScenes.AddRig(s, terrain, new Vector3(100 + (i % 10) * 80, 0, 100 + (i / 10) * 60));
        }, MultiThreaded);
    }

    /// <summary>The level: one hooked rig driving, 50 loose props.</summary>
    [Benchmark]
    public void LevelStep() => _level.Tick(GameTime.FixedStep);

    /// <summary>100 hooked rigs driving on the same terrain.</summary>
    [Benchmark]
    public void HundredTrucksStep() => _fleet.Tick(GameTime.FixedStep);

    /// <summary>Lower the sample under a wheel by one dig, then step the level.</summary>
    [Benchmark]
    public void DigThenLevelStep()
    {
        var data = _levelTerrain.TerrainData!;
        var local = _digWheel.Transform.Position - _levelTerrain.Position;
        int column = (int)(local.X / data.Size.X * data.HeightmapResolution);
        int row = (int)(local.Z / data.Size.Z * data.HeightmapResolution);
        var block = data.GetHeights(column, row, 1, 1);
        block[0, 0] -= 0.0007f;
        data.SetHeightsDelayLOD(column, row, block);
        _level.Tick(GameTime.FixedStep);
    }
}
