using Haulroad.Game.Persistence;
using Haulroad.Platform;

namespace Haulroad.Game.Menu;

/// <summary>
/// The desktop preferences (window, volumes, focus pause, speed unit, touch controls): read from their
/// save keys with a default for each absent or unreadable one, applied to the engine, and saved the
/// moment the player changes one. The game applies them once at start, so a level started on its own
/// plays with them too.
/// </summary>
public static class DesktopPreferences
{
    public static readonly (int width, int height) DefaultWindow = (1280, 720);

    /// <summary>The window sizes offered in the settings (those that fit the display).</summary>
    public static readonly (int width, int height)[] WindowSizes =
    {
        (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160),
    };

    private static readonly string[] ModeNames = { "windowed", "borderless", "fullscreen" };
    private static readonly string[] UnitNames = { "kmh", "mph" };
    private static readonly string[] TouchNames = { "auto", "always", "never" };

    public static WindowMode LoadWindowMode(SaveStore store) => (WindowMode)Parse(Text(store, SaveKeys.WindowMode), ModeNames);

    public static (int width, int height) LoadWindowSize(SaveStore store)
    {
        if (!store.Exists(SaveKeys.WindowWidth) || !store.Exists(SaveKeys.WindowHeight)) return DefaultWindow;
        int w = store.LoadInt(SaveKeys.WindowWidth), h = store.LoadInt(SaveKeys.WindowHeight);
        return w >= 320 && h >= 240 && w <= 16384 && h <= 16384 ? (w, h) : DefaultWindow;
    }

    public static SpeedUnit LoadSpeedUnit(SaveStore store) => (SpeedUnit)Parse(Text(store, SaveKeys.SpeedUnit), UnitNames);

    public static TouchControlsMode LoadTouchControls(SaveStore store) => (TouchControlsMode)Parse(Text(store, SaveKeys.TouchControls), TouchNames);

    public static bool LoadPauseOnFocusLoss(SaveStore store) => !store.Exists(SaveKeys.PauseOnFocusLoss) || store.LoadBool(SaveKeys.PauseOnFocusLoss);

    public static string VolumeKey(AudioGroup? group) => group switch
    {
        null => SaveKeys.MasterVolume,
        AudioGroup.Engine => SaveKeys.EngineVolume,
        AudioGroup.Effects => SaveKeys.EffectsVolume,
        _ => SaveKeys.AdvertsVolume,
    };

    /// <summary>A volume 0..1 (master when <paramref name="group"/> is null); absent or out of range reads as 1.</summary>
    public static float LoadVolume(SaveStore store, AudioGroup? group)
    {
        string key = VolumeKey(group);
        if (!store.Exists(key)) return 1;
        float v = store.LoadFloat(key);
        return float.IsFinite(v) ? Math.Clamp(v, 0, 1) : 1;
    }

    /// <summary>Applies every saved preference: volumes, and the window mode and size (not as a choice made now).</summary>
    public static void ApplyAll(Engine engine, SaveStore store)
    {
        ApplyVolumes(engine, store);
        var (w, h) = LoadWindowSize(store);
        engine.Render.RequestWindow(LoadWindowMode(store), w, h, byPlayer: false);
    }

    public static void ApplyVolumes(Engine engine, SaveStore store)
    {
        engine.Audio.MasterVolume = LoadVolume(store, null);
        foreach (var g in Enum.GetValues<AudioGroup>()) engine.Audio.SetGroupVolume(g, LoadVolume(store, g));
    }

    /// <summary>The player moved a volume slider: heard at once, saved at once.</summary>
    public static void SetVolume(Engine engine, SaveStore store, AudioGroup? group, float volume)
    {
        volume = Math.Clamp(float.IsFinite(volume) ? volume : 1, 0, 1);
        store.Save(VolumeKey(group), volume);
        ApplyVolumes(engine, store);
    }

    /// <summary>The player chose a window mode: saved and applied now.</summary>
    public static void SetWindowMode(Engine engine, SaveStore store, WindowMode mode)
    {
        store.Save(SaveKeys.WindowMode, ModeNames[(int)mode]);
        var (w, h) = LoadWindowSize(store);
        engine.Render.RequestWindow(mode, w, h, byPlayer: true);
    }

    /// <summary>The player chose a window size: saved, and the game goes to a window of that size.</summary>
    public static void SetWindowSize(Engine engine, SaveStore store, int width, int height)
    {
        // Width, height and mode change together: a crash between them must not leave a size nobody chose.
        store.Together(() =>
        {
            store.Save(SaveKeys.WindowWidth, width);
            store.Save(SaveKeys.WindowHeight, height);
            SetWindowMode(engine, store, WindowMode.Windowed);
        });
    }

    /// <summary>The sizes of <see cref="WindowSizes"/> that fit a display of <paramref name="display"/> (the smallest always).</summary>
    public static IReadOnlyList<(int width, int height)> SizesFor(System.Numerics.Vector2 display)
    {
        var list = WindowSizes.Where(s => s.width <= display.X && s.height <= display.Y).ToList();
        if (list.Count == 0) list.Add(WindowSizes[0]);
        return list;
    }

    public static float LoadLookSensitivity(SaveStore store)
    {
        if (!store.Exists(SaveKeys.LookSensitivity)) return 1;
        float v = store.LoadFloat(SaveKeys.LookSensitivity);
        return float.IsFinite(v) ? Math.Clamp(v, 0.2f, 3f) : 1;
    }

    public static bool LoadLookInvert(SaveStore store) => store.Exists(SaveKeys.LookInvert) && store.LoadBool(SaveKeys.LookInvert);

    public static void SetLookSensitivity(SaveStore store, float v) => store.Save(SaveKeys.LookSensitivity, Math.Clamp(float.IsFinite(v) ? v : 1, 0.2f, 3f));

    public static void SetLookInvert(SaveStore store, bool on) => store.Save(SaveKeys.LookInvert, on);

    public static void SetSpeedUnit(SaveStore store, SpeedUnit unit) => store.Save(SaveKeys.SpeedUnit, UnitNames[(int)unit]);

    public static void SetTouchControls(SaveStore store, TouchControlsMode mode) => store.Save(SaveKeys.TouchControls, TouchNames[(int)mode]);

    public static void SetPauseOnFocusLoss(SaveStore store, bool on) => store.Save(SaveKeys.PauseOnFocusLoss, on);

    public static string ModeName(WindowMode mode) => ModeNames[(int)mode];

    /// <summary>A preference that was never chosen is its default, read without a warning.</summary>
    private static string? Text(SaveStore store, string key) => store.Exists(key) ? store.LoadString(key) : null;

    private static int Parse(string? saved, string[] names)
    {
        int i = saved == null ? -1 : Array.IndexOf(names, saved);
        return i < 0 ? 0 : i;
    }
}
