/*
 * Plays the cargo mission on the real driving level through LevelSession, which steps the engine
 * in simulated time. Each test reverses the truck until the trailer hooks, since the later checks
 * need a joined rig, and then follows one outcome: a paid delivery, a tow followed by unhooking,
 * or a load lost on the ground. Long journeys are replaced by LevelSession.MoveRig, which sets
 * truck and trailer down together, while hooking and towing run on key input and physics.
 * Conditions are awaited with RunUntil, so a limit such as 30 s counts simulated frames.
 */
using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.EndToEnd;

public class CargoRunTests
{
    /// <summary>
    /// Walks one delivery from a saved profile to the payout, and each stage relies on the one
    /// before: hook, settle, enter the pickup, accept, wait, arrive. The log is checked for errors
    /// after loading and again at the end, so an error logged at any stage fails the test.
    /// </summary>
    [Fact]
    public void A_new_driver_hooks_the_trailer_hauls_a_cargo_and_is_paid()
    {
        // The truck's name is used twice in the profile: as the key of a true flag and as the
        // value of "selectedcar". LevelSession runs this callback before it loads the level, so
        // the level finds these values when it is built.
        string truckName = TruckCatalogue.All[0].CarName;
        using var s = new LevelSession(store =>
        {
            store.Save("money", 1000000f);
            store.Save(truckName, true);
            store.Save("selectedcar", truckName);
            store.Save("trailer0", true);
            store.Save("selectedtrailer", 0);
        });
        Assert.DoesNotContain(s.Log.Entries, e => e.Level == LogLevel.Error);
        s.Manager.closeintro();
        s.Run(1f);
        Assert.False(s.Truck.trailerattached);
        Assert.Equal(TrailerCatalogue.All[0].TrailerRank, s.Trailer.trailerrank);

        // Back into the trailer behind the truck with the brake key (reverse once stopped).
        s.Engine.Input.SetKey(Key.S, true);
        Assert.True(s.RunUntil(() => s.Truck.trailerattached, 30f), "the truck backs under its trailer and hooks it");
        s.Engine.Input.SetKey(Key.S, false);
        Assert.Same(s.Trailer, s.Truck.trailer);
        Assert.Same(s.TruckBody, s.Trailer.trailerjoint!.ConnectedBody);
        Assert.True(s.Trailer.trailerjoint.IsHolding);
        Assert.False(s.Trailer.Body!.IsKinematic);

        // The pair settles hooked: kingpin on the hook, the trailer upright on its wheels.
        s.Engine.Input.SetKey(Key.Space, true);
        // Braking for 3 s lets the swing of the hooking die down before the pose is measured. The
        // upright check works on a cosine: 0.98 allows a tilt of about 11 degrees.
        s.Run(3f);
        s.Engine.Input.SetKey(Key.Space, false);
        Assert.True(s.Trailer.trailerjoint.Separation < 0.05f, $"kingpin {s.Trailer.trailerjoint.Separation:F3} m off the hook");
        Assert.True(Vector3.Dot(s.Trailer.Transform.Up, Vector3.UnitY) > 0.98f, "the trailer stands upright");
        Assert.All(s.Trailer.wheels, w => Assert.True(w.isGrounded, w.Name + " on the ground"));

        // Into the active cargo pickup: an offer whose reward comes from the hooked trailer's rank.
        var cargo = s.Cargo;
        var pickup = cargo.points[cargo.start];
        var end = cargo.points[cargo.end];
        Assert.True(pickup.ActiveSelf);
        // The reward is worked out here from the two mission points, separately from the mission's
        // own figure. The same number must then appear in the offer text and as the rise in the
        // saved money.
        int expected = MissionRules.RoundedDistance(pickup.Transform.Position, end.Transform.Position) * TrailerCatalogue.All[0].TrailerRank * MissionRules.CargoRate;
        Assert.Equal(expected, cargo.missionreward);
        // The pickup is entered by moving the whole rig. MoveRig keeps the trailer's pose relative
        // to the truck and clears their velocities, so the hook is not pulled apart by the jump.
        s.MoveRig(pickup.Transform.Position, s.TruckBody.Transform.Rotation);
        Assert.True(s.RunUntil(() => cargo.missionoption!.IsOn, 2f), "the pickup offers the cargo");
        Assert.Contains(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), cargo.missiondiscription!.Text);
        var start = s.Engine.ActiveScene.FindObjectsOfType<Button>().Single(b => b.Name == "CargoStart");
        Assert.True(start.SceneObject.ActiveInHierarchy);
        s.Click(start);
        Assert.True(cargo.missionstarted);
        Assert.False(cargo.missionoption!.IsOn);
        Assert.True(end.ActiveSelf);
        Assert.Single(s.Trailer.goods, g => g.ActiveSelf);

