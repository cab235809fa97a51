using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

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
