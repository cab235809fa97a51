/*
 * Runs the shared cloud tests on a PostgreSQL server and adds tests of the table layout, a refused
 * login and a server that is down. The server is looked for once, and reading Connection skips the
 * calling test if none was found. Each test works in a table named after its own Collection, which
 * Dispose drops.
 */
using Haulroad.Platform;
using Npgsql;

namespace Haulroad.Tests.Cloud;

/// <summary>
/// Runs against the server named by HAULROAD_TEST_PG (a connection string; .ci/start-postgres.sh starts
/// one), else a server on the local socket; skipped with the reason when neither answers.
/// </summary>
public sealed class PostgresCloudStoreTests : CloudStoreContract
{
    /// <summary>
    /// Evaluated once per test process, so a missing server costs one connection attempt rather
    /// than one for each test.
    /// </summary>
    private static readonly Lazy<(string? connection, string reason)> Server = new(FindServer);

    private static (string?, string) FindServer()
    {
        var fromEnv = Environment.GetEnvironmentVariable("HAULROAD_TEST_PG");
        // With the variable set, the local socket is not tried, so a wrong setting shows up as a
        // skip reason instead of a run against another server.
        var candidates = string.IsNullOrWhiteSpace(fromEnv)
            ? new[] { $"Host=/var/run/postgresql;Username={Environment.UserName};Database=postgres;Timeout=3" }
            : new[] { fromEnv };
        string reason = "";
        foreach (var c in candidates)
        {
            try
            {
                using var conn = new NpgsqlConnection(c);
                conn.Open();
                return (c, "");
            }
            catch (Exception e)
            {
                // Any failure means that this candidate is unusable; its message is kept for the
                // skip reason.
                reason = e.Message;
            }
        }
        return (null, string.IsNullOrWhiteSpace(fromEnv)
            ? $"no PostgreSQL server: HAULROAD_TEST_PG is not set (see .ci/start-postgres.sh) and the local socket did not answer ({reason})"
            : $"the PostgreSQL server of HAULROAD_TEST_PG did not answer ({reason})");
    }

    /// <summary>
    /// Reading this throws the skip, so it belongs in the body of a skippable test. Code that must
    /// not skip asks Server directly.
    /// </summary>
    private static string Connection
    {
        get
        {
            Skip.If(Server.Value.connection == null, Server.Value.reason);
            return Server.Value.connection!;
        }
    }

    private protected override CloudStore CreateStore() => CloudStore.Open(Connection, Dir.Path, Engine);

    /// <summary>
    /// Runs on a connection of its own, outside the store under test.
    /// </summary>
    private void Sql(string sql)
    {
        using var conn = new NpgsqlConnection(Connection);
        conn.Open();
        using var cmd = new NpgsqlCommand(sql, conn);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The doubled braces give single ones, so fields becomes {"money": 5, "list": [1]}: valid JSON
    /// whose values are not texts. The table must exist already, which the calling test ensures
    /// with a first write. The id is pasted into the statement, so pass plain ids only.
    /// </summary>
    private protected override void PlantMalformed(string id) =>
        Sql($"INSERT INTO \"{Collection}\" (id, owner_hash, fields) VALUES ('{id}', 'x', '{{\"money\": 5, \"list\": [1]}}')");

    public override void Dispose()
    {
        // Checks Server rather than Connection, which would raise a skip during cleanup. IF EXISTS
        // covers tests that never wrote to their collection.
        if (Server.Value.connection != null) Sql($"DROP TABLE IF EXISTS \"{Collection}\"");
        base.Dispose();
    }

    [SkippableFact]
    public void The_table_is_made_on_first_use_with_the_document_as_jsonb()
    {
        Assert.True(Write("player-me", new CloudDocument { ["money"] = "1" }, Me).Success);

        using var conn = new NpgsqlConnection(Connection);
        conn.Open();
        using var cmd = new NpgsqlCommand("SELECT data_type FROM information_schema.columns WHERE table_name = $1 AND column_name = 'fields'", conn);
        // Here the table name is a value to compare with, so it can be a parameter; in the query
        // below it is an identifier, which has to be quoted in the text.
        cmd.Parameters.AddWithValue(Collection);
        Assert.Equal("jsonb", cmd.ExecuteScalar());
        using var hash = new NpgsqlCommand($"SELECT owner_hash FROM \"{Collection}\" WHERE id = 'player-me'", conn);
        var stored = (string)hash.ExecuteScalar()!;
        // The same hash function serves both backends, and the column holds its result instead of
        // the secret.
        Assert.Equal(LiteDbCloudStore.HashSecret(Me.Secret), stored);
        Assert.DoesNotContain(Me.Secret, stored);
    }

    [SkippableFact]
    public void A_wrong_password_is_refused_and_never_shown()
    {
        var b = new NpgsqlConnectionStringBuilder(Connection);
        // A host that begins with a slash is a socket folder.
        Skip.If(b.Host!.StartsWith('/'), "the server trusts its local socket; no password to get wrong");
        b.Password = "not-the-password-4711";
        using var store = CloudStore.Open(b.ConnectionString, Dir.Path, Engine);
        CloudWriteResult? result = null;

        store.Write(Collection, "p", new CloudDocument { ["money"] = "1" }, Me, r => result = r);
        Pump.Until(Engine, () => result != null);

        Assert.Equal(CloudFailure.Refused, result!.Failure);
        Assert.DoesNotContain("not-the-password-4711", store.Description);
        Assert.DoesNotContain(LogSink.Entries, e => e.Message.Contains("not-the-password-4711"));
        Assert.DoesNotContain("not-the-password-4711", result.Error);
    }

    /// <summary>
    /// A plain fact, since it needs no server and must not skip. Its cleanup still looks for one,
    /// through Server.
    /// </summary>
    [Fact]
    public void A_server_that_is_down_fails_the_operation()
    {
        // Nothing listens on port 1 of the loopback address.
        using var store = CloudStore.Open("Host=127.0.0.1;Port=1;Username=nobody;Password=pw;Timeout=2", Dir.Path, Engine);
        CloudReadResult? result = null;

        store.Read("saves", "p", r => result = r);
        Pump.Until(Engine, () => result != null);

        Assert.Equal(CloudFailure.Unreachable, result!.Failure);
        Assert.False(result.Exists);
    }
}
