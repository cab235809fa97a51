using System.Globalization;
using Haulroad.Platform.Cloud;
using Haulroad.Platform.Services;
using Haulroad.Platform.Store;

namespace Haulroad.Game.Persistence;

/// <summary>
/// The one place where the save store's keys are spelt. Keys are case-sensitive and each is the name of
/// a file in the data folder, so a key misspelt anywhere would silently read the zero value: every reader
/// and writer uses these constants and builders. Two groups: the keys of the game's design, byte-exact
/// (lower-case, run together, as the design names them), and our own additions: the desktop preferences
/// and the level choice, each one JSON file in the data folder like any other key (an absent key means
/// its default), and the other files this game keeps in the data folder.
/// </summary>
public static class SaveKeys
{
    // ---- The game's keys ----------------------------------------------------------------------------
    // Profile and garage.

    /// <summary>The player's only balance in rupees (float); its absence marks a new profile.</summary>
    public const string Money = "money";

    /// <summary>The name of the truck shown in the garage and driven in the level (string).</summary>
    public const string SelectedCar = "selectedcar";

    /// <summary>The index of the selected trailer in the trailer catalogue (int).</summary>
    public const string SelectedTrailer = "selectedtrailer";

    /// <summary>The start of a trailer's ownership key; the index follows in decimal.</summary>
    public const string TrailerPrefix = "trailer";

    /// <summary>What follows a truck's name in its body paint colour key.</summary>
    public const string ColorSuffix = "color";

    /// <summary>What follows a truck's name in its body paint smoothness key.</summary>
    public const string SmoothnessSuffix = "smoothness";

    /// <summary>What follows a truck's name in its wheel paint colour key.</summary>
    public const string WheelColorSuffix = "wheelcolor";

    /// <summary>What follows a truck's name in its wheel paint smoothness key.</summary>
    public const string WheelSmoothnessSuffix = "wheelsmoothness";

    // Daily reward and cloud copy.

    /// <summary>When the last daily reward was given (date-time, local).</summary>
    public const string LastReward = "lastreward";

    /// <summary>The daily-reward streak counter (int).</summary>
    public const string Streak = "streak";

    /// <summary>When the last cloud save completed (date-time).</summary>
    public const string LastSave = "lastsave";

    // Settings and level state.

    /// <summary>The reference width in pixels for the resolution scale (int).</summary>
    public const string ScreenWidth = "screenw";

    /// <summary>The reference height in pixels for the resolution scale (int).</summary>
    public const string ScreenHeight = "screenh";

    /// <summary>The resolution scale factor, 0 for the native resolution (float).</summary>
    public const string ResolutionFactor = "sfactor";

    /// <summary>Fog on or off (bool); its absence also marks the graphics settings' first run.</summary>
    public const string Fog = "fog";

    /// <summary>The steering control kind (bool): true for the left/right buttons, false for the wheel.</summary>
    public const string SteeringButtons = "steeringbut";

    /// <summary>The index of the rendering quality level (int).</summary>
    public const string QualityLevel = "quallevel";

    /// <summary>Whether the level's intro panel is shown (bool).</summary>
    public const string Intro = "intro";

    /// <summary>The terrain's starting height map (float grid), re-applied at later level starts.</summary>
    public const string TerrainHeights = "terrdataa";

    /// <summary>The ownership key of a truck (bool, presence only): the truck's name itself.</summary>
    public static string Truck(string name) => name;

    /// <summary>The ownership key of trailer <paramref name="n"/> (bool, presence only): trailer0, trailer12 ….</summary>
    public static string Trailer(int n) => TrailerPrefix + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The saved body paint colour of a truck (colour).</summary>
    public static string Color(string name) => name + ColorSuffix;

    /// <summary>The saved body paint smoothness of a truck (float), always written with <see cref="Color"/>.</summary>
    public static string Smoothness(string name) => name + SmoothnessSuffix;

    /// <summary>The saved wheel paint colour of a truck (colour).</summary>
    public static string WheelColor(string name) => name + WheelColorSuffix;

    /// <summary>The saved wheel paint smoothness of a truck (float), always written with <see cref="WheelColor"/>.</summary>
    public static string WheelSmoothness(string name) => name + WheelSmoothnessSuffix;

