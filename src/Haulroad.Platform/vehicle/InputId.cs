namespace Haulroad.Platform.Vehicle;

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
