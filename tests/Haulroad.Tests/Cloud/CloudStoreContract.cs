/*
 * Holds the tests shared by the cloud backends: derived classes supply a store and a way to plant
 * a broken document, and the facts here run against both. A store operation only starts with the
 * call; its result comes through a callback that runs while the engine is pumped. Write and Read
 * hide that by pumping until the callback has set a result, so a test can treat them as plain
 * calls. Engine, folder and store belong to one test instance and go away in Dispose.
 */
using Haulroad.Platform;
using Haulroad.Tests.Store;

namespace Haulroad.Tests.Cloud;

/// <summary>What every cloud backend must do; each backend's test class supplies the store.</summary>
public abstract class CloudStoreContract : IDisposable
{
    private protected readonly TempFolder Dir = new();
    protected readonly Engine Engine = TestEngine.Create().engine;
    protected readonly MemoryLogSink LogSink;
    /// <summary>
    /// Stays null until a test first uses Store, so Dispose does not open a backend merely to close
    /// it.
    /// </summary>
    private CloudStore? _store;

    /// <summary>
    /// Set here because a field initializer cannot refer to Engine, another instance field.
    /// </summary>
    protected CloudStoreContract() => LogSink = new MemoryLogSink(Engine.Log);

    /// <summary>A collection of its own for each test, so runs against a shared server never meet.</summary>
    protected string Collection { get; } = "t" + Guid.NewGuid().ToString("N")[..20];

    /// <summary>Skips the test when the backend cannot be reached here.</summary>
    private protected abstract CloudStore CreateStore();

    /// <summary>Stores a document that is not a flat map of texts under <paramref name="id"/>.</summary>
    private protected abstract void PlantMalformed(string id);

    /// <summary>
    /// Created on first use, inside the test body, where a skip raised by CreateStore counts for
    /// the test that needs the backend.
    /// </summary>
    private protected CloudStore Store => _store ??= CreateStore();

    /// <summary>
    /// Two players with different ids and secrets; a document belongs to the credential that first
    /// wrote it.
    /// </summary>
    private protected static readonly PlayerCredential Me = new("player-me", "secret-of-me");
    private protected static readonly PlayerCredential Other = new("player-other", "secret-of-other");

    /// <summary>
    /// The store is closed before its folder is deleted, since a backend may keep its database file
    /// open there. Overrides must call this after their own cleanup.
    /// </summary>
    public virtual void Dispose()
    {
        _store?.Dispose();
        Dir.Dispose();
    }

    /// <summary>
    /// Pumps engine frames until the callback has filled the local, so it returns a failed result
    /// as readily as a good one. Tests check Success themselves.
    /// </summary>
    private protected CloudWriteResult Write(string id, CloudDocument doc, PlayerCredential owner)
    {
        CloudWriteResult? result = null;
        Store.Write(Collection, id, doc, owner, r => result = r);
        Pump.Until(Engine, () => result != null);
        return result!;
    }

    /// <summary>
    /// Takes no credential: reading is not tied to the owner, only writing is.
    /// </summary>
    private protected CloudReadResult Read(string id)
    {
        CloudReadResult? result = null;
        Store.Read(Collection, id, r => result = r);
        Pump.Until(Engine, () => result != null);
        return result!;
    }

    /// <summary>
    /// Six fields whose keys include quotes, a non-ASCII letter, a dollar sign and a dot,
    /// characters that a backend could take for syntax or a path.
    /// </summary>
    private static CloudDocument Profile(string money) => new()
    {
        ["Hauler"] = "true",
        ["Haulercolor"] = "RGBA(1.000, 0.500, 0.000, 1.000)",
        ["Haulersmoothness"] = "0.5",
        ["Big Rig \"Ö\" $x.y"] = "true",
        ["trailer0"] = "true",
        ["money"] = money,
    };

