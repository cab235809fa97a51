/*
 * Follows the cargo and passenger missions from the drawing of their points to payment, refusal or
 * failure. Each test builds a MissionWorld, runs a short time so that the missions are made, then
 * calls pointentry with the truck's collider as a pickup or destination would. An entry means an
 * offer, a delivery or a refusal depending on the mission's state, the trailer and the time since
 * the last start or completion, so the order of Run, HookTrailer, pointentry and Startmission
 * matters. One test drives the truck into a point, to cover the real trigger path.
 */
using System.Numerics;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Missions;

public class MissionTests
{
    /// <summary>
    /// Both points of a level share this height, so the distance between them is exactly the metres
    /// asked for.
    /// </summary>
    private static readonly Vector3 A = new(0, MissionWorld.Ground, 0);

    /// <summary>A two-point level: the first point at the origin, the second <paramref name="metres"/> along +x.</summary>
    private static Vector3[] TwoPoints(float metres) => new[] { A, A + new Vector3(metres, 0, 0) };

    /// <summary>
    /// The distance is rounded first and multiplied afterwards: 500.6 becomes 501, and 501 * 3 * 15
    /// is 22545. With just two points the distance is the same in either direction, so the random
    /// draw cannot change the reward.
    /// </summary>
    [Theory]
    [InlineData(500.5f, 2, 15000)] // 500.5 rounds to the even 500
    [InlineData(501.5f, 2, 15060)] // 501.5 rounds to the even 502
    [InlineData(500.4f, 1, 7500)]
    [InlineData(500.6f, 3, 22545)]
    public void Cargo_pays_rounded_distance_times_rank_times_fifteen(float metres, int rank, int expected)
    {
        using var w = new MissionWorld(TwoPoints(metres), TwoPoints(metres), trailerRank: rank);
        // The missions are made while the engine runs, not in the world's constructor, so a short
        // run comes before any reading of their state.
        w.Run(0.1f);
        Assert.Equal(expected, w.Cargo.missionreward);
    }

    /// <summary>
    /// The same rounding to even applies, 501.5 to 502, but the rate is 20 per metre and no trailer
    /// rank enters: 502 * 20 is 10040.
    /// </summary>
    [Theory]
    [InlineData(500.5f, 10000)]
    [InlineData(501.5f, 10040)]
    public void Passengers_pay_rounded_distance_times_twenty(float metres, int expected)
    {
        using var w = new MissionWorld(TwoPoints(metres), TwoPoints(metres));
        w.Run(0.1f);
        Assert.Equal(expected, w.Passengers.missionreward);
    }

    [Fact]
    public void Two_points_with_the_passenger_pickup_at_zero_give_cargo_from_one_to_zero()
    {
        using var w = new MissionWorld(TwoPoints(400), TwoPoints(400));
        w.Run(0.1f);
        // The argument is the passenger pickup's index, which cargo must not use as its own
        // pickup. With index 0 taken, only 1 is left as the start, and the end must differ from
        // the start, so it is 0.
        w.Cargo.Makemission(0);
        Assert.Equal((1, 0), (w.Cargo.start, w.Cargo.end));
        Assert.False(w.Cargo.points[0].ActiveSelf);
        Assert.True(w.Cargo.points[1].ActiveSelf);
        Assert.True(w.Map.cargoblimp!.ActiveSelf);
        Assert.Equal(mapscript.Project(w.Cargo.points[1].Position), w.Map.cargoblimp.Transform.LocalPosition);
    }

    [Fact]
    public void Creation_draws_distinct_indices_and_shows_only_the_pickups()
    {
        // Both missions get points at the same five places, so equal start indices would put the
        // two pickups on top of each other.
        var five = Enumerable.Range(0, 5).Select(i => A + new Vector3(100 * i, 0, 0)).ToArray();
        using var w = new MissionWorld(five, five);
        w.Run(0.1f);
        for (int i = 0; i < 200; i++)
        {
            // Only the passenger mission is asked to make itself again, yet the cargo indices are
            // checked too, since the two pickups must stay apart after every draw. The 200 rounds
            // give a rare clash a chance to show.
            w.Passengers.Makemission();
            Assert.NotEqual(w.Passengers.start, w.Passengers.end);
            Assert.NotEqual(w.Cargo.start, w.Cargo.end);
            Assert.NotEqual(w.Passengers.start, w.Cargo.start);
            // Comparing with a one-element array checks both that a single point is active and
            // that it is the pickup; a destination left visible would add an index.
            Assert.Equal(new[] { w.Passengers.start }, ActiveIndices(w.Passengers.points));
            Assert.Equal(new[] { w.Cargo.start }, ActiveIndices(w.Cargo.points));
        }
        Assert.False(w.Map.destinationblimp!.ActiveSelf);
        Assert.True(w.Map.passengerblimp!.ActiveSelf);
    }