    /// <summary>The fixed keys and the per-truck and per-trailer parts of the game's design, as spelt on disk.</summary>
    public static IReadOnlyList<string> Listed { get; } =
    [
        Money, SelectedCar, SelectedTrailer, TrailerPrefix, ColorSuffix, SmoothnessSuffix, WheelColorSuffix,
        WheelSmoothnessSuffix, LastReward, Streak, LastSave, ScreenWidth, ScreenHeight, ResolutionFactor, Fog,
        SteeringButtons, QualityLevel, Intro, TerrainHeights,
    ];

    // ---- Our own additions --------------------------------------------------------------------------
    // Desktop preferences.

    /// <summary>string: "windowed", "borderless" or "fullscreen"; absent: windowed.</summary>
    public const string WindowMode = "windowmode";

    /// <summary>int: the window's width in windowed mode, pixels; absent: 1280.</summary>
    public const string WindowWidth = "windoww";

    /// <summary>int: the window's height in windowed mode, pixels; absent: 720.</summary>
    public const string WindowHeight = "windowh";

    /// <summary>float 0..1: the master volume; absent: 1.</summary>
    public const string MasterVolume = "volmaster";

    /// <summary>float 0..1: the engine sounds' volume; absent: 1.</summary>
    public const string EngineVolume = "volengine";

    /// <summary>float 0..1: the effects' volume; absent: 1.</summary>
    public const string EffectsVolume = "voleffects";

    /// <summary>float 0..1: the adverts' volume; absent: 1.</summary>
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

    /// <summary>string: the seed of the generated country to drive in; blank or absent: the valley.</summary>
    public const string LevelSeed = "levelseed";

    /// <summary>bool: the trucks run on the simulated drivetrain (engine, clutch, gearbox); absent: false.</summary>
    public const string SimulationMode = "simulationmode";

    /// <summary>
    /// string: the rebound keys and pad buttons, "action=Key+Key|Button" for each action that differs from
    /// its defaults, joined by ";"; absent or empty: the default keys.
    /// </summary>
    public const string Bindings = "bindings";

    // The data folder's own files. The platform's own files live in one folder whose name can
    // never be a key's file (see SaveKeyNames); the platform spells their names, this list gathers them.
    // The store's group journals and writer locks live there too, under names the store alone handles.

    /// <summary>The folder in the data folder that holds the platform's own files, never a key's file.</summary>
    public const string PlatformFolder = SaveStore.PrivateFolderName;

    /// <summary>The game-services sign-in of this machine (in <see cref="PlatformFolder"/>).</summary>
    public const string SignIn = GameServices.IdentityFileName;

    /// <summary>The player's analytics choice (in <see cref="PlatformFolder"/>).</summary>
    public const string AnalyticsChoice = CloudStore.AnalyticsFileName;

    /// <summary>The log of this run (in <see cref="PlatformFolder"/>).</summary>
    public const string Log = "haulroad.log";

    /// <summary>The log of the run <paramref name="runsAgo"/> runs before this one: haulroad.1.log …; 0 gives <see cref="Log"/>.</summary>
    public static string EarlierLog(int runsAgo) =>
        runsAgo == 0 ? Log : "haulroad." + runsAgo.ToString(CultureInfo.InvariantCulture) + ".log";

    /// <summary>The file that checks at launch that the data folder can be written (in <see cref="PlatformFolder"/>).</summary>
    public const string LaunchProbe = "write-check-0123456789abcdef.tmp";

    /// <summary>Our additions: the desktop preferences, the level choice, the key bindings and the data folder's own files.</summary>
    public static IReadOnlyList<string> Added { get; } =
    [
        WindowMode, WindowWidth, WindowHeight, MasterVolume, EngineVolume, EffectsVolume, AdvertsVolume,
        PauseOnFocusLoss, SpeedUnit, LookSensitivity, LookInvert, TouchControls, LevelSeed, SimulationMode, Bindings,
        PlatformFolder, SignIn, AnalyticsChoice, Log, LaunchProbe,
    ];

    /// <summary>Every name of both groups.</summary>
    public static IReadOnlyList<string> All { get; } = [.. Listed, .. Added];
}
