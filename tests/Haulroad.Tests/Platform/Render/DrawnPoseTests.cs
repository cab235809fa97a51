using System.Numerics;
using Haulroad.Game.Driving;
using Haulroad.Platform;
using Haulroad.Tests.Game.EndToEnd;
using static Haulroad.Tests.Platform.Physics.PhysicsFixtures;

namespace Haulroad.Tests.Platform.Render;

/// <summary>Bodies, what hangs on them and the chase camera are drawn between their last two physics steps.</summary>
public class DrawnPoseTests
{
    private const float Speed = 10f;

    /// <summary>A box gliding along +X at <see cref="Speed"/> with a mesh on a child object 1 m above it.</summary>
    private static (Engine engine, RigidBody body, MeshRenderer child) Glider()
    {
        var (engine, scene) = Create();
        scene.Physics.Gravity = Vector3.Zero;
        var body = AddBox(scene, Vector3.Zero, Vector3.One, 2f);
        body.AngularDrag = 0;
        body.Velocity = new Vector3(Speed, 0, 0);
        var child = scene.CreateObject("Cab", new Vector3(0, 1, 0), parent: body.Transform).AddComponent<MeshRenderer>();
        return (engine, body, child);
    }

    /// <summary>
    /// Drawing lags one step behind game time and moves with it, whatever the frame rate: a body at
    /// constant speed is drawn at speed × (time − one step), while its transform holds the latest step.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(75)]
    [InlineData(144)]
    [InlineData(240)]
    public void A_gliding_body_is_drawn_where_game_time_puts_it_between_two_steps(int fps)
    {
        var (engine, body, child) = Glider();
        Step(engine);
        for (int frame = 0; frame < fps / 2; frame++)
        {
            engine.Tick(1f / fps);
            double t = engine.Time.TimeAsDouble;
            float expected = Speed * (float)(t - GameTime.FixedStep);
            float latest = Speed * (float)(engine.Time.FixedStepCount * (double)GameTime.FixedStep);
            Assert.Equal(expected, body.Transform.DrawnPosition.X, 3);
            Assert.Equal(expected, child.Transform.DrawnLocalToWorld.Translation.X, 3);
            Assert.Equal(1f, child.Transform.DrawnLocalToWorld.Translation.Y, 4);
            Assert.Equal(latest, body.Transform.Position.X, 3);
            Assert.Equal(latest, child.Transform.Position.X, 3);
        }
    }

    /// <summary>A body put somewhere else (tow, reset) is drawn there at once and blends only from there.</summary>
    [Fact]
    public void A_teleported_body_does_not_smear_across_the_jump()
    {
        var (engine, body, child) = Glider();
        for (int i = 0; i < 5; i++) Step(engine);
        engine.Tick(GameTime.FixedStep / 2);
        var target = new Vector3(500, 3, -200);
        body.Transform.Position = target;
        Assert.Equal(target, body.Transform.DrawnPosition);
        Assert.Equal(target + Vector3.UnitY, child.Transform.DrawnLocalToWorld.Translation);
        for (int frame = 0; frame < 6; frame++)
        {
            engine.Tick(GameTime.FixedStep / 3);
            float dx = body.Transform.DrawnPosition.X - target.X;
            Assert.InRange(dx, 0f, Speed * GameTime.FixedStep * 2 + 1e-3f);
            Assert.Equal(target.Z, body.Transform.DrawnPosition.Z, 4);
        }
    }

    /// <summary>
    /// In the real level at 144 frames a second, the truck drawn from the chase camera advances evenly
    /// frame by frame (no frames standing still between steps) and holds its place on screen.
    /// </summary>
    [Fact]
    public void The_driven_truck_moves_evenly_on_screen_between_physics_steps()
    {
        using var s = new LevelSession();
        s.Manager.closeintro();
        s.Run(1f);
        s.Engine.Input.SetKey(Key.W, true);
        s.Run(3f);
        var truck = s.TruckBody.Transform;
        var camera = Camera.Main(s.Engine)!;
        Assert.NotNull(camera.GetComponent<ChaseCamera>());
        const float dt = 1f / 144f;
        var steps = new List<float>();
        var onScreen = new List<Vector3>();
        var last = truck.DrawnPosition;
        for (int frame = 0; frame < 72; frame++)
        {
            s.Engine.Tick(dt);
            var drawn = truck.DrawnPosition;
            steps.Add(Vector3.Distance(drawn, last));
            last = drawn;
            onScreen.Add(Vector3.Transform(drawn, camera.DrawnViewMatrix));
        }
        float mean = steps.Average();
        Assert.True(mean > 0.02f, $"the truck moves ({mean:F3} m a frame)");
        Assert.All(steps, d => Assert.InRange(d, mean * 0.6f, mean * 1.4f));
        for (int i = 1; i < onScreen.Count; i++)
            Assert.True(Vector3.Distance(onScreen[i], onScreen[i - 1]) < mean * 0.5f,
                $"frame {i}: the truck shifts {Vector3.Distance(onScreen[i], onScreen[i - 1]):F3} m in the camera's view");
    }

