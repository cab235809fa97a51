using System.Security.Cryptography;
using Haulroad.Platform;
using Npgsql;

namespace Haulroad.Tests.Platform.Cloud;

/// <summary>
/// The PostgreSQL server of the tests: HAULROAD_TEST_PG names an owner connection (.ci/start-postgres.sh
/// starts a throwaway cluster), else the local socket is tried. Once per run the server is set up the way
/// an operator does it, for a game role that may only execute the game's functions; the tests connect
/// as that role. Tests skip with the reason when no server answers.
/// </summary>
internal static class PgServer
{
    public const string GameRole = "haulroad_game_test";

    private static readonly Lazy<(string? owner, string? game, string reason)> Server = new(Find);

    private static (string?, string?, string) Find()
    {
        var fromEnv = Environment.GetEnvironmentVariable("HAULROAD_TEST_PG");
        var owner = string.IsNullOrWhiteSpace(fromEnv)
            ? $"Host=/var/run/postgresql;Username={Environment.UserName};Database=postgres;Timeout=3"
            : fromEnv;
        try
        {
            var password = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            using (var conn = new NpgsqlConnection(owner))
            {
                conn.Open();
                // The role's password is made for this run; a DO block keeps it out of any log line.
                using var cmd = new NpgsqlCommand(
                    $"DO $$ BEGIN IF NOT EXISTS (SELECT 1 FROM pg_roles WHERE rolname = '{GameRole}') THEN CREATE ROLE {GameRole} LOGIN; END IF; END $$;" +
                    $"ALTER ROLE {GameRole} LOGIN PASSWORD '{password}'", conn);
                cmd.ExecuteNonQuery();
            }
            if (PostgresSetup.Run(owner, GameRole) is { } failure) return (null, null, failure);
            var game = WithTestLimits(new NpgsqlConnectionStringBuilder(owner) { Username = GameRole, Password = password });
            return (WithTestLimits(new NpgsqlConnectionStringBuilder(owner)).ConnectionString, game.ConnectionString, "");
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or IOException or ArgumentException)
        {
            return (null, null, string.IsNullOrWhiteSpace(fromEnv)
                ? $"no PostgreSQL server: HAULROAD_TEST_PG is not set (see .ci/start-postgres.sh) and the local socket did not answer ({e.Message})"
                : $"the PostgreSQL server of HAULROAD_TEST_PG did not answer ({e.Message})");
        }
    }

    /// <summary>
    /// The connection and command limits named in the text, at least 20 s: the store keeps limits the text
    /// names and would otherwise wait 5 s to connect and 10 s for a command, which a busy test machine can
    /// take (the operation limit of these tests is 20 s too).
    /// </summary>
    private static NpgsqlConnectionStringBuilder WithTestLimits(NpgsqlConnectionStringBuilder b)
    {
        b.Timeout = Math.Max(b.Timeout, 20);
        b.CommandTimeout = Math.Max(b.CommandTimeout, 20);
        return b;
    }

    /// <summary>Connection of the game's role (EXECUTE on the game's functions only); skips the test without a server.</summary>
    public static string Game
    {
        get
        {
            Skip.If(Server.Value.game == null, Server.Value.reason);
            return Server.Value.game!;
        }
    }

    /// <summary>Connection of the owner role, for planting and inspecting records.</summary>
    public static string Owner
    {
        get
        {
            Skip.If(Server.Value.owner == null, Server.Value.reason);
            return Server.Value.owner!;
        }
    }

    public static bool Available => Server.Value.owner != null;

    public static object? Scalar(string sql, params object[] parameters)
    {
        using var conn = new NpgsqlConnection(Owner);
        conn.Open();
        using var cmd = new NpgsqlCommand(sql, conn);
        foreach (var p in parameters) cmd.Parameters.Add(new NpgsqlParameter { Value = p });
        return cmd.ExecuteScalar();
    }

    /// <summary>Removes the accounts a test made (and with them their tokens, documents and attempts).</summary>
    public static void DeleteAccounts(IEnumerable<string> playerIds)
    {
        var ids = playerIds.ToArray();
        if (!Available || ids.Length == 0) return;
        Scalar("DELETE FROM haulroad.accounts WHERE player_id = ANY($1)", (object)ids);
    }
}
