using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>Build indices of the game's scenes.</summary>
public static class SceneIndex
{
    public const int MainMenu = 0;
    public const int DrivingLevel = 1;

    /// <summary>The rendering showcase: terrain, fog, particles, a painted model, widgets and sound.</summary>
    public const int Showcase = 90;
}

/// <summary>Registers every scene of the game with the engine.</summary>
public static class GameScenes
{
    public static void RegisterAll(Engine engine)
    {
        engine.Scenes.Register(SceneIndex.MainMenu, "Main menu", MainMenuScene.Build);
        engine.Scenes.Register(SceneIndex.Showcase, "Showcase", ShowcaseScene.Build);
        engine.Scenes.Register(SceneIndex.DrivingLevel, "Driving level", DrivingLevelScene.Build);
        PhysicsPlayground.Register(engine);
        MechanismScene.Register(engine);
        RunningGearYard.Register(engine);
        engine.Scenes.Register(InstrumentsScene.BuildIndex, "Instruments", InstrumentsScene.Build);
        TerrainGeneratorScene.Register(engine);
    }
}
