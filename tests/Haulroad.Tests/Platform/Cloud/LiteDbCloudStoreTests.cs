/*
 * Supplies CloudStoreContract with the embedded LiteDB store and adds tests for what comes of
 * keeping the cloud in one file: its default place, locks held by another connection, unusable or
 * truncated content, and two game processes writing at once. The overrides reach into the database
 * directly to plant or inspect records the store's own operations would not produce or show. Tests
 * that touch the raw file dispose the inherited Store first and then open a new one on the same
 * path.
 */
using System.Diagnostics;
using System.Text;
using Haulroad.Platform;
using Haulroad.Tests.Platform.Store;
using LiteDB;

namespace Haulroad.Tests.Platform.Cloud;

public sealed class LiteDbCloudStoreTests : CloudStoreContract
{
    private string CloudFile => Dir["cloud.db"];

    /// <summary>
    /// A "file:" address opens a LiteDbCloudStore, which the casts in the overrides below depend
    /// on.
    /// </summary>
    private protected override CloudStore CreateStore() => CloudStore.Open("file:" + CloudFile, Dir.Path, Engine);

    /// <summary>
    /// A document's key is the collection, a slash and the player id, such as "saves/p1" for player
    /// p1 in "saves". The upsert therefore replaces that player's document with one whose fields
    /// are an array instead of named values.
    /// </summary>
    private protected override void PlantMalformed(PlayerCredential player) =>
        ((LiteDbCloudStore)Store).WithDatabase(db =>
            db.GetCollection("documents").Upsert(new BsonDocument { ["_id"] = Collection + "/" + player.PlayerId, ["fields"] = new BsonArray { 1, 2 } }));

    private protected override string StoredAccounts()
    {
        // Closes the database so that its file can be read whole; Store cannot be used after this
        // call.
        Store.Dispose();
        var bytes = File.ReadAllBytes(CloudFile);
        // The same bytes as UTF-8, UTF-16 and lower-case hex, so one text search can find a secret
        // stored either as characters or as raw bytes.
        return Encoding.UTF8.GetString(bytes) + Encoding.Unicode.GetString(bytes) + Convert.ToHexStringLower(bytes);
    }

    private protected override bool AnalyticsRecorded(PlayerCredential player)
    {
        // The flag is returned straight after, so this relies on WithDatabase running its callback
        // before it returns.
        bool on = false;
        ((LiteDbCloudStore)Store).WithDatabase(db => on = db.GetCollection("accounts").FindById(player.PlayerId)["analytics"].AsBoolean);
        return on;
    }

    [Fact]
    public void The_default_file_lives_outside_the_data_folder()
    {
        // A null address selects the embedded database at DefaultEmbeddedPath.
        using var store = CloudStore.Open(null, Dir.Path, Engine);
        var path = CloudStore.DefaultEmbeddedPath();
        Assert.Equal("embedded database " + path, store.Description);
        Assert.False(path.StartsWith(Dir.Path, StringComparison.Ordinal));
        Assert.True(Path.IsPathRooted(path));
    }

    [Fact]
    public void A_write_held_up_by_another_game_holding_the_file_is_told_what_the_file_then_holds()
    {
        var me = NewPlayer();
        Assert.True(Write(me, new CloudDocument { ["money"] = "1" }).Success);
        // Short enough for the write to run out of time while the lock is held; the retry delay
        // then lets it settle soon after the release.
        Store.OperationTimeout = TimeSpan.FromMilliseconds(300);
        Store.SettleRetryDelay = TimeSpan.FromMilliseconds(50);
        CloudWriteResult? result = null;
        bool notKnown = false;
        using (var otherGame = new LiteDatabase(new ConnectionString { Filename = CloudFile, Connection = ConnectionType.Shared }))
        {
            // Another game in the middle of its own change holds the file's lock.
            otherGame.BeginTrans();
            Store.Write(Collection, me, new CloudDocument { ["money"] = "2" }, r => result = r, () => notKnown = true);
            // The store first reports that the outcome is not known and holds back the result.
            // Only after the rollback can it look at the file and deliver the final answer.
            Pump.Until(Engine, () => notKnown);
            Assert.Null(result);
            otherGame.Rollback();
        }
        Pump.Until(Engine, () => result != null);

        // Read back with the usual time limit: the short one above is for the held-up write alone, and a
        // loaded machine can take longer than it to open the file.
        Store.OperationTimeout = TimeSpan.FromSeconds(20);
        var back = Read(me);
        Assert.True(back.Success, "the file reads back once the other game lets go");
        // Either outcome is accepted as long as the report matches the file: "2" if the write was
        // reported as done, "1" from the earlier write if not.
        Assert.Equal(result!.Success ? "2" : "1", back.Document!["money"]);
    }

