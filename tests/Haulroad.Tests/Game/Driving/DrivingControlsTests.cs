/*
 * Feeds simulated keys, pointer and gamepad input through the driving overlay and checks what
 * reaches the truck. Input is set on the engine, a frame lets the overlay's widgets pick it up,
 * and the mediator passes it on to the motor's flags. Input state persists between frames, so a
 * control stays pressed until the test clears it. Tests start in steer-button mode, and the
 * wheel-mode test switches over itself.
 */
using System.Numerics;
using Haulroad.Game.Driving;
using Haulroad.Platform;
using Xunit;

namespace Haulroad.Tests.Game.Driving;

public class DrivingControlsTests
{
    /// <summary>
    /// The overlay is built with the mediator already holding the motor, and the wheel group is
    /// hidden to match the button mode set by BareTruck. The closing tick lets the new components
    /// start before a test sends input.
    /// </summary>
    private static (BareTruck t, controlemediator mediator, DrivingControls controls) Create()
    {
        var t = BareTruck.Create(1f, 1000f);
        var mediator = t.Scene.CreateObject("Mediator").AddComponent<controlemediator>();
        mediator.car = t.Motor;
        var controls = DrivingControls.Build(Ui.CreateCanvas(t.Scene, "Controls").Transform, mediator, null);
        controls.SteerWheel.SetActive(false);
        t.Engine.Tick(GameTime.FixedStep);
        return (t, mediator, controls);
    }

    /// <summary>
    /// Input set beforehand has no effect on the motor until a frame has run, so each change is
    /// followed by one.
    /// </summary>
    private static void Frame(BareTruck t) => t.Engine.Tick(GameTime.FixedStep);

    [Theory]
    [InlineData(Key.W)]
    [InlineData(Key.Up)]
    public void Accelerator_keys_press_and_release_through_the_mediator(Key key)
    {
        var (t, mediator, _) = Create();
        t.Engine.Input.SetKey(key, true);
        Frame(t);
        Assert.True(t.Motor.accelerate);
        t.Run(5f);
        // Fuel is charged on release, so the gauge still shows the full tank after five seconds
        // held.
        Assert.Equal(1000f, mediator.fueindicator!.Value);
        t.Engine.Input.SetKey(key, false);
        Frame(t);
        Assert.False(t.Motor.accelerate);
        // Five seconds at 1 unit per second leaves about 995; the margin covers the frames around
        // the press and release.
        Assert.InRange(mediator.fueindicator.Value, 994.9f, 995.1f);
    }

    [Fact]
    public void Keys_and_the_mouse_hold_the_same_pedal_once()
    {
        var (t, _, controls) = Create();
        // The pointer works in screen coordinates, so the pedal's own centre is converted first.
        var centre = controls.Accelerator.RectTransform.ToScreen(controls.Accelerator.RectTransform.Rect.Center);
        t.Engine.Input.SetKey(Key.W, true);
        Frame(t);
        t.Run(2f);
        t.Engine.Input.SetPointer(0, centre, true);
        Frame(t);
        // Letting go of the key while the mouse still holds the pedal keeps accelerating.
        t.Engine.Input.SetKey(Key.W, false);
        Frame(t);
        Assert.True(t.Motor.accelerate);
        t.Engine.Input.SetPointer(0, centre, false);
        Frame(t);
        Assert.False(t.Motor.accelerate);
        // One press, one release: the whole held time was charged once.
        Assert.InRange(t.Motor.fuelval, 997.8f, 998f);
    }

    [Fact]
    public void Steer_brake_and_handbrake_keys_at_once()
    {
        var (t, _, _) = Create();
        var input = t.Engine.Input;
        input.SetKey(Key.W, true);
        input.SetKey(Key.A, true);
        input.SetKey(Key.Space, true);
        Frame(t);
        Assert.True(t.Motor.accelerate && t.Motor.steerleft && t.Motor.handbrake);
        // D goes down and A comes up before the same frame, so the change of direction must not
        // lose the new press or keep the old one.
        input.SetKey(Key.D, true);
        input.SetKey(Key.A, false);
        input.SetKey(Key.S, true);
        Frame(t);
        Assert.True(t.Motor.steerriight && !t.Motor.steerleft && t.Motor.brake);
        input.SetKey(Key.Space, false);
        input.SetKey(Key.D, false);
        Frame(t);
        Assert.False(t.Motor.handbrake || t.Motor.steerriight);
    }

