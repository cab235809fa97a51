/*
 * Checks hooking, towing, checkpoints, fuel stops and trailer effects by running the real mission
 * code in a simulated world. Each test builds its own MissionWorld, runs it briefly so the bodies
 * come to rest, and then acts on the truck or trailer. Where the truck has to move, a
 * CruiseControl on its body drives it. The results are read back from the truck, the trailer and
 * the joint between them. Poses that a later step will move are copied first, because the live
 * objects change under the test.
 */
using System.Numerics;
using Haulroad.Game.Missions;
using Haulroad.Platform;
using Xunit.Abstractions;

namespace Haulroad.Tests.Game.Missions;

public class TrailerAndTowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Builds an upright trigger box 12 wide, 6 high and 2 deep. As a trigger it reports the
    /// truck's colliders without stopping them, and the tag ("checkpoint" or "fuel") decides how
    /// the truck responds.
    /// </summary>
    private static SceneObject Gate(MissionWorld w, string tag, Vector3 at, Quaternion? rotation = null)
    {
        var o = w.Scene.CreateObject(tag + "Gate", at, rotation);
        o.Tag = tag;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(12, 6, 2);
        box.IsTrigger = true;
        return o;
    }

    /// <summary>
    /// Gap in metres between the coupling's two halves: the joint's anchor, turned from local into
    /// world space, and the truck's hook. Zero is a perfect fit; the tests that measure it allow
    /// less than 0.05.
    /// </summary>
    private static float Kinship(MissionWorld w) =>
        Vector3.Distance(w.Joint.Transform.TransformPoint(w.Joint.Anchor), w.Hook.Transform.Position);

    [Fact]
    public void Backing_into_the_trailer_hooks_it_once_with_one_clank()
    {
        using var w = new MissionWorld();
        w.Run(1f);
        Assert.True(w.TrailerBody.IsKinematic, "a new trailer stands frozen");
        var cruise = w.TruckBody.SceneObject.AddComponent<CruiseControl>();
        // A negative speed reverses the truck. HookTrailer is not called until after the first
        // assertions, so the hooking checked there has to come from the motion itself: at most 4.5
        // m in 3 s.
        cruise.speed = -1.5f;
        w.Run(3f);
        Assert.True(w.Truck.trailerattached);
        Assert.Same(w.Trailer, w.Truck.trailer);
        Assert.Same(w.Truck, w.Trailer.car);
        Assert.False(w.TrailerBody.IsKinematic);
        Assert.Same(w.TruckBody, w.Joint.ConnectedBody);
        Assert.Equal(1, w.AttachSound.PlayCount);
        // Hooked again while hooked: no second clank.
        w.HookTrailer();
        Assert.Equal(1, w.AttachSound.PlayCount);

        cruise.speed = 8f;
        w.Run(6f);
        output.WriteLine($"kingpin to hook {Kinship(w):F4} m, trailer speed {w.TrailerBody.Velocity.Length():F2}");
        Assert.True(Kinship(w) < 0.05f);
        // A trailer near the cruise speed of 8 m/s shows that it is really being pulled; a small
        // gap alone could also be measured at a standstill.
        Assert.InRange(w.TrailerBody.Velocity.Length(), 7f, 9f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_coupling_holds_steady_at_ninety_kilometres_an_hour(bool bumpy)
    {
        // The bumps are two sine waves multiplied, so the ground stays within 0.12 m of its base
        // height. Along x = 0 the second factor is sin(1), about 0.84, which leaves bumps of about
        // 0.10 m repeating every 7 m or so.
        Func<float, float, float>? ground = bumpy
            ? (x, z) => MissionWorld.Ground + 0.12f * MathF.Sin(z * 0.9f) * MathF.Sin(x * 0.7f + 1f)
            : null;
        using var w = new MissionWorld(ground: ground);
        w.Run(1f);
        w.HookTrailer();
        var cruise = w.TruckBody.SceneObject.AddComponent<CruiseControl>();
        // Speeds up by 1 m/s every 0.4 s, reaching 25 m/s (90 km/h) after 10 s. A single jump to
        // full speed would measure the jerk instead of the steady tow.
        for (int i = 1; i <= 25; i++)
        {
            cruise.speed = i;
            w.Run(0.4f);
        }
        // The largest value of each measure is kept rather than an average, so one short jolt
        // among the 100 samples is enough to fail.
        float worstGap = 0, worstSpin = 0, worstTilt = 0;
        for (int i = 0; i < 100; i++)
        {
            w.Run(GameTime.FixedStep * 2);
            worstGap = MathF.Max(worstGap, Kinship(w));
            // Only the difference between the two spins counts: truck and trailer turning together
            // give zero.
            var spin = w.TrailerBody.AngularVelocity - w.TruckBody.AngularVelocity;
            worstSpin = MathF.Max(worstSpin, spin.Length());
            worstTilt = MathF.Max(worstTilt, MathEx.Angle(w.TrailerBody.Rotation, w.TruckBody.Rotation));
        }
        output.WriteLine($"bumpy {bumpy}: speed {w.TrailerBody.Velocity.Length():F1} m/s, gap {worstGap:F4} m, spin {worstSpin:F3} rad/s, tilt {worstTilt:F2}°");
        Assert.True(w.Truck.trailerattached);
        Assert.InRange(w.TrailerBody.Velocity.Length(), 24f, 26f);
        Assert.True(worstGap < 0.05f, $"kingpin {worstGap} m off the hook");
        Assert.True(worstSpin < (bumpy ? 0.6f : 0.05f), $"trailer spins {worstSpin} rad/s against the truck");
        Assert.True(worstTilt < 8f, $"trailer {worstTilt}° off the truck");
    }

    [Fact]
    public void A_hooked_trailer_can_jack_knife_without_coming_off()
    {
        using var w = new MissionWorld();
        w.Run(1f);
        w.HookTrailer();
        var cruise = w.TruckBody.SceneObject.AddComponent<CruiseControl>();
        // Reversing with the wheel hard over folds the trailer round the kingpin.
        cruise.speed = -3f;
        cruise.turnRate = 0.5f;
        float fold = 0;
        // Stops at the first sample that reaches 60°, or after 60 samples of 0.1 s, which is 6 s
        // of reversing.
        for (int i = 0; i < 60 && fold < 60f; i++)
        {
            w.Run(0.1f);
            // Height is dropped from both directions so that pitching on the suspension does not
            // count as folding.
            var a = w.TruckBody.Transform.Forward with { Y = 0 };
            var b = w.TrailerBody.Transform.Forward with { Y = 0 };
            // The angle comes from the dot product of the unit directions: 0.5 gives 60°. Rounding
            // can push the product just past 1, where Acos returns NaN, hence the clamp.
            fold = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1, 1)) * MathEx.Rad2Deg;
        }
        output.WriteLine($"fold {fold:F1}°, gap {Kinship(w):F4} m");
        Assert.True(fold >= 60f, $"the trailer folded only {fold}°");
        Assert.True(Kinship(w) < 0.05f);
    }

    [Fact]
    public void A_tow_before_any_checkpoint_goes_back_to_the_spawn_and_parks_the_trailer_where_it_started()
    {
        using var w = new MissionWorld();
        // Copied as values, because the truck's last checkpoint can be the Spawn object itself,
        // which moves when a gate is passed.
        var spawn = (w.Spawn.Position, w.Spawn.Rotation);
        w.Run(1f);
        var trailerStart = (w.Trailer.Transform.Position, w.Trailer.Transform.Rotation);
        w.HookTrailer();
        var cruise = w.TruckBody.SceneObject.AddComponent<CruiseControl>();
        cruise.speed = 10f;
        cruise.turnRate = 0.2f;
        w.Run(4f);
        // Switched off so that nothing drives the truck during the run after the tow.
        cruise.Enabled = false;
        w.Truck.tolastcheck();
        Assert.Equal(spawn.Position, w.TruckBody.Transform.Position);
        Assert.Equal(spawn.Rotation, w.TruckBody.Transform.Rotation);
        Assert.False(w.Truck.trailerattached);
        Assert.True(w.TrailerBody.IsKinematic);
        // With no truck, the joint is tied to the trailer's own dummy body and does not hold.
        Assert.Same(w.Trailer.dummy, w.Joint.ConnectedBody);
        Assert.False(w.Joint.IsHolding);
        Assert.True(Vector3.Distance(trailerStart.Position, w.Trailer.Transform.Position) < 1e-3f);
        w.Run(1f);
        Assert.True(Vector3.Distance(trailerStart.Position, w.Trailer.Transform.Position) < 1e-3f, "parked means frozen");
    }

    [Fact]
    public void A_checkpoint_passed_unhooked_records_the_trailer_spot()
    {
        // Parked far to the side and behind, so the truck drives to the gate without touching the
        // trailer.
        using var w = new MissionWorld(trailerAt: new Vector3(40, MissionWorld.Ground + 2f, -40));
        w.Run(1f);
        // The gate is turned 30° while the truck drives straight, so the rotation check below can
        // tell the gate's heading from the truck's.
        var turned = MathEx.Euler(0, 30, 0);
        var gate = Gate(w, "checkpoint", new Vector3(0, MissionWorld.Ground + 1, 30), turned);
        var cruise = w.TruckBody.SceneObject.AddComponent<CruiseControl>();
        cruise.speed = 10f;
        w.Run(3.5f);
        Assert.True(w.Truck.CheckpointsPassed > 0);
        var truckThen = w.Truck.lastcheckpoint!.Position;
        // Each of the truck's colliders (body, wheels) entering the gate records again; the last wins.
        Assert.InRange(truckThen.Z, 20f, 34f);
        // The trailer spot sits 6.6 m behind and 1.3 m above the truck's origin.
        Assert.True(Vector3.Distance(truckThen + new Vector3(0, 1.3f, -6.6f), w.Truck.trailerpos) < 0.05f);
        var spotThen = (w.Truck.trailerpos, w.Truck.trailerrot);
        Assert.Equal(turned, w.Truck.lastcheckpoint.Rotation);
        // Passing a gate moves the existing Spawn object instead of putting a new one in its
        // place, which is why the poses above were copied.
        Assert.Same(w.Spawn, w.Truck.lastcheckpoint);

        // Hook later, elsewhere, then tow.
        cruise.Enabled = false;
        // Hooking at a distant place makes the stored spots differ from the current ones, so the
        // tow can only pass by using what the gate recorded.
        w.TruckBody.Transform.Position = new Vector3(60, MissionWorld.Ground + 1.2f, 60);
        w.HookTrailer();
        w.Truck.tolastcheck();
        Assert.Equal(truckThen, w.TruckBody.Transform.Position);
        Assert.Equal(turned, w.TruckBody.Transform.Rotation);
        Assert.True(Vector3.Distance(spotThen.trailerpos, w.Trailer.Transform.Position) < 1e-3f);
        Assert.True(MathEx.Angle(spotThen.trailerrot, w.Trailer.Transform.Rotation) < 0.01f);
        Assert.True(w.TrailerBody.IsKinematic);
        _ = gate;
    }

    [Fact]
    public void A_checkpoint_passed_hooked_records_the_trailer_itself()
    {
        using var w = new MissionWorld();
        w.Run(1f);
        w.HookTrailer();
        Gate(w, "checkpoint", new Vector3(0, MissionWorld.Ground + 1, 30));
        var cruise = w.TruckBody.SceneObject.AddComponent<CruiseControl>();
        cruise.speed = 10f;
        w.Run(3.5f);
        Assert.True(w.Truck.CheckpointsPassed > 0);
        // The spot must be the trailer's own position, behind the truck, and not the marker that
        // stands for it when nothing is hooked.
        Assert.InRange(w.Truck.trailerpos.Z, 5f, 25f);
        Assert.NotEqual(w.TrailSpot.Position, w.Truck.trailerpos);
    }

    [Fact]
    public void Two_fuel_stations_twenty_seconds_apart_give_one_offer()
    {
        using var w = new MissionWorld();
        w.Run(1f);
        var cruise = w.TruckBody.SceneObject.AddComponent<CruiseControl>();
        Gate(w, "fuel", new Vector3(0, MissionWorld.Ground + 1, 20));
        // The second gate is 200 m further on, 20 s at 10 m/s, so it is reached inside the 30 s
        // quiet time.
        Gate(w, "fuel", new Vector3(0, MissionWorld.Ground + 1, 20 + 10 * 20));
        // Within 30 s of the level's start the first station stays quiet.
        Assert.Equal(0.02f, w.Truck.lastfuel, 0.03f);
        // Brings the clock to 31 s, past the quiet time at the start. From z = 5 the truck then
        // reaches the first gate within the 2 s run, so the offer falls between 31 and 33.
        w.Run(30f);
        w.TruckBody.Transform.Position = new Vector3(0, MissionWorld.Ground + 1.2f, 5);
        cruise.speed = 10f;
        w.Run(2f);
        float offered = w.Truck.lastfuel;
        Assert.InRange(offered, 31f, 33f);
        // The stop held the truck for one step; the cruise control drives on.
        w.Run(20f);
        // Without this check, an unchanged lastfuel could just mean that the truck never got to
        // the second gate.
        Assert.True(w.TruckBody.Position.Z > 220f, "the truck passed the second station");
        Assert.Equal(offered, w.Truck.lastfuel);
    }

    [Fact]
    public void Detaching_leaves_the_trailer_loose_or_says_there_is_none()
    {
        using var w = new MissionWorld();
        w.Run(1f);
        w.Truck.disconnecttrailer();
        Assert.Equal("No trailer to detach !", w.Notice.Text.Text);
        Assert.True(w.Notice.Panel.IsOn);

        w.HookTrailer();
        w.Truck.disconnecttrailer();
        Assert.False(w.Truck.trailerattached);
        Assert.Same(w.Trailer.dummy, w.Joint.ConnectedBody);
        // Detaching leaves the body to the physics, unlike a tow, which freezes it.
        Assert.False(w.TrailerBody.IsKinematic);
        var before = w.Trailer.Transform.Position;
        w.Run(2f);
        Assert.False(w.Truck.trailerattached, "a detached trailer does not hook itself back on while the hook is still in its zone");
        // Loose, it settles on its wheels and legs close to where it was left.
        Assert.True(Vector3.Distance(before, w.Trailer.Transform.Position) < 0.6f);
        Assert.InRange(MathEx.Angle(Quaternion.Identity, w.Trailer.Transform.Rotation), 0f, 6f);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(20f, true)]
    [InlineData(-20f, true)]
    [InlineData(24.9f, true)]
    [InlineData(30f, false)]
    [InlineData(-30f, false)]
    [InlineData(180f, false)]
    public void The_shield_shows_only_near_upright(float roll, bool shown)
    {
        using var w = new MissionWorld();
        w.Run(0.1f);
        // The 40° heading must make no difference; only the roll decides. The cases put the limit
        // between 24.9° and 30° to either side.
        w.Trailer.Transform.Rotation = MathEx.Euler(0, 40, roll);
        w.Engine.RunFrames(1, GameTime.FixedStep);
        Assert.Equal(shown, w.Shield.ActiveSelf);
    }

    [Fact]
    public void Wheel_models_follow_their_wheels()
    {
        using var w = new MissionWorld();
        w.Run(1f);
        w.HookTrailer();
        var cruise = w.TruckBody.SceneObject.AddComponent<CruiseControl>();
        cruise.speed = 5f;
        w.Run(1f);
        for (int i = 0; i < w.Trailer.wheels.Length; i++)
        {
            w.Trailer.wheels[i].GetWorldPose(out var p, out _);
            // The model may trail its wheel a little: at 5 m/s, 0.2 m is 0.04 s of travel.
            Assert.True(Vector3.Distance(p, w.Trailer.wheelsmesh[i].Transform.Position) < 0.2f);
        }
    }

    [Fact]
    public void The_trailer_bangs_on_ground_and_road_but_not_on_other_things()
    {
        using var w = new MissionWorld();
        w.Run(0.1f);
        var other = w.Scene.CreateObject("Rock").AddComponent<BoxCollider>();
        // The handler is called directly, so no physical contact is needed and the collider's tag
        // is the only thing that changes between the calls.
        w.Trailer.OnCollisionEnter(new Collision { Collider = other, ThisCollider = w.Trailer.GetComponent<BoxCollider>()! });
        Assert.Equal(0, w.Trailer.bang!.PlayCount);
        other.SceneObject.Tag = "road";
        w.Trailer.OnCollisionEnter(new Collision { Collider = other, ThisCollider = w.Trailer.GetComponent<BoxCollider>()! });
        // No game time passes between these two hits, and together they may play the sound only
        // once.
        w.Trailer.OnCollisionEnter(new Collision { Collider = other, ThisCollider = w.Trailer.GetComponent<BoxCollider>()! });
        Assert.Equal(1, w.Trailer.bang.PlayCount);
    }
}
