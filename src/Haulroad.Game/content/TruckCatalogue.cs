using Haulroad.Platform;

namespace Haulroad.Game.Content;

public enum CabStyle
{
    /// <summary>Flat-fronted cab sitting over the engine.</summary>
    CabOver,
    /// <summary>Cab behind a bonnet.</summary>
    Conventional,
}

/// <summary>How the front wheels hang.</summary>
public enum FrontSuspension
{
    /// <summary>A rigid beam axle on leaf springs, steered through king pins.</summary>
    Beam,
    /// <summary>Each front wheel on its own swinging arm and coil-over, steered by a rack.</summary>
    Independent,
}

/// <summary>
/// Shape parameters of a truck model, metres, in a frame with the front axle at z = 0 (the model itself is
/// shifted so the hook is at z = 0).
/// </summary>
public sealed record TruckDesign
{
    public CabStyle Style { get; init; }
    public float WheelRadius { get; init; } = 0.5f;
    public float WheelWidth { get; init; } = 0.32f;
    /// <summary>Lateral offset of the wheel centres from the centre line.</summary>
    public float Track { get; init; } = 1.0f;
    /// <summary>Front axle to first rear axle.</summary>
    public float Wheelbase { get; init; } = 4f;
    /// <summary>Distance from the first to the second rear axle; 0 for a two-axle truck.</summary>
    public float TandemSpacing { get; init; }
    public float FrameY { get; init; } = 0.9f;
    public float CabWidth { get; init; } = 2.3f;
    public float CabHeight { get; init; } = 2f;
    public float CabLength { get; init; } = 1.9f;
    public float CabFloorY { get; init; } = 1.2f;
    /// <summary>Front bumper, ahead of the front axle.</summary>
    public float FrontZ { get; init; } = 1.2f;
    public float HoodLength { get; init; }
    public float HoodTopY { get; init; }
    /// <summary>Drop of the bonnet top toward the front, metres per metre.</summary>
    public float HoodSlope { get; init; }
    public float CabLean { get; init; } = 0.1f;
    public float SleeperLength { get; init; }
    public bool RoofFairing { get; init; }
    public bool SideSkirts { get; init; }
    public int Stacks { get; init; } = 1;
    public float StackTopY { get; init; } = 3.6f;
    public bool BullBar { get; init; }
    public bool Snorkel { get; init; }
    public bool LightBar { get; init; }
    public bool ChromeGrille { get; init; } = true;
    public int TreadBlocks { get; init; } = 22;
    public float TreadDepth { get; init; } = 0.03f;
    public float Mass { get; init; } = 7000f;
    public FrontSuspension Front { get; init; }
    /// <summary>The front axle carries a differential and its own drive shaft (all-wheel drive).</summary>
    public bool FrontDriven { get; init; }
    /// <summary>Full lock of the front wheels, degrees: as far as they turn before touching frame or body.</summary>
    public float SteerLock { get; init; } = 45f;
}

/// <summary>
/// One truck of the catalogue: its catalogue record values (name, default paint, price, off-road rating,
/// torque per driven wheel in N·m, top speed in mph, fuel units per second of held accelerator) and its
/// model design.
/// </summary>
public sealed record TruckEntry(
    string CarName,
    Color DefaultColor,
    Color DefaultWheelColor,
    float Smoothness,
    float WheelSmoothness,
    int Cost,
    int OffroadRating,
    int Torque,
    int TopSpeed,
    float FuelEfficiency,
    TruckDesign Design);

/// <summary>
/// The trucks, in catalogue order (the main menu and the level list them in this order). They are meant
/// to feel different: a cheap light hauler that is frugal but weak on hills; a strong mid-weight truck; a
/// fast highway tractor that is poor off the road; a heavy six-wheel-drive truck that climbs anything
/// slowly and drinks fuel. A new profile (1,000,000 plus its first daily reward) can buy the first three.
/// </summary>
public static class TruckCatalogue
{
    /// <summary>Suggested maxima of the garage's reading sliders (torque, top speed, off-road, fuel use).</summary>
    public const float MaxTorque = 5000f, MaxSpeed = 90f, MaxOffroad = 10f, MaxMilage = 3.5f;