    [Fact]
    public void An_unusable_database_file_fails_the_operation_without_throwing()
    {
        var blocked = Dir["blocked.db"];
        Directory.CreateDirectory(blocked);
        using var store = Configure(CloudStore.Open("file:" + blocked, Dir.Path, Engine));

        // The failure has to arrive as a result through the callback; an exception from
        // CreateAccount would end the test here.
        var result = Wait<CloudAccountResult>(done => store.CreateAccount(NewName(), Passphrase, done));

        Assert.False(result.Success);
        Assert.Equal(CloudFailure.Unreachable, result.Failure);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("link to /dev/urandom")]
    [InlineData("garbage")]
    [InlineData("other format")]
    [InlineData("sparse 3 GB")]
    [InlineData("empty")]
    [InlineData("dangling link")]
    [InlineData("link loop")]
    public void Anything_at_the_database_file_fails_an_operation_or_starts_afresh_and_never_blocks_the_next(string kind)
    {
        var file = Dir["other.db"];
        // The 16-byte SQLite header and 8176 zero bytes make an 8192-byte file that belongs to
        // another database format. For the other kinds, the test ends early when Plant returns
        // false.
        if (kind == "other format") File.WriteAllBytes(file, [.. "SQLite format 3\0"u8, .. new byte[8176]]);
        else if (!HostileFile.Plant(file, kind)) return;
        using var store = Configure(CloudStore.Open("file:" + file, Dir.Path, Engine));

        var first = Wait<CloudAccountResult>(done => store.CreateAccount(NewName(), Passphrase, done));
        var second = Wait<CloudAccountResult>(done => store.CreateAccount(NewName(), Passphrase, done));

        // A file the database cannot use is moved aside, so the operation after it starts a fresh one.
        Assert.True(first.Success || first.Failure == CloudFailure.Unreachable, first.Error);
        Assert.True(second.Success, second.Error);
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_under_a_dated_name_and_a_fresh_one_takes_over()
    {
        var me = NewPlayer();
        // Forty writes with values of over 2,000 characters make the file grow, so that halving it
        // cuts into stored content.
        for (int i = 0; i < 40; i++) Assert.True(Write(me, new CloudDocument { ["money"] = i + new string('x', 2000) }).Success);
        Store.Dispose();
        var length = new FileInfo(CloudFile).Length;
        using (var f = new FileStream(CloudFile, FileMode.Open)) f.SetLength(length / 2);

        using var store = Configure(CloudStore.Open("file:" + CloudFile, Dir.Path, Engine));
        // The read that meets the damage fails, and by the time it has completed the file has been
        // moved aside.
        var first = Wait<CloudReadResult>(done => store.Read(Collection, me, done));
        Assert.False(first.Success);

        var aside = Directory.GetFiles(Dir.Path, "cloud.damaged-*.db");
        Assert.Single(aside);
        Assert.Matches(@"cloud\.damaged-\d{8}-\d{6}\.db$", aside[0]);
        Assert.True(LogSink.Contains("moved it aside", LogLevel.Error));
        // The earlier account went away with the damaged file, so the fresh database needs a new
        // one before anything can be written.
        var fresh = Wait<CloudAccountResult>(done => store.CreateAccount(NewName(), Passphrase, done));
        Assert.True(fresh.Success, fresh.Error);
        Assert.True(Wait<CloudWriteResult>(done => store.Write(Collection, fresh.Credential!, new CloudDocument { ["money"] = "1" }, done)).Success);
    }

    [SkippableFact]
    public async Task Two_games_upload_to_one_file_at_the_same_time()
    {
        // ToArray creates the players now. Left lazy, NewPlayer would run only after Store has
        // been disposed.
        var players = Enumerable.Range(0, 2).Select(_ => NewPlayer()).ToArray();
        Store.Dispose();
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Haulroad.sln"))) root = Path.GetDirectoryName(root)!;
        // Picks the game build that matches the configuration of the running tests, read from
        // their output path.
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dll = Path.Combine(root, "src", "Haulroad", "bin", config, "net10.0", "Haulroad.dll");
        Skip.IfNot(File.Exists(dll), "the game is not built here");
        var games = players.Select((p, i) =>
        {
            // A machine signed in as the player whose last upload is long past: the menu uploads at its start.
            var data = Dir[$"game{i}"];
            new SaveStore(data, Engine.Log).Save("lastsave", new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Local));
            // WriteAllText does not create folders, so the private folder must exist by now. The
            // id and token let the headless game sign in with no one there to answer a prompt.
            File.WriteAllText(Path.Combine(SaveStore.PrivateFolder(data), "player.json"),
                $"{{\"id\":\"{p.PlayerId}\",\"name\":\"Driver{i}\",\"token\":\"{p.Token}\"}}");
            return new ProcessStartInfo("dotnet", $"\"{dll}\" --headless --frames 30 --data-dir \"{data}\" --cloud \"file:{CloudFile}\"")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
        }).ToArray();
        // ToArray starts both processes before the loop waits on either; a lazy sequence would run
        // them one after the other.
        var procs = games.Select(g => Process.Start(g)!).ToArray();
        foreach (var proc in procs)
        {
            // Both streams are drained while waiting, because a process that fills a redirected
            // pipe nobody reads would block and look hung.
            var output = proc.StandardOutput.ReadToEndAsync();
            var errors = proc.StandardError.ReadToEndAsync();
            Assert.True(proc.WaitForExit(60_000), "a game hung");
            var (o, e) = (await output, await errors);
            Assert.True(proc.ExitCode == 0, o + e);
            Assert.DoesNotContain("Cloud:", e);
        }
        using var store = Configure(CloudStore.Open("file:" + CloudFile, Dir.Path, Engine));
        foreach (var p in players)
        {
            var doc = Wait<CloudReadResult>(done => store.Read(Collection, p, done));
            Assert.True(doc.Success, doc.Error);
            Assert.Equal("1010000", doc.Document!["money"]);
        }
    }
}
