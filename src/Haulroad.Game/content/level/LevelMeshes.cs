/*
 * Turns a level layout into world-space meshes and the oriented boxes used as bridge colliders.
 * Build cuts the paved roads and the river into stretches, files the props into square tiles, and
 * queues one job per piece before any job runs. The jobs then run in parallel, calling the private
 * helpers, which read the layout and fill their own MeshData. A job writes only to array slots
 * reserved for it, so no locks are needed, but the layout must not change until Build returns.
 */
using System.Numerics;
using Haulroad.Platform;
using static Haulroad.Game.Content.ModelKit;

namespace Haulroad.Game.Content.Level;

/// <summary>
/// The level's meshes, in world coordinates: paved road surfaces (u across the road 0..1, v along the road
/// in <see cref="RoadTextureLength"/> metre repeats; a road's mesh is also its collider, tag "road"),
/// the road shoulders, the river's water surface, the bridges, and the props merged into tiles.
/// </summary>
public sealed class LevelMeshes
{
    /// <summary>Length of road that one repeat of the asphalt texture covers, metres.</summary>
    public const float RoadTextureLength = 8f;

    /// <summary>Height of a paved road's surface above the flattened ground beneath it, metres.</summary>
    public const float RoadLift = 0.1f;

    /// <summary>Props per side of the square: tiles of 125 m.</summary>
    public const int PropTiles = 8;

    /// <summary>
    /// Runs in step with Shoulders: the same index in both lists is the same stretch of the same
    /// road.
    /// </summary>
    public required IReadOnlyList<RoadMesh> Roads { get; init; }
    public required IReadOnlyList<RoadMesh> Shoulders { get; init; }
    public required IReadOnlyList<Mesh> Water { get; init; }
    public required IReadOnlyList<Mesh> Bridges { get; init; }
    /// <summary>Bridge railings, piers and deck slabs as colliders (the deck's driving surface is part of the road mesh).</summary>
    public required IReadOnlyList<OrientedBox> BridgeColliders { get; init; }
    /// <summary>
    /// Holds only tiles that have props, so a position in this list is not a tile index; it is
    /// empty when the props were left out.
    /// </summary>
    public required IReadOnlyList<PropChunk> PropChunks { get; init; }

    /// <summary>
    /// Triangles take three indices, hence the division by 3. The sum is worked out again on every
    /// read, and collider boxes are not counted.
    /// </summary>
    public int TriangleCount => Roads.Concat(Shoulders).Sum(r => r.Mesh.Triangles.Length / 3) + Water.Sum(m => m.Triangles.Length / 3)
        + Bridges.Sum(m => m.Triangles.Length / 3) + PropChunks.Sum(c => c.Mesh.Triangles.Length / 3);

    public static LevelMeshes Build(LevelLayout layout) => Build(layout, includeProps: true);

