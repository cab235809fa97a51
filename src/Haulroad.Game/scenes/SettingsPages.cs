/*
 * Builds three settings pages in one panel and keeps their controls in step with the saved
 * preferences. The static Build makes the component, its tabs and pages, and fills the second and
 * third page; the first goes back to the caller. Callbacks of the setting controls hand the new
 * value to DesktopPreferences or SimulatedDrive together with the SaveStore. The way back is
 * split: OnEnable loads sliders and toggles from the store, while Update repaints button colours
 * and captions every frame.
 */
using System.Globalization;
using Haulroad.Game.Menu;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>
/// The settings window's tabs: GRAPHICS (quality, resolution, fog, steering, cloud save), WINDOW &amp; SOUND
/// (window mode and size, pause on focus loss, the four volumes) and DRIVING (speed unit, touch
/// controls, the Controls page, rebinding the keys). Every change is saved at once and heard or seen at once.
/// </summary>
public sealed class SettingsPages : Component
{
    public readonly List<Button> tabs = new();
    public readonly List<SceneObject> pages = new();
    /// <summary>
    /// Choice buttons are keyed by the value they set, so Update can colour the one that matches
    /// the current value.
    /// </summary>
    public readonly Dictionary<WindowMode, Button> modeButtons = new();
    public readonly Dictionary<SpeedUnit, Button> unitButtons = new();
    public readonly Dictionary<TouchControlsMode, Button> touchButtons = new();
    public readonly Dictionary<AudioGroup, Slider> groupSliders = new();
    /// <summary>
    /// Captions run in the order master, engine, effects, adverts. Update pairs them with sliders
    /// by position, so both orders must change together.
    /// </summary>
    public readonly List<TextLabel> volumeCaptions = new();
    /// <summary>
    /// Widget fields stay null until Build has made the widgets, and the component is added before
    /// that, so readers check for null.
    /// </summary>
    public Slider? masterSlider;
    public TextLabel? sizeCaption;
    public Toggle? focusToggle;
    public int page;

    /// <summary>
    /// Looked up when a callback runs, not when the page is built. OnEnable and Update use
    /// GetService instead and simply return when there is no store.
    /// </summary>
    private SaveStore Store => Engine.RequireService<SaveStore>();

    /// <summary>Builds the tab row and the pages under <paramref name="panel"/>; returns the GRAPHICS page for its own content.</summary>
    public static Transform Build(TogglePanel panel, TogglePanel controlsPage, TogglePanel? bindingsPanel = null)
    {
        var pagesComp = panel.SceneObject.AddComponent<SettingsPages>();
        string[] names = { "GRAPHICS", "WINDOW & SOUND", "DRIVING" };
        for (int i = 0; i < names.Length; i++)
        {
            var page = Ui.CreateElement(panel.Transform, names[i] + " page");
            page.Stretch();
            // Only the first page starts active, which matches the initial value 0 of the page
            // field.
            page.SceneObject.SetActive(i == 0);
            pagesComp.pages.Add(page.SceneObject);
            // A copy per pass for the lambda: the loop variable is shared, so every tab would
            // otherwise call ShowPage(3), which clamps to the last page.
            int index = i;
            var tab = Ui.Button(panel.Transform, new(UiAnchor.TopLeft, 330 + i * 262, -26, 250, 66), names[i], () => pagesComp.ShowPage(index), 24);
            pagesComp.tabs.Add(tab);
        }
        // Positions 1 and 2 follow the order of the names array, so moving a name there means
        // changing these indices and the returned page too.
        pagesComp.BuildWindowAndSound(pagesComp.pages[1].Transform);
        pagesComp.BuildDriving(pagesComp.pages[2].Transform, controlsPage, bindingsPanel);
        return pagesComp.pages[0].Transform;
    }

