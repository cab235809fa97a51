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

    /// <summary>Whether the spawn, every mission point and every fuel station lie by roads joined to one another.</summary>
    private static bool Joined(LevelLayout l)
    {
        int n = l.Roads.Count;
        var group = Enumerable.Range(0, n).ToArray();
        int Find(int i) => group[i] == i ? i : group[i] = Find(group[i]);
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
                if (l.Roads[i].Points.Any(p => l.Roads[j].Nearest(LevelPath.Flat(p)).Distance < l.Roads[j].HalfWidthAt(0)))
                    group[Find(i)] = Find(j);
        int Near(Vector3 at)
        {
            var p = LevelPath.Flat(at);
            int best = 0;
            float bestD = float.MaxValue;
            for (int i = 0; i < n; i++)
            {
                float d = l.Roads[i].Nearest(p).Distance;
                if (d < bestD) (bestD, best) = (d, i);
            }
            return bestD <= 45 ? Find(best) : -1;
        }
        int home = Near(l.Spawn.Position);
        return home >= 0 && l.CargoPoints.Concat(l.PassengerPoints).All(m => Near(m.Pose.Position) == home)
            && l.FuelStations.All(f => Near(f.Pose.Position) == home);
    }
}
