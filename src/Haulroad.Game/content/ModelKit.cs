using System.Numerics;
using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

/// <summary>Shape helpers that write coloured primitives into a <see cref="MeshData"/> (one bucket per material).</summary>
internal static class ModelKit
{
    public static void Box(MeshData d, Vector3 center, Vector3 size, Color color)
    {
        d.CurrentColor = color;
        MeshBuilder.AddBox(d, center, size);
    }

    public static void Box(MeshData d, Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        var tmp = new MeshData();
        MeshBuilder.AddBox(tmp, Vector3.Zero, size);
        d.Append(tmp.ToMesh(), Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), color);
    }

    public static void RBox(MeshData d, Vector3 center, Vector3 size, float radius, Color color, int segments = 2)
    {
        d.CurrentColor = color;
        MeshBuilder.AddRoundedBox(d, center, size, radius, segments);
    }

    public static void Cyl(MeshData d, Vector3 center, float radius, float length, Axis axis, Color color, int segments = 14)
    {
        d.CurrentColor = color;
        MeshBuilder.AddCone(d, center, radius, radius, length, segments, axis);
    }

    public static void Cone(MeshData d, Vector3 center, float r0, float r1, float length, Axis axis, Color color, int segments = 14)
    {
        d.CurrentColor = color;
        MeshBuilder.AddCone(d, center, r0, r1, length, segments, axis);
    }

    public static void Sphere(MeshData d, Vector3 center, float radius, Color color, int rings = 6, int sectors = 10)
    {
        d.CurrentColor = color;
        MeshBuilder.AddSphere(d, center, radius, rings, sectors);
    }

    /// <summary>A placed copy of a mesh, tinted.</summary>
    public static void Put(MeshData d, Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color color) =>
        d.Append(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color);

    /// <summary>A cylinder between two points.</summary>
    public static void Tube(MeshData d, Vector3 from, Vector3 to, float radius, Color color, int segments = 8)
    {
        var axis = to - from;
        float len = axis.Length();
        if (len < 1e-4f) return;
        var tmp = new MeshData();
        MeshBuilder.AddCone(tmp, Vector3.Zero, radius, radius, len, segments, Axis.Y);
        var rot = MathEx.FromToRotation(Vector3.UnitY, axis / len);
        d.Append(tmp.ToMesh(), Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((from + to) * 0.5f), color);
    }

    /// <summary>A mudguard arc of boxes over a wheel about the X axis at <paramref name="center"/>, from angle a0 to a1 (degrees, 0 = forward, 90 = up).</summary>
    public static void Arch(MeshData d, Vector3 center, float radius, float width, float thickness, float a0, float a1, Color color, int pieces = 7)
    {
        float step = (a1 - a0) / pieces;
        for (int i = 0; i < pieces; i++)
        {
            float a = (a0 + step * (i + 0.5f)) * MathEx.Deg2Rad;
            var dir = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
            float len = radius * MathF.Abs(step) * MathEx.Deg2Rad * 1.08f;
            // The box's long side (z) runs along the arc's tangent.
            var rot = MathEx.LookRotation(new Vector3(0, MathF.Cos(a), -MathF.Sin(a)), dir);
            Box(d, center + dir * radius, new Vector3(width, thickness, len), rot, color);
        }
    }

    /// <summary>
    /// Shears the vertices added since <paramref name="from"/> whose y is above <paramref name="aboveY"/>:
    /// y −= slope × (z − z0) (a hood or fairing that drops toward the front), normals kept true.
    /// </summary>
    public static void SlopeTop(MeshData d, int from, float aboveY, float z0, float slope)
    {
        for (int i = from; i < d.VertexCount; i++)
        {
            var p = d.Positions[i];
            if (p.Y <= aboveY) continue;
            d.Positions[i] = new Vector3(p.X, p.Y - slope * (p.Z - z0), p.Z);
            var n = d.Normals[i];
            d.Normals[i] = Vector3.Normalize(new Vector3(n.X, n.Y, n.Z + slope * n.Y));
        }
    }

    /// <summary>A torus ring about the Z axis (steering wheels, coils).</summary>
    public static Mesh Ring(float radius, float tube, int segments = 20, int sides = 6)
    {
        var profile = new List<Vector2>();
        for (int k = sides; k >= 0; k--)
        {
            float th = k / (float)sides * MathF.Tau;
            profile.Add(new Vector2(tube * MathF.Cos(th), radius + tube * MathF.Sin(th)));
        }
        return MeshBuilder.Lathe(profile, segments, Axis.Z, smooth: true, "Ring");
    }

    public static Color Rgb(float r, float g, float b) => new(r, g, b, 1);

    public static Color Shade(Color c, float f) => new(Math.Clamp(c.r * f, 0, 1), Math.Clamp(c.g * f, 0, 1), Math.Clamp(c.b * f, 0, 1), c.a);
}
