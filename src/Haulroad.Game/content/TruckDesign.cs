using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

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
