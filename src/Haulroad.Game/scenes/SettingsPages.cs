using System.Globalization;
using System.Numerics;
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
    private static readonly Color Idle = new(0.16f, 0.18f, 0.22f, 0.92f);

    public readonly List<Button> tabs = new();
    public readonly List<SceneObject> pages = new();
    public readonly Dictionary<WindowMode, Button> modeButtons = new();
    public readonly Dictionary<SpeedUnit, Button> unitButtons = new();
    public readonly Dictionary<TouchControlsMode, Button> touchButtons = new();
    public readonly Dictionary<AudioGroup, Slider> groupSliders = new();
    public readonly List<TextLabel> volumeCaptions = new();
    public Slider? masterSlider;
    public TextLabel? sizeCaption;
    public Toggle? focusToggle;
    public int page;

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
            page.SceneObject.SetActive(i == 0);
            pagesComp.pages.Add(page.SceneObject);
            int index = i;
            var tab = Button(panel.Transform, names[i], new Vector2(0, 1), new Vector2(330 + i * 262, -26), new Vector2(250, 66), () => pagesComp.ShowPage(index), 24);
            pagesComp.tabs.Add(tab);
        }
        pagesComp.BuildWindowAndSound(pagesComp.pages[1].Transform);
        pagesComp.BuildDriving(pagesComp.pages[2].Transform, controlsPage, bindingsPanel);
        return pagesComp.pages[0].Transform;
    }

    public void ShowPage(int index)
    {
        page = Math.Clamp(index, 0, pages.Count - 1);
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == page);
    }

    private void BuildWindowAndSound(Transform t)
    {
        Header(t, "WINDOW", new Vector2(40, -110));
        var modes = new[] { (WindowMode.Windowed, "WINDOWED"), (WindowMode.Borderless, "BORDERLESS"), (WindowMode.FullScreen, "FULL SCREEN") };
        for (int i = 0; i < modes.Length; i++)
        {
            var (mode, caption) = modes[i];
            modeButtons[mode] = Button(t, caption, new Vector2(0, 1), new Vector2(40 + i * 200, -160), new Vector2(190, 76),
                () => DesktopPreferences.SetWindowMode(Engine, Store, mode), 22);
        }
        Label(t, "Window size", new Vector2(40, -262), new Vector2(260, 48));
        Button(t, "<", new Vector2(0, 1), new Vector2(300, -256), new Vector2(70, 60), () => StepSize(-1), 30);
        sizeCaption = Label(t, "", new Vector2(380, -262), new Vector2(200, 48));
        sizeCaption.Alignment = TextAlignment.MiddleCenter;
        Button(t, ">", new Vector2(0, 1), new Vector2(580, -256), new Vector2(70, 60), () => StepSize(1), 30);

        focusToggle = Ui.CreateToggle(t, "pauseonfocus", "Pause when the window loses focus", true, 28);
        focusToggle.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -350), new Vector2(600, 56));
        focusToggle.OnValueChanged.AddListener(on => DesktopPreferences.SetPauseOnFocusLoss(Store, on));

        Header(t, "SOUND", new Vector2(680, -110));
        var volumes = new (AudioGroup? group, string name)[] { (null, "Master"), (AudioGroup.Engine, "Engine"), (AudioGroup.Effects, "Effects"), (AudioGroup.Adverts, "Adverts") };
        for (int i = 0; i < volumes.Length; i++)
        {
            var (group, name) = volumes[i];
            float y = -160 - i * 110;
            Label(t, name, new Vector2(680, y), new Vector2(300, 48));
            var caption = Label(t, "", new Vector2(1000, y), new Vector2(200, 48));
            caption.Alignment = TextAlignment.MiddleRight;
            volumeCaptions.Add(caption);
            var slider = Ui.CreateSlider(t, "volume " + name, 0, 1, 1);
            slider.RectTransform.Place(new Vector2(0, 1), new Vector2(680, y - 58), new Vector2(520, 28));
            slider.OnValueChanged.AddListener(v => DesktopPreferences.SetVolume(Engine, Store, group, v));
            if (group is { } g) groupSliders[g] = slider;
            else masterSlider = slider;
        }
    }

    private void BuildDriving(Transform t, TogglePanel controlsPage, TogglePanel? bindingsPanel)
    {
        Header(t, "SPEEDOMETER", new Vector2(40, -110));
        unitButtons[SpeedUnit.KilometresPerHour] = Button(t, "KM/H", new Vector2(0, 1), new Vector2(40, -160), new Vector2(240, 76),
            () => DesktopPreferences.SetSpeedUnit(Store, SpeedUnit.KilometresPerHour), 26);
        unitButtons[SpeedUnit.MilesPerHour] = Button(t, "MPH", new Vector2(0, 1), new Vector2(300, -160), new Vector2(240, 76),
            () => DesktopPreferences.SetSpeedUnit(Store, SpeedUnit.MilesPerHour), 26);

        Header(t, "ON-SCREEN CONTROLS", new Vector2(40, -290));
        var modes = new[] { (TouchControlsMode.Auto, "AUTO"), (TouchControlsMode.Always, "ALWAYS"), (TouchControlsMode.Never, "NEVER") };
        for (int i = 0; i < modes.Length; i++)
        {
            var (mode, caption) = modes[i];
            touchButtons[mode] = Button(t, caption, new Vector2(0, 1), new Vector2(40 + i * 200, -340), new Vector2(190, 76),
                () => DesktopPreferences.SetTouchControls(Store, mode), 24);
        }
        var note = Ui.CreateText(t, "touchnote", "Auto hides the pedals and the wheel while the keyboard or a pad drives, and shows them again on a touch or click.", 24, TextAlignment.UpperLeft);
        note.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -430), new Vector2(600, 110));
        note.Color = new Color(0.75f, 0.77f, 0.8f);

        Header(t, "SIMULATION", new Vector2(40, -560));
        simulationToggle = Ui.CreateToggle(t, "simulationmode", "Simulated engine, clutch and gearbox", false, 28);
        simulationToggle.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -610), new Vector2(600, 56));
        simulationToggle.OnValueChanged.AddListener(on => Haulroad.Game.Driving.SimulatedDrive.Choose(Store, on));

        Header(t, "HELP", new Vector2(680, -110));
        Button(t, "CONTROLS", new Vector2(0, 1), new Vector2(680, -160), new Vector2(250, 80), controlsPage.TurnOn, 30);
        if (bindingsPanel != null)
            Button(t, "KEYS & BUTTONS", new Vector2(0, 1), new Vector2(944, -160), new Vector2(256, 80), bindingsPanel.TurnOn, 24);

        Header(t, "LOOKING AROUND", new Vector2(680, -290));
        Label(t, "Sensitivity", new Vector2(680, -340), new Vector2(300, 48));
        lookCaption = Label(t, "", new Vector2(1000, -340), new Vector2(200, 48));
        lookCaption.Alignment = TextAlignment.MiddleRight;
        lookSlider = Ui.CreateSlider(t, "looksensitivity", 0.2f, 3f, 1f);
        lookSlider.RectTransform.Place(new Vector2(0, 1), new Vector2(680, -398), new Vector2(520, 28));
        lookSlider.OnValueChanged.AddListener(v => DesktopPreferences.SetLookSensitivity(Store, v));
        invertToggle = Ui.CreateToggle(t, "lookinvert", "Invert up / down", false, 28);
        invertToggle.RectTransform.Place(new Vector2(0, 1), new Vector2(680, -460), new Vector2(520, 56));
        invertToggle.OnValueChanged.AddListener(on => DesktopPreferences.SetLookInvert(Store, on));
    }

    public Slider? lookSlider;
    public TextLabel? lookCaption;
    public Toggle? invertToggle;
    public Toggle? simulationToggle;

    private void StepSize(int step)
    {
        var sizes = DesktopPreferences.SizesFor(Engine.Render.DisplaySize);
        var now = DesktopPreferences.LoadWindowSize(Store);
        int i = sizes.ToList().IndexOf(now);
        i = i < 0 ? 0 : Math.Clamp(i + step, 0, sizes.Count - 1);
        DesktopPreferences.SetWindowSize(Engine, Store, sizes[i].width, sizes[i].height);
    }

    public override void OnEnable()
    {
        if (Scene == null || Engine.GetService<SaveStore>() is not { } store) return;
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
        for (int i = 0; i < tabs.Count; i++) tabs[i].Color = i == page ? Ui.AccentColor.WithAlpha(0.35f) : Idle;
        var mode = Engine.Render.CurrentWindowMode;
        foreach (var (m, b) in modeButtons) b.Color = m == mode ? Ui.AccentColor.WithAlpha(0.35f) : Idle;
        var unit = DesktopPreferences.LoadSpeedUnit(store);
        foreach (var (u, b) in unitButtons) b.Color = u == unit ? Ui.AccentColor.WithAlpha(0.35f) : Idle;
        var touch = DesktopPreferences.LoadTouchControls(store);
        foreach (var (m, b) in touchButtons) b.Color = m == touch ? Ui.AccentColor.WithAlpha(0.35f) : Idle;
        if (sizeCaption != null)
        {
            var (w, h) = DesktopPreferences.LoadWindowSize(store);
            sizeCaption.Text = string.Create(CultureInfo.InvariantCulture, $"{w} × {h}");
        }
        if (lookCaption != null && lookSlider != null) lookCaption.Text = string.Create(CultureInfo.InvariantCulture, $"{lookSlider.Value:0.0}×");
        var sliders = new List<Slider?> { masterSlider };
        sliders.AddRange(new[] { AudioGroup.Engine, AudioGroup.Effects, AudioGroup.Adverts }.Select(g => groupSliders.GetValueOrDefault(g)));
        for (int i = 0; i < volumeCaptions.Count && i < sliders.Count; i++)
            volumeCaptions[i].Text = sliders[i] is { } s ? string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(s.Value * 100):0} %") : "";
    }

    private static void Header(Transform t, string text, Vector2 pos)
    {
        var l = Ui.CreateText(t, "header", text, 26, TextAlignment.MiddleLeft);
        l.Color = Ui.AccentColor;
        l.RectTransform.Place(new Vector2(0, 1), pos, new Vector2(560, 36));
    }

    private static TextLabel Label(Transform t, string text, Vector2 pos, Vector2 size)
    {
        var l = Ui.CreateText(t, "label", text, 30, TextAlignment.MiddleLeft);
        l.RectTransform.Place(new Vector2(0, 1), pos, size);
        return l;
    }

    private static Button Button(Transform parent, string caption, Vector2 anchor, Vector2 pos, Vector2 size, Action onClick, float fontSize)
    {
        var b = Ui.CreateButton(parent, caption, caption, fontSize);
        b.RectTransform.Place(anchor, pos, size);
        b.OnClick.AddListener(onClick);
        return b;
    }
}
