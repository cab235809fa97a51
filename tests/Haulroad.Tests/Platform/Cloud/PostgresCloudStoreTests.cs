/*
 * Runs the inherited store contract against PostgreSQL: the overrides open the store as the game
 * role and plant, inspect or remove rows with direct SQL through PgServer, out of the store's
 * sight. The tests after them cover what is particular to a server: the game role's rights,
 * repeated setup, a database without setup, wrong passwords, and replies that are odd, missing or
 * no PostgreSQL. Store operations take a completion callback, and Wait hands back the result given
 * to it, so the tests read as straight sequences. Those that change a schema work in a database of
 * their own, because the shared one must stay usable for the rest.
 */
using Haulroad.Platform;
using Npgsql;

namespace Haulroad.Tests.Platform.Cloud;

/// <summary>The contract on PostgreSQL, connected as a game role that may only execute the game's functions (see <see cref="PgServer"/>).</summary>
public sealed class PostgresCloudStoreTests : CloudStoreContract
{
    private protected override CloudStore CreateStore() => CloudStore.Open(PgServer.Game, Dir.Path, Engine);

    /// <summary>
    /// Writes straight to the table, so no game function can refuse the row. The JSON is valid, but
    /// it holds a number and a list where the documents in these tests hold strings, such as "9"
    /// for money.
    /// </summary>
    private protected override void PlantMalformed(PlayerCredential player) =>
        PgServer.Scalar("INSERT INTO haulroad.documents (collection, player_id, fields) VALUES ($1, $2, '{\"money\": 5, \"list\": [1]}')", Collection, player.PlayerId);

    /// <summary>
    /// Flattens the account rows into one string to search for secrets. The key hash is added in
    /// escape form because a row cast to text shows bytea as hex, which would hide readable text
    /// stored there. The coalesce matters: without tokens the inner string_agg is NULL, and joining
    /// NULL with || would drop the account from the result. At least one account must exist, or the
    /// outer string_agg is NULL too.
    /// </summary>
    private protected override string StoredAccounts() =>
        (string)PgServer.Scalar("SELECT string_agg(a::text || ' ' || encode(a.key_hash, 'escape') || ' ' || coalesce((SELECT string_agg(t::text, ' ') FROM haulroad.tokens t), ''), ' ') FROM haulroad.accounts a")!;

    /// <summary>
    /// The player must already have an account row, since the value found is unboxed to bool.
    /// </summary>
    private protected override bool AnalyticsRecorded(PlayerCredential player) =>
        (bool)PgServer.Scalar("SELECT analytics FROM haulroad.accounts WHERE player_id = $1", player.PlayerId)!;

    private protected override void CleanUp(IEnumerable<string> playerIds) => PgServer.DeleteAccounts(playerIds);

    /// <summary>
    /// One statement for each kind of right the role must lack: reading, updating and deleting
    /// rows, calling an internal function, and creating a table. The UPDATE and DELETE have no
    /// WHERE clause, so if the rights were ever granted by mistake they would hit every row in the
    /// shared database.
    /// </summary>
    public static TheoryData<string> Forbidden => new()
    {
        "SELECT count(*) FROM haulroad.accounts",
        "SELECT count(*) FROM haulroad.documents",
        "UPDATE haulroad.documents SET fields = '{}'",
        "DELETE FROM haulroad.tokens",
        "SELECT haulroad.player_of('x')",
        "CREATE TABLE haulroad.mine (x int)",
    };

    [SkippableTheory]
    [MemberData(nameof(Forbidden))]
    public void The_game_role_may_do_nothing_but_call_the_game_functions(string sql)
    {
        // Connects with Npgsql directly, because the store offers no way to send SQL of one's own.
        using var conn = new NpgsqlConnection(PgServer.Game);
        conn.Open();
        using var cmd = new NpgsqlCommand(sql, conn);
        var e = Assert.Throws<PostgresException>(() => cmd.ExecuteNonQuery());
        // The state code is checked as well as the exception type: a misspelt table or function
        // also raises PostgresException, and the case would then pass without proving anything
        // about rights.
        Assert.Equal(PostgresErrorCodes.InsufficientPrivilege, e.SqlState);
    }

