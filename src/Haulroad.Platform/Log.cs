/*
 * Stamps each message with the clock's time and passes it to the registered sinks, in the order
 * they were added, on the calling thread. The time is 0 until SetClock supplies a clock.
 */
namespace Haulroad.Platform;

/// <summary>The engine's log: levelled lines sent to every sink; thread-safe.</summary>
public sealed class Log
{
    private readonly List<Action<LogEntry>> _sinks = new();
    private readonly object _lock = new();
    private Func<double> _clock = static () => 0;

    public void AddSink(Action<LogEntry> sink)
    {
        lock (_lock) _sinks.Add(sink);
    }

    internal void SetClock(Func<double> clock) => _clock = clock;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, _clock());
        Action<LogEntry>[] sinks;
        // Sinks run from a copy outside the lock, so one may call AddSink without disturbing this
        // loop.
        lock (_lock) sinks = _sinks.ToArray();
        foreach (var s in sinks) s(entry);
    }
}
