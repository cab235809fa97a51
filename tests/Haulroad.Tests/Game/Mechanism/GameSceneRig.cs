using Haulroad.Game.Level;
using Haulroad.Game.Persistence;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Tests.Platform.Store;

namespace Haulroad.Tests.Game.Mechanism;

/// <summary>
/// The game's own scenes as the running gear meets them: a headless engine (seed 7, component exceptions
/// surfacing) with every scene registered, over a save folder of its own, loaded and stepped once.
/// </summary>
internal sealed class GameSceneRig : IDisposable
{
    private readonly TempFolder _folder = new();

    public GameSceneRig()
    {
        Engine = new Haulroad.Platform.Engine(7) { CatchComponentExceptions = false };
        Store = new SaveStore(_folder.Path, Engine.Log);
        Engine.SetService(Store);
    }

    public Haulroad.Platform.Engine Engine { get; }

    public SaveStore Store { get; }

    /// <summary>Loads scene <paramref name="index"/> and runs one physics step.</summary>
    public Scene Load(int index)
    {
        GameScenes.RegisterAll(Engine);
        Engine.Scenes.Load(index);
        Engine.Tick(GameTime.FixedStep);
        return Engine.ActiveScene;
    }

    /// <summary>The driving level with <paramref name="truck"/> chosen and the intro turned off; the truck the level spawned.</summary>
    public (Scene scene, SceneObject truck) Level(string truck)
    {
        Store.Save(SaveKeys.SelectedCar, truck);
        Store.Save(SaveKeys.Intro, false);
        var scene = Load(SceneIndex.DrivingLevel);
        return (scene, scene.FindObjectOfType<levelmanager>()!.spawnedcar!);
    }

    public void Dispose() => _folder.Dispose();
}
