using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>
/// The table of actions and their default keys and pad buttons. The driving overlay takes its keys from
/// here and the Controls page draws itself from it, so help and behaviour cannot drift apart. Further
/// driving modes add their actions to the same table with ids of their own.
/// </summary>
public static class ControlBindings
{
    public const string Accelerate = "accelerate", Brake = "brake", SteerLeft = "steerleft", SteerRight = "steerright",
        Handbrake = "handbrake", Camera = "camera", Orbit = "orbit", Detach = "detach", Tow = "tow", Pause = "pause", LookReset = "lookreset",
        FullScreen = "fullscreen", FrameStats = "framestats", Screenshot = "screenshot",
        Ignition = "ignition", GearboxMode = "gearboxmode", ShiftUp = "shiftup", ShiftDown = "shiftdown", Clutch = "clutch",
        EngineBrake = "enginebrake";

    public static IReadOnlyList<ControlAction> Defaults { get; } = new ControlAction[]
    {
        new(Accelerate, "Accelerate", ControlScope.Driving, [Key.W, Key.Up], [], "Right trigger", "hold GO"),
        new(Brake, "Brake, reverse when stopped", ControlScope.Driving, [Key.S, Key.Down], [], "Left trigger", "hold BRAKE"),
        new(SteerLeft, "Steer left", ControlScope.Driving, [Key.A, Key.Left], [GamepadButton.DpadLeft], "Left stick", "hold < or drag the wheel"),
        new(SteerRight, "Steer right", ControlScope.Driving, [Key.D, Key.Right], [GamepadButton.DpadRight], "Left stick", "hold > or drag the wheel"),
        new(Handbrake, "Handbrake", ControlScope.Driving, [Key.Space], [GamepadButton.A], "", "hold HAND BRAKE"),
        new(Camera, "Change camera", ControlScope.Driving, [Key.C], [GamepadButton.Y], "", "CAM"),
        new(Orbit, "Orbit / zoom the high camera", ControlScope.Driving, [Key.Q, Key.E], [], "Right stick", "mouse wheel"),
        new(LookReset, "Look around (hold) / reset the camera", ControlScope.Driving, [Key.V], [GamepadButton.RightStick], "Right stick", "hold the right mouse button"),
        new(Detach, "Detach trailer", ControlScope.Driving, [Key.T], [GamepadButton.B], "", "DETACH"),
        new(Tow, "Tow to last checkpoint", ControlScope.Driving, [Key.R], [GamepadButton.X], "", "TOW"),
        new(Pause, "Pause", ControlScope.Driving, [Key.Escape], [GamepadButton.Start], "", "II"),
        new(Ignition, "Ignition (sim. drive)", ControlScope.Driving, [Key.I], [GamepadButton.Back], "", ""),
        new(GearboxMode, "Auto / manual box (sim. drive)", ControlScope.Driving, [Key.M], [GamepadButton.LeftStick], "", ""),
        new(ShiftUp, "Shift up (sim. drive)", ControlScope.Driving, [Key.F], [GamepadButton.RightBumper], "", ""),
        new(ShiftDown, "Shift down (sim. drive)", ControlScope.Driving, [Key.X], [GamepadButton.LeftBumper], "", ""),
        new(Clutch, "Clutch (sim. drive)", ControlScope.Driving, [Key.Z], [GamepadButton.DpadDown], "", ""),
        new(EngineBrake, "Engine brake (sim. drive)", ControlScope.Driving, [Key.B], [GamepadButton.DpadUp], "", ""),
        new(FullScreen, "Full screen on / off", ControlScope.Window, [Key.F11], [], "", ""),
        new(FrameStats, "Frame statistics", ControlScope.Window, [Key.F3], [], "", ""),
        new(Screenshot, "Screenshot", ControlScope.Window, [Key.F12], [], "", ""),
    };

    /// <summary>The actions only the simulated drive reads; the level's intro leaves them out.</summary>
    public static IReadOnlySet<string> SimulatedDriveOnly { get; } = new HashSet<string> { Ignition, GearboxMode, ShiftUp, ShiftDown, Clutch, EngineBrake };

    public static ControlAction Get(string id) => Defaults.First(a => a.Id == id);

    /// <summary>A key as the player reads it on the keyboard.</summary>
    public static string KeyName(Key k) => k switch
    {
        Key.Up => "Up",
        Key.Down => "Down",
        Key.Left => "Left",
        Key.Right => "Right",
        Key.Escape => "Esc",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(k - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };

    /// <summary>A pad button as printed on the pad.</summary>
    public static string PadName(GamepadButton b) => b switch
    {
        GamepadButton.DpadUp => "D-pad up",
        GamepadButton.DpadDown => "D-pad down",
        GamepadButton.DpadLeft => "D-pad left",
        GamepadButton.DpadRight => "D-pad right",
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.LeftStick => "left stick click",
        GamepadButton.RightStick => "right stick click",
        _ => b.ToString(),
    };

    /// <summary>The keyboard column of an action: its keys joined by " / ".</summary>
    public static string KeysText(ControlAction a) => string.Join(" / ", a.Keys.Select(KeyName));

    /// <summary>The gamepad column: its buttons, then its stick or trigger.</summary>
    public static string PadText(ControlAction a)
    {
        var parts = a.Pad.Select(PadName).ToList();
        if (a.PadAxis.Length > 0) parts.Insert(0, a.PadAxis);
        return string.Join(", ", parts);
    }
}
