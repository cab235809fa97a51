using System.Numerics;
using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

/// <summary>
/// How one catalogue vehicle rides and grips: body mass (kg), centre of mass as an offset (metres) from
/// the model's own suggestion (negative y sits it lower, which keeps a loaded truck on its wheels),
/// suspension spring (N/m) and damper (N·s/m) per wheel, travel (m) and the relaxed point of the spring
/// (0 = fully extended .. 1 = fully compressed), wheel mass (kg), the tyre curves, downforce above
/// 20 mph (N) and the body's drag (1/s).
/// </summary>
public sealed record VehicleHandling(
    float Mass,
    Vector3 CenterOfMassOffset,
    float Spring,
    float Damper,
    float SuspensionDistance,
    float SpringTarget,
    float WheelMass,
    WheelFrictionCurve ForwardFriction,
    WheelFrictionCurve SidewaysFriction,
    float Downforce = 0f,
    float Drag = 0.01f,
    float AngularDrag = 0.05f)
{
    /// <summary>
    /// How far down its travel (metres from full extension) a wheel rests when it carries
    /// <paramref name="loadKg"/>: the wheel collider hangs this much above the model's wheel centre, so
    /// the model stands on its wheels exactly as it was built.
    /// </summary>
    public float RestTravel(float loadKg)
    {
        float compression = SpringTarget * SuspensionDistance + loadKg * 9.81f / Spring;
        return Math.Clamp(SuspensionDistance - compression, 0.02f, SuspensionDistance);
    }
}
