/*
 * Replays scripted input through a headless GameApp and compares the state dumps of two runs, then
 * checks how the script parser rejects an unknown key. Both runs share the seed, script, data
 * directory and cloud file; only the dump name differs.
 */
using Haulroad.Game.App;

namespace Haulroad.Tests.EngineLayer;

public class HeadlessRunTests
{
    [Fact]
    public void An_input_script_replayed_twice_gives_the_same_dump()
    {
        var dir = Directory.CreateTempSubdirectory("hr-replay").FullName;
        var script = Path.Combine(dir, "input.json");
        // The pointer events are listed last although their times fall before the final key
        // events, so the list is not in time order.
        File.WriteAllText(script, """
            { "events": [
              { "time": 0.25, "key": "D", "down": true },
              { "time": 1.10, "key": "D", "down": false },
              { "time": 1.50, "key": "A", "down": true },
              { "time": 1.70, "key": "A", "down": false },
              { "time": 1.00, "pointer": 0, "x": 100, "y": 200, "down": true },
              { "time": 1.20, "pointer": 0, "x": 300, "y": 200, "down": false }
            ] }
            """);
        string Run(string name)
        {
            var dump = Path.Combine(dir, name);
            var opts = new LaunchOptions { Headless = true, Frames = 150, DataDir = Path.Combine(dir, "data"), Cloud = "file:" + Path.Combine(dir, "cloud.db"), InputScript = script, DumpState = dump, Seed = 5 };
            var app = new GameApp(opts);
            Assert.True(app.Start(out _));
            Assert.Equal(0, app.RunHeadless());
            return File.ReadAllText(dump);
        }
        var first = Run("a.json");
        var second = Run("b.json");
        Assert.Equal(first, second);
        Assert.Contains("\"frames\": 150", first);
        // Two runs that ignored the script would also match each other, so a non-zero value is
        // required as well.
        Assert.DoesNotContain("\"spinnerX\": 0,", first);
    }

    [Fact]
    public void A_malformed_input_script_is_refused_with_the_event_index()
    {
        // Events count from zero: entry 0 is valid and the unknown key sits in the second entry,
        // hence "event 1".
        var e = Assert.Throws<FormatException>(() => Haulroad.Platform.InputScript.Parse("""{ "events": [ { "time": 1, "key": "W", "down": true }, { "time": 2, "key": "Nope", "down": true } ] }"""));
        Assert.Contains("event 1", e.Message);
    }
}
