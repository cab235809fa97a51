using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>
/// The handling of each truck of the catalogue. The catalogue fixes torque per driven wheel and top
/// speed; the mass is chosen so the full pull just climbs a 20 % grade (the light hauler excepted: it is
/// meant to be weak on hills), the road load so 50 km/h takes a heavy truck's 8 to 10 seconds while the
/// top speed stays reachable, and the centre of mass low enough that a 40 km/h curve slides the tyres
/// before it lifts a wheel. Tyres peak below 0.8 of the load so an anti-lock stop from 50 km/h takes a
/// truck's 15 to 20 metres.
/// </summary>
public static class TruckTuning
{
    public static IReadOnlyList<TruckChassis> All { get; } = new[]
    {
        Build("Hauler", torque: 1600, topSpeed: 55, fuel: 1.0f, mass: 6400f, comHeight: 0.95f, frontShare: 0.48f,
            radius: 0.46f, track: 0.98f, wheelbase: 3.5f, tandem: 0f, roadLoad: 0.075f, frameY: 0.85f,
            cabFloor: 1.05f, cabHeight: 2.0f, cabLength: 1.9f, cabWidth: 2.2f, frontOverhang: 1.35f, rearOverhang: 1.6f),
        Build("Ironhorse", torque: 3000, topSpeed: 62, fuel: 1.6f, mass: 16000f, comHeight: 1.05f, frontShare: 0.36f,
            radius: 0.52f, track: 1.0f, wheelbase: 4.4f, tandem: 1.35f, roadLoad: 0.068f, frameY: 0.95f,
            cabFloor: 1.25f, cabHeight: 1.95f, cabLength: 1.9f, cabWidth: 2.3f, frontOverhang: 3.1f, rearOverhang: 1.1f),
        Build("Comet", torque: 2600, topSpeed: 80, fuel: 2.2f, mass: 14000f, comHeight: 0.92f, frontShare: 0.38f,
            radius: 0.52f, track: 1.0f, wheelbase: 6.0f, tandem: 1.3f, roadLoad: 0.053f, frameY: 0.9f,
            cabFloor: 1.25f, cabHeight: 2.0f, cabLength: 3.2f, cabWidth: 2.4f, frontOverhang: 3.5f, rearOverhang: 1.0f),
        Build("Mammoth", torque: 4800, topSpeed: 45, fuel: 3.0f, mass: 16500f, comHeight: 1.3f, frontShare: 0.4f,
            radius: 0.72f, track: 1.15f, wheelbase: 4.3f, tandem: 1.6f, roadLoad: 0.1f, frameY: 1.25f,
            cabFloor: 1.7f, cabHeight: 2.0f, cabLength: 2.0f, cabWidth: 2.5f, frontOverhang: 2.9f, rearOverhang: 1.3f),
    };

    /// <summary>How far (metres) each spring gives under the truck's weight: stiff, as a truck's leaf springs are.</summary>
    private const float StaticDeflection = 0.06f;

    /// <summary>Fraction of critical damping of each corner's bounce.</summary>
    private const float DampingRatio = 0.6f;

    /// <summary>The tuning of the truck of this catalogue name, or null.</summary>
    public static TruckChassis? Find(string carName) => All.FirstOrDefault(c => c.Name == carName);

    private static TruckChassis Build(string name, int torque, int topSpeed, float fuel, float mass, float comHeight,
        float frontShare, float radius, float track, float wheelbase, float tandem, float roadLoad, float frameY,
        float cabFloor, float cabHeight, float cabLength, float cabWidth, float frontOverhang, float rearOverhang)
    {
        var wheels = TruckChassis.Axles(radius, track, wheelbase, tandem);
        float front = wheelbase * 0.5f;
        float rearMid = -wheelbase * 0.5f - tandem * 0.5f;
        float comZ = rearMid + frontShare * (front - rearMid);
        float frontEnd = front + frontOverhang, rearEnd = -wheelbase * 0.5f - tandem - rearOverhang;
        float length = frontEnd - rearEnd;
        var frame = new ChassisBox(new Vector3(0, frameY, (frontEnd + rearEnd) * 0.5f), new Vector3(1.1f, 0.35f, length));
        var cabCentre = new Vector3(0, cabFloor + cabHeight * 0.5f, frontEnd - cabLength * 0.5f - 0.15f);
        var cab = new ChassisBox(cabCentre, new Vector3(cabWidth, cabHeight, cabLength));
        var deck = new ChassisBox(new Vector3(0, frameY + 0.35f, (rearEnd + cabCentre.Z - cabLength * 0.5f) * 0.5f),
            new Vector3(2.3f, 0.35f, cabCentre.Z - cabLength * 0.5f - rearEnd));
        return new TruckChassis
        {
            Name = name,
            Torque = torque,
            TopSpeed = topSpeed,
            FuelEfficiency = fuel,
            Mass = mass,
            CenterOfMass = new Vector3(0, comHeight, comZ),
            Body = new[] { frame, cab, deck },
            Wheels = wheels,
            WheelRadius = radius,
            WheelMass = 40f + 120f * radius,
            Spring = mass * 9.81f / wheels.Count / StaticDeflection,
            Damper = 2f * DampingRatio * MathF.Sqrt(mass * 9.81f / wheels.Count / StaticDeflection * mass / wheels.Count),
            RoadLoad = roadLoad,
            Downforce = mass * 0.5f,
            CabEye = new Vector3(-0.45f * cabWidth * 0.5f, cabFloor + 1.15f, cabCentre.Z + 0.1f),
            RearEye = new Vector3(0, frameY + 1.9f, rearEnd - 0.2f),
            ChaseDistance = 9f + length * 0.35f,
            ChaseHeight = 2.4f + cabFloor,
        };
    }
}
