/*
 * Chooses where buildings, loose objects, signs, trees and rocks stand and returns them as one
 * list. BuildProps first records the spots and ways that must stay open, then places buildings,
 * village houses and signs, and last covers the remaining ground: from a jittered grid when
 * _seedText is null, otherwise through CountryCover, which also reshapes the terrain. Earlier
 * props win, because the Add step refuses a spot that meets one it has already accepted. The
 * fields _ways and _keepClear carry results from BuildProps to OnAWay and CountryCover, so they
 * are set before anything is placed.
 */
using System.Numerics;
using Haulroad.Game.Terrains;
using Haulroad.Platform;

namespace Haulroad.Game.Content.Level;

internal sealed partial class LevelGenerator
{
    /// <summary>
    /// Reads the nearest grid sample instead of interpolating, so the answer is only as fine as
    /// Cell. Positions outside the grid are clamped to its border samples.
    /// </summary>
    private float RoadEdgeDistance(Vector2 p)
    {
        int i = Math.Clamp((int)MathF.Round(p.X / Cell), 0, N - 1), j = Math.Clamp((int)MathF.Round(p.Y / Cell), 0, N - 1);
        return _roadDist[Index(i, j)];
    }

    /// <summary>
    /// Same lookup as for roads, but this distance counts from the river's centreline, which is why
    /// callers add RiverHalfWidth to their margins.
    /// </summary>
    private float RiverDistance(Vector2 p)
    {
        int i = Math.Clamp((int)MathF.Round(p.X / Cell), 0, N - 1), j = Math.Clamp((int)MathF.Round(p.Y / Cell), 0, N - 1);
        return _riverDist[Index(i, j)];
    }

