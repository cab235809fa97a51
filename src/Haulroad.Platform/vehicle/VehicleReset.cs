using System.Numerics;

namespace Haulroad.Platform.Vehicle;

/// <summary>Puts the vehicle back where it started, at rest.</summary>
public sealed class VehicleReset : VehicleBehaviour
{
    private Vector3 _startPosition;
    private Quaternion _startRotation = Quaternion.Identity;
    private bool _captured;

    public override void Start() => Capture();

    /// <summary>Remembers the current pose as the one a reset returns to.</summary>
    public void Capture()
    {
        var t = (vehicle != null ? vehicle.Transform : Transform);
        _startPosition = t.Position;
        _startRotation = t.Rotation;
        _captured = true;
    }

    public void DoReset()
    {
        if (vehicle == null) return;
        if (!_captured) Capture();
        if (vehicle is VehicleController c) c.ResetState();
        vehicle.Teleport(_startPosition, _startRotation);
    }
}