    private static int[] ActiveIndices(SceneObject[] points) =>
        points.Select((p, i) => (p, i)).Where(t => t.p.ActiveSelf).Select(t => t.i).ToArray();

    [Fact]
    public void Cargo_runs_from_offer_to_payment_with_the_entry_guards()
    {
        // The reward is 500 * 2 * 15 = 15000, since 500.5 rounds to 500, and the starting 1000
        // makes the later balance of 16000 show that the reward is added and does not replace it.
        using var w = new MissionWorld(TwoPoints(500.5f), TwoPoints(300), trailerRank: 2, money: 1000);
        w.Run(0.1f);
        w.HookTrailer();
        // The truck is given some speed so that the zero velocity checked below can only come from
        // the offer stopping it.
        w.TruckBody.Velocity = new Vector3(0, 0, 5);

        w.Cargo.pointentry(w.TruckCollider);
        Assert.True(w.Ui.Offer.IsOn);
        Assert.Equal("Carry cargo to marked location.\n Mission reward - Rs.15000", w.Ui.OfferText.Text);
        Assert.True(w.Ui.CargoStart.SceneObject.ActiveSelf);
        Assert.False(w.Ui.PassengerStart.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, w.TruckBody.Velocity);

        w.Ui.CargoStart.Click();
        Assert.True(w.Cargo.missionstarted);
        Assert.False(w.Ui.Offer.IsOn);
        Assert.True(w.Cargo.points[w.Cargo.end].ActiveSelf);
        Assert.False(w.Cargo.points[w.Cargo.start].ActiveSelf);
        Assert.False(w.Passengers.points[w.Passengers.start].ActiveSelf);
        Assert.True(w.Load.ActiveSelf);
        Assert.True(w.Map.destinationblimp!.ActiveSelf);
        Assert.False(w.Map.cargoblimp!.ActiveSelf);
        Assert.False(w.Map.passengerblimp!.ActiveSelf);

        // At the destination before 20 s have passed: nothing.
        w.Run(19.5f);
        w.Cargo.pointentry(w.TruckCollider);
        Assert.True(w.Cargo.missionstarted);
        Assert.Equal(1000, w.Money);

        w.Run(1f);
        w.Cargo.pointentry(w.TruckCollider);
        Assert.Equal(16000, w.Money);
        Assert.Equal("You earned Rs.15000", w.Ui.CompleteText.Text);
        Assert.True(w.Ui.Complete.IsOn);
        // The paid sum is kept apart from missionreward, because completion makes a new mission
        // and with it a new reward.
        Assert.Equal(15000, w.Cargo.lastreward);
        Assert.Equal(("doublemoneycargo", true), (w.Ad.Reward, w.Ad.showads));
        Assert.False(w.Load.ActiveSelf);
        Assert.False(w.Map.destinationblimp.ActiveSelf);
        // Both missions were made again.
        Assert.False(w.Cargo.missionstarted);
        Assert.True(w.Cargo.points[w.Cargo.start].ActiveSelf);

        // The next entry counts only 30 s after the completion.
        w.Ui.Offer.TurnOff();
        w.Run(29.5f);
        w.Cargo.pointentry(w.TruckCollider);
        Assert.False(w.Ui.Offer.IsOn);
        w.Run(1f);
        w.Cargo.pointentry(w.TruckCollider);
        Assert.True(w.Ui.Offer.IsOn);
    }

    [Fact]
    public void Without_a_trailer_the_cargo_point_only_points_to_the_trailer()
    {
        using var w = new MissionWorld();
        w.Run(0.1f);
        // The second round shows that the hint has no waiting time: each entry without a trailer
        // brings it up again. The panel is turned off first so that an old showing cannot pass for
        // a new one.
        for (int i = 0; i < 2; i++)
        {
            w.Notice.Panel.TurnOff();
            w.Cargo.pointentry(w.TruckCollider);
            Assert.Equal("You need a trailer for this mission.Location of you trailer is marked on Map", w.Notice.Text.Text);
            Assert.True(w.Notice.Panel.IsOn);
            Assert.False(w.Ui.Offer.IsOn);
        }
        // Other colliders (a trailer, a prop) say nothing.
        w.Notice.Panel.TurnOff();
        w.Cargo.pointentry(w.Trailer.GetComponent<BoxCollider>()!);
        Assert.False(w.Notice.Panel.IsOn);
    }

