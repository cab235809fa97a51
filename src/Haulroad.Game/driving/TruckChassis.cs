using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>
/// Everything physical about one truck: its catalogue figures and the body, wheel, suspension, tyre and
/// road-load values that make those figures mean what they say. Frame: x right, y up (0 = the ground
/// under the wheels at rest), z forward. Wheels are listed in drive order: 0 front left, 1 front right
/// (steered), 2 and 3 the first rear axle (held by the handbrake), then any further axle left and right.
/// </summary>
public sealed record TruckChassis
{
    public required string Name { get; init; }

    /// <summary>Motor torque per driven wheel, N·m.</summary>
    public required int Torque { get; init; }

    /// <summary>Top speed, mph.</summary>
    public required int TopSpeed { get; init; }

    /// <summary>Fuel units per second of held accelerator.</summary>
    public float FuelEfficiency { get; init; } = 1.5f;

    /// <summary>Body mass, kg (the wheels' own mass is part of it).</summary>
    public required float Mass { get; init; }

    /// <summary>Centre of mass, truck frame, metres.</summary>
    public required Vector3 CenterOfMass { get; init; }

    public required IReadOnlyList<ChassisBox> Body { get; init; }

    /// <summary>Wheel centres at rest, in drive order.</summary>
    public required IReadOnlyList<Vector3> Wheels { get; init; }

    public float WheelRadius { get; init; } = 0.52f;

    /// <summary>Mass of one wheel, kg (its spin inertia).</summary>
    public float WheelMass { get; init; } = 90f;

    /// <summary>Suspension travel, metres.</summary>
    public float SuspensionDistance { get; init; } = 0.3f;

    /// <summary>Spring rate per wheel, N/m.</summary>
    public float Spring { get; init; } = 300_000f;

    /// <summary>Damper per wheel, N·s/m.</summary>
    public float Damper { get; init; } = 30_000f;

    /// <summary>Where along the travel (0 = fully extended) the spring is relaxed.</summary>
    public float SpringTarget { get; init; } = 0.35f;

    public WheelFrictionCurve ForwardFriction { get; init; } = new(0.35f, 0.68f, 0.9f, 0.55f);

    public WheelFrictionCurve SidewaysFriction { get; init; } = new(0.2f, 0.85f, 0.6f, 0.65f);

    /// <summary>
    /// Road load, 1/s: the rolling, air and driveline losses as the engine's linear drag. It sets how the
    /// pull of the catalogue torque fades with speed; the terminal speed it gives (full pull ÷ mass ÷ road
    /// load) is kept a little above the top speed, so the top speed is reached.
    /// </summary>
    public float RoadLoad { get; init; } = 0.06f;

    public float AngularDrag { get; init; } = 0.1f;

    /// <summary>Full lock of the front wheels, degrees.</summary>
    public float SteerLock { get; init; } = 45f;

    /// <summary>Newtons pressing the truck down above 20 mph.</summary>
    public float Downforce { get; init; } = 8000f;

    /// <summary>Driver's eye, truck frame.</summary>
    public Vector3 CabEye { get; init; } = new(0.55f, 2.4f, 1.5f);

    public Quaternion CabRotation { get; init; } = MathEx.Euler(6f, 0, 0);

    /// <summary>Rear-view camera, looking backward.</summary>
    public Vector3 RearEye { get; init; } = new(0f, 2.6f, -4f);

    public Quaternion RearRotation { get; init; } = MathEx.Euler(12f, 180f, 0);

    /// <summary>The point the chase camera looks at, truck frame.</summary>
    public Vector3 ChaseLook { get; init; } = new(0, 1.8f, 0);

    /// <summary>Chase camera distance behind and height above the look point, metres.</summary>
    public float ChaseDistance { get; init; } = 11f;

    public float ChaseHeight { get; init; } = 3.2f;

    /// <summary>Full pull of all driven wheels together, newtons.</summary>
    public float FullPull => Torque / WheelRadius * Wheels.Count;

    /// <summary>Speed (m/s) at which the road load eats the full pull on the flat.</summary>
    public float TerminalSpeed => FullPull / Mass / RoadLoad;

    /// <summary>The steepest grade (rise over run) the full pull holds against gravity.</summary>
    public float SteepestGrade => MathF.Tan(MathF.Asin(Math.Clamp(FullPull / (Mass * 9.81f), 0f, 1f)));
}
