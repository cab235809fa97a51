/*
 * Checks signing in against a real folder: when the prompt appears, what the answer leads to, and
 * what the identity file keeps between runs. Authenticate opens a prompt or uses the remembered
 * player, and its callback runs at a later engine tick. Tests stand in for a restart by building
 * another GameServices over the same folder, so the folder carries the player from one instance to
 * the next while the engine is shared.
 */
using Haulroad.Platform;
using Haulroad.Tests.Store;

namespace Haulroad.Tests.Cloud;

public sealed class GameServicesTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Engine _engine = TestEngine.Create().engine;

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Each call acts as a new run of the game over the same folder. Saved games are configured
    /// before Activate, and debug logging is on so that a secret written to the log would show up
    /// in the tests.
    /// </summary>
    private GameServices NewServices()
    {
        var s = new GameServices(_dir.Path, _engine);
        s.Configure(enableSavedGames: true);
        s.EnableDebugLog(true);
        s.Activate();
        return s;
    }

    /// <summary>
    /// Starts a sign-in, answers its prompt and advances one frame. Pass null for answer where no
    /// prompt is expected; with an answer, a missing prompt fails the test. The result is null if
    /// the callback did not come within that one tick.
    /// </summary>
    private SignInStatus? SignIn(GameServices services, Action<SignInRequest>? answer)
    {
        SignInStatus? status = null;
        services.Authenticate(s => status = s);
        if (answer != null)
        {
            Assert.NotNull(services.PendingSignIn);
            answer(services.PendingSignIn!);
        }
        Assert.Null(status); // completions arrive with the next frame, never inside the call
        _engine.Tick(1f / 60f);
        return status;
    }

    [Fact]
    public void The_first_sign_in_prompts_and_creates_a_player_kept_outside_the_save_keys()
    {
        // Attached before the services exist, so messages from their start are captured too.
        var log = new MemoryLogSink(_engine.Log);
        var services = NewServices();
        SignInRequest? shown = null;
        services.SignInPromptOpened += r => shown = r;

        SignInStatus? status = null;
        services.Authenticate(s => status = s);
        // Three frames without an answer must leave the callback uncalled: the prompt blocks
        // neither the engine nor the caller.
        _engine.RunFrames(3);
        Assert.Null(status); // the game goes on while the prompt waits
        Assert.NotNull(shown);
        Assert.True(shown!.FirstSignIn);
        shown.PlayerName = "Asha";
        shown.SignIn();
        // The request is already settled by SignIn, so the status below must still be Success.
        shown.Cancel(); // a second answer does not count
        _engine.Tick(1f / 60f);

        Assert.Equal(SignInStatus.Success, status);
        Assert.True(services.IsAuthenticated);
        Assert.Equal("Asha", services.PlayerName);
        // The id is 32 lowercase hex digits and is not derived visibly from the chosen name.
        Assert.Matches("^[0-9a-f]{32}$", services.PlayerId!);
        Assert.Null(services.PendingSignIn);

        var store = new SaveStore(_dir.Path, _engine.Log);
        // Goes through each file and folder below the data folder and asks the save store for its
        // bare name. A hit would mean the game could load or overwrite the identity as if it were
        // a save key.
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(_dir.Path, "*", SearchOption.AllDirectories),
            p => store.Exists(Path.GetFileName(p)));
        var secret = services.Credential!.Secret;
        // The secret must stay out of the log and out of the credential's text form, which could
        // end up in a message.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(secret));
        Assert.DoesNotContain(secret, services.Credential.ToString());
        // Unix file modes do not exist on Windows. Elsewhere the file must be readable and
        // writable by its owner and closed to group and others.
        if (!OperatingSystem.IsWindows())
        {
            var file = Directory.GetFiles(Path.Combine(_dir.Path, SaveStore.PrivateFolderName), "player.json").Single();
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
    }

    [Fact]
    public void Cancel_is_a_failed_sign_in_that_creates_no_player()
    {
        var services = NewServices();
        Assert.Equal(SignInStatus.Canceled, SignIn(services, r => r.Cancel()));
        Assert.False(services.IsAuthenticated);
        Assert.Null(services.PlayerId);
        Assert.Null(services.Credential);
        // An empty private folder is acceptable after a cancel; only an identity file in it would
        // mean that a player was made.
        Assert.False(Directory.Exists(Path.Combine(_dir.Path, SaveStore.PrivateFolderName)) &&
                     File.Exists(Path.Combine(_dir.Path, SaveStore.PrivateFolderName, "player.json")));
    }

    [Fact]
    public void The_player_id_is_stable_across_runs_and_sign_outs()
    {
        var first = NewServices();
        Assert.Equal(SignInStatus.Success, SignIn(first, r => r.SignIn()));
        var id = first.PlayerId;

        // A second instance over the same folder finds the signed-in player in the file, so
        // Authenticate succeeds without a request to answer.
        var nextRun = NewServices();
        Assert.Equal(SignInStatus.Success, SignIn(nextRun, answer: null)); // remembered: no prompt
        Assert.Equal(id, nextRun.PlayerId);

        nextRun.SignOut();
        Assert.False(nextRun.IsAuthenticated);
        Assert.Null(nextRun.PlayerId);

        var afterSignOut = NewServices();
        // Nullable so that a callback that never ran fails as well: Assert.False rejects null.
        bool? local = null;
        afterSignOut.AuthenticateLocalPlayer(ok => local = ok);
        _engine.Tick(1f / 60f);
        // The local sign-in fails after a sign-out instead of prompting, even though the player is
        // still on file.
        Assert.False(local);
        Assert.Equal(SignInStatus.Success, SignIn(afterSignOut, r =>
        {
            // Signing out keeps the identity and only ends the signed-in state, so the prompt must
            // not call this a first sign-in, and the id below is the old one.
            Assert.False(r.FirstSignIn);
            r.SignIn();
        }));
        Assert.Equal(id, afterSignOut.PlayerId);
        afterSignOut.AuthenticateLocalPlayer(ok => local = ok);
        _engine.Tick(1f / 60f);
        Assert.True(local);
    }

    [Fact]
    public void A_sign_in_before_configuring_fails()
    {
        var services = new GameServices(_dir.Path, _engine);
        // Neither Configure nor Activate was called. The failure still arrives through the
        // callback on the next tick, as other results do.
        Assert.Equal(SignInStatus.Failed, SignIn(services, answer: null));
        Assert.Null(services.PendingSignIn);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("[]")]
    [InlineData("\"x\"")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("""{"id":5,"name":"A","secret":"s","signedIn":true}""")]
    [InlineData("""{"id":"a\u0001b","name":"A","secret":"s","signedIn":true}""")]
    [InlineData("""{"id":"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa","name":"A","secret":"s","signedIn":true}""")]
    [InlineData("""{"id":"abc","name":"A","secret":"","signedIn":true}""")]
    [InlineData("not-utf8")]
    [InlineData("huge")]
    [InlineData("folder")]
    [InlineData("fifo")]
    public void A_damaged_identity_file_is_logged_and_the_next_sign_in_makes_a_new_player(string content)
    {
        // The same path that GameServices reads, filled before NewServices so that the damage is
        // met at start.
        var path = Path.Combine(_dir.Path, SaveStore.PrivateFolderName, "player.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The content is either the file's text or the name of a case that a text argument cannot
        // express.
        switch (content)
        {
            case "not-utf8":
                // 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot continue it, so the JSON
                // around it is sound and only the encoding is broken.
                File.WriteAllBytes(path, [.. "{\"id\":\"ab"u8, 0xC3, 0x28, .. "\",\"name\":\"A\",\"secret\":\"s\",\"signedIn\":true}"u8]);
                break;
            case "huge":
                // Leading spaces are legal in JSON and the object is valid, so size alone must
                // cause the rejection.
                File.WriteAllText(path, new string(' ', 100_000) + """{"id":"abc","name":"A","secret":"s","signedIn":true}""");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "fifo":
                // There is no mkfifo on Windows, so the case ends there without checking anything.
                // Elsewhere, opening a pipe that has no writer would normally block, so a plain
                // read of this path could hang the start.
                if (OperatingSystem.IsWindows()) return;
                using (var mk = System.Diagnostics.Process.Start("mkfifo", [path])) mk.WaitForExit();
                break;
            default:
                File.WriteAllText(path, content);
                break;
        }
        var log = new MemoryLogSink(_engine.Log);
        var services = NewServices();
        // Logged while the services start, before a sign-in is asked for.
        Assert.True(log.Contains("player identity", LogLevel.Error));

        SignInRequest? shown = null;
        services.SignInPromptOpened += r => shown = r;
        services.Authenticate(_ => { });
        // No tick is needed: the prompt opens inside Authenticate. FirstSignIn shows that nothing
        // from the damaged file was kept as a player.
        Assert.True(shown is { FirstSignIn: true }, "a damaged identity was taken for a player");
    }
}
