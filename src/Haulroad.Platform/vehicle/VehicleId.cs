namespace Haulroad.Platform.Vehicle;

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
