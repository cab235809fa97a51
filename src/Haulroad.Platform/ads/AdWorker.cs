using System.Diagnostics;

namespace Haulroad.Platform.Ads;

/// <summary>
/// The network's own thread: runs delayed work (load completions) and raises every notification, one
/// at a time, in the order it falls due; work due at the same instant runs in the order it was scheduled.
/// <para>
/// On the real clock work falls due by the wall clock. On a simulated clock (headless runs) it falls due
/// only when the owner moves the clock on with <see cref="AdvanceTo"/>, which returns once everything due
/// by then has run, so each notification reaches the main thread at the same frame in every run.
/// </para>
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "in a window the advert network keeps real-time delays, as a remote network would; headless runs use the engine's simulated clock")]
internal sealed class AdWorker : IDisposable
{
    private readonly PriorityQueue<Action, (long due, long seq)> _queue = new();
    private readonly object _lock = new();
    private readonly Stopwatch _realClock = new();
    private readonly Func<double>? _simulatedClock;
    private readonly Thread _thread;
    private readonly Log _log;
    private long _seq;
    // The simulated instant work may run up to, in ticks.
    private long _simulatedNow;
    private bool _running, _stopping;

    /// <param name="log">Where failing handlers are reported.</param>
    /// <param name="simulatedClock">Seconds of a simulated clock, read on the scheduling thread; null for the wall clock.</param>
    public AdWorker(Log log, Func<double>? simulatedClock = null)
    {
        _log = log;
        _simulatedClock = simulatedClock;
        if (simulatedClock == null) _realClock.Start();
        else _simulatedNow = Ticks(simulatedClock());
        _thread = new Thread(Run) { IsBackground = true, Name = "Advert network" };
        _thread.Start();
    }

    public int ThreadId => _thread.ManagedThreadId;

    public bool Simulated => _simulatedClock != null;

    private static long Ticks(double seconds) => (long)Math.Round(seconds * TimeSpan.TicksPerSecond);

    // Work scheduled from the network's own thread (a notification raised by a completion) counts from
    // the instant being run, not from wherever the owner's clock has got to.
    private long Now => _simulatedClock == null
        ? _realClock.Elapsed.Ticks
        : Environment.CurrentManagedThreadId == _thread.ManagedThreadId ? Volatile.Read(ref _simulatedNow) : Ticks(_simulatedClock());

    public void Schedule(double delaySeconds, Action work)
    {
        long due = Now + (long)(Math.Max(0, delaySeconds) * TimeSpan.TicksPerSecond);
        lock (_lock)
        {
            if (_stopping) return;
            _queue.Enqueue(work, (due, _seq++));
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>
    /// Simulated clock only: lets work due by <paramref name="seconds"/> run, and returns once it has
    /// (including what it schedules for the same instant); false when <paramref name="timeout"/> passed first.
    /// </summary>
    public bool AdvanceTo(double seconds, TimeSpan timeout)
    {
        if (_simulatedClock == null) throw new InvalidOperationException("The advert network runs on the wall clock.");
        long now = Ticks(seconds);
        lock (_lock)
        {
            if (now > _simulatedNow) Volatile.Write(ref _simulatedNow, now);
            Monitor.PulseAll(_lock);
            // The worker pulses after every piece of work; a whole timeout without one means it is stuck.
            while (!_stopping && (_running || (_queue.TryPeek(out _, out var key) && key.due <= _simulatedNow)))
                if (!Monitor.Wait(_lock, timeout)) return false;
            return true;
        }
    }

    /// <summary>Blocks until nothing is scheduled or running; false when <paramref name="timeout"/> passes first.</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        lock (_lock)
        {
            while (_queue.Count > 0 || _running)
            {
                var left = timeout - clock.Elapsed;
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
                        long wait = key.due - (_simulatedClock == null ? _realClock.Elapsed.Ticks : _simulatedNow);
                        if (wait <= 0)
                        {
                            work = _queue.Dequeue();
                            _running = true;
                            break;
                        }
                        // A simulated clock moves only when the owner advances it, which pulses.
                        if (_simulatedClock == null) Monitor.Wait(_lock, TimeSpan.FromTicks(wait));
                        else Monitor.Wait(_lock);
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
