using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>Procedural meshes of the level pieces: boxes, cylinders, rings and light beams.</summary>
public static class PiecesMeshes
{
    /// <summary>A box of <paramref name="size"/> metres centred on the origin.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new Builder();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * Vector3.Dot(h, Vector3.Abs(n));
            var du = u * Vector3.Dot(h, Vector3.Abs(u));
            var dv = v * Vector3.Dot(h, Vector3.Abs(v));
            b.Quad(c - du - dv, c - du + dv, c + du + dv, c + du - dv, n);
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return b.Build("Box");
    }

    /// <summary>A closed cylinder along Y of <paramref name="height"/> metres, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int sides = 20)
    {
        var b = new Builder();
        float hy = height / 2;
        for (int i = 0; i < sides; i++)
        {
            var (d0, d1) = (Dir(i, sides), Dir(i + 1, sides));
            var n = Vector3.Normalize(d0 + d1);
            b.Quad(d0 * radius - Vector3.UnitY * hy, d0 * radius + Vector3.UnitY * hy, d1 * radius + Vector3.UnitY * hy, d1 * radius - Vector3.UnitY * hy, n);
            b.Tri(new Vector3(0, hy, 0), d0 * radius + Vector3.UnitY * hy, d1 * radius + Vector3.UnitY * hy, Vector3.UnitY);
            b.Tri(new Vector3(0, -hy, 0), d0 * radius - Vector3.UnitY * hy, d1 * radius - Vector3.UnitY * hy, -Vector3.UnitY);
        }
        return b.Build("Cylinder");
    }

    /// <summary>A flat ring in the XZ plane between two radii (metres), seen from above and below.</summary>
    public static Mesh Ring(float innerRadius, float outerRadius, int sides = 48)
    {
        var b = new Builder();
        for (int i = 0; i < sides; i++)
        {
            var (d0, d1) = (Dir(i, sides), Dir(i + 1, sides));
            b.Quad(d0 * innerRadius, d0 * outerRadius, d1 * outerRadius, d1 * innerRadius, Vector3.UnitY);
            b.Quad(d0 * innerRadius, d0 * outerRadius, d1 * outerRadius, d1 * innerRadius, -Vector3.UnitY);
        }
        return b.Build("Ring");
    }

    /// <summary>
    /// An open tube along +Y from 0 to <paramref name="height"/>, both faces drawn, whose vertex alpha
    /// fades from <paramref name="baseAlpha"/> at the ground to 0 at the top: a light beam.
    /// </summary>
    public static Mesh Beam(float radius, float height, float baseAlpha = 1f, int sides = 24)
    {
        var b = new Builder();
        var low = new Color(1, 1, 1, baseAlpha);
        var high = new Color(1, 1, 1, 0);
        for (int i = 0; i < sides; i++)
        {
            var (d0, d1) = (Dir(i, sides), Dir(i + 1, sides));
            var n = Vector3.Normalize(d0 + d1);
            var a = d0 * radius;
            var c = d1 * radius;
            var top = Vector3.UnitY * height;
            b.Quad(a, a + top, c + top, c, n, low, high);
            b.Quad(a, a + top, c + top, c, -n, low, high);
        }
        return b.Build("Beam");
    }

    private static Vector3 Dir(int i, int sides)
    {
        float a = i * MathF.Tau / sides;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Color> _c = new();
        private readonly List<int> _t = new();

        /// <summary>A quad a-b-c-d whose front faces <paramref name="outward"/>; colours: a, d get <paramref name="low"/>, b, c <paramref name="high"/>.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color? low = null, Color? high = null)
        {
            int i = _v.Count;
            _v.AddRange(new[] { a, b, c, d });
            for (int k = 0; k < 4; k++) _n.Add(outward);
            var lo = low ?? Color.White;
            var hi = high ?? lo;
            _c.AddRange(new[] { lo, hi, hi, lo });
            Wind(i, i + 1, i + 2, outward);
            Wind(i, i + 2, i + 3, outward);
        }

        public void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
        {
            int i = _v.Count;
            _v.AddRange(new[] { a, b, c });
            for (int k = 0; k < 3; k++)
            {
                _n.Add(outward);
                _c.Add(Color.White);
            }
            Wind(i, i + 1, i + 2, outward);
        }

        // Wound so that (b − a) × (c − a) points to the outside, the order the host draws as the front.
        private void Wind(int a, int b, int c, Vector3 outward)
        {
            var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (Vector3.Dot(face, outward) >= 0) _t.AddRange(new[] { a, b, c });
            else _t.AddRange(new[] { a, c, b });
        }

        public Mesh Build(string name)
        {
            var m = new Mesh { Name = name, Vertices = _v.ToArray(), Normals = _n.ToArray(), Colors = _c.ToArray(), Triangles = _t.ToArray() };
            m.MarkChanged();
            return m;
        }
    }
}
