namespace Haulroad.Platform;

/// <summary>
/// The sign-in prompt the host draws while a sign-in waits for the player: the player's name (the
/// host may let the player edit it) and two answers, Sign in and Cancel. Cancel is a failed sign-in.
/// Answer on the main thread; only the first answer counts.
/// </summary>
public sealed class SignInRequest
{
    private readonly Action<SignInRequest, bool> _answer;
    private string _playerName;

    internal SignInRequest(string playerName, bool firstSignIn, Action<SignInRequest, bool> answer)
    {
        _playerName = playerName;
        FirstSignIn = firstSignIn;
        _answer = answer;
    }

    /// <summary>The name shown in the prompt and kept for the player after Sign in.</summary>
    public string PlayerName
    {
        get => _playerName;
        set => _playerName = string.IsNullOrWhiteSpace(value) ? _playerName : value.Trim();
    }

    /// <summary>True when no player has signed in on this machine before (a new player id will be created).</summary>
    public bool FirstSignIn { get; }

    public bool IsAnswered { get; private set; }

    public void SignIn() => Answer(true);

    public void Cancel() => Answer(false);

    private void Answer(bool signIn)
    {
        if (IsAnswered) return;
        IsAnswered = true;
        _answer(this, signIn);
    }
}
