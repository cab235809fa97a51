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
