using System.Numerics;
using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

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
