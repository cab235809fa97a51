using System.Numerics;
using Haulroad.Game.Terrains;
using Haulroad.Platform;

namespace Haulroad.Game.Content.Level;

/// <summary>
/// A country laid out from a level seed rather than by hand: the terrain generator's octave noise makes
/// the land, a river crosses it, the places go where the ground is gentle, and the roads follow the
/// cheapest gentle line between them.
/// </summary>
internal sealed partial class LevelGenerator
{
    /// <summary>Spacing of the grid on which roads are routed, metres.</summary>
    private const float RouteCell = 8f;
    private const int RouteN = (int)(LevelLayout.WorldSize / RouteCell) + 1;

    /// <summary>Tightest curve radius a rig with its trailer is given on a generated road, metres.</summary>
    public const float MinCurveRadius = 24f;

    private readonly string? _seedText;
    private readonly GenerateTerrain _noise = new() { size = LevelLayout.Resolution };
    private float _noiseX, _noiseZ;
    private readonly List<Vector2> _fords = new();
    private byte[] _nearRiver = Array.Empty<byte>();

    private static readonly string[] s_villages =
    {
        "Ashcombe", "Brackenby", "Coldwater", "Dunmere", "Elmstead", "Fernhill", "Greyford", "Hollins", "Ivybridge",
        "Kestrel", "Larkmoor", "Millbeck", "Northcote", "Oakhurst", "Pennard", "Redmire", "Stonely", "Thornbury",
    };

    public LevelGenerator(LevelSeed seed) : this(seed.Number) => _seedText = seed.Text;

    public LevelLayout RunCountry()
    {
        DrawNoiseSettings();
        var riverLine = CountryRiver();
        CountryTerrain(riverLine);
        CarveRiver(riverLine);
        ChooseSites();
        Reached?.Invoke(LevelBuildProgress.Terrain);
        LayNetwork();
        Reached?.Invoke(LevelBuildProgress.Roads);
        var layout = new LevelLayout(_seed, new float[N, N]) { SeedText = _seedText };
        PlaceCountry(layout);
        for (int j = 0; j < N; j++)
            for (int i = 0; i < N; i++)
                layout.Heights[j, i] = Math.Clamp(_h[Index(i, j)] / LevelLayout.HeightScale, 0f, 1f);
        return layout;
    }

    /// <summary>The generator's noise settings, drawn from the seed within the ranges that give drivable land.</summary>
    private void DrawNoiseSettings()
    {
        _noise.LargeHeight = _rnd.Range(10f, 20f);
        _noise.LargeNoiseScale = _rnd.Range(0.6f, 1.4f);
        _noise.BigHeight = _rnd.Range(9f, 16f);
        _noise.BigNoiseScale = _rnd.Range(2.5f, 5f);
        _noise.MidHeight = _rnd.Range(3f, 6f);
        _noise.MidNoiseScale = _rnd.Range(9f, 14f);
        _noise.SmallHeight = _rnd.Range(1f, 2.5f);
        _noise.SmallNoiseScale = _rnd.Range(28f, 40f);
        _noise.height = _rnd.Range(70, 101);
        _noise.Exponent = 2f;
        _noiseX = _rnd.Range(0f, 4000f);
        _noiseZ = _rnd.Range(0f, 4000f);
    }

    private Vector2[] CountryRiver()
    {
        float x0 = _rnd.Range(360f, 640f);
        var control = new List<Vector2>();
        foreach (float z in new[] { 1010f, 860f, 720f, 580f, 450f, 320f, 186f, -10f })
            control.Add(new Vector2(x0 + _rnd.Range(-50f, 50f), z));
        _fordPoint = control[_rnd.Range(2, 6)];
        return LevelPath.Smooth(control, 4f);
    }

