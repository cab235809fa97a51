/*
 * Checks that a group of saves made through SaveStore.Together takes effect as a whole or not at
 * all, and that the next start repairs what a stopped run left. The tests share a temporary folder
 * and a log whose entries a memory sink keeps. The BeforeDiskStep hook lets a test count disk
 * steps, kill the store or throw at a chosen one; a second SaveStore on the same folder then plays
 * the next start. Further tests plant journals, folders, pipes and links by hand and check the
 * values read, the files left and the log level.
 */
using System.Diagnostics;
using System.Text;
using Haulroad.Platform;

namespace Haulroad.Tests.Platform.Store;

/// <summary>Groups of keys across kills, stopped and running writers, damaged journals, and what a key's path may hold.</summary>
public sealed class SaveGroupTests : IDisposable
{
    /// <summary>
    /// Must equal the writer id in the theory rows below, because a journal is completed only when
    /// the temporary files it names carry the id in its own file name.
    /// </summary>
    private const string DeadWriter = "0123456789abcdef";
    private readonly TempFolder _dir = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _sink;

    /// <summary>
    /// A field initialiser cannot read another instance field, so the sink is attached here, before
    /// a test creates a store that logs.
    /// </summary>
    public SaveGroupTests() => _sink = new MemoryLogSink(_log);

    public void Dispose() => _dir.Dispose();

    private string Platform => Path.Combine(_dir.Path, SaveStore.PrivateFolderName);

    /// <summary>
    /// Saves one number as a float, an int and a colour, so a half-applied group shows up in Values
    /// as a mix such as [20, 10, 10].
    /// </summary>
    private static void SaveGroup(SaveStore s, int v) => s.Together(() =>
    {
        s.Save("money", (float)v);
        s.Save("streak", v);
        s.Save("Haulercolor", new Color(v, v, v, v));
    });

    private static int[] Values(SaveStore s) => [(int)s.LoadFloat("money"), s.LoadInt("streak"), (int)s.LoadColor("Haulercolor").r];

    /// <summary>
    /// Searches subfolders too, since temporary value files lie in the data folder but journals in
    /// the platform's own folder inside it.
    /// </summary>
    private string[] Leftovers() => Directory.EnumerateFiles(_dir.Path, "*", SearchOption.AllDirectories).Select(Path.GetFileName)
        .Where(n => n!.StartsWith("%tmp-", StringComparison.Ordinal) || n.StartsWith("journal-", StringComparison.Ordinal)).ToArray()!;

    [Fact]
    public void A_group_killed_at_any_write_is_all_old_or_all_new_at_the_next_start()
    {
        // A run without a kill records the step names first, and the loop below uses their count.
        // The hook is set after the first group, so the list holds the second group's steps alone:
        // four writes for three keys, the extra one being the journal.
        var counting = new SaveStore(_dir.Path, _log);
        SaveGroup(counting, 1);
        var steps = new List<string>();
        counting.BeforeDiskStep = (step, _) => steps.Add(step);
        SaveGroup(counting, 2);
        Assert.Equal(["write", "write", "write", "write", "commit", "replace", "replace", "replace", "remove"], steps);

        for (int at = 0; at < steps.Count; at++)
        {
            var store = new SaveStore(_dir.Path, _log);
            SaveGroup(store, 10);
            int n = 0;
            // The hook runs before its step, so killing at index 0 means nothing of this group was
            // written, and at index 8 just the final remove is missing.
            store.BeforeDiskStep = (_, _) =>
            {
                if (n++ == at) store.Kill();
            };
            bool saved = store.Together(() =>
            {
                store.Save("money", 20f);
                Assert.Equal(20f, store.LoadFloat("money")); // the group reads its own saves
                store.Save("streak", 20);
                store.Save("Haulercolor", new Color(20, 20, 20, 20));
            });
            // False means this run did not finish the group. The next start may still complete it,
            // as it does for kills after the commit.
            Assert.False(saved);

            var next = new SaveStore(_dir.Path, _log);
            // The commit is at index 4. A kill before steps 0 to 4 leaves the old 10, because the
            // commit itself has not happened; a kill before steps 5 to 8 gives 20, because the
            // next start finishes the renames from the journal.
            int expect = at < steps.IndexOf("commit") + 1 ? 10 : 20;
            Assert.True(Values(next).SequenceEqual([expect, expect, expect]), $"killed before {steps[at]} #{at}: {string.Join(",", Values(next))}");
            Assert.Empty(Leftovers());
            next.Kill();
        }
    }

