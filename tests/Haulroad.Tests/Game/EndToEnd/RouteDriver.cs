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

    private int Nearest(Vector2 p)
    {
        int best = 0;
        for (int i = 1; i < _nodes.Count; i++)
            if (Vector2.DistanceSquared(_nodes[i], p) < Vector2.DistanceSquared(_nodes[best], p)) best = i;
        return best;
    }

    /// <summary>The way by road from <paramref name="from"/> to <paramref name="to"/>: onto the nearest road, along the roads, off to the spot.</summary>
    public List<Vector2> Way(Vector2 from, Vector2 to)
    {
        int a = Nearest(from), b = Nearest(to);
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
        for (float t = 0; t < seconds && !arrived; t += LevelSession.Dt)
        {
            var p = LevelPath.Flat(body.Position);
            var fwd = Vector2.Normalize(LevelPath.Flat(body.Transform.Forward));
            float speed = Vector3.Dot(body.Velocity, body.Transform.Forward);
            while (along + 1 < way.Count && Vector2.Distance(way[along + 1], p) < Vector2.Distance(way[along], p) + 1f) along++;
            float left = Vector2.Distance(p, way[^1]);
            if (left < within)
            {
                arrived = true;
                break;
            }
            // The look-ahead point: a few seconds of travel along the way.
            bool narrow = _narrow.Any(q => Vector2.Distance(q, p) < 14f);
            float look = (narrow ? 5f : 7f) + MathF.Max(0, speed) * 0.5f;
            var aim = way[^1];
            for (int k = along; k < way.Count; k++)
                if (Vector2.Distance(way[k], p) >= look) { aim = way[k]; break; }
            var to2 = Vector2.Normalize(aim - p);
            float side = fwd.X * to2.Y - fwd.Y * to2.X; // > 0: the aim lies to the left
            float ahead = Vector2.Dot(fwd, to2);
            input.SetKey(Key.A, side > 0.03f);
            input.SetKey(Key.D, side < -0.03f);
            float target = MathF.Min(narrow ? 3.5f : ahead > 0.9f ? 8f : 4.5f, 1.5f + left * 0.4f);
            // Through mud at a steady speed, never stopping in it.
            if (_mud.Any(m => Vector2.Distance(LevelPath.Flat(m.Center), p) < m.Size.Z * 0.5f + 12f)) target = 7f;
            input.SetKey(Key.W, speed < target);
            input.SetKey(Key.S, speed > target + 2.5f);
            _s.Engine.Tick(LevelSession.Dt);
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
