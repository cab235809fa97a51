using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;

namespace Haulroad.Game.Driving;

/// <summary>
/// The handling of each truck of the catalogue, on its model's wheels and body. The catalogue fixes
/// torque per driven wheel and top speed; the mass is chosen so the full pull just climbs a 20 % grade
/// (the big six-wheel-drive truck with room to spare), the road load so the terminal speed is 15 % above
/// the top speed (50 km/h then takes a heavy truck's 8 to 10 seconds and the top speed is still reached),
/// and the centre of mass low enough that a 40 km/h curve lifts no wheel. Tyres peak below 0.75 of the
/// load, so an anti-lock stop from 50 km/h takes a truck's 14 to 16 metres.
/// </summary>
public static class TruckTuning
{
    /// <summary>How far (metres) each spring gives under the truck's weight: stiff, as a truck's leaf springs are.</summary>
    private const float StaticDeflection = 0.06f;

    /// <summary>Fraction of critical damping of each corner's bounce.</summary>
    private const float DampingRatio = 0.6f;

    /// <summary>Terminal speed over top speed.</summary>
    private const float TerminalOverTop = 1.15f;

    /// <summary>Laden mass (kg), centre-of-mass height (m) and the front axle's share of the weight.</summary>
    private readonly record struct Handling(float Mass, float ComHeight, float FrontShare);

    private static readonly Dictionary<string, Handling> s_handling = new()
    {
        ["Hauler"] = new(6400f, 0.95f, 0.48f),
        ["Ironhorse"] = new(16000f, 1.0f, 0.36f),
        ["Comet"] = new(14000f, 0.92f, 0.38f),
        ["Mammoth"] = new(16500f, 1.3f, 0.4f),
    };

    private static readonly Lazy<TruckChassis[]> s_all = new(() =>
        TruckCatalogue.All.Select((entry, i) => ForCatalogue(entry, VehicleContent.TruckModel(i))).ToArray());

    /// <summary>Every catalogue truck, in catalogue order.</summary>
    public static IReadOnlyList<TruckChassis> All => s_all.Value;

    /// <summary>The tuning of the truck of this catalogue name, or null.</summary>
    public static TruckChassis? Find(string carName) => All.FirstOrDefault(c => c.Name == carName);

    /// <summary>
    /// The chassis of a catalogue truck on its model. A truck missing from the handling table gets twice
    /// its model's suggested mass, which makes the catalogue figures about right for a laden truck.
    /// </summary>
    public static TruckChassis ForCatalogue(TruckEntry entry, TruckModel model)
    {
        var h = s_handling.TryGetValue(entry.CarName, out var known) ? known : new Handling(model.Mass * 2f, model.CenterOfMass.Y, 0.4f);
        var wheels = model.Wheels.Select(w => w.Center).ToArray();
        float radius = model.Wheels[0].Radius;
        int n = wheels.Length;
        float front = (wheels[0].Z + wheels[1].Z) * 0.5f;
        float rear = wheels.Skip(2).Average(w => w.Z);
        float comZ = rear + h.FrontShare * (front - rear);
        float spring = h.Mass * 9.81f / n / StaticDeflection;
        float pull = entry.Torque / radius * n;
        float topSpeed = entry.TopSpeed / carmotorscript.MphPerMetrePerSecond;
        var chaseLook = model.ChaseCameraTarget;
        return new TruckChassis
        {
            Name = entry.CarName,
            Torque = entry.Torque,
            TopSpeed = entry.TopSpeed,
            FuelEfficiency = entry.FuelEfficiency,
            Mass = h.Mass,
            CenterOfMass = new Vector3(0, h.ComHeight, comZ),
            Body = model.Colliders.Select(b => new ChassisBox(b.Center, b.Size)).ToArray(),
            Wheels = wheels,
            WheelRadius = radius,
            WheelMass = 40f + 120f * radius,
            SuspensionDistance = model.SuspensionDistance,
            Spring = spring,
            Damper = 2f * DampingRatio * MathF.Sqrt(spring * h.Mass / n),
            RoadLoad = pull / h.Mass / (TerminalOverTop * topSpeed),
            Downforce = h.Mass * 0.5f,
            SteerLock = entry.Design.SteerLock,
            CabEye = model.CabCamera.Position,
            CabRotation = model.CabCamera.Rotation,
            RearEye = model.RearCamera.Position,
            RearRotation = model.RearCamera.Rotation,
            ChaseDistance = chaseLook.Z - model.ChaseCameraOffset.Z,
            ChaseHeight = model.ChaseCameraOffset.Y - chaseLook.Y,
            ChaseLook = chaseLook,
        };
    }
}
