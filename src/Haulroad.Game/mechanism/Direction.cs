using System.Numerics;

namespace Haulroad.Game.Mechanism;

/// <summary>
/// A named facing with a vector the scene sets beside it. The two are never derived from each other:
/// <see cref="MoveBySteerAngle"/> slides along <see cref="vector3"/>, the aiming parts turn by the name.
/// </summary>
public struct Direction
{
    public EnumDirection direction;
    public Vector3 vector3;

    public Direction(EnumDirection direction, Vector3 vector3)
    {
        this.direction = direction;
        this.vector3 = vector3;
    }

    public enum EnumDirection
    {
        None = 0,
        Forward = 1,
        Back = 2,
        Left = 3,
        Right = 4,
        Up = 5,
        Down = 6,
    }
}
