namespace Haulroad.Platform.Vehicle;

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
