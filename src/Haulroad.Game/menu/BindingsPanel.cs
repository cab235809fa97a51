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
        var canvas = Ui.CreateCanvas(scene, "Bindings layer", sortOrder: 36);
        var panel = Ui.Window(canvas.Transform, new(UiAnchor.Center, 0, 0, 1500, 330 + actions.Count * RowHeight), "bindingspanel");
        var comp = panel.SceneObject.AddComponent<BindingsPanel>();
        var t = panel.Transform;
        Ui.Text(t, new(UiAnchor.TopLeft, 40, -26, 800, 66), "KEYS & BUTTONS", UiTheme.WindowTitle, "Title");
        float[] x = { 40, 640, 1060 };
        string[] head = { "ACTION", "KEYBOARD", "GAMEPAD" };
        for (int c = 0; c < 3; c++)
            Ui.Text(t, new(UiAnchor.TopLeft, x[c], -110, 400, 40), head[c], UiTheme.ColumnHead, "Head");
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            float y = -160 - i * RowHeight;
            Ui.Text(t, new(UiAnchor.TopLeft, x[0], y, 580, RowHeight - 6), a.Name, UiTheme.Cell, "Action").Wrap = false;
            var keys = Ui.Button(t, new(UiAnchor.TopLeft, x[1], y, 400, RowHeight - 6), "-", () => comp.Wait(a.Id, pad: false), 26, name: "keys " + a.Id);
            var pad = Ui.Button(t, new(UiAnchor.TopLeft, x[2], y, 400, RowHeight - 6), "-", () => comp.Wait(a.Id, pad: true), 26, name: "pad " + a.Id);
            comp.rows.Add((a, keys, pad));
        }
        comp.status = Ui.Text(t, new(UiAnchor.BottomLeft, 40, 130, 1420, 50), "", UiTheme.Cell, "status");
        Ui.Button(t, new(UiAnchor.BottomLeft, 40, 30, 420, 80), "RESET TO DEFAULTS", comp.ResetAll, 26, name: "reset");
        Ui.Button(t, new(UiAnchor.BottomRight, -40, 30, 260, 80), "CLOSE", panel.TurnOff, 28, name: "close");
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
        if (status != null) status.Color = refused != null ? UiTheme.Error : Color.White;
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