        // 20 s later the rig is placed at the destination: paid once, by the offered amount.
        float before = s.Store.LoadFloat("money");
        s.Run(MissionRules.EntryGuard + 0.5f);
        Assert.True(cargo.missionstarted, "the load stayed on while waiting");
        s.MoveRig(end.Transform.Position, s.TruckBody.Transform.Rotation);
        Assert.True(s.RunUntil(() => cargo.missioncomplete!.IsOn, 2f), "the destination completes the mission");
        Assert.Equal(before + expected, s.Store.LoadFloat("money"));
        Assert.Equal(MoneyText(before + expected), s.Manager.monydisp!.Text);
        Assert.False(cargo.missionstarted);
        Assert.All(s.Trailer.goods, g => Assert.False(g.ActiveSelf));
        // The rig stays at the destination for another second, and the balance must not move:
        // standing there must not pay a second time.
        s.Run(1f);
        Assert.Equal(before + expected, s.Store.LoadFloat("money"));
        Assert.True(s.Truck.trailerattached);
        Assert.DoesNotContain(s.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The four pairs use each truck index and each trailer index from 0 to 3 once, which covers
    /// them all without running all sixteen combinations.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    public void Every_truck_backs_under_a_parked_trailer_and_pulls_it_away(int truck, int trailer)
    {
        string name = TruckCatalogue.All[truck].CarName;
        using var s = new LevelSession(store =>
        {
            store.Save("selectedcar", name);
            store.Save("selectedtrailer", trailer);
        });
        s.Manager.closeintro();
        s.Run(0.5f);
        // The Down arrow reverses here where the other tests hold S, so both keys are exercised.
        s.Engine.Input.SetKey(Key.Down, true);
        Assert.True(s.RunUntil(() => s.Truck.trailerattached, 30f), $"{name} hooks trailer {trailer}");
        s.Engine.Input.SetKey(Key.Down, false);
        s.Run(2f);
        Assert.True(s.Trailer.trailerjoint!.Separation < 0.05f);

        // Pull away: the trailer follows on its wheels, upright, the kingpin held in the fifth wheel.
        var from = s.Trailer.Transform.Position;
        s.Engine.Input.SetKey(Key.W, true);
        s.Run(8f);
        s.Engine.Input.SetKey(Key.W, false);
        Assert.True(Vector3.Distance(from, s.Trailer.Transform.Position) > 8f, "the trailer is pulled along");
        Assert.True(s.Trailer.trailerjoint.Separation < 0.1f);
        Assert.True(Vector3.Dot(s.Trailer.Transform.Up, Vector3.UnitY) > 0.97f);
        Assert.True(Vector3.Dot(s.TruckBody.Transform.Up, Vector3.UnitY) > 0.97f);
        // The chase camera looks past the trailer it pulls, from far enough back to see the whole rig.
        var camera = Camera.Main(s.Engine)!.Transform.Position;
        Assert.True(Vector3.Distance(camera, s.TruckBody.Position) > 14f, $"the chase camera sits {Vector3.Distance(camera, s.TruckBody.Position):F1} m from the truck");
        var legs = s.Trailer.GetComponent<LandingGear>()!;
        Assert.False(legs.IsDown, "the legs are wound up while hooked");

        // Detached where it stands: the legs come down and the trailer rests on them, level.
        s.Engine.Input.SetKey(Key.Space, true);
        s.Run(3f);
        s.Engine.Input.SetKey(Key.T, true);
        s.Run(0.1f);
        s.Engine.Input.SetKey(Key.T, false);
        s.Engine.Input.SetKey(Key.Space, false);
        s.Run(3f);
        Assert.False(s.Truck.trailerattached);
        Assert.True(legs.IsDown);
        Assert.True(Vector3.Dot(s.Trailer.Transform.Up, Vector3.UnitY) > 0.97f, "the unhooked trailer stands on its legs");
    }

    /// <summary>
    /// The argument does two jobs: it chooses where the rig is placed, and it is the tag that the
    /// surface under the falling piece must carry.
    /// </summary>
    [Theory]
    [InlineData("road")]
    [InlineData("terrain")]
    public void A_load_piece_that_falls_onto_the_ground_fails_the_cargo_mission(string ground)
    {
        using var s = new LevelSession();
        s.Manager.closeintro();
        s.Run(0.5f);
        s.Engine.Input.SetKey(Key.S, true);
        Assert.True(s.RunUntil(() => s.Truck.trailerattached, 30f), "the truck backs under its trailer and hooks it");
        s.Engine.Input.SetKey(Key.S, false);
        s.Run(2f);
        var cargo = s.Cargo;
        s.MoveRig(cargo.points[cargo.start].Transform.Position, s.TruckBody.Transform.Rotation);
        Assert.True(s.RunUntil(() => cargo.missionoption!.IsOn, 2f), "the pickup offers the cargo");
        s.Click(s.Engine.ActiveScene.FindObjectsOfType<Button>().Single(b => b.Name == "CargoStart"));
        Assert.True(cargo.missionstarted);

        // Out on a paved road or on open ground, the load slides off the bed and lands just ahead of the truck.
        var road = LevelContent.Default.Layout.Roads.Single(r => r.Name == "Depot Road");
        // The open-ground point can leave its height at 0, because MoveRig replaces Y with the
        // terrain height plus 0.05.
        var (at, facing) = ground == "road"
            ? (road.PointAt(255), MathEx.Euler(0, road.YawAt(255), 0))
            : (new Vector3(820, 0, 265), Quaternion.Identity);
        s.MoveRig(at, facing);
        s.Run(1f);
        Assert.True(cargo.missionstarted, "the load rides on the bed");
        var piece = s.Trailer.goods.Single(g => g.ActiveSelf);
        var landing = s.TruckBody.Transform.Position + s.TruckBody.Transform.Forward * 8f;
        // The ray starts 5 m above the landing point and is 20 m long, so it finds ground down to
        // 15 m below that point. Checking the tag of what it hits proves that the piece will land
        // on the surface this case is about.
        var down = s.Engine.ActiveScene.Physics.Raycast(landing + Vector3.UnitY * 5f, -Vector3.UnitY, out var hit, 20f);
        Assert.True(down);
        Assert.Equal(ground, hit.Collider.SceneObject.Tag);
        piece.Transform.Position = hit.Point + Vector3.UnitY * 1.5f;
        // The piece was moved through its transform, so the physics scene has to take over the new
        // pose before the next step; MoveRig ends with the same call.
        s.Engine.ActiveScene.Physics.SyncTransforms();

        Assert.True(s.RunUntil(() => !cargo.missionstarted, 3f), "the dropped load fails the mission");
        Assert.Equal("Mission Failed ! You dropped the cargo", cargo.notitext!.Text);
        Assert.False(piece.ActiveSelf);
    }

    /// <summary>
    /// The full name is needed because the bare name MoneyText would find this method instead of
    /// the formatter class.
    /// </summary>
    private static string MoneyText(float money) => Haulroad.Game.Level.MoneyText.Rupees(money);
}
