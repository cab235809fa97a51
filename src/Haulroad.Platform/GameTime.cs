namespace Haulroad.Platform;

/// <summary>
/// The engine clock. Game time is scaled time since the application started; a time scale of 0 stops
/// physics steps and every timer built on game time. Unscaled time keeps running for transitions.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    // The one sanctioned wall clock of the game and engine (daily reward, "lastsave"); tests replace it.
#pragma warning disable RS0030
    private Func<DateTime> _now = static () => DateTime.Now;
#pragma warning restore RS0030

    /// <summary>Length of one physics step in seconds of game time.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Game time in seconds; during a physics step, the time of that step.</summary>
    public float Seconds => (float)TimeAsDouble;

    public double TimeAsDouble { get; internal set; }

    /// <summary>Seconds of game time this frame (or <see cref="FixedStep"/> inside a physics step).</summary>
    public float DeltaTime { get; internal set; }

    public float FixedDeltaTime => FixedStep;

    public float UnscaledSeconds => (float)UnscaledTimeAsDouble;

    public double UnscaledTimeAsDouble { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Frames run since the start.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Physics steps run since the start.</summary>
    public long FixedStepCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>
    /// How far this frame lies past the latest physics step, as a share of a step (0..1): drawing shows
    /// bodies that far from their previous step pose toward their latest one.
    /// </summary>
    public float StepFraction { get; internal set; } = 1f;

    /// <summary>Most game time one frame may advance (seconds), so one slow frame cannot spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Multiplier of game time; 0 pauses, 1 is normal.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>The local wall-clock time (daily rewards, cloud timestamps).</summary>
    public DateTime Now => _now();

    /// <summary>Replaces the wall clock, for tests and replays.</summary>
    public void SetClock(Func<DateTime> now) => _now = now ?? throw new ArgumentNullException(nameof(now));

    /// <summary>Fixes the wall clock at one instant.</summary>
    public void SetNow(DateTime now) => _now = () => now;
}