    private List<PropInstance> BuildProps(LevelLayout layout)
    {
        var props = new List<PropInstance>();
        // Points that need open space around them. The last one lies 8 m behind the trailer spot,
        // so the room behind the spawn stays open as well.
        var keepClear = layout.CargoPoints.Concat(layout.PassengerPoints).Select(p => LevelPath.Flat(p.Pose.Position))
            .Concat(layout.FuelStations.Select(f => LevelPath.Flat(f.Pose.Position)))
            .Append(LevelPath.Flat(layout.Spawn.Position)).Append(LevelPath.Flat(layout.TrailerSpot.Position) - new Vector2(0, 8)).ToList();

        // The way from every mission point to its road stays open for a rig: nothing stands on it.
        var ways = new List<(Vector2 From, Vector2 To)>();
        // Without a seed text the list stays empty, and OnAWay then refuses nothing.
        if (_seedText != null)
            foreach (var m in layout.CargoPoints.Concat(layout.PassengerPoints))
            {
                var (_, road, st) = layout.NearestRoad(m.Pose.Position.X, m.Pose.Position.Z);
                ways.Add((LevelPath.Flat(m.Pose.Position), LevelPath.Flat(road.PointAt(st))));
            }
        // Stored before the first Add, since Free and FieldFence both ask OnAWay, which reads the
        // field.
        _ways = ways;
        _keepClear = keepClear;

        // Circles of the props accepted through Add. Fuel canopies, kiosks and fences go straight
        // into props and are not listed here.
        var placed = new List<(Vector2 Pos, float Radius)>();
        // Accepts a circle of radius footprint if it is clear of ways, placed props, the level's 4
        // m border, roads, river, open points and mud. roadClear is measured from the road's edge
        // to the circle's edge.
        bool Free(Vector2 p, float footprint, float roadClear)
        {
            if (OnAWay(p, footprint)) return false;
            foreach (var (q, r) in placed) if (Vector2.DistanceSquared(q, p) < (r + footprint) * (r + footprint)) return false;
            if (p.X < 4 || p.Y < 4 || p.X > 996 || p.Y > 996) return false;
            if (RoadEdgeDistance(p) < roadClear + footprint) return false;
            if (RiverDistance(p) < RiverHalfWidth + 4 + footprint) return false;
            foreach (var k in keepClear) if (Vector2.Distance(k, p) < 9 + footprint) return false;
            foreach (var m in _mudPatches) if (Vector2.Distance(m.Center, p) < m.Size.Y * 0.5f + footprint) return false;
            return true;
        }

        // A refused prop is dropped silently, so the order of calls sets priority: the large
        // buildings of a place come before the small items around them.
        void Add(PropKind kind, Vector2 p, float yaw, float scale = 1f, float footprint = 3f, float roadClear = 2f)
        {
            if (!Free(p, footprint, roadClear)) return;
            props.Add(new PropInstance(kind, Ground(p), yaw, scale));
            placed.Add((p, footprint));
        }

        Vector2 Local(Place place, float dx, float dz) => place.Center + new Vector2(dx, dz);

        foreach (var place in _places)
        {
            switch (place.Kind)
            {
                case PlaceKind.Depot:
                    Add(PropKind.Shed, Local(place, -30, 14), 90, 1, 8);
                    Add(PropKind.Office, Local(place, 40, 36), 180, 1, 5);
                    // Three to a row: k = 4 gives column 1, row 1, so the crate stands at (31.6,
                    // -30.4) from the depot's centre. The barrels, pallets and warehouse crates
                    // use the same kind of stepping.
                    for (int k = 0; k < 6; k++) Add(PropKind.Crate, Local(place, 30 + (k % 3) * 1.6f, -32 + (k / 3) * 1.6f), k * 7f, 1, 0.7f);
                    for (int k = 0; k < 5; k++) Add(PropKind.Barrel, Local(place, -20 + k * 0.9f, -34), 0, 1, 0.4f);
                    Add(PropKind.Pallet, Local(place, 34, -24), 10, 1, 1);
                    break;
                case PlaceKind.Warehouse:
                    Add(PropKind.WarehouseHall, Local(place, 46, -34), 0, 1, 14);
                    for (int k = 0; k < 8; k++) Add(PropKind.Pallet, Local(place, 24 + (k % 4) * 2.2f, -44 - (k / 4) * 2.2f), 0, 1, 0.8f);
                    for (int k = 0; k < 6; k++) Add(PropKind.Crate, Local(place, 70 + (k % 2) * 1.5f, -20 - (k / 2) * 1.5f), k * 11f, 1, 0.7f);
                    break;
                case PlaceKind.Quarry:
                    Add(PropKind.Crusher, Local(place, 22, 26), -30, 1, 7);
                    Add(PropKind.Office, Local(place, -34, 4), 90, 1, 5);
                    Add(PropKind.GravelPile, Local(place, -8, 30), 0, 1.2f, 5);
                    Add(PropKind.GravelPile, Local(place, 34, -6), 40, 1f, 5);
                    Add(PropKind.GravelPile, Local(place, -30, 28), 80, 0.8f, 4);
                    for (int k = 0; k < 14; k++)
                    {
                        // Steps of 0.9 radians with radii cycling through 30, 36, 42 and 48 m
                        // scatter the boulders over about two turns; those that hit the buildings
                        // or piles above are refused.
                        float a = k * 0.9f, r = 30 + (k % 4) * 6;
                        Add(PropKind.Boulder, Local(place, MathF.Cos(a) * r, MathF.Sin(a) * r), k * 37f, 0.6f + (k % 3) * 0.3f, 1.5f);
                    }
                    break;
                case PlaceKind.Farm:
                    Add(PropKind.Barn, Local(place, 28, 18), 0, 1, 9);
                    Add(PropKind.Silo, Local(place, 42, 2), 0, 1, 3);
                    Add(PropKind.Silo, Local(place, 42, -6), 0, 1, 3);
                    Add(PropKind.House, Local(place, -26, 22), 180, 1, 5);
                    FieldFence(place, props);
                    break;
                case PlaceKind.FuelStation:
                    {
                        // Matched by name, so the place and its fuel station must carry the same
                        // one, as PlaceEverything gives them.
                        var f = layout.FuelStations.First(s => s.Name == place.Name);
                        // Added without the Free test, which would refuse it: the station's own
                        // position is among the points kept clear.
                        props.Add(new PropInstance(PropKind.FuelCanopy, f.Pose.Position, f.Pose.Yaw, 1));
                        // 10.5 m along the station's local Z, turned by its rotation, then set on
                        // the terrain height at that spot.
                        var kiosk = Vector3.Transform(new Vector3(0, 0, 10.5f), f.Pose.Rotation) + f.Pose.Position;
                        props.Add(new PropInstance(PropKind.Kiosk, Ground(LevelPath.Flat(kiosk)), f.Pose.Yaw, 1));
                        break;
                    }
            }
        }

        // Village houses along the roads that run through them, facing the road.
        foreach (var village in _places.Where(p => p.Kind == PlaceKind.Village))
        {
            // Counts the house spots that pass the slope test, across all roads of the village.
            // The 2nd, 5th, 8th and so on become large houses, and the count moves on even when
            // Add refuses one.
            int n = 0;
            foreach (var road in _roads)
                for (float s = 0; s < road.Length; s += 21f)
                {
                    var c = LevelPath.Flat(road.PointAt(s));
                    if (Vector2.Distance(c, village.Center) > village.Radius + 25) continue;
                    foreach (int side in new[] { -1, 1 })
                    {
                        var p = c + Right(road.DirectionAt(s)) * side * (road.HalfWidthAt(s) + 10f);
                        // Leaves out plots steeper than 12 cm per metre, where a house would not
                        // sit level.
                        if (SlopeAt(p) > 0.12f) continue;
                        var kind = (n++ % 3) == 1 ? PropKind.HouseLarge : PropKind.House;
                        // Turns the house towards the road: on a road with yaw 0 the right-hand
                        // house gets -90 and looks along -X. Its 5.5 m footprint plus 3 m
                        // clearance fits inside the 10 m offset from its own road.
                        Add(kind, p, road.YawAt(s) - side * 90f, 1, 5.5f, 3f);
                    }
                    if (road.Kind == RoadKind.Paved)
                        Add(PropKind.LampPost, c + Right(road.DirectionAt(s)) * (road.HalfWidthAt(s) + 1.5f), road.YawAt(s) - 90, 1, 0.2f, 0.8f);
                }
        }

        foreach (var h in layout.Hints)
        {
            // A hint holds just its area and text, so its road and station are looked up again
            // from the area's centre.
            var (_, road, s) = layout.NearestRoad(h.Area.Center.X, h.Area.Center.Z);
            var p = LevelPath.Flat(road.PointAt(s)) + Right(road.DirectionAt(s)) * (road.HalfWidthAt(s) + 1.8f);
            // In a country a sign's post keeps out of the corners where roads meet, which a rig's trailer cuts:
            // it stands on the other side, or further out, or not at all.
            if (_seedText != null)
            {
                // In order of preference: near right, near left, far right, far left. The sign of
                // the offset picks the side and its size the distance beyond the road's edge.
                var spots = new[] { 1.8f, -1.8f, 4f, -4f }.Select(o => LevelPath.Flat(road.PointAt(s)) + Right(road.DirectionAt(s)) * MathF.Sign(o) * (road.HalfWidthAt(s) + MathF.Abs(o)));
                // The sign's own road is exempt, or no spot beside it could pass. Take(1) stops at
                // the first spot that is clear.
                var clear = spots.Where(q => _roads.All(r => r == road || r.Nearest(q).Distance - r.HalfWidthAt(0) > SignClearOfJunction)).Take(1).ToArray();
                // No sign is placed, but the hint area stays in the layout.
                if (clear.Length == 0) continue;
                p = clear[0];
            }
            Add(PropKind.Sign, p, h.Area.Yaw + 180, 1, 0.2f, 1f);
        }

        // Woods and scattered trees, bushes by the water, rocks on steep ground.
        if (_seedText != null)
        {
            // With a seed text the cover comes from CountryCover, and the grid scatter below does
            // not run.
            CountryCover(props, placed);
            return props;
        }
        // Woods and scattered trees, bushes by the water, rocks on steep ground.
        const float grid = 12f;
        int trees = 0;
        for (float z = grid * 0.5f; z < 1000; z += grid)
            for (float x = grid * 0.5f; x < 1000; x += grid)
            {
                // A shift of up to 4.5 m in a 12 m grid hides the rows yet keeps neighbouring
                // points at least 3 m apart.
                var p = new Vector2(x + _rnd.Range(-4.5f, 4.5f), z + _rnd.Range(-4.5f, 4.5f));
                float forest = PerlinNoise.Sample(p.X / 130f + _oz, p.Y / 130f + _ox);
                // Drawn before any test can skip the point, so every grid point uses up at least
                // the same three random numbers. The one roll is then compared with all the
                // thresholds below.
                float roll = _rnd.Value;
                bool nearPlace = _places.Any(pl => Vector2.Distance(pl.Center, p) < pl.Radius + 10);
                if (nearPlace) continue;
                float slope = SlopeAt(p);
                // Steep ground takes a rock or boulder on a roll below 0.35; a higher roll falls
                // through to the tree and bush tests.
                if (slope > 0.45f && roll < 0.35f)
                {
                    // The random arguments are drawn before Add decides, so a refused prop uses up
                    // as many numbers as an accepted one.
                    Add(roll < 0.08f ? PropKind.Boulder : PropKind.Rock, p, _rnd.Range(0f, 360f), _rnd.Range(0.6f, 1.6f), 1.5f, 4f);
                    continue;
                }
                // The && binds first: woods get a tree on a roll below 0.7, and any other ground
                // gets a lone tree below 0.04.
                if (forest > 0.58f && roll < 0.7f || roll < 0.04f)
                {
                    float height = H(p.X, p.Y);
                    var kind = height > 40f || forest > 0.7f ? PropKind.Pine : PropKind.Broadleaf;
                    int before = props.Count;
                    Add(kind, p, _rnd.Range(0f, 360f), _rnd.Range(0.75f, 1.3f), 1.2f, 5f);
                    if (props.Count > before) trees++;
                }
                else if (RiverDistance(p) < 32f && roll < 0.25f || forest > 0.5f && roll < 0.3f)
                    Add(PropKind.Bush, p, _rnd.Range(0f, 360f), _rnd.Range(0.7f, 1.4f), 0.8f, 2.5f);
            }
        return props;
    }