    /// <summary>
    /// Builds every mesh of <paramref name="layout"/>. Each road stretch, river stretch, bridge and prop tile
    /// is an independent piece made from the layout alone; the pieces build in parallel and are put
    /// together in the layout's order, so the result is the same whatever the threads' timing.
    /// </summary>
    public static LevelMeshes Build(LevelLayout layout, bool includeProps)
    {
        // Points are counted here, not metres. Neighbouring stretches share their boundary point,
        // so no gap opens: 150 points give 0–64, 64–128 and 128–149. The helpers divide by a
        // literal 64 to number the mesh names, so change those along with this value or the
        // numbers go wrong.
        const int chunk = 64;
        var pieces = new List<Action>();
        var roadStretches = new List<(LevelPath Road, int Start, int End)>();
        foreach (var road in layout.Roads.Where(r => r.Kind == RoadKind.Paved))
            for (int start = 0; start < road.Points.Length - 1; start += chunk)
                roadStretches.Add((road, start, Math.Min(road.Points.Length - 1, start + chunk)));
        var roads = new RoadMesh[roadStretches.Count];
        var shoulders = new RoadMesh[roadStretches.Count];
        for (int i = 0; i < roadStretches.Count; i++)
        {
            // Copies the index because the jobs run after the loop has ended; a captured loop
            // variable would by then hold its final value in all of them.
            int at = i;
            pieces.Add(() =>
            {
                var (road, start, end) = roadStretches[at];
                roads[at] = new RoadMesh(road.Name, RoadStretch(road, start, end));
                shoulders[at] = new RoadMesh(road.Name, Shoulder(road, layout, start, end));
            });
        }

        var river = layout.River;
        var waterStarts = new List<int>();
        for (int start = 0; start < river.Points.Length - 1; start += chunk) waterStarts.Add(start);
        var water = new Mesh[waterStarts.Count];
        for (int i = 0; i < waterStarts.Count; i++)
        {
            int at = i;
            pieces.Add(() => water[at] = RiverStretch(river, waterStarts[at], Math.Min(river.Points.Length - 1, waterStarts[at] + chunk)));
        }

        var bridges = new Mesh[layout.Bridges.Count];
        // One list per bridge, as List is not safe for adding from several threads; they are
        // joined in bridge order at the end.
        var bridgeColliders = new List<OrientedBox>[layout.Bridges.Count];
        for (int i = 0; i < bridges.Length; i++)
        {
            int at = i;
            pieces.Add(() =>
            {
                bridgeColliders[at] = new List<OrientedBox>();
                bridges[at] = Bridge(layout, layout.Bridges[at], bridgeColliders[at]);
            });
        }

        var tiles = new List<PropInstance>[PropTiles * PropTiles];
        var chunks = new PropChunk?[tiles.Length];
        if (includeProps)
        {
            for (int i = 0; i < tiles.Length; i++) tiles[i] = new List<PropInstance>();
            float tile = LevelLayout.WorldSize / PropTiles;
            foreach (var p in layout.Props)
            {
                // Tiles are 125 m wide, so x = 300, z = 520 gives column 2, row 4, index 34. The
                // clamp keeps a prop at x = 1000, which would land in column 8, inside the last
                // column.
                int tx = Math.Clamp((int)(p.Position.X / tile), 0, PropTiles - 1), tz = Math.Clamp((int)(p.Position.Z / tile), 0, PropTiles - 1);
                tiles[tz * PropTiles + tx].Add(p);
            }
            for (int i = 0; i < tiles.Length; i++)
            {
                // A tile without props leaves its slot null, and OfType drops it from the result.
                if (tiles[i].Count == 0) continue;
                int at = i;
                pieces.Add(() => chunks[at] = PropTile(at, tiles[at]));
            }
        }
        Parallel.For(0, pieces.Count, i => pieces[i]());
        return new LevelMeshes
        {
            Roads = roads,
            Shoulders = shoulders,
            Water = water,
            Bridges = bridges,
            BridgeColliders = bridgeColliders.SelectMany(c => c).ToArray(),
            PropChunks = chunks.OfType<PropChunk>().ToArray(),
        };
    }

    private static Mesh RoadStretch(LevelPath road, int start, int end)
    {
        var pts = new List<Vector3>();
        var half = new List<float>();
        for (int k = start; k <= end; k++)
        {
            pts.Add(road.Points[k]);
            half.Add(road.HalfWidths[k]);
        }
        var d = new MeshData();
        // Passes the station of the stretch's first point, since v is measured along the whole
        // road and not from the start of the stretch.
        MeshBuilder.AddRibbon(d, pts, half, RoadTextureLength, road.Stations[start]);
        // Round caps a hair below the surface fill the wedge where two roads meet at an angle.
        if (start == 0) EndCap(d, road.Points[0], road.HalfWidths[0]);
        // Checked independently of the start, because a road of 64 segments or fewer has both ends
        // in one stretch and needs both caps.
        if (end == road.Points.Length - 1) EndCap(d, road.Points[^1], road.HalfWidths[^1]);
        return d.ToMesh($"{road.Name} {start / 64}");
    }

    private static Mesh RiverStretch(LevelPath river, int start, int end)
    {
        var pts = new List<Vector3>();
        var half = new List<float>();
        for (int k = start; k <= end; k++)
        {
            pts.Add(river.Points[k]);
            // The surface reaches 4 m past the river's half width on both sides.
            half.Add(river.HalfWidths[k] + 4f);
        }
        var d = new MeshData();
        MeshBuilder.AddRibbon(d, pts, half, 20f, river.Stations[start]);
        return d.ToMesh("water " + start / 64);
    }

