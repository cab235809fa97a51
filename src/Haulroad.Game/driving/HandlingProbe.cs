using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>
/// Drives a truck on the proving ground through the handling runs, with the same operations the
/// controls call, and measures the outcome. Game time only; every run is deterministic.
/// </summary>
public static class HandlingProbe
{
    private const float Kmh50 = 50f / 3.6f;

    public static HandlingFigures Measure(TruckChassis c) => new(
        c.Name,
        ZeroTo50(c),
        TopSpeed(c),
        Brake50(c, out float decel),
        decel,
        TurningCircle(c),
        Grade20(c, out float climbed),
        climbed,
        HandbrakeCreep(c, 0.1f),
        Curve40(c, out bool lifted),
        lifted,
        RestDrift(c),
        EmptyTankStill(c),
        EmptyTankSteersAndBrakes(c));

    /// <summary>Seconds from rest to 50 km/h on the flat with the accelerator held.</summary>
    public static float ZeroTo50(TruckChassis c)
    {
        var g = ProvingGround.Create(c);
        g.Motor.accelerator(true);
        for (int i = 0; i < 60 * 50; i++)
        {
            g.Step();
            if (g.ForwardSpeed >= Kmh50) return (i + 1) * GameTime.FixedStep;
        }
        return float.NaN;
    }

    /// <summary>Highest speed (mph) in 120 s with the accelerator held.</summary>
    public static float TopSpeed(TruckChassis c)
    {
        var g = ProvingGround.Create(c);
        g.Motor.accelerator(true);
        float best = 0;
        for (int i = 0; i < 120 * 50; i++)
        {
            g.Step();
            best = MathF.Max(best, g.Motor.CurrentSpeed);
        }
        return best;
    }

    /// <summary>
    /// Metres from the moment the brake is pressed at 50 km/h until the truck stands; <paramref name="meanDeceleration"/>
    /// is 50 km/h over the time it took, m/s². The brake stays held (below 5 mph it becomes reverse, which
    /// finishes the stop).
    /// </summary>
    public static float Brake50(TruckChassis c, out float meanDeceleration)
    {
        meanDeceleration = float.NaN;
        var g = ProvingGround.Create(c);
        g.Motor.accelerator(true);
        for (int i = 0; i < 60 * 50 && g.ForwardSpeed < Kmh50; i++) g.Step();
        if (g.ForwardSpeed < Kmh50) return float.NaN;
        g.Motor.accelerator(false);
        g.Motor.brakes(true);
        var start = g.Position;
        var forward = g.Truck.Root.Transform.Forward;
        float v0 = g.ForwardSpeed;
        for (int i = 0; i < 30 * 50; i++)
        {
            g.Step();
            if (g.ForwardSpeed <= 0.05f)
            {
                float t = (i + 1) * GameTime.FixedStep;
                meanDeceleration = v0 / t;
                return Vector3.Dot(g.Position - start, forward);
            }
        }
        return float.NaN;
    }

    /// <summary>
    /// Diameter (metres) of the circle the outer front wheel runs at full left lock and walking pace
    /// (about 8 km/h, the accelerator pulsed).
    /// </summary>
    public static float TurningCircle(TruckChassis c)
    {
        var g = ProvingGround.Create(c);
        g.Motor.left(true);
        g.Run(2.5f);
        var outer = g.Truck.Wheels[1];
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        float turned = 0, lastYaw = g.Truck.Root.Transform.EulerAngles.Y;
        for (int i = 0; i < 120 * 50; i++)
        {
            Cruise(g, 8f / 3.6f);
            g.Step();
            float yaw = g.Truck.Root.Transform.EulerAngles.Y;
            float d = MathEx.Wrap180(yaw - lastYaw);
            lastYaw = yaw;
            if (g.ForwardSpeed < 1f && turned == 0) continue;
            turned += d;
            // The first half turn brings the truck up to speed on its circle; measure the next full turn.
            if (MathF.Abs(turned) < 180f) continue;
            outer.GetWorldPose(out var p, out _);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
            if (MathF.Abs(turned) >= 540f) return (maxX - minX + maxZ - minZ) * 0.5f;
        }
        return float.NaN;
    }

    /// <summary>
    /// On a 20 % grade, from rest on the handbrake: the speed (km/h) after 20 s of throttle, and the
    /// metres <paramref name="climbed"/> up the slope in that time.
    /// </summary>
    public static float Grade20(TruckChassis c, out float climbed)
    {
        var g = ProvingGround.Create(c, grade: 0.2f, handbrake: true);
        var start = g.Position;
        g.Motor.handbrake = false;
        g.Motor.accelerator(true);
        g.Run(20f);
        var up = Vector3.Transform(Vector3.UnitZ, ProvingGround.GroundRotation(0.2f));
        climbed = Vector3.Dot(g.Position - start, up);
        return g.ForwardSpeed * 3.6f;
    }

    /// <summary>Metres the truck moves in 30 s parked on the handbrake alone, on a grade.</summary>
    public static float HandbrakeCreep(TruckChassis c, float grade)
    {
        var g = ProvingGround.Create(c, grade: grade, handbrake: true, settleSeconds: 3f);
        var start = g.Position;
        g.Run(30f);
        return Vector3.Distance(start, g.Position);
    }

