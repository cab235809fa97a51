using Haulroad.Game.Content;
using Haulroad.Game.Driving;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Content;

/// <summary>
/// What a catalogue vehicle costs to draw, as the level and the garage build it: near (every detailed
/// mesh, running gear and wheels included, a trailer with its largest load piece) and from afar (what is
/// still drawn past the far copy's distance).
/// </summary>
public class VehicleDetailTests
{
    public static TheoryData<int> Trucks => new(Enumerable.Range(0, TruckCatalogue.All.Count));
    public static TheoryData<int> Trailers => new(Enumerable.Range(0, TrailerCatalogue.All.Count));

    private static readonly float Near = 10f, Far = VehicleFarCopy.Distance * 1.5f;

    private static bool DrawnAt(MeshRenderer r, float distance) =>
        (r.DetailDistance <= 0 || distance <= r.DetailDistance) && distance >= r.FarFrom;

    private static int Triangles(IEnumerable<MeshRenderer> rs, float distance) =>
        rs.Where(r => r.Mesh != null && DrawnAt(r, distance)).Sum(r => r.Mesh!.Triangles.Length / 3);

    [Theory]
    [MemberData(nameof(Trucks))]
    public void A_truck_draws_at_most_12000_triangles_near_and_under_a_quarter_of_that_from_afar(int index)
    {
        var truck = CatalogueTrucks.Build(index);
        var seated = truck.Root.GetComponent<carmanager>()!.passengers;
        var brake = truck.Root.Transform.Find("brakelights")!;
        var rs = truck.Root.GetComponentsInChildren<MeshRenderer>(true).Where(r => !seated.Any(p => r.Transform.IsChildOf(p.Transform))).ToArray();
        int near = Triangles(rs, Near), far = Triangles(rs, Far);
        Assert.InRange(near, 4000, 12000);
        Assert.InRange(far, 1, near / 4 - 1);
        // Every wheel and moving part is drawn near, and nothing of the detail is left standing far out.
        // Inside that distance nothing is swapped for a coarse copy of its own mesh (one flattens a tyre).
        Assert.All(rs.Where(r => r.FarFrom == 0 && r.Transform != brake), r => Assert.True(DrawnAt(r, Near) && !DrawnAt(r, Far) && !r.AutoFarCopy, r.SceneObject.Name));
    }

    [Theory]
    [MemberData(nameof(Trailers))]
    public void A_trailer_with_its_largest_load_draws_at_most_8000_triangles_near_and_under_a_quarter_of_that_from_afar(int index)
    {
        var rig = VehicleContent.BuildTrailer(index);
        var all = rig.Root.GetComponentsInChildren<MeshRenderer>(true);
        var own = all.Where(r => !rig.Goods.Any(g => r.Transform.IsChildOf(g.Transform))).ToArray();
        var loads = rig.Goods.Select(g => g.GetComponentsInChildren<MeshRenderer>(true)).ToArray();
        Assert.NotEmpty(loads);
        int near = Triangles(own, Near) + loads.Max(l => Triangles(l, Near));
        int far = Triangles(own, Far) + loads.Max(l => Triangles(l, Far));
        Assert.InRange(near, 3000, 8000);
        Assert.InRange(far, 1, near / 4 - 1);
    }
}
