using System.Numerics;
using Haulroad.Platform.Terrains;

namespace Haulroad.Platform.Render;

/// <summary>
/// Grass drawn from a terrain's detail layers: each sown cell becomes one clump of crossed blade
/// cards standing on the drawn surface, and the clumps of a square patch of cells are merged into one
/// mesh per grass kind, so a patch costs one draw. Quality levels below Medium draw no grass.
/// </summary>
public static class GrassClumps
{
    /// <summary>Detail cells per patch side.</summary>
    public const int PatchCells = 16;

    /// <summary>Metres up to which grass is drawn on a terrain at a quality level; 0 draws none.</summary>
    public static float DrawDistance(QualityLevel q, Terrain? terrain)
    {
        if (q.GrassDistance <= 0) return 0;
        return terrain == null ? q.GrassDistance : MathF.Min(q.GrassDistance, MathF.Max(0, terrain.DetailObjectDistance));
    }

    public static int PatchesPerSide(TerrainData data) => (data.DetailResolution + PatchCells - 1) / PatchCells;

    /// <summary>
    /// The merged clumps of grass kind <paramref name="layer"/> in patch (<paramref name="px"/>,
    /// <paramref name="pz"/>), in world space, or null when the patch has none of it or the quality
    /// level draws no grass. <paramref name="density"/> (0..1) keeps that share of the sown cells.
    /// </summary>
    public static Mesh? Build(QualityLevel q, TerrainData data, ITerrainSurface surface, int layer, int px, int pz, float density = 1f)
    {
        int res = data.DetailResolution;
        if (q.GrassDistance <= 0 || res <= 0 || (uint)layer >= (uint)data.DetailPrototypes.Length) return null;
        int x0 = px * PatchCells, z0 = pz * PatchCells;
        if (x0 < 0 || z0 < 0 || x0 >= res || z0 >= res) return null;
        int w = Math.Min(PatchCells, res - x0), h = Math.Min(PatchCells, res - z0);
        var counts = data.GetDetailLayer(x0, z0, w, h, layer);
        var proto = data.DetailPrototypes[layer];
        var verts = new List<Vector3>();
        var colors = new List<Color>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
            {
                int n = counts[r, c];
                if (n <= 0) continue;
                int gx = x0 + c, gz = z0 + r;
                uint seed = Hash((uint)gx, (uint)gz, (uint)layer);
                if (Unit(seed, 0) >= Math.Clamp(density, 0, 1)) continue;
                float u = (gx + 0.15f + 0.7f * Unit(seed, 1)) / res, v = (gz + 0.15f + 0.7f * Unit(seed, 2)) / res;
                var root = new Vector3(surface.Origin.X + u * surface.Size.X, 0, surface.Origin.Z + v * surface.Size.Z);
                root.Y = HeightAt(surface, u, v) - 0.03f;
                float width = MathEx.LerpUnclamped(proto.MinWidth, proto.MaxWidth, Unit(seed, 3)) * 2f;
                float height = MathEx.LerpUnclamped(proto.MinHeight, proto.MaxHeight, Unit(seed, 4)) * 1.6f;
                // Alpha carries the blade height in metres (up to 1) for the wind: taller grass sways further.
                var tint = Color.Lerp(proto.HealthyColor, proto.DryColor, Unit(seed, 5)).WithAlpha(Math.Clamp(height, 0, 1));
                var foot = new Color(tint.r * 0.7f, tint.g * 0.75f, tint.b * 0.7f, tint.a);
                int cards = Math.Clamp((n + 1) / 2, 1, 3);
                float turn = Unit(seed, 6) * MathF.PI;
                var lean = new Vector3(Unit(seed, 7) - 0.5f, 0, Unit(seed, 8) - 0.5f) * (height * 0.35f);
                for (int k = 0; k < cards; k++)
                {
                    float a = turn + k * MathF.PI / cards;
                    var half = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (width * 0.5f);
                    var up = new Vector3(0, height, 0) + lean;
                    int b = verts.Count;
                    verts.Add(root - half); verts.Add(root + half); verts.Add(root + half + up); verts.Add(root - half + up);
                    colors.Add(foot); colors.Add(foot); colors.Add(tint); colors.Add(tint);
                    uvs.Add(new Vector2(0, 1)); uvs.Add(new Vector2(1, 1)); uvs.Add(new Vector2(1, 0)); uvs.Add(new Vector2(0, 0));
                    tris.Add(b); tris.Add(b + 2); tris.Add(b + 1);
                    tris.Add(b); tris.Add(b + 3); tris.Add(b + 2);
                }
            }
        if (verts.Count == 0) return null;
        var normals = new Vector3[verts.Count];
        // Blades take the light of the ground they stand on, so a clump never shows a dark back face.
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh
        {
            Name = $"Grass {layer} ({px}, {pz})",
            Vertices = verts.ToArray(),
            Normals = normals,
            UV = uvs.ToArray(),
            Colors = colors.ToArray(),
            Triangles = tris.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>The drawn surface's height in metres at a normalised position, bilinear between samples.</summary>
    public static float HeightAt(ITerrainSurface s, float u, float v)
    {
        int n = s.Resolution - 1;
        if (n < 1) return s.Origin.Y;
        float fx = Math.Clamp(u, 0, 1) * n, fz = Math.Clamp(v, 0, 1) * n;
        int x = Math.Min((int)fx, n - 1), z = Math.Min((int)fz, n - 1);
        float tx = fx - x, tz = fz - z;
        float a = MathEx.LerpUnclamped(s.GetHeight(x, z), s.GetHeight(x + 1, z), tx);
        float b = MathEx.LerpUnclamped(s.GetHeight(x, z + 1), s.GetHeight(x + 1, z + 1), tx);
        return s.Origin.Y + MathEx.LerpUnclamped(a, b, tz) * s.Size.Y;
    }

    private static uint Hash(uint x, uint z, uint k)
    {
        uint h = x * 0x8DA6B343u ^ z * 0xD8163841u ^ k * 0xCB1AB31Fu;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        return h ^ (h >> 15);
    }

    private static float Unit(uint seed, uint i)
    {
        uint h = Hash(seed, i, 0x9E3779B9u);
        return (h >> 8) / 16777216f;
    }
}
