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
    /// <summary>The generator's mark grid over the level, [row, column]: site floors and rims, kept-clear ground, cover spots.</summary>
    private readonly int[,] _marks = new int[N, N];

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
        ChooseFord(riverLine);
        CarveRiver(riverLine);
        ChooseSites();
        Reached?.Invoke(LevelBuildProgress.Terrain);
        LayNetwork();
        Reached?.Invoke(LevelBuildProgress.Roads);
        var layout = new LevelLayout(_seed, new float[N, N]) { SeedText = _seedText, Marks = _marks };
        PlaceCountry(layout);
        layout.GrassPass = (_noise.Random.Range(1, 1_000_000), _noise.grassDensity);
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
        _noise.RandomOffsetSeed = _rnd.Range(1, 1_000_000);
        _noise.grassDensity = _rnd.Range(30, 46);
        _noise.Reseed();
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
        _fordChoices = control.Skip(2).Take(4).ToArray();
        return LevelPath.Smooth(control, 4f);
    }

    private Vector2[] _fordChoices = Array.Empty<Vector2>();

    /// <summary>
    /// Of the river's middle bends, the ford goes where the land beside the river rises least, so a track
    /// can climb out of it both ways (the drawn one wins ties).
    /// </summary>
    private void ChooseFord(Vector2[] line)
    {
        float Rise(Vector2 p)
        {
            int k = 0;
            for (int m = 1; m < line.Length; m++)
                if (Vector2.DistanceSquared(line[m], p) < Vector2.DistanceSquared(line[k], p)) k = m;
            var d = Vector2.Normalize(line[Math.Min(k + 1, line.Length - 1)] - line[Math.Max(k - 1, 0)]);
            var across = new Vector2(d.Y, -d.X);
            float low = H(p.X, p.Y), rise = 0;
            foreach (float o in new[] { 40f, 70f, 100f })
                rise = MathF.Max(rise, MathF.Max(H(p.X + across.X * o, p.Y + across.Y * o) - low, H(p.X - across.X * o, p.Y - across.Y * o) - low) / o);
            return rise;
        }
        float best = Rise(_fordPoint) - 0.005f;
        foreach (var c in _fordChoices)
        {
            float r = Rise(c);
            if (r < best) (best, _fordPoint) = (r, c);
        }
        // Around the ford the land settles halfway to the river's floor: a gentle basin the tracks come down into.
        float floor = H(_fordPoint.X, _fordPoint.Y);
        for (int j = 0; j < N; j++)
            for (int i = 0; i < N; i++)
            {
                var p = CellPos(i, j);
                float d2 = Vector2.DistanceSquared(p, _fordPoint);
                if (d2 > 300f * 300f) continue;
                int idx = Index(i, j);
                if (_h[idx] > floor) _h[idx] = floor + (_h[idx] - floor) * (1 - 0.5f * MathF.Exp(-d2 / (150f * 150f)));
            }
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

    /// <summary>Which bank of the river a point lies on: +1 to the left looking downstream, -1 to the right.</summary>
    private int SideOf(Vector2 p)
    {
        var (_, s) = _river.Nearest(p);
        var d = _river.DirectionAt(s);
        var r = p - LevelPath.Flat(_river.PointAt(s));
        return d.X * r.Y - d.Y * r.X >= 0 ? 1 : -1;
    }

    /// <summary>
    /// The depot and five sites on gentle, dry ground, spread over the map: three on each bank, the depot
    /// and a village on one, the other village and the warehouse across the river, the quarry and the farm
    /// on opposite banks, so main roads bridge the river and a track fords it. The spots are the terrain
    /// generator's: drawn at random, refused on a slope or where their window meets the river's banks or an
    /// earlier site, and each becomes a level floor whose rim blends back into the ground. Of the spots
    /// drawn on its bank and far enough from the other sites, a site takes the gentlest.
    /// </summary>
    private void ChooseSites()
    {
        var names = s_villages.OrderBy(_ => _rnd.Value).Take(2).ToArray();
        int home = _rnd.Value < 0.5f ? 1 : -1, split = _rnd.Value < 0.5f ? 1 : -1;
        var wanted = new (string Name, PlaceKind Kind, float Radius, int Side)[]
        {
            ("Depot", PlaceKind.Depot, 45, home), (names[0], PlaceKind.Village, 55, home), (names[1], PlaceKind.Village, 55, -home),
            ("Warehouse", PlaceKind.Warehouse, 45, -home), ("Quarry", PlaceKind.Quarry, 50, split), ("Farm", PlaceKind.Farm, 50, -split),
        };
        // The river and its banks are no place for a site.
        for (int idx = 0; idx < N * N; idx++)
            if (_riverDist[idx] < SiteRiverClearance) _marks[idx / N, idx % N] = GenerateTerrain.MarkKeptClear;
        var work = HeightGrid();
        var ground = CountryGround(_marks);
        foreach (var (name, kind, r, side) in wanted)
        {
            int floor = (int)MathF.Round(r / Cell), steps = (int)MathF.Round(SiteRim / Cell);
            int best = -1;
            float bestScore = float.MaxValue;
            int attempts = 0, drawn = 0;
            while (drawn < SiteCandidates && _noise.DrawSpot(ground, SiteMaxSlope, floor + steps, SiteAttempts, ref attempts, out _, out _, out int x, out int y, out _))
            {
                var c = CellPos(x, y);
                if (SideOf(c) != side) continue;
                float spacing = _places.Count == 0 ? float.MaxValue : _places.Min(p => Vector2.Distance(p.Center, c) - p.Radius - r);
                if (spacing < 110f) continue;
                drawn++;
                // Gentle ground first; among equals, a site far from the others spreads the missions out.
                float score = Unevenness(c, r) - MathF.Min(spacing, 300f) * 0.02f;
                if (score < bestScore) (bestScore, best) = (score, Index(x, y));
            }
            if (best < 0)
            {
                var f = FallbackSite(r, side);
                best = Index(Math.Clamp((int)MathF.Round(f.X / Cell), floor + steps, N - 1 - floor - steps), Math.Clamp((int)MathF.Round(f.Y / Cell), floor + steps, N - 1 - floor - steps));
            }
            int bx = best % N, by = best / N;
            GenerateTerrain.StampPad(work, _marks, bx, by, floor, steps);
            _places.Add(new Place(name, kind, CellPos(bx, by), r, work[by, bx]));
        }
        SetHeights(work);
    }

    /// <summary>Samples nearer the river's centre line than this are closed to sites, metres.</summary>
    private const float SiteRiverClearance = 43f;

    /// <summary>Width of the rim over which a site's floor blends back into the ground, metres.</summary>
    private const float SiteRim = 28f;

    /// <summary>Steepest ground (degrees) a site's spot may be drawn on, spots a site chooses from, and spots drawn before it makes do.</summary>
    private const float SiteMaxSlope = 9f;
    private const int SiteCandidates = 60, SiteAttempts = 6000;

    /// <summary>The level's heights as the generator's working grid, [row, column], metres.</summary>
    private float[,] HeightGrid()
    {
        var work = new float[N, N];
        for (int j = 0; j < N; j++)
            for (int i = 0; i < N; i++) work[j, i] = _h[Index(i, j)];
        return work;
    }

    private void SetHeights(float[,] work)
    {
        for (int j = 0; j < N; j++)
            for (int i = 0; i < N; i++) _h[Index(i, j)] = work[j, i];
    }

    /// <summary>
    /// The whole level as it stands now as ground for the generator's site passes: spots are samples, heights
    /// metres, slopes degrees (worked out once for every sample, the rows shared out among the cores).
    /// </summary>
    private GenerateTerrain.SiteGround CountryGround(int[,] marks)
    {
        var slope = new float[N * N];
        Parallel.For(0, N, j =>
        {
            for (int i = 0; i < N; i++) slope[Index(i, j)] = MathF.Atan(SlopeAt(CellPos(i, j))) * MathEx.Rad2Deg;
        });
        return new(marks, N, N - 1, 0, 0, N, N, (x, y) => _h[Index(x, y)], (x, y) => slope[Index(x, y)]);
    }

    /// <summary>When the draw found no spot, the free spot on its bank farthest from the river and the other places.</summary>
    private Vector2 FallbackSite(float r, int side)
    {
        Vector2 best = new(500, 500);
        float bestD = float.MinValue;
        for (float z = 150; z <= 850; z += 25)
            for (float x = 150; x <= 850; x += 25)
            {
                var c = new Vector2(x, z);
                if (SideOf(c) != side) continue;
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
        // The routing grid keeps clear of the river: roads cross it only on a straight laid square to it.
        _nearRiver = new byte[RouteN * RouteN];
        for (int node = 0; node < _nearRiver.Length; node++)
            if (RiverDistance(RoutePos(node)) < RiverClearance) _nearRiver[node] = 1;
        var depot = _places[0];
        var paved = new HashSet<int> { RouteNode(depot.Center) };
        var any = new HashSet<int> { RouteNode(depot.Center) };
        int pavedN = 0, dirtN = 0;
        // A site none of whose ways onto the network so far could be laid (every crossing it would take
        // turns too hard into its straight) tries again once the others are joined: by then a main road
        // may run along its own bank.
        var waiting = new List<Place>();
        foreach (var place in _places.Skip(1).Where(p => p.Kind is PlaceKind.Village or PlaceKind.Warehouse).OrderBy(p => Vector2.Distance(p.Center, depot.Center)))
            if (!AddRoute(place.Center, paved, RoadKind.Paved, $"Main Road {pavedN + 1}", paved, any)) waiting.Add(place);
            else pavedN++;
        for (bool joined = true; joined && waiting.Count > 0;)
        {
            joined = false;
            foreach (var place in waiting.ToArray())
                if (AddRoute(place.Center, paved, RoadKind.Paved, $"Main Road {pavedN + 1}", paved, any))
                {
                    pavedN++;
                    waiting.Remove(place);
                    joined = true;
                }
        }
        foreach (var place in _places.Where(p => p.Kind is PlaceKind.Quarry or PlaceKind.Farm).OrderBy(p => Vector2.Distance(p.Center, depot.Center)))
            AddRoute(place.Center, any, RoadKind.Dirt, $"Track {++dirtN}", null, any);
        // A site still cut off (no main road can reach it without a crossing too sharp to lay) gets a track,
        // which fords the river rather than bridging it and may join any road.
        foreach (var place in waiting)
            if (AddRoute(place.Center, any, RoadKind.Dirt, $"Track {dirtN + 1}", null, any)) dirtN++;
        // A loop: the farm and the quarry joined directly, when that is not the way the network already goes.
        // They lie on opposite banks, so this track fords the river.
        var quarry = _places.First(p => p.Kind == PlaceKind.Quarry);
        var farm = _places.First(p => p.Kind == PlaceKind.Farm);
        AddRoute(farm.Center, new HashSet<int> { RouteNode(quarry.Center) }, RoadKind.Dirt, $"Track {++dirtN}", null, any);
        // Every country has its ford: when no track crosses the river yet, one joins the network across it
        // there. It sets off from a road on either bank far enough from the river for a rig to line up with
        // the ford's straight (a node nearer would turn too hard into it), or else from a site, and lands on a
        // road of the other bank.
        if (!_roads.Any(r => r.Kind == RoadKind.Dirt && r.Points.Any(p => _river.Nearest(LevelPath.Flat(p)).Distance < RiverHalfWidth)))
        {
            var ford = LevelPath.Flat(_river.PointAt(_fordStation));
            var starts = new List<(Vector2 From, int Side, float Clear)>();
            foreach (float clear in new[] { 140f, 100f, 190f, 250f })
                foreach (int side in new[] { 1, -1 })
                {
                    var here = any.Where(n => _nearRiver[n] == 0 && SideOf(RoutePos(n)) == side && Vector2.Distance(RoutePos(n), ford) >= clear)
                        .OrderBy(n => Vector2.Distance(RoutePos(n), ford)).Take(1).ToArray();
                    if (here.Length > 0) starts.Add((RoutePos(here[0]), side, clear));
                }
            foreach (var site in _places.OrderBy(p => Vector2.Distance(p.Center, ford))) starts.Add((site.Center, SideOf(site.Center), 140f));
            foreach (var (from, side, clear) in starts)
            {
                var there = any.Where(n => _nearRiver[n] == 0 && SideOf(RoutePos(n)) != side && Vector2.Distance(RoutePos(n), ford) >= clear).ToHashSet();
                if (there.Count == 0 || !AddRoute(from, there, RoadKind.Dirt, $"Track {dirtN + 1}", null, any, crossOnly: true)) continue;
                dirtN++;
                break;
            }
        }
        var ordered = _roads.OrderBy(r => r.Kind).ToList();
        _roads.Clear();
        _roads.AddRange(ordered);
    }

    /// <summary>Radius of a lay-by's level ground, metres: room for a rig with its trailer to turn.</summary>
    private const float LayByRadius = 20f;

    /// <summary>Routing nodes nearer the river's centre line than this are closed to roads, metres.</summary>
    private const float RiverClearance = 40f;

    /// <summary>The straight a road crosses the river on, laid square to it, metres each side of the centre line.</summary>
    private const float BridgeHalfSpan = 58f, FordHalfSpan = 34f;

    /// <summary>A place to cross the river: the straight from Center − Across × Half to Center + Across × Half, and what it costs to route over.</summary>
    private sealed record Crossing(Vector2 Center, Vector2 Across, float Half, float Cost);

    /// <summary>Lays the cheapest route from <paramref name="from"/> onto the targets that can be built; false when every one was refused.</summary>
    private bool AddRoute(Vector2 from, HashSet<int> targets, RoadKind kind, string name, HashSet<int>? addTo, HashSet<int> any, bool crossOnly = false)
    {
        // The cheapest way first; when its curve into a crossing cannot be eased wide enough, the next.
        foreach (var (line, held) in PlanRoutes(from, targets, kind, crossOnly).Take(10))
        {
            if (line.Count < 3) continue;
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
            var control = Simplify(line, held);
            if (held.Any(h => h) && MinRadius(LevelPath.Smooth(control, 2f)) < MinCurveRadius) continue;
            var road = BuildRoad(new RoadPlan(name, kind, kind == RoadKind.Paved ? 8f : 5f, control.ToArray()), onlyIfClimbable: true);
            if (road == null) continue;
            _roads.Add(road);
            foreach (var p in road.Points)
            {
                int node = RouteNode(LevelPath.Flat(p));
                addTo?.Add(node);
                any.Add(node);
            }
            return true;
        }
        return false;
    }

    /// <summary>Length of the free lead the line runs straight beyond a crossing's held straight, metres: room to turn into it.</summary>
    private const float CrossingLead = 24f;

    /// <summary>
    /// The gentle lines from <paramref name="from"/> to any target node, cheapest first: on the routing grid
    /// along its own bank, or to a crossing, over the river on the crossing's straight, and on along the far
    /// bank. Main roads bridge the river where it runs straight; tracks ford it at the ford. The points of a
    /// crossing's straight are marked held, for the easing to leave them where they are; a way that must
    /// turn hard into the straight costs more. <paramref name="crossOnly"/> leaves out the way along the bank.
    /// </summary>
    private IEnumerable<(List<Vector2> Line, bool[] Held)> PlanRoutes(Vector2 from, HashSet<int> targets, RoadKind kind, bool crossOnly)
    {
        int start = RouteNode(from);
        var ends = targets.Where(t => t != start).ToArray();
        if (ends.Length == 0) yield break;
        var (fromCost, fromPrev) = RouteField(new[] { start }, kind, from, targets);
        var options = new List<(float Cost, Crossing? Crossing, int A, int B)>();
        int bestEnd = -1;
        float direct = float.MaxValue;
        foreach (int t in ends)
            if (fromCost[t] < direct) (direct, bestEnd) = (fromCost[t], t);
        if (bestEnd >= 0 && !crossOnly) options.Add((direct, null, bestEnd, -1));
        var sites = kind == RoadKind.Paved ? BridgeSites() : FordSites();
        int[] toPrev = Array.Empty<int>();
        if (sites.Count > 0)
        {
            var (toCost, prev) = RouteField(ends, kind, from, targets);
            toPrev = prev;
            foreach (var c in sites)
                foreach (float sign in new[] { 1f, -1f })
                {
                    var across = c.Across * sign;
                    float lead = LeadEnd(c);
                    int a = RouteNode(c.Center - across * lead), b = RouteNode(c.Center + across * lead);
                    if (fromCost[a] == float.MaxValue || toCost[b] == float.MaxValue) continue;
                    // How hard the ways turn into and out of the straight.
                    var into = Chain(fromPrev, a);
                    var outOf = Chain(toPrev, b);
                    var din = RoutePos(a) - RoutePos(into[Math.Min(4, into.Count - 1)]);
                    var dout = RoutePos(outOf[Math.Min(4, outOf.Count - 1)]) - RoutePos(b);
                    float turn = 0;
                    if (din.LengthSquared() > 1) turn += 1 - Vector2.Dot(Vector2.Normalize(din), across);
                    if (dout.LengthSquared() > 1) turn += 1 - Vector2.Dot(Vector2.Normalize(dout), across);
                    options.Add((fromCost[a] + c.Cost + toCost[b] + turn * 250f, c with { Across = across }, a, b));
                }
        }
        foreach (var (_, crossing, na, nb) in options.OrderBy(o => o.Cost))
        {
            if (crossing == null)
            {
                var path = Chain(fromPrev, na);
                path.Reverse();
                yield return (path.Select(RoutePos).ToList(), new bool[path.Count]);
                continue;
            }
            var line = new List<Vector2>();
            var held = new List<bool>();
            void Put(Vector2 p, bool h)
            {
                line.Add(p);
                held.Add(h);
            }
            var near = Chain(fromPrev, na);
            near.Reverse();
            foreach (int n in near.Take(near.Count - 1)) Put(RoutePos(n), false);
            float run = LeadEnd(crossing) - crossing.Half;
            int leads = (int)MathF.Round(run / RouteCell);
            for (int k = leads; k > 0; k--) Put(crossing.Center - crossing.Across * (crossing.Half + run * k / leads), false);
            int steps = (int)MathF.Ceiling(crossing.Half * 2 / RouteCell);
            for (int k = 0; k <= steps; k++) Put(crossing.Center + crossing.Across * (crossing.Half * (2f * k / steps - 1f)), true);
            for (int k = 1; k <= leads; k++) Put(crossing.Center + crossing.Across * (crossing.Half + run * k / leads), false);
            var far = Chain(toPrev, nb);
            foreach (int n in far.Count > 1 ? far.Skip(1) : far) Put(RoutePos(n), false);
            yield return (line, held.ToArray());
        }
    }

    /// <summary>How far out from the river the line runs straight on a crossing: its held straight, then a free lead beyond the river's clearance.</summary>
    private static float LeadEnd(Crossing c) => MathF.Max(c.Half, RiverClearance + 8f) + CrossingLead;

    /// <summary>The nodes from <paramref name="node"/> back along <paramref name="prev"/> to its source.</summary>
    private static List<int> Chain(int[] prev, int node)
    {
        var chain = new List<int>();
        for (int n = node; n != -1; n = prev[n]) chain.Add(n);
        return chain;
    }

    /// <summary>Where a main road may bridge the river: where it runs straight, clear of the ford and the places, with banks a road can climb from the deck.</summary>
    private List<Crossing> BridgeSites()
    {
        var sites = new List<Crossing>();
        for (float s = 60; s < _river.Length - 60; s += RouteCell)
        {
            if (MathF.Abs(s - _fordStation) < 100f) continue;
            var d = _river.DirectionAt(s);
            if (Vector2.Dot(_river.DirectionAt(s - 45f), d) < 0.985f || Vector2.Dot(_river.DirectionAt(s + 45f), d) < 0.985f) continue;
            var c = LevelPath.Flat(_river.PointAt(s));
            var across = new Vector2(d.Y, -d.X);
            if (!ClearStraight(c, across, BridgeHalfSpan)) continue;
            // The deck stands above the water; each approach climbs or falls to the land it meets.
            float deck = _river.PointAt(s).Y + 3.2f, reach = LevelLayout.PavedMaxGrade * 0.8f * (BridgeHalfSpan - 20f), steep = 0;
            foreach (float sign in new[] { 1f, -1f })
            {
                var e = c + across * BridgeHalfSpan * sign;
                steep += MathF.Max(0, MathF.Abs(H(e.X, e.Y) - deck) - reach);
            }
            sites.Add(new Crossing(c, across, BridgeHalfSpan, BridgeHalfSpan * 2 * 6f + 400f + steep * steep * 40f));
        }
        return sites;
    }

    /// <summary>
    /// The ford, for tracks: straight across the river along its shallow, wide stretch, square to it or
    /// turned up to 30° toward the way the track comes.
    /// </summary>
    private List<Crossing> FordSites()
    {
        var sites = new List<Crossing>();
        foreach (float offset in new[] { 0f, -6f, 6f, -12f, 12f })
            foreach (float turn in new[] { 0f, -15f, 15f, -30f, 30f })
            {
                float s = _fordStation + offset;
                var d = _river.DirectionAt(s);
                var c = LevelPath.Flat(_river.PointAt(s));
                float a = turn * MathEx.Deg2Rad;
                var square = new Vector2(d.Y, -d.X);
                var across = new Vector2(square.X * MathF.Cos(a) - square.Y * MathF.Sin(a), square.X * MathF.Sin(a) + square.Y * MathF.Cos(a));
                if (ClearStraight(c, across, RiverClearance + 8f))
                    sites.Add(new Crossing(c, across, FordHalfSpan, FordHalfSpan * 2 * 2f + 60f + MathF.Abs(offset) * 4f + MathF.Abs(turn) * 2f));
            }
        return sites;
    }

    /// <summary>Whether the straight across the river at <paramref name="c"/> stays inside the map, clear of the places, and meets the river only once.</summary>
    private bool ClearStraight(Vector2 c, Vector2 across, float half)
    {
        for (float o = -half; o <= half; o += 4f)
        {
            var p = c + across * o;
            float edge = MathF.Min(MathF.Min(p.X, p.Y), MathF.Min(LevelLayout.WorldSize - p.X, LevelLayout.WorldSize - p.Y));
            if (edge < 70f) return false;
            if (MathF.Abs(o) > 20f && _river.Nearest(p).Distance < MathF.Abs(o) * 0.9f) return false;
            if (_places.Any(pl => Vector2.Distance(pl.Center, p) < pl.Radius + 10f)) return false;
        }
        return true;
    }

    /// <summary>
    /// Costs of the cheapest gentle lines on the routing grid from the <paramref name="sources"/> to every node:
    /// steep steps cost more the steeper they are, the river's banks are closed, and places other than the
    /// route's own ends are passed around.
    /// </summary>
    private (float[] Cost, int[] Prev) RouteField(IEnumerable<int> sources, RoadKind kind, Vector2 from, HashSet<int> targets)
    {
        int count = RouteN * RouteN;
        var cost = new float[count];
        var prev = new int[count];
        Array.Fill(cost, float.MaxValue);
        Array.Fill(prev, -1);
        var queue = new PriorityQueue<int, float>();
        foreach (int s in sources)
        {
            cost[s] = 0;
            queue.Enqueue(s, 0);
        }
        float limit = kind == RoadKind.Paved ? LevelLayout.PavedMaxGrade : LevelLayout.DirtMaxGrade;
        int[] di = { 1, -1, 0, 0, 1, 1, -1, -1 }, dj = { 0, 0, 1, -1, 1, -1, 1, -1 };
        while (queue.TryDequeue(out int node, out float c))
        {
            if (c > cost[node]) continue;
            int ni = node % RouteN, nj = node / RouteN;
            var p = RoutePos(node);
            float hp = H(p.X, p.Y);
            for (int d = 0; d < 8; d++)
            {
                int i = ni + di[d], j = nj + dj[d];
                if (i < 0 || j < 0 || i >= RouteN || j >= RouteN) continue;
                int next = j * RouteN + i;
                if (_nearRiver[next] != 0) continue;
                var q = new Vector2(i * RouteCell, j * RouteCell);
                float edge = MathF.Min(MathF.Min(q.X, q.Y), MathF.Min(LevelLayout.WorldSize - q.X, LevelLayout.WorldSize - q.Y));
                if (edge < 60f) continue;
                float len = d < 4 ? RouteCell : RouteCell * 1.41421356f;
                float grade = MathF.Abs(H(q.X, q.Y) - hp) / len;
                float step = len * (1 + 400f * MathF.Max(0, grade - limit * 0.6f) * MathF.Max(0, grade - limit * 0.6f) / (limit * limit) + 2f * grade / limit);
                // Other places than the two ends are passed around.
                foreach (var pl in _places)
                    if (Vector2.Distance(pl.Center, q) < pl.Radius * 0.6f && Vector2.Distance(pl.Center, from) > 1f && !targets.Contains(next)) step *= 3f;
                float nc = c + step;
                if (nc < cost[next])
                {
                    cost[next] = nc;
                    prev[next] = node;
                    queue.Enqueue(next, nc);
                }
            }
        }
        return (cost, prev);
    }

    /// <summary>
    /// The grid line eased into a curve no tighter than <see cref="MinCurveRadius"/>: relaxed, then thinned to
    /// control points. <paramref name="held"/> points (a crossing's straight) stay put, and the line leaves
    /// them along their own direction.
    /// </summary>
    private static List<Vector2> Simplify(List<Vector2> line, bool[] held)
    {
        var pts = line.ToArray();
        int n = pts.Length;
        var hold = (bool[])held.Clone();
        hold[0] = hold[n - 1] = true;
        // Beside a held straight the easing keeps directions too, not only places, so the line leaves the
        // straight along it.
        var besideHeld = new bool[n];
        for (int k = 0; k < n; k++)
            for (int m = Math.Max(0, k - 8); m <= Math.Min(n - 1, k + 8) && !besideHeld[k]; m++) besideHeld[k] = held[m] && !held[k];
        var tight = new bool[n];
        var all = Enumerable.Repeat(true, n).ToArray();
        for (int pass = 0; pass < 3000; pass++)
        {
            // The whole line eases a little; where it still bends too tightly it eases more.
            Ease(pts, hold, besideHeld, all);
            if (pass < 12 || pass % 4 != 0) continue;
            Array.Clear(tight);
            bool any = false;
            for (int k = 2; k + 2 < n; k++)
                if (Radius(pts[k - 2], pts[k], pts[k + 2]) < MinCurveRadius * 1.4f)
                    for (int m = Math.Max(1, k - 4); m < Math.Min(n - 1, k + 5); m++) tight[m] = any = true;
            if (!any && MinRadius(LevelPath.Smooth(Thin(pts, held), 2f)) >= MinCurveRadius * 1.1f) break;
            for (int local = 0; local < 6; local++) Ease(pts, hold, besideHeld, tight);
        }
        return Thin(pts, held);
    }

    /// <summary>
    /// One easing step of the points in <paramref name="mask"/> that are not held: toward the mean of their
    /// neighbours, or beside a held stretch toward the cubic through two neighbours each side (which keeps the
    /// held stretch's direction where the line leaves it).
    /// </summary>
    private static void Ease(Vector2[] pts, bool[] hold, bool[] besideHeld, bool[] mask)
    {
        var next = (Vector2[])pts.Clone();
        int n = pts.Length;
        for (int k = 1; k + 1 < n; k++)
        {
            if (hold[k] || !mask[k]) continue;
            if (besideHeld[k] && k >= 2 && k + 2 < n)
                next[k] = pts[k] + 0.5f * ((4 * (pts[k - 1] + pts[k + 1]) - pts[k - 2] - pts[k + 2]) / 6f - pts[k]);
            else next[k] = (pts[k - 1] + 2 * pts[k] + pts[k + 1]) * 0.25f;
        }
        Array.Copy(next, pts, n);
    }

    private static float Radius(Vector2 a, Vector2 b, Vector2 c)
    {
        float cross = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X));
        return cross < 1e-5f ? float.MaxValue : Vector2.Distance(a, b) * Vector2.Distance(b, c) * Vector2.Distance(c, a) / (2 * cross);
    }

    /// <summary>
    /// Control points about 24 m apart along the eased line; every held point is kept, so a held straight
    /// stays straight, and near one the line keeps the straight's spacing, so the curve into it does not
    /// overshoot.
    /// </summary>
    private static List<Vector2> Thin(Vector2[] pts, bool[] held)
    {
        int n = pts.Length;
        var nearHeld = new bool[n];
        for (int k = 0; k < n; k++)
            for (int m = Math.Max(0, k - 6); m <= Math.Min(n - 1, k + 6) && !nearHeld[k]; m++) nearHeld[k] = held[m];
        var control = new List<Vector2> { pts[0] };
        float run = 0;
        for (int k = 1; k + 1 < n; k++)
        {
            run += Vector2.Distance(pts[k], pts[k - 1]);
            if (held[k] || run >= 24f || nearHeld[k] && run >= 6f)
            {
                control.Add(pts[k]);
                run = 0;
            }
        }
        if (Vector2.Distance(control[^1], pts[^1]) < 10f && control.Count > 1 && !held[n - 2]) control.RemoveAt(control.Count - 1);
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
        (Vector2 Pos, float Yaw, float Height)? Beside(LevelPath road, float s, float offset, float clearOfRoads, float level = 0.03f)
        {
            // Beside a level stretch only: a level forecourt by a climbing road would leave a step at its edge.
            if (MathF.Abs(road.PointAt(s + 25f).Y - road.PointAt(s - 25f).Y) > 50f * level) return null;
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
        // Where the roads run level nowhere far enough apart, a station may stand by a gentle slope.
        foreach (var (gap, level) in new[] { (170f, 0.03f), (120f, 0.03f), (80f, 0.03f), (80f, 0.06f), (60f, 0.09f) })
            foreach (var (road, s) in order)
            {
                if (fuel.Count == 3) break;
                var at = LevelPath.Flat(road.PointAt(s));
                if (!Clear(at, gap) || _places.Any(p => Vector2.Distance(p.Center, at) < p.Radius + 35f)) continue;
                if (Beside(road, s, 12f, 30f, level) is not { } spot) continue;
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
                // A lay-by is a level turning place: a rig that pulls in can come round and leave either way.
                if (Beside(road, s, LayByRadius - 4f, 30f) is not { } spot) continue;
                string name = $"{road.Name} stop {stops.Count + 1}";
                Flatten(spot.Pos, LayByRadius, 12f, spot.Height, respectClaims: true);
                _places.Add(new Place(name, PlaceKind.LayBy, spot.Pos, LayByRadius, spot.Height));
                stops.Add((name, spot.Pos, spot.Yaw));
                used.Add(at);
            }

        // Mud on the tracks: at least three patches, well apart and clear of places, fords and bridges; where
        // the tracks are short the rules ease until three fit.
        var fords = _roads.Where(r => r.Kind == RoadKind.Dirt).SelectMany(r => r.Points.Select(LevelPath.Flat)).Where(p => _river.Nearest(p).Distance < RiverHalfWidth).ToList();
        // Mud lies where a track runs level: on a climb a rig that slows in it digs in and cannot get out.
        // Where even that leaves fewer than three, the search looks at every 10 m of track and lets the mud lie
        // on gentle climbs, a step at a time, and nearer the other roads (its dip stays off their surface),
        // and last on a shorter track.
        foreach (var (gap, placeGap, perRoad, fordGap, ends, grade, step, roadGap, shortest) in new[]
        {
            (80f, 45f, 2, 50f, 0.2f, 0.04f, 0.05f, 15f, 100f), (55f, 25f, 3, 40f, 0.1f, 0.04f, 0.05f, 15f, 100f), (40f, 12f, 4, 32f, 0.05f, 0.06f, 0.05f, 15f, 100f),
            (32f, 6f, 4, 28f, 0.04f, 0.09f, 0.05f, 15f, 100f), (32f, 6f, 4, 28f, 0.04f, 0.09f, 0f, 15f, 100f), (30f, 6f, 5, 26f, 0.03f, 0.1f, 0f, 13f, 100f),
            (28f, 6f, 5, 24f, 0.03f, 0.11f, 0f, 12f, 100f), (28f, 6f, 5, 24f, 0.03f, 0.11f, 0f, 12f, 75f),
        })
        {
            if (_mudPatches.Count >= 3) break;
            foreach (var road in _roads.Where(r => r.Kind == RoadKind.Dirt).OrderByDescending(r => r.Length))
            {
                int laid = _mudPatches.Count(m => road.Nearest(m.Center).Distance < 1f);
                float df = step > 0 ? step : 10f / road.Length;
                for (float f = ends; f < 1 - ends && laid < perRoad && _mudPatches.Count < 4; f += df)
                {
                    float s = road.Length * f;
                    var c = LevelPath.Flat(road.PointAt(s));
                    if (_mudPatches.Any(m => Vector2.Distance(m.Center, c) < gap)) continue;
                    if (road.Length < shortest || fords.Any(q => Vector2.Distance(c, q) < fordGap) || Vector2.Distance(c, _fordPoint) < fordGap
                        || _places.Any(p => Vector2.Distance(p.Center, c) < p.Radius + placeGap)) continue;
                    if (_roads.Any(r => r != road && r.Nearest(c).Distance < roadGap)) continue;
                    if (_river.Nearest(c).Distance < RiverClearance) continue;
                    if (MathF.Abs(road.PointAt(s + 22f).Y - road.PointAt(s - 22f).Y) > 44f * grade) continue;
                    AddMud(road, s, _rnd.Range(18f, 26f));
                    laid++;
                }
            }
        }

        // The rig starts on the depot's level yard, clear of the road that runs in and its banks.
        var depot = _places[0];
        var spawnPos = new Vector2(depot.Center.X - 6f, depot.Center.Y - 12f);
        foreach (float r in new[] { 13.4f, 20f, 26f })
        {
            bool found = false;
            for (int k = 0; k < 16 && !found; k++)
            {
                float a = k * MathF.PI / 8 + MathF.Atan2(-12f, -6f);
                var c = depot.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                if (RoadEdgeDistance(c) < 18f || RoadEdgeDistance(c - new Vector2(0, 12f)) < 18f) continue;
                (spawnPos, found) = (c, true);
            }
            if (found) break;
        }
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
                    if (RoadEdgeDistance(c) < 6f || Vector2.Distance(c, spawnPos) < 24f || !GentleWayToRoad(c)) continue;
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

        layout.Checkpoints = CheckpointsAlongRoads(road => (int)MathF.Ceiling(road.Length / 200f), 35f, 30f);
        layout.FuelStations = fuel;
        layout.MudAreas = MudVolumes();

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

    /// <summary>Whether the straight way from <paramref name="c"/> to the nearest road is gentle enough for a loaded rig all along.</summary>
    private bool GentleWayToRoad(Vector2 c)
    {
        float best = float.MaxValue;
        Vector2 to = c;
        foreach (var r in _roads)
        {
            var (d, st) = r.Nearest(c);
            if (d < best) (best, to) = (d, LevelPath.Flat(r.PointAt(st)));
        }
        float len = Vector2.Distance(c, to);
        for (float s = 0; s + 2 <= len; s += 2)
        {
            var p = Vector2.Lerp(c, to, s / len);
            var q = Vector2.Lerp(c, to, (s + 2) / len);
            if (MathF.Abs(H(q.X, q.Y) - H(p.X, p.Y)) / 2f > 0.1f) return false;
        }
        return true;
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

