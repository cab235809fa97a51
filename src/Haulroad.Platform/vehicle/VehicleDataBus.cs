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
