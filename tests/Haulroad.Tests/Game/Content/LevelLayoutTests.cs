/*
 * Checks the level of the default seed against the rules that make it playable: gentle roads, dry
 * and level stopping places, one bridge and one ford, clear props, and meshes and ground weights
 * that match the layout. LevelFixture builds that level once and the tests only read it, so they
 * can run in any order. Two tests generate further levels, to try other seeds and to show that a
 * seed repeats its result. Many limits and names, such as "Ford Track", are written here as
 * literals and must change together with the generator.
 */
using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;

namespace Haulroad.Tests.Game.Content;

public class LevelLayoutTests : IClassFixture<LevelFixture>
{
    private readonly LevelLayout _l;
    private readonly LevelContent _c;

    /// <summary>
    /// xUnit constructs this class anew for each test case but passes in the same fixture, so a
    /// test that altered the layout or content would affect the others.
    /// </summary>
    public LevelLayoutTests(LevelFixture f) => (_l, _c) = (f.Layout, f.Content);

    /// <summary>
    /// The margin shrinks the square from all four sides: with 20, a point at X = 19 fails although
    /// it is within the world. Height is ignored.
    /// </summary>
    private static bool Inside(Vector3 p, float margin = 0) =>
        p.X >= margin && p.Z >= margin && p.X <= LevelLayout.WorldSize - margin && p.Z <= LevelLayout.WorldSize - margin;

    /// <summary>
    /// Gathers the places where a truck stops, each with a label for failure messages. The labels
    /// also carry meaning: the dry ground test exempts those starting with "spawn" or "trailer"
    /// from its road clearance.
    /// </summary>
    private IEnumerable<(string Name, Vector3 Position)> Spots() =>
        _l.CargoPoints.Concat(_l.PassengerPoints).Select(p => ($"point {p.Name}", p.Pose.Position))
            .Concat(_l.FuelStations.Select(f => ($"fuel {f.Name}", f.Pose.Position)))
            .Append(("spawn", _l.Spawn.Position)).Append(("trailer spot", _l.TrailerSpot.Position));

    [Fact]
    public void Height_map_is_normalised_on_the_stated_grid()
    {
        Assert.Equal(LevelLayout.Resolution, _l.Heights.GetLength(0));
        Assert.Equal(LevelLayout.Resolution, _l.Heights.GetLength(1));
        float min = float.MaxValue, max = float.MinValue;
        foreach (var h in _l.Heights)
        {
            min = MathF.Min(min, h);
            max = MathF.Max(max, h);
        }
        Assert.InRange(min, 0f, 1f);
        Assert.InRange(max, 0f, 1f);
        // Hills and a valley: at least 40 m of relief, not a clipped plateau.
        Assert.True((max - min) * LevelLayout.HeightScale > 40f);
        // Heights clamped at the top of the range would sit at 1, so a maximum just below it shows
        // that the summits keep their shape.
        Assert.True(max < 0.999f);
    }

    [Fact]
    public void Everything_placed_lies_inside_the_square_and_on_dry_level_ground()
    {
        foreach (var (name, p) in Spots())
        {
            Assert.True(Inside(p, 20), $"{name} is outside the square");
            var (level, dist) = _l.WaterAt(p.X, p.Z);
            // Both parts are needed: a spot can be far from the river yet lower than its water, or
            // high above it on the very bank.
            Assert.True(dist > 20 && p.Y > level + 0.5f, $"{name} is in the river");
            Assert.True(_l.SlopeAt(p.X, p.Z) < 0.06f, $"{name} is on a slope");
            Assert.Equal(_l.HeightAt(p.X, p.Z), p.Y, 1);
            // The edge distance is negative on a road and positive beside it, so more than 3
            // leaves a strip between the stop and the traffic. The spawn and the trailer spot may
            // be nearer.
            var (edge, road, _) = _l.NearestRoad(p.X, p.Z);
            if (!name.StartsWith("spawn") && !name.StartsWith("trailer")) Assert.True(edge > 3f, $"{name} stands on {road.Name}");
        }
        Assert.All(_l.Props, p => Assert.True(Inside(p.Position), $"{p.Kind} outside"));
        Assert.All(_l.MudAreas.Concat(_l.Hints.Select(h => h.Area)).Concat(_l.Checkpoints.Select(c => c.Trigger)), a => Assert.True(Inside(a.Center, 5)));
    }

