using System.Security.Cryptography;
using System.Text;
using LiteDB;

namespace Haulroad.Platform;

/// <summary>
/// The embedded document store: one database file, needing no server. Each collection holds documents
/// { _id, owner (hash of the owner's secret), fields: [{k, v}...], updated }. The file is opened on the
/// first operation and kept open by this process.
/// </summary>
internal sealed class LiteDbCloudStore : CloudStore
{
    private readonly string _path;
    private readonly object _gate = new();
    private LiteDatabase? _db;
    private bool _disposed;

    public LiteDbCloudStore(string path, string dataDir, Log log, MainThreadQueue mainThread)
        : base(dataDir, log, mainThread) => _path = path;

    public override string Description => $"embedded database {_path}";

    private LiteDatabase Database()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_db != null) return _db;
        var dir = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _db = new LiteDatabase(new ConnectionString { Filename = _path, Connection = ConnectionType.Direct });
        return _db;
    }

    internal static string HashSecret(string secret) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    private protected override Task<CloudWriteResult> WriteCoreAsync(string collection, string id, CloudDocument document, PlayerCredential owner, CancellationToken ct)
    {
        var fields = new BsonArray(document.Select(f => new BsonDocument { ["k"] = f.Key, ["v"] = f.Value }));
        string hash = HashSecret(owner.Secret);
        // One writer at a time, and the check and the replace in one transaction, so no other write can
        // slip between them.
        lock (_gate)
        {
            ct.ThrowIfCancellationRequested();
            var db = Database();
            var docs = db.GetCollection(collection);
            db.BeginTrans();
            try
            {
                var existing = docs.FindById(id);
                if (existing != null && existing["owner"].AsString != hash)
                {
                    db.Rollback();
                    return Task.FromResult(new CloudWriteResult(CloudFailure.NotOwner, "the document belongs to another player"));
                }
                docs.Upsert(new BsonDocument
                {
                    ["_id"] = id,
                    ["owner"] = hash,
                    ["fields"] = fields,
#pragma warning disable RS0030 // the store's own record stamp, as a server would set it; never read by the game
                    ["updated"] = DateTime.UtcNow,
#pragma warning restore RS0030
                });
                db.Commit();
            }
            catch
            {
                db.Rollback();
                throw;
            }
        }
        return Task.FromResult(CloudWriteResult.Ok);
    }

    private protected override Task<CloudDocument?> ReadCoreAsync(string collection, string id, CancellationToken ct)
    {
        BsonDocument? doc;
        lock (_gate)
        {
            ct.ThrowIfCancellationRequested();
            doc = Database().GetCollection(collection).FindById(id);
        }
        if (doc == null) return Task.FromResult<CloudDocument?>(null);
        if (!doc.TryGetValue("fields", out var fields) || !fields.IsArray) throw new MalformedDocumentException("it has no field list");
        var result = new CloudDocument();
        foreach (var item in fields.AsArray)
        {
            if (!item.IsDocument || !item.AsDocument.TryGetValue("k", out var k) || !k.IsString || k.AsString.Length == 0
                || !item.AsDocument.TryGetValue("v", out var v) || !v.IsString)
                throw new MalformedDocumentException("a field is not a named text");
            result[k.AsString] = v.AsString;
        }
        return Task.FromResult<CloudDocument?>(result);
    }

    private protected override CloudFailure Classify(Exception e) =>
        e is LiteException ? CloudFailure.Error : base.Classify(e);

    /// <summary>Test hook: the open database, so a test can plant a damaged document.</summary>
    internal LiteDatabase OpenDatabase()
    {
        lock (_gate) return Database();
    }

    protected override void Dispose(bool disposing)
    {
        lock (_gate)
        {
            _disposed = true;
            _db?.Dispose();
            _db = null;
        }
    }
}
