using System.Numerics;

namespace Haulroad.Platform.Render;

/// <summary>
/// Procedural meshes in the engine's frame (X right, Y up, Z forward; clockwise front faces) with
/// analytic normals and UVs. Every shape is built centred on its own origin unless the summary says otherwise.
/// Sizes are metres.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box of <paramref name="size"/> centred on the origin; UVs 0..1 on each face.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var d = new MeshData();
        AddBox(d, Vector3.Zero, size);
        return d.ToMesh(name);
    }

    /// <summary>Writes a box of <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public static void AddBox(MeshData d, Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                var n = Unit(axis) * s;
                var u = Unit((axis + 1) % 3);
                var v = Unit((axis + 2) % 3);
                float hn = Comp(h, axis), hu = Comp(h, (axis + 1) % 3), hv = Comp(h, (axis + 2) % 3);
                var c = center + n * hn;
                int a = d.AddVertex(c - u * hu - v * hv, n, new Vector2(0, 0));
                int b = d.AddVertex(c + u * hu - v * hv, n, new Vector2(1, 0));
                int e = d.AddVertex(c + u * hu + v * hv, n, new Vector2(1, 1));
                int f = d.AddVertex(c - u * hu + v * hv, n, new Vector2(0, 1));
                d.AddQuad(a, b, e, f);
            }
        }
    }

    /// <summary>
    /// A box with every edge and corner rounded by <paramref name="radius"/> (clamped to the smallest half
    /// extent), <paramref name="segments"/> steps per quarter round, smooth normals; centred on the origin.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3, string name = "RoundedBox")
    {
        var d = new MeshData();
        AddRoundedBox(d, Vector3.Zero, size, radius, segments);
        return d.ToMesh(name);
    }

    public static void AddRoundedBox(MeshData d, Vector3 center, Vector3 size, float radius, int segments = 3)
    {
        var e = size * 0.5f;
        float r = MathF.Min(radius, MathF.Min(e.X, MathF.Min(e.Y, e.Z)));
        if (r <= 1e-4f || segments < 1)
        {
            AddBox(d, center, size);
            return;
        }
        var inner = e - new Vector3(r);
        for (int axis = 0; axis < 3; axis++)
        {
            int ua = (axis + 1) % 3, va = (axis + 2) % 3;
            var cu = RoundCoords(Comp(e, ua), r, segments);
            var cv = RoundCoords(Comp(e, va), r, segments);
            for (int s = -1; s <= 1; s += 2)
            {
                int baseIndex = d.VertexCount;
                for (int j = 0; j < cv.Length; j++)
                {
                    for (int i = 0; i < cu.Length; i++)
                    {
                        var p = Unit(axis) * (s * Comp(e, axis)) + Unit(ua) * cu[i] + Unit(va) * cv[j];
                        var q = Vector3.Clamp(p, -inner, inner);
                        var n = Vector3.Normalize(p - q);
                        var uv = new Vector2((cu[i] + Comp(e, ua)) / (2 * Comp(e, ua)), (cv[j] + Comp(e, va)) / (2 * Comp(e, va)));
                        d.AddVertex(center + q + n * r, n, uv);
                    }
                }
                int w = cu.Length;
                for (int j = 0; j + 1 < cv.Length; j++)
                    for (int i = 0; i + 1 < w; i++)
                    {
                        int a = baseIndex + j * w + i;
                        d.AddQuad(a, a + 1, a + w + 1, a + w);
                    }
            }
        }
    }

    // Face-plane coordinates whose projection onto the rounded edge is evenly spaced in angle.
    private static float[] RoundCoords(float halfExtent, float r, int segments)
    {
        float inner = halfExtent - r;
        var list = new List<float>();
        for (int k = segments; k >= 1; k--) list.Add(-(inner + r * MathF.Tan(MathF.PI / 4 * k / segments)));
        list.Add(-inner);
        if (inner > 1e-5f) list.Add(inner);
        for (int k = 1; k <= segments; k++) list.Add(inner + r * MathF.Tan(MathF.PI / 4 * k / segments));
        return list.ToArray();
    }

    /// <summary>
    /// A cylinder of <paramref name="length"/> along <paramref name="axis"/>, centred on the origin.
    /// <paramref name="faceted"/> gives every side segment its own flat normal (a prism's hard edges) instead of a smooth round.
    /// </summary>
    public static Mesh Cylinder(float radius, float length, int segments = 24, Axis axis = Axis.Y, bool caps = true, string name = "Cylinder", bool faceted = false) =>
        Cone(radius, radius, length, segments, axis, caps, name, faceted);

    /// <summary>
    /// A tapered cylinder (frustum) along <paramref name="axis"/>: <paramref name="bottomRadius"/> at −length/2,
    /// <paramref name="topRadius"/> at +length/2 (0 makes a pointed cone); centred on the origin.
    /// <paramref name="faceted"/> gives every side segment its own flat normal instead of a smooth round.
    /// </summary>
    public static Mesh Cone(float bottomRadius, float topRadius, float length, int segments = 24, Axis axis = Axis.Y, bool caps = true, string name = "Cone", bool faceted = false)
    {
        var d = new MeshData();
        AddCone(d, Vector3.Zero, bottomRadius, topRadius, length, segments, axis, caps, faceted);
        return d.ToMesh(name);
    }

    public static void AddCone(MeshData d, Vector3 center, float bottomRadius, float topRadius, float length, int segments, Axis axis, bool caps = true, bool faceted = false)
    {
        segments = Math.Max(3, segments);
        var (a, u, w) = Basis(axis);
        float h = length * 0.5f;
        float slope = (bottomRadius - topRadius) / MathF.Max(length, 1e-6f);
        Vector3 Radial(float t) => u * MathF.Cos(t * MathF.Tau) + w * MathF.Sin(t * MathF.Tau);
        if (faceted)
        {
            for (int i = 0; i < segments; i++)
            {
                float t0 = i / (float)segments, t1 = (i + 1) / (float)segments;
                Vector3 r0 = Radial(t0), r1 = Radial(t1);
                // The flat side faces halfway between its two edges; its middle line is cos(π / segments) of the radius out.
                var n = Vector3.Normalize(Vector3.Normalize(r0 + r1) + a * slope * MathF.Cos(MathF.PI / segments));
                int b0 = d.AddVertex(center + r0 * bottomRadius - a * h, n, new Vector2(t0, 0));
                d.AddVertex(center + r0 * topRadius + a * h, n, new Vector2(t0, 1));
                d.AddVertex(center + r1 * bottomRadius - a * h, n, new Vector2(t1, 0));
                d.AddVertex(center + r1 * topRadius + a * h, n, new Vector2(t1, 1));
                d.AddQuad(b0, b0 + 2, b0 + 3, b0 + 1);
            }
        }
        else
        {
            int start = d.VertexCount;
            for (int i = 0; i <= segments; i++)
            {
                float t = i / (float)segments;
                var radial = Radial(t);
                var n = Vector3.Normalize(radial + a * slope);
                d.AddVertex(center + radial * bottomRadius - a * h, n, new Vector2(t, 0));
                d.AddVertex(center + radial * topRadius + a * h, n, new Vector2(t, 1));
            }
            for (int i = 0; i < segments; i++)
            {
                int b0 = start + i * 2;
                d.AddQuad(b0, b0 + 2, b0 + 3, b0 + 1);
            }
        }
        if (!caps) return;
        AddDisc(d, center - a * h, -a, u, w, bottomRadius, segments);
        AddDisc(d, center + a * h, a, u, w, topRadius, segments);
    }

    private static void AddDisc(MeshData d, Vector3 c, Vector3 n, Vector3 u, Vector3 w, float radius, int segments)
    {
        if (radius <= 1e-6f) return;
        int mid = d.AddVertex(c, n, new Vector2(0.5f, 0.5f));
        int first = d.VertexCount;
        for (int i = 0; i < segments; i++)
        {
            float ang = i / (float)segments * MathF.Tau;
            float cs = MathF.Cos(ang), sn = MathF.Sin(ang);
            d.AddVertex(c + (u * cs + w * sn) * radius, n, new Vector2(0.5f + 0.5f * cs, 0.5f + 0.5f * sn));
        }
        for (int i = 0; i < segments; i++) d.AddTriangle(mid, first + i, first + (i + 1) % segments);
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int rings = 12, int sectors = 24, string name = "Sphere")
    {
        var d = new MeshData();
        AddSphere(d, Vector3.Zero, radius, rings, sectors);
        return d.ToMesh(name);
    }

    public static void AddSphere(MeshData d, Vector3 center, float radius, int rings = 12, int sectors = 24)
    {
        rings = Math.Max(2, rings);
        sectors = Math.Max(3, sectors);
        int start = d.VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings, phi = v * MathF.PI;
            for (int s = 0; s <= sectors; s++)
            {
                float u = s / (float)sectors, th = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                d.AddVertex(center + n * radius, n, new Vector2(u, v));
            }
        }
        int row = sectors + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < sectors; s++)
            {
                int a = start + r * row + s;
                d.AddQuad(a, a + 1, a + row + 1, a + row);
            }
    }

    /// <summary>
    /// A surface of revolution about <paramref name="axis"/> through the origin. Each profile point is
    /// (X = position along the axis, Y = radius). Walk the profile so the solid lies on the right: the outward
    /// normal of a profile step (da, dr) is (−dr, da). <paramref name="smooth"/> shares normals between
    /// neighbouring profile steps; otherwise every step is a flat band with hard edges.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 24, Axis axis = Axis.X, bool smooth = false, string name = "Lathe")
    {
        var d = new MeshData();
        AddLathe(d, Vector3.Zero, profile, segments, axis, smooth);
        return d.ToMesh(name);
    }

    public static void AddLathe(MeshData d, Vector3 center, IReadOnlyList<Vector2> profile, int segments, Axis axis, bool smooth)
    {
        if (profile.Count < 2) throw new ArgumentException("A lathe profile needs at least two points.", nameof(profile));
        segments = Math.Max(3, segments);
        var (a, u, w) = Basis(axis);
        int steps = profile.Count - 1;
        var stepNormal = new Vector2[steps];
        for (int k = 0; k < steps; k++)
        {
            var t = profile[k + 1] - profile[k];
            var n = new Vector2(-t.Y, t.X);
            stepNormal[k] = n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.UnitY;
        }
        float total = 0;
        var along = new float[profile.Count];
        for (int k = 1; k < profile.Count; k++) along[k] = total += Vector2.Distance(profile[k], profile[k - 1]);
        if (total <= 0) total = 1;

        void Ring(int k, Vector2 n2, List<int> into)
        {
            for (int i = 0; i <= segments; i++)
            {
                float t = i / (float)segments, ang = t * MathF.Tau;
                var radial = u * MathF.Cos(ang) + w * MathF.Sin(ang);
                var n = Vector3.Normalize(a * n2.X + radial * n2.Y);
                into.Add(d.AddVertex(center + a * profile[k].X + radial * profile[k].Y, n, new Vector2(t, along[k] / total)));
            }
        }

        for (int k = 0; k < steps; k++)
        {
            Vector2 n0 = stepNormal[k], n1 = stepNormal[k];
            if (smooth)
            {
                if (k > 0) n0 = SafeNormalize(stepNormal[k - 1] + stepNormal[k]);
                if (k + 1 < steps) n1 = SafeNormalize(stepNormal[k] + stepNormal[k + 1]);
            }
            var r0 = new List<int>(segments + 1);
            var r1 = new List<int>(segments + 1);
            Ring(k, n0, r0);
            Ring(k + 1, n1, r1);
            for (int i = 0; i < segments; i++) d.AddQuad(r0[i], r0[i + 1], r1[i + 1], r1[i]);
        }
    }

    /// <summary>A flat grid facing +Y of <paramref name="sizeX"/> × <paramref name="sizeZ"/>, centred on the origin; UVs 0..1.</summary>
    public static Mesh Grid(float sizeX, float sizeZ, int cellsX, int cellsZ, string name = "Grid")
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var d = new MeshData();
        for (int j = 0; j <= cellsZ; j++)
            for (int i = 0; i <= cellsX; i++)
            {
                float u = i / (float)cellsX, v = j / (float)cellsZ;
                d.AddVertex(new Vector3((u - 0.5f) * sizeX, 0, (v - 0.5f) * sizeZ), Vector3.UnitY, new Vector2(u, v));
            }
        int w = cellsX + 1;
        for (int j = 0; j < cellsZ; j++)
            for (int i = 0; i < cellsX; i++)
            {
                int a = j * w + i;
                d.AddQuad(a, a + 1, a + w + 1, a + w);
            }
        return d.ToMesh(name);
    }

    /// <summary>
    /// A strip along a centre line: at each point a cross-section of <paramref name="halfWidths"/>[i] to
    /// either side, level across (right = up × tangent). UV u runs 0 (left edge) to 1 (right edge), v is
    /// distance along the line ÷ <paramref name="uvLength"/>. Normals face up out of the strip.
    /// </summary>
    public static void AddRibbon(MeshData d, IReadOnlyList<Vector3> centre, IReadOnlyList<float> halfWidths, float uvLength, float startDistance = 0)
    {
        if (centre.Count < 2) return;
        int start = d.VertexCount;
        float dist = startDistance;
        for (int i = 0; i < centre.Count; i++)
        {
            if (i > 0) dist += Vector3.Distance(centre[i], centre[i - 1]);
            var t = centre[Math.Min(i + 1, centre.Count - 1)] - centre[Math.Max(i - 1, 0)];
            var right = Vector3.Cross(Vector3.UnitY, t);
            right = right.LengthSquared() > 1e-12f ? Vector3.Normalize(right) : Vector3.UnitX;
            var n = Vector3.Normalize(Vector3.Cross(t, right));
            float hw = halfWidths[i];
            d.AddVertex(centre[i] - right * hw, n, new Vector2(0, dist / uvLength));
            d.AddVertex(centre[i] + right * hw, n, new Vector2(1, dist / uvLength));
        }
        for (int i = 0; i + 1 < centre.Count; i++)
        {
            int a = start + i * 2;
            d.AddQuad(a, a + 1, a + 3, a + 2);
        }
    }

    /// <summary>Merges placed meshes into one (few meshes per model = few draw calls); colours tint each part's vertex colours.</summary>
    public static Mesh Combine(IEnumerable<MeshPart> parts, string name = "Combined")
    {
        var d = new MeshData();
        foreach (var p in parts) d.Append(p.Mesh, p.Transform, p.Color);
        return d.ToMesh(name);
    }

    private static Vector2 SafeNormalize(Vector2 v) => v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : Vector2.UnitY;

    private static (Vector3 along, Vector3 u, Vector3 w) Basis(Axis axis) => axis switch
    {
        Axis.X => (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        Axis.Y => (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        _ => (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
    };

    private static Vector3 Unit(int axis) => axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private static float Comp(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
