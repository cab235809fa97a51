using System.Numerics;

namespace Haulroad.Platform.Render;

/// <summary>
/// Triangle mesh data in the engine's left-handed frame. Triangles wind clockwise seen from the front
/// (the side the normal points to). Meshes are shared between renderers; the host uploads a mesh again
/// when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    public string Name { get; set; } = "Mesh";

    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();

    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();

    /// <summary>xyz tangent along +u, w = ±1 handedness.</summary>
    public Vector4[] Tangents { get; set; } = Array.Empty<Vector4>();

    public Vector2[] UV { get; set; } = Array.Empty<Vector2>();

    /// <summary>Optional per-vertex colours multiplied with the material colour; empty = white.</summary>
    public Color[] Colors { get; set; } = Array.Empty<Color>();

    public int[] Triangles { get; set; } = Array.Empty<int>();

    /// <summary>Bumped by <see cref="MarkChanged"/>; the host re-uploads on change.</summary>
    public int Version { get; private set; }

    public BoundingBox Bounds { get; private set; }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = new BoundingBox(min, max);
    }

    /// <summary>Area-weighted vertex normals from the triangles (clockwise front faces).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            // Left-handed, clockwise front: (b - a) × (c - a) points out of the front face.
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        MarkChanged();
    }

    /// <summary>Per-vertex tangents from positions, normals and uv.</summary>
    public void RecalculateTangents()
    {
        int count = Vertices.Length;
        if (Normals.Length != count) RecalculateNormals();
        var tan = new Vector3[count];
        var bit = new Vector3[count];
        bool hasUv = UV.Length == count;
        for (int i = 0; i + 2 < Triangles.Length; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            var e1 = Vertices[b] - Vertices[a];
            var e2 = Vertices[c] - Vertices[a];
            Vector2 d1 = hasUv ? UV[b] - UV[a] : new Vector2(1, 0), d2 = hasUv ? UV[c] - UV[a] : new Vector2(0, 1);
            float r = d1.X * d2.Y - d2.X * d1.Y;
            if (MathF.Abs(r) < 1e-12f) continue;
            r = 1f / r;
            var t = (e1 * d2.Y - e2 * d1.Y) * r;
            var bt = (e2 * d1.X - e1 * d2.X) * r;
            tan[a] += t; tan[b] += t; tan[c] += t;
            bit[a] += bt; bit[b] += bt; bit[c] += bt;
        }
        var result = new Vector4[count];
        for (int i = 0; i < count; i++)
        {
            var nrm = Normals[i];
            var t = tan[i] - nrm * Vector3.Dot(nrm, tan[i]);
            if (t.LengthSquared() < 1e-20f)
                t = Vector3.Cross(nrm, MathF.Abs(nrm.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
            t = Vector3.Normalize(t);
            float w = Vector3.Dot(Vector3.Cross(nrm, t), bit[i]) < 0 ? -1f : 1f;
            result[i] = new Vector4(t, w);
        }
        Tangents = result;
        MarkChanged();
    }
}
