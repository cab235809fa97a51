/*
 * Checks the vehicle dialogs by building each one in a small scene, operating its widgets and
 * reading back what reaches the vehicle. Each test wires the dialog's fields by hand, then drives
 * it through toggles, clicks or values written to the vehicle's data bus. The bus is addressed as
 * Get(channel, id) and Set(channel, id, value). Some effects are asserted straight after a change
 * and others only after engine.Tick, so where the ticks stand is part of what is tested.
 */
using System.Numerics;
using Haulroad.Game.Instruments;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;
using Xunit;

namespace Haulroad.Tests.Game.Instruments;

public class DialogTests
{
    /// <summary>
    /// Builds a setup dialog bound to a fresh vehicle. The object is inactive while the component
    /// is added and its fields are filled, so that activation finds the vehicle and the toggles in
    /// place.
    /// </summary>
    private static (Engine engine, Scene scene, VehicleController v, VehicleSetupDialog d) Setup()
    {
        var (engine, scene, v) = InstrumentFixture.Create<VehicleController>();
        var canvas = Ui.CreateCanvas(scene);
        var obj = Ui.CreateElement(canvas.Transform, "Setup").SceneObject;
        obj.SetActive(false);
        var d = obj.AddComponent<VehicleSetupDialog>();
        d.vehicle = v;
        d.drivetrain2wd = Ui.CreateToggle(obj.Transform, "2wd", "2WD");
        d.differentialLockAxle = Ui.CreateToggle(obj.Transform, "axle", "Axle");
        d.differentialLockCenter = Ui.CreateToggle(obj.Transform, "centre", "Centre");
        d.differentialLockFull = Ui.CreateToggle(obj.Transform, "full", "Full");
        d.autoShift = Ui.CreateToggle(obj.Transform, "auto", "Auto shift");
        d.automaticTransmission = Ui.CreateToggle(obj.Transform, "at", "Automatic");
        d.torqueConverter = Ui.CreateToggle(obj.Transform, "tc", "Converter");
        // This toggle starts on, unlike the others, so the stall test can switch it off and see
        // the controller change.
        d.engineStall = Ui.CreateToggle(obj.Transform, "stall", "Stall", true);
        obj.SetActive(true);
        return (engine, scene, v, d);
    }

    /// <summary>
    /// The two values depend on each other, so they are read as a pair. With the centre lock on,
    /// switching to 2WD moves (0, 1) to (1, 2): the second value becomes 2 although the centre
    /// toggle is still on. Leaving 2WD brings back (0, 1), which shows the lock choice is kept
    /// meanwhile.
    /// </summary>
    [Fact]
    public void Drivetrain_toggles_write_the_overrides()
    {
        var (_, _, v, d) = Setup();
        (int a, int c) Read() => (v.data.Get(2, 0), v.data.Get(2, 1));
        d.differentialLockCenter!.IsOn = true;
        Assert.Equal((0, 1), Read());
        d.drivetrain2wd!.IsOn = true;
        Assert.Equal((1, 2), Read());
        d.drivetrain2wd.IsOn = false;
        Assert.Equal((0, 1), Read());

        // The first value is set to 1 behind the dialog's back, with the centre lock off. Calling
        // the handler with false must leave (1, 0) alone, whereas the same step from (1, 2) above
        // reset the first value to 0.
        d.differentialLockCenter.IsOn = false;
        v.data.Set(2, 0, 1);
        d.OnDrivetrain2wd(false);
        Assert.Equal((1, 0), Read());
    }

    /// <summary>
    /// The shift override at (2, 2) depends on both gearbox toggles. While the automatic is on it
    /// stays 0 whatever the auto shift toggle says; with a manual gearbox it is 1 for auto shift on
    /// and 2 for off.
    /// </summary>
    [Fact]
    public void Transmission_toggles_reach_the_controller()
    {
        var (_, _, v, d) = Setup();
        d.automaticTransmission!.IsOn = true;
        Assert.Equal(GearboxType.Automatic, v.gearbox.type);
        Assert.Equal(0, v.data.Get(2, 2));
        // Choosing the automatic also moves the lever input to 4, the same value the gear selector
        // writes when D is pressed.
        Assert.Equal(4, v.data.Get(0, 6));
        d.autoShift!.IsOn = true;
        Assert.Equal(0, v.data.Get(2, 2));
        // Auto shift was switched on while it had no effect. Going back to manual must apply that
        // choice, so the override turns from 0 to 1 without another click.
        d.automaticTransmission.IsOn = false;
        Assert.Equal(GearboxType.Manual, v.gearbox.type);
        Assert.Equal(1, v.data.Get(2, 2));
        d.autoShift.IsOn = false;
        Assert.Equal(2, v.data.Get(2, 2));
        d.torqueConverter!.IsOn = true;
        Assert.Equal(ClutchType.TorqueConverterLimited, v.clutch.type);
        d.engineStall!.IsOn = false;
        Assert.False(v.engine.canStall);
    }

