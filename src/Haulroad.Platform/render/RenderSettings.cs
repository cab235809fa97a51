using System.Numerics;

namespace Haulroad.Platform;

/// <summary>
/// Engine-wide drawing settings the game changes at run time: fog, ambient light, quality level,
/// the resolution request and the target frame rate. The host reads them every frame.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>The quality levels, lowest first.</summary>
    public static readonly IReadOnlyList<QualityLevel> QualityLevels = new[]
    {
        new QualityLevel("Very Low", 0.5f, 350f, 0.25f, false, 2, 0, 0.5f, false, false, 0.5f, BakedTerrain: true),
        new QualityLevel("Low", 0.6f, 500f, 0.5f, true, 3, 0, 0.6f, false, true, 0.65f, BakedTerrain: true),
        new QualityLevel("Medium", 1f, 700f, 0.75f, true, 4, 1, 1f, true, true, 1f, 1024, 35f, 45f, Multisample: true),
        new QualityLevel("High", 1.5f, 1000f, 1f, true, 4, 4, 1f, true, true, 1.5f, 2048, 50f, 70f, true, true),
        new QualityLevel("Very High", 2f, 1500f, 1f, true, 4, 8, 1f, true, true, 2f, 2048, 80f, 110f, true, true),
        new QualityLevel("Ultra", 3f, 2500f, 1f, true, 4, 16, 1f, true, true, 3f, 4096, 100f, 180f, true, true),
    };

    /// <summary>The level a new player starts on (the settings menu writes the same on its first run).</summary>
    public const int DefaultQualityLevel = 1;

    private int _quality = DefaultQualityLevel;
    private float _fogDensity = 0.004f;

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.72f, 0.76f, 0.8f);

    public FogMode FogMode { get; set; } = FogMode.Exponential;

    /// <summary>Fog density per metre for the exponential modes.</summary>
    public float FogDensity
    {
        get => _fogDensity;
        set => _fogDensity = MathF.Max(0, value);
    }

    public float FogStartDistance { get; set; } = 50f;

    public float FogEndDistance { get; set; } = 600f;

    /// <summary>Light from the sky on surfaces facing up.</summary>
    public Color AmbientSkyColor { get; set; } = new(0.42f, 0.47f, 0.55f);

    /// <summary>Light bounced from the ground on surfaces facing down.</summary>
    public Color AmbientGroundColor { get; set; } = new(0.25f, 0.22f, 0.18f);

    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>Colour of the sky overhead and at the horizon (the procedural sky blends them).</summary>
    public Color SkyZenithColor { get; set; } = new(0.24f, 0.42f, 0.72f);

    public Color SkyHorizonColor { get; set; } = new(0.7f, 0.78f, 0.86f);

    /// <summary>The index of the quality level in use, 0..<see cref="QualityLevels"/>.Count - 1.</summary>
    public int QualityLevelIndex => _quality;

    public QualityLevel Quality => QualityLevels[_quality];

    /// <summary>Selects a quality level; indices outside the list are clamped into it.</summary>
    public void SetQualityLevel(int index) => _quality = Math.Clamp(index, 0, QualityLevels.Count - 1);

    /// <summary>The fog amount 0..1 at a distance in metres with the current settings (0 with fog off).</summary>
    public float FogFactor(float distance)
    {
        if (!Fog) return 0;
        distance = MathF.Max(0, distance);
        return FogMode switch
        {
            FogMode.Linear => FogEndDistance <= FogStartDistance
                ? (distance >= FogEndDistance ? 1 : 0)
                : Math.Clamp((distance - FogStartDistance) / (FogEndDistance - FogStartDistance), 0, 1),
            FogMode.Exponential => 1 - MathF.Exp(-FogDensity * distance),
            _ => 1 - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
    }

    // ---- resolution -------------------------------------------------------------------------

    /// <summary>The size the 3D view is drawn at; 0 × 0 draws at the window's own size.</summary>
    public int RequestedWidth { get; private set; }

    public int RequestedHeight { get; private set; }

    /// <summary>Full screen as last requested; null when nothing asked.</summary>
    public bool? RequestedFullScreen { get; private set; }

    /// <summary>Bumped on each request so the host applies it once.</summary>
    public int ResolutionVersion { get; private set; }

    /// <summary>
    /// Asks for a drawing resolution and screen mode. 0 × 0 (or any size below 1) means the display's
    /// full resolution. The world is drawn at that size and scaled to the window; text stays sharp.
    /// </summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width < 1 || height < 1) width = height = 0;
        RequestedWidth = Math.Min(width, 16384);
        RequestedHeight = Math.Min(height, 16384);
        RequestedFullScreen = fullScreen;
        ResolutionVersion++;
    }

    /// <summary>
    /// The share of the window the 3D view is drawn at while the game runs in a window (0: the requested
    /// size, or the window's own when none). In a window the captured display size means nothing, so
    /// the scale applies to the window instead.
    /// </summary>
    public float ResolutionScale { get; set; }

    // ---- window -----------------------------------------------------------------------------

    /// <summary>The window mode asked for last; null when nothing asked (the host keeps its own).</summary>
    public WindowMode? RequestedWindowMode { get; private set; }

    /// <summary>The window size asked for with <see cref="WindowMode.Windowed"/>, pixels.</summary>
    public int RequestedWindowWidth { get; private set; }

    public int RequestedWindowHeight { get; private set; }

    /// <summary>Whether the last request is the player's choice now (it then wins over the command line's window options).</summary>
    public bool WindowRequestedByPlayer { get; private set; }

    /// <summary>Bumped on each window request so the host applies it once.</summary>
    public int WindowVersion { get; private set; }

    /// <summary>The mode the window is in now (set by the host; headless runs stay windowed).</summary>
    public WindowMode CurrentWindowMode { get; set; }

    /// <summary>Asks for a window mode and, for a window, its size (clamped to 320 × 240 .. 16384).</summary>
    public void RequestWindow(WindowMode mode, int width, int height, bool byPlayer)
    {
        RequestedWindowMode = mode;
        RequestedWindowWidth = Math.Clamp(width, 320, 16384);
        RequestedWindowHeight = Math.Clamp(height, 240, 16384);
        WindowRequestedByPlayer = byPlayer;
        WindowVersion++;
    }

    /// <summary>The display's current resolution in pixels (set by the host).</summary>
    public Vector2 DisplaySize { get; set; } = new(1920, 1080);

    /// <summary>The window's drawable size in pixels (set by the host).</summary>
    public Vector2 ScreenSize { get; set; } = new(1920, 1080);

    /// <summary>The size the 3D world is drawn at for a window of <paramref name="window"/> pixels.</summary>
    public (int width, int height) WorldResolution(Vector2 window)
    {
        int ww = Math.Max(1, (int)window.X), wh = Math.Max(1, (int)window.Y);
        if (CurrentWindowMode == WindowMode.Windowed && ResolutionScale > 0)
            return (Math.Clamp((int)MathF.Round(ResolutionScale * ww), 1, ww), Math.Clamp((int)MathF.Round(ResolutionScale * wh), 1, wh));
        if (RequestedWidth <= 0 || RequestedHeight <= 0) return (ww, wh);
        return (Math.Min(RequestedWidth, ww), Math.Min(RequestedHeight, wh));
    }

    /// <summary>
    /// The size the 3D world is drawn at for a window of <paramref name="window"/> pixels: the
    /// resolution request scaled by the quality level's render scale.
    /// </summary>
    public (int width, int height) DrawResolution(Vector2 window)
    {
        var (w, h) = WorldResolution(window);
        float scale = Math.Clamp(Quality.RenderScale, 0.25f, 1f);
        if (scale >= 1f) return (w, h);
        return (Math.Max(1, (int)MathF.Round(w * scale)), Math.Max(1, (int)MathF.Round(h * scale)));
    }

    // ---- frame rate -------------------------------------------------------------------------

    /// <summary>Frames per second the host aims for; 0 or less runs as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = 60;

    // ---- loading ----------------------------------------------------------------------------

    /// <summary>
    /// Set by a host that keeps copies of meshes and textures on the GPU: uploads those of a scene that is
    /// still being built for a few milliseconds and returns how much of it is uploaded, 0..1 (1 once all
    /// is), so a loading scene can show the upload and its first frame does not stall on it. Null when
    /// nothing is drawn (headless runs, tests).
    /// </summary>
    public Func<Scenes.Scene, float>? Upload { get; set; }
}