    /// <summary>
    /// A country's cover, laid by the terrain generator's cover pass: random spots, refused on slopes and
    /// wherever their window meets anything marked (roads, water, yards, the ways to the mission points,
    /// props already standing), each a cover object on a spot blended into the ground around it. One pass
    /// per kind of ground, each free only on its own: rocks on the steep, woods of pine up high and of
    /// broadleaf lower down, thickets at the woods' edges and by the water, and lone trees in the open.
    /// </summary>
    private void CountryCover(List<PropInstance> props, List<(Vector2 Pos, float Radius)> placed)
    {
        const float margin = 1.5f;
        // Closes free and blend-ring samples within the radius to the cover passes. Samples with
        // any other mark keep it.
        void Clear(Vector2 c, float radius)
        {
            int i0 = Math.Max(0, (int)((c.X - radius) / Cell)), i1 = Math.Min(N - 1, (int)((c.X + radius) / Cell) + 1);
            int j0 = Math.Max(0, (int)((c.Y - radius) / Cell)), j1 = Math.Min(N - 1, (int)((c.Y + radius) / Cell) + 1);
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                    if (_marks[j, i] is GenerateTerrain.MarkFree or GenerateTerrain.MarkBlendRing && Vector2.Distance(CellPos(i, j), c) <= radius)
                        _marks[j, i] = GenerateTerrain.MarkKeptClear;
        }
        // Marks are indexed row first, [j, i], while the distance arrays go through Index(i, j).
        for (int j = 0; j < N; j++)
            for (int i = 0; i < N; i++)
            {
                int idx = Index(i, j);
                if (_marks[j, i] is GenerateTerrain.MarkFree or GenerateTerrain.MarkBlendRing
                    && (_roadDist[idx] < 6f || _riverDist[idx] < RiverHalfWidth + 4f + margin))
                    _marks[j, i] = GenerateTerrain.MarkKeptClear;
            }
        // The ways from the mission points to their roads, as wide as OnAWay keeps them.
        foreach (var (a, b) in _ways)
        {
            float reach = 8f + margin;
            int i0 = Math.Max(0, (int)((MathF.Min(a.X, b.X) - reach) / Cell)), i1 = Math.Min(N - 1, (int)((MathF.Max(a.X, b.X) + reach) / Cell) + 1);
            int j0 = Math.Max(0, (int)((MathF.Min(a.Y, b.Y) - reach) / Cell)), j1 = Math.Min(N - 1, (int)((MathF.Max(a.Y, b.Y) + reach) / Cell) + 1);
            var ab = b - a;
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                {
                    var p = CellPos(i, j);
                    // How far along the way the closest point lies, from 0 to 1; a way of no
                    // length counts as its start point, which avoids dividing by zero.
                    float t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
                    if (Vector2.Distance(p, a + ab * t) < reach && _marks[j, i] is GenerateTerrain.MarkFree or GenerateTerrain.MarkBlendRing)
                        _marks[j, i] = GenerateTerrain.MarkKeptClear;
                }
        }
        foreach (var place in _places) Clear(place.Center, place.Radius + 10f);
        foreach (var (p, r) in placed) Clear(p, r + margin);
        // Repeats some of the placed props but also covers the canopies, kiosks and fences, which
        // are missing from placed.
        foreach (var p in props) Clear(LevelPath.Flat(p.Position), 1f + margin);
        foreach (var m in _mudPatches) Clear(m.Center, m.Size.Y * 0.5f + margin);
        foreach (var k in _keepClear) Clear(k, 9f + margin);

        // Each sample's kind of ground depends on its place alone: the rows are shared out among the cores.
        var region = new byte[N * N];
        // Each row writes its own entries of region and otherwise just reads, so the result does
        // not depend on how the rows are scheduled. A random draw in here would break that.
        Parallel.For(0, N, j =>
        {
            for (int i = 0; i < N; i++)
            {
                int idx = Index(i, j);
                var p = CellPos(i, j);
                float f = PerlinNoise.Sample(p.X / 130f + _oz, p.Y / 130f + _ox);
                // The first match wins, so steepness beats woods. On gentle ground f = 0.6 gives 2
                // at a height of 45 and 3 at 30, while f = 0.55 gives 4.
                region[idx] = SlopeAt(p) > 0.45f ? (byte)1
                    : f > 0.58f ? (_h[idx] > 40f || f > 0.7f ? (byte)2 : (byte)3)
                    : f > 0.5f || _riverDist[idx] < 32f ? (byte)4 : (byte)5;
            }
        });
        // Six slots let the kinds 1 to 5 serve as indexes directly; slot 0 stays empty.
        var area = new int[6];
        foreach (byte kind in region) area[kind]++;
        int rocky = area[1], upland = area[2], lowland = area[3], thicket = area[4], open = area[5];

        // StampCoverSpot works on this grid during the passes, and SetHeights puts the result in
        // force once at the end.
        var work = HeightGrid();
        var ground = CountryGround(_marks);
        // Each count grows with the area of its ground: 1600 lowland samples ask for 1600 / 16 =
        // 100 props. Repeated entries in Kinds act as weights, so upland draws three pines to one
        // broadleaf.
        var passes = new (byte Region, int Count, float MaxSlope, PropKind[] Kinds, float MinScale, float MaxScale)[]
        {
            (1, rocky / 100, 70f, new[] { PropKind.Rock, PropKind.Rock, PropKind.Boulder }, 0.6f, 1.6f),
            (2, upland / 16, 20f, new[] { PropKind.Pine, PropKind.Pine, PropKind.Pine, PropKind.Broadleaf }, 0.75f, 1.3f),
            (3, lowland / 16, 20f, new[] { PropKind.Broadleaf, PropKind.Broadleaf, PropKind.Pine }, 0.75f, 1.3f),
            (4, thicket / 45, 20f, new[] { PropKind.Bush, PropKind.Bush, PropKind.Broadleaf }, 0.7f, 1.4f),
            (5, open / 700, 20f, new[] { PropKind.Broadleaf, PropKind.Pine, PropKind.Bush }, 0.75f, 1.3f),
        };
        var passMarks = new int[N, N];
        foreach (var (kind, count, maxSlope, kinds, minScale, maxScale) in passes)
        {
            // The pass sees only its own ground as free.
            for (int j = 0; j < N; j++)
                for (int i = 0; i < N; i++)
                    passMarks[j, i] = _marks[j, i] == GenerateTerrain.MarkFree && region[Index(i, j)] != kind ? GenerateTerrain.MarkKeptClear : _marks[j, i];
            // Shares the passMarks array with the stamping below, so each draw sees the spots
            // already taken in this pass.
            var passGround = ground with { Marks = passMarks };
            int attempts = 0;
            for (int n = 0; n < count; n++)
            {
                // One attempts counter runs through the whole pass, against a limit that for 100
                // props is 100 * 40 + 4000 = 8000. When no spot is found the pass ends early with
                // fewer props.
                if (!_noise.DrawSpot(passGround, maxSlope, 2, count * 40 + 4000, ref attempts, out _, out _, out int x, out int y, out float hs)) break;
                int turn = _noise.Random.Range(0, 360);
                int index = _noise.Random.Range(0, kinds.Length);
                // Must come before the next draw, which would otherwise still see this spot as
                // free.
                GenerateTerrain.StampCoverSpot(work, passMarks, x, y);
                var at = CellPos(x, y);
                props.Add(new PropInstance(kinds[index], new Vector3(at.X, hs, at.Y), turn, _rnd.Range(minScale, maxScale)));
            }
            // Only cover spots and blend rings go back into _marks. Copying the rest would also
            // carry over the masking of other kinds of ground and leave the later passes nothing
            // free.
            for (int j = 0; j < N; j++)
                for (int i = 0; i < N; i++)
                    if (passMarks[j, i] is GenerateTerrain.MarkCoverSpot or GenerateTerrain.MarkBlendRing) _marks[j, i] = passMarks[j, i];
        }
        SetHeights(work);
    }

