using System.Text.Json;
using System.Text.RegularExpressions;

namespace Haulroad.Platform.Cloud;

/// <summary>
/// The cloud store: player accounts and each player's own documents, addressed by collection. A player
/// reaches the store only through a sign-in token that creating an account or signing in hands out; the
/// store finds the player from the token, so no caller can name another player's document. Operations
/// run off the main thread and deliver their result to the main-thread queue; nothing here waits on the
/// main thread. A write replaces the whole document.
/// <para>
/// Writes have exact outcomes. Each upload carries an attempt id that the store records with the
/// document. When a write gives up (too slow, or the connection broke after the command went out) its
/// command is cancelled and the store is asked to settle the attempt: the store either reports that it
/// landed, or marks it abandoned so that it can never land afterwards. Until that answer comes the
/// caller hears "not known yet"; the result it finally gets matches what the store holds.
/// </para>
/// </summary>
public abstract partial class CloudStore : IDisposable
{
    /// <summary>The file in the data folder's platform folder that keeps the player's analytics choice.</summary>
    public const string AnalyticsFileName = "analytics.json";

    private readonly MainThreadQueue _mainThread;
    private readonly string _settingsPath;
    // Per line (a document; a player's analytics choice, named as no collection can be), the end of the
    // latest change made: each change waits for the one made before it.
    private readonly Dictionary<string, Task> _lines = new(StringComparer.Ordinal);
    private int _inFlight;
    private int _working;
    private readonly ManualResetEventSlim _idle = new(true);
    private bool _analytics;

    private protected CloudStore(string dataDir, Log log, MainThreadQueue mainThread)
    {
        Log = log;
        _mainThread = mainThread;
        _settingsPath = Path.Combine(SaveStore.PrivateFolder(dataDir), AnalyticsFileName);
        _analytics = ReadAnalyticsSetting();
    }

    protected Log Log { get; }

    /// <summary>What the store talks to, for logs and the interface; never holds a password.</summary>
    public abstract string Description { get; }

    /// <summary>Longest an operation may take before it gives up.</summary>
    public TimeSpan OperationTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>How long a write that gave up keeps asking whether it landed before it reports <see cref="CloudFailure.NotKnown"/>.</summary>
    public TimeSpan SettleWindow { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Pause between two questions about a write that gave up.</summary>
    public TimeSpan SettleRetryDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>PBKDF2 iterations of accounts this store creates (tests lower it; signing in uses each account's own).</summary>
    public int PassphraseIterations { get; set; } = AccountKeys.DefaultIterations;

    /// <summary>Operations started whose completion has not yet run on the main thread.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>Whether analytics data collection is switched on (a recorded choice; nothing is collected by this build).</summary>
    public bool AnalyticsCollectionEnabled => _analytics;

    /// <summary>Test hook: runs on the worker before each operation (a slow network).</summary>
    internal Func<CancellationToken, Task>? BeforeOperation { get; set; }

    /// <summary>Test hook: runs before each question about an upload that gave up (a server still out of reach).</summary>
    internal Func<CancellationToken, Task>? BeforeSettle { get; set; }

    /// <summary>
    /// The embedded store's file when no store is named: a folder of its own in the user's local
    /// application data, outside every data folder, so deleting a data folder keeps the cloud copy.
    /// </summary>
    public static string DefaultEmbeddedPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Path.GetTempPath(), Environment.UserName);
        return Path.Combine(root, "HaulroadCloud", "cloud.db");
    }

