/*
 * Registers itself with a Log on construction and collects its entries under a lock, so reading
 * and logging may happen on different threads.
 */
namespace Haulroad.Platform;

/// <summary>Keeps every entry in memory (tests read it).</summary>
public sealed class MemoryLogSink
{
    private readonly List<LogEntry> _entries = new();

    public MemoryLogSink(Log log) => log.AddSink(Add);

    public IReadOnlyList<LogEntry> Entries
    {
        // Returns a snapshot, so later entries don't appear in it.
        get { lock (_entries) return _entries.ToArray(); }
    }

    public bool Contains(string text, LogLevel? level = null) =>
        Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal) && (level == null || e.Level == level));

    private void Add(LogEntry e)
    {
        lock (_entries) _entries.Add(e);
    }
}