    /// <summary>
    /// Filled by BuildProps and read by CountryCover; it stays empty until then.
    /// </summary>
    private List<Vector2> _keepClear = new();

    /// <summary>How far a sign's post stands from the edge of any road but its own, metres.</summary>
    private const float SignClearOfJunction = 12f;

    /// <summary>
    /// Straight lines from mission points to the nearest point on their road, replaced each time
    /// BuildProps runs.
    /// </summary>
    private List<(Vector2 From, Vector2 To)> _ways = new();

    /// <summary>Whether something of radius <paramref name="footprint"/> at <paramref name="p"/> would stand in the way from a mission point to its road.</summary>
    private bool OnAWay(Vector2 p, float footprint)
    {
        foreach (var (a, b) in _ways)
        {
            var ab = b - a;
            // Closest point on the segment: for a = (0, 0), b = (10, 0) and p = (4, 3), t is 0.4
            // and the distance 3, so p lies in the way, which reaches 8 m to each side.
            float t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            if (Vector2.Distance(p, a + ab * t) < 8f + footprint) return true;
        }
        return false;
    }

    /// <summary>
    /// Rise over run from the heights one cell away on either side: 0.3 along X and 0.4 along Z
    /// give 0.5. It is a ratio and not an angle; the 0.45 used for steep ground is about 24
    /// degrees.
    /// </summary>
    private float SlopeAt(Vector2 p)
    {
        float dx = (H(p.X + Cell, p.Y) - H(p.X - Cell, p.Y)) / (2 * Cell);
        float dz = (H(p.X, p.Y + Cell) - H(p.X, p.Y - Cell)) / (2 * Cell);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>A fenced field beside the farm, with a gate gap on its track side.</summary>
    private void FieldFence(Place farm, List<PropInstance> props)
    {
        // The field measures 80 by 60 m, at a fixed offset from the farm's centre along the world
        // axes.
        var min = farm.Center + new Vector2(45, 10);
        var max = farm.Center + new Vector2(125, 70);
        void Side(Vector2 a, Vector2 b, bool gate)
        {
            float len = Vector2.Distance(a, b);
            var dir = (b - a) / len;
            // Measured from +Z towards +X, in degrees: a side along +X gets 90.
            float yaw = MathF.Atan2(dir.X, dir.Y) * MathEx.Rad2Deg;
            for (float s = 2f; s < len; s += 4f)
            {
                // On the 80 m gate side the pieces stand at 2, 6, 10 and so on; those at 38 and 42
                // are within 5 m of the middle and are left out.
                if (gate && MathF.Abs(s - len * 0.5f) < 5f) continue;
                var p = a + dir * s;
                // Pieces too close to a road, the river or a way are skipped one by one, so the
                // fence opens there instead of blocking the passage.
                if (RoadEdgeDistance(p) < 2f || RiverDistance(p) < RiverHalfWidth + 3 || OnAWay(p, 0.3f)) continue;
                props.Add(new PropInstance(PropKind.Fence, Ground(p), yaw, 1));
            }
        }
        // The sides run corner to corner round the field, and just this one, at the lowest Z, has
        // the gate.
        Side(min, new Vector2(max.X, min.Y), true);
        Side(new Vector2(max.X, min.Y), max, false);
        Side(max, new Vector2(min.X, max.Y), false);
        Side(new Vector2(min.X, max.Y), min, false);
    }
}
