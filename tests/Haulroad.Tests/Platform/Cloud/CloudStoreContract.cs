using Haulroad.Platform;
using Haulroad.Tests.Platform.Store;

namespace Haulroad.Tests.Platform.Cloud;

/// <summary>What every cloud backend must do; each backend's test class supplies the store.</summary>
public abstract class CloudStoreContract : IDisposable
{
    protected const string Collection = "saves";
    protected const string Passphrase = "correct horse battery";

    private protected readonly TempFolder Dir = new();
    protected readonly Engine Engine = TestEngine.Create().engine;
    protected readonly MemoryLogSink LogSink;
    private readonly List<string> _players = new();
    private CloudStore? _store;

    protected CloudStoreContract() => LogSink = new MemoryLogSink(Engine.Log);

    /// <summary>Skips the test when the backend cannot be reached here.</summary>
    private protected abstract CloudStore CreateStore();

    /// <summary>Stores a document that is not a flat map of texts for <paramref name="player"/>.</summary>
    private protected abstract void PlantMalformed(PlayerCredential player);

    /// <summary>Every stored byte or text of the accounts, to look for what must never be kept.</summary>
    private protected abstract string StoredAccounts();

    /// <summary>Forgets the accounts a test made on a shared server.</summary>
    private protected virtual void CleanUp(IEnumerable<string> playerIds)
    {
    }

    private protected CloudStore Store => _store ??= Configure(CreateStore());

    /// <summary>Sets the test limits every store of these tests runs with.</summary>
    private protected static CloudStore Configure(CloudStore store)
    {
        store.PassphraseIterations = 1000;
        // A busy test machine can hold a worker up for seconds; tests about slow stores set their own limit.
        store.OperationTimeout = TimeSpan.FromSeconds(20);
        return store;
    }

    /// <summary>A player name no other test run uses.</summary>
    protected static string NewName() => "t" + Guid.NewGuid().ToString("N")[..16];

    public virtual void Dispose()
    {
        _store?.Dispose();
        CleanUp(_players);
        Dir.Dispose();
        GC.SuppressFinalize(this);
    }

    private protected T Wait<T>(Action<Action<T>> start) where T : class
    {
        T? result = null;
        start(r => result = r);
        Pump.Until(Engine, () => result != null);
        return result!;
    }

    private protected CloudAccountResult Create(string name, string passphrase = Passphrase)
    {
        var r = Wait<CloudAccountResult>(done => Store.CreateAccount(name, passphrase, done));
        if (r.Success) _players.Add(r.Credential!.PlayerId);
        return r;
    }

    private protected CloudAccountResult SignIn(string name, string passphrase = Passphrase) =>
        Wait<CloudAccountResult>(done => Store.SignIn(name, passphrase, done));

    private protected PlayerCredential NewPlayer() => Create(NewName()).Credential!;

    private protected CloudWriteResult Write(PlayerCredential player, CloudDocument doc) =>
        Wait<CloudWriteResult>(done => Store.Write(Collection, player, doc, done));

    private protected CloudReadResult Read(PlayerCredential player) =>
        Wait<CloudReadResult>(done => Store.Read(Collection, player, done));

    private static CloudDocument Profile(string money) => new()
    {
        ["Hauler"] = "true",
        ["Haulercolor"] = "RGBA(1.000, 0.500, 0.000, 1.000)",
        ["Haulersmoothness"] = "0.5",
        ["Big Rig \"Ö\" $x.y 🚚"] = "true",
        ["trailer0"] = "true",
        ["money"] = money,
    };

    [SkippableFact]
    public void A_written_document_reads_back_and_a_write_replaces_it_whole()
    {
        var me = NewPlayer();
        var absent = Read(me);
        Assert.True(absent.Success, absent.Error);
        Assert.False(absent.Exists);

        var doc = Profile("1010000");
        Assert.True(Write(me, doc).Success);
        var back = Read(me);
        Assert.True(back.Success, back.Error);
        Assert.Equal(doc.OrderBy(f => f.Key, StringComparer.Ordinal), back.Document!.OrderBy(f => f.Key, StringComparer.Ordinal));

        Assert.True(Write(me, new CloudDocument { ["trailer0"] = "true", ["money"] = "5" }).Success);
        var replaced = Read(me).Document!;
        Assert.Equal(2, replaced.Count);
        Assert.Equal("5", replaced["money"]);
    }

