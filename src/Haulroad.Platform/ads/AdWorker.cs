using System.Diagnostics;

namespace Haulroad.Platform.Ads;

/// <summary>
/// The network's own thread: runs delayed work (load completions) and raises every notification, one
/// at a time, in the order it falls due; work due at the same instant runs in the order it was scheduled.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "the simulated advert network keeps its own real-time delays, as a remote network would")]
internal sealed class AdWorker : IDisposable
{
    private readonly PriorityQueue<Action, (long due, long seq)> _queue = new();
    private readonly object _lock = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Thread _thread;
    private readonly Log _log;
    private long _seq;
    private bool _running, _stopping;

    public AdWorker(Log log)
    {
        _log = log;
        _thread = new Thread(Run) { IsBackground = true, Name = "Advert network" };
        _thread.Start();
    }

    public int ThreadId => _thread.ManagedThreadId;

    public void Schedule(double delaySeconds, Action work)
    {
        long due = _clock.Elapsed.Ticks + (long)(Math.Max(0, delaySeconds) * TimeSpan.TicksPerSecond);
        lock (_lock)
        {
            if (_stopping) return;
            _queue.Enqueue(work, (due, _seq++));
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Blocks until nothing is scheduled or running; false when <paramref name="timeout"/> passes first.</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var end = _clock.Elapsed + timeout;
        lock (_lock)
        {
            while (_queue.Count > 0 || _running)
            {
                var left = end - _clock.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_lock, left);
            }
            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            Action work;
            lock (_lock)
            {
                _running = false;
                Monitor.PulseAll(_lock);
                while (true)
                {
                    if (_stopping) return;
                    if (_queue.TryPeek(out _, out var key))
                    {
                        long wait = key.due - _clock.Elapsed.Ticks;
                        if (wait <= 0)
                        {
                            work = _queue.Dequeue();
                            _running = true;
                            break;
                        }
                        Monitor.Wait(_lock, TimeSpan.FromTicks(wait));
                    }
                    else Monitor.Wait(_lock);
                }
            }
            try
            {
                work();
            }
            catch (Exception e)
            {
                _log.Error($"An advert notification handler failed: {e}");
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _stopping = true;
            _queue.Clear();
            Monitor.PulseAll(_lock);
        }
        if (Thread.CurrentThread != _thread) _thread.Join(TimeSpan.FromSeconds(2));
    }
}
