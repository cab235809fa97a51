using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Haulroad.Platform.Store;

public sealed partial class SaveStore
{
    // Keys that change together (a purchase: the balance and the ownership) are written as a group:
    //   1. each new value goes to a temporary file of its own beside the key's file, flushed to the disk;
    //   2. a journal naming every (temporary file, key file) pair is written to a temporary file in
    //      %platform and renamed to journal-<writer>-<n>: from this instant the group counts as saved;
    //   3. each temporary file is renamed over its key's file, then the journal is removed.
    // A process killed before step 2 ends leaves temporary files only: the next start deletes them and
    // the keys hold their old values. Killed after it, the next start finds the journal and does the
    // renames that are still to do. Either way every key of the group is old, or every key is new.
    //
    // Each store that writes holds an exclusive lock on %platform/writer-<writer>.lock for as long as it
    // lives, and its temporary files and journals carry the same <writer>. A start can take the lock
    // only of a writer that is gone (the system lets go of a killed process's locks), so it tidies up
    // after those and never touches the files of a game that is still running in the same folder.

    private const string JournalHeader = "haulroad save journal 1";
    private const string JournalEnd = "end";
    private const string JournalPrefix = "journal-";
    private const string WriterLockPrefix = "writer-";
    private const string WriterLockSuffix = ".lock";

    /// <summary>No journal is anywhere near this long; a longer file at a journal's name is not ours.</summary>
    private const long MaxJournalBytes = 1 << 20;

    private readonly string _writerId = Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
    private SafeFileHandle? _writerLock;
    private long _fileCounter;

    /// <summary>The group being gathered: key file name → (key, content).</summary>
    private Dictionary<string, (string key, byte[] content)>? _group;

    /// <summary>A saved group whose renames the disk refused: reads see its values until they are on the disk.</summary>
    private Dictionary<string, (string key, byte[] content)>? _overlay;
    private string? _stalledJournal;
    private List<(string temp, string target)>? _stalledEntries;

    private bool _killed;
    private string? _notice;
    private bool _noticeTaken;

    /// <summary>
    /// Runs <paramref name="changes"/> and writes every save it makes as one group: after a crash at any
    /// instant the next start finds all of them or none. Loads and <see cref="Exists"/> inside the group see
    /// its saves. A group inside a group joins the outer one. False when the group could not be written
    /// (the failure is logged and the player told, see <see cref="TryTakeUnsavedNotice"/>); then no key of
    /// it has changed. An exception thrown by <paramref name="changes"/> drops the group and goes on up.
    /// </summary>
    public bool Together(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (_group != null)
        {
            changes();
            return true;
        }
        _group = new Dictionary<string, (string, byte[])>(StringComparer.Ordinal);
        Dictionary<string, (string key, byte[] content)> group;
        try
        {
            changes();
        }
        finally
        {
            group = _group;
            _group = null;
        }
        return group.Count == 0 || CommitGroup(group);
    }

    /// <summary>
    /// Once per run, after the first save that could not be written: the text that tells the player that
    /// progress cannot be saved, and where. The first panel able to show it takes it.
    /// </summary>
    public bool TryTakeUnsavedNotice([NotNullWhen(true)] out string? message)
    {
        message = _noticeTaken ? null : _notice;
        if (message == null) return false;
        _noticeTaken = true;
        return true;
    }

    /// <summary>True once a save of this run could not be written.</summary>
    public bool SavesFailed => _notice != null;

    /// <summary>The text of the notice that progress cannot be saved in <paramref name="folder"/>.</summary>
    public static string UnsavedNoticeText(string folder) => $"Progress cannot be saved in {folder}";

    /// <summary>Test hook: runs before each change the store makes on the disk, with its kind ("lock", "write", "commit", "replace", "remove") and path.</summary>
    internal Action<string, string>? BeforeDiskStep { get; set; }

    /// <summary>
    /// Test hook: from now on nothing more reaches the disk and the writer lock is let go, as when the
    /// process is killed at this instant. Loads still read the disk.
    /// </summary>
    internal void Kill()
    {
        _killed = true;
        _writerLock?.Dispose();
        _writerLock = null;
    }

