namespace Haulroad.Game.Menu;

/// <summary>How the driving level shows the truck's speed.</summary>
public enum SpeedUnit
{
    KilometresPerHour,
    MilesPerHour,
}
