using Haulroad.Platform;

namespace Haulroad.Game.Level;

/// <summary>Marks a fuel station's object; stations work through their "fuel" trigger tag.</summary>
public sealed class fuel : Component
{
}
