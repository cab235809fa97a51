using System.Numerics;

namespace Haulroad.Platform.Render;

/// <summary>
/// A growable vertex and index list that procedural builders write into, then turn into a <see cref="Mesh"/>.
/// Triangles are wound from the vertex normals: <see cref="AddTriangle"/> flips a triangle whose clockwise
/// front face (Mesh.RecalculateNormals' rule) would point against its normals, so generators only have to
/// get their normals right.
/// </summary>
public sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> UV = new();
    public readonly List<Color> Colors = new();
    public readonly List<int> Indices = new();

    /// <summary>Colour given to vertices added from now on.</summary>
    public Color CurrentColor { get; set; } = Color.White;

    public int VertexCount => Positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        UV.Add(uv);
        Colors.Add(CurrentColor);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle, dropping slivers of no area and winding it to face along its vertex normals.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var pa = Positions[a];
        var face = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, Normals[a] + Normals[b] + Normals[c]) < 0) (b, c) = (c, b);
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Adds the quad a-b-c-d (a loop in either direction) as two triangles.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Appends a mesh moved by <paramref name="transform"/> (row-vector matrix); mirrored transforms keep faces outward.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color? color = null)
    {
        int start = Positions.Count;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool hasUv = mesh.UV.Length == mesh.Vertices.Length;
        bool hasColors = mesh.Colors.Length == mesh.Vertices.Length;
        bool hasNormals = mesh.Normals.Length == mesh.Vertices.Length;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            Positions.Add(Vector3.Transform(mesh.Vertices[i], transform));
            var n = hasNormals ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
            Normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            UV.Add(hasUv ? mesh.UV[i] : Vector2.Zero);
            var c = hasColors ? mesh.Colors[i] : Color.White;
            if (color is { } tint) c = new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a);
            Colors.Add(c);
        }
        bool mirrored = transform.GetDeterminant() < 0;
        var tris = mesh.Triangles;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            Indices.Add(start + tris[i]);
            Indices.Add(start + (mirrored ? tris[i + 2] : tris[i + 1]));
            Indices.Add(start + (mirrored ? tris[i + 1] : tris[i + 2]));
        }
    }

    public void Append(MeshData other, Matrix4x4 transform, Color? color = null) => Append(other.ToMesh(), transform, color);

    /// <summary>The accumulated geometry as a mesh; vertex colours are kept only when some vertex is not white.</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = Positions.ToArray(),
            Normals = Normals.ToArray(),
            UV = UV.ToArray(),
            Triangles = Indices.ToArray(),
        };
        foreach (var c in Colors)
        {
            if (c != Color.White)
            {
                mesh.Colors = Colors.ToArray();
                break;
            }
        }
        mesh.MarkChanged();
        return mesh;
    }
}