    /// <summary>
    /// Opens the store that <paramref name="entry"/> names: null or empty for the embedded database at
    /// <see cref="DefaultEmbeddedPath"/>, "file:PATH" for an embedded database at PATH, or a PostgreSQL
    /// connection string (keywords "Host=...;Username=..." or a postgres:// address). The password comes
    /// from the connection string or PGPASSWORD. Nothing is connected until the first operation.
    /// </summary>
    /// <exception cref="ArgumentException">The text is neither form (the message never repeats it).</exception>
    public static CloudStore Open(string? entry, string dataDir, Log log, MainThreadQueue mainThread)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(mainThread);
        entry = entry?.Trim();
        if (string.IsNullOrEmpty(entry))
            return new LiteDbCloudStore(DefaultEmbeddedPath(), dataDir, log, mainThread);
        if (entry.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            var path = entry[5..];
            if (path.Length == 0) throw new ArgumentException("The cloud store 'file:' needs a path after it.", nameof(entry));
            return new LiteDbCloudStore(Path.GetFullPath(path), dataDir, log, mainThread);
        }
        return new PostgresCloudStore(PostgresCloudStore.ParseConnection(entry), dataDir, log, mainThread);
    }

    public static CloudStore Open(string? entry, string dataDir, Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Open(entry, dataDir, engine.Log, engine.MainThread);
    }

    // ---- analytics choice ----------------------------------------------------------------------------

    /// <summary>
    /// Records the player's choice about analytics data collection on this machine and, for a signed-in
    /// <paramref name="player"/>, in the store.
    /// </summary>
    public void SetAnalyticsCollectionEnabled(bool enabled, PlayerCredential? player = null)
    {
        bool changed = _analytics != enabled || !File.Exists(_settingsPath);
        _analytics = enabled;
        if (changed)
        {
            try
            {
                var temp = _settingsPath + ".new";
                File.WriteAllText(temp, JsonSerializer.Serialize(new Dictionary<string, bool> { ["collectionEnabled"] = enabled }));
                File.Move(temp, _settingsPath, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Cloud: the analytics choice could not be recorded ({e.Message}).");
            }
        }
        if (player != null)
            Run("record of the analytics choice", async ct =>
                {
                    await RecordAnalyticsCoreAsync(player.Token, enabled, ct).ConfigureAwait(false);
                    return true;
                },
                (_, _) => false, _ => { }, line: "analytics choice/" + player.PlayerId);
    }

    /// <summary>Most bytes the analytics choice file may hold; it is a one-line object.</summary>
    private const long MaxAnalyticsBytes = 4096;

    /// <summary>
    /// The recorded choice; any file that is not {"collectionEnabled": true} reads as off, with a log line
    /// when it is damaged. Only a small regular file is read: a pipe there would block the start, a link to
    /// an endless device would fill the memory.
    /// </summary>
    private bool ReadAnalyticsSetting()
    {
        if (!File.Exists(_settingsPath) && !Directory.Exists(_settingsPath)) return false;
        var bytes = BoundedFile.TryRead(_settingsPath, MaxAnalyticsBytes, out var problem);
        if (bytes == null)
        {
            Log.Warning($"Cloud: the analytics choice file {problem}; collection stays off.");
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("Cloud: the analytics choice file does not hold an object; collection stays off.");
                return false;
            }
            return doc.RootElement.TryGetProperty("collectionEnabled", out var v) && v.ValueKind == JsonValueKind.True;
        }
        catch (JsonException)
        {
            Log.Warning("Cloud: the analytics choice file is not JSON; collection stays off.");
            return false;
        }
    }

    // ---- accounts ------------------------------------------------------------------------------------

    /// <summary>
    /// Creates the account <paramref name="name"/> with <paramref name="passphrase"/> and signs this
    /// machine in; <see cref="CloudFailure.NameTaken"/> when the name is in use. The passphrase is only
    /// used to derive the key here; it is never sent, kept or logged.
    /// </summary>
    public void CreateAccount(string name, string passphrase, Action<CloudAccountResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if ((AccountKeys.NameProblem(name) ?? AccountKeys.PassphraseProblem(passphrase)) is { } problem)
        {
            Deliver(new CloudAccountResult(CloudFailure.Rejected, problem, null, null), done);
            return;
        }
        name = name.Trim();
        int iterations = PassphraseIterations;
        Run("account creation", async ct =>
            {
                var salt = AccountKeys.NewSalt();
                var key = AccountKeys.DeriveKey(passphrase, salt, iterations);
                var token = AccountKeys.NewToken();
                var id = await CreateAccountCoreAsync(AccountKeys.NameKey(name), name, salt, iterations, key, token, ct).ConfigureAwait(false);
                return id == null
                    ? new CloudAccountResult(CloudFailure.NameTaken, "the player name is taken", null, null)
                    : new CloudAccountResult(CloudFailure.None, null, new PlayerCredential(id, token), name);
            },
            (f, m) => new CloudAccountResult(f, m, null, null), done);
    }

    /// <summary>Signs this machine in to the account <paramref name="name"/>; the result carries a new token of its own.</summary>
    public void SignIn(string name, string passphrase, Action<CloudAccountResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (AccountKeys.NameProblem(name) != null)
        {
            Deliver(new CloudAccountResult(CloudFailure.UnknownName, "no account has that name", null, null), done);
            return;
        }
        if (string.IsNullOrEmpty(passphrase) || passphrase.Length > AccountKeys.PassphraseLimit)
        {
            Deliver(new CloudAccountResult(CloudFailure.WrongPassphrase, "the passphrase does not match", null, null), done);
            return;
        }
        var nameKey = AccountKeys.NameKey(name);
        Run("sign-in", async ct =>
            {
                var salt = await AccountSaltCoreAsync(nameKey, ct).ConfigureAwait(false);
                if (salt is not { } s) return new CloudAccountResult(CloudFailure.UnknownName, "no account has that name", null, null);
                if (s.iterations < 1 || s.iterations > 10_000_000 || s.salt.Length < 8) throw new MalformedDocumentException("the account's key settings are damaged");
                var key = AccountKeys.DeriveKey(passphrase, s.salt, s.iterations);
                var token = AccountKeys.NewToken();
                var account = await SignInCoreAsync(nameKey, key, token, ct).ConfigureAwait(false);
                return account is not { } a
                    ? new CloudAccountResult(CloudFailure.WrongPassphrase, "the passphrase does not match", null, null)
                    : new CloudAccountResult(CloudFailure.None, null, new PlayerCredential(a.playerId, token), a.name);
            },
            (f, m) => new CloudAccountResult(f, m, null, null), done);
    }

    /// <summary>Revokes the sign-in token of <paramref name="player"/> in the store (signing out); <paramref name="done"/> gets whether the store forgot it.</summary>
    public void Revoke(PlayerCredential player, Action<bool>? done = null)
    {
        ArgumentNullException.ThrowIfNull(player);
        Run("sign-out", ct => RevokeCoreAsync(player.Token, ct), (_, _) => false, done ?? (_ => { }));
    }

    // ---- documents -----------------------------------------------------------------------------------

    /// <summary>
    /// Replaces the player's document in <paramref name="collection"/> with <paramref name="document"/>;
    /// <paramref name="done"/> runs on the main thread once the outcome is known, and
    /// <paramref name="notKnownYet"/> (also on the main thread) when the write gave up and the store is
    /// being asked whether it landed. The document is copied before this returns. Writes of one document
    /// from this process apply in the order they were made.
    /// </summary>
    public void Write(string collection, PlayerCredential player, CloudDocument document, Action<CloudWriteResult> done, Action? notKnownYet = null)
    {
        CheckCollection(collection);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(document);
        ArgumentNullException.ThrowIfNull(done);
        var attempt = Guid.NewGuid();
        if (document.Problem() is { } problem)
        {
            Log.Warning($"Cloud: upload {attempt} refused before sending ({problem}).");
            Deliver(new CloudWriteResult(CloudFailure.Rejected, problem, attempt), done);
            return;
        }
        var json = ToJson(document);
        var (before, turnEnded) = TakeTurn(collection + "/" + player.PlayerId);
        Begin();
        _ = Task.Run(async () =>
        {
            CloudWriteResult result;
            await before.ConfigureAwait(false);
            try
            {
                result = await WriteExactlyAsync(collection, player, json, attempt, notKnownYet).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                result = new CloudWriteResult(CloudFailure.Error, e.Message, attempt);
            }
            finally
            {
                turnEnded();
            }
            if (!result.Success) Log.Warning($"Cloud: upload {attempt} to {collection} did not complete ({result.Failure}: {result.Error}).");
            Finish(() => done(result));
        });
    }

    private async Task<CloudWriteResult> WriteExactlyAsync(string collection, PlayerCredential player, string json, Guid attempt, Action? notKnownYet)
    {
        var timeout = OperationTimeout;
        var hook = BeforeOperation;
        var sent = new SendMark();
        using var cts = new CancellationTokenSource();
        var work = Task.Run(async () =>
        {
            if (hook != null) await hook(cts.Token).ConfigureAwait(false);
            return await WriteCoreAsync(collection, player.Token, json, attempt, sent, cts.Token).ConfigureAwait(false);
        });
        CloudFailure failure;
        string message;
        try
        {
            bool landed = await work.WaitAsync(timeout).ConfigureAwait(false);
            return landed
                ? new CloudWriteResult(CloudFailure.None, null, attempt)
                : new CloudWriteResult(CloudFailure.TimedOut, "the store had already given this upload up", attempt);
        }
        catch (TimeoutException)
        {
            failure = CloudFailure.TimedOut;
            message = $"no answer within {timeout.TotalSeconds:0.#} s";
        }
        catch (Exception e)
        {
            failure = Classify(e);
            message = e.Message;
        }
        // Give up: cancel the command, and let it end (or not) before asking the store about it.
        await cts.CancelAsync().ConfigureAwait(false);
        bool ended = await Task.WhenAny(work, Task.Delay(timeout)).ConfigureAwait(false) == work;
        if (!ended)
        {
            // A command that has not ended yet is still work of this store until it does (the exit waits for it).
            StartWork();
            _ = work.ContinueWith(_ => EndWork(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        // Refusals are certain, and so is a command that never went out.
        if (failure is CloudFailure.NotSignedIn or CloudFailure.Rejected or CloudFailure.Refused or CloudFailure.Malformed
            || (ended && !sent.Sent))
            return new CloudWriteResult(failure, message, attempt);

        if (notKnownYet != null) _mainThread.Post(notKnownYet);
        var until = CloudClock.UtcNow + SettleWindow;
        while (true)
        {
            using var settle = new CancellationTokenSource(timeout);
            try
            {
                if (BeforeSettle is { } before) await before(settle.Token).ConfigureAwait(false);
                bool landed = await SettleAttemptCoreAsync(player.Token, attempt, settle.Token).WaitAsync(timeout).ConfigureAwait(false);
                Log.Info($"Cloud: upload {attempt} settled after it gave up: {(landed ? "it landed" : "it did not land and never will")}.");
                return landed ? new CloudWriteResult(CloudFailure.None, null, attempt) : new CloudWriteResult(failure, message, attempt);
            }
            catch (Exception e) when (Classify(e) is CloudFailure.NotSignedIn)
            {
                return new CloudWriteResult(CloudFailure.NotSignedIn, e.Message, attempt);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                if (CloudClock.UtcNow + SettleRetryDelay > until)
                    return new CloudWriteResult(CloudFailure.NotKnown, $"whether it landed is not known ({failure}: {message})", attempt);
                await Task.Delay(SettleRetryDelay).ConfigureAwait(false);
            }
        }
    }

    /// <summary>Reads the player's document in <paramref name="collection"/>; <paramref name="done"/> runs on the main thread.</summary>
    public void Read(string collection, PlayerCredential player, Action<CloudReadResult> done)
    {
        CheckCollection(collection);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(done);
        Run($"read of {collection}",
            async ct =>
            {
                var json = await ReadCoreAsync(collection, player.Token, ct).ConfigureAwait(false);
                return new CloudReadResult(CloudFailure.None, null, json == null ? null : FromJson(json));
            },
            (failure, message) => new CloudReadResult(failure, message, null), done);
    }

    /// <summary>
    /// Waits up to <paramref name="timeout"/> for every operation started to finish its work with the
    /// store (their completions still need frames to run); true when none is left. For the exit.
    /// </summary>
    public bool WaitForPendingWork(TimeSpan timeout) => _idle.Wait(timeout);

    // ---- what a backend provides ---------------------------------------------------------------------

    /// <summary>Marks the moment a write's command goes out to the store; before it the write cannot have landed.</summary>
    private protected sealed class SendMark
    {
        private int _sent;

        public bool Sent => Volatile.Read(ref _sent) == 1;

        public void Mark() => Volatile.Write(ref _sent, 1);
    }

    private protected abstract Task<(byte[] salt, int iterations)?> AccountSaltCoreAsync(string nameKey, CancellationToken ct);

    /// <summary>The new player's id, or null when the name is taken.</summary>
    private protected abstract Task<string?> CreateAccountCoreAsync(string nameKey, string name, byte[] salt, int iterations, byte[] key, string token, CancellationToken ct);

    /// <summary>The account's id and name with the token recorded, or null when the key does not match.</summary>
    private protected abstract Task<(string playerId, string name)?> SignInCoreAsync(string nameKey, byte[] key, string token, CancellationToken ct);

    private protected abstract Task<bool> RevokeCoreAsync(string token, CancellationToken ct);

    /// <summary>The document's JSON or null; throws <see cref="NotSignedInException"/> for an unknown token.</summary>
    private protected abstract Task<string?> ReadCoreAsync(string collection, string token, CancellationToken ct);

    /// <summary>
    /// Applies the write unless its attempt was settled as abandoned (false then); marks
    /// <paramref name="sent"/> just before the command goes out.
    /// </summary>
    private protected abstract Task<bool> WriteCoreAsync(string collection, string token, string json, Guid attempt, SendMark sent, CancellationToken ct);

    /// <summary>Whether the attempt landed; one that has not is marked abandoned, so it never will.</summary>
    private protected abstract Task<bool> SettleAttemptCoreAsync(string token, Guid attempt, CancellationToken ct);

    private protected abstract Task RecordAnalyticsCoreAsync(string token, bool enabled, CancellationToken ct);

    /// <summary>Sorts a backend's exception into a failure kind.</summary>
    private protected virtual CloudFailure Classify(Exception e) => e switch
    {
        MalformedDocumentException => CloudFailure.Malformed,
        NotSignedInException => CloudFailure.NotSignedIn,
        IOException or UnauthorizedAccessException => CloudFailure.Unreachable,
        OperationCanceledException or TimeoutException => CloudFailure.TimedOut,
        _ => CloudFailure.Error,
    };

    // ---- plumbing ------------------------------------------------------------------------------------

    /// <summary>
    /// Takes the next place in <paramref name="line"/>, on the caller's thread: taken on a worker, a later
    /// change could get in ahead of an earlier one and the older value land last. The task ends when the
    /// change made before is done; call the action once this one is.
    /// </summary>
    private (Task before, Action done) TakeTurn(string line)
    {
        var ended = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Task before;
        lock (_lines)
        {
            before = _lines.GetValueOrDefault(line) ?? Task.CompletedTask;
            _lines[line] = ended.Task;
        }
        return (before, Done);

        void Done()
        {
            lock (_lines)
            {
                if (_lines.TryGetValue(line, out var last) && last == ended.Task) _lines.Remove(line);
            }
            ended.SetResult();
        }
    }

    private void Begin()
    {
        Interlocked.Increment(ref _inFlight);
        StartWork();
    }

    private void StartWork()
    {
        lock (_idle)
        {
            if (++_working == 1) _idle.Reset();
        }
    }

    private void EndWork()
    {
        lock (_idle)
        {
            if (--_working == 0) _idle.Set();
        }
    }

    private void Finish(Action completion)
    {
        _mainThread.Post(() =>
        {
            Interlocked.Decrement(ref _inFlight);
            completion();
        });
        EndWork();
    }

    /// <summary>Delivers a result decided without the store, at the next frame like every other.</summary>
    private void Deliver<T>(T result, Action<T> done)
    {
        Begin();
        Finish(() => done(result));
    }

    /// <summary>Runs <paramref name="op"/> on a worker within the time limit; with a <paramref name="line"/>, after the change made before in that line.</summary>
    private void Run<T>(string what, Func<CancellationToken, Task<T>> op, Func<CloudFailure, string, T> fail, Action<T> done, string? line = null)
    {
        var (before, turnEnded) = line != null ? TakeTurn(line) : (Task.CompletedTask, null);
        Begin();
        var timeout = OperationTimeout;
        var hook = BeforeOperation;
        _ = Task.Run(async () =>
        {
            T result;
            await before.ConfigureAwait(false);
            using var cts = new CancellationTokenSource(timeout);
            Task<T>? work = null;
            try
            {
                work = Task.Run(async () =>
                {
                    if (hook != null) await hook(cts.Token).ConfigureAwait(false);
                    return await op(cts.Token).ConfigureAwait(false);
                });
                result = await work.WaitAsync(timeout).ConfigureAwait(false);
            }
            catch (Exception e) when (e is TimeoutException || (e is OperationCanceledException && cts.IsCancellationRequested))
            {
                result = fail(CloudFailure.TimedOut, $"no answer within {timeout.TotalSeconds:0.#} s");
                Log.Warning($"Cloud: {what} did not complete (TimedOut: no answer within {timeout.TotalSeconds:0.#} s).");
            }
            catch (Exception e)
            {
                var kind = Classify(e);
                result = fail(kind, e.Message);
                Log.Warning($"Cloud: {what} did not complete ({kind}: {e.Message}).");
            }
            if (turnEnded != null)
            {
                // A change that gave up may still be on its way: the next in line waits for it to end (bounded as ever).
                if (work is { IsCompleted: false }) await Task.WhenAny(work, Task.Delay(timeout)).ConfigureAwait(false);
                turnEnded();
            }
            Finish(() => done(result));
        });
    }

    [GeneratedRegex("^[a-z][a-z0-9_]{0,62}$")]
    private static partial Regex CollectionName();

    /// <summary>Collections are lower-case letters, digits and '_', starting with a letter, at most 63 long.</summary>
    public static bool IsValidCollection(string? collection) => collection != null && CollectionName().IsMatch(collection);

    private static void CheckCollection(string collection)
    {
        if (!IsValidCollection(collection))
            throw new ArgumentException("A collection name is 1 to 63 lower-case letters, digits or '_', starting with a letter.", nameof(collection));
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }

    /// <summary>Writes the document as a JSON object of texts.</summary>
    private protected static string ToJson(CloudDocument document)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var (k, v) in document) w.WriteString(k, v);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Reads a JSON object whose every member is a text; anything else is malformed, and so is a text far
    /// longer than any document the game writes (a server may space it out, never double it).
    /// </summary>
    private protected static CloudDocument FromJson(string json)
    {
        if (json.Length > 2L * CloudDocument.MaxBytes) throw new MalformedDocumentException($"the document is over {2L * CloudDocument.MaxBytes} characters");
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new MalformedDocumentException("the document is not an object");
            var result = new CloudDocument();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String || p.Name.Length == 0)
                    throw new MalformedDocumentException($"field '{p.Name}' is not a text");
                result[p.Name] = p.Value.GetString()!;
            }
            return result;
        }
        catch (JsonException e)
        {
            throw new MalformedDocumentException(e.Message);
        }
    }
}