    private void CountryTerrain(Vector2[] river)
    {
        var riverX = RiverXByRow(river);
        // Each sample depends on its place alone: the rows are shared out among the cores.
        Parallel.For(0, N, j =>
        {
            for (int i = 0; i < N; i++)
            {
                float x = i * Cell, z = j * Cell;
                float dx = MathF.Abs(x - riverX[j]);
                float valley = 18f * (1 - MathF.Exp(-dx / 150f));
                float land = MathF.Max(0, _noise.PerlinNoise(i + _noiseX, j + _noiseZ)) * _noise.height;
                // Near the river the land settles into its valley floor.
                float calm = 0.35f + 0.65f * SmoothStep((dx - 20f) / 140f);
                float edge = MathF.Min(MathF.Min(x, z), MathF.Min(LevelLayout.WorldSize - x, LevelLayout.WorldSize - z));
                float rim = 30f * MathF.Pow(1 - SmoothStep(edge / 90f), 2);
                _h[Index(i, j)] = 8f + valley + land * calm + rim;
            }
        });
    }

    private static float[] RiverXByRow(Vector2[] river)
    {
        var riverX = new float[N];
        for (int j = 0; j < N; j++)
        {
            float z = j * Cell;
            riverX[j] = river[0].X;
            for (int k = 0; k + 1 < river.Length; k++)
            {
                var a = river[k];
                var b = river[k + 1];
                if ((a.Y - z) * (b.Y - z) <= 0 && MathF.Abs(a.Y - b.Y) > 1e-4f)
                {
                    riverX[j] = a.X + (b.X - a.X) * (z - a.Y) / (b.Y - a.Y);
                    break;
                }
            }
        }
        return riverX;
    }

