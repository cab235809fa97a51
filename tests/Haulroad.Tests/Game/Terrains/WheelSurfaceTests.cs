/*
 * Checks how a terraindeform wheel on the MudFixture rig acts on top speed, drag, paint,
 * particles, ground texture and sounds in mud, in water, on road, on dry terrain and in the air.
 * The tests set spin and velocity by hand, step the rig and read the results; the fixture sets the
 * velocity anew before each step, so drag doesn't alter the speed a case asks for. Step counts
 * matter: the wheel finds the ground in the first step, and a zone is reported after one step and
 * acts in the next.
 */
using System.Numerics;
using Haulroad.Game.Level;
using Haulroad.Game.Terrains;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Terrains;

/// <summary>What a wheel does to the truck, its paint, its particles, a ground material and its sounds.</summary>
public class WheelSurfaceTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_cleans_the_paint_and_takes_the_terrain_wheel_controller_and_top_speed(bool withRecord)
    {
        var f = MudFixture.Create(topspeed: 70f);
        if (withRecord) f.Motor.SceneObject.AddComponent<cardata>().topspeed = 55;
        // Both paints, the wheel's own value and the frame rate start out wrong, so the values
        // asserted below must have been written during the step.
        f.Paint.SetFloat(MudFixture.Dirt, 3f);
        f.Paint2.SetFloat(MudFixture.Dirt, 2f);
        f.Deform.dirtval = 3f;
        f.Deform.ismud = false;
        f.Engine.Render.TargetFrameRate = 0;
        var start = f.Deform.Transform.Position;
        f.Step();

        var d = f.Deform;
        Assert.Equal(0f, f.Paint.GetFloat(MudFixture.Dirt));
        Assert.Equal(0f, f.Paint2.GetFloat(MudFixture.Dirt));
        Assert.Equal(0f, d.dirtval);
        Assert.Same(f.Terrain, d.terr);
        Assert.Equal(65, d.hmWidth);
        Assert.Equal(65, d.hmHeight);
        Assert.Same(f.Wheel, d.colliderr);
        Assert.Same(f.Motor, d.carmanager);
        // The rig has no velocity here, so the position taken before the step is still the wheel's
        // position.
        Assert.Equal(start, d.lastwheelpos);
        Assert.Equal(60, f.Engine.Render.TargetFrameRate);
        // The catalogue figure, whether or not the drive controller has loaded it yet.
        Assert.Equal(withRecord ? 55f : 70f, d.topspped);
    }

    /// <summary>
    /// Columns are the paint before, after one muddy step and after two. From 0.999 the first step
    /// adds 0.005 to give 1.004, the second just 0.001 to give 1.005. From 9.9995 the first step
    /// pulls the paint down to 4, and the second goes on from there to 4.001.
    /// </summary>
    [Theory]
    [InlineData(0.999f, 1.004f, 1.005f)]
    [InlineData(3.999f, 4f, 4.001f)]
    // The ceiling follows the wheel's own last value: a wheel that has written nothing yet caps at 4.
    [InlineData(9.9995f, 4f, 4.001f)]
    [InlineData(0f, 0.005f, 0.01f)]
    public void Mud_dirties_both_paints_by_the_wheels_own_last_value(float before, float first, float second)
    {
        var f = MudFixture.Create();
        f.Rpm = 100;
        f.Step(); // started, on dry ground
        f.Everywhere("mud");
        f.Step(); // the zone is reported
        f.Paint.SetFloat(MudFixture.Dirt, before);
        // Set after the zone is reported, so that the next step is the first to dirty the paint.
        // The zero makes the wheel one that has written nothing yet, whatever the paint holds.
        f.Deform.dirtval = 0;
        f.Step();
        Assert.Equal(first, f.Paint.GetFloat(MudFixture.Dirt), 5);
        Assert.Equal(first, f.Paint2.GetFloat(MudFixture.Dirt), 5);
        Assert.Equal(first, f.Deform.dirtval, 5);
        f.Step();
        Assert.Equal(second, f.Paint.GetFloat(MudFixture.Dirt), 5);
    }

    [Theory]
    // 70 mph normal: in mud the top speed is 10 mph, and above it the body drags.
    [InlineData(6f, 5f)]   // 13.4 mph
    [InlineData(4f, 0.01f)] // 8.9 mph
    public void Mud_slows_the_truck_and_drags_it_above_the_mud_top_speed(float speed, float drag)
    {
        var f = MudFixture.Create(topspeed: 70f);
        f.Everywhere("mud");
        f.Velocity = new Vector3(0, 0, speed);
        f.Rpm = 300;
        f.Step(3);
        // A seventh of the normal 70 mph. At 4 m/s the truck is already below it, so the body
        // keeps the fixture's drag of 0.01.
        Assert.Equal(10f, f.Motor.topspeed);
        Assert.Equal(drag, f.Body.Drag);
    }

    [Fact]
    public void Dry_terrain_gives_back_the_drag_the_body_was_tuned_with()
    {
        var f = MudFixture.Create(topspeed: 70f);
        // Differs from the fixture's 0.01, so giving back a fixed figure instead of the body's own
        // drag would fail.
        f.Body.Drag = 0.06f;
        f.Deform.Start();
        var mud = f.Everywhere("mud");
        f.Velocity = new Vector3(0, 0, 6);
        f.Rpm = 300;
        f.Step(3);
        Assert.Equal(5f, f.Body.Drag);
        // Removing the zone turns the ground under the wheel dry without moving the rig to another
        // place.
        f.Scene.Destroy(mud.SceneObject);
        f.Step(3);
        Assert.Equal(0.06f, f.Body.Drag);
    }

    [Fact]
    public void Leaving_mud_onto_a_road_keeps_the_mud_top_speed_until_dry_terrain()
    {
        var f = MudFixture.Create(size: 128f, at: new Vector3(20, 10.6f, 64), topspeed: 70f);
        f.Zone("mud", 20, 64, 10, 10);
        f.Road(40, 64, 20, 10);
        f.Velocity = new Vector3(6, 0, 0);
        f.Rpm = 300;
        // Ten steps at 6 m/s cover 1.2 m, from x = 20 to 21.2, still inside the mud, which ends at
        // x = 25.
        f.Step(10);
        Assert.Equal(10f, f.Motor.topspeed);
        Assert.Equal(5f, f.Body.Drag);

        // The road spans x from 30 to 50. Leaving the zone clears onmud, but the top speed comes
        // back only when the wheel touches dry terrain, below.
        f.Place(40, 64); // on the road, out of the mud
        f.Step(5);
        Assert.False(f.Deform.onmud);
        Assert.Equal(10f, f.Motor.topspeed);

        f.Place(60, 64); // dry terrain
        f.Step(2);
        Assert.Equal(70f, f.Motor.topspeed);
        Assert.Equal(0.01f, f.Body.Drag);
    }

    [Fact]
    public void Water_washes_the_paint_down_to_clean_and_sprays()
    {
        var f = MudFixture.Create();
        f.Everywhere("water");
        f.Rpm = 999;
        f.Step(2); // started; the zone is reported
        Assert.True(f.Deform.onwater);
        f.Paint.SetFloat(MudFixture.Dirt, 0.02f);
        // The earlier steps may have sprayed already, so the new particle is counted from here.
        int spray = f.WaterThrow.ParticleCount;

        f.Step();
        Assert.Equal(0.012f, f.Paint.GetFloat(MudFixture.Dirt), 5);
        Assert.Equal(0.012f, f.Paint2.GetFloat(MudFixture.Dirt), 5);
        // (999 + 1) ÷ 500000 = 0.002, negated.
        Assert.Equal(-(999f + 1) / 500000f, f.WaterThrow.StartSpeedMultiplier, 6);
        Assert.Equal(spray + 1, f.WaterThrow.ParticleCount);
        Assert.True(f.Sounds.water!.IsPlaying);
        // A step washes off 0.008, so 0.012 goes to 0.004 and then stops at 0 instead of going
        // negative.
        f.Step(2);
        Assert.Equal(0f, f.Paint.GetFloat(MudFixture.Dirt));
        Assert.Equal(0f, f.Deform.dirtval);

        // Turning slowly, nothing washes.
        f.Paint.SetFloat(MudFixture.Dirt, 0.5f);
        f.Rpm = 10;
        // At the washing rate, three steps would have taken 0.5 down to 0.476.
        f.Step(3);
        Assert.Equal(0.5f, f.Paint.GetFloat(MudFixture.Dirt));
    }

    [Fact]
    public void Dirt_particles_are_set_up_for_the_surface_only_when_it_changes()
    {
        var f = MudFixture.Create(size: 128f, at: new Vector3(20, 10.6f, 64));
        var mudTex = new Texture2D(2, 2);
        var dryTex = new Texture2D(2, 2);
        var glob = new Material("ground");
        f.Deform.glob = glob;
        f.Deform.mudtexture = mudTex;
        f.Deform.terrintexture = dryTex;
        f.Deform.change = true;
        // Neither surface's set-up leaves this 3, so the 0 expected below shows that the dry
        // set-up ran.
        f.DirtThrow.StartSizeMax = 3f;
        f.Rpm = 399;
        f.Step(2); // the wheel finds the ground in the first step

        Assert.False(f.Deform.ismud);
        Assert.Equal((0.005f, 0.5f, 0f, 100, 0.5f), (f.DirtThrow.StartSpeedMultiplier, f.DirtThrow.StartSize, f.DirtThrow.StartSizeMax, f.DirtThrow.MaxParticles, f.DirtThrow.StartLifetime));
        Assert.Same(dryTex, glob.MainTexture);
        Assert.Equal(1, f.DirtThrow.ParticleCount);

        // A marker value: a set-up repeated on the same surface would put 0.5 back.
        f.DirtThrow.StartSize = 0.7f; // kept: the surface has not changed
        f.Step();
        Assert.Equal(0.7f, f.DirtThrow.StartSize);

        f.Zone("mud", 60, 64, 10, 10);
        f.Place(60, 64);
        f.Step(2);
        Assert.True(f.Deform.ismud);
        Assert.Equal(-2f, f.DirtThrow.StartSpeedMultiplier); // −(399 + 1) ÷ 200
        Assert.InRange(f.DirtThrow.StartSize, 1f, 2f);
        Assert.Equal((1000, 0.5f), (f.DirtThrow.MaxParticles, f.DirtThrow.StartLifetime));
        Assert.Same(mudTex, glob.MainTexture);

        // Fast spin: the throw speed is capped at 5.
        f.Place(20, 64);
        // The way back over dry terrain is needed: the throw speed is set when the surface
        // changes, so a wheel kept in mud would stay at -2. At 5000 rpm the formula gives 5001 ÷
        // 200 = 25.005, hence the cap.
        f.Step(2);
        f.Rpm = 5000;
        f.Place(60, 64);
        f.Step(2);
        Assert.Equal(-5f, f.DirtThrow.StartSpeedMultiplier);
    }

    [Theory]
    [InlineData(8f, true, true)]   // 17.9 mph on the road
    [InlineData(8f, false, true)]
    [InlineData(6f, true, false)]  // 13.4 mph
    public void Road_dust_and_gravel_sound_above_15_mph(float speed, bool emitter, bool fast)
    {
        var f = MudFixture.Create();
        f.Road(32, 32, 60, 60);
        f.Deform.dustemmitr = emitter;
        f.Velocity = new Vector3(0, 0, speed);
        f.Rpm = 300;
        // Started beforehand, so silence at the end means the wheel stopped the sound, not that it
        // never began.
        if (!fast) f.Sounds.gravel!.Play();
        f.Step(4); // the wheel finds the ground in the first step

        // Three of the four steps emit, as the first one finds the ground. Without the emitter
        // flag there is no dust, yet the gravel still sounds.
        Assert.Equal(fast && emitter ? 3 : 0, f.Dust.ParticleCount);
        Assert.Equal(fast, f.Sounds.gravel!.IsPlaying);
        Assert.Equal(0, f.DirtThrow.ParticleCount); // no terrain under the wheel
    }

    [Fact]
    public void A_wheel_in_the_air_stops_the_gravel_sound_and_does_nothing_else()
    {
        // The body is kinematic and stays 10 m above the ground, far beyond the reach of a 0.5 m
        // wheel with 0.3 m of suspension.
        var f = MudFixture.Create(at: new Vector3(32, 20f, 32));
        f.Everywhere("mud");
        f.Rpm = 300;
        f.Sounds.gravel!.Play();
        f.Step(5);
        Assert.False(f.Wheel.isGrounded);
        Assert.False(f.Sounds.gravel.IsPlaying);
        Assert.Empty(f.Lowered());
        Assert.Equal(0f, f.Paint.GetFloat(MudFixture.Dirt));
    }

    [Theory]
    [InlineData(15f, false)]
    [InlineData(4f, true)]
    public void Dry_terrain_throws_dirt_and_dust_above_10_mph(float speed, bool slow)
    {
        var f = MudFixture.Create(size: 128f, at: new Vector3(64, 10.6f, 20));
        f.Deform.terraindustemitter = true;
        f.Velocity = new Vector3(0, 0, speed * 0.44704f);
        f.Rpm = 300;
        f.Sounds.mud!.Play();
        f.Step(4); // the wheel finds the ground in the first step
        // Dirt is thrown at both speeds, one particle in each step after the first; of the two
        // effects, the dust is the one that depends on speed.
        Assert.Equal(3, f.DirtThrow.ParticleCount);
        Assert.Equal(slow ? 0 : 3, f.TerrainDust.ParticleCount);
        Assert.False(f.Sounds.mud.IsPlaying);
    }

    [Fact]
    public void Zone_flags_follow_the_wheel_in_and_out_of_mud_and_water()
    {
        var f = MudFixture.Create(size: 128f, at: new Vector3(10, 10.6f, 64));
        f.Zone("mud", 30, 64, 10, 10);
        f.Zone("water", 60, 64, 10, 10);
        // A tag that is neither mud nor water: crossing it must leave both flags false, which the
        // outside checks below cover.
        f.Zone("fuel", 90, 64, 10, 10);
        f.Velocity = new Vector3(25, 0, 0);
        var seen = new List<(float x, bool mud, bool water)>();
        // At 25 m/s a step covers 0.5 m, so 180 steps take the wheel from x = 10 to 100, past all
        // three zones.
        for (int i = 0; i < 180; i++)
        {
            f.Step();
            seen.Add((f.Deform.Transform.Position.X, f.Deform.onmud, f.Deform.onwater));
        }
        // A wheel of radius 0.5 is inside a zone of half-width 5 from 5.5 m off its centre; the margin is
        // one step's travel.
        static bool Inside(float x, float centre) => MathF.Abs(x - centre) < 5.5f - 0.6f;
        // Between 4.9 and 6.1 m from a centre neither check applies, because a flag may change a
        // step late.
        static bool Outside(float x, float centre) => MathF.Abs(x - centre) > 5.5f + 0.6f;
        foreach (var (x, mud, water) in seen)
        {
            if (Inside(x, 30)) Assert.True(mud, $"in mud at x = {x}");
            if (Outside(x, 30)) Assert.False(mud, $"out of mud at x = {x}");
            if (Inside(x, 60)) Assert.True(water, $"in water at x = {x}");
            if (Outside(x, 60)) Assert.False(water, $"out of water at x = {x}");
        }
        // Guards against a run in which no position fell inside a zone and the checks in the loop
        // had nothing to test.
        Assert.Contains(seen, s => s.mud);
        Assert.Contains(seen, s => s.water);
    }
}
