/*
 * Checks how engine ticks become game time, fixed steps and scene-loading progress. The timing
 * tests count FixedUpdate calls with StepCounter and compare the count with the engine's scaled
 * and unscaled clocks. The loading tests register an iterator that builds a scene piece by piece,
 * then tick the engine until the load reports that it is done.
 */
using Haulroad.Platform;

namespace Haulroad.Tests.Platform;

public class TimeAndLoadingTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        public override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void Physics_steps_follow_game_time_and_stop_at_time_scale_zero()
    {
        var (engine, scene) = TestEngine.Create();
        var c = scene.CreateObject("c").AddComponent<StepCounter>();
        // Fifty steps in one second means a fixed step of 0.02 s; the later counts build on that.
        engine.RunSeconds(1f);
        Assert.Equal(50, c.Steps);
        Assert.Equal(1.0, engine.Time.TimeAsDouble, 3);

        engine.Time.TimeScale = 0;
        engine.RunSeconds(1f);
        Assert.Equal(50, c.Steps);
        Assert.Equal(1.0, engine.Time.TimeAsDouble, 3);
        Assert.Equal(2.0, engine.Time.UnscaledTimeAsDouble, 3);

        // The count carries on from 50: one real second at scale 2 is 2 s of game time, and 2 /
        // 0.02 = 100 more steps make 150.
        engine.Time.TimeScale = 2;
        engine.RunSeconds(1f);
        Assert.Equal(150, c.Steps);
    }

    [Fact]
    public void One_slow_frame_advances_game_time_by_at_most_the_cap()
    {
        var (engine, scene) = TestEngine.Create();
        var c = scene.CreateObject("c").AddComponent<StepCounter>();
        // The 5 s frame is cut to 0.1 s of game time, so 0.1 / 0.02 = 5 steps run instead of 250.
        engine.Tick(5f);
        Assert.Equal(5, c.Steps);
        Assert.Equal(0.1, engine.Time.TimeAsDouble, 5);
    }

    [Fact]
    public void Asynchronous_load_reports_rising_progress_and_reaches_one()
    {
        // With no time budget the build is spread over several ticks, which gives the loop below a
        // series of progress values to compare.
        var engine = new Engine { CatchComponentExceptions = false, LoadBudgetSeconds = 0 };
        engine.Scenes.Register(1, "Big", Build);
        var load = engine.Scenes.LoadAsync(1);
        var seen = new List<float>();
        while (!load.IsDone)
        {
            engine.Tick(1 / 60f);
            seen.Add(load.Progress);
        }
        Assert.True(seen.Count >= 4);
        // Equal to its own sorted copy means the progress never falls; repeated values are
        // allowed.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.Equal(1f, seen[^1]);
        Assert.Equal(10, engine.ActiveScene.RootObjects.Count);

        static IEnumerable<float> Build(Scene s)
        {
            for (int i = 0; i < 10; i++)
            {
                s.CreateObject("o" + i);
                yield return (i + 1) / 10f;
            }
        }
    }

    [Fact]
    public void Objects_of_a_scene_being_built_stay_asleep_until_it_runs()
    {
        var engine = new Engine { CatchComponentExceptions = false, LoadBudgetSeconds = 0 };
        StepCounter? counter = null;
        engine.Scenes.Register(1, "S", Build);
        var load = engine.Scenes.LoadAsync(1);
        engine.Tick(0.02f);
        Assert.False(load.IsDone);
        // The counter exists only once Build has run to its first yield, so one tick must get that
        // far even with a zero budget.
        Assert.False(counter!.IsActiveAndEnabled);
        while (!load.IsDone) engine.Tick(0.02f);
        engine.Tick(0.02f);
        Assert.True(counter.Steps > 0);

        IEnumerable<float> Build(Scene s)
        {
            counter = s.CreateObject("c").AddComponent<StepCounter>();
            yield return 0.5f;
            yield return 0.9f;
        }
    }

    [Fact]
    public void Wall_clock_is_read_through_the_engine()
    {
        var engine = new Engine();
        var when = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Local);
        engine.Time.SetNow(when);
        Assert.Equal(when, engine.Time.Now);
    }
}
