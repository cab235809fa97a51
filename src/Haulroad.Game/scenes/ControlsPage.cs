using System.Numerics;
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

    public static TogglePanel Create(Scene scene)
    {
        var actions = ControlBindings.Defaults;
        // Rows close up when the table grows, so the page stays on a 1080-high screen.
        float row = MathF.Min(RowHeight, 800f / actions.Count);
        var size = new Vector2(1560, 250 + actions.Count * row);
        var canvas = Ui.CreateCanvas(scene, "Controls layer", sortOrder: 35);
        var panel = Ui.CreateTogglePanel(canvas.Transform, "controlspage", size);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        // Opaque: a table over another window's text would not read.
        panel.GetComponent<Image>()!.Color = Ui.PanelColor.WithAlpha(1);
        var t = panel.Transform;
        var cellsComp = panel.SceneObject.AddComponent<Menu.ControlsPageCells>();
        var title = Ui.CreateText(t, "Title", "CONTROLS", 46, TextAlignment.MiddleLeft, bold: true);
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(40, -26), new Vector2(800, 66));

        float[] x = { 40, 560, 860, 1200 };
        float[] w = { 500, 290, 330, 330 };
        string[] head = { "ACTION", "KEYBOARD", "GAMEPAD", "TOUCH / MOUSE" };
        for (int c = 0; c < 4; c++)
        {
            var h = Ui.CreateText(t, "Head", head[c], 26, TextAlignment.MiddleLeft, bold: true);
            h.Color = Ui.AccentColor;
            h.RectTransform.Place(new Vector2(0, 1), new Vector2(x[c], -110), new Vector2(w[c], 40));
        }
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            float y = -160 - i * row;
            if (i % 2 == 0)
            {
                var band = Ui.CreateImage(t, "Band", new Color(1, 1, 1, 0.05f));
                band.PointerTarget = false;
                band.RectTransform.Place(new Vector2(0, 1), new Vector2(24, y + 4), new Vector2(size.X - 48, row));
            }
            string[] cells = { a.Name, ControlBindings.KeysText(a), ControlBindings.PadText(a), a.Touch };
            for (int c = 0; c < 4; c++)
            {
                var l = Ui.CreateText(t, "Cell", cells[c].Length == 0 ? "-" : cells[c], 28, TextAlignment.MiddleLeft, bold: c == 1);
                l.Wrap = false;
                l.RectTransform.Place(new Vector2(0, 1), new Vector2(x[c], y), new Vector2(w[c], row - 6));
                if (c == 1) cellsComp.keys[a.Id] = l;
                if (c == 2) cellsComp.pad[a.Id] = l;
            }
        }
        Dialogs.MakeModal(panel);
        return panel;
    }
}
