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
/// The handling table of the catalogue: one row per truck (by catalogue name) and per trailer (by
/// catalogue index). The drive tuning lives here and nowhere else, so it can be changed in one place.
/// </summary>
public static class TruckHandling
{
    private static WheelFrictionCurve Curve(float exSlip, float exValue, float asSlip, float asValue, float stiffness = 1f) =>
        new(exSlip, exValue, asSlip, asValue, stiffness);

    /// <summary>Rows by truck name, in catalogue order.</summary>
    public static IReadOnlyDictionary<string, VehicleHandling> Trucks { get; } = new Dictionary<string, VehicleHandling>
    {
        // Light cab-over: soft, frugal and nimble, loses grip early when pushed.
        ["Hauler"] = new(5000f, new Vector3(0, -0.3f, 0), Spring: 130_000f, Damper: 9_000f, SuspensionDistance: 0.32f, SpringTarget: 0.3f,
            WheelMass: 60f, Curve(0.35f, 1.05f, 0.8f, 0.75f), Curve(0.2f, 1.0f, 0.5f, 0.8f), Downforce: 8_000f),
        // Mid-weight tandem: firm and sure-footed.
        ["Ironhorse"] = new(8000f, new Vector3(0, -0.35f, 0), Spring: 150_000f, Damper: 11_000f, SuspensionDistance: 0.33f, SpringTarget: 0.3f,
            WheelMass: 80f, Curve(0.35f, 1.1f, 0.8f, 0.8f), Curve(0.2f, 1.05f, 0.5f, 0.82f), Downforce: 12_000f),
        // Highway tractor: stiff, stable at speed, slides on loose ground.
        ["Comet"] = new(7500f, new Vector3(0, -0.35f, 0), Spring: 170_000f, Damper: 12_000f, SuspensionDistance: 0.3f, SpringTarget: 0.3f,
            WheelMass: 75f, Curve(0.3f, 1.05f, 0.7f, 0.7f), Curve(0.18f, 1.0f, 0.45f, 0.75f), Downforce: 16_000f),
        // Six-wheel-drive heavy: long travel, big tyres that bite.
        ["Mammoth"] = new(12000f, new Vector3(0, -0.45f, 0), Spring: 190_000f, Damper: 16_000f, SuspensionDistance: 0.42f, SpringTarget: 0.25f,
            WheelMass: 140f, Curve(0.4f, 1.25f, 0.9f, 0.95f), Curve(0.22f, 1.15f, 0.55f, 0.9f), Downforce: 14_000f),
    };

    /// <summary>Rows by trailer catalogue index; the trailer's mass comes from its catalogue entry.</summary>
    public static IReadOnlyList<VehicleHandling> Trailers { get; } = TrailerCatalogue.All.Select(t =>
        new VehicleHandling(t.Mass, new Vector3(0, -0.3f, 0), Spring: 32f * t.Mass, Damper: 2.6f * t.Mass, SuspensionDistance: 0.3f,
            SpringTarget: 0.3f, WheelMass: 70f, Curve(0.35f, 1.0f, 0.8f, 0.75f), Curve(0.2f, 1.0f, 0.5f, 0.8f),
            Drag: 0.01f, AngularDrag: 0.05f)).ToArray();

    /// <summary>The row of a truck; a truck missing from the table gets a safe middle row.</summary>
    public static VehicleHandling ForTruck(TruckEntry spec) =>
        Trucks.TryGetValue(spec.CarName, out var h)
            ? h
            : new VehicleHandling(spec.Design.Mass, new Vector3(0, -0.3f, 0), 25f * spec.Design.Mass, 1.8f * spec.Design.Mass, 0.32f, 0.3f, 70f,
                Curve(0.35f, 1.05f, 0.8f, 0.75f), Curve(0.2f, 1.0f, 0.5f, 0.8f), 10_000f);
}
