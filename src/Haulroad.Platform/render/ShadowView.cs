using System.Numerics;

namespace Haulroad.Platform.Render;

/// <summary>
/// The sun's view for a shadow map: an orthographic box looking along the sun, fitted around the area
/// the camera looks at and moved in whole texels so the shadows' edges do not crawl as the camera moves.
/// </summary>
public readonly struct ShadowView
{
    /// <summary>Metres the box reaches towards the sun beyond the covered area, for tall casters outside it.</summary>
    public const float CasterReach = 60f;

    public ShadowView(Vector3 centre, Vector3 sunDirection, float radius, int size)
    {
        var f = Vector3.Normalize(sunDirection);
        var helper = MathF.Abs(f.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var r = Vector3.Normalize(Vector3.Cross(helper, f));
        var u = Vector3.Cross(f, r);
        // Whole texels across the sun's view: the same ground falls on the same texels frame after frame.
        float texel = 2 * radius / Math.Max(1, size);
        float x = MathF.Round(Vector3.Dot(centre, r) / texel) * texel, y = MathF.Round(Vector3.Dot(centre, u) / texel) * texel;
        float z = Vector3.Dot(centre, f);
        Centre = r * x + u * y + f * z;
        Right = r;
        Up = u;
        Forward = f;
        Radius = radius;
        Depth = radius + CasterReach;
        Size = size;
        float ir = 1 / radius, id = 1 / Depth;
        ViewProjection = new Matrix4x4(
            r.X * ir, u.X * ir, f.X * id, 0,
            r.Y * ir, u.Y * ir, f.Y * id, 0,
            r.Z * ir, u.Z * ir, f.Z * id, 0,
            -x * ir, -y * ir, -z * id, 1);
    }

    public Vector3 Centre { get; }

    public Vector3 Right { get; }

    public Vector3 Up { get; }

    /// <summary>The direction the sunlight travels.</summary>
    public Vector3 Forward { get; }

    /// <summary>Half the side of the covered square, metres.</summary>
    public float Radius { get; }

    /// <summary>Half the box's depth along the sun, metres.</summary>
    public float Depth { get; }

    public int Size { get; }

    /// <summary>World point (row vector) to the box's -1..1 cube: x, y across the map, z along the sun.</summary>
    public Matrix4x4 ViewProjection { get; }

    /// <summary>
    /// The view for a quality level, or null where it draws no shadow map: the covered square is centred
    /// ahead of the eye along its level heading, so the ground in front of the camera gets most of it.
    /// </summary>
    public static ShadowView? For(QualityLevel q, Vector3 eye, Vector3 viewForward, Vector3 sunDirection)
    {
        if (q.ShadowMapSize <= 0 || q.ShadowDistance <= 0 || sunDirection.LengthSquared() < 1e-8f) return null;
        var flat = new Vector3(viewForward.X, 0, viewForward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        return new ShadowView(eye + flat * (q.ShadowDistance * 0.5f), sunDirection, q.ShadowDistance, q.ShadowMapSize);
    }

    /// <summary>Whether a world box reaches into the sun's view.</summary>
    public bool Intersects(BoundingBox b)
    {
        var c = b.Center - Centre;
        var e = (b.Max - b.Min) * 0.5f;
        return Reach(c, e, Right) <= Radius && Reach(c, e, Up) <= Radius && Reach(c, e, Forward) <= Depth;
    }

    /// <summary>The nearest distance along an axis from the centre to the box (0 when it spans the centre).</summary>
    private static float Reach(Vector3 c, Vector3 e, Vector3 axis)
    {
        float d = MathF.Abs(Vector3.Dot(c, axis));
        float half = MathF.Abs(e.X * axis.X) + MathF.Abs(e.Y * axis.Y) + MathF.Abs(e.Z * axis.Z);
        return d - half;
    }

    /// <summary>
    /// The renderers that draw into the shadow map: visible, opaque, marked to cast, and reaching into
    /// the sun's view. Trucks, trailers, loads and props qualify; glows and see-through meshes do not.
    /// </summary>
    public void ChooseCasters(IReadOnlyList<MeshRenderer> renderers, List<MeshRenderer> casters)
    {
        casters.Clear();
        foreach (var r in renderers)
        {
            if (!r.Visible || !r.CastShadows || r.SharedMaterial!.Shader != ShaderKind.Lit) continue;
            if (Intersects(r.DrawnBounds)) casters.Add(r);
        }
    }
}