    [Fact]
    public void Spawn_is_flat_with_the_trailer_parked_just_behind_it()
    {
        var s = _l.Spawn;
        var back = -s.Forward;
        // The yard is level under the longest truck (8 m ahead of the hook) and trailer (15 m behind).
        for (float d = -9; d <= 20; d += 1)
            for (float x = -2; x <= 2; x += 2)
            {
                // Negative d lies ahead of the spawn and positive d behind it. The side offset
                // follows world X, so it runs across the truck only while the spawn faces along Z.
                var p = s.Position + back * d + new Vector3(x, 0, 0);
                Assert.True(MathF.Abs(_l.HeightAt(p.X, p.Z) - s.Position.Y) < 0.15f, $"yard not level at {d} m");
            }
        // Height is dropped first, so the 3 m is measured along the ground. The two direction
        // checks below then put the trailer straight behind, facing the same way as the truck.
        Assert.Equal(3f, Vector3.Distance(LevelFlat(s.Position), LevelFlat(_l.TrailerSpot.Position)), 2);
        Assert.True(Vector3.Dot(back, Vector3.Normalize(_l.TrailerSpot.Position - s.Position)) > 0.99f);
        Assert.True(Vector3.Dot(s.Forward, _l.TrailerSpot.Forward) > 0.999f);
    }

    private static Vector3 LevelFlat(Vector3 p) => new(p.X, 0, p.Z);

