using Haulroad.Game.Driving;
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Game.Menu;

/// <summary>
/// The KEYS &amp; BUTTONS window of the settings: one row per action with its keys and its pad button.
/// Choosing a cell waits for the next key (or pad button); Esc cancels the wait, Delete or Backspace (or
/// CLEAR) leaves the action without keys there, shown as "—". A key or button that already does something
/// else is offered as a swap (SWAP or Enter / pad A: the other action takes the cell's old one; Esc / pad B
/// cancels); the window's own keys (F11, F3, F12) are refused. RESET TO DEFAULTS puts every key back.
/// Saved at once; the driving level and the Controls page read the same table.
/// </summary>
public sealed class BindingsPanel : Component
{
    public const float RowHeight = 42;

    /// <summary>What a cell without keys or buttons shows.</summary>
    public const string Unbound = "—";

    public readonly List<(ControlAction action, Button keys, Button pad)> rows = new();
    public TextLabel? status;
    public Button? swapButton, clearButton, cancelButton;

    /// <summary>The action waiting for a key, and whether it waits for a pad button instead.</summary>
    public string? waiting;
    public bool waitingPad;

    /// <summary>The swap offered: the action, the key or pad button it asked for (the other is null).</summary>
    public (string id, Key? key, GamepadButton? button)? offer;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>();

    private Selectable? _focusBeforeOffer;

    private SaveStore? Store => Engine.GetService<SaveStore>();

