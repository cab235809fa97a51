/*
 * Drives player sign-in through GameServices against a file-backed CloudStore, checking the
 * returned status, the prompt, the private player.json and the log. NewServices builds a
 * configured and activated instance, SignIn starts an attempt and pumps the engine until the
 * callback fires, and Answer fills in the prompt as a player would. Instances within a test share
 * the engine and usually the cloud store, so a second GameServices on the same data folder plays
 * the part of the next run of the game. Completions are delivered by engine frames, so a test that
 * needs a result has to pump before it asserts.
 */
using Haulroad.Platform;
using Haulroad.Tests.Platform.Store;

namespace Haulroad.Tests.Platform.Cloud;

public sealed class GameServicesTests : IDisposable
{
    /// <summary>
    /// Must stay at or above the 8-character minimum quoted in Refusals, or creating the account
    /// would be refused.
    /// </summary>
    private const string Passphrase = "correct horse battery";
    private readonly TempFolder _dir = new();
    /// <summary>
    /// The database gets a folder of its own, so its files are not among the entries when a test
    /// scans the data folder.
    /// </summary>
    private readonly TempFolder _cloudDir = new();
    private readonly Engine _engine = TestEngine.Create().engine;
    private readonly CloudStore _cloud;

    public GameServicesTests()
    {
        _cloud = CloudStore.Open("file:" + _cloudDir["cloud.db"], _dir.Path, _engine);
        // A small iteration count keeps the passphrase work short, as these tests create and sign
        // in to accounts over and over.
        _cloud.PassphraseIterations = 1000;
        _cloud.OperationTimeout = TimeSpan.FromSeconds(20);
    }

    public void Dispose()
    {
        // The store closes before the folders go, because an open database file can keep its
        // folder from being deleted on Windows.
        _cloud.Dispose();
        _dir.Dispose();
        _cloudDir.Dispose();
    }

    /// <summary>
    /// Passing another data folder gives an instance with no remembered sign-in that still sees the
    /// accounts in the shared cloud store.
    /// </summary>
    private GameServices NewServices(string? dataDir = null)
    {
        var s = new GameServices(dataDir ?? _dir.Path, _engine, _cloud);
        s.Configure(enableSavedGames: true);
        // With debug logging on, the search of the log for tokens and passphrases covers the
        // detailed messages too.
        s.EnableDebugLog(true);
        s.Activate();
        return s;
    }

    /// <summary>Starts a sign-in, answers the window with <paramref name="answer"/> and runs frames until it ends.</summary>
    private SignInStatus? SignIn(GameServices services, Action<SignInRequest>? answer)
    {
        SignInStatus? status = null;
        services.Authenticate(s => status = s);
        // A null answer is for attempts that should end without a prompt, either because the
        // player is remembered or because sign-in fails outright.
        if (answer != null)
        {
            // The prompt is already pending when Authenticate returns, so it can be answered
            // before any frame has run.
            Assert.NotNull(services.PendingSignIn);
            answer(services.PendingSignIn!);
        }
        Assert.Null(status); // completions arrive with a later frame, never inside the call
        Pump.Until(_engine, () => status != null);
        return status;
    }

    /// <summary>
    /// Returns the action instead of running it, so it can be handed to SignIn or applied directly
    /// to a request that is still open.
    /// </summary>
    private static Action<SignInRequest> Answer(string name, string passphrase, bool create) => r =>
    {
        r.PlayerName = name;
        r.Passphrase = passphrase;
        if (create) r.CreateAccount();
        else r.SignIn();
    };

