using System.Net.Sockets;
using System.Text.RegularExpressions;
using Npgsql;
using NpgsqlTypes;

namespace Haulroad.Platform;

/// <summary>
/// The server document store: PostgreSQL, one table per collection (id text primary key, owner_hash,
/// fields jsonb, updated_at), created on first use. Every value goes in as a parameter; the table name
/// is a validated collection name. The owner's secret is hashed by the server, so the stored hash is
/// not enough to write.
/// </summary>
internal sealed class PostgresCloudStore : CloudStore
{
    private readonly NpgsqlDataSource _source;
    private readonly string _description;
    private readonly HashSet<string> _tablesReady = new(StringComparer.Ordinal);

    public PostgresCloudStore(NpgsqlConnectionStringBuilder connection, string dataDir, Log log, MainThreadQueue mainThread)
        : base(dataDir, log, mainThread)
    {
        _description = $"PostgreSQL {connection.Host}:{connection.Port}/{connection.Database ?? connection.Username} as {connection.Username}";
        _source = NpgsqlDataSource.Create(connection);
    }

    public override string Description => _description;

    /// <summary>
    /// Reads a connection string in keyword form (Host=...;Username=...) or as a postgres:// address;
    /// fills the password from PGPASSWORD when the string has none. Never repeats the text in an error.
    /// </summary>
    internal static NpgsqlConnectionStringBuilder ParseConnection(string entry, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        NpgsqlConnectionStringBuilder b;
        try
        {
            b = entry.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || entry.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase)
                ? FromUri(new Uri(entry))
                : entry.Contains('=') ? new NpgsqlConnectionStringBuilder(entry) : throw new FormatException();
        }
        catch (Exception e) when (e is ArgumentException or FormatException or KeyNotFoundException or UriFormatException)
        {
            throw new ArgumentException("The cloud store is 'file:PATH' or a PostgreSQL connection string (Host=...;Username=...;Database=... or postgres://user@host/db).", nameof(entry));
        }
        if (string.IsNullOrEmpty(b.Host)) throw new ArgumentException("The PostgreSQL connection string names no Host.", nameof(entry));
        if (string.IsNullOrEmpty(b.Password) && environment("PGPASSWORD") is { Length: > 0 } pw) b.Password = pw;
        // Short waits unless the text asks otherwise: a game would rather report a failed upload.
        if (!Regex.IsMatch(entry, @"(^|[;?&])\s*timeout\s*=", RegexOptions.IgnoreCase)) b.Timeout = 5;
        if (!Regex.IsMatch(entry, @"(^|[;?&])\s*command\s*timeout\s*=", RegexOptions.IgnoreCase)) b.CommandTimeout = 10;
        b.ApplicationName ??= "Haulroad";
        return b;
    }

    private static NpgsqlConnectionStringBuilder FromUri(Uri uri)
    {
        var b = new NpgsqlConnectionStringBuilder { Host = uri.Host };
        if (uri.Port > 0) b.Port = uri.Port;
        if (uri.UserInfo.Length > 0)
        {
            var parts = uri.UserInfo.Split(':', 2);
            b.Username = Uri.UnescapeDataString(parts[0]);
            if (parts.Length == 2) b.Password = Uri.UnescapeDataString(parts[1]);
        }
        var db = uri.AbsolutePath.Trim('/');
        if (db.Length > 0) b.Database = Uri.UnescapeDataString(db);
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=', 2);
            b[Uri.UnescapeDataString(kv[0])] = kv.Length == 2 ? Uri.UnescapeDataString(kv[1]) : "";
        }
        return b;
    }

    private static string Table(string collection) => "\"" + collection + "\"";

    private async Task EnsureTableAsync(NpgsqlConnection conn, string collection, CancellationToken ct)
    {
        lock (_tablesReady)
        {
            if (_tablesReady.Contains(collection)) return;
        }
        await using (var cmd = new NpgsqlCommand(
            $"CREATE TABLE IF NOT EXISTS {Table(collection)} (" +
            "id text PRIMARY KEY, owner_hash text NOT NULL, fields jsonb NOT NULL, updated_at timestamptz NOT NULL DEFAULT now())", conn))
        {
            try
            {
                await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
            }
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.UniqueViolation or PostgresErrorCodes.DuplicateTable)
            {
                // Another client created it at the same moment.
            }
        }
        lock (_tablesReady) _tablesReady.Add(collection);
    }

    private protected override async Task<CloudWriteResult> WriteCoreAsync(string collection, string id, CloudDocument document, PlayerCredential owner, CancellationToken ct)
    {
        await using var conn = await _source.OpenConnectionAsync(ct).ConfigureAwait(false);
        await EnsureTableAsync(conn, collection, ct).ConfigureAwait(false);
        // A new document takes the writer's hash; an existing one is replaced only when the hashes match.
        await using var cmd = new NpgsqlCommand(
            $"INSERT INTO {Table(collection)} AS d (id, owner_hash, fields, updated_at) " +
            "VALUES ($1, encode(sha256(convert_to($2, 'UTF8')), 'hex'), $3, now()) " +
            "ON CONFLICT (id) DO UPDATE SET fields = EXCLUDED.fields, updated_at = EXCLUDED.updated_at " +
            "WHERE d.owner_hash = EXCLUDED.owner_hash", conn);
        cmd.Parameters.Add(new NpgsqlParameter { Value = id, NpgsqlDbType = NpgsqlDbType.Text });
        cmd.Parameters.Add(new NpgsqlParameter { Value = owner.Secret, NpgsqlDbType = NpgsqlDbType.Text });
        cmd.Parameters.Add(new NpgsqlParameter { Value = ToJson(document), NpgsqlDbType = NpgsqlDbType.Jsonb });
        int rows = await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        return rows == 1 ? CloudWriteResult.Ok : new CloudWriteResult(CloudFailure.NotOwner, "the document belongs to another player");
    }

    private protected override async Task<CloudDocument?> ReadCoreAsync(string collection, string id, CancellationToken ct)
    {
        await using var conn = await _source.OpenConnectionAsync(ct).ConfigureAwait(false);
        await EnsureTableAsync(conn, collection, ct).ConfigureAwait(false);
        await using var cmd = new NpgsqlCommand($"SELECT fields::text FROM {Table(collection)} WHERE id = $1", conn);
        cmd.Parameters.Add(new NpgsqlParameter { Value = id, NpgsqlDbType = NpgsqlDbType.Text });
        var json = await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
        return json is string s ? FromJson(s) : null;
    }

    private protected override CloudFailure Classify(Exception e) => e switch
    {
        PostgresException pg when pg.SqlState.StartsWith("28", StringComparison.Ordinal) || pg.SqlState == PostgresErrorCodes.InsufficientPrivilege
            || pg.SqlState == PostgresErrorCodes.InvalidCatalogName => CloudFailure.Refused,
        NpgsqlException { InnerException: SocketException or IOException } => CloudFailure.Unreachable,
        NpgsqlException { InnerException: TimeoutException } => CloudFailure.TimedOut,
        SocketException => CloudFailure.Unreachable,
        _ => base.Classify(e),
    };

    protected override void Dispose(bool disposing) => _source.Dispose();
}
