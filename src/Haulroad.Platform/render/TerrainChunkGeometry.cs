using System.Numerics;

namespace Haulroad.Platform.Render;

/// <summary>The geometry of one terrain chunk at one level of detail, in world space.</summary>
public sealed class TerrainChunkGeometry
{
    public required Vector3[] Positions { get; init; }
    public required Vector3[] Normals { get; init; }

    /// <summary>0..1 across the whole terrain (for the layer weight map).</summary>
    public required Vector2[] UV { get; init; }

    /// <summary>Clockwise seen from above; skirts face outward.</summary>
    public required ushort[] Indices { get; init; }

    public required BoundingBox Bounds { get; init; }
}
