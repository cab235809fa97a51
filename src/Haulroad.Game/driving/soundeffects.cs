using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>
/// The truck's sounds. The first wheel's rpm, smoothed, picks one of four virtual gears; within a gear
/// the engine pitch rises with the rpm and drops at each gear edge, with a click both ways, and the turbo
/// whine follows at twice the engine pitch. The surface, thud and clank sounds are started and stopped
/// by the drive controller, the wheel surface logic and the trailer coupling.
/// </summary>
public sealed class soundeffects : Component
{
    public AudioSource? engine;
    public AudioSource? gravel;
    public AudioSource? mud;
    public AudioSource? water;
    public AudioSource? hit;
    public AudioSource? attach;
    public AudioSource? gearshift;
    public AudioSource? turbo;

    /// <summary>Smoothed engine value (first wheel's absolute rpm).</summary>
    public float speed;

    /// <summary>Virtual gear 1..4; 0 before the first engine update.</summary>
    public int gear;

    /// <summary>Called each physics step with the absolute rpm of the first wheel.</summary>
    public void engineaudio(float val)
    {
        speed = MathEx.Lerp(speed, val, Time.DeltaTime);
        int newGear = GearFor(speed);
        if (newGear != gear) gearshift?.Play();
        gear = newGear;
        float divisor = Divisor(gear);
        if (engine != null) engine.Pitch = Math.Clamp(speed / divisor, 0.6f, 4f);
        if (turbo != null) turbo.Pitch = Math.Clamp(2f * speed / divisor, 0.6f, 7f);
    }

    /// <summary>The virtual gear of an engine value: edges at 130, 200 and 500 (each edge belongs to the lower gear).</summary>
    public static int GearFor(float value) => value <= 130f ? 1 : value <= 200f ? 2 : value <= 500f ? 3 : 4;

    private static float Divisor(int gear) => gear switch { 1 => 100f, 2 => 200f, 3 => 250f, _ => 300f };

    public void graveaudio(bool val) => StartOrStop(gravel, val);

    public void mudaudio(bool val) => StartOrStop(mud, val);

    /// <summary>true starts the splash unless it plays; false lets it play out.</summary>
    public void wateraudio(bool val)
    {
        if (val) StartUnlessPlaying(water);
    }

    /// <summary>A collision thud; a thud already playing is not restarted.</summary>
    public void hitaudio() => StartUnlessPlaying(hit);

    /// <summary>The coupling clank, from its start every time.</summary>
    public void attachsound() => attach?.Play();

    private static void StartOrStop(AudioSource? source, bool val)
    {
        if (val) StartUnlessPlaying(source);
        else source?.Stop();
    }

    private static void StartUnlessPlaying(AudioSource? source)
    {
        if (source != null && !source.IsPlaying) source.Play();
    }
}