    [Fact]
    public void Roads_and_tracks_are_never_too_steep_to_climb_and_the_ground_follows_them()
    {
        Assert.Contains(_l.Roads, r => r.Kind == RoadKind.Paved);
        Assert.Contains(_l.Roads, r => r.Kind == RoadKind.Dirt);
        foreach (var road in _l.Roads)
        {
            float limit = road.Kind == RoadKind.Paved ? 0.08f : 0.12f;
            // Grade over a truck's length (8 m), not just between neighbouring points.
            for (int k = 0; k + 4 < road.Points.Length; k++)
            {
                // Dividing by the difference in stations uses distance along the road. A rise of
                // 0.6 m over 8 m is 7.5 % and passes on a paved road; 0.7 m is 8.75 % and fails
                // there, but passes on dirt.
                float grade = MathF.Abs(road.Points[k + 4].Y - road.Points[k].Y) / (road.Stations[k + 4] - road.Stations[k]);
                Assert.True(grade <= limit, $"{road.Name} at {road.Stations[k]:F0} m: {grade:P1}");
            }
            for (int k = 0; k < road.Points.Length; k += 3)
            {
                var p = road.Points[k];
                // Where a paved road runs onto a track, it lies on the track's ground.
                if (road.Kind == RoadKind.Paved && _l.Roads.Any(t => t.Kind == RoadKind.Dirt && t.Nearest(new Vector2(p.X, p.Z)).Distance < 6f)) continue;
                // A bridge deck hangs over the valley, so its height above the ground says nothing
                // about the fit. The 2 m at either end also leaves out the joints.
                if (_l.Bridges.Any(b => b.Road == road.Name && road.Stations[k] > b.From - 2 && road.Stations[k] < b.To + 2)) continue;
                float ground = _l.HeightAt(p.X, p.Z);
                // A paved surface must clear the ground by over 2 cm, or the terrain would show
                // through it. A track may sink up to 5 cm into the ground or stand up to 40 cm
                // above it.
                bool ok = road.Kind == RoadKind.Paved ? p.Y - ground is > 0.02f and < 0.25f : p.Y - ground is > -0.05f and < 0.4f;
                Assert.True(ok, $"{road.Name} at {road.Stations[k]:F0} m: surface {p.Y - ground:F2} m above the ground");
            }
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void Other_seeds_keep_roads_climbable_and_the_ford_wet(int seed)
    {
        var l = LevelLayout.Generate(seed);
        foreach (var road in l.Roads)
            Assert.True(road.MaxGrade() <= (road.Kind == RoadKind.Paved ? 0.08f : 0.12f), $"{road.Name}: {road.MaxGrade():P1}");
        var track = l.Roads.Single(r => r.Name == "Ford Track");
        // One point is enough: it must be near the river and have its surface more than 0.25 m
        // under the water level there.
        Assert.Contains(track.Points, p => l.WaterAt(p.X, p.Z).Distance < 5 && p.Y < l.WaterAt(p.X, p.Z).Level - 0.25f);
        Assert.True(l.Checkpoints.Count >= 12);
    }

    [Fact]
    public void The_river_is_crossed_by_one_high_bridge_and_one_wet_ford_only()
    {
        Assert.Single(_l.Bridges);
        foreach (var road in _l.Roads)
            for (int k = 0; k < road.Points.Length; k++)
            {
                var p = road.Points[k];
                var (level, dist) = _l.WaterAt(p.X, p.Z);
                // Points away from the river have no water to clear. Near it, only paved roads
                // must stay 2 m above the level; the ford track is measured separately below.
                if (dist > 25) continue;
                if (road.Kind == RoadKind.Paved)
                    Assert.True(p.Y > level + 2f, $"{road.Name} dips toward the water at {road.Stations[k]:F0} m");
            }
        var track = _l.Roads.Single(r => r.Name == "Ford Track");
        // Surface height minus water level is negative under water, so the minimum is the deepest
        // point. With water at 12.0 and the track at 11.4 it is -0.6, and the negated 0.6 lies
        // within the permitted depth of 0.25 to 0.8 m. Min throws if no track point comes within 8
        // m of the river.
        float lowest = track.Points.Where(p => _l.WaterAt(p.X, p.Z).Distance < 8).Min(p => p.Y - _l.WaterAt(p.X, p.Z).Level);
        Assert.InRange(-lowest, 0.25f, 0.8f);
        Assert.Contains(_l.WaterAreas, w => w.Contains(_l.Ford));
        Assert.True(_l.WaterAreas.Count > 10);
    }

    [Fact]
    public void Checkpoints_sit_on_their_roads_facing_along_them()
    {
        Assert.True(_l.Checkpoints.Count >= 12);
        foreach (var c in _l.Checkpoints)
        {
            var road = _l.Roads.Single(r => r.Name == c.Road);
            var (d, s) = road.Nearest(new Vector2(c.Pose.Position.X, c.Pose.Position.Z));
            Assert.True(d < 0.5f, $"checkpoint off {c.Road}");
            var dir = road.DirectionAt(s);
            // Above 0.98 allows about 11 degrees of error. The sign counts too: a checkpoint
            // facing back along its road gives about -1 and fails.
            Assert.True(Vector2.Dot(dir, new Vector2(c.Pose.Forward.X, c.Pose.Forward.Z)) > 0.98f);
            Assert.True(c.Trigger.Contains(c.Pose.Position + new Vector3(0, 1, 0)));
            // HalfWidthAt is doubled to get the full width, so the trigger must reach beyond both
            // edges and a truck at the roadside still enters it.
            Assert.True(c.Trigger.Size.X > road.HalfWidthAt(s) * 2);
        }
    }

    [Fact]
    public void Missions_fuel_mud_and_hints_cover_the_map()
    {
        Assert.True(_l.CargoPoints.Count >= 8);
        Assert.True(_l.PassengerPoints.Count >= 8);
        // The count is exact here, while the generated level tests ask only for at least three,
        // because this test covers the default seed alone.
        Assert.Equal(3, _l.FuelStations.Count);
        Assert.True(_l.CargoPoints.Select(p => p.Place).Distinct().Count() >= 6);
        foreach (var kind in new[] { PlaceKind.Depot, PlaceKind.Village, PlaceKind.Quarry, PlaceKind.Farm, PlaceKind.Warehouse })
            Assert.Contains(_l.Places, p => p.Kind == kind);
        Assert.Equal(2, _l.Places.Count(p => p.Kind == PlaceKind.Village));
        // Each list is spread out (a mission pays by distance): no two of its points closer than 60 m.
        foreach (var list in new[] { _l.CargoPoints, _l.PassengerPoints })
            for (int i = 0; i < list.Count; i++)
                for (int j = i + 1; j < list.Count; j++)
                    Assert.True(Vector3.Distance(list[i].Pose.Position, list[j].Pose.Position) > 60f, $"{list[i].Name} / {list[j].Name}");

        Assert.True(_l.MudAreas.Count >= 4);
        foreach (var m in _l.MudAreas)
        {
            var (edge, road, _) = _l.NearestRoad(m.Center.X, m.Center.Z);
            // A negative edge distance puts the centre of the patch on the road itself, not just
            // near it.
            Assert.True(edge < 0 && road.Kind == RoadKind.Dirt, "mud off the tracks");
        }
        Assert.All(_l.Hints, h => Assert.False(string.IsNullOrWhiteSpace(h.Message)));
        foreach (var word in new[] { "Steep", "Mud", "ford", "bridge" })
            Assert.Contains(_l.Hints, h => h.Message.Contains(word, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Props_keep_off_roads_water_and_mission_points()
    {
        Assert.True(_l.Props.Count(p => p.Kind is PropKind.Pine or PropKind.Broadleaf) > 500);
        Assert.Contains(_l.Props, p => p.Kind == PropKind.Fence);
        Assert.Contains(_l.Props, p => p.Kind is PropKind.House or PropKind.HouseLarge);
        var points = _l.CargoPoints.Concat(_l.PassengerPoints).Select(p => p.Pose.Position).ToArray();
        foreach (var p in _l.Props)
        {
            // Canopies and kiosks skip all the checks below, including those for water and mission
            // points, not only the road clearance.
            if (p.Kind is PropKind.FuelCanopy or PropKind.Kiosk) continue;
            // Signs, lamp posts and fences belong at the roadside, so they need only 0.5 m where
            // other props need 2 m.
            float clear = p.Kind is PropKind.Sign or PropKind.LampPost or PropKind.Fence ? 0.5f : 2f;
            var (edge, road, _) = _l.NearestRoad(p.Position.X, p.Position.Z);
            Assert.True(edge > clear, $"{p.Kind} on {road.Name} at {p.Position}");
            Assert.True(_l.WaterAt(p.Position.X, p.Position.Z).Distance > 10, $"{p.Kind} in the river");
            Assert.All(points, q => Assert.True(Vector3.Distance(q, p.Position) > 6f, $"{p.Kind} on a mission point"));
        }
    }

    [Fact]
    public void Splat_weights_sum_to_one_and_follow_tracks_mud_and_banks()
    {
        var s = _c.Splat;
        // Stepping by 7 both ways reads about one sample in 49, which keeps the test quick while
        // still spanning the whole map.
        for (int j = 0; j < LevelLayout.Resolution; j += 7)
            for (int i = 0; i < LevelLayout.Resolution; i += 7)
            {
                float sum = 0;
                for (int k = 0; k < SplatMap.Layers; k++) sum += s[j, i, k];
                Assert.Equal(1f, sum, 3);
            }
        // Finds the grid sample nearest to a world position. The row comes from Z and the column
        // from X, so swapping them would read the point mirrored across the diagonal.
        float Weight(Vector3 p, LevelTerrainLayer layer) =>
            s[(int)MathF.Round(p.Z / LevelLayout.SampleSpacing), (int)MathF.Round(p.X / LevelLayout.SampleSpacing), (int)layer];
        Assert.All(_l.MudAreas, m => Assert.True(Weight(m.Center, LevelTerrainLayer.Mud) > 0.5f));
        var track = _l.Roads.First(r => r.Name == "Farm Track");
        Assert.True(Weight(track.PointAt(20), LevelTerrainLayer.Dirt) > 0.5f);
        var bank = _l.River.PointAt(_l.River.Length * 0.4f);
        Assert.True(Weight(bank, LevelTerrainLayer.Sand) > 0.5f);
    }

    [Fact]
    public void Road_meshes_face_up_just_above_the_ground()
    {
        Assert.NotEmpty(_c.Meshes.Roads);
        foreach (var r in _c.Meshes.Roads)
        {
            var m = r.Mesh;
            Assert.All(m.Triangles, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
            for (int t = 0; t < m.Triangles.Length; t += 3)
            {
                var a = m.Vertices[m.Triangles[t]];
                // The cross product of two edges gives the face normal, whose sign depends on
                // vertex order: edges (0,0,1) then (1,0,0) give Y = 1, and the reverse order gives
                // -1. A triangle with no area gives 0 and fails as well.
                var n = Vector3.Cross(m.Vertices[m.Triangles[t + 1]] - a, m.Vertices[m.Triangles[t + 2]] - a);
                Assert.True(n.Y > 0, $"{m.Name} has a face turned down");
            }
            Assert.All(m.UV, uv => Assert.InRange(uv.X, 0f, 1f));
        }
        Assert.NotEmpty(_c.Meshes.Bridges);
        Assert.NotEmpty(_c.Meshes.BridgeColliders);
        // Comparing totals shows a prop that was dropped from the chunks or put in two of them.
        Assert.Equal(_l.Props.Count, _c.Meshes.PropChunks.Sum(p => p.Props.Count));
    }

    [Fact]
    public void The_same_seed_gives_the_same_level_and_another_seed_another()
    {
        var again = LevelLayout.Generate(LevelLayout.DefaultSeed);
        // Cast flattens the two-dimensional array row by row, so the heights are compared one by
        // one and must match exactly, with no tolerance.
        Assert.Equal(_l.Heights.Cast<float>(), again.Heights.Cast<float>());
        Assert.Equal(_l.Props, again.Props);
        Assert.Equal(_l.Checkpoints.Select(c => c.Pose), again.Checkpoints.Select(c => c.Pose));
        // Without a second seed, a generator that ignored its seed would pass all the comparisons
        // above.
        var other = LevelLayout.Generate(LevelLayout.DefaultSeed + 1);
        Assert.NotEqual(_l.Heights.Cast<float>(), other.Heights.Cast<float>());
    }
}
