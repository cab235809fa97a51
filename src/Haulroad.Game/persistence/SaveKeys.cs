namespace Haulroad.Game.Persistence;

/// <summary>
/// Names of save keys. The first group is the game's own progress and settings, used where each is
/// read and written (balance, ownership, selection, daily reward, graphics). The second group holds the
/// desktop preferences added on top of them; each is one JSON file in the data folder like any other
/// key, and an absent key means its default.
/// </summary>
public static class SaveKeys
{
    // ---- the game's keys (names as the game has always written them) ----

    public const string Money = "money";
    public const string SelectedCar = "selectedcar";
    public const string SelectedTrailer = "selectedtrailer";
    public const string ScreenWidth = "screenw";
    public const string ScreenHeight = "screenh";
    public const string ResolutionFactor = "sfactor";
    public const string Fog = "fog";
    public const string QualityLevel = "quallevel";
    public const string SteeringButtons = "steeringbut";

    // ---- desktop preferences ----

    /// <summary>string: "windowed", "borderless" or "fullscreen"; absent: windowed.</summary>
    public const string WindowMode = "windowmode";

    /// <summary>int: the window's width and height in windowed mode, pixels; absent: 1280 × 720.</summary>
    public const string WindowWidth = "windoww";
    public const string WindowHeight = "windowh";

    /// <summary>float 0..1 each; absent: 1.</summary>
    public const string MasterVolume = "volmaster";
    public const string EngineVolume = "volengine";
    public const string EffectsVolume = "voleffects";
    public const string AdvertsVolume = "voladverts";

    /// <summary>bool: pause the level when the window loses focus; absent: true.</summary>
    public const string PauseOnFocusLoss = "pauseonfocus";

    /// <summary>string: "kmh" or "mph"; absent: km/h.</summary>
    public const string SpeedUnit = "speedunit";

    /// <summary>float 0.2..3: how fast the mouse and the right stick look around; absent: 1.</summary>
    public const string LookSensitivity = "looksensitivity";

    /// <summary>bool: moving the mouse or stick up looks down; absent: false.</summary>
    public const string LookInvert = "lookinvert";

    /// <summary>string: "auto", "always" or "never"; absent: auto.</summary>
    public const string TouchControls = "touchcontrols";

    /// <summary>bool: the trucks run on the simulated drivetrain (engine, clutch, gearbox); absent: false.</summary>
    public const string SimulationMode = "simulationmode";
}
