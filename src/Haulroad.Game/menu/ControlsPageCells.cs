using Haulroad.Game.Driving;
using Haulroad.Platform;

namespace Haulroad.Game.Menu;

/// <summary>Rewrites the Controls page's keyboard and gamepad cells from the player's bindings each time it opens.</summary>
public sealed class ControlsPageCells : Component
{
    public readonly Dictionary<string, TextLabel> keys = new(), pad = new();

    public override void OnEnable()
    {
        if (Scene == null) return;
        foreach (var a in BindingTable.Load(Engine.GetService<SaveStore>()))
        {
            if (keys.TryGetValue(a.Id, out var k)) k.Text = Cell(ControlBindings.KeysText(a));
            if (pad.TryGetValue(a.Id, out var p)) p.Text = Cell(ControlBindings.PadText(a));
        }
    }

    private static string Cell(string text) => text.Length == 0 ? BindingsPanel.Unbound : text;
}