    /// <summary>
    /// Clamps first, so an index of 5 with three pages shows the last one; then exactly one page is
    /// active. Needs at least one page, as Clamp throws on an upper limit of -1.
    /// </summary>
    public void ShowPage(int index)
    {
        page = Math.Clamp(index, 0, pages.Count - 1);
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == page);
    }

    private void BuildWindowAndSound(Transform t)
    {
        Header(t, "WINDOW", 40, -110);
        var modes = new[] { (WindowMode.Windowed, "WINDOWED"), (WindowMode.Borderless, "BORDERLESS"), (WindowMode.FullScreen, "FULL SCREEN") };
        for (int i = 0; i < modes.Length; i++)
        {
            // Declared inside the loop, so each button's callback keeps its own mode.
            var (mode, caption) = modes[i];
            modeButtons[mode] = Ui.Button(t, new(UiAnchor.TopLeft, 40 + i * 200, -160, 190, 76), caption, () => DesktopPreferences.SetWindowMode(Engine, Store, mode), 22);
        }
        Label(t, new(UiAnchor.TopLeft, 40, -262, 260, 48), "Window size");
        Ui.Button(t, new(UiAnchor.TopLeft, 300, -256, 70, 60), "<", () => StepSize(-1), 30);
        sizeCaption = Label(t, new(UiAnchor.TopLeft, 380, -262, 200, 48), "", UiTheme.Chosen);
        Ui.Button(t, new(UiAnchor.TopLeft, 580, -256, 70, 60), ">", () => StepSize(1), 30);

        focusToggle = Ui.Toggle(t, new(UiAnchor.TopLeft, 40, -350, 600, 56), "pauseonfocus", "Pause when the window loses focus", true, 28,
            on => DesktopPreferences.SetPauseOnFocusLoss(Store, on));

        Header(t, "SOUND", 680, -110);
        // A null group stands for the master volume, here and in the SetVolume and LoadVolume
        // calls.
        var volumes = new (AudioGroup? group, string name)[] { (null, "Master"), (AudioGroup.Engine, "Engine"), (AudioGroup.Effects, "Effects"), (AudioGroup.Adverts, "Adverts") };
        for (int i = 0; i < volumes.Length; i++)
        {
            var (group, name) = volumes[i];
            // Rows are 110 apart, from -160 down to -490, with each slider 58 below its label.
            float y = -160 - i * 110;
            Label(t, new(UiAnchor.TopLeft, 680, y, 300, 48), name);
            volumeCaptions.Add(Label(t, new(UiAnchor.TopLeft, 1000, y, 200, 48), "", UiTheme.Figure));
            var slider = Ui.Slider(t, new(UiAnchor.TopLeft, 680, y - 58, 520, 28), "volume " + name, 0, 1, 1, v => DesktopPreferences.SetVolume(Engine, Store, group, v));
            if (group is { } g) groupSliders[g] = slider;
            else masterSlider = slider;
        }
    }

    private void BuildDriving(Transform t, TogglePanel controlsPage, TogglePanel? bindingsPanel)
    {
        Header(t, "SPEEDOMETER", 40, -110);
        unitButtons[SpeedUnit.KilometresPerHour] = Ui.Button(t, new(UiAnchor.TopLeft, 40, -160, 240, 76), "KM/H", () => DesktopPreferences.SetSpeedUnit(Store, SpeedUnit.KilometresPerHour), 26);
        unitButtons[SpeedUnit.MilesPerHour] = Ui.Button(t, new(UiAnchor.TopLeft, 300, -160, 240, 76), "MPH", () => DesktopPreferences.SetSpeedUnit(Store, SpeedUnit.MilesPerHour), 26);

        Header(t, "ON-SCREEN CONTROLS", 40, -290);
        var modes = new[] { (TouchControlsMode.Auto, "AUTO"), (TouchControlsMode.Always, "ALWAYS"), (TouchControlsMode.Never, "NEVER") };
        for (int i = 0; i < modes.Length; i++)
        {
            var (mode, caption) = modes[i];
            touchButtons[mode] = Ui.Button(t, new(UiAnchor.TopLeft, 40 + i * 200, -340, 190, 76), caption, () => DesktopPreferences.SetTouchControls(Store, mode), 24);
        }
        Ui.Text(t, new(UiAnchor.TopLeft, 40, -430, 600, 110), "Auto hides the pedals and the wheel while the keyboard or a pad drives, and shows them again on a touch or click.", UiTheme.SmallHint, "touchnote");

        Header(t, "SIMULATION", 40, -560);
        simulationToggle = Ui.Toggle(t, new(UiAnchor.TopLeft, 40, -610, 600, 56), "simulationmode", "Simulated engine, clutch and gearbox", false, 28,
            on => Haulroad.Game.Driving.SimulatedDrive.Choose(Store, on));

        Header(t, "HELP", 680, -110);
        Ui.Button(t, new(UiAnchor.TopLeft, 680, -160, 250, 80), "CONTROLS", controlsPage.TurnOn, 30);
        // Callers that pass no bindings panel get no button for it.
        if (bindingsPanel != null)
            Ui.Button(t, new(UiAnchor.TopLeft, 944, -160, 256, 80), "KEYS & BUTTONS", bindingsPanel.TurnOn, 24);

        Header(t, "LOOKING AROUND", 680, -290);
        Label(t, new(UiAnchor.TopLeft, 680, -340, 300, 48), "Sensitivity");
        lookCaption = Label(t, new(UiAnchor.TopLeft, 1000, -340, 200, 48), "", UiTheme.Figure);
        lookSlider = Ui.Slider(t, new(UiAnchor.TopLeft, 680, -398, 520, 28), "looksensitivity", 0.2f, 3f, 1f, v => DesktopPreferences.SetLookSensitivity(Store, v));
        invertToggle = Ui.Toggle(t, new(UiAnchor.TopLeft, 680, -460, 520, 56), "lookinvert", "Invert up / down", false, 28,
            on => DesktopPreferences.SetLookInvert(Store, on));
    }

    public Slider? lookSlider;
    public TextLabel? lookCaption;
    public Toggle? invertToggle;
    public Toggle? simulationToggle;

    /// <summary>
    /// Moves one entry along the size list, then applies it. A listed size stops at the ends. An
    /// unlisted one jumps to the nearest listed area in the asked direction: from 1500 x 850, with
    /// 1280 x 720 and 1600 x 900 listed, a step up gives 1600 x 900 and a step down 1280 x 720. The
    /// searches count on the list running from small to large and on it not being empty.
    /// </summary>
    private void StepSize(int step)
    {
        // From the window open now, which the command line may have sized otherwise than the saved choice.
        var sizes = DesktopPreferences.SizesFor(Engine.Render.DisplaySize).ToList();
        var now = OpenWindowSize();
        int i = sizes.IndexOf(now);
        // Areas are compared as long, so that the product of two large int sides cannot overflow.
        long area = (long)now.width * now.height;
        if (i >= 0) i = Math.Clamp(i + step, 0, sizes.Count - 1);
        else if (step > 0)
        {
            // A size off the list: the next listed one larger, or smaller.
            int up = sizes.FindIndex(s => (long)s.width * s.height > area);
            i = up >= 0 ? up : sizes.Count - 1;
        }
        else i = Math.Max(0, sizes.FindLastIndex(s => (long)s.width * s.height < area));
        DesktopPreferences.SetWindowSize(Engine, Store, sizes[i].width, sizes[i].height);
    }

    public override void OnEnable()
    {
        // Without a scene or a store the controls keep the values they have.
        if (Scene == null || Engine.GetService<SaveStore>() is not { } store) return;
        // Set without notifying, or each load would run the control's callback and write the same
        // value back to the store.
        masterSlider?.SetValueWithoutNotify(DesktopPreferences.LoadVolume(store, null));
        foreach (var (g, s) in groupSliders) s.SetValueWithoutNotify(DesktopPreferences.LoadVolume(store, g));
        focusToggle?.SetIsOnWithoutNotify(DesktopPreferences.LoadPauseOnFocusLoss(store));
        lookSlider?.SetValueWithoutNotify(DesktopPreferences.LoadLookSensitivity(store));
        invertToggle?.SetIsOnWithoutNotify(DesktopPreferences.LoadLookInvert(store));
        simulationToggle?.SetIsOnWithoutNotify(Haulroad.Game.Driving.SimulatedDrive.IsChosen(store));
    }

    public override void Update()
    {
        var store = Engine.GetService<SaveStore>();
        if (store == null) return;
        // Colours follow the current state, not the last click, so a change made elsewhere shows
        // here too.
        for (int i = 0; i < tabs.Count; i++) tabs[i].Color = Face(i == page);
        var mode = Engine.Render.CurrentWindowMode;
        foreach (var (m, b) in modeButtons) b.Color = Face(m == mode);
        var unit = DesktopPreferences.LoadSpeedUnit(store);
        foreach (var (u, b) in unitButtons) b.Color = Face(u == unit);
        var touch = DesktopPreferences.LoadTouchControls(store);
        foreach (var (m, b) in touchButtons) b.Color = Face(m == touch);
        if (sizeCaption != null)
        {
            var (w, h) = OpenWindowSize();
            sizeCaption.Text = string.Create(CultureInfo.InvariantCulture, $"{w} × {h}");
        }
        if (lookCaption != null && lookSlider != null) lookCaption.Text = string.Create(CultureInfo.InvariantCulture, $"{lookSlider.Value:0.0}×");
        // Must match the caption order. A missing slider gives a null entry and a blank caption; a
        // value of 0.734 shows as 73 %.
        var sliders = new List<Slider?> { masterSlider };
        sliders.AddRange(new[] { AudioGroup.Engine, AudioGroup.Effects, AudioGroup.Adverts }.Select(g => groupSliders.GetValueOrDefault(g)));
        for (int i = 0; i < volumeCaptions.Count && i < sliders.Count; i++)
            volumeCaptions[i].Text = sliders[i] is { } s ? string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(s.Value * 100):0} %") : "";
    }

    /// <summary>The size of the window open now, pixels (the saved choice is only what the next start asks for).</summary>
    private (int width, int height) OpenWindowSize()
    {
        // Rounded to whole pixels, because StepSize looks for an exact match in the list.
        var size = Engine.Render.ScreenSize;
        return ((int)MathF.Round(size.X), (int)MathF.Round(size.Y));
    }

    /// <summary>A tab or a choice button: in the accent when chosen.</summary>
    private static Color Face(bool chosen) => chosen ? UiTheme.TabChosen : UiTheme.TabIdle;

    private static void Header(Transform t, string text, float x, float y) =>
        Ui.Text(t, new(UiAnchor.TopLeft, x, y, 560, 36), text, UiTheme.Section, "header");

    private static TextLabel Label(Transform t, UiBox box, string text, UiTextStyle? style = null) =>
        Ui.Text(t, box, text, style ?? UiTheme.Label, "label");
}
