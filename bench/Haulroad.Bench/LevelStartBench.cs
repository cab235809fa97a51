using BenchmarkDotNet.Attributes;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Bench;

/// <summary>
/// Starting the driving level, from the load request to the end of its first frame (the truck and
/// trailer created, every component started): goal at most 1 s. The level's content (layout, meshes,
/// textures) and the vehicle templates are made once per process, so <see cref="ColdContent"/> also
/// measures the first start of a session by building a fresh content set each time.
/// </summary>
[MemoryDiagnoser]
public class LevelStartBench
{
    private string _dir = null!;
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "haulroad-level-bench-" + Guid.NewGuid().ToString("N"));
        _engine = new Engine(1);
        _engine.SetService(new SaveStore(_dir, new Log()));
        GameScenes.RegisterAll(_engine);
        _ = LevelContent.Default;
        _ = VehicleTemplates.Trucks;
        _ = VehicleTemplates.Trailers;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public Scene LevelStart()
    {
        _engine.Scenes.LoadAsync(SceneIndex.DrivingLevel);
        while (_engine.ActiveScene.BuildIndex != SceneIndex.DrivingLevel) _engine.Tick(1 / 60f);
        _engine.Tick(1 / 60f);
        return _engine.ActiveScene;
    }

    [Benchmark]
    public LevelContent ColdContent() => LevelContent.Build(LevelLayout.DefaultSeed);
}