    /// <summary>
    /// Follows one button through its states. The override at (2, 3) is written at the moment of
    /// the click, while the shown state is only compared after a tick.
    /// </summary>
    [Fact]
    public void Aids_panel_shows_engagement_over_override_and_unavailable_stays_off()
    {
        var (engine, scene, v) = InstrumentFixture.Create<BusVehicle>();
        var canvas = Ui.CreateCanvas(scene);
        var obj = scene.CreateObject("Aids");
        obj.SetActive(false);
        var panel = obj.AddComponent<AidsPanel>();
        panel.vehicle = v;
        panel.absToggle = Ui.CreateElement(canvas.Transform, "abs").SceneObject.AddComponent<MultiToggle>();
        panel.steeringToggle = Ui.CreateElement(canvas.Transform, "steer").SceneObject.AddComponent<MultiToggle>();
        obj.SetActive(true);
        engine.Tick(0.02f);
        Assert.Equal(MultiToggle.State.Enabled, panel.absToggle.state);
        panel.absToggle.onClick.Invoke();
        Assert.Equal(2, v.data.Get(2, 3));
        engine.Tick(0.02f);
        Assert.Equal(MultiToggle.State.Disabled, panel.absToggle.state);
        // A 1 at (1, 17) reports the aid as engaged, and this wins over the override of 2, so the
        // button shows Active. The next click still goes by the override and turns 2 back into 0.
        v.data.Set(1, 17, 1);
        engine.Tick(0.02f);
        Assert.Equal(MultiToggle.State.Active, panel.absToggle.state);
        panel.absToggle.onClick.Invoke();
        Assert.Equal(0, v.data.Get(2, 3));

        // Making the aid unavailable writes 2 at once, before any tick, and clicks can no longer
        // lift it. The engagement value is still 1 here, so Absent must also win over Active.
        panel.absAvailable = false;
        Assert.Equal(2, v.data.Get(2, 3));
        panel.absToggle.onClick.Invoke();
        Assert.Equal(2, v.data.Get(2, 3));
        engine.Tick(0.02f);
        Assert.Equal(MultiToggle.State.Absent, panel.absToggle.state);
        Assert.False(panel.IsAbsEnabled());
        v.data.Set(2, 7, 2);
        engine.Tick(0.02f);
        Assert.Equal(MultiToggle.State.Disabled, panel.steeringToggle.state);
    }

    /// <summary>
    /// Starts with the keyboard component disabled and no toggle on. After activation and a tick
    /// the dialog must have selected the keyboard itself, enabled the component and cleared the old
    /// message.
    /// </summary>
    [Fact]
    public void Input_dialog_falls_back_to_keyboard()
    {
        var (engine, scene, v) = InstrumentFixture.Create<BusVehicle>();
        var kb = v.SceneObject.AddComponent<VehicleKeyboardInput>();
        kb.Enabled = false;
        var canvas = Ui.CreateCanvas(scene);
        var obj = Ui.CreateElement(canvas.Transform, "Input").SceneObject;
        obj.SetActive(false);
        var d = obj.AddComponent<InputConfigDialog>();
        d.vehicle = v;
        d.keyboard = Ui.CreateToggle(obj.Transform, "kb", "Keyboard");
        d.gamepad = Ui.CreateToggle(obj.Transform, "gp", "Gamepad");
        d.wheel = Ui.CreateToggle(obj.Transform, "wh", "Wheel");
        d.gamepad3 = Ui.CreateToggle(obj.Transform, "gp3", "3");
        d.messageBox = Ui.CreateText(obj.Transform, "msg", "old");
        obj.SetActive(true);
        engine.Tick(0.02f);
        Assert.True(d.keyboard.IsOn);
        Assert.True(kb.Enabled);
        Assert.Equal("", d.messageBox.Text);

        // The component is disabled again to show that picking a gamepad re-enables it straight
        // away, with no tick in between, while the message box shows the warning in its own
        // colour.
        kb.Enabled = false;
        d.gamepad3.IsOn = true;
        Assert.Equal(InputConfigDialog.GamepadMessage, d.messageBox.Text);
        Assert.Equal(d.warningMessageColor, d.messageBox.Color);
        Assert.True(kb.Enabled);
        d.wheel.IsOn = true;
        d.wheel.IsOn = false;
        Assert.Equal(InputConfigDialog.WheelMessage, d.messageBox.Text);
    }

