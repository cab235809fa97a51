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
}
