using System.Numerics;
using Haulroad.Game.Content.Level;

namespace Haulroad.Bench;

/// <summary>
/// One line per generated country over a run of seeds: its fords, mud patches, fuel stations, mission
/// points, props and whether every point is joined to the depot's roads; then how many have them all.
/// Run as <c>country-survey [count] [first]</c>; seeds are the numbers from first on.
/// </summary>
public static class CountrySurvey
{
    public static int Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out int c) ? c : 100;
        int first = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 777100;
        int good = 0;
        var seeds = Enumerable.Range(first, count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var lines = new string[seeds.Length];
        var ok = new bool[seeds.Length];
        Parallel.For(0, seeds.Length, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            var l = LevelLayout.Generate(LevelSeed.Parse(seeds[i])!.Value);
            int fords = l.WaterAreas.Count(w => w.Name == "ford");
            int points = l.CargoPoints.Count + l.PassengerPoints.Count;
            bool joined = Joined(l);
            ok[i] = fords >= 1 && l.MudAreas.Count >= 3 && l.FuelStations.Count >= 3 && points >= 8 && joined;
            lines[i] = $"{seeds[i],-10} fords {fords} mud {l.MudAreas.Count} fuel {l.FuelStations.Count} points {points} props {l.Props.Count} joined {joined}{(ok[i] ? "" : "  <-- short")}";
        });
        foreach (var line in lines) Console.WriteLine(line);
        good = ok.Count(x => x);
        Console.WriteLine($"{good} of {seeds.Length} countries have every feature");
        return 0;
    }

    /// <summary>The plan of one country as text for a quick look: props (kind x z), then roads' points and places.</summary>
    public static int Plan(string[] args)
    {
        var l = args[0] == "valley" ? LevelLayout.Generate() : LevelLayout.Generate(LevelSeed.Parse(args[0])!.Value);
        using var w = new StreamWriter(args[1]);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        foreach (var p in l.Props) w.WriteLine(string.Format(inv, "P {0} {1:F1} {2:F1}", p.Kind, p.Position.X, p.Position.Z));
        foreach (var r in l.Roads) foreach (var p in r.Points) w.WriteLine(string.Format(inv, "R {0} {1:F1} {2:F1}", r.Kind, p.X, p.Z));
        foreach (var p in l.River.Points) w.WriteLine(string.Format(inv, "W x {0:F1} {1:F1}", p.X, p.Z));
        foreach (var p in l.Places) w.WriteLine(string.Format(inv, "S {0} {1:F1} {2:F1} {3:F1}", p.Kind, p.Center.X, p.Center.Y, p.Radius));
        foreach (var c in l.Checkpoints) w.WriteLine(string.Format(inv, "C {0} {1:R} {2:R}", c.Road, c.Station, c.Pose.Position.Y));
        foreach (var m in l.MudAreas) w.WriteLine(string.Format(inv, "M {0:R} {1:R} {2:R}", m.Center.X, m.Center.Y, m.Center.Z));
        double sum = 0;
        foreach (var h in l.Heights) sum = sum * 1.0000001 + h;
        w.WriteLine(string.Format(inv, "H {0:R}", sum));
        return 0;
    }

    /// <summary>Whether the spawn, every mission point and every fuel station lie by roads reached from the spawn's road, road to road where they meet.</summary>
    private static bool Joined(LevelLayout l)
    {
        bool Meet(LevelPath a, LevelPath b) => a.Points.Any(p => b.Nearest(LevelPath.Flat(p)).Distance < b.HalfWidthAt(0));
        LevelPath? NearestRoad(Vector3 at)
        {
            var (edge, road, _) = l.NearestRoad(at.X, at.Z);
            return edge + road.HalfWidthAt(0) <= 45 ? road : null;
        }
        if (NearestRoad(l.Spawn.Position) is not { } home) return false;
        var reached = new HashSet<LevelPath> { home };
        var queue = new Queue<LevelPath>(reached);
        while (queue.TryDequeue(out var road))
            foreach (var other in l.Roads)
                if (!reached.Contains(other) && (Meet(road, other) || Meet(other, road)))
                {
                    reached.Add(other);
                    queue.Enqueue(other);
                }
        return l.CargoPoints.Concat(l.PassengerPoints).Select(m => m.Pose.Position).Concat(l.FuelStations.Select(f => f.Pose.Position))
            .All(p => NearestRoad(p) is { } r && reached.Contains(r));
    }
}
