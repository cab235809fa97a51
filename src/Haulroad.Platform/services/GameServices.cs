using System.Text.Json;

namespace Haulroad.Platform.Services;

/// <summary>
/// The game-services client: player accounts kept by the cloud store, with a sign-in window that the
/// game draws. Signing in (or creating an account) takes a player name and a passphrase; the store hands
/// this machine a sign-in token, which is kept with the player id and name in the platform's private
/// folder of the data folder (readable by this user only, outside the save keys). A player who signed in
/// stays signed in across runs until signing out, which revokes the token in the store. The same name
/// and passphrase on another machine reach the same player. Main thread only; every callback is
/// delivered through the main-thread queue.
/// </summary>
public sealed class GameServices
{
    /// <summary>The file in the data folder's platform folder that keeps this machine's sign-in.</summary>
    public const string IdentityFileName = "player.json";

    /// <summary>Texts the window shows when a try did not sign in.</summary>
    public const string NameTakenText = "That player name is taken. Choose another, or sign in with it.";
    public const string UnknownNameText = "No player has that name. Check it, or create an account.";
    public const string WrongPassphraseText = "Wrong passphrase for that player name.";
    public const string UnreachableText = "The cloud server cannot be reached. Try again later, or cancel.";
    public const string RefusedText = "The cloud server turned the game away. Try again later, or cancel.";

    private readonly string _identityPath;
    private readonly Log _log;
    private readonly MainThreadQueue _mainThread;
    private readonly CloudStore _accounts;
    private readonly List<Action<SignInStatus>> _waiting = new();
    private Identity? _identity;

