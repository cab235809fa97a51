/*
 * Builds two solids as plain vertex, normal and index lists. Flat faces get vertices of their own,
 * because a vertex holds one normal and a shared one would blur the light across the edge. Box
 * relies on a fixed corner order for its winding, while Cylinder lets Tri test each triangle
 * against an outward direction.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>Small mesh builders for the showcase.</summary>
internal static class ShowcaseMeshes
{
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        // Adds one side as four corners of its own and two triangles, so the box ends with 24
        // vertices and 36 indices.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // u × v = n in this left-handed frame; corners go clockwise seen from outside.
            int b = verts.Count;
            // For size (2, 4, 6), h is (1, 2, 3), so the +X side has centre (1, 0, 0), du (0, 0,
            // 3) and dv (0, 2, 0). Without Abs the -X side would land on +X, as two minus signs
            // cancel.
            var c = n * Vector3.Dot(h, Vector3.Abs(n));
            var du = u * Vector3.Dot(h, Vector3.Abs(u));
            var dv = v * Vector3.Dot(h, Vector3.Abs(v));
            verts.AddRange(new[] { c - du - dv, c - du + dv, c + du + dv, c + du - dv });
            for (int i = 0; i < 4; i++) normals.Add(n);
            uvs.AddRange(new[] { new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1) });
            tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var m = new Mesh { Name = "Box", Vertices = verts.ToArray(), Normals = normals.ToArray(), UV = uvs.ToArray(), Triangles = tris.ToArray() };
        m.MarkChanged();
        return m;
    }

    /// <summary>A closed cylinder along Y.</summary>
    public static Mesh Cylinder(float radius, float height, int sides)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var tris = new List<int>();
        float hy = height / 2;
        // One column more than there are sides: the last repeats the first position, so the side
        // loop can use the next column without wrapping round.
        for (int i = 0; i <= sides; i++)
        {
            float a = i * MathF.Tau / sides;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            verts.Add(d * radius + new Vector3(0, -hy, 0));
            verts.Add(d * radius + new Vector3(0, hy, 0));
            normals.Add(d);
            normals.Add(d);
        }
        for (int i = 0; i < sides; i++)
        {
            int a = i * 2;
            Tri(tris, verts, a, a + 1, a + 2, Vector3.Normalize(verts[a] + verts[a + 2] with { Y = 0 }));
            Tri(tris, verts, a + 2, a + 1, a + 3, Vector3.Normalize(verts[a] + verts[a + 2] with { Y = 0 }));
        }
        foreach (float y in new[] { -hy, hy })
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            int c = verts.Count;
            verts.Add(new Vector3(0, y, 0));
            normals.Add(n);
            for (int i = 0; i <= sides; i++)
            {
                float a = i * MathF.Tau / sides;
                verts.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius));
                normals.Add(n);
            }
            // Both caps list the rim the same way round; Tri reverses the order for one of them.
            for (int i = 0; i < sides; i++) Tri(tris, verts, c, c + 1 + i, c + 2 + i, n);
        }
        var m = new Mesh { Name = "Cylinder", Vertices = verts.ToArray(), Normals = normals.ToArray(), Triangles = tris.ToArray() };
        m.MarkChanged();
        return m;
    }

    /// <summary>Adds a triangle wound so that its front faces <paramref name="outward"/>.</summary>
    private static void Tri(List<int> tris, List<Vector3> v, int a, int b, int c, Vector3 outward)
    {
        // The cross product shows which way the given order faces, and swapping b and c turns it
        // round. Only the sign counts, so outward need not be a unit vector.
        var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (Vector3.Dot(face, outward) >= 0) tris.AddRange(new[] { a, b, c });
        else tris.AddRange(new[] { a, c, b });
    }
}
