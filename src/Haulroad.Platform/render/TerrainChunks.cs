using System.Numerics;

namespace Haulroad.Platform.Render;

/// <summary>
/// Splits a terrain surface into square chunks and builds their meshes at levels of detail: level n
/// keeps every 2ⁿ-th sample. Each chunk hangs a skirt below its edges so neighbours at different
/// levels show no cracks.
/// </summary>
public static class TerrainChunks
{
    /// <summary>Chunks per side for a surface and a chunk size in cells.</summary>
    public static int ChunksPerSide(ITerrainSurface s, int chunkCells) => (s.Resolution - 1 + chunkCells - 1) / chunkCells;

    /// <summary>Coarsest level a chunk of <paramref name="chunkCells"/> cells allows (one quad per chunk).</summary>
    public static int MaxLod(int chunkCells) => Math.Max(0, (int)MathF.Log2(chunkCells));

    /// <summary>
    /// The level of detail for a chunk <paramref name="distance"/> metres away: full detail within
    /// <paramref name="lodDistance"/> × <paramref name="detail"/>, then one level coarser per doubling.
    /// </summary>
    public static int ChooseLod(float distance, float lodDistance, float detail, int maxLod)
    {
        float full = MathF.Max(1e-3f, lodDistance * detail);
        if (distance <= full) return 0;
        int lod = 1 + (int)MathF.Floor(MathF.Log2(distance / full));
        return Math.Clamp(lod, 0, maxLod);
    }

    /// <summary>
    /// Folds layer weights for a drawing that blends only the first <paramref name="kept"/> layers:
    /// the weight of each layer left out goes to the strongest kept layer, so the total stays.
    /// </summary>
    public static void FoldLayers(Span<float> weights, int kept)
    {
        kept = Math.Clamp(kept, 1, Math.Max(1, weights.Length));
        if (weights.Length <= kept) return;
        int strongest = 0;
        for (int l = 1; l < kept; l++)
            if (weights[l] > weights[strongest]) strongest = l;
        for (int l = kept; l < weights.Length; l++)
        {
            weights[strongest] += weights[l];
            weights[l] = 0;
        }
    }

