using BenchmarkDotNet.Attributes;
using Haulroad.Game.Level;
using Haulroad.Game.Mechanism;
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Bench;

/// <summary>
/// What the running gear of the level's truck costs each frame: every mechanism part's after-frame
/// step (hubs, knuckles, linkage, beam axles, arms, shafts, and the leaf springs' mesh bending with
/// their normal and tangent rebuild), with the truck driving on the level's terrain. Goal: at most
/// 0.3 ms. <see cref="LevelFrame"/> is the whole 20 ms frame of the level for scale.
/// </summary>
[MemoryDiagnoser]
public class TruckMechanismBench
{
    [Params("Hauler", "Comet", "Mammoth")]
    public string Truck { get; set; } = "Hauler";

    private string _dir = null!;
    private Engine _engine = null!;
    private Component[] _parts = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "haulroad-mechanism-bench-" + Guid.NewGuid().ToString("N"));
        _engine = new Engine(1);
        var store = new SaveStore(_dir, new Log());
        store.Save("selectedcar", Truck);
        store.Save("intro", false);
        _engine.SetService(store);
        GameScenes.RegisterAll(_engine);
        _engine.Scenes.Load(SceneIndex.DrivingLevel);
        _engine.Tick(GameTime.FixedStep);
        var truck = _engine.ActiveScene.FindObjectOfType<levelmanager>()!.spawnedcar!;
        _parts = truck.GetComponentsInChildren<Component>()
            .Where(c => c.GetType().Namespace == typeof(Axle).Namespace)
            .ToArray();
        _engine.Input.SetKey(Key.W, true);
        _engine.RunSeconds(3f, GameTime.FixedStep);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>One frame of every mechanism part of the truck.</summary>
    [Benchmark]
    public void MechanismFrame()
    {
        foreach (var part in _parts) part.LateUpdate();
    }

    /// <summary>One whole frame of the level with the truck driving.</summary>
    [Benchmark]
    public void LevelFrame() => _engine.Tick(GameTime.FixedStep);
}
