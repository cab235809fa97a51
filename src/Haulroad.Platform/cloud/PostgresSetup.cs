/*
 * Keeps the PostgreSQL side of the cloud store as SQL text and installs it on a server. Run checks
 * the role name, parses the connection string, then in one transaction takes a lock, looks the
 * role up, runs SchemaSql and finally the grants GrantSql builds from GameFunctions. Within the
 * SQL, create_account and sign_in store only a token's SHA-256 hash, and the document functions
 * turn a token back into its player through player_of. write_document and settle_attempt meet in
 * the attempts table: whichever inserts an attempt id first decides whether that upload landed.
 */
using System.Text.RegularExpressions;
using Npgsql;

namespace Haulroad.Platform.Cloud;

/// <summary>
/// Creates (or brings up to date) the server's schema "haulroad": its tables, which no game role may
/// touch, and the functions that are all the game's role may run. An operator runs it once per server
/// with a role that owns the schema (`--cloud-setup ROLE --cloud CONNECTION`); it grants USAGE on the
/// schema and EXECUTE on the game's functions to ROLE and nothing else. Safe to run again.
/// </summary>
public static partial class PostgresSetup
{
    /// <summary>SQLSTATE raised by the functions for an unknown or revoked sign-in token.</summary>
    public const string NotSignedInState = "HR001";

    /// <summary>SQLSTATE raised by the functions for data the store does not keep.</summary>
    public const string RejectedState = "HR002";

    /// <summary>The functions the game's role may execute, with their argument types.</summary>
    public static readonly string[] GameFunctions =
    {
        "account_salt(text)",
        "create_account(text, text, bytea, integer, bytea, text)",
        "sign_in(text, bytea, text)",
        "sign_out(text)",
        "read_document(text, text)",
        "write_document(text, text, jsonb, uuid)",
        "settle_attempt(text, uuid)",
        "record_analytics(text, boolean)",
    };

