using System.Numerics;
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

/// <summary>
/// How the catalogue's trailers ride: one row per trailer, by catalogue index, the mass from its entry.
/// The trucks' own handling is tuned with their drive train (see the driving tuning).
/// </summary>
public static class TrailerHandling
{
    private static WheelFrictionCurve Curve(float exSlip, float exValue, float asSlip, float asValue, float stiffness = 1f) =>
        new(exSlip, exValue, asSlip, asValue, stiffness);

    /// <summary>Rows by trailer catalogue index.</summary>
    public static IReadOnlyList<VehicleHandling> Trailers { get; } = TrailerCatalogue.All.Select(t =>
        new VehicleHandling(t.Mass, new Vector3(0, -0.3f, 0), Spring: 32f * t.Mass, Damper: 2.6f * t.Mass, SuspensionDistance: 0.3f,
            SpringTarget: 0.3f, WheelMass: 70f, Curve(0.35f, 1.0f, 0.8f, 0.75f), Curve(0.2f, 1.0f, 0.5f, 0.8f),
            Drag: 0.01f, AngularDrag: 0.05f)).ToArray();
}
