/*
 * Checks how single rigid bodies respond to gravity, forces, drag, teleports and kinematic moves,
 * and how they relate to their colliders. Tests of one isolated effect start from FloatingBox,
 * which removes gravity and angular drag so that speeds can be predicted by hand. The others build
 * a scene directly from the shared fixtures. Forces that must act over several steps are applied
 * by the Pusher component from inside the physics step, while impulses are applied straight from
 * the test.
 */
using System.Numerics;
using Haulroad.Platform;
using static Haulroad.Tests.Platform.Physics.PhysicsFixtures;

namespace Haulroad.Tests.Platform.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// Gravity and angular drag are zeroed before the first step, so the body is at rest when a
    /// test starts to act on it. Side lengths of 1 m keep the moment of inertia simple: mass / 6
    /// about each axis.
    /// </summary>
    private static (Engine engine, Scene scene, RigidBody body) FloatingBox(float mass = 2f)
    {
        var (engine, scene) = Create();
        scene.Physics.Gravity = Vector3.Zero;
        var body = AddBox(scene, Vector3.Zero, new Vector3(1, 1, 1), mass);
        body.AngularDrag = 0;
        return (engine, scene, body);
    }

    [Fact]
    public void Free_fall_follows_gravity_and_writes_the_transform()
    {
        var (engine, scene) = Create();
        var body = AddBox(scene, new Vector3(0, 100, 0), Vector3.One, 5f);
        Run(engine, 1f);
        Assert.Equal(-G, body.Velocity.Y, 2);
        // Semi-implicit steps land a little below the exact ½gt².
        Assert.InRange(100 - body.Transform.Position.Y, 0.5f * G * 0.98f, 0.5f * G * 1.02f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 10f, 5f)]            // 10 N for 1 s on 2 kg
    [InlineData(ForceMode.Acceleration, 10f, 10f)]
    [InlineData(ForceMode.Impulse, 10f, 5f)]          // once
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]  // once
    public void Force_modes_change_velocity_by_their_rule(ForceMode mode, float amount, float expectedSpeed)
    {
        var (engine, _, body) = FloatingBox(2f);
        Run(engine, 0.1f);
        bool continuous = mode is ForceMode.Force or ForceMode.Acceleration;
        var pusher = body.SceneObject.AddComponent<Pusher>();
        pusher.Mode = mode;
        pusher.Amount = new Vector3(amount, 0, 0);
        // 50 steps of 0.02 s make one second of pushing: 10 N on 2 kg gives 5 m/s, and 10 m/s²
        // gives 10 m/s. The impulse and velocity modes ignore step length, so one call is enough.
        // The 1.5 s run leaves room for all 50 calls.
        pusher.Steps = continuous ? 50 : 1;
        Run(engine, 1.5f);
        Assert.Equal(expectedSpeed, body.Velocity.X, 2);
    }

    /// <summary>
    /// Adds the force once per physics step until Steps is used up. The counter then goes on below
    /// zero, where the test fails and nothing more is added.
    /// </summary>
    private sealed class Pusher : Component
    {
        public ForceMode Mode;
        public Vector3 Amount;
        public int Steps;

        public override void FixedUpdate()
        {
            if (Steps-- > 0) GetComponent<RigidBody>()!.AddForce(Amount, Mode);
        }
    }

    [Fact]
    public void Force_at_an_offset_point_also_spins_the_body()
    {
        var (engine, _, body) = FloatingBox(6f);
        Run(engine, 0.1f);
        body.AddForceAtPosition(new Vector3(0, 0, 6), body.Position + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        // 6 N·s on 6 kg gives 1 m/s. No step runs in between, so the impulse has to change the
        // velocity within the call itself.
        Assert.Equal(1f, body.Velocity.Z, 3);
        // Box 1 m, 6 kg: I = m·(1² + 1²)/12 = 1 about Y; r × J = (0.5, 0, 0) × (0, 0, 6) = (0, −3, 0).
        Assert.Equal(-3f, body.AngularVelocity.Y, 2);
    }

    [Fact]
    public void Drag_scales_velocity_by_one_minus_drag_times_dt_each_step()
    {
        var (engine, _, body) = FloatingBox();
        body.Drag = 0.5f;
        Run(engine, 0.1f);
        body.Velocity = new Vector3(10, 0, 0);
        // The expected value is about 6.06 m/s. Steps of 0.02 s would give 6.05, so the
        // two-decimal comparison also depends on the length of the sub-step.
        Run(engine, 1f);
        // 100 sub-steps of 0.01 s: 10·(1 − 0.005)^100.
        Assert.Equal(10f * MathF.Pow(0.995f, 100), body.Velocity.X, 2);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_without_flinging_it()
    {
        var (engine, _, body) = FloatingBox();
        Run(engine, 0.1f);
        body.Velocity = new Vector3(1, 0, 0);
        body.Transform.Position = new Vector3(500, 20, -30);
        body.Transform.Rotation = MathEx.Euler(0, 90, 0);
        Run(engine, 1f);
        // The 500 m jump must not be turned into speed, and the 90° turn must not redirect the
        // velocity, which stays along world X. One second at 1 m/s then leads from 500 to 501.
        Assert.Equal(1f, body.Velocity.Length(), 3);
        Assert.Equal(501f, body.Position.X, 1);
        Assert.Equal(20f, body.Position.Y, 3);
        Assert.Equal(90f, body.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Kinematic_body_stays_where_it_is_put_and_pushes_others()
    {
        var (engine, scene) = Create();
        AddFlatTerrain(scene, 0f);
        var wall = AddBox(scene, new Vector3(0, 1, 0), new Vector3(1, 2, 4), 1000f, "Pusher");
        wall.IsKinematic = true;
        var crate = AddBox(scene, new Vector3(2, 0.5f, 0), Vector3.One, 10f, "Crate");
        Run(engine, 1f);
        // Compared exactly: after one second under gravity a kinematic body must not have moved at
        // all.
        Assert.Equal(new Vector3(0, 1, 0), wall.Position);
        for (int i = 0; i < 50; i++)
        {
            // Each target builds on the position reached in the step before, so MovePosition and
            // Step have to alternate. Fifty moves of 0.04 m add up to 2 m, which puts the wall's
            // face at x = 2.5 and pushes the crate, with its half metre of width, towards x = 3.
            wall.MovePosition(wall.Position + new Vector3(0.04f, 0, 0));
            Step(engine);
        }
        Assert.True(crate.Position.X > 2.6f, "the crate was shoved");
        Assert.Equal(2f, wall.Position.X, 3);
    }

    [Fact]
    public void Compound_body_takes_its_centre_of_mass_from_child_colliders()
    {
        var (engine, scene) = Create();
        scene.Physics.Gravity = Vector3.Zero;
        var root = scene.CreateObject("Dumbbell", new Vector3(0, 50, 0));
        var body = root.AddComponent<RigidBody>();
        body.Mass = 10;
        foreach (float x in new[] { 1f, 3f })
        {
            var part = scene.CreateObject("Part", root.Transform);
            part.Transform.LocalPosition = new Vector3(x, 0, 0);
            part.AddComponent<BoxCollider>().Size = Vector3.One;
        }
        Run(engine, 0.02f);
        // Two equal boxes at x = 1 and x = 3 balance at x = 2, although the body's own object sits
        // at 0 and has no collider.
        Assert.Equal(2f, body.CenterOfMass.X, 3);
        // An assigned centre replaces the computed one and is used at once, since the impulse
        // below is checked without another step.
        body.CenterOfMass = new Vector3(3, 0, 0);
        Assert.Equal(new Vector3(3, 0, 0), body.CenterOfMass);
        // An upward push at the new centre lifts without turning.
        body.AddForceAtPosition(new Vector3(0, 100, 0), root.Transform.TransformPoint(new Vector3(3, 0, 0)), ForceMode.Impulse);
        Assert.True(body.AngularVelocity.Length() < 1e-4f);
        Assert.Equal(10f, body.Velocity.Y, 2);
        var colliders = root.GetComponentsInChildren<BoxCollider>();
        Assert.All(colliders, c => Assert.Same(body, c.AttachedRigidBody));
    }

    [Fact]
    public void Destroying_the_rigid_body_leaves_its_colliders_static()
    {
        var (engine, scene) = Create();
        var body = AddBox(scene, new Vector3(0, 5, 0), Vector3.One, 1f);
        var collider = body.GetComponent<BoxCollider>()!;
        Run(engine, 0.2f);
        // Removes only the component. The object and its collider live on, and the collider must
        // stay visible to queries while no longer reporting a body.
        scene.Destroy(body);
        Run(engine, 0.2f);
        Assert.Null(collider.AttachedRigidBody);
        Assert.True(scene.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        Assert.Same(collider, hit.Collider);
    }
}