    /// <summary>The schema, tables and functions; the README shows the same text.</summary>
    public const string SchemaSql = """
        CREATE SCHEMA IF NOT EXISTS haulroad;
        REVOKE ALL ON SCHEMA haulroad FROM PUBLIC;

        CREATE TABLE IF NOT EXISTS haulroad.accounts (
            player_id  text PRIMARY KEY,
            name_key   text NOT NULL UNIQUE,
            name       text NOT NULL,
            salt       bytea NOT NULL,
            iterations integer NOT NULL,
            key_hash   bytea NOT NULL,
            analytics  boolean NOT NULL DEFAULT false,
            created_at timestamptz NOT NULL DEFAULT now());
        CREATE TABLE IF NOT EXISTS haulroad.tokens (
            token_hash bytea PRIMARY KEY,
            player_id  text NOT NULL REFERENCES haulroad.accounts ON DELETE CASCADE,
            created_at timestamptz NOT NULL DEFAULT now());
        CREATE INDEX IF NOT EXISTS tokens_player ON haulroad.tokens (player_id);
        CREATE TABLE IF NOT EXISTS haulroad.documents (
            collection text NOT NULL,
            player_id  text NOT NULL REFERENCES haulroad.accounts ON DELETE CASCADE,
            fields     jsonb NOT NULL,
            attempt    uuid,
            updated_at timestamptz NOT NULL DEFAULT now(),
            PRIMARY KEY (collection, player_id));
        CREATE TABLE IF NOT EXISTS haulroad.attempts (
            attempt    uuid PRIMARY KEY,
            player_id  text NOT NULL REFERENCES haulroad.accounts ON DELETE CASCADE,
            landed     boolean NOT NULL,
            at         timestamptz NOT NULL DEFAULT now());
        CREATE INDEX IF NOT EXISTS attempts_player_at ON haulroad.attempts (player_id, at);
        REVOKE ALL ON ALL TABLES IN SCHEMA haulroad FROM PUBLIC;

        -- The player a sign-in token belongs to; only the functions below call it.
        CREATE OR REPLACE FUNCTION haulroad.player_of(p_token text) RETURNS text
        LANGUAGE plpgsql STABLE SECURITY DEFINER SET search_path = haulroad, pg_temp AS $$
        DECLARE v_player text;
        BEGIN
            SELECT t.player_id INTO v_player FROM tokens t WHERE t.token_hash = sha256(convert_to(coalesce(p_token, ''), 'UTF8'));
            IF v_player IS NULL THEN
                RAISE EXCEPTION 'the sign-in token is not known' USING ERRCODE = 'HR001';
            END IF;
            RETURN v_player;
        END $$;

        CREATE OR REPLACE FUNCTION haulroad.account_salt(p_name_key text, OUT salt bytea, OUT iterations integer)
        LANGUAGE sql STABLE SECURITY DEFINER SET search_path = haulroad, pg_temp AS $$
            SELECT a.salt, a.iterations FROM accounts a WHERE a.name_key = p_name_key $$;

        CREATE OR REPLACE FUNCTION haulroad.create_account(p_name_key text, p_name text, p_salt bytea, p_iterations integer, p_key bytea, p_token text)
        RETURNS text LANGUAGE plpgsql SECURITY DEFINER SET search_path = haulroad, pg_temp AS $$
        DECLARE v_player text := gen_random_uuid()::text;
        BEGIN
            IF p_name_key IS NULL OR p_name IS NULL OR length(p_name) NOT BETWEEN 1 AND 64 OR length(p_name_key) NOT BETWEEN 1 AND 64
               OR p_name ~ '[[:cntrl:]]' OR octet_length(p_salt) NOT BETWEEN 8 AND 64 OR p_iterations NOT BETWEEN 1 AND 10000000
               OR octet_length(p_key) <> 32 OR length(p_token) NOT BETWEEN 32 AND 128 THEN
                RAISE EXCEPTION 'account data out of range' USING ERRCODE = 'HR002';
            END IF;
            INSERT INTO accounts (player_id, name_key, name, salt, iterations, key_hash)
            VALUES (v_player, p_name_key, p_name, p_salt, p_iterations, sha256(p_key))
            ON CONFLICT (name_key) DO NOTHING;
            IF NOT FOUND THEN
                RETURN NULL;
            END IF;
            INSERT INTO tokens (token_hash, player_id) VALUES (sha256(convert_to(p_token, 'UTF8')), v_player);
            RETURN v_player;
        END $$;

        CREATE OR REPLACE FUNCTION haulroad.sign_in(p_name_key text, p_key bytea, p_token text, OUT player_id text, OUT player_name text)
        LANGUAGE plpgsql SECURITY DEFINER SET search_path = haulroad, pg_temp AS $$
        BEGIN
            IF length(p_token) NOT BETWEEN 32 AND 128 THEN
                RAISE EXCEPTION 'token out of range' USING ERRCODE = 'HR002';
            END IF;
            SELECT a.player_id, a.name INTO player_id, player_name FROM accounts a
            WHERE a.name_key = p_name_key AND a.key_hash = sha256(p_key);
            IF player_id IS NOT NULL THEN
                INSERT INTO tokens (token_hash, player_id) VALUES (sha256(convert_to(p_token, 'UTF8')), sign_in.player_id)
                ON CONFLICT (token_hash) DO NOTHING;
            END IF;
        END $$;

        CREATE OR REPLACE FUNCTION haulroad.sign_out(p_token text) RETURNS boolean
        LANGUAGE plpgsql SECURITY DEFINER SET search_path = haulroad, pg_temp AS $$
        BEGIN
            DELETE FROM tokens WHERE token_hash = sha256(convert_to(coalesce(p_token, ''), 'UTF8'));
            RETURN FOUND;
        END $$;

        CREATE OR REPLACE FUNCTION haulroad.read_document(p_token text, p_collection text) RETURNS jsonb
        LANGUAGE plpgsql STABLE SECURITY DEFINER SET search_path = haulroad, pg_temp AS $$
        DECLARE v_player text := player_of(p_token); v_fields jsonb;
        BEGIN
            SELECT d.fields INTO v_fields FROM documents d WHERE d.collection = p_collection AND d.player_id = v_player;
            RETURN v_fields;
        END $$;

        -- Applies the upload unless its attempt was already settled; true when the attempt landed.
        CREATE OR REPLACE FUNCTION haulroad.write_document(p_token text, p_collection text, p_fields jsonb, p_attempt uuid) RETURNS boolean
        LANGUAGE plpgsql SECURITY DEFINER SET search_path = haulroad, pg_temp AS $$
        DECLARE v_player text := player_of(p_token); v_landed boolean;
        BEGIN
            IF p_collection !~ '^[a-z][a-z0-9_]{0,62}$' OR p_attempt IS NULL OR jsonb_typeof(p_fields) IS DISTINCT FROM 'object'
               OR octet_length(p_fields::text) > 2097152
               OR EXISTS (SELECT 1 FROM jsonb_each(p_fields) e WHERE jsonb_typeof(e.value) <> 'string' OR e.key = '') THEN
                RAISE EXCEPTION 'the document is not a flat map of texts' USING ERRCODE = 'HR002';
            END IF;
            INSERT INTO attempts (attempt, player_id, landed) VALUES (p_attempt, v_player, true) ON CONFLICT (attempt) DO NOTHING;
            IF NOT FOUND THEN
                SELECT a.landed INTO v_landed FROM attempts a WHERE a.attempt = p_attempt AND a.player_id = v_player;
                RETURN coalesce(v_landed, false);
            END IF;
            INSERT INTO documents (collection, player_id, fields, attempt, updated_at)
            VALUES (p_collection, v_player, p_fields, p_attempt, now())
            ON CONFLICT (collection, player_id) DO UPDATE SET fields = EXCLUDED.fields, attempt = EXCLUDED.attempt, updated_at = EXCLUDED.updated_at;
            DELETE FROM attempts WHERE player_id = v_player AND at < now() - interval '1 day';
            RETURN true;
        END $$;

        -- Whether an upload that the game gave up on landed; one that has not is marked so it never will.
        CREATE OR REPLACE FUNCTION haulroad.settle_attempt(p_token text, p_attempt uuid) RETURNS boolean
        LANGUAGE plpgsql SECURITY DEFINER SET search_path = haulroad, pg_temp AS $$
        DECLARE v_player text := player_of(p_token); v_landed boolean;
        BEGIN
            INSERT INTO attempts (attempt, player_id, landed) VALUES (p_attempt, v_player, false) ON CONFLICT (attempt) DO NOTHING;
            SELECT a.landed INTO v_landed FROM attempts a WHERE a.attempt = p_attempt AND a.player_id = v_player;
            RETURN coalesce(v_landed, false);
        END $$;

        CREATE OR REPLACE FUNCTION haulroad.record_analytics(p_token text, p_enabled boolean) RETURNS void
        LANGUAGE plpgsql SECURITY DEFINER SET search_path = haulroad, pg_temp AS $$
        BEGIN
            UPDATE accounts SET analytics = coalesce(p_enabled, false) WHERE player_id = player_of(p_token);
        END $$;

        REVOKE ALL ON ALL FUNCTIONS IN SCHEMA haulroad FROM PUBLIC;
        """;

