using System.Collections.Concurrent;

namespace Haulroad.Platform;

/// <summary>
/// Work posted from any thread that runs on the main thread at the start of the next frame, in posting
/// order. Work posted while the queue drains waits for the frame after.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly Log _log;

    internal MainThreadQueue(Log log) => _log = log;

    public int Pending => _queue.Count;

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _queue.Enqueue(work);
    }

    /// <summary>Runs everything posted before this call; returns how many ran.</summary>
    public int Drain()
    {
        int n = _queue.Count, ran = 0;
        while (ran < n && _queue.TryDequeue(out var work))
        {
            ran++;
            try
            {
                work();
            }
            catch (Exception e)
            {
                _log.Error($"Main-thread work failed: {e}");
            }
        }
        return ran;
    }
}
