/*
 * Holds the truck catalogue to handling limits measured by HandlingProbe: the theories run once
 * for each name that Trucks takes from TruckTuning.All, while the fact checks the full set of
 * figures for Ironhorse alone.
 */
using Haulroad.Game.Driving;
using Xunit;

namespace Haulroad.Tests.Game.Driving;

/// <summary>Outcomes every catalogue truck must meet on the proving ground (the figures themselves are in the handling report).</summary>
public class HandlingTests
{
    /// <summary>
    /// Hands out names rather than tuning objects, so each case is reported by truck name and looks
    /// its truck up again with Find.
    /// </summary>
    public static TheoryData<string> Trucks() => new(TruckTuning.All.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Trucks))]
    public void Parked_on_the_handbrake_it_holds_a_ten_percent_slope_and_rests_still_on_the_flat(string name)
    {
        var c = TruckTuning.Find(name)!;
        Assert.True(HandlingProbe.HandbrakeCreep(c, 0.1f) < 0.01f);
        Assert.True(HandlingProbe.RestDrift(c) < 0.005f);
    }

    [Theory]
    [MemberData(nameof(Trucks))]
    public void A_forty_kmh_road_curve_lifts_no_wheel(string name)
    {
        float roll = HandlingProbe.Curve40(TruckTuning.Find(name)!, out bool lifted);
        Assert.False(lifted, $"roll {roll}°");
    }

    [Fact]
    public void The_middle_truck_meets_a_heavy_trucks_figures()
    {
        var f = HandlingProbe.Measure(TruckTuning.Find("Ironhorse")!);
        Assert.InRange(f.ZeroTo50Seconds, 8f, 20f);
        // The upper bound is a shared constant, so changing it moves this limit too.
        Assert.InRange(f.Brake50Metres, 14f, HandlingFigures.BrakingLawMetres);
        Assert.True(f.Brake50MeanDeceleration >= 5f);
        Assert.InRange(f.TurningCircleMetres, 12f, 20f);
        Assert.True(f.Grade20ClimbedMetres > 10f, $"climbed {f.Grade20ClimbedMetres} m");
        Assert.InRange(f.TopSpeedMph, 61f, 63f);
    }
}
