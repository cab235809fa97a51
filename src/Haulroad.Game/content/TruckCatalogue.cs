using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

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
                Stacks = 2, StackTopY = 3.9f, TreadBlocks = 18, Mass = 8000f, SteerLock = 48f,
            }),
        new TruckEntry("Comet", new Color(0.1f, 0.25f, 0.6f), new Color(0.85f, 0.86f, 0.9f), 0.85f, 0.9f,
            Cost: 1200000, OffroadRating: 2, Torque: 2600, TopSpeed: 80, FuelEfficiency: 2.2f,
            new TruckDesign
            {
                Style = CabStyle.Conventional, WheelRadius = 0.52f, WheelWidth = 0.3f, Track = 1.0f, Wheelbase = 5.0f,
                TandemSpacing = 1.3f, FrameY = 0.9f, CabWidth = 2.4f, CabHeight = 2.0f, CabLength = 1.7f, CabFloorY = 1.25f,
                FrontZ = 1.3f, HoodLength = 1.9f, HoodTopY = 1.8f, HoodSlope = 0.18f, CabLean = 0.22f,
                SleeperLength = 1.0f, RoofFairing = true, SideSkirts = true, Stacks = 2, StackTopY = 4.2f,
                LightBar = true, TreadBlocks = 18, TreadDepth = 0.02f, Mass = 7500f,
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
