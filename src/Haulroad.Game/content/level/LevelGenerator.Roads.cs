using System.Numerics;

namespace Haulroad.Game.Content.Level;

internal sealed partial class LevelGenerator
{
    private const float BridgeDeckHalfWidth = 2.9f;

    private sealed record RoadPlan(string Name, RoadKind Kind, float Width, Vector2[] Control);

    private static readonly RoadPlan[] s_plans =
    {
        new("Depot Road", RoadKind.Paved, 8f, new Vector2[] { new(200, 490), new(196, 560), new(205, 640), new(232, 720), new(262, 790) }),
        new("River Road", RoadKind.Paved, 8f, new Vector2[] { new(262, 790), new(340, 812), new(430, 798), new(520, 772), new(600, 756), new(680, 732), new(735, 686), new(766, 642) }),
        new("East Road", RoadKind.Paved, 8f, new Vector2[] { new(766, 642), new(786, 560), new(800, 470), new(796, 380), new(788, 300) }),
        new("Farm Track", RoadKind.Dirt, 5f, new Vector2[] { new(174, 466), new(160, 400), new(150, 320), new(160, 250), new(168, 205) }),
        new("Ford Track", RoadKind.Dirt, 5f, new Vector2[] { new(168, 205), new(260, 180), new(360, 176), new(430, 201), new(500, 194), new(560, 186), new(600, 192), new(660, 222), new(730, 268), new(788, 300) }),
        new("Quarry Track", RoadKind.Dirt, 5f, new Vector2[] { new(766, 642), new(820, 662), new(878, 700), new(900, 760), new(862, 786), new(836, 815), new(858, 852) }),
        // Laid last: it climbs to wherever the ford track lies, rather than forcing the track off its ford.
        new("South Road", RoadKind.Paved, 7f, new Vector2[] { new(222, 478), new(300, 455), new(380, 405), new(432, 330), new(446, 260), new(430, 201) }),
    };

    private void BuildRoads()
    {
        foreach (var plan in s_plans) _roads.Add(BuildRoad(plan, onlyIfClimbable: false)!);
        // Paved roads first, then tracks, in the layout.
        var ordered = _roads.OrderBy(r => r.Kind).ToList();
        _roads.Clear();
        _roads.AddRange(ordered);
    }

