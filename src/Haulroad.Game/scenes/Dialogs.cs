using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>
/// Modal windows: each dims what lies behind it (and keeps the pointer off it) while it shows, and takes
/// Esc / Enter and the pad's B / A before the scene does (<see cref="DialogScope"/>).
/// </summary>
public static class Dialogs
{
    /// <summary>How dark the dim gets with the window fully open.</summary>
    public const float DimAlpha = 0.55f;

    /// <summary>
    /// Makes <paramref name="panel"/> modal where it stands: a dim just under it in its parent, and the
    /// dialog keys. <paramref name="onCancel"/> is what Esc / pad B do (null: turn the panel off).
    /// </summary>
    public static DialogScope MakeModal(TogglePanel panel, Action? onCancel = null, Button? defaultButton = null)
    {
        ArgumentNullException.ThrowIfNull(panel);
        AddDim(panel);
        return AnswerKeys(panel, onCancel, defaultButton);
    }

    /// <summary>
    /// The dialog keys without the dim, for a message window that leaves the screen behind it usable
    /// (the daily reward's).
    /// </summary>
    public static DialogScope AnswerKeys(TogglePanel panel, Action? onCancel = null, Button? defaultButton = null)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var scope = panel.SceneObject.AddComponent<DialogScope>();
        scope.OnCancel = onCancel ?? panel.TurnOff;
        scope.Default = defaultButton;
        scope.Attach();
        return scope;
    }

    private static void AddDim(TogglePanel panel)
    {
        var parent = panel.Transform.Parent!;
        // The dim is a window of its own, opened just before the panel each time, so it lies over every
        // window opened earlier and under this one; it fades with the same transition, without growing.
        var image = Ui.CreateImage(parent, panel.Name + " dim", new Color(0, 0, 0, DimAlpha));
        image.CornerRadius = 0;
        image.RectTransform.Stretch();
        image.RectTransform.SetOffsets(new Vector2(-4000, -4000), new Vector2(4000, 4000));
        var dim = image.SceneObject.AddComponent<TogglePanel>();
        dim.HiddenScale = 1;
        dim.Duration = panel.Duration;
        image.SceneObject.SetActive(false);
        panel.OnToggled.AddListener(on =>
        {
            if (!on)
            {
                dim.TurnOff();
                return;
            }
            dim.TurnOn();
            panel.TurnOn();
        });
    }

    /// <summary>
    /// The quit confirmation on a layer above the scene's interface: "Quit Haulroad?" with YES, QUIT (the
    /// default for Enter / pad A) and CANCEL (also Esc / pad B). It ends the game.
    /// </summary>
    public static TogglePanel CreateQuitConfirmation(Scene scene)
    {
        var canvas = Ui.CreateCanvas(scene, "Quit layer", sortOrder: 40);
        var panel = Ui.CreateTogglePanel(canvas.Transform, "quitconfirm", new Vector2(760, 360), closeButton: false);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 360));
        var title = Ui.CreateText(panel.Transform, "Title", "Quit Haulroad?", 48, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(680, 70));
        var body = Ui.CreateText(panel.Transform, "Body", "Everything you bought and earned is already saved.", 30);
        body.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(680, 80));
        var quit = Ui.CreateButton(panel.Transform, "Quit", "YES, QUIT", 36);
        quit.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-170, 40), new Vector2(300, 96));
        quit.Color = new Color(0.62f, 0.16f, 0.12f, 0.95f);
        quit.OnClick.AddListener(scene.Engine.Quit);
        var cancel = Ui.CreateButton(panel.Transform, "Cancel", "CANCEL", 36);
        cancel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(170, 40), new Vector2(300, 96));
        cancel.OnClick.AddListener(panel.TurnOff);
        MakeModal(panel, panel.TurnOff, quit);
        return panel;
    }
}