    /// <summary>
    /// One leading letter or underscore plus up to 62 more characters gives 63, PostgreSQL's
    /// default limit for a name; all are ASCII, so characters and bytes agree. "game_1" matches;
    /// "1game", "Game", "game-1" and an empty name do not.
    /// </summary>
    [GeneratedRegex("^[a-z_][a-z0-9_]{0,62}$")]
    private static partial Regex RoleName();

    /// <summary>Whether <paramref name="role"/> is a plain lower-case role name (the only form setup grants to).</summary>
    public static bool IsValidRole(string? role) => role != null && RoleName().IsMatch(role);

    /// <summary>The grants for the game's role; the README shows the same text.</summary>
    public static string GrantSql(string gameRole)
    {
        // GRANT takes no parameters, so the name has to be written into the SQL text, and this
        // check must come before that. It is repeated here because GrantSql is public and can be
        // called without Run; a bad name throws here, while Run reports it as a message.
        if (!IsValidRole(gameRole)) throw new ArgumentException("A game role is lower-case letters, digits and '_', at most 63 long.", nameof(gameRole));
        // PostgreSQL tells functions apart by name and argument types, so "sign_out(text)" becomes
        // GRANT EXECUTE ON FUNCTION haulroad.sign_out(text). An entry whose types no longer match
        // SchemaSql makes its GRANT fail, and with it the whole setup: change both together.
        // player_of is left out of the list because the functions that call it are SECURITY
        // DEFINER and do so with their owner's rights.
        var grants = string.Join("\n", GameFunctions.Select(f => $"GRANT EXECUTE ON FUNCTION haulroad.{f} TO \"{gameRole}\";"));
        // USAGE only lets the role look names up in the schema; it opens no table. The functions
        // still reach the tables because they run as their owner. Grants add up: a run for a
        // second role leaves those of the first in place.
        return $"GRANT USAGE ON SCHEMA haulroad TO \"{gameRole}\";\n{grants}\n";
    }