    [SkippableFact]
    public void Accounts_sign_in_from_anywhere_by_name_and_passphrase_only()
    {
        var name = NewName();
        var created = Create(name);
        Assert.True(created.Success, created.Error);
        Assert.Equal(name, created.PlayerName);

        // Another machine: the same name in another letter case and the passphrase reach the same player with a token of its own.
        var again = SignIn(name.ToUpperInvariant());
        Assert.True(again.Success, again.Error);
        Assert.Equal(created.Credential!.PlayerId, again.Credential!.PlayerId);
        Assert.NotEqual(created.Credential.Token, again.Credential.Token);
        Assert.Equal(name, again.PlayerName);

        Assert.Equal(CloudFailure.NameTaken, Create(" " + name.ToUpperInvariant() + " ", "another passphrase").Failure);
        Assert.Equal(CloudFailure.WrongPassphrase, SignIn(name, "not the passphrase").Failure);
        Assert.Equal(CloudFailure.UnknownName, SignIn(NewName()).Failure);
        Assert.Equal(CloudFailure.Rejected, Create(NewName(), "short").Failure);
        var quoted = "');DROP TABLE x;--" + Guid.NewGuid().ToString("N")[..5];
        Assert.True(Create(quoted).Success);
        Assert.True(SignIn(quoted).Success);

        var stored = StoredAccounts();
        Assert.DoesNotContain(Passphrase, stored);
        Assert.DoesNotContain(created.Credential.Token, stored);
        Assert.DoesNotContain(LogSink.Entries, e => e.Message.Contains(Passphrase) || e.Message.Contains(created.Credential.Token));
    }

    [SkippableFact]
    public void The_token_decides_whose_document_and_a_revoked_token_reaches_nothing()
    {
        var me = NewPlayer();
        var other = NewPlayer();
        Assert.True(Write(me, Profile("1010000")).Success);
        Assert.False(Read(other).Exists);
        Assert.True(Write(other, Profile("1")).Success);
        Assert.Equal("1010000", Read(me).Document!["money"]);

        // A forged credential: my player id with the other player's token reaches the other player's document only.
        var forged = new PlayerCredential(me.PlayerId, other.Token);
        Assert.True(Write(forged, Profile("0")).Success);
        Assert.Equal("1010000", Read(me).Document!["money"]);
        Assert.Equal("0", Read(other).Document!["money"]);

        Assert.True(Wait<object>(done => Store.Revoke(me, ok => done(ok))) is true);
        Assert.Equal(CloudFailure.NotSignedIn, Write(me, Profile("2")).Failure);
        Assert.Equal(CloudFailure.NotSignedIn, Read(me).Failure);
        Assert.Equal(CloudFailure.NotSignedIn, Read(new PlayerCredential("x", new string('a', 64))).Failure);
    }

    public static TheoryData<string, string, bool> Documents => new()
    {
        // field name, text, whether every store keeps it
        { "money", "10\u00000", false },
        { "mo\u0000ney", "1", false },
        { "money", "broken <lone> pair", false },
        { "money", new string('9', CloudDocument.MaxBytes), false },
        { "money", "emoji 🚚 and \"quotes\" and \\ and \u0001", true },
        { "x'); DROP TABLE accounts; --", "'; DELETE FROM documents; --", true },
    };

    [SkippableTheory]
    [MemberData(nameof(Documents))]
    public void Every_store_keeps_and_refuses_the_same_documents(string field, string text, bool kept)
    {
        // A lone surrogate does not survive the test runner's own serialisation, so it is made here.
        text = text.Replace("<lone>", "\ud800", StringComparison.Ordinal);
        var me = NewPlayer();
        Assert.True(Write(me, new CloudDocument { ["money"] = "7" }).Success);

        var result = Write(me, new CloudDocument { [field] = text });

        Assert.Equal(kept ? CloudFailure.None : CloudFailure.Rejected, result.Failure);
        var back = Read(me).Document!;
        if (kept) Assert.Equal(text, back[field]);
        else Assert.Equal("7", back["money"]);
    }

