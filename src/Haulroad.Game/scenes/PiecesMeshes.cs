using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>Procedural meshes of the mission points: a flat ring and a light beam, built with the engine's mesh builder.</summary>
public static class PiecesMeshes
{
    /// <summary>A flat ring in the XZ plane between two radii (metres), seen from above and below.</summary>
    public static Mesh Ring(float innerRadius, float outerRadius, int sides = 48)
    {
        var d = new MeshData();
        foreach (var n in new[] { Vector3.UnitY, -Vector3.UnitY })
        {
            for (int i = 0; i < sides; i++)
            {
                var (d0, d1) = (Dir(i, sides), Dir(i + 1, sides));
                int a = d.AddVertex(d0 * innerRadius, n, Vector2.Zero);
                d.AddVertex(d0 * outerRadius, n, Vector2.Zero);
                d.AddVertex(d1 * outerRadius, n, Vector2.Zero);
                d.AddVertex(d1 * innerRadius, n, Vector2.Zero);
                d.AddQuad(a, a + 1, a + 2, a + 3);
            }
        }
        return d.ToMesh("Ring");
    }

    /// <summary>
    /// An open tube along +Y from 0 to <paramref name="height"/>, both faces drawn, whose vertex alpha
    /// fades from <paramref name="baseAlpha"/> at the ground to 0 at the top: a light beam.
    /// </summary>
    public static Mesh Beam(float radius, float height, float baseAlpha = 1f, int sides = 24)
    {
        var d = new MeshData();
        var low = new Color(1, 1, 1, baseAlpha);
        var high = new Color(1, 1, 1, 0);
        var top = Vector3.UnitY * height;
        for (int i = 0; i < sides; i++)
        {
            var (d0, d1) = (Dir(i, sides), Dir(i + 1, sides));
            var outward = Vector3.Normalize(d0 + d1);
            var (a, c) = (d0 * radius, d1 * radius);
            foreach (var n in new[] { outward, -outward })
            {
                d.CurrentColor = low;
                int first = d.AddVertex(a, n, Vector2.Zero);
                d.CurrentColor = high;
                d.AddVertex(a + top, n, Vector2.Zero);
                d.AddVertex(c + top, n, Vector2.Zero);
                d.CurrentColor = low;
                d.AddVertex(c, n, Vector2.Zero);
                d.AddQuad(first, first + 1, first + 2, first + 3);
            }
        }
        return d.ToMesh("Beam");
    }

    private static Vector3 Dir(int i, int sides)
    {
        float a = i * MathF.Tau / sides;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }
}
