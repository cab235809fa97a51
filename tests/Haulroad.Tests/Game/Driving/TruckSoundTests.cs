/*
 * Checks how soundeffects turns the value it is fed into gears, pitches and clicks, and when it
 * starts, restarts or stops its other sounds. Create builds an object with the audio sources and a
 * Feeder, which passes its value to engineaudio on each physics step. The component eases speed
 * towards that value, so tests either run the engine until speed gets there or set speed
 * themselves.
 */
using Haulroad.Game.Content;
using Haulroad.Game.Driving;
using Haulroad.Platform;
using Xunit;

namespace Haulroad.Tests.Game.Driving;

public class TruckSoundTests
{
    /// <summary>Feeds the engine value each physics step, as the drive controller does.</summary>
    private sealed class Feeder : Component
    {
        public soundeffects? sounds;
        public float value;
        public override void FixedUpdate() => sounds!.engineaudio(value);
    }

    private static (Engine engine, soundeffects sounds, Feeder feeder) Create()
    {
        var (engine, scene) = TestEngine.Create();
        var o = scene.CreateObject("Truck");
        AudioSource Src(AudioClip clip, bool loop)
        {
            var s = o.AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = loop;
            return s;
        }
        var fx = o.AddComponent<soundeffects>();
        fx.engine = Src(GameSounds.Engine, true);
        fx.turbo = Src(GameSounds.Turbo, true);
        fx.gearshift = Src(GameSounds.GearShift, false);
        fx.hit = Src(GameSounds.Hit, false);
        fx.attach = Src(GameSounds.Attach, false);
        fx.gravel = Src(GameSounds.Gravel, true);
        fx.water = Src(GameSounds.Water, false);
        var feeder = o.AddComponent<Feeder>();
        feeder.sounds = fx;
        return (engine, fx, feeder);
    }

    [Fact]
    public void Rising_through_one_thirty_clicks_once_and_drops_the_pitch_to_about_half()
    {
        var (engine, fx, feeder) = Create();
        // A short run at zero settles the component in first gear, so the clicks counted from here
        // belong to the rise.
        engine.RunSeconds(0.1f, GameTime.FixedStep);
        Assert.Equal(1, fx.gear);
        int clicks = fx.gearshift!.PlayCount;
        // Above the change at 130 but still within second gear, so one shift is expected.
        feeder.value = 170f;
        float before = 0;
        while (fx.speed <= 130f)
        {
            // Taken before each tick, so after the loop it holds the last pitch in first gear,
            // just under 1.3. Second gear divides speed by 200, so the pitch falls to about 130 /
            // 200 = 0.65.
            before = fx.engine!.Pitch;
            engine.Tick(GameTime.FixedStep);
        }
        Assert.Equal(2, fx.gear);
        Assert.Equal(clicks + 1, fx.gearshift.PlayCount);
        Assert.InRange(before, 1.28f, 1.3f);
        Assert.InRange(fx.engine!.Pitch, 0.65f, 0.67f);
        Assert.Equal(2f * fx.speed / 200f, fx.turbo!.Pitch, 4);
    }

    [Fact]
    public void Falling_back_clicks_too()
    {
        var (engine, fx, feeder) = Create();
        feeder.value = 600f;
        engine.RunSeconds(12f, GameTime.FixedStep);
        Assert.Equal(4, fx.gear);
        int clicks = fx.gearshift!.PlayCount;
        feeder.value = 0f;
        engine.RunSeconds(12f, GameTime.FixedStep);
        Assert.Equal(1, fx.gear);
        // Three changes on the way down, from 4 to 3 to 2 to 1, with a click for each.
        Assert.Equal(clicks + 3, fx.gearshift.PlayCount);
    }

    /// <summary>
    /// The value 130 still counts as first gear. The turbo runs at twice the engine's pitch in the
    /// middle rows, but both read 0.6 at zero and they read 4 and 7 at 3000.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 0.6f, 0.6f)]
    [InlineData(130f, 1, 1.3f, 2.6f)]
    [InlineData(200f, 2, 1f, 2f)]
    [InlineData(500f, 3, 2f, 4f)]
    [InlineData(3000f, 4, 4f, 7f)]
    public void Pitch_bands(float value, int gear, float engine, float turbo)
    {
        var (e, fx, _) = Create();
        // Sets speed directly to the value passed in, skipping the easing that other tests wait
        // for.
        fx.speed = value;
        e.Time.TimeScale = 1;
        // A zero step leaves the smoothed value where it is.
        fx.engineaudio(value);
        Assert.Equal(gear, fx.gear);
        Assert.Equal(engine, fx.engine!.Pitch, 3);
        Assert.Equal(turbo, fx.turbo!.Pitch, 3);
    }

    [Fact]
    public void Thud_is_not_restarted_but_the_clank_is()
    {
        var (_, fx, _) = Create();
        // No tick passes between the calls, so the thud is still playing and the repeats leave it
        // alone, while attachsound starts its source again on each call.
        fx.hitaudio();
        fx.hitaudio();
        fx.hitaudio();
        Assert.Equal(1, fx.hit!.PlayCount);
        fx.attachsound();
        fx.attachsound();
        Assert.Equal(2, fx.attach!.PlayCount);
    }

    [Fact]
    public void Surface_sounds()
    {
        var (_, fx, _) = Create();
        fx.graveaudio(true);
        fx.graveaudio(true);
        Assert.Equal(1, fx.gravel!.PlayCount);
        fx.graveaudio(false);
        Assert.False(fx.gravel.IsPlaying);
        fx.wateraudio(true);
        fx.wateraudio(false);
        Assert.True(fx.water!.IsPlaying, "the splash plays out");
        fx.mudaudio(true);   // no mud source: nothing happens
    }
}
