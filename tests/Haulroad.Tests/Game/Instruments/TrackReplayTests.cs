/*
 * Feeds a key script to the whole game twice without a window and compares the dumped states as
 * text. The script starts the engine, selects a gear, drives, steers left for a second and brakes.
 * Two final checks make sure the truck really moved.
 */
using System.Numerics;
using Haulroad.Game.Instruments;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;
using Xunit;

namespace Haulroad.Tests.Game.Instruments;

public class TrackReplayTests
{
    [Fact]
    public void A_scripted_drive_on_the_track_replays_to_the_same_dump()
    {
        var dir = Directory.CreateTempSubdirectory("hr-track").FullName;
        var script = Path.Combine(dir, "drive.json");
        File.WriteAllText(script, """
            { "events": [
              { "time": 0.3, "key": "K", "down": true }, { "time": 0.4, "key": "K", "down": false },
              { "time": 0.6, "key": "K", "down": true }, { "time": 2.0, "key": "K", "down": false },
              { "time": 2.2, "key": "Digit5", "down": true }, { "time": 2.3, "key": "Digit5", "down": false },
              { "time": 2.5, "key": "W", "down": true }, { "time": 6.0, "key": "A", "down": true },
              { "time": 7.0, "key": "A", "down": false }, { "time": 9.0, "key": "S", "down": true }
            ] }
            """);
        // Both runs read the same script and share one data folder; only the dump name differs. A
        // run must start and return exit code 0 before its dump is read.
        string Run(string name)
        {
            var dump = Path.Combine(dir, name);
            var opts = new Haulroad.Game.App.LaunchOptions
            {
                Headless = true,
                Frames = 720,
                Scene = SceneIndex.Instruments,
                DataDir = Path.Combine(dir, "data"),
                InputScript = script,
                DumpState = dump,
            };
            var app = new Haulroad.Game.App.GameApp(opts);
            Assert.True(app.Start(out _));
            Assert.Equal(0, app.RunHeadless());
            return File.ReadAllText(dump);
        }
        var first = Run("a.json");
        Assert.Equal(first, Run("b.json"));
        var truck = System.Text.Json.Nodes.JsonNode.Parse(first)!["simulatedTruck"]!;
        // Two dumps of a parked truck would also be equal, so it must have gone over 30 m forward
        // and drifted left.
        Assert.True((double)truck["z"]! > InstrumentsTrack.Start.Z + 30, first);
        Assert.True((double)truck["x"]! < -0.5, first);
    }
}