    private static PropChunk PropTile(int index, List<PropInstance> props)
    {
        // Matrices apply from left to right: scale, turn, then move. Moving first would swing the
        // prop around the world origin.
        var d = new MeshData();
        foreach (var p in props)
            d.Append(PropMeshes.Get(p.Kind), Matrix4x4.CreateScale(p.Scale) * Matrix4x4.CreateRotationY(p.Yaw * MathEx.Deg2Rad) * Matrix4x4.CreateTranslation(p.Position));
        // Undoes the row and column packing done in Build: index 34 becomes column 2, row 4.
        return new PropChunk(index % PropTiles, index / PropTiles, d.ToMesh($"props {index % PropTiles},{index / PropTiles}"), props);
    }

    private static void EndCap(MeshData d, Vector3 center, float radius)
    {
        const int segments = 20;
        // The cap is a full disc, half of it under the road, so the 1 cm drop keeps the two
        // surfaces from flickering. Dividing by 20 radii holds u between 0.25 and 0.35 at any road
        // width.
        var c = center - new Vector3(0, 0.01f, 0);
        // Plain asphalt between the markings: u stays inside the unmarked band.
        Vector2 Uv(Vector3 p) => new(0.3f + (p.X - center.X) / (radius * 20f), p.Z / RoadTextureLength);
        int mid = d.AddVertex(c, Vector3.UnitY, Uv(c));
        int first = d.VertexCount;
        for (int i = 0; i < segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            var p = c + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius;
            d.AddVertex(p, Vector3.UnitY, Uv(p));
        }
        // The remainder closes the fan by joining the last rim vertex back to the first.
        for (int i = 0; i < segments; i++) d.AddTriangle(mid, first + i, first + (i + 1) % segments);
    }

    /// <summary>Gravel strips sloping from the road edges down into the ground, hiding the step at the edge.</summary>
    private static Mesh Shoulder(LevelPath road, LevelLayout layout, int start, int end)
    {
        var d = new MeshData();
        foreach (int side in new[] { -1, 1 })
        {
            // Both sides share one MeshData, so the second strip's indices must start after the
            // first strip's vertices.
            int first = d.VertexCount;
            for (int k = start; k <= end; k++)
            {
                var p = road.Points[k];
                var dir = road.DirectionAt(road.Stations[k]);
                // Quarter turn of the heading: travelling along +z gives +x.
                var right = new Vector3(dir.Y, 0, -dir.X);
                var inner = p + right * side * road.HalfWidths[k];
                var outer = p + right * side * (road.HalfWidths[k] + 1.2f);
                bool onBridge = layout.Bridges.Any(b => b.Road == road.Name && road.Stations[k] >= b.From - 1f && road.Stations[k] <= b.To + 1f);
                // On a bridge the edge stays just under the deck instead of dropping to the river
                // bed. Elsewhere the lower height wins: with the road at 50.1 and ground at 50.0
                // it is 49.98, buried 2 cm; with ground at 49.0 it is 49.02, reaching down the
                // bank.
                outer.Y = onBridge ? p.Y - 0.15f : MathF.Min(p.Y - 0.12f, layout.HeightAt(outer.X, outer.Z) + 0.02f);
                // Multiplying by side cancels the sign change of the outward vector, so both
                // strips get upward normals.
                var n = Vector3.Normalize(Vector3.Cross(new Vector3(dir.X, 0, dir.Y), outer - inner) * side);
                if (n.Y < 0) n = -n;
                float v = road.Stations[k] / 4f;
                d.AddVertex(inner + new Vector3(0, -0.01f, 0), n, new Vector2(0, v));
                d.AddVertex(outer, n, new Vector2(1, v));
            }
            for (int k = 0; k < end - start; k++)
            {
                // Vertices come in pairs, inner then outer, so point k starts at offset 2k.
                int a = first + k * 2;
                d.AddQuad(a, a + 1, a + 3, a + 2);
            }
        }
        return d.ToMesh($"{road.Name} shoulder {start / 64}");
    }

