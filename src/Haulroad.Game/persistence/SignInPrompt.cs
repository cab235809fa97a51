using Haulroad.Platform;

namespace Haulroad.Game.Persistence;

/// <summary>
/// The game-services sign-in window: the player name and the passphrase (shown as dots), and the
/// answers Sign in, Create account and Cancel (Enter in the passphrase signs in). While the cloud store
/// is asked the buttons wait; a try that did not sign in leaves the window open with its reason in red
/// (a taken name, an unknown name, a wrong passphrase, an unreachable server). It opens whenever the
/// game services ask for a sign-in and closes when the question is closed. It is modal like every dialog:
/// while it is open the screen behind it is dimmed and takes no pointer, so the menu cannot be used until
/// the player answers. Add it to an object under a canvas drawn above the menu (<see cref="Create"/> makes
/// one).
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

    /// <summary>The window; off while no sign-in waits.</summary>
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
        Status.Color = request.IsBusy ? UiTheme.Pending : UiTheme.Error;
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
        Window = Ui.Window(Transform, new(UiAnchor.Center, 0, 0, 860, 600), "SignInPrompt", closeButton: false);
        Window.OnToggled.AddListener(on =>
        {
            if (on && _request != null) StartFocus();
        });
        var box = Window.Transform;

        Ui.Text(box, new(UiAnchor.Top, 0, -28, 800, 64), "Sign in to game services", UiTheme.DialogTitle, "Title");
        Ui.Text(box, new(UiAnchor.Top, 0, -96, 780, 84), "Your trucks, paint and balance are saved to the cloud under your player name. Use the same name and passphrase on another computer to restore them.", UiTheme.FinePrint, "Hint");

        Ui.Text(box, new(UiAnchor.TopLeft, 50, -200, 260, 64), "Player name", UiTheme.Label, "NameLabel");
        NameField = Ui.CreateInputField(box, "Name", "Your name");
        NameField.RectTransform.Place(new(UiAnchor.TopRight, -50, -200, 480, 64));
        NameField.CharacterLimit = NameLimit;
        NameField.OnValueChanged.AddListener(RefreshButtons);
        NameField.OnSubmit.AddListener(_ => PassphraseField!.Focus());

        Ui.Text(box, new(UiAnchor.TopLeft, 50, -284, 260, 64), "Passphrase", UiTheme.Label, "PassphraseLabel");
        PassphraseField = Ui.CreateInputField(box, "Passphrase", "8 characters or more");
        PassphraseField.RectTransform.Place(new(UiAnchor.TopRight, -50, -284, 480, 64));
        PassphraseField.CharacterLimit = PassphraseLimit;
        PassphraseField.Masked = true;
        PassphraseField.OnValueChanged.AddListener(RefreshButtons);
        PassphraseField.OnSubmit.AddListener(_ => SignIn());

        Status = Ui.Text(box, new(UiAnchor.Top, 0, -368, 780, 60), "", UiTheme.StatusLine, "Status");

        SignInButton = Ui.Button(box, new(UiAnchor.Bottom, -270, 36, 240, 90), "Sign in", SignIn, 34, UiTheme.SignIn, "SignIn");
        CreateButton = Ui.Button(box, new(UiAnchor.Bottom, 0, 36, 260, 90), "Create account", CreateAccount, 28, name: "CreateAccount");
        CancelButton = Ui.Button(box, new(UiAnchor.Bottom, 270, 36, 240, 90), "Cancel", Cancel, 34, name: "Cancel");

        // Modal like every dialog: the screen behind dims and ignores the pointer; Esc / pad B decline,
        // Enter / pad A sign in.
        Scenes.Dialogs.MakeModal(Window, Cancel, SignInButton);
    }
}
