using System.Numerics;

namespace Haulroad.Platform.Vehicle;

public sealed class EngineSettings
{
    public float idleRpm = 700;
    public float maxRpm = 2600;
    public float peakTorqueRpm = 1300;
    /// <summary>N·m at <see cref="peakTorqueRpm"/>.</summary>
    public float peakTorque = 2200;
    /// <summary>kg·m² of the crank and flywheel.</summary>
    public float inertia = 3f;
    /// <summary>Internal friction torque at idle, N·m; grows with engine speed.</summary>
    public float friction = 110;
    /// <summary>Whether the engine stops when dragged below <see cref="stallRpm"/>.</summary>
    public bool canStall = true;
    public float stallRpm = 380;
    /// <summary>
    /// Torque the engine management lets through to the driven wheels together, N·m, in every gear
    /// (the engine gives less in the low gears); 0: no limit.
    /// </summary>
    public float wheelTorqueLimit;
    /// <summary>Speed the starter motor cranks the engine to.</summary>
    public float starterRpm = 320;
}