    private static Mesh Bridge(LevelLayout layout, BridgeSpan span, List<OrientedBox> colliders)
    {
        // Throws if no road bears the span's name.
        var road = layout.Roads.First(r => r.Name == span.Road);
        var d = new MeshData();
        var concrete = Rgb(0.62f, 0.61f, 0.58f);
        var rail = Rgb(0.75f, 0.2f, 0.12f);
        float hw = span.DeckWidth * 0.5f;
        // Short pieces let the deck follow the road's rise and fall. A 7 m span gives three pieces
        // of 2 m and one of 1 m; the 0.01 stops rounding from adding a sliver.
        for (float s = span.From; s < span.To - 0.01f; s += 2f)
        {
            float s1 = MathF.Min(s + 2f, span.To);
            var a = road.PointAt(s);
            var b = road.PointAt(s1);
            var mid = (a + b) * 0.5f;
            var rot = MathEx.LookRotation(b - a, Vector3.UnitY);
            // The extra 4 cm makes neighbouring pieces overlap, closing the joints where the grade
            // changes.
            float len = Vector3.Distance(a, b) + 0.04f;
            var slabSize = new Vector3(span.DeckWidth + 0.9f, 0.6f, len);
            // Half the thickness is 0.3, so the slab's top lies 3 cm below the road surface and
            // does not clash with it.
            var slabCenter = mid + Vector3.Transform(new Vector3(0, -0.33f, 0), rot);
            Box(d, slabCenter, slabSize, rot, concrete);
            colliders.Add(new OrientedBox(slabCenter, slabSize, rot));
            foreach (int side in new[] { -1, 1 })
            {
                var kerb = mid + Vector3.Transform(new Vector3(side * (hw + 0.25f), 0.12f, 0), rot);
                Box(d, kerb, new Vector3(0.4f, 0.25f, len), rot, concrete);
                var top = mid + Vector3.Transform(new Vector3(side * (hw + 0.3f), 1.05f, 0), rot);
                Box(d, top, new Vector3(0.12f, 0.12f, len), rot, rail);
                Box(d, mid + Vector3.Transform(new Vector3(side * (hw + 0.3f), 0.6f, 0), rot), new Vector3(0.06f, 0.08f, len), rot, rail);
                // The post stands at the start of the piece, so posts are 2 m apart and the far
                // end of the span gets none.
                Box(d, a + Vector3.Transform(new Vector3(side * (hw + 0.3f), 0.55f, 0), rot), new Vector3(0.12f, 1.1f, 0.12f), rot, rail);
                // A single box per side stands in for kerb, rails and post.
                colliders.Add(new OrientedBox(mid + Vector3.Transform(new Vector3(side * (hw + 0.3f), 0.55f, 0), rot), new Vector3(0.45f, 1.2f, len), rot));
            }
        }
        // Piers down to the river bed, abutments at both ends.
        foreach (float f in new[] { 0.35f, 0.65f })
        {
            var p = road.PointAt(span.From + (span.To - span.From) * f);
            float ground = layout.HeightAt(p.X, p.Z) - 0.5f;
            // Ends slightly inside the slab, whose underside is 0.63 below the road, while the
            // foot goes 0.5 m into the ground.
            float top = p.Y - 0.6f;
            var dir = road.DirectionAt(span.From + (span.To - span.From) * f);
            var side = new Vector3(dir.Y, 0, -dir.X);
            foreach (int s in new[] { -1, 1 })
                Cyl(d, new Vector3(p.X, (top + ground) * 0.5f, p.Z) + side * s * (hw - 0.6f), 0.45f, top - ground, Axis.Y, concrete, 12);
            // One box covers both columns and the gap between them, so nothing can pass through
            // there.
            colliders.Add(new OrientedBox(new Vector3(p.X, (top + ground) * 0.5f, p.Z), new Vector3(span.DeckWidth, top - ground, 1f), MathEx.LookRotation(new Vector3(dir.X, 0, dir.Y))));
        }
        foreach (float s in new[] { span.From, span.To })
        {
            var p = road.PointAt(s);
            float ground = layout.HeightAt(p.X, p.Z) - 1f;
            var rot = MathEx.LookRotation(new Vector3(road.DirectionAt(s).X, 0, road.DirectionAt(s).Y));
            // The minimum height keeps the box from turning flat or inside out where the ground
            // rises above the deck. Abutments are drawn only and add no collider.
            Box(d, new Vector3(p.X, (p.Y - 0.6f + ground) * 0.5f, p.Z), new Vector3(span.DeckWidth + 1.2f, MathF.Max(0.2f, p.Y - 0.6f - ground), 1.5f), rot, concrete);
        }
        return d.ToMesh("bridge " + span.Road);
    }
}
