namespace Haulroad.Platform.Services;

/// <summary>
/// The sign-in window's question while a sign-in waits for the player: a player name and a passphrase,
/// answered with Sign in, Create account or Cancel. Sign in and Create account ask the cloud store and
/// may come back with <see cref="Error"/> set (a taken name, a wrong passphrase, an unreachable server)
/// while the question stays open for another try; Cancel is a failed sign-in. Main thread only.
/// </summary>
public sealed class SignInRequest
{
    private readonly Action<SignInRequest, SignInAnswer> _answer;
    private string _playerName;

    internal SignInRequest(string playerName, bool firstSignIn, Action<SignInRequest, SignInAnswer> answer)
    {
        _playerName = playerName;
        FirstSignIn = firstSignIn;
        _answer = answer;
    }

    /// <summary>The name shown in the window.</summary>
    public string PlayerName
    {
        get => _playerName;
        set => _playerName = string.IsNullOrWhiteSpace(value) ? _playerName : value.Trim();
    }

    /// <summary>The passphrase typed; cleared once the store has been asked.</summary>
    public string Passphrase { get; set; } = "";

    /// <summary>True when nobody has signed in on this machine before.</summary>
    public bool FirstSignIn { get; }

    /// <summary>True while the cloud store is being asked; answers are ignored meanwhile.</summary>
    public bool IsBusy { get; internal set; }

    /// <summary>Why the last try did not sign in, for the window; null before a try and after success.</summary>
    public string? Error { get; internal set; }

    /// <summary>True once the question is closed (signed in, or cancelled).</summary>
    public bool IsAnswered { get; internal set; }

    /// <summary>Raised on the main thread when <see cref="IsBusy"/>, <see cref="Error"/> or <see cref="IsAnswered"/> changes.</summary>
    public event Action<SignInRequest>? Changed;

    public void SignIn() => Answer(SignInAnswer.SignIn);

    public void CreateAccount() => Answer(SignInAnswer.CreateAccount);

    public void Cancel() => Answer(SignInAnswer.Cancel);

    private void Answer(SignInAnswer answer)
    {
        if (IsAnswered || (IsBusy && answer != SignInAnswer.Cancel)) return;
        _answer(this, answer);
    }

    internal void RaiseChanged() => Changed?.Invoke(this);
}