    private sealed class KilledException : Exception;

    private void Step(string what, string path)
    {
        if (_killed) throw new KilledException();
        BeforeDiskStep?.Invoke(what, path);
        if (_killed) throw new KilledException();
    }

    private static bool IsDiskFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    private void ReportFailure(string key, Exception e)
    {
        if (_notice != null) return;
        _notice = UnsavedNoticeText(Folder);
        _log.Error($"Progress cannot be saved in {Folder}: save key '{key}' could not be written ({e.Message}); its earlier value is kept. Later failures of this run are not logged.");
    }

    /// <summary>The saved content of a key inside the gathered group or a stalled one; null when neither has it.</summary>
    private byte[]? Pending(string name)
    {
        if (_group != null && _group.TryGetValue(name, out var g)) return g.content;
        if (_overlay != null && _overlay.TryGetValue(name, out var o)) return o.content;
        return null;
    }

    private void WriteFile(string key, ReadOnlySpan<byte> content)
    {
        CheckKey(key);
        var name = SaveKeyNames.ToFileName(key);
        if (_group != null)
        {
            _group[name] = (key, content.ToArray());
            return;
        }
        if (_killed) return;
        var path = Path.Combine(Folder, name);
        try
        {
            FinishStalled();
            CheckTarget(path);
            EnsureWriterLock();
            var temp = NewTempPath(Folder);
            try
            {
                Step("write", temp);
                WriteDurably(temp, content);
                Step("replace", temp);
                File.Move(temp, path, overwrite: true);
            }
            catch (Exception) when (!_killed)
            {
                TryDelete(temp);
                throw;
            }
        }
        catch (KilledException)
        {
        }
        catch (Exception e) when (IsDiskFailure(e))
        {
            ReportFailure(key, e);
        }
    }

    private bool CommitGroup(Dictionary<string, (string key, byte[] content)> group)
    {
        if (_killed) return false;
        string firstKey = group.Values.First().key;
        try
        {
            FinishStalled();
            EnsureWriterLock();
            var entries = new List<(string temp, string target)>(group.Count);
            string? journalTemp = null;
            string journal;
            try
            {
                foreach (var (name, (_, content)) in group)
                {
                    var target = Path.Combine(Folder, name);
                    CheckTarget(target);
                    var temp = NewTempPath(Folder);
                    entries.Add((temp, target));
                    Step("write", temp);
                    WriteDurably(temp, content);
                }
                var platform = Path.Combine(Folder, PrivateFolderName);
                journalTemp = NewTempPath(platform);
                journal = Path.Combine(platform, JournalPrefix + _writerId + "-" + NextNumber());
                Step("write", journalTemp);
                WriteDurably(journalTemp, JournalText(entries));
                Step("commit", journal);
                File.Move(journalTemp, journal);
            }
            catch (Exception) when (!_killed)
            {
                foreach (var (temp, _) in entries) TryDelete(temp);
                if (journalTemp != null) TryDelete(journalTemp);
                throw;
            }

            try
            {
                ApplyJournal(journal, entries);
            }
            catch (Exception e) when (!_killed && IsDiskFailure(e))
            {
                // The group is saved (its journal is on the disk) but not yet in the key files. Reads see
                // it from memory; each later save first tries the renames again, and the next start does them.
                _stalledJournal = journal;
                _stalledEntries = entries;
                _overlay = group;
                ReportFailure(firstKey, e);
                return true;
            }
            return true;
        }
        catch (KilledException)
        {
            return false;
        }
        catch (Exception e) when (IsDiskFailure(e))
        {
            ReportFailure(firstKey, e);
            return false;
        }
    }

    /// <summary>Renames what is still to rename of a saved group, then removes its journal.</summary>
    private void ApplyJournal(string journal, List<(string temp, string target)> entries)
    {
        foreach (var (temp, target) in entries)
        {
            if (!File.Exists(temp)) continue; // renamed already
            Step("replace", temp);
            File.Move(temp, target, overwrite: true);
        }
        Step("remove", journal);
        // A journal whose renames are all done changes nothing when it is found again; the next start removes it.
        TryDelete(journal);
    }

