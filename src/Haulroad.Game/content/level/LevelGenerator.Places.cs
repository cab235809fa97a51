/*
 * Fills the level layout with what lies on and beside the roads: fuel stations, lay-bys, mission
 * points, mud, checkpoints, water volumes and driving hints. PlaceEverything works on state shared
 * across the class (_roads, _river, _bridges, _places, _mudPatches and the height samples _h), so
 * the roads, river, bridges and depot must exist before it runs. It first levels roadside spots
 * and digs mud, then reads ground heights for points and volumes, and last passes the filled
 * layout to BuildProps. Plan positions are Vector2 values whose Y is the world Z.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Content.Level;

internal sealed partial class LevelGenerator
{
    /// <summary>
    /// Throws when no road has the name, so the road names written out in the tables below must
    /// match the generated roads exactly.
    /// </summary>
    private LevelPath Road(string name) => _roads.First(r => r.Name == name);

    private static Quaternion YawRotation(float yaw) => MathEx.Euler(0, yaw, 0);

    /// <summary>
    /// Turns a plan direction a quarter turn: travel along +Z, (0, 1), gives (1, 0), which is +X.
    /// </summary>
    private static Vector2 Right(Vector2 dir) => new(dir.Y, -dir.X);

    /// <summary>A level spot beside a road: the road point at station s moved sideways by offset (+ = right of travel).</summary>
    private (Vector2 Pos, float Yaw, float Height) Roadside(LevelPath road, float s, float offset)
    {
        // The height returned is the road's own at station s, lowered by PavedSink on paved roads,
        // not the terrain height at the shifted spot. Callers flatten the ground to it, so the
        // forecourt meets the road.
        var c = road.PointAt(s);
        var dir = road.DirectionAt(s);
        var p = LevelPath.Flat(c) + Right(dir) * offset;
        return (p, road.YawAt(s), c.Y - (road.Kind == RoadKind.Paved ? PavedSink : 0));
    }

    private Vector3 Ground(Vector2 p) => new(p.X, H(p.X, p.Y), p.Y);

    /// <summary>
    /// The order matters: flattening and mud change the terrain that Ground reads for the spawn and
    /// mission points, and the mud patches must exist before checkpoints, mud volumes and hints are
    /// worked out.
    /// </summary>
    private void PlaceEverything(LevelLayout layout)
    {
        // Fuel stations and lay-bys first: they level their own forecourts beside the road.
        var fuelPlan = new (string Name, string Road, float Frac, float Side)[]
        {
            ("Depot fuel", "Depot Road", 0.3f, 1), ("Westfield fuel", "River Road", 0.24f, 1), ("Eastbrook fuel", "East Road", 0.72f, -1),
        };
        var fuel = new List<FuelStation>();
        foreach (var f in fuelPlan)
        {
            var road = Road(f.Road);
            // Frac is a share of the road's length, and Side picks the right (1) or left (-1) of
            // travel. The centre lies 12 m beyond the road's edge.
            var (p, yaw, h) = Roadside(road, road.Length * f.Frac, f.Side * (road.HalfWidthAt(0) + 12f));
            Flatten(p, 14f, 12f, h, respectClaims: true);
            _places.Add(new Place(f.Name, PlaceKind.FuelStation, p, 14f, h));
            var pose = new Pose(new Vector3(p.X, h, p.Y), YawRotation(yaw));
            // The volume's centre is 2 m up and its height 4 m, so its floor lies on the levelled
            // ground at h.
            fuel.Add(new FuelStation(f.Name, pose, new AreaVolume(f.Name, new Vector3(p.X, h + 2f, p.Y), new Vector3(9f, 4f, 16f), yaw)));
        }

        var layBy = new (string Name, string Road, float Frac, float Side)[]
        {
            ("South Road lay-by", "South Road", 0.55f, 1), ("East Road lay-by", "East Road", 0.35f, 1), ("Bridge lay-by", "River Road", 0.78f, -1),
            ("Farm gate", "Farm Track", 0.85f, -1), ("Westfield stop", "Depot Road", 0.9f, 1), ("Eastbrook stop", "Ford Track", 0.93f, 1),
            ("Warehouse gate", "East Road", 0.1f, -1), ("Ford bank", "Ford Track", 0.33f, -1),
        };
        // Keeps each lay-by's spot by name so that AtRoadside can turn it into a mission point
        // later; a name missing here makes that lookup throw.
        var roadside = new Dictionary<string, (Vector2 Pos, float Yaw, float Height)>();
        foreach (var l in layBy)
        {
            var road = Road(l.Road);
            var spot = Roadside(road, road.Length * l.Frac, l.Side * (road.HalfWidthAt(0) + 8f));
            Flatten(spot.Pos, 9f, 10f, spot.Height, respectClaims: true);
            _places.Add(new Place(l.Name, PlaceKind.LayBy, spot.Pos, 9f, spot.Height));
            roadside[l.Name] = spot;
        }

        // Mud patches on the tracks and on the ford's banks: a shallow, soft dip.
        void Mud(string roadName, float s, float length) => AddMud(Road(roadName), s, length);
        var quarry = Road("Quarry Track");
        var fordTrack = Road("Ford Track");
        // The station on the track closest to the ford. The two bank patches are centred 34 m
        // either side and 18 m long, so they cover 25 to 43 m from the ford and leave the crossing
        // itself without mud.
        var (_, fordS) = fordTrack.Nearest(_fordPoint);
        Mud("Farm Track", Road("Farm Track").Length * 0.45f, 26f);
        Mud("Quarry Track", quarry.Length * 0.3f, 24f);
        Mud("Quarry Track", quarry.Length * 0.78f, 20f);
        Mud("Ford Track", fordS - 34f, 18f);
        Mud("Ford Track", fordS + 34f, 18f);
        Mud("Ford Track", fordTrack.Length * 0.15f, 22f);

        var depot = _places.First(p => p.Kind == PlaceKind.Depot);
        // The spawn is offset from the depot's centre along the world axes and, with the identity
        // rotation, has a yaw of 0. The trailer spot is 3 m behind it on Z.
        var spawnPos = new Vector2(depot.Center.X - 6f, depot.Center.Y - 12f);
        var spawn = new Pose(Ground(spawnPos), Quaternion.Identity);
        layout.Spawn = spawn;
        layout.TrailerSpot = new Pose(Ground(spawnPos - new Vector2(0, 3f)), Quaternion.Identity);

        // Mission points: on the places' level ground, clear of the roads.
        Place P(string name) => _places.First(p => p.Name == name);
        // The offsets dx and dz run along the world axes; yaw turns the pose and volume but does
        // not turn the offset.
        MissionSite AtPlace(string name, string place, float dx, float dz, float yaw)
        {
            var c = P(place).Center + new Vector2(dx, dz);
            return Point(name, place, c, yaw);
        }
        MissionSite Point(string name, string place, Vector2 c, float yaw)
        {
            // Height is sampled here, after flattening and mud, so the pose stands on the terrain
            // as it now is.
            var g = Ground(c);
            return new MissionSite(name, place, new Pose(g, YawRotation(yaw)), new AreaVolume(name, g + new Vector3(0, 2f, 0), new Vector3(8f, 4f, 10f), yaw));
        }
        MissionSite AtRoadside(string name, string spot)
        {
            var r = roadside[spot];
            return Point(name, spot, r.Pos, r.Yaw);
        }
        layout.CargoPoints = new[]
        {
            AtPlace("Depot yard", "Depot", 22, -16, 90), AtPlace("Warehouse dock", "Warehouse", 26, -8, 0),
            AtPlace("Quarry pit", "Quarry", 14, 10, 45), AtPlace("Farm yard", "Farm", -20, -14, 0),
            AtPlace("Westfield market", "Westfield", -22, -26, 0), AtPlace("Eastbrook yard", "Eastbrook", 26, -20, 0),
            AtRoadside("South Road depot", "South Road lay-by"), AtRoadside("East Road depot", "East Road lay-by"),
        };
        layout.PassengerPoints = new[]
        {
            AtPlace("Depot gate", "Depot", 24, 22, 0), AtRoadside("Westfield bus stop", "Westfield stop"),
            AtPlace("Westfield square", "Westfield", 20, 28, 90), AtRoadside("Eastbrook bus stop", "Eastbrook stop"),
            AtPlace("Eastbrook church", "Eastbrook", 35, 30, 90), AtRoadside("Farm gate", "Farm gate"),
            AtPlace("Quarry office", "Quarry", -22, -12, 0), AtRoadside("Warehouse gate", "Warehouse gate"),
            AtRoadside("Bridge lay-by", "Bridge lay-by"), AtRoadside("Ford bank", "Ford bank"),
        };

        // Checkpoints along every road and track, clear of the ends and of bridges.
        layout.Checkpoints = CheckpointsAlongRoads(road => (int)(road.Length / 170f), 40f, 35f);
        layout.FuelStations = fuel;
        layout.MudAreas = MudVolumes();

        // Water: the ford, then the river channel in boxes along its course.
        var water = new List<AreaVolume>();
        var fordC = _river.PointAt(_fordStation);
        layout.Ford = fordC;
        water.Add(new AreaVolume("ford", fordC + new Vector3(0, -0.5f, 0), new Vector3(FordHalfWidth * 2 + 6f, 2.2f, 20f), _river.YawAt(_fordStation)));
        // Boxes are 32 m long and 30 m apart, so neighbours overlap by 2 m and leave no gap on a
        // straight run. Stations within 25 m of the ford are skipped because the ford has its own
        // volume.
        for (float s = 10; s < _river.Length - 10; s += 30)
        {
            if (MathF.Abs(s - _fordStation) < 25) continue;
            var c = _river.PointAt(s);
            // The river's course may run past the level's 1000 m square; boxes centred outside it
            // are dropped.
            if (c.X < 0 || c.X > 1000 || c.Z < 0 || c.Z > 1000) continue;
            water.Add(new AreaVolume("river", c + new Vector3(0, -0.9f, 0), new Vector3(_river.HalfWidthAt(s) * 2, 2.4f, 32f), _river.YawAt(s)));
        }
        layout.WaterAreas = water;

        layout.Hints = BuildHints();
        layout.Roads = _roads;
        layout.River = _river;
        layout.Bridges = _bridges;
        layout.Places = _places;
        // Has to come last: BuildProps reads the mission points, fuel stations, spawn, trailer
        // spot and hints from the layout.
        layout.Props = BuildProps(layout);
    }

    /// <summary>
    /// Checkpoints along every road, <paramref name="count"/> of them (at least one) evenly spread, each moved
    /// on by <paramref name="bridgeShift"/> off a bridge and its ends and by <paramref name="mudShift"/> out of a
    /// mud patch, and kept on the road.
    /// </summary>
    private List<Checkpoint> CheckpointsAlongRoads(Func<LevelPath, int> count, float bridgeShift, float mudShift)
    {
        var checks = new List<Checkpoint>();
        foreach (var road in _roads)
        {
            int n = Math.Max(1, count(road));
            for (int k = 0; k < n; k++)
            {
                // The middle of the k-th of n equal slices. With the 170 m spacing, a 500 m road
                // gets n = 2 and checkpoints at 125 m and 375 m.
                float s = road.Length * (k + 0.5f) / n;
                if (_bridges.Any(b => b.Road == road.Name && s > b.From - 20 && s < b.To + 20)) s += bridgeShift;
                // Tests the station as already moved by the bridge shift, so both shifts can add
                // up. The patch's full length serves as the radius here.
                if (_mudPatches.Any(m => Vector2.Distance(m.Center, LevelPath.Flat(road.PointAt(s))) < m.Size.Y)) s += mudShift;
                // The shifts can carry a station past the road's end, so it is brought back into
                // range.
                s = Math.Clamp(s, 0, road.Length);
                var c = road.PointAt(s);
                float yaw = road.YawAt(s);
                checks.Add(new Checkpoint(road.Name, s, new Pose(c, YawRotation(yaw)),
                    new AreaVolume("checkpoint", c + new Vector3(0, 2f, 0), new Vector3(road.HalfWidthAt(s) * 2 + 2f, 4f, 4f), yaw)));
            }
        }
        return checks;
    }

    /// <summary>The trigger volume of every mud patch, standing on the ground at its centre.</summary>
    private AreaVolume[] MudVolumes() => _mudPatches.Select((m, i) =>
    {
        // Read after the patch was dug, so the volume reaches from 1 m below the dip's bottom to 2
        // m above it.
        var g = Ground(m.Center);
        return new AreaVolume("mud" + i, g + new Vector3(0, 0.5f, 0), new Vector3(m.Size.X, 3f, m.Size.Y), m.Yaw);
    }).ToArray();

    /// <summary>A mud patch across a road at station <paramref name="s"/>: a shallow, soft dip in the ground and its area.</summary>
    private void AddMud(LevelPath road, float s, float length)
    {
        var c = LevelPath.Flat(road.PointAt(s));
        float yaw = road.YawAt(s);
        // Recorded for the checks that come later: Size.X is the width across the road, 3 m wider
        // on each side, and Size.Y the length along it.
        _mudPatches.Add((c, new Vector2(road.HalfWidthAt(s) * 2 + 6f, length), yaw));
        var rot = YawRotation(yaw);
        // The inverse rotation turns a world offset into the road's own axes, X across and Z
        // along, so the dip follows the road at any yaw.
        var inv = Quaternion.Inverse(rot);
        float reach = length * 0.5f + 6f;
        // The square of samples that could be touched, cut to the grid so that a patch near the
        // level's edge stays in bounds.
        int i0 = Math.Max(0, (int)((c.X - reach) / Cell)), i1 = Math.Min(N - 1, (int)((c.X + reach) / Cell) + 1);
        int j0 = Math.Max(0, (int)((c.Y - reach) / Cell)), j1 = Math.Min(N - 1, (int)((c.Y + reach) / Cell) + 1);
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                var p = CellPos(i, j);
                var local = Vector3.Transform(new Vector3(p.X - c.X, 0, p.Y - c.Y), inv);
                float u = local.X / (road.HalfWidthAt(s) + 3f), v = local.Z / (length * 0.5f);
                float r = MathF.Sqrt(u * u + v * v);
                // The dip is an ellipse in u and v. Its depth eases from 0.28 m at r = 0.6 to
                // nothing at r = 1.3, where (1.3 - 0.6) / 0.7 = 1, so the rim has no step. Depths
                // add up where patches overlap.
                if (r < 1.3f) _h[Index(i, j)] -= 0.28f * (1 - SmoothStep((r - 0.6f) / 0.7f));
            }
    }

    /// <summary>A hint area across <paramref name="road"/> 30 m before station <paramref name="s"/> in direction <paramref name="dir"/> (±1).</summary>
    private static HintArea Before(LevelPath road, float s, float dir, string text)
    {
        // With dir 1 the area lies at a lower station, with -1 at a higher one. The road must be
        // at least 10 m long, or Clamp throws because its bounds cross.
        float at = Math.Clamp(s - dir * 30f, 5, road.Length - 5);
        var c = road.PointAt(at);
        return new HintArea(new AreaVolume("hint", c + new Vector3(0, 2f, 0), new Vector3(road.HalfWidthAt(at) * 2 + 4f, 5f, 12f), road.YawAt(at)), text);
    }

    /// <summary>A hint at each end of every mud patch, on the dirt road nearest to it.</summary>
    private List<HintArea> MudHints()
    {
        var hints = new List<HintArea>();
        const string mud = "Mud ahead. Keep a steady speed and don't stop in the mud.";
        foreach (var m in _mudPatches)
        {
            // A patch does not store its road, so the road is found again by distance; First
            // throws if there are patches but no dirt road.
            var (road, s) = _roads.Where(r => r.Kind == RoadKind.Dirt).Select(r => (r, r.Nearest(m.Center))).OrderBy(t => t.Item2.Distance).Select(t => (t.r, t.Item2.Station)).First();
            // For a 26 m patch at station 200 the hints lie at 200 - 13 - 30 = 157 and 200 + 13 +
            // 30 = 243.
            hints.Add(Before(road, s - m.Size.Y * 0.5f, 1, mud));
            hints.Add(Before(road, s + m.Size.Y * 0.5f, -1, mud));
        }
        return hints;
    }

    /// <summary>
    /// Needs the mud patches and bridges in place. The ford hints end up 75 m from the ford, and
    /// the bridge hints 40 m from each bridge end, unless the road's ends cut them short.
    /// </summary>
    private List<HintArea> BuildHints()
    {
        var hints = MudHints();
        var track = Road("Ford Track");
        var (_, fs) = track.Nearest(_fordPoint);
        const string ford = "River ford ahead. Cross slowly and keep the truck straight.";
        hints.Add(Before(track, fs - 45f, 1, ford));
        hints.Add(Before(track, fs + 45f, -1, ford));
        foreach (var b in _bridges)
        {
            var road = Road(b.Road);
            const string narrow = "Narrow bridge ahead. Slow down and keep to the middle.";
            hints.Add(Before(road, b.From - 10f, 1, narrow));
            hints.Add(Before(road, b.To + 10f, -1, narrow));
        }
        // Steep descent: the steepest downhill stretch of the quarry track, seen coming down from the quarry.
        var q = Road("Quarry Track");
        // If the track never climbs along its stations, worst stays 0 and the hint falls back to
        // the middle.
        float worst = 0, at = q.Length * 0.5f;
        for (int k = 10; k + 10 < q.Points.Length; k++)
        {
            // Rise over distance across twenty points, which smooths out small bumps. A positive
            // value climbs with the station, so it is a descent for someone driving back.
            float drop = (q.Points[k + 10].Y - q.Points[k - 10].Y) / (q.Stations[k + 10] - q.Stations[k - 10]);
            if (drop > worst) (worst, at) = (drop, q.Stations[k]);
        }
        // With dir -1 this lands 70 m further up the track than the steepest point, before a
        // driver coming down reaches it.
        hints.Add(Before(q, at + 40f, -1, "Steep descent ahead. Slow down and brake before the bend."));
        return hints;
    }
}
