using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>A truck's measured handling figures (NaN where a run did not reach its goal).</summary>
public sealed record HandlingFigures(
    string Truck,
    float ZeroTo50Seconds,
    float TopSpeedMph,
    float Brake50Metres,
    float Brake50MeanDeceleration,
    float TurningCircleMetres,
    float Grade20SpeedKmh,
    float Grade20ClimbedMetres,
    float HandbrakeCreep10Metres,
    float Curve40MaxRollDegrees,
    bool Curve40WheelLifted,
    float RestDriftMetres,
    bool EmptyTankStill,
    bool EmptyTankSteersAndBrakes)
{
    /// <summary>Longest stop from 50 km/h real trucks make (reaction included), metres: 0.15·v + v²/130, v in km/h.</summary>
    public const float BrakingLawMetres = 0.15f * 50f + 50f * 50f / 130f;
}
