using Haulroad.Game.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>
/// The driving overlay: pedals, handbrake, steer buttons or the on-screen wheel, camera, trailer-detach,
/// tow and pause buttons, and the fuel gauge, each bound to <see cref="controlemediator"/> (or the level
/// manager for tow and pause). Every button also answers the keyboard and a gamepad, so the same
/// operations get true on press and false on release whether a finger, the mouse, a key or a pad holds
/// them, and several at once (accelerate while steering) work on a desktop.
/// </summary>
public sealed class DrivingControls
{
    public required SceneObject Root { get; init; }
    public required Button Accelerator { get; init; }
    public required Button Brake { get; init; }
    public required Button Handbrake { get; init; }
    public required Button SteerLeft { get; init; }
    public required Button SteerRight { get; init; }

    /// <summary>The group of the two steer buttons (button steering mode).</summary>
    public required SceneObject SteerButtons { get; init; }
    public required SteeringWheel Wheel { get; init; }

    /// <summary>The wheel's group (wheel steering mode).</summary>
    public required SceneObject SteerWheel { get; init; }
    public required Button Camera { get; init; }
    public required Button Detach { get; init; }
    public required Button Tow { get; init; }
    public required Button Pause { get; init; }
    public required Slider FuelGauge { get; init; }

    /// <summary>The keys and pad controls of driving, one line each, from <see cref="ControlBindings"/>.</summary>
    public static IReadOnlyList<(string action, string keys, string pad)> Bindings(IReadOnlyList<ControlAction> table) =>
        table.Where(a => a.Scope == ControlScope.Driving && !ControlBindings.SimulatedDriveOnly.Contains(a.Id))
            .Select(a => (a.Name, ControlBindings.KeysText(a), ControlBindings.PadText(a))).ToArray();

    /// <summary>
    /// Builds the overlay under <paramref name="canvas"/> and binds it. <paramref name="level"/> (may be
    /// null) receives the tow offer and pause; the gauge's range is 0..<paramref name="fullFuel"/>. The
    /// mediator's <c>steeringwheel</c> and <c>fueindicator</c> are set to the new widgets; the level's
    /// <c>steerbuttons</c> and <c>steerwheel</c> groups too, when a level is given.
    /// </summary>
    public static DrivingControls Build(Transform canvas, controlemediator mediator, levelmanager? level, float fullFuel = 1000f)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(mediator);
        var root = Ui.CreateElement(canvas, "DrivingControls");
        root.Stretch();

        var store = canvas.SceneObject.Scene?.Engine.GetService<SaveStore>();
        var bindings = BindingTable.Load(store, canvas.SceneObject.Scene?.Engine.Log);
        ControlAction Bound(string id) => bindings.First(a => a.Id == id);

        var accelerator = Pedal(root.Transform, "Accelerator", "GO", new(UiAnchor.BottomRight, -50, 50, 200, 300));
        accelerator.HoldKeys = Bound(ControlBindings.Accelerate).Keys;
        accelerator.HoldPadButtons = Bound(ControlBindings.Accelerate).Pad;
        accelerator.HoldAxis = GamepadAxis.RightTrigger;
        accelerator.OnHold.AddListener(mediator.accelerator);

        var brake = Pedal(root.Transform, "Brake", "BRAKE", new(UiAnchor.BottomRight, -280, 50, 200, 220));
        brake.HoldKeys = Bound(ControlBindings.Brake).Keys;
        brake.HoldPadButtons = Bound(ControlBindings.Brake).Pad;
        brake.HoldAxis = GamepadAxis.LeftTrigger;
        brake.OnHold.AddListener(mediator.brakes);

        var handbrake = Pedal(root.Transform, "Handbrake", "HAND\nBRAKE", new(UiAnchor.BottomRight, -280, 300, 200, 120));
        handbrake.HoldKeys = Bound(ControlBindings.Handbrake).Keys;
        handbrake.HoldPadButtons = Bound(ControlBindings.Handbrake).Pad;
        handbrake.OnHold.AddListener(mediator.handbrake);

