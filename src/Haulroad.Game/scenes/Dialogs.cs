using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>
/// Modal windows: each dims what lies behind it (and keeps the pointer off it) while it shows, and takes
/// Esc / Enter and the pad's B / A before the scene does (<see cref="DialogScope"/>).
/// </summary>
public static class Dialogs
{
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

    /// <summary>
    /// A window the driving level opens over the driving (an offer, a completion): Enter presses its main
    /// button (<paramref name="pick"/> chooses it at the press when given), Esc closes it, and the arrows and
    /// the pad stay with the truck.
    /// </summary>
    public static DialogScope OverDriving(TogglePanel panel, Button? defaultButton, Func<Button?>? pick = null)
    {
        var scope = AnswerKeys(panel, panel.TurnOff, defaultButton);
        scope.PickDefault = pick;
        scope.EnterAndEscOnly = true;
        return scope;
    }

    private static void AddDim(TogglePanel panel)
    {
        var parent = panel.Transform.Parent!;
        // The dim is a window of its own, opened just before the panel each time, so it lies over every
        // window opened earlier and under this one; it fades with the same transition, without growing.
        var image = Ui.CreateImage(parent, panel.Name + " dim", UiTheme.Dim);
        image.CornerRadius = 0;
        // Past the parent's edges, whatever element it is.
        image.RectTransform.Stretch(-4000);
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
        var panel = Ui.Window(canvas.Transform, new(UiAnchor.Center, 0, 0, 760, 360), "quitconfirm", closeButton: false);
        Ui.Text(panel.Transform, new(UiAnchor.Top, 0, -36, 680, 70), "Quit Haulroad?", UiTheme.QuestionTitle, "Title");
        Ui.Text(panel.Transform, new(UiAnchor.Top, 0, -120, 680, 80), "Everything you bought and earned is already saved.", UiTheme.Centred, "Body");
        var quit = Ui.Button(panel.Transform, new(UiAnchor.Bottom, -170, 40, 300, 96), "YES, QUIT", scene.Engine.Quit, 36, UiTheme.DangerConfirm, "Quit");
        Ui.Button(panel.Transform, new(UiAnchor.Bottom, 170, 40, 300, 96), "CANCEL", panel.TurnOff, 36, name: "Cancel");
        MakeModal(panel, panel.TurnOff, quit);
        return panel;
    }
}
