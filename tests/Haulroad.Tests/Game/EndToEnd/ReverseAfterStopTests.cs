using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Driving;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.EndToEnd;

/// <summary>The brake key held through a stop turns into reverse, for every truck, in the level.</summary>
public class ReverseAfterStopTests
{
    /// <summary>Seconds of throttle before the brake: the stops begin from about 2 to 7 m/s, so the anti-lock brake is caught in different phases.</summary>
    private static readonly float[] Approaches = { 1f, 1.5f, 2f, 2.5f, 3f, 4f };

    public static TheoryData<int, bool, string> Rigs()
    {
        var data = new TheoryData<int, bool, string>();
        for (int truck = 0; truck < TruckCatalogue.All.Count; truck++)
            foreach (bool trailer in new[] { false, true })
                foreach (string ground in new[] { "road", "terrain" })
                    data.Add(truck, trailer, ground);
        return data;
    }

    /// <summary>A straight, level stretch of the depot road, and a level meadow well away from roads, mud and water.</summary>
    private static (Vector3 at, Quaternion facing) Flat(string ground)
    {
        if (ground == "terrain") return (new Vector3(820, 0, 265), Quaternion.Identity);
        var road = LevelContent.Default.Layout.Roads.Single(r => r.Name == "Depot Road");
        return (road.PointAt(255), MathEx.Euler(0, road.YawAt(255), 0));
    }

    [Theory]
    [MemberData(nameof(Rigs))]
    public void Holding_the_brake_key_through_a_stop_backs_away_within_a_second(int truck, bool trailer, string ground)
    {
        using var s = Hooked(truck, trailer);
        var (at, facing) = Flat(ground);
        var input = s.Engine.Input;
        foreach (float approach in Approaches)
        {
            Place(s, trailer, at, facing);
            s.Run(1f);
            Assert.All(s.Truck.GetComponent<carmotorscript>()!.wheels, w =>
            {
                Assert.True(w.GetGroundHit(out var hit), w.Name + " on the ground");
                Assert.Equal(ground, hit.collider.SceneObject.Tag);
            });
            input.SetKey(Key.W, true);
            s.Run(approach);
            input.SetKey(Key.W, false);
            input.SetKey(Key.S, true);
            Assert.True(s.RunUntil(() => s.TruckBody.Velocity.Length() < 0.1f, 10f), $"stops after {approach} s of throttle");
            Assert.True(s.RunUntil(() => ForwardSpeed(s) < -0.1f, 1f), $"backs away within 1 s of the stop after {approach} s of throttle");
            input.SetKey(Key.S, false);
        }
    }

    [Fact]
    public void The_on_screen_brake_reverses_too_with_the_brake_lamps_lit_and_the_handbrake_wheels_held()
    {
        using var s = Hooked(1, trailer: false);
        var (at, facing) = Flat("road");
        Place(s, false, at, facing);
        s.Run(1f);
        var motor = s.Truck.GetComponent<carmotorscript>()!;
        var brake = s.Engine.ActiveScene.FindObjectsOfType<Button>().Single(b => b.Name == "Brake");
        var centre = brake.RectTransform.ToScreen(brake.RectTransform.Rect.Center);
        var input = s.Engine.Input;

        input.SetKey(Key.Space, true);
        input.SetPointer(0, centre, true);
        s.Run(1f);
        Assert.True(motor.brakelights!.ActiveSelf, "the brake lamps light while the brake is held");
        // Reverse lets go of the service brake only: the handbrake's wheels stay locked while it is held.
        foreach (var w in new[] { motor.wheels[2], motor.wheels[3] })
        {
            Assert.Equal(carmotorscript.FullBrakeTorque, w.brakeTorque);
            Assert.Equal(0f, w.rpm, 1);
        }

        input.SetKey(Key.Space, false);
        s.Run(0.5f);
        Assert.All(motor.wheels, w => Assert.Equal(0f, w.brakeTorque));
        Assert.True(ForwardSpeed(s) < -0.1f, "with the handbrake off it backs away on every wheel");
        input.SetPointer(0, centre, false);
        s.Run(0.1f);
        Assert.False(motor.brakelights.ActiveSelf);
    }

    private static float ForwardSpeed(LevelSession s) => Vector3.Dot(s.TruckBody.Velocity, s.TruckBody.Transform.Forward);

    /// <summary>The level with the truck chosen, its trailer hooked by backing onto it when asked.</summary>
    private static LevelSession Hooked(int truck, bool trailer)
    {
        string name = TruckCatalogue.All[truck].CarName;
        var s = new LevelSession(store =>
        {
            store.Save("selectedcar", name);
            store.Save("selectedtrailer", 0);
        });
        s.Manager.closeintro();
        s.Run(0.5f);
        if (!trailer) return s;
        s.Engine.Input.SetKey(Key.S, true);
        Assert.True(s.RunUntil(() => s.Truck.trailerattached, 30f), $"{name} hooks its trailer");
        s.Engine.Input.SetKey(Key.S, false);
        s.Run(2f);
        return s;
    }

    /// <summary>Stands the truck (and its hooked trailer; a parked one stays at the depot) at rest on the spot.</summary>
    private static void Place(LevelSession s, bool trailer, Vector3 at, Quaternion facing)
    {
        if (trailer)
        {
            s.MoveRig(at, facing);
            return;
        }
        var terrain = s.Engine.ActiveScene.ActiveTerrain!;
        s.TruckBody.Transform.SetPositionAndRotation(at with { Y = MathF.Max(at.Y, terrain.SampleHeight(at) + terrain.Position.Y) + 0.3f }, facing);
        s.TruckBody.Velocity = Vector3.Zero;
        s.TruckBody.AngularVelocity = Vector3.Zero;
        s.Engine.ActiveScene.Physics.SyncTransforms();
    }
}
