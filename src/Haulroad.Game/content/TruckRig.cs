using System.Numerics;
using Haulroad.Game.Content.Level;
using Haulroad.Platform;
using static Haulroad.Game.Content.ModelKit;

namespace Haulroad.Game.Content;

/// <summary>The objects of a built truck tree that components need references to.</summary>
public sealed class TruckRig
{
    public required SceneObject Root { get; init; }
    public required TruckModel Model { get; init; }
    public required TruckEntry Entry { get; init; }

    /// <summary>Visual wheels in the model's wheel order; each follows its wheel collider's pose.</summary>
    public required SceneObject[] Wheels { get; init; }
    public required SceneObject SteeringWheel { get; init; }
    /// <summary>Brake lamps, inactive until the brake is held.</summary>
    public required SceneObject BrakeLights { get; init; }
    /// <summary>Passenger figures on their seats, inactive.</summary>
    public required SceneObject[] Passengers { get; init; }
    /// <summary>Empty object at the hook; give it the hook collider (tag "hook").</summary>
    public required SceneObject Hook { get; init; }
    public required SceneObject TrailSpot { get; init; }
    /// <summary>Driving-only parts (the camera anchors); inactive in the garage.</summary>
    public required SceneObject Disables { get; init; }
    public required SceneObject CabCamera { get; init; }
    public required SceneObject ChaseCamera { get; init; }
    public required SceneObject RearCamera { get; init; }
}
