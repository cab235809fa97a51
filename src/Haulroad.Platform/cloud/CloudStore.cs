using System.Text.Json;
using System.Text.RegularExpressions;

namespace Haulroad.Platform;

/// <summary>
/// The cloud document store: documents addressed by collection and id, each a flat map of texts kept
/// together with a hash of its owner's secret. Reads and writes run off the main thread and deliver
/// their result to the main-thread queue; nothing here waits on the main thread. A write replaces the
/// whole document, and succeeds only for a new document or for the player whose secret created it.
/// </summary>
public abstract partial class CloudStore : IDisposable
{
    private readonly MainThreadQueue _mainThread;
    private readonly string _settingsPath;
    private int _inFlight;
    private bool _analytics;

    private protected CloudStore(string dataDir, Log log, MainThreadQueue mainThread)
    {
        Log = log;
        _mainThread = mainThread;
        _settingsPath = Path.Combine(SaveStore.PrivateFolder(dataDir), "analytics.json");
        _analytics = ReadAnalyticsSetting();
    }

    protected Log Log { get; }

    /// <summary>What the store talks to, for logs and the interface; never holds a password.</summary>
    public abstract string Description { get; }

    /// <summary>Longest an operation may take before it completes as <see cref="CloudFailure.TimedOut"/>.</summary>
    public TimeSpan OperationTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Operations started whose completion has not yet run on the main thread.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>Whether analytics data collection is switched on (a recorded choice; nothing is collected by this build).</summary>
    public bool AnalyticsCollectionEnabled => _analytics;

    /// <summary>Test hook: runs on the worker before each operation (a slow network).</summary>
    internal Func<CancellationToken, Task>? BeforeOperation { get; set; }

    /// <summary>
    /// Opens the store that <paramref name="entry"/> names: null or empty for the embedded database in the
    /// data folder, "file:PATH" for an embedded database at PATH, or a PostgreSQL connection string
    /// (keywords "Host=...;Username=..." or a postgres:// address). The password comes from the connection
    /// string or PGPASSWORD. Nothing is connected until the first operation.
    /// </summary>
    /// <exception cref="ArgumentException">The text is neither form (the message never repeats it).</exception>
    public static CloudStore Open(string? entry, string dataDir, Log log, MainThreadQueue mainThread)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(mainThread);
        entry = entry?.Trim();
        if (string.IsNullOrEmpty(entry))
            return new LiteDbCloudStore(Path.Combine(SaveStore.PrivateFolder(dataDir), "cloud.db"), dataDir, log, mainThread);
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

    /// <summary>Records the player's choice about analytics data collection.</summary>
    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        if (_analytics == enabled && File.Exists(_settingsPath)) return;
        _analytics = enabled;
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

    private bool ReadAnalyticsSetting()
    {
        try
        {
            if (!File.Exists(_settingsPath)) return false;
            using var doc = JsonDocument.Parse(File.ReadAllText(_settingsPath));
            return doc.RootElement.TryGetProperty("collectionEnabled", out var v) && v.ValueKind == JsonValueKind.True;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Replaces the document <paramref name="collection"/>/<paramref name="id"/> with
    /// <paramref name="document"/>, on behalf of <paramref name="owner"/>; <paramref name="done"/> runs on
    /// the main thread. The document is copied before this returns, so the caller may go on changing it.
    /// </summary>
    public void Write(string collection, string id, CloudDocument document, PlayerCredential owner, Action<CloudWriteResult> done)
    {
        CheckAddress(collection, id);
        ArgumentNullException.ThrowIfNull(document);
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(done);
        var copy = new CloudDocument(document);
        Run($"write of {collection}/{id}",
            ct => WriteCoreAsync(collection, id, copy, owner, ct),
            (failure, message) => new CloudWriteResult(failure, message),
            r => r.Failure,
            r => r.Error,
            done);
    }

    /// <summary>Reads the document <paramref name="collection"/>/<paramref name="id"/>; <paramref name="done"/> runs on the main thread.</summary>
    public void Read(string collection, string id, Action<CloudReadResult> done)
    {
        CheckAddress(collection, id);
        ArgumentNullException.ThrowIfNull(done);
        Run($"read of {collection}/{id}",
            async ct => new CloudReadResult(CloudFailure.None, null, await ReadCoreAsync(collection, id, ct)),
            (failure, message) => new CloudReadResult(failure, message, null),
            r => r.Failure,
            r => r.Error,
            done);
    }

    private protected abstract Task<CloudWriteResult> WriteCoreAsync(string collection, string id, CloudDocument document, PlayerCredential owner, CancellationToken ct);

    /// <summary>The document, or null when there is none; throws <see cref="MalformedDocumentException"/> for one that is not a flat map of texts.</summary>
    private protected abstract Task<CloudDocument?> ReadCoreAsync(string collection, string id, CancellationToken ct);

    /// <summary>Sorts a backend's exception into a failure kind.</summary>
    private protected virtual CloudFailure Classify(Exception e) => e switch
    {
        MalformedDocumentException => CloudFailure.Malformed,
        IOException or UnauthorizedAccessException => CloudFailure.Unreachable,
        _ => CloudFailure.Error,
    };

    private void Run<T>(string what, Func<CancellationToken, Task<T>> op, Func<CloudFailure, string, T> fail,
        Func<T, CloudFailure> failureOf, Func<T, string?> errorOf, Action<T> done)
    {
        Interlocked.Increment(ref _inFlight);
        var timeout = OperationTimeout;
        var hook = BeforeOperation;
        _ = Task.Run(async () =>
        {
            T result;
            using var cts = new CancellationTokenSource(timeout);
            try
            {
                var work = Task.Run(async () =>
                {
                    if (hook != null) await hook(cts.Token).ConfigureAwait(false);
                    return await op(cts.Token).ConfigureAwait(false);
                });
                result = await work.WaitAsync(timeout).ConfigureAwait(false);
            }
            catch (Exception e) when (e is TimeoutException || (e is OperationCanceledException && cts.IsCancellationRequested))
            {
                result = fail(CloudFailure.TimedOut, $"no answer within {timeout.TotalSeconds:0.#} s");
            }
            catch (Exception e)
            {
                result = fail(Classify(e), e.Message);
            }
            var failure = failureOf(result);
            if (failure != CloudFailure.None) Log.Warning($"Cloud: {what} did not complete ({failure}: {errorOf(result)}).");
            _mainThread.Post(() =>
            {
                Interlocked.Decrement(ref _inFlight);
                done(result);
            });
        });
    }

    [GeneratedRegex("^[a-z][a-z0-9_]{0,62}$")]
    private static partial Regex CollectionName();

    /// <summary>Collections are lower-case letters, digits and '_', starting with a letter, at most 63 long (a table name on a server).</summary>
    public static bool IsValidCollection(string? collection) => collection != null && CollectionName().IsMatch(collection);

    private static void CheckAddress(string collection, string id)
    {
        if (!IsValidCollection(collection))
            throw new ArgumentException("A collection name is 1 to 63 lower-case letters, digits or '_', starting with a letter.", nameof(collection));
        ArgumentException.ThrowIfNullOrEmpty(id);
        if (id.Length > 256 || id.Any(char.IsControl)) throw new ArgumentException("A document id is at most 256 characters, none of them control characters.", nameof(id));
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

    /// <summary>Reads a JSON object whose every member is a text; anything else is malformed.</summary>
    private protected static CloudDocument FromJson(string json)
    {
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

/// <summary>A stored document that is not a flat map of texts.</summary>
internal sealed class MalformedDocumentException(string message) : Exception("Malformed document: " + message);
