using System.Numerics;

namespace Haulroad.Platform.Render;

/// <summary>Six inward-facing planes (normal · p + d ≥ 0 inside) for visibility tests.</summary>
public readonly struct Frustum
{
    private readonly Plane[] _planes;

    private Frustum(Plane[] planes) => _planes = planes;

    public IReadOnlyList<Plane> Planes => _planes;

    /// <summary>Planes of a row-vector view-projection matrix whose clip z/w spans -1..1.</summary>
    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        // Columns of a row-vector matrix are the rows of the usual column-vector form.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        static Plane P(Vector4 v)
        {
            var n = new Vector3(v.X, v.Y, v.Z);
            float len = n.Length();
            return new Plane(n / len, v.W / len);
        }
        return new Frustum(new[] { P(c4 + c1), P(c4 - c1), P(c4 + c2), P(c4 - c2), P(c4 + c3), P(c4 - c3) });
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public bool Intersects(BoundingBox box)
    {
        if (_planes == null) return true;
        foreach (var p in _planes)
        {
            var far = new Vector3(p.Normal.X >= 0 ? box.Max.X : box.Min.X, p.Normal.Y >= 0 ? box.Max.Y : box.Min.Y, p.Normal.Z >= 0 ? box.Max.Z : box.Min.Z);
            if (Vector3.Dot(p.Normal, far) + p.D < 0) return false;
        }
        return true;
    }

    public bool Contains(Vector3 point)
    {
        if (_planes == null) return true;
        foreach (var p in _planes)
            if (Vector3.Dot(p.Normal, point) + p.D < 0) return false;
        return true;
    }
}
