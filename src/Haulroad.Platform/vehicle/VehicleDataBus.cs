namespace Haulroad.Platform.Vehicle;

/// <summary>
/// The integer data bus of a simulated vehicle: channels of 32-bit values addressed by (channel, id).
/// Quantities that are not whole numbers are fixed point (1000 or 10000 stands for 1.0, see the ids).
/// Reads and writes outside a channel's range are ignored (a read gives 0).
/// </summary>
public sealed class VehicleDataBus
{
    public const int InputChannel = 0;
    public const int VehicleChannel = 1;
    public const int SettingsChannel = 2;

    private readonly int[][] _channels;

    public VehicleDataBus(int inputSize = 16, int vehicleSize = 32, int settingsSize = 16)
    {
        _channels = [new int[inputSize], new int[vehicleSize], new int[settingsSize]];
    }

    public int ChannelCount => _channels.Length;

    public int Get(int channel, int id)
    {
        if ((uint)channel >= (uint)_channels.Length) return 0;
        var c = _channels[channel];
        return (uint)id < (uint)c.Length ? c[id] : 0;
    }

    public void Set(int channel, int id, int value)
    {
        if ((uint)channel >= (uint)_channels.Length) return;
        var c = _channels[channel];
        if ((uint)id < (uint)c.Length) c[id] = value;
    }

    /// <summary>The channel's live array: read by index, and written in place where a caller owns the value.</summary>
    public int[] GetChannel(int channel) =>
        (uint)channel < (uint)_channels.Length ? _channels[channel] : throw new ArgumentOutOfRangeException(nameof(channel));

    public void Clear()
    {
        foreach (var c in _channels) Array.Clear(c);
    }
}

/// <summary>Ids of the input channel (fixed point 10000 = 1 unless noted).</summary>
public static class InputId
{
    public const int Steer = 0;
    public const int Throttle = 1;
    public const int Brake = 2;
    public const int Handbrake = 3;
    public const int Clutch = 4;
    /// <summary>Manual gear shift request: +1 up, −1 down; the vehicle consumes it.</summary>
    public const int GearShift = 5;
    /// <summary>Automatic gear selector: 0 M, 1 P, 2 R, 3 N, 4 D, 5 L.</summary>
    public const int AutomaticGear = 6;
    /// <summary>Manual gear request by number (−1 reverse .. top gear) while <see cref="ManualGearRequested"/> is 1.</summary>
    public const int ManualGear = 7;
    public const int Retarder = 8;
    /// <summary>Ignition key: −1 off, 0 on, 1 start.</summary>
    public const int Key = 9;
    public const int ManualGearRequested = 10;
}

/// <summary>Ids of the vehicle channel.</summary>
public static class VehicleId
{
    /// <summary>m/s × 1000, signed.</summary>
    public const int Speed = 0;
    /// <summary>rpm × 1000.</summary>
    public const int EngineRpm = 1;
    public const int EngineStalled = 2;
    /// <summary>Nonzero once the driver has started the engine.</summary>
    public const int EngineStarted = 3;
    public const int EngineWorking = 4;
    /// <summary>Engine load 0..1000.</summary>
    public const int EngineLoad = 6;
    /// <summary>Clutch lock 0 (open) .. 1000 (locked).</summary>
    public const int ClutchLock = 11;
    public const int Gear = 12;
    public const int GearMode = 13;
    /// <summary>Nonzero while a manual gear change is in progress.</summary>
    public const int GearShifting = 14;
    public const int AbsEngaged = 17;
    public const int TcsEngaged = 18;
    public const int EscEngaged = 19;
    public const int AsrEngaged = 20;
    /// <summary>Steering-aid contribution, −10000..10000.</summary>
    public const int AidedSteer = 21;
}

/// <summary>Ids of the settings channel: override values written by the driver's dialogs.</summary>
public static class SettingsId
{
    public const int DifferentialLock = 0;
    public const int Driveline = 1;
    public const int AutoShiftOverride = 2;
    public const int AbsOverride = 3;
    public const int EscOverride = 4;
    public const int TcsOverride = 5;
    public const int AsrOverride = 6;
    public const int SteeringAidOverride = 7;
}

/// <summary>Gear codes shared by the automatic selector and the engaged gear mode.</summary>
public static class GearMode
{
    public const int M = 0, P = 1, R = 2, N = 3, D = 4, L = 5;
}