    /// <summary>
    /// Runs the schema and the grants over <paramref name="connection"/> in one transaction (several
    /// setups at once wait for each other). Returns null on success, else a message that never repeats
    /// the connection's password.
    /// </summary>
    public static string? Run(string connection, string gameRole)
    {
        // Tested before the connection string is even parsed, so a bad name costs no trip to the
        // server. GrantSql would throw ArgumentException for the same name, which the catch at the
        // end does not take.
        if (!IsValidRole(gameRole)) return $"--cloud-setup: '{gameRole}' is not a role name (lower-case letters, digits and '_').";
        // Declared outside both try blocks because the last catch still needs its host, port and
        // password.
        NpgsqlConnectionStringBuilder b;
        try
        {
            // Parsing has its own try so that an ArgumentException from it is reported as a
            // mistake in the --cloud option, apart from failures of the server.
            b = PostgresCloudStore.ParseConnection(connection);
        }
        catch (ArgumentException e)
        {
            return "--cloud-setup needs --cloud with a PostgreSQL connection string: " + e.Message;
        }
        // Seconds, replacing any command timeout given in the connection string. It holds for each
        // command below separately, including the wait for the lock: a setup held up longer than
        // that by another one ends in the failure message.
        b.CommandTimeout = 60;
        try
        {
            // The using declarations are disposed in reverse order, the transaction before its
            // connection, and a transaction disposed without Commit is rolled back. That covers
            // the early return as well as exceptions.
            using var conn = new NpgsqlConnection(b.ConnectionString);
            conn.Open();
            // PostgreSQL rolls back schema changes like any others, so a failed grant also undoes
            // new tables and functions. A new function is executable by PUBLIC by default; as the
            // REVOKE that ends SchemaSql commits together with it, other sessions never see it in
            // that state.
            using var tx = conn.BeginTransaction();
            // Taken before any schema change, since two sessions creating or replacing the same
            // objects at once can fail on each other even with IF NOT EXISTS. The lock ends with
            // the transaction, by commit or rollback, so nothing unlocks it. The number must be
            // the same in each setup run, or they would no longer wait for each other.
            using (var lockCmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(7301917)", conn, tx)) lockCmd.ExecuteNonQuery();
            using (var role = new NpgsqlCommand("SELECT 1 FROM pg_roles WHERE rolname = $1", conn, tx))
            {
                // Added without a name, which is how Npgsql binds a value to the positional $1.
                role.Parameters.AddWithValue(gameRole);
                // ExecuteScalar gives null when no row came back. Asking first yields a clear
                // message instead of a failed GRANT later; nothing has been created yet, and
                // returning drops the transaction and its lock.
                if (role.ExecuteScalar() == null) return $"--cloud-setup: the server has no role '{gameRole}'; create it first (see the README).";
            }
            // Must run before the grants, which name functions it creates. On a later run the
            // functions are replaced, but IF NOT EXISTS skips a table that is already there, so a
            // column edited in a CREATE TABLE does not reach an existing server by itself.
            using (var schema = new NpgsqlCommand(SchemaSql, conn, tx)) schema.ExecuteNonQuery();
            using (var grants = new NpgsqlCommand(GrantSql(gameRole), conn, tx)) grants.ExecuteNonQuery();
            // Up to this point other sessions see none of the changes; the commit shows the schema
            // and grants together and lets the next waiting setup go on.
            tx.Commit();
            return null;
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or IOException)
        {
            // Errors the server reports, such as a missing right on the schema, arrive here too,
            // because PostgresException derives from NpgsqlException. Exception types outside the
            // filter pass on to the caller.
            var pw = b.Password;
            var message = e.Message;
            // string.Replace throws on a null or empty search text, and a connection string may
            // carry no password, hence the test. The match is exact, letter case included.
            if (!string.IsNullOrEmpty(pw)) message = message.Replace(pw, "***", StringComparison.Ordinal);
            // Names the server by host and port alone, because the full connection string would
            // contain the password.
            return $"--cloud-setup failed on {b.Host}:{b.Port}: {message}";
        }
    }
}
