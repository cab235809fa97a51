using System.Numerics;

namespace Haulroad.Platform.Render;

/// <summary>
/// A coarse stand-in for a detailed mesh seen from afar: vertices are merged on a grid across the
/// mesh's bounds (one vertex per occupied cell and normal direction), and triangles that collapse are
/// dropped. Sharp edges survive because vertices facing apart are not merged.
/// </summary>
public static class MeshSimplifier
{
    /// <summary>A copy of <paramref name="mesh"/> with about <paramref name="cells"/> grid cells along its longest side.</summary>
    public static Mesh Simplify(Mesh mesh, int cells)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals.Length == v.Length ? mesh.Normals : null;
        bool hasUv = mesh.UV.Length == v.Length, hasColors = mesh.Colors.Length == v.Length;
        var b = mesh.Bounds;
        float cell = MathF.Max(1e-4f, MathF.Max(b.Size.X, MathF.Max(b.Size.Y, b.Size.Z)) / Math.Max(1, cells));
        var map = new int[v.Length];
        var keys = new Dictionary<(int, int, int, int), int>();
        var sum = new List<Vector3>();
        var nsum = new List<Vector3>();
        var count = new List<int>();
        var first = new List<int>();
        for (int i = 0; i < v.Length; i++)
        {
            var q = (v[i] - b.Min) / cell;
            int dir = n == null ? 0 : Octant(n[i]);
            var key = ((int)q.X, (int)q.Y, (int)q.Z, dir);
            if (!keys.TryGetValue(key, out int k))
            {
                k = sum.Count;
                keys[key] = k;
                sum.Add(Vector3.Zero);
                nsum.Add(Vector3.Zero);
                count.Add(0);
                first.Add(i);
            }
            map[i] = k;
            sum[k] += v[i];
            if (n != null) nsum[k] += n[i];
            count[k]++;
        }
        var tris = new List<int>(mesh.Triangles.Length / 2);
        var seen = new HashSet<(int, int, int)>();
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = map[t[i]], c = map[t[i + 1]], d = map[t[i + 2]];
            if (a == c || c == d || a == d) continue;
            // The same triangle from several source triangles is kept once (rotations included).
            var key = a < c && a < d ? (a, c, d) : c < d ? (c, d, a) : (d, a, c);
            if (!seen.Add(key)) continue;
            tris.Add(a);
            tris.Add(c);
            tris.Add(d);
        }
        var outV = new Vector3[sum.Count];
        var outN = new Vector3[sum.Count];
        var outUv = hasUv ? new Vector2[sum.Count] : Array.Empty<Vector2>();
        var outC = hasColors ? new Color[sum.Count] : Array.Empty<Color>();
        for (int k = 0; k < outV.Length; k++)
        {
            outV[k] = sum[k] / count[k];
            outN[k] = nsum[k].LengthSquared() > 1e-12f ? Vector3.Normalize(nsum[k]) : Vector3.UnitY;
            if (hasUv) outUv[k] = mesh.UV[first[k]];
            if (hasColors) outC[k] = mesh.Colors[first[k]];
        }
        var result = new Mesh { Name = mesh.Name + " (far)", Vertices = outV, Normals = outN, UV = outUv, Triangles = tris.ToArray() };
        if (hasColors) result.Colors = outC;
        result.RecalculateBounds();
        return result;
    }

    // Six main directions plus their diagonals is enough to keep a box's faces apart.
    private static int Octant(Vector3 n)
    {
        var a = Vector3.Abs(n);
        int axis = a.X >= a.Y && a.X >= a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
        float s = axis == 0 ? n.X : axis == 1 ? n.Y : n.Z;
        return axis * 2 + (s < 0 ? 1 : 0);
    }
}
