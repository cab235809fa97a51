/*
 * Carries out the cloud store's account, document and analytics operations by calling SQL
 * functions on a PostgreSQL server. ParseConnection turns the operator's text into connection
 * settings, from which the constructor builds the one data source that the calls share. Each
 * operation supplies its SQL, its typed arguments and a small row reader to CallAsync, which opens
 * a connection, runs the command and reads a single row. Exceptions leave CallAsync unchanged;
 * Classify maps them to a CloudFailure.
 */
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Npgsql;
using NpgsqlTypes;

namespace Haulroad.Platform.Cloud;

/// <summary>
/// The server store: PostgreSQL. The game's role holds no privilege on any table; it calls the
/// functions of the schema "haulroad" that <see cref="PostgresSetup"/> creates, each of which finds the
/// player from the sign-in token it is given. Every value goes in as a parameter.
/// </summary>
internal sealed class PostgresCloudStore : CloudStore
{
    private readonly NpgsqlDataSource _source;
    private readonly string _description;

    public PostgresCloudStore(NpgsqlConnectionStringBuilder connection, string dataDir, Log log, MainThreadQueue mainThread)
        : base(dataDir, log, mainThread)
    {
        // Built from chosen parts so that the password stays out of it. With no Database given it
        // shows the user name, which PostgreSQL takes as the default database name.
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
            // The caught exception is not passed on as the inner one, since its message could
            // quote part of the entry.
            throw new ArgumentException("The cloud store is 'file:PATH' or a PostgreSQL connection string (Host=...;Username=...;Database=... or postgres://user@host/db).", nameof(entry));
        }
        if (string.IsNullOrEmpty(b.Host)) throw new ArgumentException("The PostgreSQL connection string names no Host.", nameof(entry));
        // A password in the entry wins; an unset or empty variable leaves the password missing.
        if (string.IsNullOrEmpty(b.Password) && environment("PGPASSWORD") is { Length: > 0 } pw) b.Password = pw;
        // Short waits unless the text asks otherwise: a game would rather report a failed upload.
        if (!Regex.IsMatch(entry, @"(^|[;?&])\s*timeout\s*=", RegexOptions.IgnoreCase)) b.Timeout = 5;
        // The entry's own text is searched because the builder returns a default for a setting
        // nobody gave. "Command Timeout=30" matches here but not in the check above, where
        // "timeout" must directly follow the start or a separator, so that entry gets a connect
        // timeout of 5 and a command timeout of 30.
        if (!Regex.IsMatch(entry, @"(^|[;?&])\s*command\s*timeout\s*=", RegexOptions.IgnoreCase)) b.CommandTimeout = 10;
        b.ApplicationName ??= "Haulroad";
        return b;
    }

    private static NpgsqlConnectionStringBuilder FromUri(Uri uri)
    {
        var b = new NpgsqlConnectionStringBuilder { Host = uri.Host };
        // Uri reports -1 when the address names no port; the builder then keeps its default.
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
            // Query names must be keywords the builder knows; an unknown one throws, and
            // ParseConnection reports it as a bad entry.
            b[Uri.UnescapeDataString(kv[0])] = kv.Length == 2 ? Uri.UnescapeDataString(kv[1]) : "";
        }
        return b;
    }

    /// <summary>
    /// Arguments are matched to $1, $2 and so on purely by position, so their order must follow the
    /// SQL. The reader callback sees the first row only and must take its values before the reader
    /// is disposed.
    /// </summary>
    private async Task<T> CallAsync<T>(string sql, CancellationToken ct, Func<NpgsqlDataReader, T> read, SendMark? sent, params (object? value, NpgsqlDbType type)[] args)
    {
        await using var conn = await _source.OpenConnectionAsync(ct).ConfigureAwait(false);
        await using var cmd = new NpgsqlCommand(sql, conn);
        foreach (var (value, type) in args) cmd.Parameters.Add(new NpgsqlParameter { Value = value ?? DBNull.Value, NpgsqlDbType = type });
        // Marked only once the connection is open and just before the command goes out. A failure
        // to connect leaves it unmarked; after this point a failure no longer proves that the
        // write did not happen.
        sent?.Mark();
        await using var reader = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        // "Nothing found" arrives as a row holding null, so having no row at all is an error.
        if (!await reader.ReadAsync(ct).ConfigureAwait(false)) throw new InvalidOperationException("the server function returned no row");
        return read(reader);
    }

    private protected override Task<(byte[] salt, int iterations)?> AccountSaltCoreAsync(string nameKey, CancellationToken ct) =>
        CallAsync<(byte[], int)?>("SELECT salt, iterations FROM haulroad.account_salt($1)", ct,
            r => r.IsDBNull(0) ? null : (r.GetFieldValue<byte[]>(0), r.GetInt32(1)), null, (nameKey, NpgsqlDbType.Text));

    /// <summary>
    /// A null id becomes a null result, which is what the embedded store returns when the nameKey
    /// is taken.
    /// </summary>
    private protected override Task<string?> CreateAccountCoreAsync(string nameKey, string name, byte[] salt, int iterations, byte[] key, string token, CancellationToken ct) =>
        CallAsync("SELECT haulroad.create_account($1, $2, $3, $4, $5, $6)", ct, r => r.IsDBNull(0) ? null : r.GetString(0), null,
            (nameKey, NpgsqlDbType.Text), (name, NpgsqlDbType.Text), (salt, NpgsqlDbType.Bytea), (iterations, NpgsqlDbType.Integer),
            (key, NpgsqlDbType.Bytea), (token, NpgsqlDbType.Text));

    private protected override Task<(string playerId, string name)?> SignInCoreAsync(string nameKey, byte[] key, string token, CancellationToken ct) =>
        CallAsync<(string, string)?>("SELECT player_id, player_name FROM haulroad.sign_in($1, $2, $3)", ct,
            r => r.IsDBNull(0) ? null : (r.GetString(0), r.GetString(1)), null,
            (nameKey, NpgsqlDbType.Text), (key, NpgsqlDbType.Bytea), (token, NpgsqlDbType.Text));

    private protected override Task<bool> RevokeCoreAsync(string token, CancellationToken ct) =>
        CallAsync("SELECT haulroad.sign_out($1)", ct, r => r.GetBoolean(0), null, (token, NpgsqlDbType.Text));

    /// <summary>
    /// The cast has the server send the document as text, which GetString can read.
    /// </summary>
    private protected override Task<string?> ReadCoreAsync(string collection, string token, CancellationToken ct) =>
        CallAsync("SELECT haulroad.read_document($1, $2)::text", ct, r => r.IsDBNull(0) ? null : r.GetString(0), null,
            (token, NpgsqlDbType.Text), (collection, NpgsqlDbType.Text));

    /// <summary>
    /// The only call that passes a send mark. Jsonb makes the server parse the text, so text it
    /// cannot store fails the call.
    /// </summary>
    private protected override Task<bool> WriteCoreAsync(string collection, string token, string json, Guid attempt, SendMark sent, CancellationToken ct) =>
        CallAsync("SELECT haulroad.write_document($1, $2, $3, $4)", ct, r => r.GetBoolean(0), sent,
            (token, NpgsqlDbType.Text), (collection, NpgsqlDbType.Text), (json, NpgsqlDbType.Jsonb), (attempt, NpgsqlDbType.Uuid));

    private protected override Task<bool> SettleAttemptCoreAsync(string token, Guid attempt, CancellationToken ct) =>
        CallAsync("SELECT haulroad.settle_attempt($1, $2)", ct, r => r.GetBoolean(0), null, (token, NpgsqlDbType.Text), (attempt, NpgsqlDbType.Uuid));

    /// <summary>
    /// The returned value is ignored, but a server error still fails the task.
    /// </summary>
    private protected override Task RecordAnalyticsCoreAsync(string token, bool enabled, CancellationToken ct) =>
        CallAsync("SELECT haulroad.record_analytics($1, $2)", ct, _ => true, null, (token, NpgsqlDbType.Text), (enabled, NpgsqlDbType.Boolean));

    /// <summary>
    /// Arms run from specific to general: PostgresException derives from NpgsqlException, so
    /// server-reported states are tested before connection faults. The "28" prefix covers the class
    /// of authorization errors, such as 28P01 for a wrong password. Unlisted states fall through to
    /// the base class.
    /// </summary>
    private protected override CloudFailure Classify(Exception e) => e switch
    {
        PostgresException { SqlState: PostgresSetup.NotSignedInState } => CloudFailure.NotSignedIn,
        PostgresException { SqlState: PostgresSetup.RejectedState or PostgresErrorCodes.UntranslatableCharacter or PostgresErrorCodes.CharacterNotInRepertoire } => CloudFailure.Rejected,
        // The server going down or starting up, or full: try again later.
        PostgresException { SqlState: PostgresErrorCodes.AdminShutdown or PostgresErrorCodes.CrashShutdown or PostgresErrorCodes.CannotConnectNow or PostgresErrorCodes.TooManyConnections } => CloudFailure.Unreachable,
        PostgresException pg when pg.SqlState is PostgresErrorCodes.UndefinedFunction or PostgresErrorCodes.InvalidSchemaName => NotSetUp(pg),
        PostgresException pg when pg.SqlState.StartsWith("28", StringComparison.Ordinal) || pg.SqlState == PostgresErrorCodes.InsufficientPrivilege
            || pg.SqlState == PostgresErrorCodes.InvalidCatalogName => CloudFailure.Refused,
        NpgsqlException { InnerException: SocketException or IOException } => CloudFailure.Unreachable,
        NpgsqlException { InnerException: TimeoutException } => CloudFailure.TimedOut,
        SocketException => CloudFailure.Unreachable,
        _ => base.Classify(e),
    };

    /// <summary>
    /// Logs as well as classifies, because Refused alone would not tell the operator that setup is
    /// missing.
    /// </summary>
    private CloudFailure NotSetUp(PostgresException e)
    {
        Log.Error($"Cloud: the server has no game functions ({e.SqlState}); an operator sets it up with --cloud-setup (see the README).");
        return CloudFailure.Refused;
    }

    protected override void Dispose(bool disposing) => _source.Dispose();
}
