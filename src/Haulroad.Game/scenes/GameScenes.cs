/*
 * Gives the engine its scenes, some by passing a Build method under a SceneIndex and others
 * through the scene class's own Register.
 */
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>Registers every scene of the game with the engine.</summary>
public static class GameScenes
{
    public static void RegisterAll(Engine engine)
    {
        engine.Scenes.Register(SceneIndex.MainMenu, "Main menu", MainMenuScene.Build);
        engine.Scenes.Register(SceneIndex.Showcase, "Showcase", ShowcaseScene.Build);
        // Binds the Build overload that takes only a Scene, so the saved level seed is read when
        // the build is called, not here.
        engine.Scenes.Register(SceneIndex.DrivingLevel, "Driving level", DrivingLevelScene.Build);
        PhysicsPlayground.Register(engine);
        MechanismScene.Register(engine);
        RunningGearYard.Register(engine);
        engine.Scenes.Register(SceneIndex.Instruments, "Instruments", InstrumentsScene.Build);
        TerrainGeneratorScene.Register(engine);
    }
}