    [Fact]
    public void Creating_an_account_keeps_only_a_token_outside_the_save_keys()
    {
        // Attached before the services are built, so messages from their start-up are searched as
        // well.
        var log = new MemoryLogSink(_engine.Log);
        var services = NewServices();
        SignInRequest? shown = null;
        services.SignInPromptOpened += r => shown = r;

        Assert.Equal(SignInStatus.Success, SignIn(services, Answer("Asha", Passphrase, create: true)));

        Assert.True(shown!.FirstSignIn);
        Assert.True(shown.IsAnswered);
        Assert.Equal("Asha", services.PlayerName);
        // 36 characters is the length of a GUID in text form: 32 hex digits and 4 hyphens.
        Assert.Matches("^[0-9a-f-]{36}$", services.PlayerId!);
        var store = new SaveStore(_dir.Path, _engine.Log);
        // Looks at every entry at any depth, player.json included, and requires that SaveStore
        // does not find its bare name as a save key.
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(_dir.Path, "*", SearchOption.AllDirectories), p => store.Exists(Path.GetFileName(p)));
        var token = services.Credential!.Token;
        var file = Path.Combine(SaveStore.PrivateFolder(_dir.Path), "player.json");
        // The token has to be on disk for a later run to sign in without a prompt; the passphrase
        // must not be.
        Assert.Contains(token, File.ReadAllText(file));
        Assert.DoesNotContain(Passphrase, File.ReadAllText(file));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(token) || e.Message.Contains(Passphrase));
        Assert.DoesNotContain(token, services.Credential.ToString());
        // Owner read and write only, which is mode 600. Windows has no Unix file modes, and
        // GetUnixFileMode throws there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    /// <summary>
    /// The first row differs from the existing "Asha" only in case and still counts as taken. In
    /// the last row "short" has 5 characters, under the minimum of 8.
    /// </summary>
    public static TheoryData<string, string, bool, string> Refusals => new()
    {
        // name, passphrase, create, what the window says (the account "Asha" exists)
        { "asha", "another passphrase", true, GameServices.NameTakenText },
        { "Asha", "not the passphrase", false, GameServices.WrongPassphraseText },
        { "Nobody", Passphrase, false, GameServices.UnknownNameText },
        { "Ravi", "short", true, "A passphrase has at least 8 characters." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_try_keeps_the_window_open_with_its_reason_and_another_try_can_follow(string name, string passphrase, bool create, string text)
    {
        // The account is made from a subfolder, so the services under test find no remembered
        // player in their own folder and open the window.
        Assert.Equal(SignInStatus.Success, SignIn(NewServices(Path.Combine(_dir.Path, "first")), Answer("Asha", Passphrase, create: true)));
        var services = NewServices();
        SignInStatus? status = null;
        services.Authenticate(s => status = s);
        var request = services.PendingSignIn!;

        Answer(name, passphrase, create)(request);
        Assert.True(request.IsBusy);
        Pump.Until(_engine, () => !request.IsBusy);
        // Extra frames give a completion sent by mistake the chance to arrive before the status is
        // checked for null.
        _engine.RunFrames(2);

        Assert.Equal(text, request.Error);
        Assert.Null(status);
        Assert.Same(request, services.PendingSignIn);
        Answer("Asha", Passphrase, create: false)(request);
        Pump.Until(_engine, () => status != null);
        Assert.Equal(SignInStatus.Success, status);
        Assert.Null(request.Error);
    }

    [Fact]
    public void An_unreachable_server_says_so_and_cancel_is_a_failed_sign_in()
    {
        // A directory where the database file should be makes opening it fail, which is reported
        // to the player as an unreachable server.
        var blocked = _dir["blocked.db"];
        Directory.CreateDirectory(blocked);
        using var down = CloudStore.Open("file:" + blocked, _dir.Path, _engine);
        down.OperationTimeout = _cloud.OperationTimeout;
        var services = new GameServices(_dir.Path, _engine, down);
        services.Configure(true);
        SignInStatus? status = null;
        services.Authenticate(s => status = s);
        var request = services.PendingSignIn!;
        Answer("Asha", Passphrase, create: true)(request);
        Pump.Until(_engine, () => !request.IsBusy);

        Assert.Equal(GameServices.UnreachableText, request.Error);
        request.Cancel();
        Pump.Until(_engine, () => status != null);
        Assert.Equal(SignInStatus.Canceled, status);
        Assert.False(services.IsAuthenticated);
        Assert.Null(services.Credential);
        Assert.False(File.Exists(Path.Combine(SaveStore.PrivateFolder(_dir.Path), "player.json")));
    }

    [Fact]
    public void A_sign_in_lasts_across_runs_until_sign_out_revokes_its_token()
    {
        var first = NewServices();
        Assert.Equal(SignInStatus.Success, SignIn(first, Answer("Asha", Passphrase, create: true)));
        var id = first.PlayerId;
        // Kept so that the same token can be tried again after the sign-out.
        var oldToken = first.Credential!;

        var nextRun = NewServices();
        Assert.Equal(SignInStatus.Success, SignIn(nextRun, answer: null)); // remembered: no window
        Assert.Equal(id, nextRun.PlayerId);

        nextRun.SignOut();
        // SignOut returns before the store has finished with the token. Waiting for no operations
        // in flight keeps the read below from overtaking the revocation.
        Pump.Until(_engine, () => _cloud.InFlight == 0);
        Assert.False(nextRun.IsAuthenticated);
        CloudReadResult? read = null;
        _cloud.Read("saves", oldToken, r => read = r);
        Pump.Until(_engine, () => read != null);
        Assert.Equal(CloudFailure.NotSignedIn, read!.Failure);

        var afterSignOut = NewServices();
        Assert.Equal(SignInStatus.Success, SignIn(afterSignOut, r =>
        {
            // Signing out drops the token but keeps the name: the prompt comes back prefilled and
            // is not treated as a first sign-in.
            Assert.False(r.FirstSignIn);
            Assert.Equal("Asha", r.PlayerName);
            Answer("Asha", Passphrase, create: false)(r);
        }));
        Assert.Equal(id, afterSignOut.PlayerId);
    }

    /// <summary>
    /// Covers a wrong root type, a numeric id, a 300-character id, an id with a control character,
    /// an entry without a token, and text that is not JSON. The two rows with a bad id text carry a
    /// 64-character token, so that the id is what gets them refused.
    /// </summary>
    public static TheoryData<string> DamagedSignInFiles => new()
    {
        "1",
        "[]",
        "{\"id\": 5, \"token\": \"x\"}",
        "{\"id\": \"" + new string('a', 300) + "\", \"name\": \"A\", \"token\": \"" + new string('b', 64) + "\"}",
        "{\"id\": \"a\\u0007b\", \"name\": \"A\", \"token\": \"" + new string('b', 64) + "\"}",
        "{\"id\": \"old\", \"name\": \"A\", \"secret\": \"s\", \"signedIn\": true}",
        "not json",
    };

    [Theory]
    [MemberData(nameof(DamagedSignInFiles))]
    public void A_damaged_or_old_sign_in_file_opens_the_window(string content)
    {
        Directory.CreateDirectory(SaveStore.PrivateFolder(_dir.Path));
        File.WriteAllText(Path.Combine(SaveStore.PrivateFolder(_dir.Path), "player.json"), content);
        var services = NewServices();
        bool opened = false;
        services.SignInPromptOpened += _ => opened = true;

        // No frames are pumped: the window has to open within this call.
        services.Authenticate(_ => { });

        Assert.True(opened);
        Assert.False(services.IsAuthenticated);
    }

    [Fact]
    public void A_sign_in_before_configuring_fails()
    {
        // Built by hand because NewServices would call Configure, the step this test leaves out.
        var services = new GameServices(_dir.Path, _engine, _cloud);
        Assert.Equal(SignInStatus.Failed, SignIn(services, answer: null));
        Assert.Null(services.PendingSignIn);
    }

    /// <summary>
    /// The last four values are not file contents but names of cases that the switch below builds;
    /// the others are written to the file as they stand.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("[]")]
    [InlineData("\"x\"")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("""{"id":5,"name":"A","secret":"s","signedIn":true}""")]
    [InlineData("""{"id":"a\u0001b","name":"A","secret":"s","signedIn":true}""")]
    [InlineData("""{"id":"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa","name":"A","secret":"s","signedIn":true}""")]
    [InlineData("""{"id":"","name":"A","token":"0000000000000000000000000000000000000000000000000000000000000000"}""")]
    [InlineData("not-utf8")]
    [InlineData("huge")]
    [InlineData("folder")]
    [InlineData("fifo")]
    public void A_damaged_identity_file_is_logged_and_the_next_sign_in_makes_a_new_player(string content)
    {
        var path = Path.Combine(_dir.Path, SaveStore.PrivateFolderName, "player.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (content)
        {
            case "not-utf8":
                // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a valid continuation byte,
                // so the text cannot be decoded strictly.
                File.WriteAllBytes(path, [.. "{\"id\":\"ab"u8, 0xC3, 0x28, .. "\",\"name\":\"A\",\"secret\":\"s\",\"signedIn\":true}"u8]);
                break;
            case "huge":
                // Leading spaces are legal in JSON, so they add 100,000 bytes without breaking the
                // syntax.
                File.WriteAllText(path, new string(' ', 100_000) + """{"id":"abc","name":"A","secret":"s","signedIn":true}""");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "fifo":
                if (OperatingSystem.IsWindows()) return;
                // A plain open for reading on a FIFO waits until something opens it for writing,
                // so NewServices must come back without getting stuck on it.
                using (var mk = System.Diagnostics.Process.Start("mkfifo", [path])) mk.WaitForExit();
                break;
            default:
                File.WriteAllText(path, content);
                break;
        }
        // The damage is reported while the services are being set up, so the sink has to be
        // listening before NewServices runs.
        var log = new MemoryLogSink(_engine.Log);
        var services = NewServices();
        Assert.True(log.Contains("sign-in file is damaged", LogLevel.Error));

        SignInRequest? shown = null;
        services.SignInPromptOpened += r => shown = r;
        services.Authenticate(_ => { });
        Assert.True(shown is { FirstSignIn: true }, "a damaged identity was taken for a player");
    }
}
