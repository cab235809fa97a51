/*
 * Builds the game from options that point at hostile paths or contents and checks that
 * GameApp.TryCreate refuses them with one readable line. Options supplies a working set in which a
 * test spoils one part, and Refused holds the checks common to every refusal and returns the
 * message for closer ones. A few tests go the other way: the launch must succeed and the run must
 * cope with what it finds or loses on the way. Cases that the operating system cannot set up
 * return early and check nothing.
 */
using Haulroad.Game.App;
using Haulroad.Game.Persistence;
using Haulroad.Platform;
using Haulroad.Tests.Platform.Store;

namespace Haulroad.Tests.Platform;

/// <summary>
/// Bad data folders, input scripts and output files, met where the executable meets them: building
/// the game from the parsed options. Each is refused before the first frame with one line.
/// </summary>
public sealed class HostileLaunchTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Whatever a test leaves out gets a value that works, so a refusal can only come from the part
    /// it spoiled.
    /// </summary>
    private LaunchOptions Options(string? script = null, string? dump = null, string? dataDir = null) =>
        new() { Headless = true, Frames = 3, DataDir = dataDir ?? _dir["data"], InputScript = script, DumpState = dump, Seed = 1 };

    /// <summary>
    /// A refusal gives no app and an error without line breaks or the "   at " of a stack trace, so
    /// the user never sees a raw exception.
    /// </summary>
    private string Refused(LaunchOptions options)
    {
        Assert.False(GameApp.TryCreate(options, out var app, out var error), "the game started");
        Assert.Null(app);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error);
        Assert.DoesNotContain("   at ", error);
        return error!;
    }

    /// <summary>
    /// The names "99" and "W,A" are here because .NET's enum parsing accepts numbers and
    /// comma-separated lists, which would let keys through that do not exist. The number 1e999 is
    /// valid JSON but too large for a double, where it becomes infinity.
    /// </summary>
    [Theory]
    [InlineData("""{"events":[null]}""", "event 0: an event is an object")]
    [InlineData("""{"events":[{"time":0,"axis":"99","value":1}]}""", "unknown gamepad axis '99'")]
    [InlineData("""{"events":[{"time":0,"axis":"6","value":1}]}""", "unknown gamepad axis '6'")]
    [InlineData("""{"events":[{"time":0,"button":"42","down":true}]}""", "unknown gamepad button '42'")]
    [InlineData("""{"events":[{"time":0,"key":"99","down":true}]}""", "unknown key '99'")]
    [InlineData("""{"events":[{"time":0,"key":"W,A","down":true}]}""", "unknown key 'W,A'")]
    [InlineData("""{"events":[{"time":0,"key":"None","down":true}]}""", "unknown key 'None'")]
    [InlineData("""{"events":[{"time":1e999,"key":"W","down":true}]}""", "\"time\" must be a finite number")]
    [InlineData("""{"events":[{"key":"W","down":true}]}""", "\"time\" is required")]
    [InlineData("""{"events":[{"time":0,"axis":"LeftX","value":1e999}]}""", "\"value\" must be a finite number")]
    [InlineData("""{"events":[{"time":0,"pointer":0,"x":-1e999,"y":0}]}""", "\"x\" must be a finite number")]
    [InlineData("""{"events":[{"time":0,"pointer":-1,"x":0,"y":0}]}""", "\"pointer\" must be a whole number")]
    [InlineData("""{"events":[{"time":0,"key":"W","down":"yes"}]}""", "\"down\" must be true or false")]
    [InlineData("""{"events":[{"time":0,"text":5}]}""", "\"text\" must be a string")]
    [InlineData("""{"events":[{"time":0,"text":"a","key":"W","down":true}]}""", "give exactly one of")]
    [InlineData("""{"events":{}}""", "needs an object with an \"events\" array")]
    [InlineData("""[]""", "needs an object with an \"events\" array")]
    [InlineData("""{"events":[{"time":0,"key":"W","down":true},{"time":1,"key":"Nope","down":true}]}""", "event 1: unknown key 'Nope'")]
    [InlineData("many pointers", "uses 17 pointers; at most 16")]
    public void A_script_with_a_bad_event_is_refused_before_the_first_frame(string json, string expected)
    {
        // Attribute arguments must be constants, so this case passes a keyword and the script is
        // built here: pointers 0 to 16 make 17, one more than allowed.
        if (json == "many pointers")
            json = "{\"events\":[" + string.Join(",", Enumerable.Range(0, 17).Select(p => $"{{\"time\":0,\"pointer\":{p},\"x\":1,\"y\":1,\"down\":true}}")) + "]}";
        var script = _dir["script.json"];
        File.WriteAllText(script, json);
        Assert.Contains(expected, Refused(Options(script)));
    }

    [Theory]
    [InlineData("fifo", "not a regular file")]
    [InlineData("link-to-fifo", "not a regular file")]
    [InlineData("endless", "not a regular file")]
    [InlineData("huge", "larger than 16 MiB")]
    [InlineData("empty", "is empty")]
    [InlineData("not-utf8", "not UTF-8")]
    [InlineData("folder", "is a folder")]
    [InlineData("dangling", "no file there")]
    public void A_script_file_that_is_no_script_is_refused_without_reading_it_whole(string kind, string expected)
    {
        var path = _dir["script.json"];
        switch (kind)
        {
            case "fifo":
                if (OperatingSystem.IsWindows()) return;
                // Opening a pipe for reading blocks until someone writes to it, and nobody does.
                // The game has to look at the kind of file before it opens it, or this case hangs.
                using (var mk = System.Diagnostics.Process.Start("mkfifo", [path])) mk.WaitForExit();
                // A pipe counts as an existing file, so checking for existence alone would not
                // catch it.
                Assert.True(File.Exists(path));
                break;
            case "link-to-fifo":
                if (OperatingSystem.IsWindows()) return;
                using (var mk = System.Diagnostics.Process.Start("mkfifo", [_dir["fifo"]])) mk.WaitForExit();
                // The link has to be followed to find out what kind of file the script is.
                File.CreateSymbolicLink(path, _dir["fifo"]);
                break;
            case "endless":
                if (OperatingSystem.IsWindows()) return;
                // Reading this to the end would never finish, and a device's reported length gives
                // no warning.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "huge":
                // Sets only the length, one byte over the limit, so nothing has to be written to
                // get a file that is too large.
                using (var f = File.Create(path)) f.SetLength(InputScript.MaxFileBytes + 1);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "not-utf8":
                // The byte C3 opens a two-byte UTF-8 sequence, but 28 cannot continue one. The
                // JSON around it is well formed, so the encoding is the only thing to refuse.
                File.WriteAllBytes(path, [.. "{\"events\":[{\"time\":0,\"key\":\""u8, 0xC3, 0x28, .. "\",\"down\":true}]}"u8]);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "dangling":
                if (OperatingSystem.IsWindows()) return;
                // The link exists but its target does not, which must read as a missing file.
                File.CreateSymbolicLink(path, _dir["nowhere"]);
                break;
        }
        Assert.Contains(expected, Refused(Options(path)));
    }

    [Theory]
    [InlineData("a-file", "is a file, not a folder")]
    [InlineData("under-a-file", "is not a folder")]
    [InlineData("private-part-is-a-file", "%platform' is not a folder")]
    [InlineData("long-name", "too long")]
    [InlineData("system", "cannot be used")]
    [InlineData("folder-at-the-probe", "a folder stands at")]
    public void A_data_folder_that_cannot_keep_saves_is_refused(string kind, string expected)
    {
        string dir = _dir["data"];
        switch (kind)
        {
            case "folder-at-the-probe":
                // A folder takes the very name under which the launch tries out a write.
                Directory.CreateDirectory(Path.Combine(dir, SaveStore.PrivateFolderName, SaveKeys.LaunchProbe));
                break;
            case "a-file":
                File.WriteAllText(dir, "");
                break;
            case "under-a-file":
                File.WriteAllText(dir, "");
                // The data folder itself does not exist yet; it cannot be created because its
                // parent is a file.
                dir = Path.Combine(dir, "saves");
                break;
            case "private-part-is-a-file":
                Directory.CreateDirectory(dir);
                // The data folder is fine here and only the private folder inside it is blocked,
                // so checking the outer one would not be enough.
                File.WriteAllText(Path.Combine(dir, SaveStore.PrivateFolderName), "");
                break;
            case "long-name":
                // Common file systems allow 255 bytes or characters for one name, so 300 is too
                // long whatever the rest of the path.
                dir = _dir[new string('a', 300)];
                break;
            case "system":
                // Not writable even for root.
                if (!OperatingSystem.IsLinux()) return;
                dir = "/proc/haulroad-data";
                break;
        }
        Assert.Contains(expected, Refused(Options(dataDir: dir)));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("empty")]
    public void A_data_folder_keeps_working_with_anything_left_where_the_write_check_goes(string kind)
    {
        var dir = _dir["data"];
        // Plants the obstacle in the default data folder, the one Options() uses below. When Plant
        // returns false there is nothing to test and the case ends.
        if (!HostileFile.Plant(Path.Combine(dir, SaveStore.PrivateFolderName, SaveKeys.LaunchProbe), kind)) return;
        Assert.True(GameApp.TryCreate(Options(), out var app, out var error), error);
        Assert.True(app.Start(out _));
        // Getting through the run matters as much as the launch: a write into a pipe nobody reads
        // would block.
        Assert.Equal(0, app.RunHeadless());
    }

    [Theory]
    [InlineData("folder", "is a folder")]
    [InlineData("trailing-slash", "is a folder")]
    [InlineData("under-a-file", "is not a folder")]
    [InlineData("long-name", "too long")]
    public void A_state_file_that_cannot_be_written_is_refused_before_the_frames_run(string kind, string expected)
    {
        string dump = _dir["dump.json"];
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(dump);
                break;
            case "trailing-slash":
                // Nothing exists at this path; the separator at the end alone marks it as a
                // folder.
                dump = _dir["new"] + Path.DirectorySeparatorChar;
                break;
            case "under-a-file":
                File.WriteAllText(_dir["file"], "");
                dump = Path.Combine(_dir["file"], "dump.json");
                break;
            case "long-name":
                dump = _dir[new string('d', 300) + ".json"];
                break;
        }
        var error = Refused(Options(dump: dump));
        // The message opens with the option at fault, so the user knows which of several paths to
        // correct.
        Assert.StartsWith("--dump-state", error);
        Assert.Contains(expected, error);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to fifo")]
    [InlineData("link to /dev/zero")]
    public void A_screenshot_to_a_pipe_or_a_device_is_refused_before_the_frames_run(string kind)
    {
        // Planted before launch, so the refusal has to come from looking at the target and not
        // from writing the picture after the frames.
        var shot = _dir["shot.png"];
        if (!HostileFile.Plant(shot, kind)) return;
        var error = Refused(Options() with { Screenshot = shot });
        Assert.StartsWith("--screenshot", error);
        Assert.Contains("a pipe or a device", error);
    }

    [Fact]
    public void A_state_file_lost_during_the_run_ends_it_with_one_line_and_exit_code_1()
    {
        var folder = _dir["out"];
        var dump = Path.Combine(folder, "dump.json");
        // The folder "out" does not exist before this; the launch creates it, which is why it can
        // be deleted below.
        Assert.True(GameApp.TryCreate(Options(dump: dump), out var app, out _));
        Assert.True(app.Start(out _));
        Directory.Delete(folder, recursive: true);
        // A file in the folder's place keeps the game from simply creating the folder again when
        // it writes the dump.
        File.WriteAllText(folder, "now a file");

        // Too late for a refusal at launch: the frames run, the write at the end fails, and the
        // reason is left in ExitError.
        Assert.Equal(1, app.RunHeadless());
        Assert.StartsWith("--dump-state", app.ExitError);
        Assert.DoesNotContain("\n", app.ExitError!);
    }

    [Fact]
    public void An_existing_state_file_is_kept_until_the_end_and_then_replaced()
    {
        var dump = _dir["dump.json"];
        File.WriteAllText(dump, "old");
        Assert.True(GameApp.TryCreate(Options(dump: dump), out var app, out var error), error);
        // The launch checks that the file can be written, and that check must not empty or replace
        // it: a run that fails later would have cost the user the old dump.
        Assert.Equal("old", File.ReadAllText(dump));
        Assert.True(app.Start(out _));
        Assert.Equal(0, app.RunHeadless());
        Assert.Contains("\"frames\": 3", File.ReadAllText(dump));
        // No file with the check's name may be left behind anywhere in the folder, the data folder
        // included.
        Assert.DoesNotContain(Directory.EnumerateFiles(_dir.Path, "*", SearchOption.AllDirectories), f => f.Contains("write-check"));
    }
}