    [Fact]
    public void Gamepad_triggers_stick_and_buttons()
    {
        var (t, _, _) = Create();
        var input = t.Engine.Input;
        input.SetAxis(GamepadAxis.RightTrigger, 0.9f);
        input.SetAxis(GamepadAxis.LeftX, -0.8f);
        input.SetButton(GamepadButton.A, true);
        Frame(t);
        Assert.True(t.Motor.accelerate && t.Motor.steerleft && t.Motor.handbrake);
        // A trigger is an axis treated as a button: 0.9 counts as pressed, while 0.1 must count as
        // released although it is not zero.
        input.SetAxis(GamepadAxis.RightTrigger, 0.1f);
        input.SetAxis(GamepadAxis.LeftTrigger, 1f);
        input.SetAxis(GamepadAxis.LeftX, 0f);
        Frame(t);
        Assert.False(t.Motor.accelerate || t.Motor.steerleft);
        Assert.True(t.Motor.brake);
    }

    [Fact]
    public void Camera_key_changes_once_per_press()
    {
        var (t, _, _) = Create();
        t.Engine.Input.SetKey(Key.C, true);
        Frame(t);
        Frame(t);
        Frame(t);
        // Three frames with the key down give one change, so the press is detected on its edge and
        // not by its level.
        Assert.Equal(1, t.Motor.currentcam);
        t.Engine.Input.SetKey(Key.C, false);
        Frame(t);
        t.Engine.Input.SetButton(GamepadButton.Y, true);
        Frame(t);
        // The gamepad button continues from the same index, 1 to 2, which is the last of the three
        // cameras.
        Assert.Equal(2, t.Motor.currentcam);
    }

    [Fact]
    public void In_wheel_mode_the_steer_keys_turn_the_on_screen_wheel()
    {
        var (t, _, controls) = Create();
        // Wheel mode needs all four settings: the groups swapped, the button flag cleared and the
        // motor given the widget to read.
        controls.SteerButtons.SetActive(false);
        controls.SteerWheel.SetActive(true);
        t.Motor.steerigbut = false;
        t.Motor.steeringwheel = controls.Wheel;
        t.Engine.Input.SetKey(Key.D, true);
        t.Run(0.3f);
        Assert.False(t.Motor.steerriight, "the hidden steer button does not take the key");
        Assert.True(controls.Wheel.WheelAngle > 50f);
        // The physics step reads the wheel as the last frame left it.
        float step = controls.Wheel.KeySpeed * GameTime.FixedStep / 4.4f;
        // The wheel may turn for one more frame after physics has read it, so the truck's angle
        // may trail by that frame's turn divided by 4.4, but must not lead.
        Assert.InRange(t.Motor.steeringangle, controls.Wheel.WheelAngle / 4.4f - step - 0.01f, controls.Wheel.WheelAngle / 4.4f + 0.01f);

        t.Engine.Input.SetKey(Key.D, false);
        t.Engine.Input.SetAxis(GamepadAxis.LeftX, -1f);
        t.Run(0.1f);
        // The stick takes the wheel from its right-hand angle to the left stop within 0.1 s.
        Assert.Equal(-controls.Wheel.MaxAngle, controls.Wheel.WheelAngle, 1);
    }

    [Fact]
    public void Building_the_overlay_hands_the_widgets_to_the_mediator()
    {
        var (_, mediator, controls) = Create();
        Assert.Same(controls.Wheel, mediator.steeringwheel);
        Assert.Same(controls.FuelGauge, mediator.fueindicator);
        Assert.Equal(1000f, controls.FuelGauge.MaxValue);
        Assert.Contains(DrivingControls.Bindings(ControlBindings.Defaults), b => b.keys.Contains("Esc"));
    }
}