    private void FinishStalled()
    {
        if (_stalledJournal == null) return;
        ApplyJournal(_stalledJournal, _stalledEntries!);
        _stalledJournal = null;
        _stalledEntries = null;
        _overlay = null;
    }

    /// <summary>A folder where the key's file belongs cannot be replaced by a rename: the save fails before anything is written.</summary>
    private static void CheckTarget(string path)
    {
        if (Directory.Exists(path)) throw new IOException($"a folder stands where the file {Path.GetFileName(path)} belongs");
    }

    private void EnsureWriterLock()
    {
        if (_writerLock != null) return;
        var platform = Path.Combine(Folder, PrivateFolderName);
        var path = Path.Combine(platform, WriterLockPrefix + _writerId + WriterLockSuffix);
        Step("lock", path);
        Directory.CreateDirectory(platform);
        _writerLock = File.OpenHandle(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
    }

    private string NextNumber() => (++_fileCounter).ToString(CultureInfo.InvariantCulture);

    private string NewTempPath(string folder) => Path.Combine(folder, TempPrefix + _writerId + "." + NextNumber());

    private static byte[] JournalText(List<(string temp, string target)> entries)
    {
        var sb = new StringBuilder(JournalHeader).Append('\n');
        foreach (var (temp, target) in entries)
            sb.Append(Path.GetFileName(temp)).Append('\t').Append(Path.GetFileName(target)).Append('\n');
        sb.Append(JournalEnd).Append('\n');
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>Completes the groups of writers that are gone and removes their temporary files.</summary>
    private void RecoverAfterStoppedWriters()
    {
        if (!Directory.Exists(Folder)) return;
        var platform = Path.Combine(Folder, PrivateFolderName);
        try
        {
            var ids = new SortedSet<string>(StringComparer.Ordinal);
#pragma warning disable RS0030 // file times are wall-clock times: the stale-file check compares with the same clock
            var cutoff = DateTime.UtcNow.AddMinutes(-1);
#pragma warning restore RS0030
            foreach (var f in Directory.EnumerateFiles(Folder, TempPrefix + "*"))
            {
                if (WriterOfTemp(Path.GetFileName(f)) is { } id) ids.Add(id);
                else if (File.GetLastWriteTimeUtc(f) < cutoff) TryDelete(f); // a name no writer of ours gives: only an old one is stale
            }
            if (Directory.Exists(platform))
            {
                foreach (var f in Directory.EnumerateFiles(platform))
                {
                    var name = Path.GetFileName(f);
                    if (WriterOfTemp(name) is { } t) ids.Add(t);
                    else if (name.StartsWith(JournalPrefix, StringComparison.Ordinal) && JournalWriter(name) is { } j) ids.Add(j);
                    else if (name.StartsWith(WriterLockPrefix, StringComparison.Ordinal) && name.EndsWith(WriterLockSuffix, StringComparison.Ordinal))
                    {
                        var id = name[WriterLockPrefix.Length..^WriterLockSuffix.Length];
                        if (IsWriterId(id)) ids.Add(id);
                    }
                }
            }
            foreach (var id in ids) RecoverWriter(id, platform);
        }
        catch (Exception e) when (IsDiskFailure(e))
        {
            _log.Warning($"The save folder {Folder} could not be tidied after an earlier run ({e.Message}).");
        }
    }

    private void RecoverWriter(string id, string platform)
    {
        var lockPath = Path.Combine(platform, WriterLockPrefix + id + WriterLockSuffix);
        SafeFileHandle? held = null;
        if (File.Exists(lockPath))
        {
            try
            {
                held = File.OpenHandle(lockPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None, FileOptions.DeleteOnClose);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return; // a writer that is still running holds it
            }
        }
        using (held)
        {
            if (Directory.Exists(platform))
            {
                var journals = Directory.EnumerateFiles(platform, JournalPrefix + id + "-*")
                    .Select(p => (path: p, n: JournalNumber(Path.GetFileName(p), id)))
                    .Where(j => j.n >= 0)
                    .OrderBy(j => j.n);
                foreach (var (path, _) in journals) ReplayJournal(path, id);
                foreach (var f in Directory.EnumerateFiles(platform, TempPrefix + id + ".*")) TryDelete(f);
            }
            foreach (var f in Directory.EnumerateFiles(Folder, TempPrefix + id + ".*")) TryDelete(f);
        }
    }

    private void ReplayJournal(string path, string id)
    {
        var name = Path.GetFileName(path);
        var outcome = StoreFile.TryRead(path, MaxJournalBytes, out var bytes, out _);
        var entries = outcome == StoreFile.Outcome.Read ? ParseJournal(bytes!, id) : null;
        if (entries == null)
        {
            _log.Warning($"The save journal {name} is not one this game wrote; its changes are dropped.");
            TryDelete(path);
            return;
        }
        int done = 0;
        foreach (var (temp, target) in entries)
        {
            var from = Path.Combine(Folder, temp);
            var to = Path.Combine(Folder, target);
            if (!File.Exists(from) || Directory.Exists(to)) continue;
            File.Move(from, to, overwrite: true);
            done++;
        }
        TryDelete(path);
        if (done > 0) _log.Info($"Completed a group of saves that a stopped run had begun ({done} of {entries.Count} keys were still to write).");
    }

    /// <summary>The (temporary file, key file) names of a journal, or null when it is damaged or names files that are not ours.</summary>
    private static List<(string temp, string target)>? ParseJournal(byte[] bytes, string id)
    {
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
        var lines = text.Split('\n');
        // header, entries, "end", and the empty text after the last newline
        if (lines.Length < 3 || lines[0] != JournalHeader || lines[^2] != JournalEnd || lines[^1].Length != 0) return null;
        var entries = new List<(string, string)>(lines.Length - 3);
        for (int i = 1; i < lines.Length - 2; i++)
        {
            var parts = lines[i].Split('\t');
            if (parts.Length != 2 || WriterOfTemp(parts[0]) != id || !IsKeyFileName(parts[1])) return null;
            entries.Add((parts[0], parts[1]));
        }
        return entries;
    }

    /// <summary>The writer of a temporary file named %tmp-&lt;writer&gt;.&lt;n&gt;; null for any other name.</summary>
    private static string? WriterOfTemp(string name)
    {
        if (!name.StartsWith(TempPrefix, StringComparison.Ordinal)) return null;
        var rest = name.AsSpan(TempPrefix.Length);
        int dot = rest.IndexOf('.');
        if (dot < 0 || !IsWriterId(rest[..dot]) || !IsNumber(rest[(dot + 1)..])) return null;
        return rest[..dot].ToString();
    }

    private static string? JournalWriter(string name)
    {
        var rest = name.AsSpan(JournalPrefix.Length);
        int dash = rest.IndexOf('-');
        return dash >= 0 && IsWriterId(rest[..dash]) && IsNumber(rest[(dash + 1)..]) ? rest[..dash].ToString() : null;
    }

    private static long JournalNumber(string name, string id)
    {
        var rest = name.AsSpan(JournalPrefix.Length + id.Length + 1);
        return IsNumber(rest) && long.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : -1;
    }

    private static bool IsWriterId(ReadOnlySpan<char> s)
    {
        if (s.Length != 16) return false;
        foreach (char c in s)
            if (c is not ((>= '0' and <= '9') or (>= 'a' and <= 'f'))) return false;
        return true;
    }

    private static bool IsNumber(ReadOnlySpan<char> s)
    {
        if (s.IsEmpty || s.Length > 18) return false;
        foreach (char c in s)
            if (c is < '0' or > '9') return false;
        return true;
    }

    /// <summary>True for a name that <see cref="SaveKeyNames.ToFileName"/> gives some key: never a path, a platform file or a temporary file.</summary>
    private static bool IsKeyFileName(string name)
    {
        if (name.Length == 0 || name == "." || name == "..") return false;
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (c == '%')
            {
                if (i + 2 >= name.Length || !Uri.IsHexDigit(name[i + 1]) || !Uri.IsHexDigit(name[i + 2])
                    || char.IsLower(name[i + 1]) || char.IsLower(name[i + 2])) return false;
                i += 2;
            }
            else if (c < 0x20 || c == 0x7F || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|') return false;
        }
        return true;
    }
}
