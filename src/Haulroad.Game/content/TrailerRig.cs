using System.Numerics;
using Haulroad.Game.Content.Level;
using Haulroad.Platform;
using static Haulroad.Game.Content.ModelKit;

namespace Haulroad.Game.Content;

/// <summary>The objects of a built trailer tree that components need references to.</summary>
public sealed class TrailerRig
{
    public required SceneObject Root { get; init; }
    public required TrailerModel Model { get; init; }
    public required TrailerEntry Entry { get; init; }
    public required SceneObject[] Wheels { get; init; }
    /// <summary>Load pieces, inactive; one is shown during a cargo mission.</summary>
    public required SceneObject[] Goods { get; init; }
    /// <summary>Empty object at the kingpin's trigger volume; give it the trigger collider.</summary>
    public required SceneObject HookTrigger { get; init; }
    public required SceneObject Shield { get; init; }
    /// <summary>Where the parking body goes.</summary>
    public required SceneObject Dummy { get; init; }
}
