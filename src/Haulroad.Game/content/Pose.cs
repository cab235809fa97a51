using System.Numerics;
using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

/// <summary>A position and rotation, local to a model's root unless said otherwise.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public static Pose At(Vector3 position) => new(position, Quaternion.Identity);

    public static Pose At(float x, float y, float z) => new(new Vector3(x, y, z), Quaternion.Identity);

    /// <summary>Heading (degrees about Y) of the rotation.</summary>
    public float Yaw => MathEx.ToEuler(Rotation).Y;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
}
