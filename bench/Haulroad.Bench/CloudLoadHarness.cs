/*
 * Drives many simulated players through one CloudStore and judges the stored documents by what
 * each player was told. Run prepares the database role and signs the players up; each player's
 * callbacks then start its next operation through Next while the main loop calls Pump.
 * RestartServer runs on another task midway. Once pending operations have drained, a second store
 * reads the documents and Check compares them with the players' Issued and Acknowledged. These and
 * most totals are changed without locks, so the store's callbacks must not overlap.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Haulroad.Platform;
using Npgsql;

namespace Haulroad.Bench;

/// <summary>
/// Many players at once against a PostgreSQL cluster on this machine: each simulated player creates an
/// account, signs in, and then uploads and restores its document in turn for the given time, as the
/// game's role (EXECUTE on the game's functions only). Halfway through the server is restarted with
/// pg_ctl. At the end every player's document must be its last acknowledged upload or a later one of
/// its own, and no document may hold another player's data. Prints the counts and the upload latency.
/// <code>
/// eval "$(bash .ci/start-postgres.sh)"
/// dotnet run -c Release --project bench/Haulroad.Bench -- cloud-load --players 200 --seconds 60
/// </code>
/// HAULROAD_TEST_PG is the owner connection, HAULROAD_TEST_PG_DIR the cluster's folder (for the restart).
/// </summary>
public static class CloudLoadHarness
{
    /// <summary>
    /// What one player has sent and been told. Credential stays null until sign-in succeeds, and
    /// Acknowledged is -1 until an upload is confirmed, since uploads are numbered from 0.
    /// </summary>
    private sealed class Player
    {
        public required string Name;
        public PlayerCredential? Credential;
        public int Issued;          // uploads started; the next one carries this number
        public int Acknowledged = -1;
        public bool Busy;
        public long StartedAt;
        public int Step;
    }

    public static int Run(IEnumerable<string> args)
    {
        int players = 200, seconds = 60;
        bool restart = true;
        var list = args.ToList();
        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case "--players": players = int.Parse(list[++i], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = int.Parse(list[++i], CultureInfo.InvariantCulture); break;
                case "--no-restart": restart = false; break;
                default: Console.Error.WriteLine($"cloud-load: unknown option {list[i]}"); return 2;
            }
        }
        var owner = Environment.GetEnvironmentVariable("HAULROAD_TEST_PG");
        var pgDir = Environment.GetEnvironmentVariable("HAULROAD_TEST_PG_DIR");
        if (string.IsNullOrWhiteSpace(owner))
        {
            Console.Error.WriteLine("cloud-load: HAULROAD_TEST_PG is not set (eval \"$(bash .ci/start-postgres.sh)\").");
            return 2;
        }

        // The game's role, made for this run, set up the way an operator does it.
        const string role = "haulroad_load";
        // Hex digits contain no quote, which matters because the password is put straight into the
        // SQL text below.
        var password = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        using (var conn = new NpgsqlConnection(owner))
        {
            conn.Open();
            // Creates the role only if it is missing but sets the password each time, so a role
            // left by an earlier run accepts this run's password.
            using var cmd = new NpgsqlCommand(
                $"DO $$ BEGIN IF NOT EXISTS (SELECT 1 FROM pg_roles WHERE rolname = '{role}') THEN CREATE ROLE {role} LOGIN; END IF; END $$;" +
                $"ALTER ROLE {role} LOGIN PASSWORD '{password}'", conn);
            cmd.ExecuteNonQuery();
        }
        if (PostgresSetup.Run(owner, role) is { } failure)
        {
            Console.Error.WriteLine(failure);
            return 1;
        }
        var game = new NpgsqlConnectionStringBuilder(owner) { Username = role, Password = password, MaxPoolSize = 60 };

        var engine = new Engine(1);
        int settledLanded = 0, settledAbandoned = 0;
        // Counts by the wording of log messages, so changing that text would leave both totals at
        // 0. Interlocked keeps them right if messages come from several threads.
        engine.Log.AddSink(e =>
        {
            if (e.Message.Contains("settled after it gave up: it landed", StringComparison.Ordinal)) Interlocked.Increment(ref settledLanded);
            else if (e.Message.Contains("settled after it gave up: it did not land", StringComparison.Ordinal)) Interlocked.Increment(ref settledAbandoned);
        });
        var dataDir = Directory.CreateTempSubdirectory("hr-load").FullName;
        using var store = CloudStore.Open(game.ConnectionString, dataDir, engine);
        store.PassphraseIterations = 10_000;
        // Six hex digits in the names keep this run's accounts apart from others, and the clean-up
        // at the end finds them by the same prefix.
        var run = Guid.NewGuid().ToString("N")[..6];
        var everyone = Enumerable.Range(0, players).Select(i => new Player { Name = $"load{run}-{i}" }).ToArray();
        var latencies = new List<double>();
        var failures = new SortedDictionary<CloudFailure, int>();
        int failed = 0, notKnown = 0, reads = 0, readFailures = 0, violations = 0, signInFailures = 0;
        var clock = Stopwatch.StartNew();
        void Violation(string what)
        {
            violations++;
            if (violations <= 20) Console.Error.WriteLine("cloud-load: VIOLATION " + what);
        }

        // Starts one operation whose callback calls Next again, so the chain runs until time is
        // up. Step is raised first: steps 1 to 3 send uploads 0 to 2, step 4 reads, and step 5
        // sends upload 3. Callbacks clear Busy before calling Next, so it stays false once the
        // chain ends.
        void Next(Player p)
        {
            if (p.Credential == null || clock.Elapsed.TotalSeconds >= seconds) return;
            p.Busy = true;
            p.Step++;
            if (p.Step % 4 == 0)
            {
                store.Read("saves", p.Credential, r =>
                {
                    p.Busy = false;
                    reads++;
                    if (!r.Success) readFailures++;
                    else if (r.Document is { } d) Check(p, d, "restore");
                    Next(p);
                });
                return;
            }
            // The number is used up before the write starts and is not given back on failure,
            // because an upload without a clear answer may still have reached the server.
            int seq = p.Issued++;
            var doc = new CloudDocument { ["player"] = p.Credential.PlayerId, ["upload"] = seq.ToString(CultureInfo.InvariantCulture), ["money"] = (1000000 + seq).ToString(CultureInfo.InvariantCulture) };
            p.StartedAt = clock.ElapsedTicks;
            store.Write("saves", p.Credential, doc, r =>
            {
                p.Busy = false;
                if (r.Success)
                {
                    p.Acknowledged = Math.Max(p.Acknowledged, seq);
                    latencies.Add((clock.ElapsedTicks - p.StartedAt) * 1000.0 / Stopwatch.Frequency);
                }
                else if (r.Failure == CloudFailure.NotKnown) notKnown++;
                else failed++;
                if (!r.Success) failures[r.Failure] = failures.GetValueOrDefault(r.Failure) + 1;
                Next(p);
            });
        }

        // Accepts uploads from Acknowledged up to, but not including, Issued. With 4 and 7,
        // uploads 4, 5 and 6 pass; 3 would mean an acknowledged upload was lost, and 7 was never
        // sent.
        void Check(Player p, CloudDocument d, string when)
        {
            if (!d.TryGetValue("player", out var owner) || owner != p.Credential!.PlayerId) Violation($"{when}: {p.Name} holds another player's document ({owner})");
            else if (!int.TryParse(d["upload"], CultureInfo.InvariantCulture, out int seq) || seq < p.Acknowledged || seq >= p.Issued)
                Violation($"{when}: {p.Name} holds upload {d["upload"]}, last acknowledged {p.Acknowledged}, issued {p.Issued}");
        }

        // Sign-up and sign-in, all at once.
        int signedUp = 0;
        // Requests go out without waiting for one another. signedUp counts each player once,
        // whether it succeeds or fails at either stage, or the wait loop below would not end.
        foreach (var p in everyone)
            store.CreateAccount(p.Name, "load passphrase " + p.Name, created =>
            {
                if (!created.Success)
                {
                    signInFailures++;
                    signedUp++;
                    return;
                }
                store.SignIn(p.Name, "load passphrase " + p.Name, signedIn =>
                {
                    signedUp++;
                    if (!signedIn.Success || signedIn.Credential!.PlayerId != created.Credential!.PlayerId)
                    {
                        signInFailures++;
                        return;
                    }
                    p.Credential = signedIn.Credential;
                    Next(p);
                });
            });
        var signUpTime = Stopwatch.StartNew();
        while (signedUp < players) Pump(engine);
        Console.WriteLine($"cloud-load: {players - signInFailures} of {players} players signed up and in within {signUpTime.Elapsed.TotalSeconds:0.0} s");
        clock.Restart();

        Task? restarter = null;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            // The null test keeps the restart to one. It runs on its own task so that the loop
            // goes on pumping and players keep sending while the server is down.
            if (restart && restarter == null && clock.Elapsed.TotalSeconds >= seconds / 2.0)
            {
                if (string.IsNullOrWhiteSpace(pgDir)) Console.Error.WriteLine("cloud-load: HAULROAD_TEST_PG_DIR is not set; no restart.");
                else restarter = Task.Run(() => RestartServer(pgDir));
            }
            Pump(engine);
        }
        // The server has to be up again before the final reads; Wait also rethrows an exception
        // from the restart.
        restarter?.Wait();
        // Late answers can still raise Acknowledged, so the final check waits for them, for about
        // 120 seconds at most.
        var drain = Stopwatch.StartNew();
        while (everyone.Any(p => p.Busy) && drain.Elapsed.TotalSeconds < 120) Pump(engine);

        // Final check through a store of its own, as a restore on another machine would see it.
        var checkConnection = new NpgsqlConnectionStringBuilder(game.ConnectionString) { MaxPoolSize = 20 };
        using var check = CloudStore.Open(checkConnection.ConnectionString, dataDir, engine);
        check.OperationTimeout = TimeSpan.FromSeconds(30);
        int checkedPlayers = 0;
        // A failed read is a violation here, while during the load it is only counted. A missing
        // document is accepted only if the player has no acknowledged upload.
        foreach (var p in everyone.Where(p => p.Credential != null))
            check.Read("saves", p.Credential!, r =>
            {
                checkedPlayers++;
                if (!r.Success) Violation($"final: {p.Name} could not be read ({r.Failure})");
                else if (r.Document == null) { if (p.Acknowledged >= 0) Violation($"final: {p.Name} has no document after acknowledged upload {p.Acknowledged}"); }
                else Check(p, r.Document, "final");
            });
        while (checkedPlayers < everyone.Count(p => p.Credential != null)) Pump(engine);

        latencies.Sort();
        // Takes the sample at q times the count, rounded down: with 200 latencies p50 is index 100
        // and p99 is index 198.
        double P(double q) => latencies.Count == 0 ? double.NaN : latencies[Math.Min(latencies.Count - 1, (int)(q * latencies.Count))];
        Console.WriteLine($"cloud-load: {players} players, {seconds} s, restart {(restarter != null ? "done" : "skipped")}");
        Console.WriteLine($"cloud-load: uploads acknowledged {latencies.Count}, failed {failed}, not known {notKnown}; restores {reads} ({readFailures} failed)");
        Console.WriteLine($"cloud-load: uploads settled after a give-up: {settledLanded} had landed, {settledAbandoned} had not (and never will)");
        Console.WriteLine($"cloud-load: failed uploads by kind: {(failures.Count == 0 ? "none" : string.Join(", ", failures.Select(f => $"{f.Key} {f.Value}")))}");
        Console.WriteLine($"cloud-load: upload latency p50 {P(0.50):0.0} ms, p99 {P(0.99):0.0} ms, max {(latencies.Count > 0 ? latencies[^1] : double.NaN):0.0} ms");
        Console.WriteLine($"cloud-load: final documents checked {checkedPlayers}, violations {violations}");
        NpgsqlConnection.ClearAllPools();
        using (var conn = new NpgsqlConnection(owner))
        {
            conn.Open();
            using var cmd = new NpgsqlCommand("DELETE FROM haulroad.accounts WHERE name_key LIKE $1", conn);
            cmd.Parameters.AddWithValue($"load{run}-%");
            cmd.ExecuteNonQuery();
        }
        Directory.Delete(dataDir, recursive: true);
        // Failed uploads and restores do not fail the run, as the restart can cause them; a run
        // without one acknowledged upload does, because it has shown nothing.
        return violations == 0 && latencies.Count > 0 && signInFailures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Reports 1/60 s to the engine however long the call took, so Run measures its own limits with
    /// Stopwatch.
    /// </summary>
    private static void Pump(Engine engine)
    {
        engine.Tick(1f / 60f);
        Thread.Sleep(1);
    }

    private static void RestartServer(string pgDir)
    {
        var bin = Directory.GetDirectories("/usr/lib/postgresql").OrderBy(d => d, StringComparer.Ordinal).LastOrDefault() is { } v ? Path.Combine(v, "bin", "pg_ctl") : "pg_ctl";
        bool root = Environment.UserName == "root";
        // pg_ctl refuses to run as root, hence runuser. Fast mode drops open connections instead
        // of waiting for clients, and -w waits for the server to be ready. With -l the server
        // writes to a file; otherwise it would hold the redirected pipe open and ReadToEnd would
        // not return.
        var psi = root
            ? new ProcessStartInfo("runuser", $"-u postgres -- {bin} -D {pgDir}/data -m fast -w -l {pgDir}/server.log restart")
            : new ProcessStartInfo(bin, $"-D {pgDir}/data -m fast -w -l {pgDir}/server.log restart");
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Console.WriteLine($"cloud-load: pg_ctl restart exit {p.ExitCode} in {sw.Elapsed.TotalSeconds:0.0} s {err.Trim()}");
    }
}