    /// <summary>
    /// Lays a road along the plan's curve with a profile that holds the grade. With <paramref name="onlyIfClimbable"/>,
    /// a profile its pins force steeper than allowed is refused (null) before anything is laid.
    /// </summary>
    private LevelPath? BuildRoad(RoadPlan plan, bool onlyIfClimbable)
    {
        bool paved = plan.Kind == RoadKind.Paved;
        var pts = LevelPath.Smooth(plan.Control, 2f);
        var st = StationsOf(pts);
        int n = pts.Length;
        var raw = new float[n];
        var bridge = new bool[n];
        var ford = new bool[n];
        var water = new float[n];
        for (int k = 0; k < n; k++)
        {
            raw[k] = H(pts[k].X, pts[k].Y);
            var (d, s) = _river.Nearest(pts[k]);
            water[k] = _river.PointAt(s).Y;
            float hw = _river.HalfWidthAt(s);
            if (paved) bridge[k] = d < hw + 8f;
            else ford[k] = d < hw - 2f;
        }

        // Across the river a paved road is carried on a deck well above the water.
        var target = (float[])raw.Clone();
        for (int k = 0; k < n; k++)
        {
            if (!bridge[k]) continue;
            int a = k, b = k;
            while (a > 0 && bridge[a]) a--;
            while (b < n - 1 && bridge[b]) b++;
            float t = (st[k] - st[a]) / MathF.Max(st[b] - st[a], 1e-3f);
            target[k] = MathF.Max(raw[a] + (raw[b] - raw[a]) * t, water[k] + 3.2f);
        }

        // Smooth the profile, keep the ends on the ground they join, and hold the grade.
        var h = new float[n];
        const int win = 10;
        for (int k = 0; k < n; k++)
        {
            float sum = 0, wsum = 0;
            for (int m = Math.Max(0, k - win); m <= Math.Min(n - 1, k + win); m++)
            {
                float w = MathF.Exp(-(m - k) * (m - k) / (2f * 36f));
                sum += target[m] * w;
                wsum += w;
            }
            h[k] = sum / wsum;
        }
        float d0 = raw[0] - h[0], d1 = raw[n - 1] - h[n - 1];
        for (int k = 0; k < n; k++) h[k] += d0 + (d1 - d0) * st[k] / st[n - 1];

        // Hard pins (the ends, the ford's bed) and floors (a bridge deck) bound the whole profile through the
        // grade: the road cuts into a bank rather than missing the ford, and ramps up to the deck.
        float g = (paved ? LevelLayout.PavedMaxGrade : LevelLayout.DirtMaxGrade) * 0.98f;
        var pinned = new bool[n];
        var lower = new float[n];
        var upper = new float[n];
        Array.Fill(lower, float.MinValue);
        Array.Fill(upper, float.MaxValue);
        // Within 8 m of its ends a road is level, so a road joining it there meets it flush.
        void Bound(int j, float value, bool hard)
        {
            bool end = j == 0 || j == n - 1;
            for (int i = 0; i < n; i++)
            {
                float reach = g * MathF.Max(0, MathF.Abs(st[i] - st[j]) - (end ? 8f : 0f));
                lower[i] = MathF.Max(lower[i], value - reach);
                if (hard) upper[i] = MathF.Min(upper[i], value + reach);
            }
        }
        // A paved road that starts or ends on another paved road takes that road's surface height.
        float OnPaved(Vector2 p) => _claim[Index(Math.Clamp((int)MathF.Round(p.X / Cell), 0, N - 1), Math.Clamp((int)MathF.Round(p.Y / Cell), 0, N - 1))] == 2 && paved ? PavedSink : 0;
        float OnTrack(Vector2 p) => paved && _claim[Index(Math.Clamp((int)MathF.Round(p.X / Cell), 0, N - 1), Math.Clamp((int)MathF.Round(p.Y / Cell), 0, N - 1))] == 1 ? 0.05f : 0;
        h[0] = raw[0] + OnPaved(pts[0]) + OnTrack(pts[0]);
        h[n - 1] = raw[n - 1] + OnPaved(pts[n - 1]) + OnTrack(pts[n - 1]);
        pinned[0] = pinned[n - 1] = true;
        for (int k = 0; k < n; k++)
        {
            // Where it crosses or joins a paved road already laid, a road meets that road's surface.
            if (OnPaved(pts[k]) > 0 || !paved && _claim[Index(Math.Clamp((int)MathF.Round(pts[k].X / Cell), 0, N - 1), Math.Clamp((int)MathF.Round(pts[k].Y / Cell), 0, N - 1))] == 2)
            {
                h[k] = raw[k] + OnPaved(pts[k]);
                pinned[k] = true;
            }
            if (ford[k])
            {
                h[k] = MathF.Min(h[k], water[k] - 0.45f);
                pinned[k] = true;
            }
            if (bridge[k]) h[k] = MathF.Max(h[k], water[k] + 3.2f);
        }
        for (int k = 0; k < n; k++)
        {
            if (pinned[k]) Bound(k, h[k], hard: true);
            else if (bridge[k]) Bound(k, h[k], hard: false);
        }
        for (int k = 0; k < n; k++)
            if (!pinned[k]) h[k] = MathF.Max(lower[k], MathF.Min(upper[k], h[k]));
        for (int pass = 0; pass < 4; pass++)
        {
            for (int k = 1; k < n; k++)
                if (!pinned[k]) h[k] = Math.Clamp(h[k], h[k - 1] - g * (st[k] - st[k - 1]), h[k - 1] + g * (st[k] - st[k - 1]));
            for (int k = n - 2; k >= 0; k--)
                if (!pinned[k]) h[k] = Math.Clamp(h[k], h[k + 1] - g * (st[k + 1] - st[k]), h[k + 1] + g * (st[k + 1] - st[k]));
        }

        // A generated country's bridge is a straight span in profile too, and its approaches round into it.
        if (_seedText != null && bridge.Any(b => b))
        {
            for (int k = 0; k < n; k++)
            {
                if (!bridge[k] || (k > 0 && bridge[k - 1])) continue;
                // The span runs a sample past the water each side (as its record does).
                int b0 = Math.Max(0, k - 1), e = k;
                while (e + 1 < n && bridge[e + 1]) e++;
                int b1 = Math.Min(n - 1, e + 1);
                float h0 = h[b0], h1 = h[b1], lift = 0;
                for (int m = b0; m <= b1; m++)
                {
                    float t = (st[m] - st[b0]) / MathF.Max(st[b1] - st[b0], 1e-3f);
                    lift = MathF.Max(lift, water[m] + 3.2f - (h0 + (h1 - h0) * t));
                }
                for (int m = b0; m <= b1; m++)
                {
                    float t = (st[m] - st[b0]) / MathF.Max(st[b1] - st[b0], 1e-3f);
                    h[m] = h0 + (h1 - h0) * t + lift;
                    pinned[m] = true;
                    Bound(m, h[m], hard: true);
                }
            }
            for (int k = 0; k < n; k++)
                if (!pinned[k]) h[k] = MathF.Max(lower[k], MathF.Min(upper[k], h[k]));
            // The approaches round into the deck; the rest of the road keeps its profile.
            var nearDeck = new bool[n];
            for (int k = 0; k < n; k++)
                for (int m = Math.Max(0, k - 20); m <= Math.Min(n - 1, k + 20) && !nearDeck[k]; m++) nearDeck[k] = bridge[m];
            for (int pass = 0; pass < 8; pass++)
                for (int k = 1; k + 1 < n; k++)
                    if (!pinned[k] && nearDeck[k]) h[k] = (h[k - 1] + 2 * h[k] + h[k + 1]) * 0.25f;
            for (int pass = 0; pass < 4; pass++)
            {
                for (int k = 1; k < n; k++)
                    if (!pinned[k]) h[k] = Math.Clamp(h[k], h[k - 1] - g * (st[k] - st[k - 1]), h[k - 1] + g * (st[k] - st[k - 1]));
                for (int k = n - 2; k >= 0; k--)
                    if (!pinned[k]) h[k] = Math.Clamp(h[k], h[k + 1] - g * (st[k + 1] - st[k]), h[k + 1] + g * (st[k + 1] - st[k]));
            }
        }

        var half = new float[n];
        float roadHalf = plan.Width * 0.5f;
        for (int k = 0; k < n; k++)
        {
            float nearBridge = float.MaxValue;
            for (int m = Math.Max(0, k - 12); m <= Math.Min(n - 1, k + 12); m++)
                if (bridge[m]) nearBridge = MathF.Min(nearBridge, MathF.Abs(st[m] - st[k]));
            half[k] = nearBridge == float.MaxValue ? roadHalf : BridgeDeckHalfWidth + (roadHalf - BridgeDeckHalfWidth) * SmoothStep(nearBridge / 20f);
        }

        if (onlyIfClimbable)
        {
            float limit = paved ? LevelLayout.PavedMaxGrade : LevelLayout.DirtMaxGrade;
            for (int k = 1; k < n; k++)
                if (MathF.Abs(h[k] - h[k - 1]) > limit * (st[k] - st[k - 1]) + 1e-3f) return null;
        }

        // Record bridge spans.
        for (int k = 0; k < n; k++)
        {
            if (!bridge[k] || (k > 0 && bridge[k - 1])) continue;
            int e = k;
            while (e + 1 < n && bridge[e + 1]) e++;
            _bridges.Add(new BridgeSpan(plan.Name, st[Math.Max(0, k - 1)], st[Math.Min(n - 1, e + 1)], BridgeDeckHalfWidth * 2));
        }

        var points = new Vector3[n];
        for (int k = 0; k < n; k++) points[k] = new Vector3(pts[k].X, h[k], pts[k].Y);
        var path = new LevelPath(plan.Name, points, half) { Kind = plan.Kind };
        Stamp(path, bridge, paved);
        return path;
    }

