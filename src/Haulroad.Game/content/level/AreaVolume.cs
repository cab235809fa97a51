using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Content.Level;

/// <summary>
/// An upright box turned <paramref name="Yaw"/> degrees about y (the box's z runs along the heading),
/// for trigger volumes. Centre in world metres.
/// </summary>
public readonly record struct AreaVolume(string Name, Vector3 Center, Vector3 Size, float Yaw)
{
    public Quaternion Rotation => MathEx.Euler(0, Yaw, 0);

    public bool Contains(Vector3 p)
    {
        var local = Vector3.Transform(p - Center, Quaternion.Inverse(Rotation));
        var h = Size * 0.5f;
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y && MathF.Abs(local.Z) <= h.Z;
    }

    public bool ContainsXZ(Vector2 p) => Contains(new Vector3(p.X, Center.Y, p.Y));
}