    /// <summary>
    /// One component starts enabled and the other disabled, so a restore that simply enabled
    /// everything would fail on the second.
    /// </summary>
    [Fact]
    public void Editing_a_motion_field_suspends_input_components_and_restores_exactly()
    {
        var (engine, scene, v) = InstrumentFixture.Create<BusVehicle>();
        var a = v.SceneObject.AddComponent<VehicleKeyboardInput>();
        var b = scene.CreateObject("b").AddComponent<HideOnStart>();
        b.Enabled = false;
        var canvas = Ui.CreateCanvas(scene);
        var obj = Ui.CreateElement(canvas.Transform, "Config").SceneObject;
        obj.SetActive(false);
        var d = obj.AddComponent<ConfigDialog>();
        d.motionHost = Ui.CreateInputField(obj.Transform, "host");
        d.motionPort = Ui.CreateInputField(obj.Transform, "port");
        d.cameraFov = Ui.CreateSlider(obj.Transform, "fov", 30, 90, 50);
        d.driverCamera = scene.CreateObject("cam").AddComponent<Camera>();
        d.driverCamera.FieldOfView = 60;
        d.inputComponents = [a, b];
        obj.SetActive(true);
        // The slider was created at 50 and the camera at 60. Activation must take the value from
        // the camera; only later slider changes go the other way.
        Assert.Equal(60f, d.cameraFov.Value);
        d.cameraFov.Value = 75;
        Assert.Equal(75f, d.driverCamera.FieldOfView);

        // Focus is noticed on a tick, so each focus change is followed by one before the
        // components are checked.
        var ui = UiSystem.For(scene);
        ui.SetFocus(d.motionPort);
        engine.Tick(0.02f);
        Assert.False(a.Enabled);
        ui.SetFocus(null);
        engine.Tick(0.02f);
        Assert.True(a.Enabled);
        Assert.False(b.Enabled);

        // Closing the dialog in the middle of an edit must restore the components immediately,
        // since the assertion comes without a tick. The component is then disabled from outside,
        // and reopening must not apply the earlier saved state a second time.
        ui.SetFocus(d.motionHost);
        engine.Tick(0.02f);
        obj.SetActive(false);
        Assert.True(a.Enabled);
        a.Enabled = false;
        obj.SetActive(true);
        engine.Tick(0.02f);
        Assert.False(a.Enabled);
    }

    /// <summary>
    /// Restores directly, with no focus or tick beforehand that could have saved a state for the
    /// one listed component. The component must stay as it is, and the warning starts with the
    /// object's name, here "Cfg".
    /// </summary>
    [Fact]
    public void Restore_with_mismatched_list_warns_and_changes_nothing()
    {
        var (engine, scene) = TestEngine.Create();
        var log = new MemoryLogSink(engine.Log);
        var d = scene.CreateObject("Cfg").AddComponent<ConfigDialog>();
        var c = scene.CreateObject("c").AddComponent<HideOnStart>();
        d.inputComponents = [c];
        c.Enabled = false;
        d.RestoreInputComponents();
        Assert.False(c.Enabled);
        Assert.Contains(log.Entries, e => e.Message == "Cfg" + ConfigDialog.InconsistencyWarning);
    }

    /// <summary>
    /// Steering is signed and split over two bars: -5000 out of a full 10000 fills the left one to
    /// 0.5 and leaves the right one at 0. The two values on channel 1 must leave the clutch bar
    /// empty and the load bar full.
    /// </summary>
    [Fact]
    public void Input_monitor_bars()
    {
        var (engine, scene, v) = InstrumentFixture.Create<BusVehicle>();
        var canvas = Ui.CreateCanvas(scene);
        var obj = scene.CreateObject("Monitor");
        obj.SetActive(false);
        var m = obj.AddComponent<InputMonitor>();
        m.vehicle = v;
        m.steerLeftBar = Ui.CreateImage(canvas.Transform, "l", Color.White);
        m.steerRightBar = Ui.CreateImage(canvas.Transform, "r", Color.White);
        m.clutchLockBar = Ui.CreateImage(canvas.Transform, "c", Color.White);
        m.engineLoadBar = Ui.CreateImage(canvas.Transform, "e", Color.White);
        obj.SetActive(true);
        v.data.Set(0, 0, -5000);
        v.data.Set(1, 11, 1000);
        v.data.Set(1, 6, 1500);
        engine.Tick(0.02f);
        Assert.Equal(0.5f, m.steerLeftBar.FillAmount);
        Assert.Equal(0f, m.steerRightBar.FillAmount);
        Assert.Equal(0f, m.clutchLockBar.FillAmount);
        Assert.Equal(1f, m.engineLoadBar.FillAmount);
    }
}
