using System.Globalization;
using LiteDB;

namespace Haulroad.Platform.Cloud;

/// <summary>
/// The embedded store: one database file, needing no server, opened in shared mode so that several
/// running games can use it at once (the file is locked per operation). It keeps the same records and
/// enforces the same rules as the server's functions: accounts { _id player id, nameKey (unique), name,
/// salt, iterations, keyHash, analytics }, tokens { _id SHA-256 of the token, player }, documents
/// { _id collection/player, fields [{k, v}...], attempt, updated } and attempts { _id attempt id, player,
/// landed, at }. A file that turns out damaged is moved aside under a dated name and a fresh one is
/// started.
/// </summary>
internal sealed class LiteDbCloudStore : CloudStore
{
    private readonly string _path;
    private readonly SemaphoreSlim _gate = new(1, 1);
    private LiteDatabase? _db;
    private bool _checked;
    private bool _disposed;

    public LiteDbCloudStore(string path, string dataDir, Log log, MainThreadQueue mainThread)
        : base(dataDir, log, mainThread) => _path = path;

    public override string Description => $"embedded database {_path}";

    /// <summary>Runs <paramref name="body"/> on the open database, one operation of this process at a time.</summary>
    private T Use<T>(CancellationToken ct, Func<LiteDatabase, T> body)
    {
        _gate.Wait(ct);
        try
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            ct.ThrowIfCancellationRequested();
            try
            {
                var db = Database();
                return body(db);
            }
            catch (Exception e) when (IsDamage(e))
            {
                MoveAside(e);
                throw new IOException("the embedded cloud file was damaged; it was moved aside and a fresh one started", e);
            }
        }
        finally
        {
            _gate.Release();
        }
    }

    private LiteDatabase Database()
    {
        if (_db != null) return _db;
        // Only a regular file (or none yet): the database library would hold its lock forever on anything else.
        if (Directory.Exists(_path)) throw new IOException($"{_path} is a folder, not a database file");
        // A pipe, a device or a broken link at the name fails every operation alike: it is moved aside as a
        // damaged file is, and a fresh file takes its place.
        if (StoreFile.NotAFile(_path) is { } other) MoveAside(new IOException($"it is {other}, not a database file"));
        var dir = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _db = new LiteDatabase(new ConnectionString { Filename = _path, Connection = ConnectionType.Shared });
        if (!_checked)
        {
            // Walk every record once per run: a file cut short fails here rather than at some later upload.
            foreach (var name in _db.GetCollectionNames())
                foreach (var _ in _db.GetCollection(name).FindAll())
                {
                }
            _db.GetCollection("accounts").EnsureIndex("nameKey", unique: true);
            _checked = true;
        }
        return _db;
    }

    /// <summary>Errors that say the file itself is broken, not that it is busy or out of reach.</summary>
    private static bool IsDamage(Exception e) => e switch
    {
        LiteException le => le.ErrorCode is LiteException.INVALID_DATABASE or LiteException.INVALID_DATAFILE_STATE
            or LiteException.INVALID_FREE_SPACE_PAGE or LiteException.INVALID_FORMAT,
        EndOfStreamException or InvalidCastException or IndexOutOfRangeException => true,
        _ => e.InnerException != null && IsDamage(e.InnerException),
    };

    private void MoveAside(Exception cause)
    {
        try
        {
            _db?.Dispose();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A damaged file may fail to close cleanly as well.
        }
        _db = null;
        _checked = false;
        var stamp = CloudClock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var dir = Path.GetDirectoryName(_path) ?? ".";
        var stem = Path.GetFileNameWithoutExtension(_path);
        var ext = Path.GetExtension(_path);
        var aside = Path.Combine(dir, $"{stem}.damaged-{stamp}{ext}");
        for (int n = 2; File.Exists(aside); n++) aside = Path.Combine(dir, $"{stem}.damaged-{stamp}-{n}{ext}");
        try
        {
            File.Move(_path, aside);
            var log = Path.Combine(dir, stem + "-log" + ext);
            if (File.Exists(log)) File.Move(log, Path.ChangeExtension(aside, null) + "-log" + ext);
            Log.Error($"Cloud: the embedded cloud file {_path} is damaged ({cause.GetType().Name}: {cause.Message}); moved it aside to {aside} and started a fresh one.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cloud: the embedded cloud file {_path} is damaged ({cause.Message}) and could not be moved aside ({e.Message}).");
        }
    }

    private static string Hex(byte[] b) => Convert.ToHexStringLower(b);

    private static string? PlayerOf(LiteDatabase db, string token) =>
        db.GetCollection("tokens").FindById(Hex(AccountKeys.HashToken(token)))?["player"].AsString;

    private static string RequirePlayer(LiteDatabase db, string token) => PlayerOf(db, token) ?? throw new NotSignedInException();

    private T InTransaction<T>(LiteDatabase db, Func<T> body)
    {
        db.BeginTrans();
        try
        {
            var result = body();
            db.Commit();
            return result;
        }
        catch
        {
            db.Rollback();
            throw;
        }
    }

    private protected override Task<(byte[] salt, int iterations)?> AccountSaltCoreAsync(string nameKey, CancellationToken ct) =>
        Task.FromResult(Use<(byte[], int)?>(ct, db =>
        {
            var a = db.GetCollection("accounts").FindOne(Query.EQ("nameKey", nameKey));
            return a == null ? null : (a["salt"].AsBinary, a["iterations"].AsInt32);
        }));

    private protected override Task<string?> CreateAccountCoreAsync(string nameKey, string name, byte[] salt, int iterations, byte[] key, string token, CancellationToken ct) =>
        Task.FromResult(Use(ct, db => InTransaction(db, () =>
        {
            var accounts = db.GetCollection("accounts");
            if (accounts.Exists(Query.EQ("nameKey", nameKey))) return (string?)null;
            var id = Guid.NewGuid().ToString();
            accounts.Insert(new BsonDocument
            {
                ["_id"] = id,
                ["nameKey"] = nameKey,
                ["name"] = name,
                ["salt"] = salt,
                ["iterations"] = iterations,
                ["keyHash"] = AccountKeys.Hash(key),
                ["analytics"] = false,
            });
            db.GetCollection("tokens").Insert(new BsonDocument { ["_id"] = Hex(AccountKeys.HashToken(token)), ["player"] = id, ["created"] = CloudClock.UtcNow });
            return id;
        })));

    private protected override Task<(string playerId, string name)?> SignInCoreAsync(string nameKey, byte[] key, string token, CancellationToken ct) =>
        Task.FromResult(Use(ct, db => InTransaction(db, () =>
        {
            var a = db.GetCollection("accounts").FindOne(Query.EQ("nameKey", nameKey));
            if (a == null || !a["keyHash"].AsBinary.AsSpan().SequenceEqual(AccountKeys.Hash(key))) return ((string, string)?)null;
            var id = a["_id"].AsString;
            db.GetCollection("tokens").Upsert(new BsonDocument { ["_id"] = Hex(AccountKeys.HashToken(token)), ["player"] = id, ["created"] = CloudClock.UtcNow });
            return (id, a["name"].AsString);
        })));

    private protected override Task<bool> RevokeCoreAsync(string token, CancellationToken ct) =>
        Task.FromResult(Use(ct, db => db.GetCollection("tokens").Delete(Hex(AccountKeys.HashToken(token)))));

    private protected override Task<string?> ReadCoreAsync(string collection, string token, CancellationToken ct) =>
        Task.FromResult(Use(ct, db =>
        {
            var player = RequirePlayer(db, token);
            var doc = db.GetCollection("documents").FindById(collection + "/" + player);
            if (doc == null) return null;
            if (!doc.TryGetValue("fields", out var fields) || !fields.IsArray) throw new MalformedDocumentException("it has no field list");
            var result = new CloudDocument();
            foreach (var item in fields.AsArray)
            {
                if (!item.IsDocument || !item.AsDocument.TryGetValue("k", out var k) || !k.IsString || k.AsString.Length == 0
                    || !item.AsDocument.TryGetValue("v", out var v) || !v.IsString)
                    throw new MalformedDocumentException("a field is not a named text");
                result[k.AsString] = v.AsString;
            }
            return (string?)ToJson(result);
        }));

    private protected override Task<bool> WriteCoreAsync(string collection, string token, string json, Guid attempt, SendMark sent, CancellationToken ct)
    {
        var document = FromJson(json);
        var fields = new BsonArray(document.Select(f => new BsonDocument { ["k"] = f.Key, ["v"] = f.Value }));
        return Task.FromResult(Use(ct, db =>
        {
            sent.Mark();
            // The attempt's record and the document change together, so a settle can never come between.
            return InTransaction(db, () =>
            {
                var player = RequirePlayer(db, token);
                var attempts = db.GetCollection("attempts");
                var seen = attempts.FindById(attempt.ToString());
                if (seen != null) return seen["player"].AsString == player && seen["landed"].AsBoolean;
                attempts.Insert(new BsonDocument { ["_id"] = attempt.ToString(), ["player"] = player, ["landed"] = true, ["at"] = CloudClock.UtcNow });
                db.GetCollection("documents").Upsert(new BsonDocument
                {
                    ["_id"] = collection + "/" + player,
                    ["fields"] = fields,
                    ["attempt"] = attempt.ToString(),
                    ["updated"] = CloudClock.UtcNow,
                });
                attempts.DeleteMany(Query.And(Query.EQ("player", player), Query.LT("at", CloudClock.UtcNow.AddDays(-1))));
                return true;
            });
        }));
    }

    private protected override Task<bool> SettleAttemptCoreAsync(string token, Guid attempt, CancellationToken ct) =>
        Task.FromResult(Use(ct, db => InTransaction(db, () =>
        {
            var player = RequirePlayer(db, token);
            var attempts = db.GetCollection("attempts");
            var seen = attempts.FindById(attempt.ToString());
            if (seen != null) return seen["player"].AsString == player && seen["landed"].AsBoolean;
            attempts.Insert(new BsonDocument { ["_id"] = attempt.ToString(), ["player"] = player, ["landed"] = false, ["at"] = CloudClock.UtcNow });
            return false;
        })));

    private protected override Task RecordAnalyticsCoreAsync(string token, bool enabled, CancellationToken ct) =>
        Task.FromResult(Use(ct, db =>
        {
            var accounts = db.GetCollection("accounts");
            var a = accounts.FindById(RequirePlayer(db, token));
            if (a == null) return false;
            a["analytics"] = enabled;
            return accounts.Update(a);
        }));

    private protected override CloudFailure Classify(Exception e) =>
        e is LiteException ? CloudFailure.Error : base.Classify(e);

    /// <summary>Test hook: runs <paramref name="body"/> on the open database, so a test can plant a damaged record.</summary>
    internal void WithDatabase(Action<LiteDatabase> body) => Use(CancellationToken.None, db =>
    {
        body(db);
        return true;
    });

    protected override void Dispose(bool disposing)
    {
        _gate.Wait();
        try
        {
            _disposed = true;
            _db?.Dispose();
            _db = null;
        }
        finally
        {
            _gate.Release();
        }
    }
}
