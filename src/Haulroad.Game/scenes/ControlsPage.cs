using Haulroad.Game.Driving;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>
/// The Controls page: every action of <see cref="ControlBindings"/> with its keys, pad controls and
/// touch control, one row each, on a modal layer of its own (reachable from the main menu's settings and
/// the pause window).
/// </summary>
public static class ControlsPage
{
    public const float RowHeight = 50;

    /// <summary>Pixels from the screen's top to the page, from the page's top to its first row, and below its last row.</summary>
    private const float Top = 16, FirstRow = 160, Foot = 24;

    public static TogglePanel Create(Scene scene)
    {
        var actions = ControlBindings.Defaults;
        // Hung from the top edge; rows close up when the table grows, so the page ends above the advert
        // banner's strip (and its margin) at the bottom of a 1080-high screen.
        float room = Ui.ReferenceSize.Y - Top - Ads.AdSetup.BannerStrip(Ui.ReferenceSize).Height - Ads.AdSetup.BannerMargin;
        float row = MathF.Min(RowHeight, (room - FirstRow - Foot) / actions.Count);
        float width = 1560, height = FirstRow + actions.Count * row + Foot;
        var canvas = Ui.CreateCanvas(scene, "Controls layer", sortOrder: 35);
        // Opaque, as every window: a table over another window's text would not read.
        var panel = Ui.Window(canvas.Transform, new(UiAnchor.Top, 0, -Top, width, height), "controlspage");
        var t = panel.Transform;
        var cellsComp = panel.SceneObject.AddComponent<Menu.ControlsPageCells>();
        Ui.Text(t, new(UiAnchor.TopLeft, 40, -26, 800, 66), "CONTROLS", UiTheme.WindowTitle, "Title");

        var columns = new (string head, float x, float width)[]
        {
            ("ACTION", 40, 500),
            ("KEYBOARD", 560, 290),
            ("GAMEPAD", 860, 330),
            ("TOUCH / MOUSE", 1200, 330),
        };
        foreach (var (head, x, w) in columns)
            Ui.Text(t, new(UiAnchor.TopLeft, x, -110, w, 40), head, UiTheme.ColumnHead, "Head");
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            float y = -FirstRow - i * row;
            if (i % 2 == 0) Ui.Image(t, new(UiAnchor.TopLeft, 24, y + 4, width - 48, row), "Band", UiTheme.Stripe).PointerTarget = false;
            string[] cells = { a.Name, ControlBindings.KeysText(a), ControlBindings.PadText(a), a.Touch };
            for (int c = 0; c < columns.Length; c++)
            {
                var l = Ui.Text(t, new(UiAnchor.TopLeft, columns[c].x, y, columns[c].width, row - 6), cells[c].Length == 0 ? Menu.BindingsPanel.Unbound : cells[c],
                    c == 1 ? UiTheme.KeyCell : UiTheme.Cell, "Cell");
                l.Wrap = false;
                if (c == 1) cellsComp.keys[a.Id] = l;
                if (c == 2) cellsComp.pad[a.Id] = l;
            }
        }
        Dialogs.MakeModal(panel);
        return panel;
    }
}
