/*
 * Drives a ParticleSystem through emission, ageing, movement, gravity and copying, and reads back
 * its particle count and positions. Setup supplies an emitter with a fixed direction, speed and
 * lifetime, so that the expected results can be worked out by hand; each test then changes what it
 * needs before emitting.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Tests.Platform;

public class ParticleSystemTests
{
    private static (Engine engine, Scene scene, ParticleSystem ps) Setup()
    {
        var (engine, scene) = TestEngine.Create();
        var ps = scene.CreateObject("P", new Vector3(0, 5, 0)).AddComponent<ParticleSystem>();
        // With no spread, particles leave along one line and their end position is predictable.
        ps.ConeAngle = 0;
        ps.StartSpeed = 4;
        ps.StartLifetime = 1;
        return (engine, scene, ps);
    }

    [Fact]
    public void Emission_stops_at_the_maximum_and_particles_die_at_their_lifetime()
    {
        var (engine, _, ps) = Setup();
        ps.MaxParticles = 10;
        ps.Emit(25);
        Assert.Equal(10, ps.ParticleCount);
        // 0.9 s is just short of the 1 s lifetime; the next 0.2 s carries the particles past it.
        engine.RunSeconds(0.9f);
        Assert.Equal(10, ps.ParticleCount);
        engine.RunSeconds(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        ps.MaxParticles = 3000;
        ps.Emit(2500);
        Assert.Equal(2500, ps.ParticleCount);
    }

    [Fact]
    public void Particles_live_in_world_space_and_fly_along_the_signed_start_speed()
    {
        var (engine, _, ps) = Setup();
        ps.StartSpeedMultiplier = -0.5f;
        ps.Emit(1);
        // Moving the emitter after the emission must not drag the particle along, hence the
        // expected X of 0 below.
        ps.Transform.Position = new Vector3(100, 0, 0);
        engine.RunSeconds(0.5f);
        var p = ps.Particles[0];
        Assert.Equal(0, p.Position.X, 3);
        Assert.Equal(-1f, p.Position.Z, 1);   // 4 m/s × -0.5 for half a second, backwards
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_rate_emission_runs_while_playing()
    {
        var (engine, _, ps) = Setup();
        // Without a start speed, gravity alone moves the particle: it falls 0.5 × 9.81 × 0.5² =
        // 1.23 m, from 5 to about 3.77.
        ps.StartSpeed = 0;
        ps.GravityModifier = 1;
        ps.Emit(1);
        engine.RunSeconds(0.5f);
        Assert.Equal(5 - 0.5f * 9.81f * 0.25f, ps.Particles[0].Position.Y, 1);

        ps.Clear();
        ps.EmissionRate = 20;
        // Longer than both runs below together, so no particle dies and the count reflects
        // emission alone.
        ps.StartLifetime = 10;
        engine.RunSeconds(1f);
        // 20 per second for one second gives 20, with one either way for step timing.
        Assert.InRange(ps.ParticleCount, 19, 21);
        ps.Stop();
        engine.RunSeconds(1f);
        // Stop ends emission but leaves living particles in place, so the count holds.
        Assert.InRange(ps.ParticleCount, 19, 21);
    }

    [Fact]
    public void A_copied_system_starts_empty_and_does_not_share_particles()
    {
        var (_, scene, ps) = Setup();
        ps.Emit(5);
        var copy = scene.Instantiate(ps.SceneObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, copy.ParticleCount);
        copy.Emit(2);
        Assert.Equal(5, ps.ParticleCount);
        Assert.Equal(2, copy.ParticleCount);
    }
}
