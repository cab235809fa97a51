/*
 * Pins down when components receive their callbacks and when objects leave a scene. A Recorder
 * writes each callback to a list, the tests drive the engine with Tick, RunFrames or RunSeconds,
 * and the list is compared with the expected order. Adding, activating, deactivating and
 * destroying are expected to call back at once, while start, fixed, update and late wait for a
 * tick.
 */
using Haulroad.Platform;

namespace Haulroad.Tests.Platform;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public List<string> Log = new();
        public string Id = "";
        public override void Awake() => Log.Add(Id + ":awake");
        public override void OnEnable() => Log.Add(Id + ":enable");
        public override void Start() => Log.Add(Id + ":start");
        public override void FixedUpdate() => Log.Add(Id + ":fixed");
        public override void Update() => Log.Add(Id + ":update");
        public override void LateUpdate() => Log.Add(Id + ":late");
        public override void OnDisable() => Log.Add(Id + ":disable");
        public override void OnDestroy() => Log.Add(Id + ":destroy");
    }

    [Fact]
    public void Callbacks_run_in_lifecycle_order_and_start_precedes_the_first_step()
    {
        var (engine, scene) = TestEngine.Create();
        var log = new List<string>();
        var o = scene.CreateObject("a");
        // The Recorder is built by hand so that Log and Id are set before AddComponent, which
        // already runs awake and enable.
        var r = new Recorder { Log = log, Id = "a" };
        o.AddComponent(r);
        Assert.Equal(new[] { "a:awake", "a:enable" }, log);

        // A 0.02 s tick yields exactly one fixed step, so each per-frame callback shows up once.
        engine.Tick(0.02f);
        Assert.Equal(new[] { "a:awake", "a:enable", "a:start", "a:fixed", "a:update", "a:late" }, log);

        log.Clear();
        scene.Destroy(o);
        Assert.Equal(new[] { "a:disable", "a:destroy" }, log);
        engine.Tick(0.02f);
        // The count stays at the two entries from Destroy, so a destroyed object is not stepped
        // again.
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_child_of_an_inactive_parent_gets_no_callbacks_until_reactivated()
    {
        var (engine, scene) = TestEngine.Create();
        var log = new List<string>();
        var parent = scene.CreateObject("p");
        // The parent must be inactive before the Recorder is added, otherwise awake and enable
        // would be logged straight away.
        parent.SetActive(false);
        var child = scene.CreateObject("c", parent.Transform);
        child.AddComponent(new Recorder { Log = log, Id = "c" });
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        engine.RunFrames(5);
        Assert.Empty(log);

        parent.SetActive(true);
        engine.Tick(0.02f);
        Assert.Equal(new[] { "c:awake", "c:enable", "c:start", "c:fixed", "c:update", "c:late" }, log);

        log.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c:disable" }, log);
        parent.SetActive(true);
        // Reactivation gives enable alone: awake ran at the first activation and is not repeated.
        Assert.Equal(new[] { "c:disable", "c:enable" }, log);
    }

    [Fact]
    public void Disabling_a_component_stops_its_calls_and_start_runs_once()
    {
        var (engine, scene) = TestEngine.Create();
        var log = new List<string>();
        var r = scene.CreateObject("a").AddComponent<Recorder>();
        // Awake and enable have already run by now and went to the component's own list; this one
        // collects from the first tick on.
        r.Log = log;
        engine.Tick(0.02f);
        r.Enabled = false;
        // Cleared after disabling, so the disable entry itself does not spoil the check for
        // silence.
        log.Clear();
        engine.RunFrames(3);
        Assert.Empty(log);
        r.Enabled = true;
        engine.Tick(0.02f);
        Assert.DoesNotContain(":start", log);
        Assert.Contains(":update", log);
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        var (engine, scene) = TestEngine.Create();
        var o = scene.CreateObject("doomed");
        scene.Destroy(o, 1f);
        // The two runs end at 0.9 s and 1.1 s, a tenth of a second either side of the 1 s delay,
        // so the step size does not decide the result.
        engine.RunSeconds(0.9f);
        Assert.False(o.IsDestroyed);
        engine.RunSeconds(0.2f);
        Assert.True(o.IsDestroyed);
        Assert.DoesNotContain(o, scene.RootObjects);
    }

    [Fact]
    public void A_scene_change_discards_every_object_of_the_old_scene()
    {
        var (engine, scene) = TestEngine.Create();
        var log = new List<string>();
        scene.CreateObject("old").AddComponent(new Recorder { Log = log, Id = "old" });
        engine.Scenes.Register(98, "Next", s => s.CreateObject("new"));
        var next = engine.Scenes.Load(98);
        // No tick runs after Load, so the old scene's objects must be destroyed within the call
        // itself.
        Assert.Contains("old:destroy", log);
        Assert.True(scene.IsUnloaded);
        Assert.Same(next, engine.ActiveScene);
        Assert.Equal("new", Assert.Single(next.RootObjects).Name);
    }
}
