using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.EndToEnd;

/// <summary>
/// Drives the truck of a level session along the level's road graph with the driving keys (W, S, A, D),
/// as a player at the keyboard would: the shortest way by road to a spot, then a look-ahead point on that
/// way that it steers toward and a speed it holds.
/// </summary>
internal sealed class RouteDriver
{
    private readonly LevelSession _s;
    private readonly List<Vector2> _nodes = new();
    private readonly List<List<(int To, float Cost)>> _edges = new();

    private readonly List<Vector2> _narrow = new();
    private readonly IReadOnlyList<AreaVolume> _mud;

    public RouteDriver(LevelSession session, LevelLayout layout)
    {
        _s = session;
        _mud = layout.MudAreas;
        // Bridges are taken slowly and straight.
        foreach (var b in layout.Bridges)
        {
            var road = layout.Roads.First(r => r.Name == b.Road);
            for (float st = b.From - 20; st <= b.To + 20; st += 4) _narrow.Add(LevelPath.Flat(road.PointAt(st)));
        }
        var first = new List<int>();
        foreach (var road in layout.Roads)
        {
            int start = _nodes.Count;
            first.Add(start);
            for (int k = 0; k < road.Points.Length; k += 3) Add(LevelPath.Flat(road.Points[k]));
            if ((road.Points.Length - 1) % 3 != 0) Add(LevelPath.Flat(road.Points[^1]));
            for (int i = start + 1; i < _nodes.Count; i++) Link(i - 1, i);
        }
        // Roads meet where one's node lies on the other.
        for (int i = 0; i < _nodes.Count; i++)
            for (int j = i + 1; j < _nodes.Count; j++)
                if (Vector2.Distance(_nodes[i], _nodes[j]) < 5f && !_edges[i].Any(e => e.To == j)) Link(i, j);
    }

    private void Add(Vector2 p)
    {
        _nodes.Add(p);
        _edges.Add(new());
    }

    private void Link(int a, int b)
    {
        float d = Vector2.Distance(_nodes[a], _nodes[b]);
        _edges[a].Add((b, d));
        _edges[b].Add((a, d));
    }

