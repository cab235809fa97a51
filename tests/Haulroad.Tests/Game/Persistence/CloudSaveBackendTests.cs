using Haulroad.Game.Persistence;
using Haulroad.Platform;
using Haulroad.Tests.Store;
using LiteDB;
using Npgsql;

namespace Haulroad.Tests.Game.Persistence;

/// <summary>The cloud save on the embedded database: one file that every device of a test shares.</summary>
public sealed class LiteDbCloudSaveTests : CloudSaveTests
{
    private readonly TempFolder _cloudDir = new();

    private string CloudFile => _cloudDir["cloud.db"];

    private protected override CloudStore OpenCloud(string dataDir, Engine engine) => CloudStore.Open("file:" + CloudFile, dataDir, engine);

    private protected override CloudStore OpenDownCloud(string dataDir, Engine engine)
    {
        // A folder where the database file should be: the file can never be opened.
        var blocked = _cloudDir["blocked.db"];
        Directory.CreateDirectory(blocked);
        return CloudStore.Open("file:" + blocked, dataDir, engine);
    }

    private protected override void DamageDocument(MenuDevice device)
    {
        var saves = ((LiteDbCloudStore)device.Cloud).OpenDatabase().GetCollection(userscript.Collection);
        var doc = saves.FindById(device.Services.PlayerId);
        doc["fields"] = new BsonArray { 1, 2 };
        saves.Update(doc);
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        _cloudDir.Dispose();
    }
}

/// <summary>
/// The cloud save on the PostgreSQL server that HAULROAD_TEST_PG names (.ci/start-postgres.sh starts
/// one); skipped with the reason when it is not set or the server does not answer.
/// </summary>
public sealed class PostgresCloudSaveTests : CloudSaveTests
{
    private static readonly Lazy<(string? connection, string reason)> Server = new(() =>
    {
        var c = Environment.GetEnvironmentVariable("HAULROAD_TEST_PG");
        if (string.IsNullOrWhiteSpace(c)) return (null, "HAULROAD_TEST_PG is not set (see .ci/start-postgres.sh)");
        try
        {
            using var conn = new NpgsqlConnection(c);
            conn.Open();
            return (c, "");
        }
        catch (Exception e)
        {
            return (null, $"the PostgreSQL server of HAULROAD_TEST_PG did not answer ({e.Message})");
        }
    });

    private static string Connection
    {
        get
        {
            Skip.If(Server.Value.connection == null, Server.Value.reason);
            return Server.Value.connection!;
        }
    }

    private protected override CloudStore OpenCloud(string dataDir, Engine engine) => CloudStore.Open(Connection, dataDir, engine);

    private protected override CloudStore OpenDownCloud(string dataDir, Engine engine)
    {
        _ = Connection;
        // Nothing listens on port 1 of the loopback address.
        return CloudStore.Open("Host=127.0.0.1;Port=1;Username=nobody;Password=pw;Timeout=2", dataDir, engine);
    }

    private protected override void DamageDocument(MenuDevice device) =>
        Sql("UPDATE saves SET fields = '{\"money\": 5, \"list\": [1]}'::jsonb WHERE id = $1", device.Services.PlayerId!);

    private protected override void CleanUp(IEnumerable<string> playerIds)
    {
        if (Server.Value.connection == null) return;
        Sql("DELETE FROM saves WHERE id = ANY($1)", playerIds.ToArray());
    }

    private static void Sql(string sql, object parameter)
    {
        using var conn = new NpgsqlConnection(Connection);
        conn.Open();
        using var cmd = new NpgsqlCommand(sql, conn);
        cmd.Parameters.Add(new NpgsqlParameter { Value = parameter });
        try
        {
            cmd.ExecuteNonQuery();
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UndefinedTable)
        {
            // Nothing was ever written.
        }
    }
}
