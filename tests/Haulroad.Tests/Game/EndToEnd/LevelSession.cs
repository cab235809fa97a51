using System.Numerics;
using Haulroad.Game.App;
using Haulroad.Game.Level;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Tests.Platform.Store;

namespace Haulroad.Tests.Game.EndToEnd;

/// <summary>
/// The real driving level (build index 1) loaded as the game loads it, on a save folder of its own. The
/// level's content and the vehicle templates are built once per process and shared by every session.
/// </summary>
internal sealed class LevelSession : IDisposable
{
    public const float Dt = 1f / 60f;
    private readonly TempFolder _folder = new();

    public LevelSession(Action<SaveStore>? profile = null)
    {
        Engine = new Engine(11) { CatchComponentExceptions = false };
        // As in a headless run: the load builds a step per frame and nothing reads the wall clock, so a
        // session replays the same way however busy the machine is.
        Engine.UseSimulatedClock(GameApp.HeadlessStart);
        Log = new MemoryLogSink(Engine.Log);
        Store = new SaveStore(_folder.Path, Engine.Log);
        Engine.SetService(Store);
        profile?.Invoke(Store);
        GameScenes.RegisterAll(Engine);
        var load = Engine.Scenes.LoadAsync(SceneIndex.DrivingLevel);
        while (!load.IsDone) Engine.Tick(Dt);
        Engine.Tick(Dt);
        Manager = Engine.ActiveScene.FindObjectOfType<levelmanager>()!;
    }

    public Engine Engine { get; }

    public SaveStore Store { get; }

    public MemoryLogSink Log { get; }

    public levelmanager Manager { get; }

    public carmanager Truck => Manager.carhelper!;

    public RigidBody TruckBody => Manager.spawnedcar!.GetComponent<RigidBody>()!;

    public trailerscript Trailer => Manager.trailer!;

    public cargoscript Cargo => Manager.cargomission!;

    public void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += Dt) Engine.Tick(Dt);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false when <paramref name="seconds"/> of game time passed first.</summary>
    public bool RunUntil(Func<bool> done, float seconds)
    {
        for (float t = 0; t < seconds; t += Dt)
        {
            if (done()) return true;
            Engine.Tick(Dt);
        }
        return done();
    }

    /// <summary>Clicks a button of the interface with the mouse at its centre.</summary>
    public void Click(Button button)
    {
        var centre = button.RectTransform.ToScreen(button.RectTransform.Rect.Center);
        Engine.Input.SetPointer(0, centre, true);
        Engine.Tick(Dt);
        Engine.Input.SetPointer(0, centre, false);
        Engine.Tick(Dt);
    }

    /// <summary>
    /// Moves the truck and its hooked trailer (and what rides on it) together, keeping their relative
    /// pose, so that the truck stands at <paramref name="ground"/> facing <paramref name="rotation"/>.
    /// </summary>
    public void MoveRig(Vector3 ground, Quaternion rotation)
    {
        var truck = TruckBody.Transform;
        var trailer = Trailer.Transform;
        var relative = Quaternion.Inverse(truck.Rotation);
        var trailerOffset = Vector3.Transform(trailer.Position - truck.Position, relative);
        var trailerTurn = relative * trailer.Rotation;
        var terrain = Engine.ActiveScene.ActiveTerrain!;
        var at = ground with { Y = terrain.SampleHeight(ground) + terrain.Position.Y + 0.05f };
        truck.SetPositionAndRotation(at, rotation);
        trailer.SetPositionAndRotation(at + Vector3.Transform(trailerOffset, rotation), rotation * trailerTurn);
        foreach (var body in Engine.ActiveScene.FindObjectsOfType<RigidBody>())
            if (body.Transform == truck || body.Transform.IsChildOf(trailer) || body.Transform == trailer)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        Engine.ActiveScene.Physics.SyncTransforms();
    }

    public void Dispose()
    {
        Engine.Scenes.Load(SceneIndex.MainMenu);
        _folder.Dispose();
    }
}
