using System.Numerics;

namespace Haulroad.Platform.Vehicle;

/// <summary>Base of components that sit on a vehicle (or below it) and act on it.</summary>
public abstract class VehicleBehaviour : Component
{
    private VehicleBase? _vehicle;

    /// <summary>The vehicle this component belongs to: the nearest on this object or its parents.</summary>
    public VehicleBase? vehicle => _vehicle is { IsDestroyed: false } ? _vehicle : _vehicle = GetComponentInParent<VehicleBase>();
}
