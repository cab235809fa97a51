using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Scenes;
using Haulroad.Game.Terrains;

namespace Haulroad.Tests.Content;

/// <summary>Countries generated from level seeds: the same seed gives the same level, and every one can be driven.</summary>
public class GeneratedLevelTests
{
    [Theory]
    [InlineData("  Red   FOX ", "red fox")]
    [InlineData("007", "7")]
    [InlineData("Hill\tand\nDale", "hill and dale")]
    [InlineData("12345678901234", "12345678901234")]
    [InlineData("\u202Ered fox\u202C", "red fox")]
    [InlineData("red\u200B fox\uFEFF", "red fox")]
    [InlineData("\uD83D\uDE9A red fox", "red fox")]
    // Broken surrogates are written escaped: the test runner would replace them before the test sees them.
    [InlineData(@"red\uD800 fox\uDC00", "red fox")]
    [InlineData("Cafe\u0301", "café")]
    public void Seed_text_is_tidied_so_the_same_words_give_the_same_country(string typed, string text)
    {
        var seed = LevelSeed.Parse(Regex.Unescape(typed))!.Value;
        Assert.Equal(text, seed.Text);
        Assert.Equal(LevelSeed.Parse(text)!.Value.Number, seed.Number);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   \t ")]
    [InlineData("\u0001\u0002")]
    [InlineData(@"\uD83D\uDE9A\u200B\uD800")]
    public void A_blank_seed_is_no_seed(string? typed) => Assert.Null(LevelSeed.Parse(typed == null ? null : Regex.Unescape(typed)));

    [Fact]
    public void A_pasted_essay_is_cut_to_a_short_seed() =>
        Assert.Equal(LevelSeed.MaxLength, LevelSeed.Parse(new string('a', 5000))!.Value.Text.Length);

    /// <summary>A digest of everything a level is: its description, its heights and its map picture.</summary>
    private static string Digest(LevelLayout l)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        void V(Vector3 p) => sb.Append(inv, $"{p.X:R},{p.Y:R},{p.Z:R};");
        foreach (var r in l.Roads)
        {
            sb.Append(inv, $"road {r.Name} {r.Kind}:");
            foreach (var p in r.Points) V(p);
            foreach (var w in r.HalfWidths) sb.Append(inv, $"{w:R},");
        }
        foreach (var p in l.Places) sb.Append(inv, $"place {p.Name} {p.Kind} {p.Center.X:R} {p.Center.Y:R} {p.Radius:R} {p.Height:R};");
        foreach (var p in l.CargoPoints.Concat(l.PassengerPoints)) { sb.Append(p.Name); V(p.Pose.Position); }
        foreach (var f in l.FuelStations) { sb.Append(f.Name); V(f.Pose.Position); }
        foreach (var c in l.Checkpoints) V(c.Pose.Position);
        foreach (var a in l.MudAreas.Concat(l.WaterAreas).Concat(l.Hints.Select(h => h.Area))) { V(a.Center); V(a.Size); }
        foreach (var p in l.Props) { sb.Append(p.Kind); V(p.Position); }
        V(l.Spawn.Position);
        V(l.TrailerSpot.Position);
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(sb.ToString()));
        foreach (var h in l.Heights) bytes.AddRange(BitConverter.GetBytes(h));
        var picture = MapPicture.Render(DrivingLevelScene.MapOf(l), 256);
        foreach (var px in picture.Pixels) bytes.AddRange(BitConverter.GetBytes(px));
        return Convert.ToHexString(SHA256.HashData(bytes.ToArray()))[..16];
    }

    [Theory]
    [InlineData("1", "48E071B020606D13")]
    [InlineData("red fox", "A8FCB788BDFF8EC8")]
    [InlineData("hill and dale", "F6759498025993D7")]
    public void The_same_seed_always_builds_the_same_level(string seed, string digest)
    {
        var s = LevelSeed.Parse(seed)!.Value;
        string first = Digest(LevelLayout.Generate(s));
        Assert.Equal(first, Digest(LevelLayout.Generate(s)));
        Assert.Equal(digest, first);
    }

    public static TheoryData<string> Seeds()
    {
        var d = new TheoryData<string>();
        foreach (var s in new[]
        {
            "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "42", "999999", "2147483647", "red fox", "hill and dale",
            "haul", "quarry run", "Übermorgen", "snow 3", "a", "zz top", "the long road home", "182237", "380212", "777165",
        }) d.Add(s);
        return d;
    }

    // The longest rig of the catalogue: a tractor's wheelbase and the trailer's kingpin to its axles, metres,
    // and its width.
    private const float TractorWheelbase = 4.6f, TrailerBase = 8.5f, RigWidth = 2.55f;

    /// <summary>Width a rig sweeps on a curve of radius r: its own width plus how far the trailer cuts inside.</summary>
    private static float SweptWidth(float r) =>
        RigWidth + r - MathF.Sqrt(MathF.Max(0, r * r - TractorWheelbase * TractorWheelbase - TrailerBase * TrailerBase));

    /// <summary>Whether the ground on the straight line between two points is gentle enough to drive (12 %).</summary>
    private static bool GentleBetween(LevelLayout l, Vector2 a, Vector2 b)
    {
        float len = Vector2.Distance(a, b);
        for (float s = 0; s + 2 <= len; s += 2)
        {
            var p = Vector2.Lerp(a, b, s / len);
            var q = Vector2.Lerp(a, b, (s + 2) / len);
            if (MathF.Abs(l.HeightAt(q.X, q.Y) - l.HeightAt(p.X, p.Y)) / 2f > 0.12f) return false;
        }
        return true;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Every_seed_joins_the_depot_to_every_mission_point_and_fuel_station_by_road_a_rig_can_drive(string text)
    {
        var l = LevelLayout.Generate(LevelSeed.Parse(text)!.Value);
        Assert.Equal(LevelSeed.Parse(text)!.Value.Text, l.SeedText);

        // Each road: climbable over a truck's length, wide enough for the rig's swept path on its tightest curve.
        foreach (var road in l.Roads)
        {
            float limit = road.Kind == RoadKind.Paved ? 0.08f : 0.12f;
            for (int k = 0; k + 4 < road.Points.Length; k++)
            {
                float grade = MathF.Abs(road.Points[k + 4].Y - road.Points[k].Y) / (road.Stations[k + 4] - road.Stations[k]);
                Assert.True(grade <= limit, $"{road.Name} at {road.Stations[k]:F0} m: {grade:P1}");
            }
            var flat = road.Points.Select(LevelPath.Flat).ToList();
            for (int k = 3; k + 3 < flat.Count; k++)
            {
                float r = Radius(flat[k - 3], flat[k], flat[k + 3]);
                Assert.True(SweptWidth(r) <= road.HalfWidths[k] * 2, $"{road.Name} at {road.Stations[k]:F0} m: a {r:F1} m curve in a {road.HalfWidths[k] * 2:F1} m road");
            }
        }

        // The road graph: roads that meet (one's end on the other, or crossing) are joined.
        int n = l.Roads.Count;
        var group = Enumerable.Range(0, n).ToArray();
        int Find(int i) => group[i] == i ? i : group[i] = Find(group[i]);
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
                if (l.Roads[i].Points.Any(p => l.Roads[j].Nearest(LevelPath.Flat(p)).Distance < l.Roads[j].HalfWidthAt(0)))
                    group[Find(i)] = Find(j);

        // From a spot to the nearest road: a short, gentle way over level ground.
        int Reach(string what, Vector3 at, float within)
        {
            var p = LevelPath.Flat(at);
            int best = -1;
            float bestD = float.MaxValue;
            Vector2 onRoad = default;
            for (int i = 0; i < n; i++)
            {
                var (d, s) = l.Roads[i].Nearest(p);
                if (d < bestD) (bestD, best, onRoad) = (d, i, LevelPath.Flat(l.Roads[i].PointAt(s)));
            }
            Assert.True(bestD <= within, $"{what} is {bestD:F0} m from the nearest road");
            Assert.True(GentleBetween(l, p, onRoad), $"{what}: the way to {l.Roads[best].Name} is too steep");
            return Find(best);
        }
        int home = Reach("spawn", l.Spawn.Position, 45);
        Assert.Equal(home, Reach("trailer spot", l.TrailerSpot.Position, 45));
        foreach (var m in l.CargoPoints.Concat(l.PassengerPoints)) Assert.Equal(home, Reach(m.Name, m.Pose.Position, 45));
        foreach (var f in l.FuelStations) Assert.Equal(home, Reach(f.Name, f.Pose.Position, 25));

        Assert.True(l.FuelStations.Count >= 3);
        Assert.True(l.CargoPoints.Count + l.PassengerPoints.Count >= 8);
        Assert.True(l.CargoPoints.Count >= 2 && l.PassengerPoints.Count >= 2);
        Assert.Contains(l.Roads, r => r.Kind == RoadKind.Paved);
        Assert.Contains(l.Roads, r => r.Kind == RoadKind.Dirt);

        // A checkpoint at least every 250 m along every road.
        foreach (var road in l.Roads)
        {
            var at = l.Checkpoints.Where(c => c.Road == road.Name).Select(c => c.Station).Order().Prepend(0f).Append(road.Length).ToArray();
            for (int k = 1; k < at.Length; k++)
                Assert.True(at[k] - at[k - 1] <= 250f, $"{road.Name}: {at[k] - at[k - 1]:F0} m without a checkpoint");
        }
        // Mud and water are marked, and every bridge and ford has its warning.
        Assert.All(l.MudAreas, m => Assert.True(l.NearestRoad(m.Center.X, m.Center.Z).EdgeDistance < 0));
        Assert.Contains(l.WaterAreas, w => w.Name == "river");
        Assert.Equal(2 * l.Bridges.Count, l.Hints.Count(h => h.Message.Contains("bridge", StringComparison.Ordinal)));
        Assert.Equal(2 * l.WaterAreas.Count(w => w.Name == "ford"), l.Hints.Count(h => h.Message.Contains("ford", StringComparison.Ordinal)));

        // The level's hard places are there on every seed: a ford where a track crosses the river, and at
        // least three mud patches on the tracks, each warned of from both sides.
        var fords = l.WaterAreas.Where(w => w.Name == "ford").ToList();
        Assert.NotEmpty(fords);
        Assert.All(fords, f => Assert.Contains(l.Roads, r => r.Kind == RoadKind.Dirt && r.Nearest(new Vector2(f.Center.X, f.Center.Z)).Distance < 4f));
        Assert.True(l.MudAreas.Count >= 3, $"{l.MudAreas.Count} mud patches");
        Assert.All(l.MudAreas, m => Assert.Equal(RoadKind.Dirt, l.NearestRoad(m.Center.X, m.Center.Z).Road.Kind));
        Assert.Equal(2 * l.MudAreas.Count, l.Hints.Count(h => h.Message.StartsWith("Mud ahead", StringComparison.Ordinal)));

        CoverAndGrassKeepOffTheWay(l);

        // Every bridge is a straight span square to the river, level or evenly graded, and the road runs
        // straight onto it for more than a rig's length at both ends.
        foreach (var b in l.Bridges)
        {
            var road = l.Roads.First(r => r.Name == b.Road);
            float mid = (b.From + b.To) * 0.5f;
            var (_, rs) = l.River.Nearest(LevelPath.Flat(road.PointAt(mid)));
            float skew = MathF.Asin(MathF.Min(1, MathF.Abs(Vector2.Dot(road.DirectionAt(mid), l.River.DirectionAt(rs))))) * (180f / MathF.PI);
            Assert.True(skew < 3f, $"{road.Name}: the bridge meets the river {skew:F1}° off square");
            var a = road.PointAt(b.From);
            var e = road.PointAt(b.To);
            var along = Vector2.Normalize(LevelPath.Flat(e) - LevelPath.Flat(a));
            for (float s = b.From - RigLength; s <= b.To + RigLength; s += 1f)
            {
                var off = LevelPath.Flat(road.PointAt(s)) - LevelPath.Flat(a);
                float aside = MathF.Abs(off.X * along.Y - off.Y * along.X);
                Assert.True(aside < 0.1f, $"{road.Name} at {s:F0} m: {aside:F2} m off the bridge's line");
            }
            for (float s = b.From; s <= b.To; s += 1f)
            {
                float line = a.Y + (e.Y - a.Y) * (s - b.From) / (b.To - b.From);
                Assert.True(MathF.Abs(road.PointAt(s).Y - line) < 0.05f, $"{road.Name} at {s:F0} m: the deck bends");
            }
        }
    }

    private static readonly PropKind[] s_cover = { PropKind.Pine, PropKind.Broadleaf, PropKind.Bush, PropKind.Rock, PropKind.Boulder };

    /// <summary>
    /// The sites, cover and grass are the terrain generator's own passes run over the country: every site
    /// stands on a level floor, every tree, bush and rock on a cover spot, and none of them nor any grass
    /// where a rig must drive, stop or be let through.
    /// </summary>
    private static void CoverAndGrassKeepOffTheWay(LevelLayout l)
    {
        var marks = l.Marks!;
        static (int Col, int Row) Sample(Vector2 p) => ((int)MathF.Round(p.X / LevelLayout.SampleSpacing), (int)MathF.Round(p.Y / LevelLayout.SampleSpacing));

        foreach (var site in l.Places.Where(p => p.Kind is not (PlaceKind.FuelStation or PlaceKind.LayBy)))
        {
            var (c, r) = Sample(site.Center);
            Assert.Equal(GenerateTerrain.MarkBuildingFloor, marks[r, c]);
            Assert.Equal(site.Height, l.HeightAt(site.Center.X + site.Radius * 0.5f, site.Center.Y - site.Radius * 0.5f), 0.3f);
        }

        var stops = l.CargoPoints.Concat(l.PassengerPoints).Select(m => m.Pose.Position).Concat(l.FuelStations.Select(f => f.Pose.Position))
            .Append(l.Spawn.Position).Append(l.TrailerSpot.Position).Concat(l.WaterAreas.Where(w => w.Name == "ford").Select(w => w.Center))
            .Select(LevelPath.Flat).ToList();
        var cover = l.Props.Where(p => s_cover.Contains(p.Kind)).ToList();
        Assert.True(cover.Count > 500, $"{cover.Count} trees, bushes and rocks");
        foreach (var p in cover)
        {
            var at = LevelPath.Flat(p.Position);
            var (c, r) = Sample(at);
            // The quarry's own boulders stand in its yard; everything else is the cover pass's.
            if (p.Kind == PropKind.Boulder && l.Places.Any(pl => pl.Kind == PlaceKind.Quarry && Vector2.Distance(pl.Center, at) < pl.Radius)) continue;
            Assert.Equal(GenerateTerrain.MarkCoverSpot, marks[r, c]);
            Assert.True(l.NearestRoad(at.X, at.Y).EdgeDistance > 4f, $"{p.Kind} at {at} stands by a road");
            Assert.All(stops, q => Assert.True(Vector2.Distance(q, at) > 9f, $"{p.Kind} at {at} stands at {q}"));
            Assert.All(l.Places, pl => Assert.True(Vector2.Distance(pl.Center, at) > pl.Radius, $"{p.Kind} at {at} stands in {pl.Name}"));
            Assert.True(l.WaterAt(at.X, at.Y).Distance > 9f, $"{p.Kind} at {at} stands in the river");
        }

        var grass = LevelGrass.Country(l, SplatMap.Build(l))!;
        int grown = 0;
        for (int r = 0; r < LevelGrass.Resolution; r++)
            for (int c = 0; c < LevelGrass.Resolution; c++)
            {
                if (grass[r, c] == 0) continue;
                grown++;
                Assert.Equal(LevelGrass.PerCell, grass[r, c]);
                Assert.NotEqual(GenerateTerrain.MarkBuildingFloor, marks[r, c]);
                float x = c * LevelLayout.SampleSpacing, z = r * LevelLayout.SampleSpacing;
                Assert.True(l.NearestRoad(x, z).EdgeDistance > 0, $"grass on the road at ({x:F0}, {z:F0})");
            }
        Assert.InRange(grown / (double)(LevelGrass.Resolution * LevelGrass.Resolution), 0.1, 0.5);
    }

    /// <summary>Length of the longest rig of the catalogue, bumper to the trailer's tail, metres.</summary>
    private const float RigLength = 19f;

    private static float Radius(Vector2 a, Vector2 b, Vector2 c)
    {
        float cross = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X));
        return cross < 1e-5f ? float.MaxValue : Vector2.Distance(a, b) * Vector2.Distance(b, c) * Vector2.Distance(c, a) / (2 * cross);
    }
}
