namespace Haulroad.Game.Menu;

/// <summary>When the level shows its on-screen driving controls.</summary>
public enum TouchControlsMode
{
    /// <summary>Hidden while the keyboard or a pad drives, shown again on a touch or click.</summary>
    Auto,
    Always,
    Never,
}
