using System.Numerics;

namespace Haulroad.Platform.Physics;

/// <summary>A wheel's ground contact.</summary>
public struct WheelHit
{
    /// <summary>The collider under the wheel.</summary>
    public Collider collider;

    /// <summary>Where the tyre touches, world space.</summary>
    public Vector3 point;

    /// <summary>Ground normal, unit.</summary>
    public Vector3 normal;

    /// <summary>Rolling direction along the ground, unit.</summary>
    public Vector3 forwardDir;

    /// <summary>Sideways direction along the ground (to the wheel's right), unit.</summary>
    public Vector3 sidewaysDir;

    /// <summary>Suspension force pressing the tyre on the ground, newtons.</summary>
    public float force;

    /// <summary>(rim speed − ground speed) / ground speed along the rolling direction; 0 rolling, −1 locked, large spinning.</summary>
    public float forwardSlip;

    /// <summary>Sideways speed / rolling speed of the contact; 0 while the tyre holds its line.</summary>
    public float sidewaysSlip;
}
