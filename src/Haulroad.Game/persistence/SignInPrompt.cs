using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Persistence;

/// <summary>
/// The game-services sign-in window: the player name and the passphrase (shown as dots), and the
/// answers Sign in, Create account and Cancel (Enter in the passphrase signs in). While the cloud store
/// is asked the buttons wait; a try that did not sign in leaves the window open with its reason in red
/// (a taken name, an unknown name, a wrong passphrase, an unreachable server). It opens whenever the
/// game services ask for a sign-in and closes when the question is closed. A dimmed backdrop covers the
/// screen while it is open, so the menu behind cannot be used until the player answers. Add it to an
/// object under a canvas drawn above the menu (<see cref="Create"/> makes one).
/// </summary>
public sealed class SignInPrompt : Component
{
    /// <summary>Longest player name the field takes.</summary>
    public const int NameLimit = 24;

    /// <summary>Longest passphrase the field takes.</summary>
    public const int PassphraseLimit = 128;

    /// <summary>Shown while the cloud store is asked.</summary>
    public const string BusyText = "Contacting the cloud server...";

    private GameServices? _services;
    private SignInRequest? _request;
    private int _focusFrames;

    /// <summary>The window (its backdrop); off while no sign-in waits.</summary>
    public TogglePanel? Window { get; private set; }

    public InputField? NameField { get; private set; }

    public InputField? PassphraseField { get; private set; }

    /// <summary>Why the last try did not sign in, or what is happening.</summary>
    public TextLabel? Status { get; private set; }

    public Button? SignInButton { get; private set; }

