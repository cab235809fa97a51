/*
 * Describes one solid ground triangle to Jitter2's convex collision code through its furthest
 * point in a direction and a point inside it.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Haulroad.Platform.Physics;

/// <summary>A terrain triangle with a vertical skirt <see cref="_depth"/> metres deep, as a convex support map.</summary>
internal readonly struct TerrainPrism : ISupportMappable
{
    private readonly JVector _a, _b, _c;
    private readonly float _depth;

    public TerrainPrism(JVector a, JVector b, JVector c, float depth)
    {
        _a = a;
        _b = b;
        _c = c;
        _depth = depth;
    }

    public void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(_a, direction), db = JVector.Dot(_b, direction), dc = JVector.Dot(_c, direction);
        // The lower face is the top one shifted straight down, so one choice of corner serves
        // both; a downward direction then takes the lower copy.
        result = da >= db ? (da >= dc ? _a : _c) : (db >= dc ? _b : _c);
        if (direction.Y < 0) result.Y -= _depth;
    }

    public void GetCenter(out JVector point)
    {
        point = (_a + _b + _c) * (1f / 3f);
        point.Y -= _depth * 0.5f;
    }
}
