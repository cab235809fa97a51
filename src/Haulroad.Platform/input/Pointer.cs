using System.Numerics;

namespace Haulroad.Platform;

/// <summary>One pointer (mouse button 0 is id 0; touches carry their own ids from 1).</summary>
public sealed class Pointer
{
    public int Id { get; internal set; }

    /// <summary>Screen position in pixels, origin top-left.</summary>
    public Vector2 Position { get; internal set; }

    public bool Held { get; internal set; }

    public bool PressedThisFrame { get; internal set; }

    public bool ReleasedThisFrame { get; internal set; }
}