    public Button? CreateButton { get; private set; }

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
        if (_request != null) _request.Changed -= Refresh;
    }

    private void Open(SignInRequest request)
    {
        if (IsDestroyed) return;
        if (_request != null) _request.Changed -= Refresh;
        _request = request;
        request.Changed += Refresh;
        NameField!.Text = request.PlayerName;
        NameField.CaretPosition = NameField.Text.Length;
        PassphraseField!.Text = "";
        Refresh(request);
        // In turn: a window the menu opened at start (the daily reward) is answered first.
        Window!.TurnOnInTurn();
        if (Window.IsOn) StartFocus();
    }

    /// <summary>A window opened by a click comes alive over the next frames: give the field the keyboard then too.</summary>
    private void StartFocus()
    {
        FocusField();
        _focusFrames = 3;
    }

    public override void Update()
    {
        if (_focusFrames == 0) return;
        _focusFrames--;
        if (_request is { IsBusy: false } && Window!.IsOn) FocusField();
    }

    /// <summary>A returning player only needs the passphrase.</summary>
    private void FocusField()
    {
        if (NameField!.IsFocused || PassphraseField!.IsFocused) return;
        if (_request!.FirstSignIn) NameField.Focus();
        else PassphraseField.Focus();
    }

    /// <summary>Signs in to the account named in the field.</summary>
    public void SignIn() => Submit(r => r.SignIn());

    /// <summary>Creates an account under the name in the field.</summary>
    public void CreateAccount() => Submit(r => r.CreateAccount());

    private void Submit(Action<SignInRequest> answer)
    {
        var request = _request;
        if (request == null || request.IsBusy || !Ready()) return;
        request.PlayerName = NameField!.Text;
        request.Passphrase = PassphraseField!.Text;
        // The passphrase leaves the window with the request; the field keeps none of it.
        PassphraseField.Text = "";
        answer(request);
    }

    /// <summary>Declines the sign-in; the game services report it as a failed sign-in.</summary>
    public void Cancel()
    {
        var request = _request;
        if (request == null) return;
        Close();
        request.Cancel();
    }

    private void Refresh(SignInRequest request)
    {
        if (IsDestroyed || request != _request) return;
        if (request.IsAnswered)
        {
            Close();
            return;
        }
        Status!.Text = request.IsBusy ? BusyText : request.Error ?? "";
        Status.Color = request.IsBusy ? new Color(0.85f, 0.88f, 0.92f, 1) : new Color(1f, 0.45f, 0.4f, 1);
        NameField!.Interactable = !request.IsBusy;
        PassphraseField!.Interactable = !request.IsBusy;
        RefreshButtons("");
        if (!request.IsBusy && request.Error != null) PassphraseField.Focus();
    }

    private bool Ready() => !string.IsNullOrWhiteSpace(NameField!.Text) && PassphraseField!.Text.Length > 0;

    private void Close()
    {
        if (_request != null) _request.Changed -= Refresh;
        _request = null;
        PassphraseField!.Text = "";
        NameField!.Unfocus();
        PassphraseField.Unfocus();
        Window!.TurnOff();
    }

    private void RefreshButtons(string _)
    {
        bool can = Ready() && _request is { IsBusy: false };
        SignInButton!.Interactable = can;
        CreateButton!.Interactable = can;
    }

    private void Build()
    {
        var backdrop = Ui.CreateImage(Transform, "SignInPrompt", new Color(0, 0, 0, 0.55f));
        backdrop.RectTransform.Stretch();
        Window = backdrop.SceneObject.AddComponent<TogglePanel>();
        Window.OnToggled.AddListener(on =>
        {
            if (on && _request != null) StartFocus();
        });

        var box = Ui.CreateImage(backdrop.Transform, "Window", Ui.DialogColor, SpriteShape.RoundedRect);
        box.CornerRadius = 24;
        box.RectTransform.SizeDelta = new Vector2(860, 600);

        var title = Ui.CreateText(box.Transform, "Title", "Sign in to game services", 44, TextAlignment.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(800, 64));
        var hint = Ui.CreateText(box.Transform, "Hint", "Your trucks, paint and balance are saved to the cloud under your player name. Use the same name and passphrase on another computer to restore them.", 22);
        hint.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(780, 84));

        var nameLabel = Ui.CreateText(box.Transform, "NameLabel", "Player name", 30, TextAlignment.MiddleLeft);
        nameLabel.RectTransform.Place(new Vector2(0, 1), new Vector2(50, -200), new Vector2(260, 64));
        NameField = Ui.CreateInputField(box.Transform, "Name", "Your name");
        NameField.RectTransform.Place(new Vector2(1, 1), new Vector2(-50, -200), new Vector2(480, 64));
        NameField.CharacterLimit = NameLimit;
        NameField.OnValueChanged.AddListener(RefreshButtons);
        NameField.OnSubmit.AddListener(_ => PassphraseField!.Focus());

        var passLabel = Ui.CreateText(box.Transform, "PassphraseLabel", "Passphrase", 30, TextAlignment.MiddleLeft);
        passLabel.RectTransform.Place(new Vector2(0, 1), new Vector2(50, -284), new Vector2(260, 64));
        PassphraseField = Ui.CreateInputField(box.Transform, "Passphrase", "8 characters or more");
        PassphraseField.RectTransform.Place(new Vector2(1, 1), new Vector2(-50, -284), new Vector2(480, 64));
        PassphraseField.CharacterLimit = PassphraseLimit;
        PassphraseField.Masked = true;
        PassphraseField.OnValueChanged.AddListener(RefreshButtons);
        PassphraseField.OnSubmit.AddListener(_ => SignIn());

        Status = Ui.CreateText(box.Transform, "Status", "", 24, TextAlignment.MiddleCenter);
        Status.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -368), new Vector2(780, 60));

        SignInButton = Ui.CreateButton(box.Transform, "SignIn", "Sign in");
        SignInButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(-270, 36), new Vector2(240, 90));
        SignInButton.Color = new Color(0.14f, 0.45f, 0.22f, 0.95f);
        SignInButton.OnClick.AddListener(SignIn);
        CreateButton = Ui.CreateButton(box.Transform, "CreateAccount", "Create account", 28);
        CreateButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(260, 90));
        CreateButton.OnClick.AddListener(CreateAccount);
        CancelButton = Ui.CreateButton(box.Transform, "Cancel", "Cancel");
        CancelButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(270, 36), new Vector2(240, 90));
        CancelButton.OnClick.AddListener(Cancel);

        backdrop.SceneObject.SetActive(false);
    }
}
