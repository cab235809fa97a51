/*
 * Takes one truck through a single continuous drive: accelerate, pause, resume, then reset from
 * the escape dialog. The steps build on each other, as the speed and the starting position noted
 * early are the measure for the later checks.
 */
using System.Numerics;
using Haulroad.Game.Instruments;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;
using Xunit;

namespace Haulroad.Tests.Game.Instruments;

public class TrackPauseAndResetTests
{
    [Fact]
    public void Pausing_at_speed_resumes_with_the_wheels_rolling_and_a_reset_puts_the_truck_down_at_rest()
    {
        var rig = new InstrumentsRig();
        var v = rig.Vehicle;
        var start = v.Transform.Position;
        rig.StartEngine();
        rig.Press(Key.Digit5);
        rig.Hold(Key.W, true);
        rig.Seconds(10f);
        rig.Hold(Key.W, false);
        float speed = v.forwardSpeed;
        Assert.True(speed > 12f, $"{speed} m/s");

        rig.Press(Key.P);
        var frozen = v.Transform.Position;
        rig.Seconds(1f);
        Assert.Equal(frozen, v.Transform.Position);
        rig.Press(Key.P);
        int aid = 0;
        float slip = 0;
        // Left and right wheel of each axle in turn, so index 2 further down is the left wheel of
        // the second axle.
        var wheels = v.axles.SelectMany(a => new[] { a.left!, a.right! }).ToArray();
        for (int i = 0; i < 25; i++)
        {
            rig.Frames();
            for (int id = VehicleId.AbsEngaged; id <= VehicleId.AsrEngaged; id++) aid += rig.State(id);
            // A wheel without ground contact counts as slip 1, which fails the limit of 0.05.
            foreach (var w in wheels) slip = MathF.Max(slip, w.GetGroundHit(out var hit) ? MathF.Abs(hit.forwardSlip) : 1f);
        }
        Assert.Equal(0, aid);
        Assert.True(slip < 0.05f, $"tyre slip up to {slip}");
        Assert.InRange(v.forwardSpeed, speed - 0.8f, speed + 0.1f);
        var wheel = wheels[2];

        rig.Press(Key.Escape);
        var escape = rig.Scene.FindObjectsOfType<EscapeDialog>().Single();
        rig.Tap(escape.resetCarButton!);
        rig.Seconds(2f);
        Assert.True(Vector3.Distance(start, v.Transform.Position) < 0.3f, $"{v.Transform.Position}");
        Assert.True(MathF.Abs(v.forwardSpeed) < 0.05f);
        Assert.True(MathF.Abs(wheel.rpm) < 1f);
    }
}
