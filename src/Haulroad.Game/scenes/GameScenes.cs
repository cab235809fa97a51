using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>Build indices of the game's scenes.</summary>
public static class SceneIndex
{
    public const int MainMenu = 0;
    public const int DrivingLevel = 1;
}

/// <summary>Registers every scene of the game with the engine.</summary>
public static class GameScenes
{
    public static void RegisterAll(Engine engine)
    {
        engine.Scenes.Register(SceneIndex.MainMenu, "Placeholder", PlaceholderScene.Build);
        PhysicsPlayground.Register(engine);
    }
}
