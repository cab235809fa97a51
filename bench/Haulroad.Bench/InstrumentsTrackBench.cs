using BenchmarkDotNet.Attributes;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Bench;

/// <summary>
/// What the instruments scene's truck costs: a 20 ms frame of the whole scene (the wheeled drivetrain,
/// four wheel colliders on the track's height field, the instruments and dialogs), driving at full
/// throttle. It should be a small share of a 16 ms frame.
/// </summary>
[MemoryDiagnoser]
public class InstrumentsTrackBench
{
    private Engine _engine = null!;
    private VehicleController _truck = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(1);
        GameScenes.RegisterAll(_engine);
        var scene = _engine.Scenes.Load(SceneIndex.Instruments);
        _engine.Tick(GameTime.FixedStep);
        _truck = scene.FindObjectsOfType<VehicleController>().Single();
        _truck.data.Set(0, InputId.Key, 1);
        _engine.RunSeconds(1f, GameTime.FixedStep);
        _truck.data.Set(0, InputId.Key, 0);
        _truck.data.Set(0, InputId.AutomaticGear, GearMode.D);
        _truck.data.Set(0, InputId.Throttle, 10000);
        _engine.RunSeconds(3f, GameTime.FixedStep);
    }

    /// <summary>One frame with one physics step; the truck is put back at the start every 40 s of driving.</summary>
    [Benchmark]
    public void DrivingFrame()
    {
        if (_truck.Transform.Position.Z > 0) _truck.GetComponent<VehicleReset>()!.DoReset();
        _engine.Tick(GameTime.FixedStep);
    }
}
