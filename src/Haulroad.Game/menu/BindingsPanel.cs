using System.Numerics;
using Haulroad.Game.Driving;
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Game.Menu;

/// <summary>
/// The KEYS &amp; BUTTONS window of the settings: one row per action with its keys and its pad button.
/// Choosing a cell waits for the next key (or pad button); Esc cancels the wait. A key or button that
/// already does something else is refused with a message naming what it does; RESET TO DEFAULTS puts
/// every key back. Saved at once; the driving level and the Controls page read the same table.
/// </summary>
public sealed class BindingsPanel : Component
{
    public const float RowHeight = 54;

    public readonly List<(ControlAction action, Button keys, Button pad)> rows = new();
    public TextLabel? status;

    /// <summary>The action waiting for a key, and whether it waits for a pad button instead.</summary>
    public string? waiting;
    public bool waitingPad;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>();

    private SaveStore? Store => Engine.GetService<SaveStore>();

    public static TogglePanel Create(Scene scene)
    {
        var actions = ControlBindings.Defaults.Where(BindingTable.Rebindable).ToList();
        var size = new Vector2(1500, 330 + actions.Count * RowHeight);
        var canvas = Ui.CreateCanvas(scene, "Bindings layer", sortOrder: 36);
        var panel = Ui.CreateTogglePanel(canvas.Transform, "bindingspanel", size);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        panel.GetComponent<Image>()!.Color = Ui.PanelColor.WithAlpha(1);
        var comp = panel.SceneObject.AddComponent<BindingsPanel>();
        var t = panel.Transform;
        var title = Ui.CreateText(t, "Title", "KEYS & BUTTONS", 46, TextAlignment.MiddleLeft, bold: true);
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -26), new Vector2(800, 66));
        float[] x = { 40, 640, 1060 };
        string[] head = { "ACTION", "KEYBOARD", "GAMEPAD" };
        for (int c = 0; c < 3; c++)
        {
            var h = Ui.CreateText(t, "Head", head[c], 26, TextAlignment.MiddleLeft, bold: true);
            h.Color = Ui.AccentColor;
            h.RectTransform.Place(new Vector2(0, 1), new Vector2(x[c], -110), new Vector2(400, 40));
        }
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            float y = -160 - i * RowHeight;
            var name = Ui.CreateText(t, "Action", a.Name, 28, TextAlignment.MiddleLeft);
            name.Wrap = false;
            name.RectTransform.Place(new Vector2(0, 1), new Vector2(x[0], y), new Vector2(580, RowHeight - 6));
            var keys = Ui.CreateButton(t, "keys " + a.Id, "-", 26);
            keys.RectTransform.Place(new Vector2(0, 1), new Vector2(x[1], y), new Vector2(400, RowHeight - 6));
            keys.OnClick.AddListener(() => comp.Wait(a.Id, pad: false));
            var pad = Ui.CreateButton(t, "pad " + a.Id, "-", 26);
            pad.RectTransform.Place(new Vector2(0, 1), new Vector2(x[2], y), new Vector2(400, RowHeight - 6));
            pad.OnClick.AddListener(() => comp.Wait(a.Id, pad: true));
            comp.rows.Add((a, keys, pad));
        }
        comp.status = Ui.CreateText(t, "status", "", 28, TextAlignment.MiddleLeft);
        comp.status.RectTransform.Place(new Vector2(0, 0), new Vector2(40, 130), new Vector2(1420, 50));
        var reset = Ui.CreateButton(t, "reset", "RESET TO DEFAULTS", 26);
        reset.RectTransform.Place(new Vector2(0, 0), new Vector2(40, 30), new Vector2(420, 80));
        reset.OnClick.AddListener(comp.ResetAll);
        var close = Ui.CreateButton(t, "close", "CLOSE", 28);
        close.RectTransform.Place(new Vector2(1, 0), new Vector2(-40, 30), new Vector2(260, 80));
        close.OnClick.AddListener(panel.TurnOff);
        // Esc first ends a wait for a key; only without one does it close the window.
        Dialogs.MakeModal(panel, () =>
        {
            if (comp.waiting != null) comp.Cancel();
            else panel.TurnOff();
        });
        return panel;
    }

    /// <summary>Waits for the next key (or pad button) for action <paramref name="id"/>.</summary>
    public void Wait(string id, bool pad)
    {
        waiting = id;
        waitingPad = pad;
        var name = ControlBindings.Get(id).Name;
        Say(pad ? $"Press a pad button for {name} (Esc cancels)." : $"Press a key for {name} (Esc cancels).");
    }

    public void Cancel()
    {
        waiting = null;
        Say("");
    }

    public void ResetAll()
    {
        if (Store is not { } store) return;
        waiting = null;
        BindingTable.Reset(store);
        Say("Every key and button is back to its default.");
        Refresh();
    }

    public override void OnEnable()
    {
        waiting = null;
        Say("");
        if (Scene != null) Refresh();
    }

    public override void Update()
    {
        if (waiting == null || Store is not { } store) return;
        var input = Engine.Input;
        // Components run before the menu's navigation, so the key taken here moves no focus and clicks nothing.
        if (input.GetKeyDown(Key.Escape))
        {
            input.Consume(Key.Escape);
            Cancel();
            return;
        }
        string? refused = null;
        bool answered = false;
        if (!waitingPad)
        {
            foreach (var k in AllKeys)
            {
                if (!input.GetKeyDown(k)) continue;
                input.Consume(k);
                refused = BindingTable.RebindKey(store, waiting, k);
                answered = true;
                break;
            }
        }
        else
        {
            foreach (var b in AllButtons)
            {
                if (!input.GetButtonDown(b)) continue;
                input.Consume(b);
                refused = BindingTable.RebindPad(store, waiting, b);
                answered = true;
                break;
            }
        }
        if (!answered) return;
        var name = ControlBindings.Get(waiting).Name;
        waiting = null;
        Say(refused != null ? "Refused: " + refused : $"{name}: saved.");
        if (status != null) status.Color = refused != null ? new Color(1f, 0.45f, 0.4f) : Color.White;
        Refresh();
    }

    private void Refresh()
    {
        var table = BindingTable.Load(Store);
        foreach (var (a, keys, pad) in rows)
        {
            var now = table.First(x => x.Id == a.Id);
            SetCaption(keys, now.Keys.Length == 0 ? "-" : ControlBindings.KeysText(now));
            SetCaption(pad, now.Pad.Length == 0 ? "-" : string.Join(", ", now.Pad.Select(ControlBindings.PadName)));
        }
    }

    private void Say(string text)
    {
        if (status == null) return;
        status.Text = text;
        status.Color = Color.White;
    }

    private static void SetCaption(Button b, string text)
    {
        if (Ui.ButtonCaption(b) is { } label) label.Text = text;
    }
}
