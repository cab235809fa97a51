namespace Haulroad.Platform;

/// <summary>How the game's window sits on the desktop.</summary>
public enum WindowMode
{
    /// <summary>A window with a title bar, of a chosen size.</summary>
    Windowed,
    /// <summary>A window without borders covering the whole display.</summary>
    Borderless,
    /// <summary>The display switched to the game (exclusive full screen).</summary>
    FullScreen,
}