    private static Vector2 OnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        return l2 < 1e-6f ? b : a + ab * Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f);
    }

    private int Nearest(Vector2 p)
    {
        int best = 0;
        for (int i = 1; i < _nodes.Count; i++)
            if (Vector2.DistanceSquared(_nodes[i], p) < Vector2.DistanceSquared(_nodes[best], p)) best = i;
        return best;
    }

    /// <summary>
    /// The way by road from <paramref name="from"/> to <paramref name="to"/>: onto the nearest road, along the
    /// roads, off to the spot. At a junction the way goes on only into roads a rig can swing into (no turn
    /// sharper than <see cref="SharpestTurn"/>), as a driver with a trailer would choose.
    /// </summary>
    public List<Vector2> Way(Vector2 from, Vector2 to)
    {
        int a = Nearest(from), b = Nearest(to);
        // States are directed steps (node, the node it came from); the start has come from nowhere.
        var cost = new Dictionary<(int Node, int From), float>();
        var prev = new Dictionary<(int Node, int From), (int Node, int From)>();
        var queue = new PriorityQueue<(int Node, int From), float>();
        var start = (a, -1);
        cost[start] = 0;
        queue.Enqueue(start, 0);
        (int Node, int From)? end = null;
        while (queue.TryDequeue(out var st, out float c))
        {
            if (c > cost[st]) continue;
            if (st.Node == b)
            {
                end = st;
                break;
            }
            foreach (var (m, w) in _edges[st.Node])
            {
                if (m == st.From) continue;
                if (st.From >= 0)
                {
                    // A short step joins two roads at a junction: the turn is judged from the road before it.
                    var inDir = _nodes[st.Node] - _nodes[st.From];
                    if (inDir.Length() < 5.5f && prev.TryGetValue(st, out var before) && before.From >= 0) inDir = _nodes[st.Node] - _nodes[before.From];
                    var outDir = _nodes[m] - _nodes[st.Node];
                    if (inDir.LengthSquared() > 1e-4f && outDir.Length() >= 5.5f
                        && Vector2.Dot(Vector2.Normalize(inDir), Vector2.Normalize(outDir)) < MathF.Cos(SharpestTurn * MathF.PI / 180f)) continue;
                }
                var next = (m, st.Node);
                if (cost.TryGetValue(next, out float old) && old <= c + w) continue;
                cost[next] = c + w;
                prev[next] = st;
                queue.Enqueue(next, c + w);
            }
        }
        // Where no way avoids a sharp turn (a spot at a dead end), take the plain shortest one.
        if (end == null) return PlainWay(from, to, a, b);
        var way = new List<Vector2>();
        for (var st = end!.Value; ; st = prev[st])
        {
            way.Add(_nodes[st.Node]);
            if (!prev.ContainsKey(st)) break;
        }
        way.Add(from);
        way.Reverse();
        way.Add(to);
        return way;
    }

    private List<Vector2> PlainWay(Vector2 from, Vector2 to, int a, int b)
    {
        var cost = Enumerable.Repeat(float.MaxValue, _nodes.Count).ToArray();
        var prev = Enumerable.Repeat(-1, _nodes.Count).ToArray();
        var queue = new PriorityQueue<int, float>();
        cost[a] = 0;
        queue.Enqueue(a, 0);
        while (queue.TryDequeue(out int n, out float c))
        {
            if (c > cost[n]) continue;
            if (n == b) break;
            foreach (var (m, w) in _edges[n])
                if (c + w < cost[m])
                {
                    cost[m] = c + w;
                    prev[m] = n;
                    queue.Enqueue(m, c + w);
                }
        }
        Assert.True(cost[b] < float.MaxValue, "no way by road");
        var way = new List<Vector2>();
        for (int n = b; n != -1; n = prev[n]) way.Add(_nodes[n]);
        way.Add(from);
        way.Reverse();
        way.Add(to);
        return way;
    }

    /// <summary>Sharpest turn the way takes from one road node to the next, degrees.</summary>
    private const float SharpestTurn = 100f;

    /// <summary>Where the last drive that did not arrive ended, for the failure message.</summary>
    public string Where { get; private set; } = "";

    /// <summary>
    /// Drives to <paramref name="to"/> and stops within <paramref name="within"/> metres of it; false when
    /// <paramref name="seconds"/> of game time pass first. Only keys are pressed; all are let go at the end.
    /// </summary>
    public bool DriveTo(Vector3 to, float within, float seconds)
    {
        var body = _s.TruckBody;
        var way = Way(LevelPath.Flat(body.Position), LevelPath.Flat(to));
        int along = 0;
        var input = _s.Engine.Input;
        bool arrived = false;
        float closest = float.MaxValue;
        float stuck = 0, backing = 0, sinceCloser = 0;
        bool pressing = false;
        for (float t = 0; t < seconds && !arrived; t += LevelSession.Dt)
        {
            var p = LevelPath.Flat(body.Position);
            var fwd = Vector2.Normalize(LevelPath.Flat(body.Transform.Forward));
            float speed = Vector3.Dot(body.Velocity, body.Transform.Forward);
            // The segment of the way the truck is on: the nearest of the next few, never one behind.
            float near = float.MaxValue;
            int on = along;
            for (int k = along; k < Math.Min(along + 4, way.Count - 1); k++)
            {
                float d = Vector2.Distance(p, OnSegment(way[k], way[k + 1], p));
                if (d < near - 0.5f) (near, on) = (d, k);
            }
            along = on;
            float left = Vector2.Distance(p, way[^1]);
            // Progress is measured along the way, which may lead away from the spot before it comes back.
            float remaining = Vector2.Distance(p, OnSegment(way[along], way[along + 1], p)) + Vector2.Distance(OnSegment(way[along], way[along + 1], p), way[along + 1]);
            for (int k = along + 1; k + 1 < way.Count; k++) remaining += Vector2.Distance(way[k], way[k + 1]);
            if (remaining < closest - 1f) (closest, sinceCloser) = (remaining, 0);
            else sinceCloser += LevelSession.Dt;
            if (left < within)
            {
                arrived = true;
                break;
            }
            // The look-ahead point: a few seconds of travel along the way.
            bool narrow = _narrow.Any(q => Vector2.Distance(q, p) < 14f);
            float look = (narrow ? 5f : 7f) + MathF.Max(0, speed) * 0.5f;
            // Pure pursuit: the point a look-ahead distance along the way from where the truck is on it.
            var aim = way[^1];
            var from = OnSegment(way[along], way[Math.Min(along + 1, way.Count - 1)], p);
            float rest = look;
            for (int k = along + 1; k < way.Count; k++)
            {
                float d = Vector2.Distance(from, way[k]);
                if (d >= rest)
                {
                    aim = from + (way[k] - from) / d * rest;
                    break;
                }
                rest -= d;
                from = way[k];
            }
            var to2 = Vector2.Normalize(aim - p);
            float side = fwd.X * to2.Y - fwd.Y * to2.X; // > 0: the aim lies to the left
            float ahead = Vector2.Dot(fwd, to2);
            input.SetKey(Key.A, side > 0.03f);
            input.SetKey(Key.D, side < -0.03f);
            float target = MathF.Min(narrow ? 3.5f : ahead > 0.9f ? 8f : 4.5f, 1.5f + left * 0.4f);
            // Through mud at a steady speed, never stopping in it.
            if (_mud.Any(m => Vector2.Distance(LevelPath.Flat(m.Center), p) < m.Size.Z * 0.5f + 12f)) target = 7f;
            // Held on something (a wall, a kerb, the rail): back off a few metres with the wheels the other way, then try again.
            stuck = pressing && MathF.Abs(speed) < 0.3f ? stuck + LevelSession.Dt : 0;
            // Circling a spot that lies inside the turn, or crawling without getting nearer: the same.
            if (stuck > 2f || sinceCloser > 20f) (backing, stuck, sinceCloser) = (3f, 0, 0);
            if (backing > 0)
            {
                backing -= LevelSession.Dt;
                input.SetKey(Key.A, side < 0);
                input.SetKey(Key.D, side >= 0);
                input.SetKey(Key.W, false);
                input.SetKey(Key.S, true);
                _s.Engine.Tick(LevelSession.Dt);
                if (backing <= 0)
                {
                    input.SetKey(Key.S, false);
                    for (int i = 0; i < 120 && Vector3.Dot(body.Velocity, body.Transform.Forward) < -0.3f; i++) _s.Engine.Tick(LevelSession.Dt);
                }
                continue;
            }
            pressing = speed < target;
            input.SetKey(Key.W, pressing);
            input.SetKey(Key.S, speed > target + 2.5f);
            _s.Engine.Tick(LevelSession.Dt);
        }
        if (!arrived)
        {
            var p = LevelPath.Flat(body.Position);
            bool inMud = _mud.Any(m => Vector2.Distance(LevelPath.Flat(m.Center), p) < m.Size.Z * 0.5f + 12f);
            bool onBridge = _narrow.Any(q => Vector2.Distance(q, p) < 14f);
            Where = $"stopped at ({p.X:F0}, {p.Y:F0}), {Vector2.Distance(p, way[^1]):F0} m short (closest {closest:F1} m along the way, {Vector3.Dot(body.Velocity, body.Transform.Forward):F1} m/s, {along}/{way.Count}){(inMud ? ", in mud" : "")}{(onBridge ? ", by a bridge" : "")}";
        }
        input.SetKey(Key.W, false);
        input.SetKey(Key.A, false);
        input.SetKey(Key.D, false);
        // Brake to a stop (the brake key only brakes while the truck still rolls forward).
        input.SetKey(Key.S, true);
        for (int i = 0; i < 600 && Vector3.Dot(body.Velocity, body.Transform.Forward) > 0.3f; i++) _s.Engine.Tick(LevelSession.Dt);
        input.SetKey(Key.S, false);
        return arrived;
    }
}
