using System.Numerics;
using Haulroad.Platform;
using Haulroad.Platform.Ads;

namespace Haulroad.Game.Ads;

/// <summary>
/// Puts the advert components on a scene's manager object (the level's <c>levelmanager</c> object, the
/// main menu's <c>mainmenuescr</c> object) and describes the strip the bottom banner takes, so a scene's
/// controls can keep clear of it.
/// </summary>
public static class AdSetup
{
    /// <summary>Size of the failure notice the builder makes when the scene brings none, reference pixels.</summary>
    public static readonly Vector2 NoticeSize = new(760, 84);

    /// <summary>How far above the banner strip a scene's controls should stay, reference pixels.</summary>
    public const float BannerMargin = 10f;

    /// <summary>
    /// Adds <see cref="ADSCRIPT"/> to <paramref name="host"/>, with <paramref name="notification"/> as its
    /// failure notice; without one, and given a <paramref name="canvas"/>, a notice is made on that canvas
    /// (top centre). The object's other scripts arm it and their buttons call <see cref="ADSCRIPT.showad"/>.
    /// </summary>
    public static ADSCRIPT AddRewarded(SceneObject host, Canvas? canvas = null, PulseNotice? notification = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (notification == null && canvas != null)
        {
            notification = Ui.CreatePulseNotice(canvas.Transform, "AdvertNotice", NoticeSize);
            notification.RectTransform.Place(UiAnchor.Top, new Vector2(0, -150), NoticeSize);
            notification.PulseInterval = 2.5f;
        }
        var ad = host.GetComponent<ADSCRIPT>() ?? host.AddComponent<ADSCRIPT>();
        ad.notification = notification;
        ad.notificationtext = notification?.Label;
        return ad;
    }

    /// <summary>Adds <see cref="interandbanner"/> to <paramref name="host"/>: the bottom banner and interstitials every <paramref name="interdelay"/> seconds.</summary>
    public static interandbanner AddInterstitialAndBanner(SceneObject host, float interdelay = interandbanner.DefaultInterdelay)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!(interdelay > 0) || !float.IsFinite(interdelay))
            throw new ArgumentOutOfRangeException(nameof(interdelay), interdelay, "The interstitial interval must be a positive number of seconds.");
        var ads = host.GetComponent<interandbanner>() ?? host.AddComponent<interandbanner>();
        ads.interdelay = interdelay;
        return ads;
    }

    /// <summary>Both advert components on <paramref name="host"/> (see <see cref="AddRewarded"/> and <see cref="AddInterstitialAndBanner"/>).</summary>
    public static (ADSCRIPT rewarded, interandbanner banner) AddTo(SceneObject host, Canvas? canvas = null,
        PulseNotice? notification = null, float interdelay = interandbanner.DefaultInterdelay) =>
        (AddRewarded(host, canvas, notification), AddInterstitialAndBanner(host, interdelay));

    /// <summary>
    /// The banner strip in a canvas's own units (origin lower-left, y up) for a canvas of
    /// <paramref name="canvasSize"/> reference pixels: 728 × 90, centred, flush with the bottom edge.
    /// </summary>
    public static UiRect BannerStrip(Vector2 canvasSize)
    {
        float w = MathF.Min(canvasSize.X, AdSize.Banner.Width), h = AdSize.Banner.Height;
        float x = (canvasSize.X - w) / 2f;
        return new UiRect(new Vector2(x, 0), new Vector2(x + w, h));
    }

    /// <summary>The banner strip on a screen of <paramref name="screenSize"/> pixels (origin top-left, y down).</summary>
    public static ScreenRect BannerStripOnScreen(Vector2 screenSize)
    {
        float s = AdSize.ScaleFor(screenSize.X, screenSize.Y);
        float w = MathF.Min(screenSize.X, AdSize.Banner.Width * s), h = AdSize.Banner.Height * s;
        return new ScreenRect((screenSize.X - w) / 2f, screenSize.Y - h, w, h);
    }

    /// <summary>
    /// The active, interactable controls (buttons, sliders, toggles, steering wheels, dropdowns, text
    /// fields) of <paramref name="scene"/> that the banner would cover on a screen of
    /// <paramref name="screenSize"/>, as of the scene's last interface layout.
    /// </summary>
    public static IReadOnlyList<RectTransform> ControlsUnderBanner(Scene scene, Vector2 screenSize)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var strip = BannerStripOnScreen(screenSize);
        var hit = new List<RectTransform>();
        foreach (var canvas in scene.FindObjectsOfType<Canvas>())
        {
            foreach (var element in canvas.Elements)
            {
                if (!IsControl(element.SceneObject) || !element.Interactable || !element.SceneObject.ActiveInHierarchy) continue;
                var overlap = element.ScreenBounds().Intersect(strip);
                if (overlap.Width > 0.5f && overlap.Height > 0.5f) hit.Add(element);
            }
        }
        return hit;
    }

    private static bool IsControl(SceneObject o) =>
        o.GetComponent<Button>() != null || o.GetComponent<Slider>() != null || o.GetComponent<Toggle>() != null
        || o.GetComponent<SteeringWheel>() != null || o.GetComponent<Dropdown>() != null || o.GetComponent<InputField>() != null;
}
