namespace Haulroad.Game.App;

/// <summary>A folder or file named on the command line cannot be used; the message is one line for the player.</summary>
public sealed class LaunchException(string message) : Exception(message);
