using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Persistence;

/// <summary>
/// The game-services sign-in window: the player's name in a text field and the answers Sign in and
/// Cancel (Enter in the field signs in). It opens whenever the game services ask for a sign-in and
/// closes when the question is answered. A dimmed backdrop covers the screen while it is open, so the
/// menu behind cannot be used until the player answers. Add it to an object under a canvas drawn above
/// the menu (<see cref="Create"/> makes one).
/// </summary>
public sealed class SignInPrompt : Component
{
    /// <summary>Longest player name the field takes.</summary>
    public const int NameLimit = 24;

    private GameServices? _services;
    private SignInRequest? _request;

    /// <summary>The window (its backdrop); off while no sign-in waits.</summary>
    public TogglePanel? Window { get; private set; }

    public InputField? NameField { get; private set; }

    public Button? SignInButton { get; private set; }

    public Button? CancelButton { get; private set; }

    /// <summary>The sign-in being answered, if the window shows one.</summary>
    public SignInRequest? Request => _request;

    /// <summary>A canvas of its own, sorted above the menu's, carrying the prompt.</summary>
    public static SignInPrompt Create(Scene scene, int sortOrder = 100)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = Ui.CreateCanvas(scene, "SignInCanvas", sortOrder);
        return canvas.SceneObject.AddComponent<SignInPrompt>();
    }

    public override void Awake()
    {
        Build();
        // Esc / pad B decline, Enter / pad A sign in, like every dialog.
        var keys = Window!.SceneObject.AddComponent<DialogScope>();
        keys.OnCancel = Cancel;
        keys.Default = SignInButton;
        keys.Attach();
        _services = Engine.GetService<GameServices>();
        if (_services != null) _services.SignInPromptOpened += Open;
    }

    public override void Start()
    {
        // A sign-in that began before this woke (another component's start) still gets its window.
        if (_request == null && _services?.PendingSignIn is { IsAnswered: false } pending) Open(pending);
    }

    public override void OnDestroy()
    {
        if (_services != null) _services.SignInPromptOpened -= Open;
    }

    private void Open(SignInRequest request)
    {
        if (IsDestroyed) return;
        _request = request;
        NameField!.Text = request.PlayerName;
        NameField.CaretPosition = NameField.Text.Length;
        RefreshButton(NameField.Text);
        // In turn: a window the menu opened at start (the daily reward) is answered first.
        Window!.TurnOnInTurn();
        if (Window.IsOn) NameField.Focus();
    }

    /// <summary>Signs in under the name in the field (ignored while the field is blank).</summary>
    public void SignIn()
    {
        var request = _request;
        if (request == null || string.IsNullOrWhiteSpace(NameField!.Text)) return;
        request.PlayerName = NameField.Text;
        Close();
        request.SignIn();
    }

    /// <summary>Declines the sign-in; the game services report it as a failed sign-in.</summary>
    public void Cancel()
    {
        var request = _request;
        if (request == null) return;
        Close();
        request.Cancel();
    }

    private void Close()
    {
        _request = null;
        NameField!.Unfocus();
        Window!.TurnOff();
    }

    private void RefreshButton(string name) => SignInButton!.Interactable = !string.IsNullOrWhiteSpace(name);

    private void Build()
    {
        var backdrop = Ui.CreateImage(Transform, "SignInPrompt", new Color(0, 0, 0, 0.55f));
        backdrop.RectTransform.Stretch();
        Window = backdrop.SceneObject.AddComponent<TogglePanel>();
        Window.OnToggled.AddListener(on =>
        {
            if (on && _request != null) NameField!.Focus();
        });

        var box = Ui.CreateImage(backdrop.Transform, "Window", Ui.PanelColor, SpriteShape.RoundedRect);
        box.CornerRadius = 24;
        box.RectTransform.SizeDelta = new Vector2(760, 430);

        var title = Ui.CreateText(box.Transform, "Title", "Sign in to game services", 44, TextAlignment.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(700, 64));
        var hint = Ui.CreateText(box.Transform, "Hint", "Your trucks, paint and balance are saved to the cloud under this player.", 26);
        hint.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(680, 70));

        var label = Ui.CreateText(box.Transform, "NameLabel", "Player name", 30, TextAlignment.MiddleLeft);
        label.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(50, 10), new Vector2(220, 60));
        NameField = Ui.CreateInputField(box.Transform, "Name", "Your name");
        NameField.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-50, 10), new Vector2(420, 64));
        NameField.CharacterLimit = NameLimit;
        NameField.OnValueChanged.AddListener(RefreshButton);
        NameField.OnSubmit.AddListener(_ => SignIn());

        SignInButton = Ui.CreateButton(box.Transform, "SignIn", "Sign in");
        SignInButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-150, 40), new Vector2(260, 90));
        SignInButton.Color = new Color(0.14f, 0.45f, 0.22f, 0.95f);
        SignInButton.OnClick.AddListener(SignIn);
        CancelButton = Ui.CreateButton(box.Transform, "Cancel", "Cancel");
        CancelButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(150, 40), new Vector2(260, 90));
        CancelButton.OnClick.AddListener(Cancel);

        backdrop.SceneObject.SetActive(false);
    }
}