        var steerButtons = Ui.CreateElement(root.Transform, "steerbuttons");
        steerButtons.Stretch();
        var left = Pedal(steerButtons.Transform, "SteerLeft", "<", new(UiAnchor.BottomLeft, 50, 50, 220, 220));
        left.HoldKeys = Bound(ControlBindings.SteerLeft).Keys;
        left.HoldPadButtons = Bound(ControlBindings.SteerLeft).Pad;
        left.HoldAxis = GamepadAxis.LeftX;
        left.HoldAxisSign = -1;
        left.OnHold.AddListener(mediator.left);
        var right = Pedal(steerButtons.Transform, "SteerRight", ">", new(UiAnchor.BottomLeft, 300, 50, 220, 220));
        right.HoldKeys = Bound(ControlBindings.SteerRight).Keys;
        right.HoldPadButtons = Bound(ControlBindings.SteerRight).Pad;
        right.HoldAxis = GamepadAxis.LeftX;
        right.HoldAxisSign = 1;
        right.OnHold.AddListener(mediator.right);

        var wheelGroup = Ui.CreateElement(root.Transform, "steerwheel");
        wheelGroup.Stretch();
        var wheel = Ui.CreateSteeringWheel(wheelGroup.Transform, "SteeringWheel", 380);
        wheel.RectTransform.Place(new(UiAnchor.BottomLeft, 50, 40, 380, 380));
        wheel.LeftKeys = Bound(ControlBindings.SteerLeft).Keys;
        wheel.RightKeys = Bound(ControlBindings.SteerRight).Keys;
        wheel.SceneObject.AddComponent<PadWheelSteer>().wheel = wheel;
        mediator.steeringwheel = wheel;

        // While the game is paused (the pause window, an advert) the camera, detach and tow keys rest: only
        // the window on top answers.
        bool Running() => mediator.Scene?.Engine.Time.TimeScale != 0f;
        var camera = Small(root.Transform, "Camera", "CAM", 0, Bound(ControlBindings.Camera));
        camera.OnHold.AddListener(down => { if (down && Running()) mediator.changecamera(); });
        var detach = Small(root.Transform, "Detach", "DETACH", 1, Bound(ControlBindings.Detach));
        detach.OnHold.AddListener(down => { if (down && Running()) mediator.detachtrail(); });
        var tow = Small(root.Transform, "Tow", "TOW", 2, Bound(ControlBindings.Tow));
        tow.OnHold.AddListener(down => { if (down && Running()) level?.resetOp(); });
        var pause = Small(root.Transform, "Pause", "II", 3, Bound(ControlBindings.Pause));
        pause.OnHold.AddListener(down =>
        {
            if (!down || level == null) return;
            level.Pause(level.Engine.Time.TimeScale != 0f);
        });

        Ui.Text(root.Transform, new(UiAnchor.TopLeft, 40, -120, 120, 40), "FUEL", UiTheme.GaugeCaption, "FuelLabel");
        var gauge = Ui.Slider(root.Transform, new(UiAnchor.TopLeft, 160, -126, 360, 28), "FuelGauge", 0f, fullFuel, fullFuel);
        gauge.Interactable = false;
        gauge.DisabledTint = Color.White;
        mediator.fueindicator = gauge;

        var visibility = root.SceneObject.AddComponent<TouchControlsVisibility>();
        visibility.buttons = new[] { accelerator, brake, handbrake, left, right };
        visibility.wheel = wheel;

        if (level != null)
        {
            level.steerbuttons = steerButtons.SceneObject;
            level.steerwheel = wheelGroup.SceneObject;
        }
        return new DrivingControls
        {
            Root = root.SceneObject,
            Accelerator = accelerator,
            Brake = brake,
            Handbrake = handbrake,
            SteerLeft = left,
            SteerRight = right,
            SteerButtons = steerButtons.SceneObject,
            Wheel = wheel,
            SteerWheel = wheelGroup.SceneObject,
            Camera = camera,
            Detach = detach,
            Tow = tow,
            Pause = pause,
            FuelGauge = gauge,
        };
    }

    private static Button Pedal(Transform parent, string name, string caption, UiBox box)
    {
        var b = Ui.Button(parent, box, caption, null, 40, name: name);
        b.ClickSound = null;
        b.CornerRadius = 28;
        // Held, not focused: a pedal the player left without keys still takes no menu focus.
        b.Navigable = false;
        return b;
    }

    /// <summary>A round button of the top-right row (slot 0 rightmost) that acts on press.</summary>
    private static Button Small(Transform parent, string name, string caption, int slot, ControlAction action)
    {
        var b = Ui.Button(parent, new(UiAnchor.TopRight, -40 - slot * 170, -40, 150, 90), caption, null, 28, name: name);
        b.HoldKeys = action.Keys;
        b.HoldPadButtons = action.Pad;
        return b;
    }
}
