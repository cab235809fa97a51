using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>Build indices of every scene the game registers: the one place they are numbered.</summary>
public static class SceneIndex
{
    public const int MainMenu = 0;
    public const int DrivingLevel = 1;

    /// <summary>The physics playground: bodies, joints and a drivable box car.</summary>
    public const int PhysicsPlayground = 50;

    /// <summary>The terrain generator's live preview.</summary>
    public const int TerrainGenerator = 70;

    /// <summary>The mechanism demonstration: wheel-driven and aiming parts, axles and springs.</summary>
    public const int Mechanism = 80;

    /// <summary>The running gear yard: every catalogue truck's running gear side by side.</summary>
    public const int RunningGearYard = 81;

    /// <summary>The instruments scene: dashboard, gauges and dialogs.</summary>
    public const int Instruments = 85;

    /// <summary>The rendering showcase: terrain, fog, particles, a painted model, widgets and sound.</summary>
    public const int Showcase = 90;

    /// <summary>The headless proving ground that handling checks and benchmarks drive on.</summary>
    public const int ProvingGround = 97;
}