    public static TogglePanel Create(Scene scene)
    {
        var actions = ControlBindings.Defaults.Where(BindingTable.Rebindable).ToList();
        var canvas = Ui.CreateCanvas(scene, "Bindings layer", sortOrder: 36);
        // Every row on one page that fits a 1080-high screen above the advert banner: the status line sits
        // beside the title, the buttons under the rows.
        const float top = 134, foot = 116;
        var panel = Ui.Window(canvas.Transform, new(UiAnchor.Top, 0, -16, 1500, top + actions.Count * RowHeight + foot), "bindingspanel");
        var comp = panel.SceneObject.AddComponent<BindingsPanel>();
        var t = panel.Transform;
        Ui.Text(t, new(UiAnchor.TopLeft, 40, -20, 480, 60), "KEYS & BUTTONS", UiTheme.WindowTitle, "Title");
        comp.status = Ui.Text(t, new(UiAnchor.TopLeft, 540, -20, 920, 60), "", UiTheme.Cell, "status");
        float[] x = { 40, 640, 1060 };
        string[] head = { "ACTION", "KEYBOARD", "GAMEPAD" };
        for (int c = 0; c < 3; c++)
            Ui.Text(t, new(UiAnchor.TopLeft, x[c], -90, 400, 36), head[c], UiTheme.ColumnHead, "Head");
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            float y = -top - i * RowHeight;
            Ui.Text(t, new(UiAnchor.TopLeft, x[0], y, 580, RowHeight - 6), a.Name, UiTheme.Cell, "Action").Wrap = false;
            var keys = Ui.Button(t, new(UiAnchor.TopLeft, x[1], y, 400, RowHeight - 6), Unbound, () => comp.Wait(a.Id, pad: false), 24, name: "keys " + a.Id);
            var pad = Ui.Button(t, new(UiAnchor.TopLeft, x[2], y, 400, RowHeight - 6), Unbound, () => comp.Wait(a.Id, pad: true), 24, name: "pad " + a.Id);
            comp.rows.Add((a, keys, pad));
        }
        Ui.Button(t, new(UiAnchor.BottomLeft, 40, 24, 420, 68), "RESET TO DEFAULTS", comp.ResetAll, 26, name: "reset");
        // Between RESET and CLOSE, only while a cell waits (CLEAR) or a swap is offered (SWAP).
        comp.swapButton = Ui.Button(t, new(UiAnchor.BottomLeft, 500, 24, 240, 68), "SWAP", comp.Swap, 26, name: "swap");
        comp.clearButton = Ui.Button(t, new(UiAnchor.BottomLeft, 500, 24, 240, 68), "CLEAR", comp.Clear, 26, name: "clear");
        comp.cancelButton = Ui.Button(t, new(UiAnchor.BottomLeft, 760, 24, 240, 68), "CANCEL", comp.Cancel, 26, name: "cancel");
        Ui.Button(t, new(UiAnchor.BottomRight, -40, 24, 260, 68), "CLOSE", panel.TurnOff, 28, name: "close");
        comp.ShowChoices();
        // Esc (pad B) first ends a wait for a key or a swap offered; only without one does it close the window.
        Dialogs.MakeModal(panel, () =>
        {
            if (comp.waiting != null || comp.offer != null) comp.Cancel();
            else panel.TurnOff();
        });
        return panel;
    }

    /// <summary>Waits for the next key (or pad button) for action <paramref name="id"/>.</summary>
    public void Wait(string id, bool pad)
    {
        EndOffer();
        waiting = id;
        waitingPad = pad;
        var name = ControlBindings.Get(id).Name;
        Say(pad ? $"Press a pad button for {name} (Del clears, Esc cancels)." : $"Press a key for {name} (Del clears, Esc cancels).");
        ShowChoices();
    }

    public void Cancel()
    {
        waiting = null;
        EndOffer();
        Say("");
        ShowChoices();
    }

    /// <summary>Leaves the waiting cell's action without keys (or without a pad button).</summary>
    public void Clear()
    {
        if (waiting == null || Store is not { } store) return;
        string id = waiting;
        bool pad = waitingPad;
        waiting = null;
        var refused = BindingTable.Clear(store, id, pad);
        var name = ControlBindings.Get(id).Name;
        Answer(refused, pad ? $"{name}: no pad button." : $"{name}: no key.");
    }

    /// <summary>Takes the swap offered: this action gets the key or button, the other one this action's old one.</summary>
    public void Swap()
    {
        if (offer is not { } o || Store is not { } store) return;
        EndOffer();
        var before = BindingTable.Load(store);
        var refused = o.key is { } k ? BindingTable.SwapKey(store, o.id, k) : BindingTable.SwapPad(store, o.id, o.button!.Value);
        string done = "";
        if (refused == null)
        {
            var after = BindingTable.Load(store);
            var other = before.First(a => a.Id != o.id && (o.key is { } key ? a.Keys.Contains(key) : a.Pad.Contains(o.button!.Value)));
            done = $"{ControlBindings.Get(o.id).Name}: {Cell(after, o.id, o.key == null)}; {other.Name}: {Cell(after, other.Id, o.key == null)}.";
        }
        Answer(refused, done);
    }

    public void ResetAll()
    {
        if (Store is not { } store) return;
        waiting = null;
        EndOffer();
        BindingTable.Reset(store);
        Say("Every key and button is back to its default.");
        ShowChoices();
        Refresh();
    }

    public override void OnEnable()
    {
        waiting = null;
        offer = null;
        _focusBeforeOffer = null;
        Say("");
        ShowChoices();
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
        foreach (var del in new[] { Key.Delete, Key.Backspace })
        {
            if (!input.GetKeyDown(del)) continue;
            input.Consume(del);
            Clear();
            return;
        }
        string id = waiting;
        if (!waitingPad)
        {
            foreach (var k in AllKeys)
            {
                if (!input.GetKeyDown(k)) continue;
                input.Consume(k);
                waiting = null;
                var refused = BindingTable.RebindKey(store, id, k);
                if (refused != null && BindingTable.KeySwapPartner(store, id, k) is { } other)
                    Offer(id, k, null, $"{ControlBindings.KeyName(k)} is already {other.Name}.", other, ControlBindings.KeysText(BindingTable.Get(store, id)));
                else Answer(refused, $"{ControlBindings.Get(id).Name}: saved.");
                return;
            }
        }
        else
        {
            foreach (var b in AllButtons)
            {
                if (!input.GetButtonDown(b)) continue;
                input.Consume(b);
                waiting = null;
                var refused = BindingTable.RebindPad(store, id, b);
                if (refused != null && BindingTable.PadSwapPartner(store, id, b) is { } other)
                    Offer(id, null, b, $"{ControlBindings.PadName(b)} is already {other.Name}.", other, string.Join(", ", BindingTable.Get(store, id).Pad.Select(ControlBindings.PadName)));
                else Answer(refused, $"{ControlBindings.Get(id).Name}: saved.");
                return;
            }
        }
    }

    /// <summary>Asks whether to swap: SWAP has the focus, so Enter (pad A) takes it and Esc (pad B) cancels.</summary>
    private void Offer(string id, Key? key, GamepadButton? button, string taken, ControlAction other, string old)
    {
        offer = (id, key, button);
        Say(old.Length == 0 ? $"{taken} SWAP leaves it unbound (Enter), Esc cancels." : $"{taken} SWAP gives it {old} (Enter), Esc cancels.");
        ShowChoices();
        var nav = MenuNavigation.For(Scene!);
        _focusBeforeOffer = nav.Focus;
        if (swapButton != null) nav.SetFocus(swapButton);
    }

    private void EndOffer()
    {
        if (offer == null) return;
        offer = null;
        if (Scene != null && Scene.GetSystem<MenuNavigation>() is { } nav && (nav.Focus == swapButton || nav.Focus == cancelButton))
            nav.SetFocus(_focusBeforeOffer);
        _focusBeforeOffer = null;
    }

    private void Answer(string? refused, string done)
    {
        Say(refused != null ? "Refused: " + refused : done);
        if (status != null) status.Color = refused != null ? UiTheme.Error : Color.White;
        ShowChoices();
        Refresh();
    }

    /// <summary>CLEAR and CANCEL while a cell waits; SWAP and CANCEL while a swap is offered.</summary>
    private void ShowChoices()
    {
        swapButton?.SceneObject.SetActive(offer != null);
        clearButton?.SceneObject.SetActive(waiting != null && offer == null);
        cancelButton?.SceneObject.SetActive(waiting != null || offer != null);
    }

    private void Refresh()
    {
        var table = BindingTable.Load(Store);
        foreach (var (a, keys, pad) in rows)
        {
            SetCaption(keys, Cell(table, a.Id, pad: false));
            SetCaption(pad, Cell(table, a.Id, pad: true));
        }
    }

    /// <summary>A cell's caption: the action's keys (or pad buttons), or <see cref="Unbound"/>.</summary>
    private static string Cell(IReadOnlyList<ControlAction> table, string id, bool pad)
    {
        var now = table.First(x => x.Id == id);
        string text = pad ? string.Join(", ", now.Pad.Select(ControlBindings.PadName)) : ControlBindings.KeysText(now);
        return text.Length == 0 ? Unbound : text;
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
