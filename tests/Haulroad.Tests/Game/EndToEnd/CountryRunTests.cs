/*
 * Drives generated levels from start to finish, with no teleporting: RouteDriver is given the
 * session and the country's road layout and takes the rig to each mission point. The trailer is
 * hooked first and stays on through the passenger ride, because the cargo mission that follows
 * needs it. Both missions go through the same steps of reaching the pickup, waiting for the offer,
 * clicking its start button, reaching the end point and comparing the saved money with a reward
 * computed here.
 */
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.EndToEnd;

/// <summary>Generated countries played end to end: a driver on the keys follows the roads through a passenger and a cargo mission.</summary>
public class CountryRunTests
{
    /// <summary>
    /// Each seed text yields its own country, so a failure names the seed that reproduces it.
    /// </summary>
    [Theory]
    [InlineData("hill and dale")]
    [InlineData("42")]
    [InlineData("blue")]
    [InlineData("7")]
    [InlineData("old mill")]
    [InlineData("river bend")]
    public void A_driver_on_the_keys_carries_passengers_and_hauls_a_cargo_by_road_and_is_paid(string seedText)
    {
        string truckName = TruckCatalogue.All[0].CarName;
        using var s = new LevelSession(store =>
        {
            store.Save("money", 1000000f);
            store.Save(truckName, true);
            store.Save("selectedcar", truckName);
            store.Save("trailer0", true);
            store.Save("selectedtrailer", 0);
            store.Save(DrivingLevelScene.LevelSeedKey, seedText);
        });
        // The layout is built from the same text that was saved as the level seed. The two must
        // agree, or the driver would follow roads that the loaded level does not have.
        var layout = LevelContent.Country(LevelSeed.Parse(seedText)!.Value).Layout;
        var driver = new RouteDriver(s, layout);
        s.Manager.closeintro();
        s.Run(1f);
        // Back under the trailer first (the brake key reverses once stopped), then set off hooked.
        s.Engine.Input.SetKey(Key.S, true);
        Assert.True(s.RunUntil(() => s.Truck.trailerattached, 30f), "the truck backs under its trailer and hooks it");
        s.Engine.Input.SetKey(Key.S, false);
        s.Run(1f);

        var pass = s.Manager.passengermission!;
        var pickup = pass.points[pass.start];
        Assert.True(driver.DriveTo(pickup.Transform.Position, 3f, 300f), "reaches the passengers: " + driver.Where);
        Assert.True(s.RunUntil(() => pass.missionoption!.IsOn, 3f), "the pickup offers the ride");
        s.Click(s.Engine.ActiveScene.FindObjectsOfType<Button>().Single(b => b.Name == "PassengerStart"));
        Assert.True(pass.missionstarted);
        float before = s.Store.LoadFloat("money");
        int reward = pass.missionreward;
        // Passenger pay is distance times rate only; the trailer's rank enters the cargo pay
        // further down, even though the trailer is hooked for both.
        Assert.Equal(MissionRules.RoundedDistance(pickup.Transform.Position, pass.points[pass.end].Transform.Position) * MissionRules.PassengerRate, reward);
        Assert.True(driver.DriveTo(pass.points[pass.end].Transform.Position, 3f, 480f), "reaches the destination: " + driver.Where);
        Assert.True(s.RunUntil(() => pass.missioncomplete!.IsOn, 25f), "the ride completes");
        Assert.Equal(before + reward, s.Store.LoadFloat("money"));

        // The next cargo: a pickup for the hooked trailer, paid by distance and the trailer's rank.
        var cargo = s.Cargo;
        Assert.True(s.Truck.trailerattached, "the trailer is still hooked");
        var load = cargo.points[cargo.start];
        var drop = cargo.points[cargo.end];
        Assert.True(driver.DriveTo(load.Transform.Position, 3f, 480f), "reaches the cargo: " + driver.Where);
        Assert.True(s.RunUntil(() => cargo.missionoption!.IsOn, 25f), "the pickup offers the cargo");
        int pay = MissionRules.RoundedDistance(load.Transform.Position, drop.Transform.Position) * TrailerCatalogue.All[0].TrailerRank * MissionRules.CargoRate;
        Assert.Equal(pay, cargo.missionreward);
        s.Click(s.Engine.ActiveScene.FindObjectsOfType<Button>().Single(b => b.Name == "CargoStart"));
        Assert.True(cargo.missionstarted);
        // The balance is read afresh because the passenger reward has already been added; the
        // earlier value would make the cargo pay look too large.
        before = s.Store.LoadFloat("money");
        Assert.True(driver.DriveTo(drop.Transform.Position, 3f, 480f), "reaches the drop: " + driver.Where);
        Assert.True(s.RunUntil(() => cargo.missioncomplete!.IsOn, 25f), "the delivery completes");
        Assert.Equal(before + pay, s.Store.LoadFloat("money"));
        Assert.DoesNotContain(s.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