    [Fact]
    public void Detaching_during_a_cargo_mission_blocks_the_delivery()
    {
        using var w = new MissionWorld(TwoPoints(200), TwoPoints(300), money: 10);
        w.Run(0.1f);
        w.HookTrailer();
        w.Cargo.pointentry(w.TruckCollider);
        w.Cargo.Startmission();
        w.Truck.disconnecttrailer();
        // 21 s is past the 20 s guard on deliveries, so the refusal below comes from the missing
        // trailer and not from the clock.
        w.Run(21f);
        w.Cargo.pointentry(w.TruckCollider);
        Assert.Equal(10, w.Money);
        Assert.StartsWith("You need a trailer", w.Notice.Text.Text);
        w.HookTrailer();
        // The refusal did not end the mission: once coupled again, the same entry pays 200 * 15 =
        // 3000 on top of the 10.
        w.Cargo.pointentry(w.TruckCollider);
        Assert.Equal(10 + 200 * 15, w.Money);
    }

    [Fact]
    public void Passenger_mission_needs_no_trailer_and_seats_passengers_until_delivery()
    {
        using var w = new MissionWorld(TwoPoints(300), TwoPoints(500.5f), money: 0);
        w.Run(0.1f);
        Assert.False(w.Truck.trailerattached);
        w.Passengers.pointentry(w.TruckCollider);
        Assert.Equal("Take passengers to marked location.\n Mission reward - Rs.10000", w.Ui.OfferText.Text);
        Assert.True(w.Ui.PassengerStart.SceneObject.ActiveSelf);
        Assert.False(w.Ui.CargoStart.SceneObject.ActiveSelf);
        w.Ui.PassengerStart.Click();
        Assert.True(w.Passengers.missionstarted);
        // The cargo pickup stays open during a passenger mission.
        Assert.True(w.Cargo.points[w.Cargo.start].ActiveSelf);

        w.Run(21f);
        w.Passengers.pointentry(w.TruckCollider);
        Assert.Equal(10000, w.Money);
        Assert.Equal(("doublemoneypass", true), (w.Ad.Reward, w.Ad.showads));
        Assert.Equal(10000, w.Passengers.lastreward);
        // Who sits in the truck is drawn at random at the start, so the seats are only checked
        // after delivery, when all of them must be empty.
        Assert.All(w.Seated, s => Assert.False(s.ActiveSelf));
        Assert.False(w.Passengers.missionstarted);
    }

