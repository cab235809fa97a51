using BenchmarkDotNet.Attributes;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Bench;

/// <summary>
/// From a level seed never built before to the end of the generated country's first frame (layout,
/// meshes, textures, scene, truck and trailer, every component started): goal at most 2 s. Each
/// operation takes a new seed, so nothing of the country is cached; the vehicle templates are made
/// once, as in a session that has already shown the garage. <see cref="CountryLayout"/> is the level
/// builder alone.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(BenchmarkDotNet.Engines.RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public class CountryStartBench
{
    private string _dir = null!;
    private Engine _engine = null!;
    private SaveStore _store = null!;
    private int _seed = 1000;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "haulroad-country-bench-" + Guid.NewGuid().ToString("N"));
        _engine = new Engine(1);
        _store = new SaveStore(_dir, new Log());
        _engine.SetService(_store);
        GameScenes.RegisterAll(_engine);
        _ = VehicleTemplates.Trucks;
        _ = VehicleTemplates.Trailers;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [IterationSetup(Target = nameof(SeedToFirstFrame))]
    public void NextSeed()
    {
        _store.Save(DrivingLevelScene.LevelSeedKey, "bench " + _seed++);
        _engine.Scenes.Load(SceneIndex.MainMenu);
    }

    [Benchmark]
    public Scene SeedToFirstFrame()
    {
        _engine.Scenes.LoadAsync(SceneIndex.DrivingLevel);
        while (_engine.ActiveScene.BuildIndex != SceneIndex.DrivingLevel) _engine.Tick(1 / 60f);
        _engine.Tick(1 / 60f);
        return _engine.ActiveScene;
    }

    [Benchmark]
    public LevelLayout CountryLayout() => LevelLayout.Generate(LevelSeed.Parse("layout " + _seed++)!.Value);
}
