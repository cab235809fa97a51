/*
 * Checks the engine's random numbers and noise, and its queue for handing work to the main thread.
 * The random tests use fixed seeds, so their statistical bounds give the same result on each run.
 * The queue tests post callbacks and then call Tick, which is what runs them, and look at the
 * order, the thread and the frame in which they ran.
 */
using Haulroad.Platform;

namespace Haulroad.Tests.Platform;

public class RandomAndThreadTests
{
    [Fact]
    public void Integer_draws_exclude_max_and_cover_the_range_evenly()
    {
        var rnd = new EngineRandom(7);
        var counts = new int[5];
        for (int i = 0; i < 50_000; i++) counts[rnd.Range(0, 5)]++;
        // 50,000 draws over five values average 10,000 each, and the bounds allow 6 % either way.
        Assert.All(counts, c => Assert.InRange(c, 9_400, 10_600));
        Assert.Equal(3, rnd.Range(3, 4));
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(3, rnd.Range(3, 3));
    }

    [Fact]
    public void Float_draws_stay_within_and_reach_both_ends()
    {
        var rnd = new EngineRandom(11);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 200_000; i++)
        {
            float v = rnd.Range(-2f, 3f);
            Assert.InRange(v, -2f, 3f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        // Each end slice is 0.001 wide out of 5, so about 40 of the 200,000 draws should fall into
        // it.
        Assert.True(lo < -1.999f && hi > 2.999f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var a = new EngineRandom(42);
        var b = new EngineRandom(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }

    [Fact]
    public void Perlin_noise_is_smooth_and_about_zero_to_one()
    {
        float min = 1, max = 0;
        for (int i = 0; i < 100; i++)
            for (int j = 0; j < 100; j++)
            {
                float v = PerlinNoise.Sample(i * 0.173f, j * 0.191f);
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);
                // A tiny move along the first axis must change the value only slightly, which
                // would expose jumps where noise cells meet.
                Assert.True(MathF.Abs(v - PerlinNoise.Sample(i * 0.173f + 0.001f, j * 0.191f)) < 0.01f);
            }
        Assert.InRange(min, 0f, 0.3f);
        Assert.InRange(max, 0.7f, 1f);
    }

    [Fact]
    public async Task Work_posted_from_worker_threads_runs_on_the_main_thread_in_posting_order()
    {
        var engine = new Engine();
        var ran = new List<(int worker, int seq, int thread)>();
        var posted = new System.Collections.Concurrent.ConcurrentQueue<(int, int)>();
        // Makes recording and posting one step. Without the lock another worker could get in
        // between, and the recorded order could differ from the real one.
        var gate = new object();
        var workers = Enumerable.Range(0, 4).Select(w => Task.Run(() =>
        {
            for (int i = 0; i < 250; i++)
                lock (gate)
                {
                    // Record the global posting order alongside the post itself.
                    posted.Enqueue((w, i));
                    // The callbacks run long after the loop, and a for loop has a single i, so
                    // without the copy they would all see its final value of 250.
                    int ww = w, ii = i;
                    engine.MainThread.Post(() => ran.Add((ww, ii, Environment.CurrentManagedThreadId)));
                }
        })).ToArray();
        await Task.WhenAll(workers);
        // Posting alone must run nothing, even after all workers are done. The thread id is read
        // below, after the await, because the test may resume on a different thread.
        Assert.Empty(ran);
        // The thread that runs the frame is the main thread.
        int mainThread = Environment.CurrentManagedThreadId;
        engine.Tick(0.016f);
        Assert.Equal(1000, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.thread));
        Assert.Equal(posted.ToArray(), ran.Select(r => (r.worker, r.seq)).ToArray());
    }

    [Fact]
    public void Work_posted_while_draining_waits_for_the_next_frame()
    {
        var engine = new Engine();
        var order = new List<int>();
        // The inner callback is posted while the queue is being emptied. It must wait for the next
        // Tick, so work that keeps posting itself cannot hold up a frame forever.
        engine.MainThread.Post(() =>
        {
            order.Add(1);
            engine.MainThread.Post(() => order.Add(2));
        });
        engine.Tick(0.016f);
        Assert.Equal(new[] { 1 }, order);
        engine.Tick(0.016f);
        Assert.Equal(new[] { 1, 2 }, order);
    }
}