    [Fact]
    public void Passengers_are_shown_at_random_each_start()
    {
        using var w = new MissionWorld(TwoPoints(300), TwoPoints(300));
        w.Run(0.1f);
        // Each seating is written as one digit per seat, so "101" means the first and third are
        // taken. Three seats allow 8 seatings; at least 5 must turn up in 40 starts, among them
        // the empty truck.
        var seen = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            w.Passengers.Makemission();
            w.Passengers.Startmission();
            seen.Add(string.Concat(w.Seated.Select(s => s.ActiveSelf ? '1' : '0')));
        }
        Assert.True(seen.Count >= 5, $"only {seen.Count} seatings seen");
        Assert.Contains("000", seen);
    }

    [Fact]
    public void Each_running_mission_refuses_the_others_offer()
    {
        using var w = new MissionWorld(TwoPoints(300), TwoPoints(300));
        w.Run(0.1f);
        w.HookTrailer();
        w.Passengers.pointentry(w.TruckCollider);
        w.Passengers.Startmission();
        // The run passes the time guard and the trailer is coupled, so the ongoing passenger
        // mission is the only thing left that can refuse the cargo offer.
        w.Run(21f);
        w.Cargo.pointentry(w.TruckCollider);
        Assert.Equal("Complete the ongoing mission first !", w.Notice.Text.Text);
        Assert.False(w.Ui.Offer.IsOn);

        // The opposite direction gets a world of its own, so no running mission, open window or
        // notice carries over from the first half.
        using var v = new MissionWorld(TwoPoints(300), TwoPoints(300));
        v.Run(0.1f);
        v.HookTrailer();
        v.Cargo.pointentry(v.TruckCollider);
        v.Cargo.Startmission();
        // The cargo start closed the passenger pickup; an entry reported anyway is refused.
        Assert.False(v.Passengers.points[v.Passengers.start].ActiveSelf);
        v.Run(21f);
        v.Passengers.pointentry(v.TruckCollider);
        Assert.Equal("Complete the ongoing mission first !", v.Notice.Text.Text);
        Assert.False(v.Ui.Offer.IsOn);
    }

    [Fact]
    public void A_load_piece_on_the_ground_fails_the_mission_and_goes_back_on_the_bed()
    {
        using var w = new MissionWorld(TwoPoints(300), TwoPoints(300), money: 50);
        w.Run(0.1f);
        w.HookTrailer();
        w.Cargo.pointentry(w.TruckCollider);
        w.Cargo.Startmission();
        var piece = w.Load.GetComponent<fallscript>()!;
        // The place is read after the start and before the shove, as the reference for where the
        // piece must return.
        var onBed = w.Load.Transform.LocalPosition;
        // The piece slides off the side and drops to the ground.
        w.Load.Transform.Position += new Vector3(4f, 0, 0);
        // Four metres sideways clears the bed, which reaches 1.2 m from the middle. The piece's
        // underside is then about 3 m above the ground, a fall of roughly 0.8 s, so 2 s leave time
        // for the landing and the failure.
        w.Run(2f);
        Assert.Equal("Mission Failed ! You dropped the cargo", w.Notice.Text.Text);
        Assert.False(w.Cargo.missionstarted);
        Assert.False(w.Load.ActiveSelf);
        Assert.True(Vector3.Distance(onBed, w.Load.Transform.LocalPosition) < 1e-3f);
        Assert.Equal(onBed, piece.pos);
        Assert.Equal(50, w.Money);
    }

    [Fact]
    public void A_piece_without_its_own_mission_uses_the_one_above()
    {
        using var w = new MissionWorld(TwoPoints(300), TwoPoints(300));
        w.Run(0.1f);
        // The trailer, the load's parent, gets a piece script that knows the mission, and the
        // load's own reference is cleared. The failure can then only reach the cargo mission by
        // way of the parent.
        w.Trailer.SceneObject.AddComponent<fallscript>().script = w.Cargo;
        var piece = w.Load.GetComponent<fallscript>()!;
        piece.script = null;
        w.HookTrailer();
        w.Cargo.pointentry(w.TruckCollider);
        w.Cargo.Startmission();
        w.Load.Transform.Position += new Vector3(4f, 0, 0);
        w.Run(2f);
        Assert.False(w.Cargo.missionstarted);
        Assert.Equal("Mission Failed ! You dropped the cargo", w.Notice.Text.Text);
    }

    [Fact]
    public void Points_report_real_trigger_entries_and_the_state_dump_shows_the_missions()
    {
        // The passenger points lie on the z axis because an unturned truck drives along +z, so it
        // can be sent into whichever of the two was drawn as the pickup.
        using var w = new MissionWorld(TwoPoints(300), new[] { new Vector3(0, MissionWorld.Ground, 60), new Vector3(0, MissionWorld.Ground, -300) }, money: 7);
        w.Run(0.5f);
        var pickup = w.Passengers.points[w.Passengers.start].Position;
        var cruise = w.TruckBody.SceneObject.AddComponent<CruiseControl>();
        // The truck starts 15 m short of the pickup and covers 18 m in 3 s at 6 m/s, so it must
        // enter the trigger. No trailer is coupled, so a cargo point cannot be what opens the
        // offer.
        w.TruckBody.Transform.Position = pickup + new Vector3(0, 1.2f, -15);
        cruise.speed = 6f;
        w.Run(3f);
        Assert.True(w.Ui.Offer.IsOn, "driving into the pickup opens the offer");
        Assert.Equal("Take passengers to marked location.\n Mission reward - Rs." + w.Passengers.missionreward, w.Ui.OfferText.Text);

        var dump = w.Engine.State.Collect();
        Assert.Equal(7, (float)dump["balance"]!);
        Assert.True((bool)dump["passengerMission"]!["offered"]!);
        Assert.False((bool)dump["cargoMission"]!["started"]!);
        Assert.Equal(w.Cargo.missionreward, (int)dump["cargoMission"]!["reward"]!);
    }

    [Fact]
    public void Fewer_than_two_points_make_no_mission_instead_of_hanging()
    {
        // A mission needs a start and an end that differ, and one point cannot give both, so a
        // draw that repeats until they differ would never finish.
        using var w = new MissionWorld(new[] { A }, new[] { A });
        w.Run(0.1f);
        Assert.False(w.Passengers.HasMission);
        Assert.False(w.Cargo.HasMission);
        Assert.False(w.Cargo.points[0].ActiveSelf);
        // Starting without a mission must do nothing, so the call has to return without throwing
        // and leave the flag false.
        w.Cargo.Startmission();
        Assert.False(w.Cargo.missionstarted);
    }
}
