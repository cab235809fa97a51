using System.Numerics;

namespace Haulroad.Platform.Scenes;

/// <summary>
/// The world poses an object had after the last two physics steps. Drawing shows the object between
/// them (<see cref="Transform.DrawnPosition"/>), so motion looks smooth when frames and steps do not
/// line up; the transform itself keeps the latest step's pose. Rigid bodies keep theirs up to date on
/// their own; anything else that moves once per step (a following camera) records its poses here.
/// </summary>
public sealed class StepPoses
{
    /// <summary>The pose one step before <see cref="LatestPosition"/>.</summary>
    public Vector3 PreviousPosition { get; private set; }

    public Quaternion PreviousRotation { get; private set; } = Quaternion.Identity;

    /// <summary>The pose after the latest step (what the transform held then).</summary>
    public Vector3 LatestPosition { get; private set; }

    public Quaternion LatestRotation { get; private set; } = Quaternion.Identity;

    /// <summary>The physics step count of the latest pose; -1 before the first.</summary>
    public long LatestStep { get; private set; } = -1;

    /// <summary>
    /// The pose the object has after step <paramref name="step"/>. The step after the latest one moves the
    /// latest pose back; the latest step again replaces it; any other step count starts afresh (no blend).
    /// </summary>
    public void Record(long step, Vector3 position, Quaternion rotation)
    {
        if (step == LatestStep + 1 && LatestStep >= 0)
        {
            PreviousPosition = LatestPosition;
            PreviousRotation = LatestRotation;
        }
        else if (step != LatestStep)
        {
            PreviousPosition = position;
            PreviousRotation = rotation;
        }
        LatestPosition = position;
        LatestRotation = rotation;
        LatestStep = step;
    }

    /// <summary>Both poses at once, so nothing is blended across a jump (tow, reset, spawn).</summary>
    public void Snap(long step, Vector3 position, Quaternion rotation)
    {
        PreviousPosition = LatestPosition = position;
        PreviousRotation = LatestRotation = rotation;
        LatestStep = step;
    }

    /// <summary>Sets the pose the step started from (the previous one) without touching the latest.</summary>
    internal void SetPrevious(Vector3 position, Quaternion rotation)
    {
        PreviousPosition = position;
        PreviousRotation = rotation;
    }

    internal void SetLatest(long step, Vector3 position, Quaternion rotation)
    {
        LatestPosition = position;
        LatestRotation = rotation;
        LatestStep = step;
    }

    /// <summary>The pose <paramref name="fraction"/> (0..1) of the way from the previous pose to the latest.</summary>
    public (Vector3 position, Quaternion rotation) At(float fraction)
    {
        float f = Math.Clamp(fraction, 0f, 1f);
        return (Vector3.Lerp(PreviousPosition, LatestPosition, f), Quaternion.Slerp(PreviousRotation, LatestRotation, f));
    }
}