    /// <summary>The rolling angle, radians, of a wheel's drawn rotation about its axle relative to the drawn body.</summary>
    private static float RollAngle(Quaternion body, Quaternion wheel)
    {
        var up = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(body) * wheel);
        return MathF.Atan2(up.Z, up.Y);
    }

    private static float Wrap(float a) => MathF.IEEERemainder(a, MathF.Tau);

    /// <summary>
    /// A wheel spun up in the air is drawn at its rolling angle blended between the last two steps, like
    /// its body, while its pose for the game keeps the latest step; after a reset it is drawn at the
    /// step's angle at once.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void A_spinning_wheel_is_drawn_at_its_rolling_angle_between_two_steps(int fps)
    {
        var (engine, scene) = Create();
        scene.Physics.Gravity = Vector3.Zero;
        var (body, wheels) = AddTruck(scene, new Vector3(0, 50, 0));
        var wheel = wheels[0];
        var model = scene.CreateObject("Tyre", body.Transform).Transform;
        wheel.motorTorque = 400f;
        for (int i = 0; i < 20; i++) Step(engine);
        wheel.GetWorldPose(out _, out var pose);
        float latest = RollAngle(body.Transform.Rotation, pose), previous = float.NaN;
        for (int frame = 0; frame < fps / 4; frame++)
        {
            long steps = engine.Time.FixedStepCount;
            engine.Tick(1f / fps);
            wheel.PlaceModel(model);
            wheel.GetWorldPose(out _, out pose);
            float now = RollAngle(body.Transform.Rotation, pose);
            long ran = engine.Time.FixedStepCount - steps;
            if (ran > 0)
            {
                // The angle one step before the latest is known when this frame ran exactly one step.
                previous = ran == 1 ? latest : float.NaN;
                latest = now;
            }
            Assert.Equal(now, RollAngle(body.Transform.Rotation, model.Rotation), 4);
            float drawnAngle = Wrap(RollAngle(body.Transform.DrawnRotation, Quaternion.CreateFromRotationMatrix(model.DrawnLocalToWorld)));
            wheel.GetDrawnWorldPose(out _, out var drawn);
            Assert.Equal(drawnAngle, Wrap(RollAngle(body.Transform.DrawnRotation, drawn)), 3);
            if (float.IsNaN(previous)) continue;
            float expected = previous + Wrap(latest - previous) * engine.Time.StepFraction;
            Assert.Equal(0f, Wrap(drawnAngle - expected), 3);
        }
        Assert.True(Wrap(latest - previous) > 0.05f, "the wheel spins");

        engine.Tick(GameTime.FixedStep / 2);
        body.Transform.Position += new Vector3(0, 0, 40);
        Assert.Equal(0f, wheel.DrawnTurn);
    }

    /// <summary>
    /// A particle is drawn one step behind game time like the bodies, moving evenly at any frame rate,
    /// while the particle itself holds its latest step's position.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void A_particle_is_drawn_where_game_time_puts_it_between_two_steps(int fps)
    {
        var (engine, scene) = Create();
        var ps = scene.CreateObject("Spray", new Vector3(0, 5, 0)).AddComponent<ParticleSystem>();
        ps.ConeAngle = 0;
        ps.StartSpeed = 4;
        ps.StartLifetime = 5;
        Step(engine);
        double born = engine.Time.TimeAsDouble;
        ps.Emit(1);
        for (int frame = 0; frame < fps / 2; frame++)
        {
            engine.Tick(1f / fps);
            double t = engine.Time.TimeAsDouble - born;
            var p = ps.Particles[0];
            float latest = 4f * (float)((engine.Time.FixedStepCount - 1) * (double)GameTime.FixedStep) - 4f * (float)(born - GameTime.FixedStep);
            Assert.Equal(4f * (float)Math.Max(0, t - GameTime.FixedStep), ps.DrawnPosition(p).Z, 3);
            Assert.Equal(latest, p.Position.Z, 3);
            Assert.Equal(5f, ps.DrawnPosition(p).Y, 4);
        }
    }

    /// <summary>
    /// In the real level at 144 frames a second, the truck's wheel models roll on evenly frame by frame
    /// (no frames standing still between steps) as the truck drives off.
    /// </summary>
    [Fact]
    public void The_driven_trucks_wheels_roll_evenly_between_physics_steps()
    {
        using var s = new LevelSession();
        s.Manager.closeintro();
        s.Run(1f);
        s.Engine.Input.SetKey(Key.W, true);
        s.Run(3f);
        var truck = s.TruckBody.Transform;
        var tyre = s.TruckBody.GetComponent<carmotorscript>()!.wheelsmesh[0].Transform;
        float Angle() => RollAngle(truck.DrawnRotation, Quaternion.CreateFromRotationMatrix(Normalised(tyre.DrawnLocalToWorld)));
        var turns = new List<float>();
        float last = Angle();
        for (int frame = 0; frame < 72; frame++)
        {
            s.Engine.Tick(1f / 144f);
            float now = Angle();
            turns.Add(MathF.Abs(Wrap(now - last)));
            last = now;
        }
        float mean = turns.Average();
        Assert.True(mean > 0.02f, $"the wheel rolls ({mean:F3} rad a frame)");
        Assert.All(turns, d => Assert.InRange(d, mean * 0.6f, mean * 1.4f));
    }

    private static Matrix4x4 Normalised(Matrix4x4 m)
    {
        var x = Vector3.Normalize(new Vector3(m.M11, m.M12, m.M13));
        var y = Vector3.Normalize(new Vector3(m.M21, m.M22, m.M23));
        var z = Vector3.Normalize(new Vector3(m.M31, m.M32, m.M33));
        return new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
    }
}