    /// <summary>
    /// Largest body roll (degrees) holding 40 km/h round a 40 m radius road curve, and whether any
    /// wheel left the ground.
    /// </summary>
    public static float Curve40(TruckChassis c, out bool wheelLifted)
    {
        wheelLifted = false;
        var g = ProvingGround.Create(c);
        const float v = 40f / 3.6f, radius = 40f;
        g.Motor.accelerator(true);
        for (int i = 0; i < 60 * 50 && g.ForwardSpeed < v; i++) g.Step();
        g.Motor.accelerator(false);
        // Steer by the wheel widget's path: the angle for the radius, about atan(wheelbase / radius).
        var wb = c.Wheels[0].Z - (c.Wheels[2].Z + c.Wheels[^1].Z) * 0.5f;
        float steer = MathF.Atan(wb / radius) * MathEx.Rad2Deg;
        g.Motor.steerigbut = false;
        var wheel = new SteeringWheel { WheelAngle = 0 };
        g.Motor.steeringwheel = wheel;
        float maxRoll = 0;
        for (int i = 0; i < 12 * 50; i++)
        {
            wheel.WheelAngle = MathF.Min(steer, steer * i / 50f) * 4.4f;
            Cruise(g, v);
            g.Step();
            maxRoll = MathF.Max(maxRoll, MathF.Abs(g.RollDegrees));
            foreach (var w in g.Truck.Wheels) wheelLifted |= !w.isGrounded;
        }
        return maxRoll;
    }

    /// <summary>Metres a settled truck with no input drifts in 20 s on the flat.</summary>
    public static float RestDrift(TruckChassis c)
    {
        var g = ProvingGround.Create(c, settleSeconds: 3f);
        var start = g.Position;
        g.Run(20f);
        return Vector3.Distance(start, g.Position);
    }

    /// <summary>With an empty tank neither the accelerator nor reverse moves the truck.</summary>
    public static bool EmptyTankStill(TruckChassis c)
    {
        var g = ProvingGround.Create(c, fuel: 0f);
        var start = g.Position;
        g.Motor.accelerator(true);
        g.Run(5f);
        g.Motor.accelerator(false);
        g.Motor.brakes(true);
        g.Run(5f);
        return Vector3.Distance(start, g.Position) < 0.05f;
    }

    /// <summary>With an empty tank a rolling truck still turns when steered and stops when braked.</summary>
    public static bool EmptyTankSteersAndBrakes(TruckChassis c)
    {
        var g = ProvingGround.Create(c, fuel: 0f);
        g.Truck.Body.Velocity = g.Truck.Root.Transform.Forward * 10f;
        float yaw0 = g.Truck.Root.Transform.EulerAngles.Y;
        g.Motor.right(true);
        g.Run(2f);
        g.Motor.right(false);
        bool turned = MathEx.Wrap180(g.Truck.Root.Transform.EulerAngles.Y - yaw0) > 5f;
        g.Motor.brakes(true);
        g.Run(6f);
        return turned && g.Truck.Body.Velocity.Length() < 0.3f;
    }

    /// <summary>
    /// The steepest grade, in whole percent up to <paramref name="maxPercent"/>, on which catalogue truck
    /// <paramref name="truck"/> hooked to catalogue trailer <paramref name="trailer"/> carrying its heaviest
    /// load starts from rest on the handbrake and reaches 10 km/h within 40 s of full throttle; 0 when it
    /// manages none. The catalogue templates themselves are driven, running gear and all.
    /// </summary>
    public static int SteepestStartWithTrailer(int truck, int trailer, int maxPercent = 40)
    {
        // Starting gets no easier on a steeper grade, so halve the range each run.
        int lo = 0, hi = maxPercent + 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (StartsWithTrailer(truck, trailer, mid / 100f)) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>Whether the hooked, loaded pair starts on <paramref name="grade"/> and reaches 10 km/h.</summary>
    public static bool StartsWithTrailer(int truck, int trailer, float grade)
    {
        var engine = new Engine(7);
        engine.Scenes.Register(Scenes.SceneIndex.ProvingGround, "Proving ground", s => ProvingGround.BuildGround(s, grade));
        var scene = engine.Scenes.Load(Scenes.SceneIndex.ProvingGround);
        var tilt = ProvingGround.GroundRotation(grade);
        var at = Vector3.Transform(new Vector3(0, 0.03f, 0), tilt);
        var root = scene.Instantiate(Content.VehicleTemplates.Trucks[truck], at, tilt);
        var motor = root.GetComponent<carmotorscript>()!;
        motor.fuelval = 1000f;
        motor.handbrake = true;
        // The trailer's root is its kingpin: standing on the truck's trail spot it sits on the hook and couples.
        var spot = root.Transform.Find("trailspot")!;
        var pair = scene.Instantiate(Content.VehicleTemplates.Trailers[trailer], spot.Position, tilt);
        var script = pair.GetComponent<Missions.trailerscript>()!;
        var heaviest = script.goods.OrderByDescending(g => g.GetComponent<RigidBody>()!.Mass).First();
        heaviest.SetActive(true);
        engine.RunSeconds(4f, GameTime.FixedStep);
        var manager = root.GetComponent<Missions.carmanager>()!;
        if (!manager.trailerattached) return false;
        motor.handbrake = false;
        motor.accelerator(true);
        var body = root.GetComponent<RigidBody>()!;
        var up = Vector3.Transform(Vector3.UnitZ, tilt);
        for (int i = 0; i < 40 * 50; i++)
        {
            engine.Tick(GameTime.FixedStep);
            // Up the slope, nose first: a pair sliding back (or turned round) does not count.
            if (Vector3.Dot(root.Transform.Forward, up) > 0.9f && Vector3.Dot(body.Velocity, up) * 3.6f >= 10f) return true;
        }
        return false;
    }

    /// <summary>Pulses the accelerator to hold about <paramref name="target"/> m/s.</summary>
    private static void Cruise(ProvingGround g, float target)
    {
        bool want = g.ForwardSpeed < target;
        if (want != g.Motor.accelerate) g.Motor.accelerator(want);
    }
}
