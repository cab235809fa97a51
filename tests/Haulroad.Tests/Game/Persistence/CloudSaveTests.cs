/*
 * Tests how the main menu uploads progress to the cloud and restores it, independently of the
 * database behind it. Subclasses supply a working store, an unreachable one and a way to damage a
 * document; the tests here run against each of them. A test prepares the local keys, boots a
 * device, signs in, triggers an upload or restore and calls Settle to let the work finish. It then
 * compares the notice, the local store and the cloud document. Keys that influence startup, above
 * all lastsave, have to be written before Boot.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Haulroad.Game.Persistence;
using Haulroad.Platform;
using Haulroad.Tests.Platform.Store;

namespace Haulroad.Tests.Game.Persistence;

/// <summary>The main menu's cloud save against a backend that each subclass supplies.</summary>
public abstract class CloudSaveTests : IDisposable
{
    /// <summary>
    /// The fixed clock given to a device unless a test passes another. Upload ages are measured
    /// against it, so results do not depend on the day the tests run.
    /// </summary>
    private protected static readonly DateTime Now = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Kept apart from the devices because a folder outlives its device: some tests dispose a
    /// device and open a second one on the same folder.
    /// </summary>
    private readonly List<TempFolder> _folders = new();
    /// <summary>
    /// Holds the devices made by Device, including those a test has already disposed, so their
    /// player ids can still be collected at the end.
    /// </summary>
    private readonly List<MenuDevice> _devices = new();

    /// <summary>Opens the shared cloud for a device; skips the test when the backend cannot be reached.</summary>
    private protected abstract CloudStore OpenCloud(string dataDir, Engine engine);

    /// <summary>A store whose server or file cannot be reached.</summary>
    private protected abstract CloudStore OpenDownCloud(string dataDir, Engine engine);

    /// <summary>Damages the existing document of <paramref name="device"/>'s player so it is no longer a flat map of texts.</summary>
    private protected abstract void DamageDocument(MenuDevice device);

    /// <summary>Forgets what the test wrote to a shared server.</summary>
    private protected virtual void CleanUp(IEnumerable<string> playerIds)
    {
    }

    /// <summary>
    /// Without a dataDir the device gets a fresh folder that this class deletes later. A given
    /// dataDir belongs to an earlier device and is not registered again. Passing cloud replaces the
    /// working store, for example with an unreachable one.
    /// </summary>
    private protected MenuDevice Device(DateTime? now = null, string? dataDir = null, Func<string, Engine, CloudStore>? cloud = null)
    {
        if (dataDir == null)
        {
            var folder = new TempFolder();
            _folders.Add(folder);
            dataDir = folder.Path;
        }
        var d = new MenuDevice(dataDir, cloud ?? OpenCloud, now ?? Now);
        _devices.Add(d);
        return d;
    }

    /// <summary>A signed-in device whose profile was saved just now (no automatic upload due).</summary>
    private protected MenuDevice SignedIn(Action<SaveStore>? profile = null)
    {
        var d = Device().WithProfile();
        d.Store.Save("lastsave", Now);
        // Runs after the default keys are written and before Boot, so a test can override them and
        // the menu starts with the finished profile.
        profile?.Invoke(d.Store);
        d.Boot().SignIn();
        // Said here, with the reason, rather than as a missing credential later.
        Assert.True(d.Services.IsAuthenticated, $"the sign-in did not succeed ({d.Prompt.Request?.Error}): {string.Join(" | ", d.Log.Entries.Select(e => e.Message))}");
        return d;
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The order matters: ids are read while the devices are still open, the devices close before
    /// their documents are deleted so that none can write again, and the folders go last because
    /// the devices keep their data there.
    /// </summary>
    protected virtual void Dispose(bool disposing)
    {
        // Devices that never signed in have a null id, which OfType drops. Distinct is needed
        // because two devices can belong to the same player.
        var ids = _devices.Select(d => d.Services.PlayerId).OfType<string>().Distinct().ToArray();
        // Tests may already have disposed a device themselves, so its Dispose has to accept a
        // second call.
        foreach (var d in _devices) d.Dispose();
        if (ids.Length > 0) CleanUp(ids);
        foreach (var f in _folders) f.Dispose();
    }

    /// <summary>
    /// An owned truck with body paint but no wheel paint, so documents built from it carry the
    /// body's colour and smoothness and no wheel fields.
    /// </summary>
    private static void PaintHauler(SaveStore s)
    {
        s.Save("Hauler", true);
        s.Save("Haulercolor", new Color(1, 0.5f, 0, 1));
        s.Save("Haulersmoothness", 0.75f);
    }

    [SkippableFact]
    public void First_start_shows_the_zero_date_sets_lastsave_and_does_not_upload()
    {
        var d = Device().WithProfile().Boot();

        // The label shows the value from before the key existed, DateTime.MinValue, while the
        // store already holds the current time. That fresh time is also why the sign-in below
        // finds no upload due.
        Assert.Equal("Last saved on." + DateTime.MinValue.ToString("G", CultureInfo.CurrentCulture), d.Script.lastsave!.Text);
        Assert.Equal(Now, d.Store.LoadDateTime("lastsave"));
        Assert.Equal(DateTimeKind.Local, d.Store.LoadDateTime("lastsave").Kind);

        d.SignIn();

        Assert.True(d.Script.saveworking);
        Assert.False(d.ReadDocument().Exists);
        Assert.NotEqual("Please wait, Cloud save in progress...", d.Notice);
    }

    [SkippableTheory]
    [InlineData(71.9, false)]
    [InlineData(72.0, false)]
    [InlineData(72.1, true)]
    public void A_sign_in_uploads_when_the_last_upload_is_over_72_hours_old(double hoursAgo, bool uploads)
    {
        // SignedIn cannot be used here because it stamps lastsave with the current time; the old
        // stamp has to be in place before Boot.
        var d = Device().WithProfile();
        d.Store.Save("lastsave", Now.AddHours(-hoursAgo));
        d.Boot().SignIn();

        Assert.Equal(uploads, d.ReadDocument().Exists);
        // Only an upload moves the stamp. At exactly 72 hours nothing is sent, since the age must
        // be greater than the limit.
        Assert.Equal(uploads ? Now : Now.AddHours(-hoursAgo), d.Store.LoadDateTime("lastsave"));
        if (uploads)
        {
            Assert.Equal("CLoud save sucessfull", d.Notice);
            Assert.Equal("Last saved on." + Now.ToString("G", CultureInfo.CurrentCulture), d.Script.lastsave!.Text);
        }
    }

    [SkippableFact]
    public void The_Hauler_profile_uploads_its_fields_in_order()
    {
        var d = SignedIn(PaintHauler);

        // The order is checked on the built document, because the comparison of the stored one
        // below goes through a Dictionary, which ignores order.
        Assert.Equal(new[] { "Hauler", "Haulercolor", "Haulersmoothness", "trailer0", "money" }, d.Script.BuildDocument().Keys);
        d.Controls.Upload.Click();
        d.Settle();

        var doc = d.ReadDocument().Document!;
        Assert.Equal(new Dictionary<string, string>
        {
            ["Hauler"] = "true",
            ["Haulercolor"] = "RGBA(1.000, 0.500, 0.000, 1.000)",
            ["Haulersmoothness"] = "0.75",
            ["trailer0"] = "true",
            ["money"] = "1010000",
        }, doc.ToDictionary(f => f.Key, f => f.Value));
    }

    [SkippableFact]
    public void Every_paint_and_every_owned_trailer_goes_up_trucks_first_in_catalogue_order()
    {
        // The keys are saved in a jumbled order, trailer first and trucks last, so the expected
        // order can only come from the catalogue. Mixer has wheel paint alone and Tipper has none,
        // which shows that each paint is included on its own.
        var d = SignedIn(s =>
        {
            s.Save("trailer2", true);
            s.Save("Mixerwheelcolor", new Color(0.2f, 0.4f, 0.6f, 1));
            s.Save("Mixerwheelsmoothness", 0.1f);
            s.Save("Tipper", true);
            PaintHauler(s);
            s.Save("Mixer", true);
            s.Save("money", 12345678f);
        });

        var doc = d.Script.BuildDocument();

        Assert.Equal(new[] { "Hauler", "Haulercolor", "Haulersmoothness", "Tipper", "Mixer", "Mixerwheelcolor", "Mixerwheelsmoothness", "trailer0", "trailer2", "money" }, doc.Keys);
        Assert.Equal("RGBA(0.200, 0.400, 0.600, 1.000)", doc["Mixerwheelcolor"]);
        Assert.Equal("0.1", doc["Mixerwheelsmoothness"]);
        // The text keeps seven significant digits, so 12345678 comes back as 12345680. It is
        // parsed rather than compared as text because the number may be written with an exponent.
        Assert.Equal(12345680f, float.Parse(doc["money"], CultureInfo.InvariantCulture));
    }

    [SkippableFact]
    public void A_red_body_goes_up_as_rgba_text_and_comes_back_red()
    {
        var d = SignedIn(s =>
        {
            s.Save("Hauler", true);
            s.Save("Haulercolor", Color.Red);
            s.Save("Haulersmoothness", 0.3f);
        });
        d.Script.savegame();
        d.Settle();
        Assert.Equal("RGBA(1.000, 0.000, 0.000, 1.000)", d.ReadDocument().Document!["Haulercolor"]);

        // Different local paint is written after the upload, so red and 0.3 can only return from
        // the cloud document.
        d.Store.Save("Haulercolor", Color.Blue);
        d.Store.Save("Haulersmoothness", 0.9f);
        d.Controls.Restore.Click();
        d.Settle();

        Assert.Equal(Color.Red, d.Store.LoadColor("Haulercolor"));
        Assert.Equal(0.3f, d.Store.LoadFloat("Haulersmoothness"));
        Assert.Equal("Progress restored from cloud", d.Notice);
    }

    [SkippableFact]
    public void Signing_in_on_another_machine_reaches_the_same_player_and_the_restore_merges()
    {
        var first = SignedIn(PaintHauler);
        first.Script.savegame();
        first.Settle();
        // Both values are read before the device is disposed and its folder deleted; after that,
        // the cloud holds the only copy of this profile.
        string name = first.PlayerName, id = first.Services.PlayerId!;
        first.Dispose();
        Directory.Delete(first.DataDir, recursive: true);

        // A new machine that owns another truck, paint and trailer of its own; nothing copied by hand.
        var second = Device().WithProfile(money: 5);
        second.Store.Save("Mixer", true);
        second.Store.Save("Mixercolor", Color.Green);
        second.Store.Save("Mixersmoothness", 0.2f);
        second.Store.Save("trailer1", true);
        // A fresh stamp keeps the sign-in from uploading. Without it, this machine's own profile
        // would be sent to the same player's document before the restore could read it.
        second.Store.Save("lastsave", Now);
        // The name is typed in capitals to show that letter case does not lead to a different
        // player.
        second.Boot().SignInAs(name.ToUpperInvariant());
        Assert.True(second.Script.saveworking);
        Assert.Equal(id, second.Services.PlayerId);

        second.Controls.Restore.Click();
        // Checked before Settle: the click only starts the restore, and the result arrives in
        // later frames.
        Assert.Equal("please wait...", second.Notice);
        second.Settle();

        Assert.Equal("Progress restored from cloud", second.Notice);
        Assert.True(second.Store.Exists("Hauler"));
        Assert.Equal(new Color(1, 0.5f, 0, 1), second.Store.LoadColor("Haulercolor"));
        Assert.Equal(0.75f, second.Store.LoadFloat("Haulersmoothness"));
        // Where both sides have a value, the cloud wins: 5 becomes 1010000. Items that only this
        // machine owns stay, and Tipper, owned by neither, does not appear.
        Assert.Equal(1010000f, second.Store.LoadFloat("money"));
        Assert.True(second.Store.Exists("Mixer"));
        Assert.Equal(Color.Green, second.Store.LoadColor("Mixercolor"));
        Assert.True(second.Store.Exists("trailer1"));
        Assert.True(second.Store.Exists("trailer0"));
        Assert.False(second.Store.Exists("Tipper"));
    }

    [SkippableFact]
    public void Restoring_a_player_without_a_document_says_so_and_changes_nothing()
    {
        var d = SignedIn(PaintHauler);
        // Taken after the sign-in, so keys written by signing in are not mistaken for changes made
        // by the restore.
        var before = d.Keys();

        d.Script.loadsaved();
        d.Settle();

        Assert.Equal("No saved game found on cloud", d.Notice);
        Assert.Equal(before, d.Keys());
    }

    [SkippableFact]
    public void A_purchase_while_signed_in_uploads_and_reports_success()
    {
        var d = SignedIn();
        var before = d.Store.LoadDateTime("lastsave");
        // Five minutes are added so that the stamp written by the upload differs from the one
        // SignedIn stored.
        d.Engine.Time.SetNow(Now.AddMinutes(5));

        // What the garage does after a successful purchase: the ownership key, then the upload.
        d.Store.Save("Tipper", true);
        d.Script.savegame();
        Assert.Equal("Please wait, Cloud save in progress...", d.Notice);
        Assert.Equal(3f, d.Script.notification!.PulseInterval);
        d.Settle();

        Assert.Equal("CLoud save sucessfull", d.Notice);
        Assert.Equal("true", d.ReadDocument().Document!["Tipper"]);
        Assert.True(d.Cloud.AnalyticsCollectionEnabled);
        Assert.NotEqual(before, d.Store.LoadDateTime("lastsave"));
        Assert.Equal(Now.AddMinutes(5), d.Store.LoadDateTime("lastsave"));
    }

    [SkippableFact]
    public void A_purchase_after_a_cancelled_sign_in_keeps_the_truck_and_asks_for_a_login()
    {
        // The player declines the prompt, which leaves the device without a player id and
        // saveworking off.
        var d = Device().WithProfile().Boot().Answer(signIn: false);
        Assert.Equal("Login failed. Cloud save is disabled", d.Notice);
        Assert.False(d.Script.saveworking);

        d.Store.Save("Tipper", true);
        d.Controls.Upload.Click();
        d.Settle();

        Assert.Equal("Please login using play games !", d.Notice);
        Assert.True(d.Store.Exists("Tipper"));
        Assert.Equal(0, d.Cloud.InFlight);
    }

    [SkippableFact]
    public void Restore_without_sign_in_asks_for_one_and_signing_in_then_enables_the_cloud()
    {
        var d = Device().WithProfile().Boot().Answer(signIn: false);

        // Without a player the click only opens the sign-in prompt, so the restore has to be
        // requested again after signing in.
        d.Controls.Restore.Click();
        Assert.Equal("Sign in required !", d.Notice);
        Assert.NotNull(d.Prompt.Request);
        d.SignIn();

        Assert.True(d.Script.saveworking);
        d.Script.loadsaved();
        d.Settle();
        Assert.Equal("No saved game found on cloud", d.Notice);
    }

    [SkippableFact]
    public void Sign_out_says_so_and_asks_again_and_uploads_wait_for_the_answer()
    {
        var d = SignedIn();

        d.Controls.SignOut.Click();
        Assert.Equal("Sign Out", d.Notice);
        Assert.False(d.Services.IsAuthenticated);
        Assert.NotNull(d.Prompt.Request);

        // saveworking still holds until the new sign-in ends, but there is no player to upload for.
        d.Script.savegame();
        Assert.Equal("Please login using play games !", d.Notice);

        // Answers the prompt that signing out has already opened.
        d.SignIn();
        Assert.True(d.Script.saveworking);
    }

    /// <summary>
    /// The restore writes while it reads, trucks first, then trailers, then money, and keeps what
    /// it wrote before stopping. In the first row the colour has no smoothness beside it, so
    /// neither is written: both are read before either is stored. In the second the smoothness is
    /// not a number. The third shows that TRUE counts as true, while yes is no truth value and
    /// stops the restore. In the last two only money is missing or unreadable, so the trucks and
    /// trailers before it are kept.
    /// </summary>
    public static TheoryData<string, string[], string[]> IncompleteDocuments => new()
    {
        // document fields (name=value;...), keys the restore writes before it stops, keys it never reaches
        { "Hauler=true;Haulercolor=RGBA(1.000, 0.000, 0.000, 1.000);Tipper=true;trailer1=true;money=5", new[] { "Hauler" }, new[] { "Haulercolor", "Haulersmoothness", "Tipper", "trailer1" } },
        { "Hauler=true;Haulerwheelcolor=RGBA(0.000, 0.000, 1.000, 1.000);Haulerwheelsmoothness=smooth;money=5", new[] { "Hauler" }, new[] { "Haulerwheelcolor", "Haulerwheelsmoothness" } },
        { "Hauler=TRUE;Tipper=yes;Mixer=true;money=5", new[] { "Hauler" }, new[] { "Tipper", "Mixer" } },
        { "Hauler=true;Tipper=true;trailer2=true", new[] { "Hauler", "Tipper", "trailer2" }, Array.Empty<string>() },
        { "Hauler=true;trailer1=true;money=lots", new[] { "Hauler", "trailer1" }, Array.Empty<string>() },
    };

    [SkippableTheory]
    [MemberData(nameof(IncompleteDocuments))]
    public void A_document_missing_a_field_the_restore_needs_stops_it_there(string fields, string[] written, string[] notReached)
    {
        var d = SignedIn();
        // Fields are separated by semicolons because colours contain commas. Each is split at its
        // first equals sign only, so a value could contain another.
        var doc = new CloudDocument(fields.Split(';').Select(f => f.Split('=', 2)).Select(p => KeyValuePair.Create(p[0], p[1])));
        Assert.True(d.WriteDocument(doc).Success);

        d.Script.loadsaved();
        d.Settle();

        foreach (var k in written) Assert.True(d.Store.Exists(k), k + " was not written");
        foreach (var k in notReached) Assert.False(d.Store.Exists(k), k + " was written");
        // Money is read last, so a stop at any field leaves the local amount alone. The waiting
        // notice also stays, as the success message comes only at the end.
        Assert.Equal(1010000f, d.Store.LoadFloat("money"));
        Assert.Equal("please wait...", d.Notice);
    }

    [SkippableFact]
    public void A_document_saying_false_never_takes_or_gives_a_truck()
    {
        var d = SignedIn(s => s.Save("Tipper", true));
        // False is a valid value in either spelling and is skipped without stopping the restore.
        // Money changing to 7 proves that the restore ran to the end.
        Assert.True(d.WriteDocument(new CloudDocument { ["Hauler"] = "false", ["Tipper"] = "False", ["money"] = "7" }).Success);

        d.Script.loadsaved();
        d.Settle();

        Assert.Equal("Progress restored from cloud", d.Notice);
        Assert.False(d.Store.Exists("Hauler"));
        Assert.True(d.Store.Exists("Tipper"));
        Assert.Equal(7f, d.Store.LoadFloat("money"));
    }

    [SkippableFact]
    public void A_forged_player_id_in_the_sign_in_file_reaches_only_the_forgers_own_document()
    {
        var owner = SignedIn(PaintHauler);
        owner.Script.savegame();
        owner.Settle();
        string id = owner.Services.PlayerId!;

        // A second machine that claims the owner's player id beside a token of its own.
        var intruder = Device().WithProfile(money: 99999999);
        // Prevents an automatic upload at sign-in, so the first upload from this folder is the one
        // made after the id is changed.
        intruder.Store.Save("lastsave", Now);
        intruder.Boot().SignIn();
        var identityPath = Path.Combine(SaveStore.PrivateFolder(intruder.DataDir), "player.json");
        var identity = JsonNode.Parse(File.ReadAllText(identityPath))!;
        // Only the id is replaced; the token is still the one issued to this machine.
        identity["id"] = id;
        File.WriteAllText(identityPath, identity.ToJsonString());
        intruder.Dispose();
        // The identity file is read at startup, so the folder is reopened by a new device to make
        // the changed id take effect.
        var forged = Device(dataDir: intruder.DataDir).Boot();
        forged.Settle();
        // The game itself accepts the claimed id. The checks below show that the store goes by the
        // token and not by this id.
        Assert.Equal(id, forged.Services.PlayerId);

        forged.Script.savegame();
        forged.Settle();
        forged.Script.loadsaved();
        forged.Settle();

        // The forger gets back its own amount. As a float 99999999 is rounded to 100000000, on
        // both sides of the comparison.
        Assert.Equal(99999999f, forged.Store.LoadFloat("money"));
        Assert.False(forged.Store.Exists("Hauler"));
        // Read through the owner's device, whose document must still hold the values it uploaded.
        var doc = owner.ReadDocument().Document!;
        Assert.Equal("1010000", doc["money"]);
        Assert.Equal("true", doc["Hauler"]);
    }

    [SkippableFact]
    public void A_token_the_store_no_longer_knows_fails_the_upload_and_asks_for_a_sign_in()
    {
        var d = SignedIn();
        var elsewhere = d.Services.Credential!;
        bool revoked = false;
        // Withdraws the token in the store only, so the device goes on believing it is signed in
        // until its next request. The callback is not relied on until Settle has run.
        d.Cloud.Revoke(elsewhere, ok => revoked = ok);
        d.Settle();
        Assert.True(revoked);

        d.Controls.Upload.Click();
        d.Settle();

        Assert.Equal(userscript.UploadFailedMessage, d.Notice);
        // The refused upload also ends the local sign-in, which is why the next click on Restore
        // opens the prompt instead of failing again.
        Assert.False(d.Services.IsAuthenticated);
        d.Controls.Restore.Click();
        Assert.Equal("Sign in required !", d.Notice);
        Assert.NotNull(d.Prompt.Request);
    }

    [SkippableFact]
    public void A_sign_in_file_with_an_unusable_player_id_never_leaves_an_upload_waiting()
    {
        var d = Device().WithProfile();
        Directory.CreateDirectory(SaveStore.PrivateFolder(d.DataDir));
        File.WriteAllText(Path.Combine(SaveStore.PrivateFolder(d.DataDir), "player.json"),
            $"{{\"id\":\"{new string('7', 300)}\",\"name\":\"A\",\"token\":\"{new string('b', 64)}\"}}");
        // Five days are 120 hours, beyond the 72-hour limit, so an automatic upload would be due
        // if the identity were accepted.
        d.Store.Save("lastsave", Now.AddDays(-5));
        d.Boot();

        d.Controls.Upload.Click();
        d.Settle();

        Assert.Equal("Please login using play games !", d.Notice);
        Assert.NotNull(d.Prompt.Request);
    }

    [SkippableFact]
    public void A_server_that_is_down_fails_the_upload_and_restore_with_a_notice_and_keeps_every_key()
    {
        // The sign-in is done against the working store to obtain a valid identity. The same
        // folder is then opened with a store that cannot be reached.
        var signedIn = SignedIn();
        signedIn.Dispose();
        var d = Device(dataDir: signedIn.DataDir, cloud: OpenDownCloud);
        PaintHauler(d.Store);
        // One day is below the 72-hour limit, so no automatic upload starts and the failure notice
        // belongs to the explicit one.
        d.Store.Save("lastsave", Now.AddDays(-1));
        d.Boot().Settle();
        // Signing in again relies on the saved identity and needs no answer from the server.
        Assert.True(d.Script.saveworking);
        var before = d.Keys();

        d.Script.savegame();
        d.Settle();
        Assert.Equal(userscript.UploadFailedMessage, d.Notice);

        d.Script.loadsaved();
        d.Settle();
        Assert.Equal(userscript.RestoreFailedMessage, d.Notice);
        Assert.Equal(before, d.Keys());
        Assert.Equal("Last saved on." + Now.AddDays(-1).ToString("G", CultureInfo.CurrentCulture), d.Script.lastsave!.Text);
    }

    [SkippableFact]
    public void A_slow_server_never_holds_up_a_frame()
    {
        var d = SignedIn(PaintHauler);
        var answer = new TaskCompletionSource();
        // Longer than the 15 s limit on the wait below, so the store does not give up on the
        // upload while the test holds the answer back.
        d.Cloud.OperationTimeout = TimeSpan.FromSeconds(60);
        // Released by the test after the frames below, or by the timer if a frame ever waited for it.
        d.Cloud.BeforeOperation = ct => answer.Task.WaitAsync(TimeSpan.FromSeconds(15), ct);
        long frame = d.Engine.Time.FrameCount;

        d.Script.savegame();
        // One second of game time at 60 frames a second, run while the answer is still held back.
        for (int i = 0; i < 60; i++) d.Engine.Tick(1f / 60f);

        Assert.Equal(frame + 60, d.Engine.Time.FrameCount);
        // The upload must still be pending here; had it already finished, the frames would have
        // proved nothing.
        Assert.True(d.Cloud.InFlight > 0);
        Assert.Equal("Please wait, Cloud save in progress...", d.Notice);
        answer.SetResult();
        d.Settle();
        Assert.Equal("CLoud save sucessfull", d.Notice);
    }

    [SkippableFact]
    public void A_server_too_slow_to_answer_fails_the_upload_and_the_restore_without_losing_a_key()
    {
        var d = SignedIn(PaintHauler);
        // A normal upload comes first so that a document exists. The later restore then fails
        // because of the missing answer and not because nothing was saved.
        d.Script.savegame();
        d.Settle();
        var before = d.Keys();
        d.Cloud.OperationTimeout = TimeSpan.FromMilliseconds(300);
        // An answer that never comes, whatever the game does to cancel it.
        d.Cloud.BeforeOperation = _ => new TaskCompletionSource().Task;
        // Each question about the upload has the 300 ms too; a busy machine may miss a few, so the store
        // keeps asking, often, until one is answered.
        d.Cloud.SettleWindow = TimeSpan.FromSeconds(30);
        d.Cloud.SettleRetryDelay = TimeSpan.FromMilliseconds(100);
        d.Engine.Time.SetNow(Now.AddHours(1));

        d.Script.savegame();
        d.Settle();
        // The store was asked about the upload after it gave up, and it will never land.
        Assert.True(d.Log.Contains("did not land and never will", LogLevel.Info));
        Assert.Equal(userscript.UploadFailedMessage, d.Notice);
        d.Script.loadsaved();
        d.Settle();

        Assert.Equal(userscript.RestoreFailedMessage, d.Notice);
        Assert.Equal(before, d.Keys());
    }

    [SkippableFact]
    public void An_upload_whose_fate_cannot_be_learnt_says_so_rather_than_failed_or_saved()
    {
        var d = SignedIn(PaintHauler);
        var before = d.Store.LoadDateTime("lastsave");
        d.Cloud.OperationTimeout = TimeSpan.FromMilliseconds(300);
        // Leaves room for several questions 100 ms apart before the store stops asking.
        d.Cloud.SettleWindow = TimeSpan.FromMilliseconds(600);
        d.Cloud.SettleRetryDelay = TimeSpan.FromMilliseconds(100);
        // The command went out and its answer never came; then the server stays out of reach.
        d.Cloud.BeforeOperation = _ => new TaskCompletionSource().Task;
        // Every question about the upload fails as well, so the store learns neither that it
        // landed nor that it did not. This separates the case from the one above, where the
        // question is answered and the upload is reported as failed.
        d.Cloud.BeforeSettle = _ => throw new IOException("connection refused");
        // Moves the clock on, so a stamp written for the unconfirmed upload would differ from the
        // old one.
        d.Engine.Time.SetNow(Now.AddHours(1));

        d.Controls.Upload.Click();
        d.Settle();

        Assert.Equal(userscript.UploadUnconfirmedMessage, d.Notice);
        Assert.Equal(before, d.Store.LoadDateTime("lastsave"));
    }

    [SkippableFact]
    public void A_malformed_document_restores_nothing()
    {
        var d = SignedIn(PaintHauler);
        d.Script.savegame();
        d.Settle();
        // Needs the document that the upload above has just stored, because the damage is done to
        // an existing one.
        DamageDocument(d);
        // Differs from the uploaded amount, so a restore that got through would change it.
        d.Store.Save("money", 3f);
        var before = d.Keys();

        d.Script.loadsaved();
        d.Settle();

        // A document that cannot be read at all fails before the first key is written, unlike an
        // incomplete one, which is restored up to the field that stops it.
        Assert.Equal(userscript.RestoreFailedMessage, d.Notice);
        Assert.Equal(before, d.Keys());
    }
}