    [Fact]
    public void A_start_while_another_run_is_in_the_middle_of_a_group_leaves_its_files_alone()
    {
        var running = new SaveStore(_dir.Path, _log);
        SaveGroup(running, 1);
        // At the commit the group's temporary files are written but not yet renamed. Had the
        // second start cleared them as leftovers, the renames would fail and the values would not
        // all become 2.
        running.BeforeDiskStep = (step, _) =>
        {
            if (step == "commit") Assert.NotNull(new SaveStore(_dir.Path, _log)); // a second game starts in the same folder
        };
        SaveGroup(running, 2);

        Assert.Equal([2, 2, 2], Values(running));
        Assert.Empty(Leftovers());
        Assert.False(running.SavesFailed);
    }

    [Theory]
    [InlineData("%tmp-0123456789abcdef.1\tmoney\nend\n", 5f)]
    [InlineData("%tmp-0123456789abcdef.1\tmoney\n", 1f)]             // no end: not a whole journal
    [InlineData("%tmp-0123456789abcdef.1\t../escape\nend\n", 1f)]    // a target outside the folder
    [InlineData("%tmp-0123456789abcdef.1\t%platform\nend\n", 1f)]    // the platform's own folder
    [InlineData("%tmp-fedcba9876543210.1\tmoney\nend\n", 1f)]        // another writer's file
    [InlineData("%tmp-0123456789abcdef.1\tmoney\textra\nend\n", 1f)]
    [InlineData("\u0000\u00ff\u0001", 1f)]
    public void A_stopped_writers_journal_is_completed_only_when_it_is_whole_and_names_keys(string entries, float money)
    {
        new SaveStore(_dir.Path, _log).Save("money", 1f);
        Directory.CreateDirectory(Platform);
        // The value waiting to be renamed to money is 5.0 against the saved 1, so the loaded
        // number tells whether the journal was carried out.
        File.WriteAllBytes(_dir["%tmp-" + DeadWriter + ".1"], "\uFEFF5.0"u8.ToArray());
        // The row of unreadable characters gets no header, so it also covers a journal whose first
        // line is wrong.
        string header = entries.StartsWith('%') ? "haulroad save journal 1\n" : "";
        File.WriteAllText(Path.Combine(Platform, "journal-" + DeadWriter + "-1"), header + entries, new UTF8Encoding(false));

        var next = new SaveStore(_dir.Path, _log);

        Assert.Equal(money, next.LoadFloat("money"));
        Assert.Empty(Leftovers());
        Assert.False(File.Exists(Path.Combine(_dir.Path, "..", "escape")));
        Assert.True(Directory.Exists(Platform));
        if (money == 1f) Assert.True(_sink.Contains("is not one this game wrote", LogLevel.Warning));
    }

    [Fact]
    public void Saves_the_disk_refuses_never_throw_keep_the_old_values_and_are_told_once()
    {
        var store = new SaveStore(_dir.Path, _log);
        SaveGroup(store, 1);
        // A folder standing where the key's file belongs makes this one key unwritable, while the
        // others can still be saved.
        Directory.CreateDirectory(store.PathOf("Hauler"));

        store.Save("Hauler", true);
        Assert.False(store.Together(() =>
        {
            store.Save("money", 2f);
            store.Save("Hauler", true);
        }));
        store.Save("streak", 3);

        // Money stays 1 because its group failed along with 'Hauler'; streak becomes 3 because it
        // was saved alone afterwards.
        Assert.Equal([1, 3, 1], Values(store));
        Assert.Single(_sink.Entries, e => e.Level == LogLevel.Error);
        Assert.True(_sink.Contains($"Progress cannot be saved in {store.Folder}: save key 'Hauler' could not be written", LogLevel.Error));
        Assert.True(store.TryTakeUnsavedNotice(out var notice));
        Assert.Equal(SaveStore.UnsavedNoticeText(store.Folder), notice);
        Assert.False(store.TryTakeUnsavedNotice(out _));
        Assert.Empty(Leftovers());
    }

