namespace Haulroad.Platform.Vehicle;

/// <summary>
/// A value sampled once per physics step and read every frame between the last two samples, so that
/// what it drives moves smoothly when frames outnumber physics steps.
/// </summary>
public sealed class InterpolatedStepValue
{
    public InterpolatedStepValue(float value = 0) => Reset(value);

    public float Previous { get; private set; }

    public float Latest { get; private set; }

    public void Set(float value)
    {
        Previous = Latest;
        Latest = value;
    }

    public void Reset(float value) => Previous = Latest = value;

    public float GetInterpolated(float ratio) => Previous + (Latest - Previous) * Math.Clamp(ratio, 0f, 1f);

    /// <summary>How far the current frame lies past the last physics step, as a share of the step (0..1).</summary>
    public static float FrameRatio(GameTime time)
    {
        double lastStep = time.FixedStepCount * (double)GameTime.FixedStep;
        return Math.Clamp((float)((time.TimeAsDouble - lastStep) / GameTime.FixedStep), 0f, 1f);
    }
}