    public static IReadOnlyList<TruckEntry> All { get; } = new[]
    {
        new TruckEntry("Hauler", new Color(0.95f, 0.62f, 0.1f), new Color(0.75f, 0.76f, 0.78f), 0.45f, 0.6f,
            Cost: 150000, OffroadRating: 3, Torque: 1600, TopSpeed: 55, FuelEfficiency: 1.0f,
            new TruckDesign
            {
                Style = CabStyle.CabOver, WheelRadius = 0.46f, WheelWidth = 0.3f, Track = 0.98f, Wheelbase = 3.5f,
                FrameY = 0.85f, CabWidth = 2.2f, CabHeight = 2.0f, CabLength = 1.9f, CabFloorY = 1.05f, FrontZ = 1.35f,
                CabLean = 0.06f, Stacks = 1, StackTopY = 3.35f, TreadBlocks = 20, TreadDepth = 0.025f, Mass = 5000f,
                ChromeGrille = false, SteerLock = 45f,
            }),
        new TruckEntry("Ironhorse", new Color(0.72f, 0.08f, 0.07f), new Color(0.12f, 0.12f, 0.13f), 0.55f, 0.4f,
            Cost: 450000, OffroadRating: 5, Torque: 3000, TopSpeed: 62, FuelEfficiency: 1.6f,
            new TruckDesign
            {
                Style = CabStyle.Conventional, WheelRadius = 0.52f, WheelWidth = 0.32f, Track = 1.0f, Wheelbase = 4.4f,
                TandemSpacing = 1.35f, FrameY = 0.95f, CabWidth = 2.3f, CabHeight = 1.95f, CabLength = 1.9f, CabFloorY = 1.25f,
                FrontZ = 1.1f, HoodLength = 2.0f, HoodTopY = 1.95f, HoodSlope = 0.04f, CabLean = 0.1f,
                Stacks = 2, StackTopY = 3.9f, TreadBlocks = 22, Mass = 8000f, SteerLock = 48f,
            }),
        new TruckEntry("Comet", new Color(0.1f, 0.25f, 0.6f), new Color(0.85f, 0.86f, 0.9f), 0.85f, 0.9f,
            Cost: 1200000, OffroadRating: 2, Torque: 2600, TopSpeed: 80, FuelEfficiency: 2.2f,
            new TruckDesign
            {
                Style = CabStyle.Conventional, WheelRadius = 0.52f, WheelWidth = 0.3f, Track = 1.0f, Wheelbase = 5.0f,
                TandemSpacing = 1.3f, FrameY = 0.9f, CabWidth = 2.4f, CabHeight = 2.0f, CabLength = 1.7f, CabFloorY = 1.25f,
                FrontZ = 1.3f, HoodLength = 1.9f, HoodTopY = 1.8f, HoodSlope = 0.18f, CabLean = 0.22f,
                SleeperLength = 1.0f, RoofFairing = true, SideSkirts = true, Stacks = 2, StackTopY = 4.2f,
                LightBar = true, TreadBlocks = 24, TreadDepth = 0.02f, Mass = 7500f,
                Front = FrontSuspension.Independent, SteerLock = 52f,
            }),
        new TruckEntry("Mammoth", new Color(0.33f, 0.38f, 0.2f), new Color(0.2f, 0.2f, 0.18f), 0.2f, 0.25f,
            Cost: 1800000, OffroadRating: 9, Torque: 4800, TopSpeed: 45, FuelEfficiency: 3.0f,
            new TruckDesign
            {
                Style = CabStyle.Conventional, WheelRadius = 0.72f, WheelWidth = 0.52f, Track = 1.15f, Wheelbase = 4.3f,
                TandemSpacing = 1.6f, FrameY = 1.25f, CabWidth = 2.5f, CabHeight = 2.0f, CabLength = 2.0f, CabFloorY = 1.7f,
                FrontZ = 1.3f, HoodLength = 1.6f, HoodTopY = 2.55f, HoodSlope = 0.06f, CabLean = 0.08f,
                Stacks = 1, StackTopY = 4.6f, BullBar = true, Snorkel = true, LightBar = true, ChromeGrille = false,
                TreadBlocks = 14, TreadDepth = 0.06f, Mass = 12000f, FrontDriven = true, SteerLock = 50f,
            }),
    };

    /// <summary>The truck with this name, or null.</summary>
    public static TruckEntry? Find(string carName) => All.FirstOrDefault(t => t.CarName == carName);
}

/// <summary>One trailer of the catalogue: rank (multiplies cargo pay), garage price and build values.</summary>
public sealed record TrailerEntry(string Name, TrailerKind Kind, int TrailerRank, int TrailerCost, float Mass, Color BodyColor);

/// <summary>The trailers, in catalogue order; a new profile owns trailer 0.</summary>
public static class TrailerCatalogue
{
    public static IReadOnlyList<TrailerEntry> All { get; } = new[]
    {
        new TrailerEntry("Flatbed", TrailerKind.Flatbed, TrailerRank: 1, TrailerCost: 50000, Mass: 3500f, new Color(0.25f, 0.3f, 0.38f)),
        new TrailerEntry("Box", TrailerKind.Box, TrailerRank: 2, TrailerCost: 200000, Mass: 4500f, new Color(0.9f, 0.75f, 0.15f)),
        new TrailerEntry("Tanker", TrailerKind.Tanker, TrailerRank: 3, TrailerCost: 400000, Mass: 5500f, new Color(0.78f, 0.8f, 0.82f)),
        new TrailerEntry("Lowboy", TrailerKind.Lowboy, TrailerRank: 4, TrailerCost: 700000, Mass: 6000f, new Color(0.45f, 0.1f, 0.08f)),
    };
}