    public GameServices(string dataDir, Log log, MainThreadQueue mainThread, CloudStore accounts)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        _accounts = accounts ?? throw new ArgumentNullException(nameof(accounts));
        _identityPath = Path.Combine(Path.GetFullPath(dataDir), SaveStore.PrivateFolderName, IdentityFileName);
        _identity = LoadIdentity();
    }

    public GameServices(string dataDir, Engine engine, CloudStore accounts)
        : this(dataDir, engine.Log, engine.MainThread, accounts)
    {
    }

    public bool IsConfigured { get; private set; }

    public bool SavedGamesEnabled { get; private set; }

    public bool DebugLogEnabled { get; private set; }

    /// <summary>True once <see cref="Activate"/> made this the active social platform.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Whether the local player is signed in.</summary>
    public bool IsAuthenticated { get; private set; }

    /// <summary>The signed-in player's id; null when nobody is signed in.</summary>
    public string? PlayerId => IsAuthenticated ? _identity?.id : null;

    /// <summary>The signed-in player's name; null when nobody is signed in.</summary>
    public string? PlayerName => IsAuthenticated ? _identity?.name : null;

    /// <summary>What reaches the player's cloud documents; null when nobody is signed in.</summary>
    public PlayerCredential? Credential => IsAuthenticated && _identity is { token: { } token } ? new PlayerCredential(_identity.id, token) : null;

    /// <summary>The question waiting for the player's answer, if any; the game's window shows it.</summary>
    public SignInRequest? PendingSignIn { get; private set; }

    /// <summary>Raised when a sign-in window should open.</summary>
    public event Action<SignInRequest>? SignInPromptOpened;

    public void Configure(bool enableSavedGames)
    {
        IsConfigured = true;
        SavedGamesEnabled = enableSavedGames;
        Debug("configured" + (enableSavedGames ? " with saved games" : ""));
    }

    public void EnableDebugLog(bool enabled) => DebugLogEnabled = enabled;

    public void Activate()
    {
        IsActive = true;
        Debug("active");
    }

    /// <summary>True once the player cancelled the sign-in window in this run.</summary>
    public bool DeclinedThisRun { get; private set; }

    /// <summary>
    /// Signs the player in, opening the sign-in window when this machine holds no sign-in;
    /// <paramref name="done"/> runs on the main thread with the outcome. A sign-in the game asks for by
    /// itself (<paramref name="askAfterCancel"/> false: the main menu's start) does not open the window
    /// again once the player cancelled it in this run; it completes as cancelled.
    /// </summary>
    public void Authenticate(Action<SignInStatus> done, bool askAfterCancel = true)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!IsConfigured)
        {
            _log.Error("Game services: sign-in before the client was configured.");
            Complete(done, SignInStatus.Failed);
            return;
        }
        if (IsAuthenticated || _identity is { token: not null })
        {
            IsAuthenticated = true;
            Debug($"signed in as {_identity!.name}");
            Complete(done, SignInStatus.Success);
            return;
        }
        if (DeclinedThisRun && !askAfterCancel && PendingSignIn == null)
        {
            Complete(done, SignInStatus.Canceled);
            return;
        }
        _waiting.Add(done);
        if (PendingSignIn != null) return;
        PendingSignIn = new SignInRequest(_identity?.name ?? DefaultName(), _identity == null, Answered);
        Debug("showing the sign-in window");
        SignInPromptOpened?.Invoke(PendingSignIn);
    }

    /// <summary>Reports on the main thread whether the local player is signed in.</summary>
    public void AuthenticateLocalPlayer(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        bool ok = IsAuthenticated;
        _mainThread.Post(() => done(ok));
    }

    /// <summary>Signs the player out: the store forgets this machine's token and the next sign-in opens the window.</summary>
    public void SignOut()
    {
        IsAuthenticated = false;
        if (_identity is { token: not null })
        {
            _accounts.Revoke(new PlayerCredential(_identity.id, _identity.token));
            _identity = _identity with { token = null };
            TrySaveIdentity(_identity);
        }
        Debug("signed out");
    }

    /// <summary>Drops a sign-in that the cloud store no longer knows (revoked elsewhere, or a fresh store); the next sign-in opens the window.</summary>
    public void ForgetSignIn()
    {
        if (_identity is not { token: not null }) return;
        _log.Warning("Game services: the cloud store no longer knows this machine's sign-in; the player signs in again.");
        IsAuthenticated = false;
        _identity = _identity with { token = null };
        TrySaveIdentity(_identity);
    }

    private void Answered(SignInRequest request, SignInAnswer answer)
    {
        if (PendingSignIn != request) return;
        if (answer == SignInAnswer.Cancel)
        {
            Debug("sign-in cancelled");
            DeclinedThisRun = true;
            Close(request, SignInStatus.Canceled);
            return;
        }
        var name = request.PlayerName;
        var passphrase = request.Passphrase;
        request.Passphrase = "";
        request.IsBusy = true;
        request.Error = null;
        request.RaiseChanged();
        if (answer == SignInAnswer.CreateAccount) _accounts.CreateAccount(name, passphrase, r => Finished(request, r));
        else _accounts.SignIn(name, passphrase, r => Finished(request, r));
    }

    private void Finished(SignInRequest request, CloudAccountResult result)
    {
        request.IsBusy = false;
        if (request.IsAnswered || PendingSignIn != request) return;
        if (result.Success)
        {
            var identity = new Identity(result.Credential!.PlayerId, result.PlayerName ?? request.PlayerName, result.Credential.Token);
            if (!TrySaveIdentity(identity))
            {
                _accounts.Revoke(result.Credential);
                Close(request, SignInStatus.Failed);
                return;
            }
            _identity = identity;
            IsAuthenticated = true;
            Debug($"signed in as {identity.name}");
            Close(request, SignInStatus.Success);
            return;
        }
        request.Error = result.Failure switch
        {
            CloudFailure.NameTaken => NameTakenText,
            CloudFailure.UnknownName => UnknownNameText,
            CloudFailure.WrongPassphrase => WrongPassphraseText,
            CloudFailure.Rejected => result.Error,
            CloudFailure.Refused => RefusedText,
            _ => UnreachableText,
        };
        Debug($"sign-in not accepted ({result.Failure})");
        request.RaiseChanged();
    }

    private void Close(SignInRequest request, SignInStatus status)
    {
        request.IsAnswered = true;
        PendingSignIn = null;
        request.RaiseChanged();
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var done in waiting) Complete(done, status);
    }

    private void Complete(Action<SignInStatus> done, SignInStatus status) => _mainThread.Post(() => done(status));

    private void Debug(string message)
    {
        if (DebugLogEnabled) _log.Info("Game services: " + message);
    }

    private static string DefaultName()
    {
        var user = Environment.UserName;
        return string.IsNullOrWhiteSpace(user) || user == "root" ? "Driver" : user;
    }

    // The sign-in file; its members keep these lower-case names on disk. token is null once signed out.
    private sealed record Identity(string id, string name, string? token)
    {
        public override string ToString() => $"player {id}";
    }

    /// <summary>Largest sign-in file read; the game writes about 150 bytes.</summary>
    internal const int MaxIdentityBytes = 64 * 1024;

    private Identity? LoadIdentity()
    {
        if (!File.Exists(_identityPath) && !Directory.Exists(_identityPath)) return null;
        var bytes = BoundedFile.TryRead(_identityPath, MaxIdentityBytes, out var problem);
        string? damage = problem;
        if (bytes != null)
        {
            var identity = ParseIdentity(bytes, out damage);
            if (identity != null) return identity;
        }
        _log.Error($"Game services: the sign-in file is damaged ({damage}); the player signs in again.");
        return null;
    }

    /// <summary>
    /// The sign-in in <paramref name="utf8"/>: an object with a text id of at most 256 characters and no
    /// control character, optionally a usable name and a token. A file from before accounts (a random id
    /// and secret) reads as signed out, keeping its name for the window. Anything else is null with the reason.
    /// </summary>
    private static Identity? ParseIdentity(byte[] utf8, out string? damage)
    {
        if (!System.Text.Unicode.Utf8.IsValid(utf8))
        {
            damage = "not UTF-8 text";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(utf8);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                damage = "not an object";
                return null;
            }
            string? Text(string name) =>
                root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            var id = Text("id");
            var name = Text("name");
            var token = Text("token");
            if (id is not { Length: > 0 and <= 256 } || id.Any(char.IsControl))
            {
                damage = "no usable player id";
                return null;
            }
            damage = null;
            return new Identity(id, AccountKeys.NameProblem(name) == null ? name!.Trim() : DefaultName(), AccountKeys.IsToken(token) ? token : null);
        }
        catch (JsonException)
        {
            damage = "not valid JSON";
            return null;
        }
    }

    private bool TrySaveIdentity(Identity identity)
    {
        var temp = _identityPath + ".new";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_identityPath)!);
            // Readable by this user only: the token reaches the player's cloud documents.
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var f = new FileStream(temp, options))
            {
                JsonSerializer.Serialize(f, identity);
                f.Flush(flushToDisk: true);
            }
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, _identityPath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Game services: the sign-in could not be kept ({e.Message}).");
            try
            {
                File.Delete(temp);
            }
            catch (IOException)
            {
            }
            return false;
        }
    }
}