    [SkippableFact]
    public void Setup_runs_again_without_harm_and_refuses_a_role_that_is_not_there()
    {
        // The document is written before setup runs again and read back at the end, so a setup
        // that recreated the tables would be caught.
        var me = NewPlayer();
        Assert.True(Write(me, new CloudDocument { ["money"] = "9" }).Success);

        // The second argument looks up environment variables; returning null keeps the machine's
        // own settings out of the test.
        var parsed = Haulroad.Game.App.LaunchOptions.Parse(["--cloud", PgServer.Owner, "--cloud-setup", PgServer.GameRole], _ => null);
        var output = new StringWriter();
        Assert.Equal(0, Haulroad.Game.App.GameApp.SetUpCloud(parsed.Options!, output, TextWriter.Null));
        Assert.Contains("Cloud setup done", output.ToString());
        // An embedded file store has no roles to grant anything to, so setup ends with code 2 and
        // points at the option it needs.
        var embedded = Haulroad.Game.App.LaunchOptions.Parse(["--cloud", "file:x.db", "--cloud-setup", PgServer.GameRole], _ => null);
        var error = new StringWriter();
        Assert.Equal(2, Haulroad.Game.App.GameApp.SetUpCloud(embedded.Options!, TextWriter.Null, error));
        Assert.Contains("needs --cloud", error.ToString());
        // Run returns null on success and otherwise a message, so Contains also proves that the
        // setup was refused.
        Assert.Contains("no role", PostgresSetup.Run(PgServer.Owner, "nobody_here_at_all"));
        // The quote would end a quoted identifier and let the rest run as a statement of its own.
        // The read below also shows that the schema is still there.
        Assert.Contains("not a role name", PostgresSetup.Run(PgServer.Owner, "x\"; DROP SCHEMA haulroad; --"));

        Assert.Equal("9", Read(me).Document!["money"]);
    }

    [SkippableFact]
    public void A_server_nobody_set_up_refuses_the_game_and_the_log_says_how_to_set_it_up()
    {
        // Eight hex digits of a new GUID keep parallel or aborted runs apart, and the name stays a
        // plain lower-case identifier that needs no quotes in the statements below.
        var db = "hr_bare_" + Guid.NewGuid().ToString("N")[..8];
        PgServer.Scalar($"CREATE DATABASE {db}");
        try
        {
            // Connects as the owner on purpose. The owner could create tables here, so finding
            // none afterwards shows that the game did not try, not merely that it lacked the
            // right. Without pooling no idle connection lingers in the database that is dropped at
            // the end.
            var bare = new NpgsqlConnectionStringBuilder(PgServer.Owner) { Database = db, Pooling = false };
            using var store = Configure(CloudStore.Open(bare.ConnectionString, Dir.Path, Engine));

            var result = Wait<CloudAccountResult>(done => store.CreateAccount(NewName(), Passphrase, done));

            Assert.Equal(CloudFailure.Refused, result.Failure);
            // The player sees only a refusal; the option that cures it is named in the log, for
            // whoever runs the server.
            Assert.True(LogSink.Contains("--cloud-setup", LogLevel.Error));
            // Nothing was created on the way: the game never makes tables.
            var tables = new NpgsqlConnectionStringBuilder(bare.ConnectionString);
            using var conn = new NpgsqlConnection(tables.ConnectionString);
            conn.Open();
            using var cmd = new NpgsqlCommand("SELECT count(*) FROM information_schema.tables WHERE table_schema NOT IN ('pg_catalog', 'information_schema')", conn);
            // count(*) is a bigint, which arrives as a boxed long, so the expected value must be
            // 0L; a plain 0 would not be equal.
            Assert.Equal(0L, cmd.ExecuteScalar());
        }
        finally
        {
            // The store and the connection are disposed when the try block ends, before this runs.
            // Clearing the pools and FORCE deal with sessions still open, since PostgreSQL will
            // not drop a database in use.
            NpgsqlConnection.ClearAllPools();
            PgServer.Scalar($"DROP DATABASE IF EXISTS {db} WITH (FORCE)");
        }
    }

    [SkippableFact]
    public void A_wrong_password_is_refused_and_never_shown()
    {
        var b = new NpgsqlConnectionStringBuilder(PgServer.Game);
        // Npgsql takes a host that starts with a slash as the folder of a Unix socket.
        Skip.If(b.Host!.StartsWith('/'), "the server trusts its local socket; no password to get wrong");
        // An unusual text, so that finding it in the description, the log or the error can only
        // mean the password leaked.
        b.Password = "not-the-password-4711";
        using var store = Configure(CloudStore.Open(b.ConnectionString, Dir.Path, Engine));

        var result = Wait<CloudAccountResult>(done => store.CreateAccount(NewName(), Passphrase, done));

        // Refused, not Unreachable: the server answered and turned the login down.
        Assert.Equal(CloudFailure.Refused, result.Failure);
        Assert.DoesNotContain("not-the-password-4711", store.Description);
        Assert.DoesNotContain(LogSink.Entries, e => e.Message.Contains("not-the-password-4711"));
        Assert.DoesNotContain("not-the-password-4711", result.Error);
    }