    [Fact]
    public void A_group_the_disk_stops_renaming_stays_whole_in_the_run_and_at_the_next_start()
    {
        var store = new SaveStore(_dir.Path, _log);
        SaveGroup(store, 1);
        int replaces = 0;
        // The first rename succeeds and later ones fail, so the disk holds a half-renamed group
        // that is already committed. The running store must answer with the new values, and the
        // next start must finish the renames.
        store.BeforeDiskStep = (step, _) =>
        {
            if (step == "replace" && ++replaces >= 2) throw new IOException("Input/output error");
        };
        SaveGroup(store, 2);
        Assert.Equal([2, 2, 2], Values(store));
        Assert.True(store.SavesFailed);

        store.Kill();
        Assert.Equal([2, 2, 2], Values(new SaveStore(_dir.Path, _log)));
        Assert.Empty(Leftovers());
    }

    public static TheoryData<string> HostileEntries => new() { "fifo", "link to an endless device", "link to a fifo", "dangling link", "too large", "folder" };

    [Theory]
    [MemberData(nameof(HostileEntries))]
    public async Task Only_a_regular_file_within_the_cap_is_read(string entry)
    {
        if (OperatingSystem.IsWindows()) return;
        // A small grid side gives a small cap, so the "too large" case needs only a short file.
        var store = new SaveStore(_dir.Path, _log, largestGridSide: 4);
        var path = store.PathOf("money");
        switch (entry)
        {
            case "fifo":
                MakeFifo(path);
                break;
            case "link to an endless device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link to a fifo":
                MakeFifo(_dir["pipe"]);
                File.CreateSymbolicLink(path, _dir["pipe"]);
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, _dir["nowhere"]);
                break;
            case "too large":
                // The text is a well-formed number, three characters longer than the cap, so
                // length is the reason to refuse it.
                File.WriteAllText(path, "1" + new string('0', (int)store.MaxFileBytes) + ".0");
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }

        // Loads on another thread because opening a pipe with no writer blocks, and reading an
        // endless device does not finish.
        var load = Task.Run(() => (store.LoadFloat("money"), store.LoadFloatGrid("money"), store.LoadString("money")));
        // WhenAny returns the delay if the load hangs, so the test fails after 20 seconds instead
        // of waiting for ever.
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))));
        Assert.Equal((0f, null, null), await load);
        // A dangling link counts as an absent key, which is a warning; the other entries exist but
        // cannot be read, which is an error.
        Assert.True(_sink.Contains("'money'", entry == "dangling link" ? LogLevel.Warning : LogLevel.Error));
    }

    [Fact]
    public void The_cap_is_the_largest_grid_and_a_larger_grid_is_not_written()
    {
        var store = new SaveStore(_dir.Path, _log, largestGridSide: 4);
        var full = new float[4, 4];
        for (int i = 0; i < 16; i++) full[i / 4, i % 4] = -1.17549435E-38f; // the longest text a value has
        store.Save("terrdataa", full);
        Assert.Equal(full, store.LoadFloatGrid("terrdataa"));
        Assert.True(new FileInfo(store.PathOf("terrdataa")).Length <= store.MaxFileBytes);

        // Five rows exceed the side of four, so the save is refused with a logged error, not an
        // exception, and the earlier grid stays.
        store.Save("terrdataa", new float[5, 4]);
        Assert.Equal(full, store.LoadFloatGrid("terrdataa"));
        Assert.True(_sink.Contains("larger than the 4 × 4", LogLevel.Error));
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
