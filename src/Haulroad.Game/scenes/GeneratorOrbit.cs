using System.Numerics;
using Haulroad.Game.Terrains;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>Circles the camera over a point, looking down at it.</summary>
public sealed class GeneratorOrbit : Component
{
    public Vector3 centre = new(256, 0, 256);
    public float radius = 320f;
    public float height = 170f;

    /// <summary>Degrees per second.</summary>
    public float speed = 6f;

    public float angle = 225f;

    public override void LateUpdate()
    {
        angle += speed * Time.DeltaTime;
        float a = angle * MathEx.Deg2Rad;
        Transform.Position = centre + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        Transform.LookAt(centre + new Vector3(0, 10, 0));
    }
}