    [SkippableFact]
    public void A_written_document_reads_back_and_a_write_replaces_it_whole()
    {
        // A missing document is a successful read with Exists false, not a failure.
        var absent = Read("player-me");
        Assert.True(absent.Success);
        Assert.False(absent.Exists);

        var doc = Profile("1010000");
        Assert.True(Write("player-me", doc, Me).Success);
        var back = Read("player-me");
        Assert.True(back.Success, back.Error);
        Assert.True(back.Exists);
        // Both sides are sorted by ordinal key because a backend may return the fields in another
        // order.
        Assert.Equal(doc.OrderBy(f => f.Key, StringComparer.Ordinal), back.Document!.OrderBy(f => f.Key, StringComparer.Ordinal));

        var smaller = new CloudDocument { ["trailer0"] = "true", ["money"] = "5" };
        Assert.True(Write("player-me", smaller, Me).Success);
        var replaced = Read("player-me").Document!;
        // A merge would leave the six fields of the first write; a replacement leaves just these
        // two.
        Assert.Equal(2, replaced.Count);
        Assert.False(replaced.ContainsKey("Hauler"));
        Assert.Equal("5", replaced["money"]);
    }

    [SkippableFact]
    public void Another_players_secret_cannot_overwrite_a_document()
    {
        Assert.True(Write("player-me", Profile("1010000"), Me).Success);

        var stolen = Write("player-me", new CloudDocument { ["money"] = "0" }, Other);

        Assert.False(stolen.Success);
        Assert.Equal(CloudFailure.NotOwner, stolen.Failure);
        Assert.Equal("1010000", Read("player-me").Document!["money"]);
        // The refused write must not have changed the owner: the first secret still works. The
        // other player can create a document in the same collection, so ownership goes by
        // document.
        Assert.True(Write("player-me", Profile("7"), Me).Success);
        Assert.Equal("7", Read("player-me").Document!["money"]);
        Assert.True(Write("player-other", Profile("1"), Other).Success);
    }

    [SkippableFact]
    public void Completions_arrive_on_the_main_thread_during_a_frame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        Store.Write(Collection, "player-me", Profile("1"), Me, _ => ranOn = Environment.CurrentManagedThreadId);
        // The operation counts as in flight from the call until its callback has run, not merely
        // until the backend is done.
        Assert.Equal(1, Store.InFlight);
        // Gives the background work time to finish, so the null below shows that a completion
        // waits for a frame rather than being late.
        Thread.Sleep(50);
        Assert.Null(ranOn); // never before the main thread drains its queue
        Pump.Until(Engine, () => ranOn != null);
        Assert.Equal(mainThread, ranOn);
        Assert.Equal(0, Store.InFlight);
    }

    [SkippableFact]
    public void A_malformed_document_fails_the_read()
    {
        Assert.True(Write("seed", Profile("1"), Me).Success); // the collection exists
        PlantMalformed("player-bad");

        var read = Read("player-bad");

        Assert.False(read.Success);
        Assert.Equal(CloudFailure.Malformed, read.Failure);
        Assert.False(read.Exists);
    }

    [SkippableFact]
    public void A_slow_backend_times_out_while_frames_go_on()
    {
        // Opens the backend before the short timeout is set.
        _ = Store;
        Store.OperationTimeout = TimeSpan.FromMilliseconds(300);
        // The delay ignores the token it is given, so the 300 ms timeout has to end the wait
        // without the operation's cooperation, well before the 5 seconds are over.
        Store.BeforeOperation = ct => Task.Delay(TimeSpan.FromSeconds(5), CancellationToken.None);
        long frames = Engine.Time.FrameCount;

        var result = Write("player-me", Profile("1"), Me);

        Assert.Equal(CloudFailure.TimedOut, result.Failure);
        Assert.True(Engine.Time.FrameCount - frames > 5, "frames stopped while the store was slow");
        Assert.True(LogSink.Contains("did not complete (TimedOut", LogLevel.Warning));
    }

    [SkippableFact]
    public void Ids_are_data_not_code()
    {
        // The quote would end a text literal if the id were pasted into a statement; it has to
        // come back as an ordinary id.
        const string id = "x'); DROP TABLE saves; --\"";
        Assert.True(Write(id, Profile("3"), Me).Success);
        Assert.Equal("3", Read(id).Document!["money"]);
    }

    [SkippableFact]
    public void The_analytics_choice_is_recorded()
    {
        Assert.False(Store.AnalyticsCollectionEnabled);
        Store.SetAnalyticsCollectionEnabled(true);
        // Closed before the folder is opened again, so the value must come from what was stored
        // there. Dispose closes the same store once more, so a second Dispose has to be harmless.
        Store.Dispose();
        using var again = CloudStore.Open(null, Dir.Path, Engine);
        Assert.True(again.AnalyticsCollectionEnabled);
    }
}