    /// <summary>Lays the terrain flat under the road and blends its banks back into the land.</summary>
    private void Stamp(LevelPath path, bool[] bridge, bool paved)
    {
        float bankW = paved ? 14f : 9f, coreExtra = paved ? 3f : 1.5f, sink = paved ? PavedSink : 0f;
        float maxHalf = path.HalfWidths.Max();
        var flat = path.Points.Select(LevelPath.Flat).ToArray();
        byte claim = paved ? (byte)2 : (byte)1;
        foreach (int idx in NearestField(flat, path.Stations, maxHalf + coreExtra + bankW))
        {
            float d = _scratchDist[idx], s = _scratchStation[idx];
            int k = Math.Clamp((int)MathF.Round(s / 2f), 0, bridge.Length - 1);
            while (k + 1 < path.Stations.Length && path.Stations[k + 1] <= s) k++;
            while (k > 0 && path.Stations[k] > s) k--;
            _roadDist[idx] = MathF.Min(_roadDist[idx], d - path.HalfWidthAt(s));
            if (paved && (bridge[k] || bridge[Math.Min(k + 1, bridge.Length - 1)])) continue;
            // Embankments of a bridged road stop short of the river channel.
            if (paved && _riverDist[idx] < RiverHalfWidth + 3f) continue;
            // A road never disturbs ground that a road of the other kind already laid (junctions meet flush).
            if (_claim[idx] != 0 && _claim[idx] != claim) continue;
            float hr = path.PointAt(s).Y - sink;
            float core = path.HalfWidthAt(s) + coreExtra;
            if (d <= core)
            {
                _h[idx] = hr;
                _claim[idx] = claim;
            }
            else if (_claim[idx] == 0)
            {
                float t = SmoothStep((d - core) / bankW);
                _h[idx] = hr + (_h[idx] - hr) * t;
            }
        }
    }
}
