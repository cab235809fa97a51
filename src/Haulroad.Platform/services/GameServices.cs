using System.Security.Cryptography;
using System.Text.Json;

namespace Haulroad.Platform;

/// <summary>Outcome of <see cref="GameServices.Authenticate"/>.</summary>
public enum SignInStatus
{
    Success,

    /// <summary>The player cancelled the prompt.</summary>
    Canceled,

    /// <summary>Not configured, or the identity could not be kept.</summary>
    Failed,
}

/// <summary>
/// The game-services client: a local player identity with a sign-in prompt that the host draws. The
/// identity (a random player id, the player's name and a random secret that proves ownership of the
/// player's cloud documents) is created at the first sign-in and kept in the platform's private folder
/// of the data folder, outside the save keys. A player who signed in stays signed in across runs until
/// signing out; the next sign-in then shows the prompt again. Main thread only; every callback is
/// delivered through the main-thread queue.
/// </summary>
public sealed class GameServices
{
    private readonly string _identityPath;
    private readonly Log _log;
    private readonly MainThreadQueue _mainThread;
    private readonly List<Action<SignInStatus>> _waiting = new();
    private Identity? _identity;

    public GameServices(string dataDir, Log log, MainThreadQueue mainThread)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        _identityPath = Path.Combine(Path.GetFullPath(dataDir), SaveStore.PrivateFolderName, "player.json");
        _identity = LoadIdentity();
    }

    public GameServices(string dataDir, Engine engine)
        : this(dataDir, engine.Log, engine.MainThread)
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

    /// <summary>Who writes the player's cloud documents; null when nobody is signed in.</summary>
    public PlayerCredential? Credential => IsAuthenticated && _identity != null ? new PlayerCredential(_identity.id, _identity.secret) : null;

    /// <summary>The prompt waiting for the player's answer, if any; the host draws it.</summary>
    public SignInRequest? PendingSignIn { get; private set; }

    /// <summary>Raised when a prompt opens.</summary>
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

    /// <summary>
    /// Signs the player in, showing the prompt when needed (prompting is allowed every time);
    /// <paramref name="done"/> runs on the main thread with the outcome.
    /// </summary>
    public void Authenticate(Action<SignInStatus> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!IsConfigured)
        {
            _log.Error("Game services: sign-in before the client was configured.");
            Complete(done, SignInStatus.Failed);
            return;
        }
        if (IsAuthenticated || _identity is { signedIn: true })
        {
            IsAuthenticated = true;
            Debug($"signed in as {_identity!.name}");
            Complete(done, SignInStatus.Success);
            return;
        }
        _waiting.Add(done);
        if (PendingSignIn != null) return;
        var name = _identity?.name ?? DefaultName();
        PendingSignIn = new SignInRequest(name, _identity == null, Answered);
        Debug("showing the sign-in prompt");
        SignInPromptOpened?.Invoke(PendingSignIn);
    }

    /// <summary>Reports on the main thread whether the local player is signed in.</summary>
    public void AuthenticateLocalPlayer(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        bool ok = IsAuthenticated;
        _mainThread.Post(() => done(ok));
    }

    /// <summary>Signs the player out; the identity stays, and the next sign-in shows the prompt.</summary>
    public void SignOut()
    {
        IsAuthenticated = false;
        if (_identity is { signedIn: true })
        {
            _identity = _identity with { signedIn = false };
            TrySaveIdentity(_identity);
        }
        Debug("signed out");
    }

    private void Answered(SignInRequest request, bool signIn)
    {
        if (PendingSignIn != request) return;
        PendingSignIn = null;
        var status = SignInStatus.Canceled;
        if (signIn)
        {
            var identity = _identity ?? new Identity(NewToken(16), request.PlayerName, NewToken(32), true);
            identity = identity with { name = request.PlayerName, signedIn = true };
            if (TrySaveIdentity(identity))
            {
                _identity = identity;
                IsAuthenticated = true;
                status = SignInStatus.Success;
                Debug($"signed in as {identity.name}");
            }
            else
            {
                status = SignInStatus.Failed;
            }
        }
        else
        {
            Debug("sign-in cancelled");
        }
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

    private static string NewToken(int bytes) => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(bytes));

    // The identity file; its members keep these lower-case names on disk.
    private sealed record Identity(string id, string name, string secret, bool signedIn)
    {
        public override string ToString() => $"player {id}";
    }

    /// <summary>Largest identity file read; the game writes about 150 bytes.</summary>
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
        _log.Error($"Game services: the player identity file is damaged ({damage}); the next sign-in creates a new player.");
        return null;
    }

    /// <summary>
    /// The identity in <paramref name="utf8"/>: an object with a text id fit to address a cloud document, a
    /// text secret, and optionally a text name and a true/false signedIn. Anything else is null with the reason.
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
            var secret = Text("secret");
            var name = Text("name");
            bool signedIn = root.TryGetProperty("signedIn", out var flag) && flag.ValueKind == JsonValueKind.True;
            if (id is not { Length: > 0 and <= 256 } || id.Any(char.IsControl))
            {
                damage = "no usable player id";
                return null;
            }
            if (string.IsNullOrEmpty(secret))
            {
                damage = "no secret";
                return null;
            }
            damage = null;
            return new Identity(id, string.IsNullOrWhiteSpace(name) ? DefaultName() : name, secret, signedIn);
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
            // Readable by this user only: the secret proves ownership of the player's cloud documents.
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var f = new FileStream(temp, options))
            {
                JsonSerializer.Serialize(f, identity);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, _identityPath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Game services: the player identity could not be saved ({e.Message}).");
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