    /// <summary>Replies a server may give that its own functions never do, each with the operation that meets it.</summary>
    public static TheoryData<string, string, string> OddReplies => new()
    {
        { "endless key settings", "sign-in", "CREATE OR REPLACE FUNCTION haulroad.account_salt(p_name_key text, OUT salt bytea, OUT iterations integer) LANGUAGE sql AS $$ SELECT '\\x0102030405060708'::bytea, 2147483647 $$" },
        { "key settings without iterations", "sign-in", "CREATE OR REPLACE FUNCTION haulroad.account_salt(p_name_key text, OUT salt bytea, OUT iterations integer) LANGUAGE sql AS $$ SELECT '\\x0102030405060708'::bytea, NULL::integer $$" },
        { "a player without a name", "sign-in", "CREATE OR REPLACE FUNCTION haulroad.account_salt(p_name_key text, OUT salt bytea, OUT iterations integer) LANGUAGE sql AS $$ SELECT '\\x0102030405060708'::bytea, 1000 $$; CREATE OR REPLACE FUNCTION haulroad.sign_in(p_name_key text, p_key bytea, p_token text, OUT player_id text, OUT player_name text) LANGUAGE sql AS $$ SELECT 'p1', NULL::text $$" },
        { "an empty player id", "creation", "CREATE OR REPLACE FUNCTION haulroad.create_account(p_name_key text, p_name text, p_salt bytea, p_iterations integer, p_key bytea, p_token text) RETURNS text LANGUAGE sql AS $$ SELECT '' $$" },
        { "a list for a document", "read", "CREATE OR REPLACE FUNCTION haulroad.read_document(p_token text, p_collection text) RETURNS jsonb LANGUAGE sql AS $$ SELECT '[1, 2]'::jsonb $$" },
        { "a 30 MB document", "read", "CREATE OR REPLACE FUNCTION haulroad.read_document(p_token text, p_collection text) RETURNS jsonb LANGUAGE sql AS $$ SELECT jsonb_build_object('money', repeat('9', 30000000)) $$" },
        { "no row", "read", "CREATE OR REPLACE FUNCTION haulroad.read_document(p_token text, p_collection text) RETURNS SETOF jsonb LANGUAGE sql AS $$ SELECT NULL::jsonb WHERE false $$" },
    };

    /// <summary>
    /// Each case replaces one server function and runs the operation that calls it. The iteration
    /// count 2147483647, for example, is the largest a 32-bit integer holds; deriving a key with it
    /// would keep the client busy far too long, so the operation has to fail instead of obeying the
    /// server.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(OddReplies))]
    public void A_server_answering_out_of_shape_fails_the_operation(string reply, string operation, string sql)
    {
        // A database of its own, set up as an operator would, whose functions the case then replaces.
        var owner = new NpgsqlConnectionStringBuilder(PgServer.Owner);
        // The name is the same for each case and nothing drops the database at the end, so the one
        // left by the case before goes first.
        PgServer.Scalar("DROP DATABASE IF EXISTS haulroad_odd WITH (FORCE)");
        PgServer.Scalar("CREATE DATABASE haulroad_odd");
        // No pooled connections: the next case drops the database under them.
        owner.Database = "haulroad_odd";
        owner.Pooling = false;
        // Null means that setup succeeded; without this check a broken setup would make the
        // operation fail and the case pass for the wrong reason.
        Assert.Null(PostgresSetup.Run(owner.ConnectionString, PgServer.GameRole));
        // CREATE OR REPLACE cannot change a function's return type, and this case turns jsonb into
        // SETOF jsonb, the only way to answer with no row at all. The old function therefore has
        // to go first.
        if (reply == "no row") using (var drop = new NpgsqlConnection(owner.ConnectionString))
        {
            drop.Open();
            new NpgsqlCommand("DROP FUNCTION haulroad.read_document(text, text)", drop).ExecuteNonQuery();
        }
        using (var conn = new NpgsqlConnection(owner.ConnectionString))
        {
            conn.Open();
            // A function that was dropped and made again has lost the rights given to it before.
            // Granting them anew makes sure the game role reaches the odd reply and is not stopped
            // by a missing privilege.
            using var cmd = new NpgsqlCommand(sql + "; GRANT EXECUTE ON ALL FUNCTIONS IN SCHEMA haulroad TO " + PgServer.GameRole, conn);
            cmd.ExecuteNonQuery();
        }
        var game = new NpgsqlConnectionStringBuilder(PgServer.Game) { Database = "haulroad_odd", Pooling = false };
        using var store = Configure(CloudStore.Open(game.ConnectionString, Dir.Path, Engine));

        // The read uses a made-up player and token. That is enough, because the replaced
        // read_document ignores its arguments and returns the same reply to anyone.
        bool success = operation switch
        {
            "sign-in" => Wait<CloudAccountResult>(done => store.SignIn("somebody", Passphrase, done)).Success,
            "creation" => Wait<CloudAccountResult>(done => store.CreateAccount(NewName(), Passphrase, done)).Success,
            _ => Wait<CloudReadResult>(done => store.Read(Collection, new PlayerCredential("p1", new string('a', 64)), done)).Success,
        };

        // The reply's name is the failure message, so a failing case says which odd answer was
        // accepted.
        Assert.False(success, reply);
    }