    /// <summary>The chunk side in cells a terrain asking for <paramref name="requested"/> is drawn with: a power of two in 2..128.</summary>
    public static int DrawnChunkCells(int requested) => Math.Max(2, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Clamp(requested, 2, 128)));

    /// <summary>A layer weighing more than this anywhere in a chunk is always blended there, whatever the quality.</summary>
    public const float KeepWeight = 0.2f;

    /// <summary>
    /// The weight-map texels a chunk reads (inclusive), with one texel of margin so that filtering at its
    /// edge sees the same texels its neighbour does.
    /// </summary>
    public static TerrainRegion ChunkAlphaRegion(ITerrainSurface s, int chunkCells, int cx, int cz)
    {
        var r = ChunkRegion(s, chunkCells, cx, cz);
        int n = s.AlphaResolution, last = Math.Max(0, n - 1);
        float k = n / (float)Math.Max(1, s.Resolution - 1);
        int Lo(int v) => Math.Clamp((int)MathF.Floor(v * k - 0.5f) - 1, 0, last);
        int Hi(int v) => Math.Clamp((int)MathF.Ceiling(v * k - 0.5f) + 1, 0, last);
        return new TerrainRegion(Lo(r.MinX), Lo(r.MinZ), Hi(r.MaxX), Hi(r.MaxZ));
    }

    /// <summary>
    /// The layers chunk (<paramref name="cx"/>, <paramref name="cz"/>) blends when a drawing keeps
    /// <paramref name="kept"/> (at most 4): every layer whose weight exceeds <see cref="KeepWeight"/>
    /// somewhere in the chunk, then the layers covering most of it until <paramref name="kept"/> are
    /// chosen. So a mud patch stays mud at the lowest quality instead of folding into the grass around it.
    /// Writes the layer indices in ascending order into <paramref name="chosen"/> and returns their count.
    /// </summary>
    public static int ChooseLayers(ITerrainSurface s, int chunkCells, int cx, int cz, int kept, Span<int> chosen)
    {
        int layers = Math.Min(4, s.LayerCount);
        if (layers == 0) return 0;
        Span<float> peak = stackalloc float[layers];
        Span<float> sum = stackalloc float[layers];
        var a = ChunkAlphaRegion(s, chunkCells, cx, cz);
        for (int z = a.MinZ; z <= a.MaxZ; z++)
            for (int x = a.MinX; x <= a.MaxX; x++)
                for (int l = 0; l < layers; l++)
                {
                    float w = s.GetAlpha(x, z, l);
                    sum[l] += w;
                    if (w > peak[l]) peak[l] = w;
                }
        Span<bool> take = stackalloc bool[layers];
        int count = 0;
        for (int l = 0; l < layers; l++)
            if (peak[l] > KeepWeight) { take[l] = true; count++; }
        int want = Math.Clamp(kept, 1, layers);
        while (count < want)
        {
            int best = -1;
            for (int l = 0; l < layers; l++)
                if (!take[l] && (best < 0 || sum[l] > sum[best])) best = l;
            take[best] = true;
            count++;
        }
        int k = 0;
        for (int l = 0; l < layers; l++)
            if (take[l]) chosen[k++] = l;
        return k;
    }

    /// <summary>
    /// Keeps only the layers in <paramref name="chosen"/>: the weight of every other layer goes to the
    /// strongest chosen one at this texel, so the total stays. <paramref name="weights"/> is per layer.
    /// </summary>
    public static void FoldInto(Span<float> weights, ReadOnlySpan<int> chosen)
    {
        if (chosen.Length == 0) return;
        int strongest = chosen[0];
        foreach (int l in chosen)
            if (weights[l] > weights[strongest]) strongest = l;
        float moved = 0;
        for (int l = 0; l < weights.Length; l++)
        {
            if (chosen.Contains(l)) continue;
            moved += weights[l];
            weights[l] = 0;
        }
        weights[strongest] += moved;
    }

    /// <summary>The sample rectangle a chunk covers (inclusive; neighbours share their edge samples).</summary>
    public static TerrainRegion ChunkRegion(ITerrainSurface s, int chunkCells, int cx, int cz)
    {
        int last = s.Resolution - 1;
        return new TerrainRegion(Math.Min(cx * chunkCells, last), Math.Min(cz * chunkCells, last),
            Math.Min((cx + 1) * chunkCells, last), Math.Min((cz + 1) * chunkCells, last));
    }

    /// <summary>World-space box around a chunk's samples (the skirt is not included).</summary>
    public static BoundingBox ChunkBounds(ITerrainSurface s, int chunkCells, int cx, int cz)
    {
        var r = ChunkRegion(s, chunkCells, cx, cz);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int z = r.MinZ; z <= r.MaxZ; z++)
            for (int x = r.MinX; x <= r.MaxX; x++)
            {
                float h = s.GetHeight(x, z);
                lo = MathF.Min(lo, h);
                hi = MathF.Max(hi, h);
            }
        var a = SamplePosition(s, r.MinX, r.MinZ) with { Y = s.Origin.Y + lo * s.Size.Y };
        var b = SamplePosition(s, r.MaxX, r.MaxZ) with { Y = s.Origin.Y + hi * s.Size.Y };
        return new BoundingBox(Vector3.Min(a, b), Vector3.Max(a, b));
    }

    public static Vector3 SamplePosition(ITerrainSurface s, int x, int z)
    {
        float step = 1f / (s.Resolution - 1);
        return s.Origin + new Vector3(x * step * s.Size.X, s.GetHeight(x, z) * s.Size.Y, z * step * s.Size.Z);
    }

    /// <summary>The surface normal at a sample from its neighbours' heights.</summary>
    public static Vector3 SampleNormal(ITerrainSurface s, int x, int z)
    {
        int n = s.Resolution - 1;
        float dx = s.Size.X / n, dz = s.Size.Z / n;
        int x0 = Math.Max(0, x - 1), x1 = Math.Min(n, x + 1), z0 = Math.Max(0, z - 1), z1 = Math.Min(n, z + 1);
        float sx = (s.GetHeight(x1, z) - s.GetHeight(x0, z)) * s.Size.Y / ((x1 - x0) * dx);
        float sz = (s.GetHeight(x, z1) - s.GetHeight(x, z0)) * s.Size.Y / ((z1 - z0) * dz);
        return Vector3.Normalize(new Vector3(-sx, 1, -sz));
    }

    /// <summary>Builds chunk (<paramref name="cx"/>, <paramref name="cz"/>) at level <paramref name="lod"/>.</summary>
    public static TerrainChunkGeometry Build(ITerrainSurface s, int chunkCells, int cx, int cz, int lod, float skirtDepth)
    {
        var r = ChunkRegion(s, chunkCells, cx, cz);
        int step = 1 << Math.Clamp(lod, 0, MaxLod(chunkCells));
        // Sample columns at this level; the last one always lands on the chunk's edge.
        var xs = Steps(r.MinX, r.MaxX, step);
        var zs = Steps(r.MinZ, r.MaxZ, step);
        int nx = xs.Count, nz = zs.Count;
        int gridCount = nx * nz, ring = 2 * (nx - 1) + 2 * (nz - 1);
        var pos = new Vector3[gridCount + ring];
        var nrm = new Vector3[pos.Length];
        var uv = new Vector2[pos.Length];
        float inv = 1f / (s.Resolution - 1);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int k = j * nx + i;
                pos[k] = SamplePosition(s, xs[i], zs[j]);
                nrm[k] = SampleNormal(s, xs[i], zs[j]);
                uv[k] = new Vector2(xs[i] * inv, zs[j] * inv);
                lo = MathF.Min(lo, pos[k].Y);
                hi = MathF.Max(hi, pos[k].Y);
            }
        var idx = new List<ushort>((nx - 1) * (nz - 1) * 6 + ring * 6);
        for (int j = 0; j + 1 < nz; j++)
            for (int i = 0; i + 1 < nx; i++)
            {
                int a = j * nx + i, b = a + 1, c = a + nx, d = c + 1;
                idx.Add((ushort)a); idx.Add((ushort)c); idx.Add((ushort)b);
                idx.Add((ushort)b); idx.Add((ushort)c); idx.Add((ushort)d);
            }
        // The skirt: walk the edge loop, drop a copy of each edge vertex, join the two loops.
        var loop = new List<int>(ring);
        for (int i = 0; i < nx - 1; i++) loop.Add(i);
        for (int j = 0; j < nz - 1; j++) loop.Add(j * nx + nx - 1);
        for (int i = nx - 1; i > 0; i--) loop.Add((nz - 1) * nx + i);
        for (int j = nz - 1; j > 0; j--) loop.Add(j * nx);
        var centre = (pos[0] + pos[gridCount - 1]) * 0.5f;
        for (int e = 0; e < loop.Count; e++)
        {
            int k = gridCount + e;
            pos[k] = pos[loop[e]] - new Vector3(0, skirtDepth, 0);
            nrm[k] = nrm[loop[e]];
            uv[k] = uv[loop[e]];
        }
        for (int e = 0; e < loop.Count; e++)
        {
            int p0 = loop[e], p1 = loop[(e + 1) % loop.Count], q0 = gridCount + e, q1 = gridCount + (e + 1) % loop.Count;
            var outward = (pos[p0] + pos[p1]) * 0.5f - centre;
            outward.Y = 0;
            var face = Vector3.Cross(pos[p1] - pos[p0], pos[q0] - pos[p0]);
            bool keep = Vector3.Dot(face, outward) > 0;
            AddTri(idx, p0, keep ? p1 : q0, keep ? q0 : p1);
            AddTri(idx, p1, keep ? q1 : q0, keep ? q0 : q1);
        }
        var bounds = new BoundingBox(new Vector3(pos[0].X, lo - skirtDepth, pos[0].Z), new Vector3(pos[gridCount - 1].X, hi, pos[gridCount - 1].Z));
        return new TerrainChunkGeometry { Positions = pos, Normals = nrm, UV = uv, Indices = idx.ToArray(), Bounds = bounds };
    }

    private static void AddTri(List<ushort> idx, int a, int b, int c)
    {
        idx.Add((ushort)a);
        idx.Add((ushort)b);
        idx.Add((ushort)c);
    }

    private static List<int> Steps(int min, int max, int step)
    {
        var list = new List<int>();
        for (int v = min; v < max; v += step) list.Add(v);
        list.Add(max);
        if (list.Count == 1) list.Add(max);
        return list;
    }
}
