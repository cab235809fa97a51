/*
 * Builds a level from a seed by having Run drive steps over one shared height grid, _h: rolling
 * ground, the river cut, levelled places, roads, then placement, and last the copy into the
 * layout. The order matters because each step reads the heights earlier ones left, as when the
 * roads start from the levelled places. CarveRiver and the road stamping both use NearestField to
 * find the samples near a line, and take its results from scratch arrays that the next call
 * overwrites. Random draws come from one shared stream, so their order is part of what a seed
 * means.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Content.Level;

/// <summary>Builds a <see cref="LevelLayout"/>: terrain, river, places, roads, then everything placed on them.</summary>
internal sealed partial class LevelGenerator
{
    private const int N = LevelLayout.Resolution;
    private const float Cell = LevelLayout.SampleSpacing;
    private const float RiverHalfWidth = 9f, RiverDepth = 1.6f, RiverBank = 10f;
    /// <summary>
    /// At the ford the channel is wider, shallower and more gently banked; FordFactor blends these
    /// values with the ordinary river ones.
    /// </summary>
    private const float FordHalfWidth = 13f, FordDepth = 0.55f, FordBank = 26f;
    /// <summary>
    /// Terrain under a paved road lies this far below the road's profile, and BuildRoad adds it
    /// back when a new paved road meets one already laid.
    /// </summary>
    private const float PavedSink = 0.1f;

    private readonly int _seed;
    private readonly EngineRandom _rnd;
    private readonly float _ox, _oz;
    /// <summary>
    /// Row by row, in world units; only Run's final copy divides by the height scale.
    /// </summary>
    private readonly float[] _h = new float[N * N];
    // 0 = free, 1 = under a dirt track, 2 = under a paved road: later stamps do not disturb higher claims.
    private readonly byte[] _claim = new byte[N * N];
    /// <summary>
    /// Distance to the river's centre line, filled only within CarveRiver's reach; elsewhere it
    /// stays at MaxValue and so compares as far away.
    /// </summary>
    private readonly float[] _riverDist = new float[N * N];
    /// <summary>
    /// Distance to the nearest road's edge, not its centre, so it is negative on a road.
    /// </summary>
    private readonly float[] _roadDist = new float[N * N];
    private readonly float[] _scratchDist = new float[N * N];
    /// <summary>
    /// Valid only at the indices in _touched; other entries may be left from an earlier line.
    /// </summary>
    private readonly float[] _scratchStation = new float[N * N];
    /// <summary>
    /// NearestField returns this very list and clears it on its next call, so a caller must finish
    /// with it first.
    /// </summary>
    private readonly List<int> _touched = new();

    private readonly List<LevelPath> _roads = new();
    private readonly List<Place> _places = new();
    private readonly List<BridgeSpan> _bridges = new();
    private readonly List<(Vector2 Center, Vector2 Size, float Yaw)> _mudPatches = new();
    private LevelPath _river = null!;
    private float _fordStation;
    /// <summary>
    /// The same point is a control point of both the river line and the Ford Track, so all three
    /// must move together.
    /// </summary>
    private Vector2 _fordPoint = new(560, 186);

    /// <summary>Told the name of each <see cref="LevelBuildProgress"/> piece as the generator finishes it.</summary>
    public Action<string>? Reached { get; init; }

    public LevelGenerator(int seed)
    {
        _seed = seed;
        _rnd = new EngineRandom(seed);
        // These are the first draws from _rnd; a draw added before them would change the terrain
        // every seed gives.
        _ox = _rnd.Range(0f, 200f);
        _oz = _rnd.Range(0f, 200f);
        Array.Fill(_riverDist, float.MaxValue);
        Array.Fill(_roadDist, float.MaxValue);
        Array.Fill(_scratchDist, float.MaxValue);
    }

    private static int Index(int col, int row) => row * N + col;

    private static Vector2 CellPos(int col, int row) => new(col * Cell, row * Cell);

    /// <summary>
    /// Blends the four samples around a point. The clamp to just under N - 1 keeps i + 1 and j + 1
    /// inside the grid, and gives points off the map the height at its edge.
    /// </summary>
    private float H(float x, float z)
    {
        float fx = Math.Clamp(x / Cell, 0, N - 1.001f), fz = Math.Clamp(z / Cell, 0, N - 1.001f);
        int i = (int)fx, j = (int)fz;
        float tx = fx - i, tz = fz - j;
        float a = _h[Index(i, j)] + (_h[Index(i + 1, j)] - _h[Index(i, j)]) * tx;
        float b = _h[Index(i, j + 1)] + (_h[Index(i + 1, j + 1)] - _h[Index(i, j + 1)]) * tx;
        return a + (b - a) * tz;
    }

    /// <summary>
    /// Meant for one call per instance: a second would draw fresh random numbers and append the
    /// places again.
    /// </summary>
    public LevelLayout Run()
    {
        var riverLine = RiverLine();
        BaseTerrain(riverLine);
        CarveRiver(riverLine);
        FlattenPlaces();
        Reached?.Invoke(LevelBuildProgress.Terrain);
        BuildRoads();
        Reached?.Invoke(LevelBuildProgress.Roads);
        var layout = new LevelLayout(_seed, new float[N, N]);
        PlaceEverything(layout);
        // Copied last, so every change made to _h up to here reaches the layout. The layout is
        // indexed row (z) first, and heights outside 0 to HeightScale are cut off.
        for (int j = 0; j < N; j++)
            for (int i = 0; i < N; i++)
                layout.Heights[j, i] = Math.Clamp(_h[Index(i, j)] / LevelLayout.HeightScale, 0f, 1f);
        return layout;
    }

    private Vector2[] RiverLine()
    {
        var control = new List<Vector2>
        {
            new(600, 1010), new(572, 860), new(608, 720), new(562, 580), new(532, 450), new(578, 320), new(560, 186), new(598, -10),
        };
        // The two ends and the ford point stay put, so the Ford Track still meets the river; the
        // other points shift by up to 6 in x.
        for (int i = 1; i + 1 < control.Count; i++)
            if (Vector2.Distance(control[i], _fordPoint) > 1) control[i] += new Vector2(_rnd.Range(-6f, 6f), 0);
        return LevelPath.Smooth(control, 4f);
    }

    private float Fbm(float x, float z)
    {
        float sum = 0, amp = 9f, f = 1f / 240f;
        for (int o = 0; o < 5; o++)
        {
            // A noise value of 0.5 adds nothing, so octaves both raise and lower the ground.
            // Amplitudes run 9, 3.78, 1.59 and on down, while each octave's features are 2.6 times
            // smaller than the last.
            sum += (PerlinNoise.Sample(x * f + _ox + o * 17.3f, z * f + _oz - o * 9.1f) - 0.5f) * 2f * amp;
            amp *= 0.42f;
            f *= 2.6f;
        }
        return sum;
    }

    /// <summary>
    /// The radius is no cutoff: the bump is 1 at its centre, about 0.37 at r and still about 0.02
    /// at 2r.
    /// </summary>
    private static float Gauss(float x, float z, float cx, float cz, float r) =>
        MathF.Exp(-((x - cx) * (x - cx) + (z - cz) * (z - cz)) / (r * r));

    private static float SmoothStep(float t)
    {
        // Callers rely on this clamp: a negative distance past an edge gives 0, and anything
        // beyond the blend gives 1.
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }

    private void BaseTerrain(Vector2[] river)
    {
        var riverX = RiverXByRow(river);
        // Each sample depends on its place alone: the rows are shared out among the cores.
        Parallel.For(0, N, j =>
        {
            for (int i = 0; i < N; i++)
            {
                float x = i * Cell, z = j * Cell;
                float dx = MathF.Abs(x - riverX[j]);
                float valley = 22f * (1 - MathF.Exp(-dx / 140f));
                float hills = 28f * Gauss(x, z, 880, 890, 170) + 12f * Gauss(x, z, 680, 450, 100)
                    + 11f * Gauss(x, z, 340, 300, 110) + 9f * Gauss(x, z, 420, 640, 90) + 8f * Gauss(x, z, 90, 640, 120);
                // Noise is held to 30% within 30 of the river and reaches full strength at 150,
                // which keeps the valley floor smooth.
                float rough = 0.3f + 0.7f * SmoothStep((dx - 30f) / 120f);
                float edge = MathF.Min(MathF.Min(x, z), MathF.Min(LevelLayout.WorldSize - x, LevelLayout.WorldSize - z));
                // The rim is 30 high at the map's edge, 7.5 at 45 in, and gone at 90.
                float rim = 30f * MathF.Pow(1 - SmoothStep(edge / 90f), 2);
                // Rows run in parallel and write only their own samples; drawing from _rnd in here
                // would make the result depend on scheduling.
                _h[Index(i, j)] = 8f + valley + hills + Fbm(x, z) * rough + rim;
            }
        });
    }

    /// <summary>The river's x at each row of samples: it runs north to south, so that is enough to shape its valley.</summary>
    private static float[] RiverXByRow(Vector2[] river)
    {
        var riverX = new float[N];
        for (int j = 0; j < N; j++)
        {
            float z = j * Cell;
            // Kept for a row that no segment crosses.
            riverX[j] = river[0].X;
            for (int k = 0; k + 1 < river.Length; k++)
            {
                var a = river[k];
                var b = river[k + 1];
                // The product is zero or less when z lies between the segment's ends; the second
                // test skips nearly level segments, which would divide by almost zero. With ends
                // at 100 and 96 and z at 97, the crossing is 0.75 of the way along.
                if ((a.Y - z) * (b.Y - z) <= 0 && MathF.Abs(a.Y - b.Y) > 1e-4f)
                {
                    riverX[j] = a.X + (b.X - a.X) * (z - a.Y) / (b.Y - a.Y);
                    break;
                }
            }
        }
        return riverX;
    }

    /// <summary>
    /// For every sample within <paramref name="reach"/> of the polyline, its horizontal distance and station
    /// (into the scratch arrays); returns the touched sample indices.
    /// </summary>
    private List<int> NearestField(IReadOnlyList<Vector2> pts, IReadOnlyList<float> stations, float reach)
    {
        // Resets just the entries the last call wrote, which works only because each of them was
        // added to _touched.
        foreach (int t in _touched) _scratchDist[t] = float.MaxValue;
        _touched.Clear();
        for (int k = 0; k + 1 < pts.Count; k++)
        {
            var a = pts[k];
            var ab = pts[k + 1] - a;
            // The floor keeps repeated points from dividing by zero; such a segment acts as a
            // single point.
            float len2 = MathF.Max(ab.LengthSquared(), 1e-8f);
            int i0 = Math.Max(0, (int)((MathF.Min(a.X, a.X + ab.X) - reach) / Cell));
            int i1 = Math.Min(N - 1, (int)((MathF.Max(a.X, a.X + ab.X) + reach) / Cell) + 1);
            int j0 = Math.Max(0, (int)((MathF.Min(a.Y, a.Y + ab.Y) - reach) / Cell));
            int j1 = Math.Min(N - 1, (int)((MathF.Max(a.Y, a.Y + ab.Y) + reach) / Cell) + 1);
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                {
                    var p = CellPos(i, j);
                    float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
                    float d = Vector2.Distance(p, a + ab * t);
                    if (d > reach) continue;
                    int idx = Index(i, j);
                    // MaxValue marks a first visit, so this test must come before the distance is
                    // written, or the index would be missed.
                    if (_scratchDist[idx] == float.MaxValue) _touched.Add(idx);
                    if (d < _scratchDist[idx])
                    {
                        _scratchDist[idx] = d;
                        _scratchStation[idx] = stations[k] + (stations[k + 1] - stations[k]) * t;
                    }
                }
        }
        return _touched;
    }

    private static float[] StationsOf(IReadOnlyList<Vector2> pts)
    {
        var s = new float[pts.Count];
        for (int i = 1; i < pts.Count; i++) s[i] = s[i - 1] + Vector2.Distance(pts[i], pts[i - 1]);
        return s;
    }

    /// <summary>
    /// 1 within 12 of the ford's station, 0.5 at 27 and 0 from 42 on. CarveRiver must set
    /// _fordStation first.
    /// </summary>
    private float FordFactor(float station) => 1 - SmoothStep((MathF.Abs(station - _fordStation) - 12f) / 30f);

    private void CarveRiver(Vector2[] line)
    {
        var st = StationsOf(line);
        _fordStation = st[0];
        float bestFord = float.MaxValue;
        for (int k = 0; k < line.Length; k++)
        {
            float d = Vector2.Distance(line[k], _fordPoint);
            if (d < bestFord) (bestFord, _fordStation) = (d, st[k]);
        }

        // Water level: a little below the lower bank, never rising downstream.
        var level = new float[line.Length];
        for (int k = 0; k < line.Length; k++)
        {
            var dir = line[Math.Min(k + 1, line.Length - 1)] - line[Math.Max(k - 1, 0)];
            var side = Vector2.Normalize(new Vector2(dir.Y, -dir.X));
            float bank = MathF.Min(H(line[k].X + side.X * (RiverHalfWidth + 8), line[k].Y + side.Y * (RiverHalfWidth + 8)),
                H(line[k].X - side.X * (RiverHalfWidth + 8), line[k].Y - side.Y * (RiverHalfWidth + 8)));
            // With the lower bank at 10 and the centre at 8, the level is min(10, 9.5) - 1.3 =
            // 8.2, so water stands at most 0.2 above the old ground at the centre.
            level[k] = MathF.Min(bank, H(line[k].X, line[k].Y) + 1.5f) - 1.3f;
        }
        var smooth = new float[line.Length];
        for (int k = 0; k < line.Length; k++)
        {
            float sum = 0, w = 0;
            for (int m = Math.Max(0, k - 8); m <= Math.Min(line.Length - 1, k + 8); m++) { sum += level[m]; w++; }
            smooth[k] = sum / w;
        }
        // Walks the line in flow order, forcing a fall of at least 2 per 1000, since the averaged
        // level can still rise with the land.
        for (int k = 1; k < line.Length; k++) smooth[k] = MathF.Min(smooth[k], smooth[k - 1] - 0.002f * (st[k] - st[k - 1]));

        var halfWidths = new float[line.Length];
        for (int k = 0; k < line.Length; k++) halfWidths[k] = RiverHalfWidth + (FordHalfWidth - RiverHalfWidth) * FordFactor(st[k]);
        // The path's Y is the water level, which BuildRoad reads to set bridge decks and ford
        // beds.
        _river = new LevelPath("River", line.Select((p, k) => new Vector3(p.X, smooth[k], p.Y)).ToArray(), halfWidths);

        float reach = FordHalfWidth + FordBank + 4;
        foreach (int idx in NearestField(line, st, reach))
        {
            float d = _scratchDist[idx], s = _scratchStation[idx];
            _riverDist[idx] = d;
            float ford = FordFactor(s);
            float hw = RiverHalfWidth + (FordHalfWidth - RiverHalfWidth) * ford;
            float depth = RiverDepth + (FordDepth - RiverDepth) * ford;
            float bankW = RiverBank + (FordBank - RiverBank) * ford;
            float w = _river.PointAt(s).Y;
            float orig = _h[idx];
            float target;
            // The bed is a parabola, full depth at the centre and none at the water's edge;
            // halfway out, a depth of 1.6 becomes 1.2.
            if (d < hw) target = w - depth * (1 - (d / hw) * (d / hw));
            else target = w + (MathF.Max(orig, w) - w) * SmoothStep((d - hw) / bankW);
            // Carving only lowers: ground already beneath the target keeps its height.
            _h[idx] = MathF.Min(orig, target);
        }
    }

    private void Flatten(Vector2 center, float radius, float margin, float height, bool respectClaims)
    {
        int i0 = Math.Max(0, (int)((center.X - radius - margin) / Cell)), i1 = Math.Min(N - 1, (int)((center.X + radius + margin) / Cell) + 1);
        int j0 = Math.Max(0, (int)((center.Y - radius - margin) / Cell)), j1 = Math.Min(N - 1, (int)((center.Y + radius + margin) / Cell) + 1);
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                int idx = Index(i, j);
                if (respectClaims && _claim[idx] != 0) continue;
                float d = Vector2.Distance(CellPos(i, j), center);
                // 0 inside the radius and 1 past the margin, so the corners of the box keep their
                // height without a separate test. The margin must be above zero.
                float t = SmoothStep((d - radius) / margin);
                _h[idx] = height + (_h[idx] - height) * t;
            }
    }

    private float MeanHeight(Vector2 center, float radius)
    {
        float sum = 0;
        int n = 0;
        for (float dz = -radius; dz <= radius; dz += Cell * 2)
            for (float dx = -radius; dx <= radius; dx += Cell * 2)
                if (dx * dx + dz * dz <= radius * radius)
                {
                    sum += H(center.X + dx, center.Y + dz);
                    n++;
                }
        return sum / Math.Max(1, n);
    }

    private void FlattenPlaces()
    {
        void Add(string name, PlaceKind kind, float x, float z, float r)
        {
            var c = new Vector2(x, z);
            // Taken before levelling, so the pad sits at the mean of its own ground and cut
            // roughly balances fill.
            float h = MeanHeight(c, r);
            Flatten(c, r, 28f, h, respectClaims: false);
            _places.Add(new Place(name, kind, c, r, h));
        }
        // Road plans start and end at fixed points on these pads, as Depot Road does 20 from this
        // centre, so moving a place means moving its roads' control points too.
        Add("Depot", PlaceKind.Depot, 200, 470, 45);
        Add("Westfield", PlaceKind.Village, 262, 800, 55);
        Add("Eastbrook", PlaceKind.Village, 790, 300, 55);
        Add("Warehouse", PlaceKind.Warehouse, 790, 632, 45);
        Add("Quarry", PlaceKind.Quarry, 862, 858, 50);
        Add("Farm", PlaceKind.Farm, 168, 198, 50);
    }
}
