/*
 * Feeds mouse and gamepad input to the chase camera and checks both the look angles it stores and,
 * for the mouse, where it really stands around the truck. The stored angles are compared closely,
 * while the measured position gets a wider range because the camera swings about a point ahead of
 * the truck.
 */
using System.Numerics;
using Haulroad.Game.Driving;
using Haulroad.Game.Persistence;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.EndToEnd;

public class LookAroundTests
{
    private static ChaseCamera Chase(LevelSession s) => s.Manager.carmain!.cameras[0].GetComponent<ChaseCamera>()!;

    /// <summary>Degrees the camera stands round from straight behind the truck, clockwise seen from above.</summary>
    private static float AroundTruck(LevelSession s)
    {
        // Both directions are taken as yaws over the ground, and their difference is wrapped to a
        // half turn either way. For a truck facing +Z, a camera towards -Z reads 0 and one towards
        // +X reads 90.
        var truck = s.TruckBody.Transform;
        var d = Chase(s).Position - truck.Position;
        var f = truck.Forward;
        float behind = MathF.Atan2(-f.X, -f.Z), at = MathF.Atan2(d.X, d.Z);
        return MathEx.Wrap180((behind - at) * MathEx.Rad2Deg);
    }

    [Theory]
    [InlineData(1f, false, 40f, 10f)]
    [InlineData(2f, false, 40f, 20f)]
    [InlineData(1f, true, -40f, 10f)]
    public void Holding_the_right_button_looks_around_the_chase_view_and_it_springs_back(float sensitivity, bool invert, float dy, float pitch)
    {
        using var s = new LevelSession(store =>
        {
            store.Save(SaveKeys.LookSensitivity, sensitivity);
            store.Save(SaveKeys.LookInvert, invert);
        });
        s.Manager.closeintro();
        s.Run(1f);
        Assert.InRange(AroundTruck(s), -3f, 3f);
        var input = s.Engine.Input;
        input.SetSecondaryButton(true);
        // A mouse move of 200 makes 50 degrees at sensitivity 1, a quarter degree per unit, and
        // 100 degrees at 2. In the inverted case -40 gives the same upward 10 as 40 does
        // otherwise.
        input.AddMouseDelta(new Vector2(200, dy));
        s.Engine.Tick(LevelSession.Dt);
        var cam = Chase(s);
        Assert.Equal(50f * sensitivity, cam.lookyaw, 2);
        Assert.Equal(pitch, cam.lookpitch, 2);
        s.Run(0.3f);
        // Seen from the truck's origin the swing is a little wider than about the look point ahead of it.
        Assert.InRange(MathF.Abs(AroundTruck(s)), 50f * sensitivity - 5f, 50f * sensitivity + 20f);

        input.SetSecondaryButton(false);
        s.Run(1.5f);
        Assert.Equal(0f, cam.lookyaw);
        Assert.InRange(AroundTruck(s), -3f, 3f);
    }

    [Fact]
    public void The_right_stick_looks_while_deflected_and_the_reset_key_snaps_back()
    {
        using var s = new LevelSession();
        s.Manager.closeintro();
        s.Run(0.5f);
        var cam = Chase(s);
        s.Engine.Input.SetAxis(GamepadAxis.RightX, 1f);
        s.Run(0.2f);
        // Full deflection must have reached 120 degrees after 0.2 s.
        Assert.Equal(120f, cam.lookyaw, 1);
        s.Engine.Input.SetAxis(GamepadAxis.RightX, 0f);
        s.Engine.Input.SetSecondaryButton(true);
        s.Engine.Input.AddMouseDelta(new Vector2(100, 0));
        s.Engine.Tick(LevelSession.Dt);
        Assert.NotEqual(0f, cam.lookyaw);
        // The right button is still held here, so the reset has to win over an active look and not
        // just over the spring back.
        s.Engine.Input.SetKey(Key.V, true);
        s.Engine.Tick(LevelSession.Dt);
        Assert.Equal(0f, cam.lookyaw);
    }
}