    /// <summary>
    /// The silent case can only end through a time limit, the garbage case through a failed
    /// handshake, and the hang-up case through a closed connection.
    /// </summary>
    [Theory]
    [InlineData("silent")]
    [InlineData("garbage")]
    [InlineData("hang up")]
    public void A_server_that_never_answers_or_answers_nonsense_fails_the_operation_and_the_next(string reply)
    {
        // A listener on the loopback address that takes the connection and says nothing, or says no PostgreSQL.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, which is known only after Start; that is why
        // the port is read further down.
        listener.Start();
        // Keeps the accepted clients referenced and open. If one were collected its socket would
        // close, and the silent case would turn into a hang-up.
        var held = new System.Collections.Concurrent.ConcurrentBag<System.Net.Sockets.TcpClient>();
        _ = Task.Run(async () =>
        {
            // Keeps accepting, since the store may connect more than once over the two operations.
            while (true)
            {
                System.Net.Sockets.TcpClient client;
                try
                {
                    client = await listener.AcceptTcpClientAsync();
                }
                catch (Exception e) when (e is ObjectDisposedException or System.Net.Sockets.SocketException)
                {
                    // Stopping the listener makes the pending accept throw, which is how this loop
                    // ends.
                    return;
                }
                if (reply == "hang up")
                {
                    client.Dispose();
                    continue;
                }
                held.Add(client);
                if (reply == "garbage") await client.GetStream().WriteAsync("HTTP/1.1 400 Bad Request\r\n\r\n\u0000\u00ff"u8.ToArray());
            }
        });
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        using var store = CloudStore.Open($"Host=127.0.0.1;Port={port};Username=nobody;Password=pw;Timeout=2;Command Timeout=2", Dir.Path, Engine);
        // Leaves room for the 2 s connection limit to act first, yet still bounds the whole
        // operation if that limit does not.
        store.OperationTimeout = TimeSpan.FromSeconds(4);

        var first = Wait<CloudAccountResult>(done => store.SignIn("somebody", Passphrase, done));
        // A second operation shows that the first failure did not leave the store stuck.
        var second = Wait<CloudReadResult>(done => store.Read(Collection, new PlayerCredential("p", new string('a', 64)), done));

        Assert.False(first.Success);
        Assert.False(second.Success);
        Assert.DoesNotContain("pw", first.Error);
        // The listener stops before the clients are disposed, so that no new one is added to the
        // bag while it is emptied.
        listener.Stop();
        foreach (var c in held) c.Dispose();
    }

    [Fact]
    public void A_server_that_is_down_fails_the_operation()
    {
        // Nothing listens on port 1 of the loopback address.
        using var store = Configure(CloudStore.Open("Host=127.0.0.1;Port=1;Username=nobody;Password=pw;Timeout=2", Dir.Path, Engine));

        var result = Wait<CloudAccountResult>(done => store.SignIn("somebody", Passphrase, done));

        // No connection was made at all, which must be told apart from a server that refuses.
        Assert.Equal(CloudFailure.Unreachable, result.Failure);
    }
}