    [SkippableFact]
    public void Completions_arrive_on_the_main_thread_during_a_frame()
    {
        var me = NewPlayer();
        int mainThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        Store.Write(Collection, me, Profile("1"), _ => ranOn = Environment.CurrentManagedThreadId);
        Assert.Equal(1, Store.InFlight);
        Thread.Sleep(50);
        Assert.Null(ranOn); // never before the main thread drains its queue
        Pump.Until(Engine, () => ranOn != null);
        Assert.Equal(mainThread, ranOn);
        Assert.Equal(0, Store.InFlight);
    }

    [SkippableFact]
    public void Writes_of_one_document_made_one_after_another_land_in_that_order()
    {
        var me = NewPlayer();
        const int writes = 40;
        var results = new List<CloudWriteResult>();

        for (int i = 0; i < writes; i++) Store.Write(Collection, me, new CloudDocument { ["money"] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) }, results.Add);
        Pump.Until(Engine, () => results.Count == writes, 60);

        Assert.All(results, r => Assert.True(r.Success, r.Error));
        Assert.Equal((writes - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Read(me).Document!["money"]);
    }

    [SkippableFact]
    public void A_malformed_document_fails_the_read()
    {
        var me = NewPlayer();
        PlantMalformed(me);

        var read = Read(me);

        Assert.Equal(CloudFailure.Malformed, read.Failure);
        Assert.False(read.Exists);
    }

    [SkippableFact]
    public void A_write_that_gave_up_never_lands_later()
    {
        var me = NewPlayer();
        Assert.True(Write(me, Profile("1")).Success);
        Store.OperationTimeout = TimeSpan.FromMilliseconds(300);
        // Each question about the write has the 300 ms too; a busy machine may miss a few, so ask often.
        Store.SettleRetryDelay = TimeSpan.FromMilliseconds(100);
        var release = new TaskCompletionSource();
        // The command is held back past the give-up, and its cancellation is not heard (a lock, a slow network).
        Store.BeforeOperation = _ => release.Task;
        bool toldNotKnown = false;
        long frames = Engine.Time.FrameCount;

        var result = Wait<CloudWriteResult>(done => Store.Write(Collection, me, Profile("2"), done, () => toldNotKnown = true));

        Assert.Equal(CloudFailure.TimedOut, result.Failure);
        Assert.True(toldNotKnown);
        Assert.True(Engine.Time.FrameCount - frames > 5, "frames stopped while the store was slow");
        Store.BeforeOperation = null;
        release.SetResult();
        Assert.True(Store.WaitForPendingWork(TimeSpan.FromSeconds(10)));
        Assert.Equal("1", Read(me).Document!["money"]);
        Assert.True(LogSink.Contains("did not land and never will", LogLevel.Info));
    }

    [SkippableFact]
    public void The_analytics_choice_is_recorded_here_and_for_the_player()
    {
        var me = NewPlayer();
        Assert.False(Store.AnalyticsCollectionEnabled);
        // A player changing their mind quickly: the choice made last is the one kept.
        for (int i = 0; i < 20; i++) Store.SetAnalyticsCollectionEnabled(i % 2 == 1, me);
        Store.SetAnalyticsCollectionEnabled(true, me);
        Pump.Until(Engine, () => Store.InFlight == 0);
        Assert.True(AnalyticsRecorded(me));
        Store.Dispose();
        using var again = CloudStore.Open("file:" + Dir["other.db"], Dir.Path, Engine);
        Assert.True(again.AnalyticsCollectionEnabled);
    }

    /// <summary>Whether the store holds the analytics choice as on for <paramref name="player"/>.</summary>
    private protected abstract bool AnalyticsRecorded(PlayerCredential player);
}
