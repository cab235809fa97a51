using Haulroad.Game.Persistence;
using Haulroad.Platform;

namespace Haulroad.Game.Menu;

/// <summary>Quality level, resolution scale, fog and the steering-control choice, each saved when chosen.</summary>
public sealed class graphics : Component
{
    /// <summary>Slider positions above this mean the full (native) resolution.</summary>
    public const float FullResolutionAbove = 0.65f;

    /// <summary>Resolution scale waiting for <see cref="applysettings"/>; 0 = full resolution.</summary>
    public float factor;
    public SceneObject? steeringicon;
    public SceneObject? butticon;
    public Slider? textures;
    public Slider? resolution;
    public Toggle? fogbutt;

    private SaveStore Store => Engine.RequireService<SaveStore>();

    public override void Start()
    {
        var store = Store;
        // "fog" marks the first run is done, so the first run's settings are written together with it.
        if (!store.Exists(SaveKeys.Fog))
        {
            store.Together(() =>
            {
                store.Save(SaveKeys.SteeringButtons, false);
                store.Save(SaveKeys.Fog, true);
                var display = Engine.Render.DisplaySize;
                store.Save(SaveKeys.ScreenWidth, (int)display.X);
                store.Save(SaveKeys.ScreenHeight, (int)display.Y);
                store.Save(SaveKeys.QualityLevel, 1);
            });
        }
        ShowSteering(store.LoadBool(SaveKeys.SteeringButtons));
        Engine.Render.SetQualityLevel(store.LoadInt(SaveKeys.QualityLevel));
        ApplyResolution(SavedFactor(store));
        Engine.Render.Fog = store.LoadBool(SaveKeys.Fog);
        setbutts();
        // Apply without touching the slider keeps the scale in effect.
        factor = SavedFactor(store);
    }

    /// <summary>
    /// The saved scale; an absent one (the first run, before the profile writes it) is full resolution,
    /// read without a warning per look.
    /// </summary>
    private static float SavedFactor(SaveStore store) => store.Exists(SaveKeys.ResolutionFactor) ? store.LoadFloat(SaveKeys.ResolutionFactor) : 0;

    /// <summary>Quality level := the smallest whole number at or above <paramref name="val"/>, saved at once.</summary>
    public void setqualitylevels(float val)
    {
        int n = (int)MathF.Ceiling(val);
        Engine.Render.SetQualityLevel(n);
        Store.Save(SaveKeys.QualityLevel, n);
    }

    /// <summary>Chooses the pending resolution scale; above 0.65 stands for full resolution.</summary>
    public void setresolution(float val) => factor = val > FullResolutionAbove ? 0 : val;

    /// <summary>Applies the pending scale against the size captured on the first run, then saves it.</summary>
    public void applysettings()
    {
        ApplyResolution(factor);
        Store.Save(SaveKeys.ResolutionFactor, factor);
    }

    public void fog(bool val)
    {
        Engine.Render.Fog = val;
        Store.Save(SaveKeys.Fog, val);
    }

    /// <summary>Chooses the on-screen steering wheel.</summary>
    public void steering()
    {
        Store.Save(SaveKeys.SteeringButtons, false);
        ShowSteering(false);
    }

    /// <summary>Chooses the left/right steering buttons.</summary>
    public void button()
    {
        Store.Save(SaveKeys.SteeringButtons, true);
        ShowSteering(true);
    }

    /// <summary>
    /// Puts the saved values on the widgets without running their bindings. A scale of 0 (full
    /// resolution) puts the resolution slider at its top end, which also means full resolution.
    /// </summary>
    public void setbutts()
    {
        var store = Store;
        textures?.SetValueWithoutNotify(store.LoadInt(SaveKeys.QualityLevel));
        float s = SavedFactor(store);
        resolution?.SetValueWithoutNotify(s == 0 ? resolution.MaxValue : s);
        fogbutt?.SetIsOnWithoutNotify(store.LoadBool(SaveKeys.Fog));
    }

    /// <summary>
    /// The drawing size for scale <paramref name="s"/> of the captured size: each side rounded to the
    /// nearest pixel, halves to the even neighbour; scale 0 gives 0 × 0, the display's full resolution.
    /// </summary>
    public static (int width, int height) ScaledSize(float s, int screenw, int screenh) =>
        ((int)Math.Round((double)s * screenw, MidpointRounding.ToEven), (int)Math.Round((double)s * screenh, MidpointRounding.ToEven));

    private void ApplyResolution(float s)
    {
        var store = Store;
        var (w, h) = ScaledSize(s, store.LoadInt(SaveKeys.ScreenWidth), store.LoadInt(SaveKeys.ScreenHeight));
        // In a window the scale applies to the window's own size; the window mode is the player's own choice.
        Engine.Render.ResolutionScale = s;
        Engine.Render.SetResolution(w, h, true);
    }

    private void ShowSteering(bool buttons)
    {
        steeringicon?.SetActive(!buttons);
        butticon?.SetActive(buttons);
    }
}