    /// <summary>How uneven the ground of a site is: the spread of heights over its disc, metres.</summary>
    private float Unevenness(Vector2 c, float r)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        for (float dz = -r; dz <= r; dz += 8)
            for (float dx = -r; dx <= r; dx += 8)
                if (dx * dx + dz * dz <= r * r)
                {
                    float h = H(c.X + dx, c.Y + dz);
                    lo = MathF.Min(lo, h);
                    hi = MathF.Max(hi, h);
                }
        return hi - lo;
    }

    /// <summary>The depot and five sites on gentle, dry ground, spread over the map.</summary>
    private void ChooseSites()
    {
        var names = s_villages.OrderBy(_ => _rnd.Value).Take(2).ToArray();
        var wanted = new (string Name, PlaceKind Kind, float Radius)[]
        {
            ("Depot", PlaceKind.Depot, 45), (names[0], PlaceKind.Village, 55), (names[1], PlaceKind.Village, 55),
            ("Warehouse", PlaceKind.Warehouse, 45), ("Quarry", PlaceKind.Quarry, 50), ("Farm", PlaceKind.Farm, 50),
        };
        foreach (var (name, kind, r) in wanted)
        {
            Vector2 best = default;
            float bestScore = float.MaxValue;
            for (int attempt = 0; attempt < 400; attempt++)
            {
                var c = new Vector2(_rnd.Range(130f, 870f), _rnd.Range(130f, 870f));
                if (_river.Nearest(c).Distance < r + 45f) continue;
                float spacing = _places.Count == 0 ? float.MaxValue : _places.Min(p => Vector2.Distance(p.Center, c) - p.Radius - r);
                if (spacing < 110f) continue;
                // Gentle ground first; among equals, a site far from the others spreads the missions out.
                float score = Unevenness(c, r) - MathF.Min(spacing, 300f) * 0.02f;
                if (score < bestScore) (bestScore, best) = (score, c);
            }
            if (bestScore == float.MaxValue) best = FallbackSite(r);
            float h = MeanHeight(best, r);
            Flatten(best, r, 28f, h, respectClaims: false);
            _places.Add(new Place(name, kind, best, r, h));
        }
    }

    /// <summary>When the draw found no spot, the free spot farthest from the river and the other places.</summary>
    private Vector2 FallbackSite(float r)
    {
        Vector2 best = new(500, 500);
        float bestD = float.MinValue;
        for (float z = 150; z <= 850; z += 25)
            for (float x = 150; x <= 850; x += 25)
            {
                var c = new Vector2(x, z);
                float d = MathF.Min(_river.Nearest(c).Distance - r - 45f, _places.Count == 0 ? 1e6f : _places.Min(p => Vector2.Distance(p.Center, c) - p.Radius - r));
                if (d > bestD) (bestD, best) = (d, c);
            }
        return best;
    }

    // ---------------------------------------------------------------- roads

    private static Vector2 RoutePos(int node) => new(node % RouteN * RouteCell, node / RouteN * RouteCell);

    private static int RouteNode(Vector2 p) =>
        Math.Clamp((int)MathF.Round(p.Y / RouteCell), 0, RouteN - 1) * RouteN + Math.Clamp((int)MathF.Round(p.X / RouteCell), 0, RouteN - 1);

    /// <summary>
    /// Joins each site to the growing network: the main roads (paved) from the depot to the villages and the
    /// warehouse, then dirt tracks to the quarry and the farm, and one more track that closes a loop.
    /// </summary>
    private void LayNetwork()
    {
        // The routing grid's view of the river: near it or not, and the corridor across at the ford.
        _nearRiver = new byte[RouteN * RouteN];
        for (int node = 0; node < _nearRiver.Length; node++)
        {
            var q = RoutePos(node);
            if (RiverDistance(q) >= 40f) continue;
            var (_, s) = _river.Nearest(q);
            _nearRiver[node] = MathF.Abs(s - _fordStation) < 12f ? (byte)2 : (byte)1;
        }
        var depot = _places[0];
        var paved = new HashSet<int> { RouteNode(depot.Center) };
        var any = new HashSet<int> { RouteNode(depot.Center) };
        int pavedN = 0, dirtN = 0;
        foreach (var place in _places.Skip(1).Where(p => p.Kind is PlaceKind.Village or PlaceKind.Warehouse).OrderBy(p => Vector2.Distance(p.Center, depot.Center)))
            AddRoute(place.Center, paved, RoadKind.Paved, $"Main Road {++pavedN}", paved, any);
        foreach (var place in _places.Where(p => p.Kind is PlaceKind.Quarry or PlaceKind.Farm).OrderBy(p => Vector2.Distance(p.Center, depot.Center)))
            AddRoute(place.Center, any, RoadKind.Dirt, $"Track {++dirtN}", null, any);
        // A loop: the farm and the quarry joined directly, when that is not the way the network already goes.
        var quarry = _places.First(p => p.Kind == PlaceKind.Quarry);
        var farm = _places.First(p => p.Kind == PlaceKind.Farm);
        AddRoute(farm.Center, new HashSet<int> { RouteNode(quarry.Center) }, RoadKind.Dirt, $"Track {++dirtN}", null, any);
        var ordered = _roads.OrderBy(r => r.Kind).ToList();
        _roads.Clear();
        _roads.AddRange(ordered);
    }

    private void AddRoute(Vector2 from, HashSet<int> targets, RoadKind kind, string name, HashSet<int>? addTo, HashSet<int> any)
    {
        var nodes = Route(from, targets, kind);
        if (nodes == null || nodes.Count < 3) return;
        var line = nodes.Select(RoutePos).ToList();
        line[0] = from;
        // The route stops at the grid node nearest the network: the road ends on the road (or at the place) itself.
        var end = line[^1];
        Vector2 snapped = end;
        float best = 12f;
        foreach (var r in _roads)
        {
            var (d, st) = r.Nearest(end);
            if (d < best) (best, snapped) = (d, LevelPath.Flat(r.PointAt(st)));
        }
        foreach (var pl in _places)
            if (Vector2.Distance(pl.Center, end) < best) (best, snapped) = (Vector2.Distance(pl.Center, end), pl.Center);
        line[^1] = snapped;
        var control = Simplify(line);
        var road = BuildRoad(new RoadPlan(name, kind, kind == RoadKind.Paved ? 8f : 5f, control.ToArray()), onlyIfClimbable: true);
        if (road == null) return;
        _roads.Add(road);
        foreach (var p in road.Points)
        {
            int node = RouteNode(LevelPath.Flat(p));
            addTo?.Add(node);
            any.Add(node);
        }
    }

    /// <summary>
    /// The cheapest gentle line on the routing grid from <paramref name="from"/> to any target node: steep
    /// steps cost more the steeper they are, the land by the river is dear (a short, square crossing), and a
    /// track crosses the river only at the ford.
    /// </summary>
    private List<int>? Route(Vector2 from, HashSet<int> targets, RoadKind kind)
    {
        int count = RouteN * RouteN;
        var cost = new float[count];
        var prev = new int[count];
        Array.Fill(cost, float.MaxValue);
        int start = RouteNode(from);
        cost[start] = 0;
        prev[start] = -1;
        var queue = new PriorityQueue<int, float>();
        queue.Enqueue(start, 0);
        float limit = kind == RoadKind.Paved ? LevelLayout.PavedMaxGrade : LevelLayout.DirtMaxGrade;
        int[] di = { 1, -1, 0, 0, 1, 1, -1, -1 }, dj = { 0, 0, 1, -1, 1, -1, 1, -1 };
        while (queue.TryDequeue(out int node, out float c))
        {
            if (c > cost[node]) continue;
            if (node != start && targets.Contains(node))
            {
                var path = new List<int>();
                for (int n = node; n != -1; n = prev[n]) path.Add(n);
                path.Reverse();
                return path;
            }
            int ni = node % RouteN, nj = node / RouteN;
            var p = RoutePos(node);
            float hp = H(p.X, p.Y);
            for (int d = 0; d < 8; d++)
            {
                int i = ni + di[d], j = nj + dj[d];
                if (i < 0 || j < 0 || i >= RouteN || j >= RouteN) continue;
                var q = new Vector2(i * RouteCell, j * RouteCell);
                float edge = MathF.Min(MathF.Min(q.X, q.Y), MathF.Min(LevelLayout.WorldSize - q.X, LevelLayout.WorldSize - q.Y));
                if (edge < 60f) continue;
                float len = d < 4 ? RouteCell : RouteCell * 1.41421356f;
                float grade = MathF.Abs(H(q.X, q.Y) - hp) / len;
                float step = len * (1 + 400f * MathF.Max(0, grade - limit * 0.6f) * MathF.Max(0, grade - limit * 0.6f) / (limit * limit) + 2f * grade / limit);
                byte river = _nearRiver[j * RouteN + i];
                if (river != 0)
                {
                    if (kind == RoadKind.Dirt && river == 1) continue;
                    step *= kind == RoadKind.Paved ? 6f : 2f;
                }
                // Other places than the two ends are passed around.
                foreach (var pl in _places)
                    if (Vector2.Distance(pl.Center, q) < pl.Radius * 0.6f && Vector2.Distance(pl.Center, from) > 1f && !targets.Contains(j * RouteN + i)) step *= 3f;
                int next = j * RouteN + i;
                float nc = c + step;
                if (nc < cost[next])
                {
                    cost[next] = nc;
                    prev[next] = node;
                    queue.Enqueue(next, nc);
                }
            }
        }
        return null;
    }

    /// <summary>The grid line eased into a curve no tighter than <see cref="MinCurveRadius"/>: relaxed, then thinned to control points.</summary>
    private static List<Vector2> Simplify(List<Vector2> line)
    {
        var pts = line.ToArray();
        var tight = new bool[pts.Length];
        for (int pass = 0; pass < 3000; pass++)
        {
            // The whole line eases a little; where it still bends too tightly it eases more.
            Relax(pts, 1, pts.Length - 1);
            if (pass < 12 || pass % 4 != 0) continue;
            Array.Clear(tight);
            bool any = false;
            for (int k = 2; k + 2 < pts.Length; k++)
                if (Radius(pts[k - 2], pts[k], pts[k + 2]) < MinCurveRadius * 1.4f)
                    for (int m = Math.Max(1, k - 4); m < Math.Min(pts.Length - 1, k + 5); m++) tight[m] = any = true;
            if (!any && MinRadius(LevelPath.Smooth(Thin(pts), 2f)) >= MinCurveRadius * 1.1f) break;
            for (int local = 0; local < 6; local++)
            {
                var next = (Vector2[])pts.Clone();
                for (int k = 1; k + 1 < pts.Length; k++)
                    if (tight[k]) next[k] = (pts[k - 1] + 2 * pts[k] + pts[k + 1]) * 0.25f;
                Array.Copy(next, pts, pts.Length);
            }
        }
        return Thin(pts);
    }

    private static void Relax(Vector2[] pts, int from, int to)
    {
        var next = (Vector2[])pts.Clone();
        for (int k = from; k < to; k++) next[k] = (pts[k - 1] + 2 * pts[k] + pts[k + 1]) * 0.25f;
        Array.Copy(next, pts, pts.Length);
    }

    private static float Radius(Vector2 a, Vector2 b, Vector2 c)
    {
        float cross = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X));
        return cross < 1e-5f ? float.MaxValue : Vector2.Distance(a, b) * Vector2.Distance(b, c) * Vector2.Distance(c, a) / (2 * cross);
    }

    private static List<Vector2> Thin(Vector2[] pts)
    {
        var control = new List<Vector2> { pts[0] };
        float run = 0;
        for (int k = 1; k + 1 < pts.Length; k++)
        {
            run += Vector2.Distance(pts[k], pts[k - 1]);
            if (run >= 24f)
            {
                control.Add(pts[k]);
                run = 0;
            }
        }
        if (Vector2.Distance(control[^1], pts[^1]) < 10f && control.Count > 1) control.RemoveAt(control.Count - 1);
        control.Add(pts[^1]);
        return control;
    }

    /// <summary>Smallest radius of the circle through points 6 m apart along a line sampled every 2 m.</summary>
    public static float MinRadius(IReadOnlyList<Vector2> pts)
    {
        float min = float.MaxValue;
        for (int k = 3; k + 3 < pts.Count; k++) min = MathF.Min(min, Radius(pts[k - 3], pts[k], pts[k + 3]));
        return min;
    }

    // ---------------------------------------------------------------- placing

    private void PlaceCountry(LevelLayout layout)
    {
        var used = new List<Vector2>(_places.Select(p => p.Center));
        bool Clear(Vector2 p, float gap) => used.All(u => Vector2.Distance(u, p) > gap);
        var spots = new List<(LevelPath Road, float S)>();
        foreach (var road in _roads)
            for (float s = 40; s < road.Length - 40; s += 10)
                if (!_bridges.Any(b => b.Road == road.Name && s > b.From - 40 && s < b.To + 40)) spots.Add((road, s));
        var order = spots.Select(sp => (sp, key: _rnd.Value)).OrderBy(t => t.sp.Road.Kind).ThenBy(t => t.key).Select(t => t.sp).ToList();

        // A roadside spot is a good one when it is dry, clear of other roads and not on a hillside.
        (Vector2 Pos, float Yaw, float Height)? Beside(LevelPath road, float s, float offset, float clearOfRoads)
        {
            foreach (float side in new[] { 1f, -1f })
            {
                var spot = Roadside(road, s, side * (road.HalfWidthAt(s) + offset));
                if (_river.Nearest(spot.Pos).Distance < 35f) continue;
                // Its own road is the nearest one, with no other road's bank between.
                if (_roads.Any(r => r != road && r.Nearest(spot.Pos).Distance - r.HalfWidthAt(0) < clearOfRoads)) continue;
                if (MathF.Abs(H(spot.Pos.X, spot.Pos.Y) - spot.Height) > 4f) continue;
                var e = spot.Pos;
                if (e.X < 70 || e.Y < 70 || e.X > 930 || e.Y > 930) continue;
                return spot;
            }
            return null;
        }

        var fuel = new List<FuelStation>();
        foreach (float gap in new[] { 170f, 120f, 80f })
            foreach (var (road, s) in order)
            {
                if (fuel.Count == 3) break;
                var at = LevelPath.Flat(road.PointAt(s));
                if (!Clear(at, gap) || _places.Any(p => Vector2.Distance(p.Center, at) < p.Radius + 35f)) continue;
                if (Beside(road, s, 12f, 30f) is not { } spot) continue;
                string name = $"Fuel {fuel.Count + 1}";
                Flatten(spot.Pos, 14f, 12f, spot.Height, respectClaims: true);
                _places.Add(new Place(name, PlaceKind.FuelStation, spot.Pos, 14f, spot.Height));
                var pose = new Pose(new Vector3(spot.Pos.X, spot.Height, spot.Pos.Y), YawRotation(spot.Yaw));
                fuel.Add(new FuelStation(name, pose, new AreaVolume(name, new Vector3(spot.Pos.X, spot.Height + 2f, spot.Pos.Y), new Vector3(9f, 4f, 16f), spot.Yaw)));
                used.Add(at);
            }

        var stops = new List<(string Name, Vector2 Pos, float Yaw)>();
        foreach (float gap in new[] { 120f, 80f })
            foreach (var (road, s) in order)
            {
                if (stops.Count == 6) break;
                var at = LevelPath.Flat(road.PointAt(s));
                if (!Clear(at, gap) || _places.Any(p => Vector2.Distance(p.Center, at) < p.Radius + 30f)) continue;
                if (Beside(road, s, 8f, 25f) is not { } spot) continue;
                string name = $"{road.Name} stop {stops.Count + 1}";
                Flatten(spot.Pos, 9f, 10f, spot.Height, respectClaims: true);
                _places.Add(new Place(name, PlaceKind.LayBy, spot.Pos, 9f, spot.Height));
                stops.Add((name, spot.Pos, spot.Yaw));
                used.Add(at);
            }

        foreach (var road in _roads.Where(r => r.Kind == RoadKind.Dirt).OrderByDescending(r => r.Length))
        {
            int laid = 0;
            for (float f = 0.2f; f < 0.85f && laid < 2 && _mudPatches.Count < 4; f += 0.05f)
            {
                float s = road.Length * f;
                if (_mudPatches.Any(m => Vector2.Distance(m.Center, LevelPath.Flat(road.PointAt(s))) < 80f)) continue;
                var c = LevelPath.Flat(road.PointAt(s));
                if (road.Length < 140f || Vector2.Distance(c, _fordPoint) < 50f || _places.Any(p => Vector2.Distance(p.Center, c) < p.Radius + 45f)) continue;
                if (_roads.Any(r => r != road && r.Nearest(c).Distance < 15f)) continue;
                AddMud(road, s, _rnd.Range(18f, 26f));
                laid++;
            }
        }

        var depot = _places[0];
        var spawnPos = new Vector2(depot.Center.X - 6f, depot.Center.Y - 12f);
        layout.Spawn = new Pose(Ground(spawnPos), Quaternion.Identity);
        layout.TrailerSpot = new Pose(Ground(spawnPos - new Vector2(0, 3f)), Quaternion.Identity);

        MissionSite Point(string name, string place, Vector2 c, float yaw)
        {
            var g = Ground(c);
            return new MissionSite(name, place, new Pose(g, YawRotation(yaw)), new AreaVolume(name, g + new Vector3(0, 2f, 0), new Vector3(8f, 4f, 10f), yaw));
        }
        // Inside a site, a point on its level ground clear of the road that runs in.
        Vector2? InSite(Place place, float turn)
        {
            for (int k = 0; k < 16; k++)
            {
                float a = turn + k * MathF.PI / 8;
                foreach (float r in new[] { 0.55f, 0.4f, 0.7f })
                {
                    var c = place.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * place.Radius * r;
                    if (RoadEdgeDistance(c) < 6f || Vector2.Distance(c, spawnPos) < 24f) continue;
                    return c;
                }
            }
            return null;
        }
        var cargo = new List<MissionSite>();
        var passengers = new List<MissionSite>();
        foreach (var place in _places.Where(p => p.Kind is not (PlaceKind.FuelStation or PlaceKind.LayBy)))
        {
            float turn = _rnd.Range(0f, MathF.PI * 2);
            if (InSite(place, turn) is { } c1) cargo.Add(Point($"{place.Name} yard", place.Name, c1, 0));
            if (InSite(place, turn + MathF.PI) is { } c2) passengers.Add(Point($"{place.Name} square", place.Name, c2, 90));
        }
        for (int i = 0; i < stops.Count; i++)
        {
            var stop = stops[i];
            (i < 2 ? cargo : passengers).Add(Point(i < 2 ? $"{stop.Name} depot" : $"{stop.Name} bus stop", stop.Name, stop.Pos, stop.Yaw));
        }
        layout.CargoPoints = cargo;
        layout.PassengerPoints = passengers;

        var checks = new List<Checkpoint>();
        foreach (var road in _roads)
        {
            int count = Math.Max(1, (int)MathF.Ceiling(road.Length / 200f));
            for (int k = 0; k < count; k++)
            {
                float s = road.Length * (k + 0.5f) / count;
                if (_bridges.Any(b => b.Road == road.Name && s > b.From - 20 && s < b.To + 20)) s += 35f;
                if (_mudPatches.Any(m => Vector2.Distance(m.Center, LevelPath.Flat(road.PointAt(s))) < m.Size.Y)) s += 30f;
                s = Math.Clamp(s, 0, road.Length);
                var c = road.PointAt(s);
                float yaw = road.YawAt(s);
                checks.Add(new Checkpoint(road.Name, s, new Pose(c, YawRotation(yaw)),
                    new AreaVolume("checkpoint", c + new Vector3(0, 2f, 0), new Vector3(road.HalfWidthAt(s) * 2 + 2f, 4f, 4f), yaw)));
            }
        }
        layout.Checkpoints = checks;
        layout.FuelStations = fuel;
        layout.MudAreas = _mudPatches.Select((m, i) =>
        {
            var g = Ground(m.Center);
            return new AreaVolume("mud" + i, g + new Vector3(0, 0.5f, 0), new Vector3(m.Size.X, 3f, m.Size.Y), m.Yaw);
        }).ToArray();

        // Where tracks cross the river they ford it; the river's channel is water everywhere else.
        var water = new List<AreaVolume>();
        foreach (var road in _roads.Where(r => r.Kind == RoadKind.Dirt))
            for (int k = 0; k < road.Points.Length; k++)
            {
                var p = LevelPath.Flat(road.Points[k]);
                var (d, rs) = _river.Nearest(p);
                if (d > 3f || _fords.Any(f => Vector2.Distance(f, p) < 30f)) continue;
                _fords.Add(p);
                water.Add(new AreaVolume("ford", _river.PointAt(rs) + new Vector3(0, -0.5f, 0), new Vector3(_river.HalfWidthAt(rs) * 2 + 6f, 2.2f, 20f), _river.YawAt(rs)));
            }
        var fordC = _river.PointAt(_fordStation);
        layout.Ford = _fords.Count > 0 ? water[0].Center + new Vector3(0, 0.5f, 0) : fordC;
        for (float s = 10; s < _river.Length - 10; s += 30)
        {
            var c = _river.PointAt(s);
            if (c.X < 0 || c.X > 1000 || c.Z < 0 || c.Z > 1000) continue;
            if (_fords.Any(f => Vector2.Distance(f, LevelPath.Flat(c)) < 25f)) continue;
            water.Add(new AreaVolume("river", c + new Vector3(0, -0.9f, 0), new Vector3(_river.HalfWidthAt(s) * 2, 2.4f, 32f), _river.YawAt(s)));
        }
        layout.WaterAreas = water;

        layout.Hints = CountryHints();
        layout.Roads = _roads;
        layout.River = _river;
        layout.Bridges = _bridges;
        layout.Places = _places;
        layout.Props = BuildProps(layout);
    }

    private List<HintArea> CountryHints()
    {
        var hints = MudHints();
        foreach (var f in _fords)
        {
            var (road, s) = _roads.Where(r => r.Kind == RoadKind.Dirt).Select(r => (r, r.Nearest(f))).OrderBy(t => t.Item2.Distance).Select(t => (t.r, t.Item2.Station)).First();
            const string ford = "River ford ahead. Cross slowly and keep the truck straight.";
            hints.Add(Before(road, s - 45f, 1, ford));
            hints.Add(Before(road, s + 45f, -1, ford));
        }
        foreach (var b in _bridges)
        {
            var road = Road(b.Road);
            const string narrow = "Narrow bridge ahead. Slow down and keep to the middle.";
            hints.Add(Before(road, b.From - 10f, 1, narrow));
            hints.Add(Before(road, b.To + 10f, -1, narrow));
        }
        // Steep descents: the steepest stretch of each road that falls more than 6 %, seen from above.
        foreach (var q in _roads)
        {
            float worst = 0.06f, at = -1, dir = 0;
            for (int k = 10; k + 10 < q.Points.Length; k++)
            {
                float drop = (q.Points[k + 10].Y - q.Points[k - 10].Y) / (q.Stations[k + 10] - q.Stations[k - 10]);
                if (MathF.Abs(drop) > worst) (worst, at, dir) = (MathF.Abs(drop), q.Stations[k], MathF.Sign(drop));
            }
            if (at >= 0) hints.Add(Before(q, at + dir * 40f, -dir, "Steep descent ahead. Slow down and brake before the bend."));
        }
        return hints;
    }
}

