using System.Numerics;

namespace Haulroad.Platform.Render;

/// <summary>
/// What the terrain drawing needs from a height map: a square grid of samples over a rectangle, the
/// blend weights of its texture layers, and word of which samples changed.
/// </summary>
public interface ITerrainSurface
{
    /// <summary>Samples per side (for example 513 = 512 cells).</summary>
    int Resolution { get; }

    /// <summary>World size: X and Z the extent in metres, Y the height of a sample of 1.</summary>
    Vector3 Size { get; }

    /// <summary>World position of sample (0, 0) at height 0; samples run along +X and +Z.</summary>
    Vector3 Origin { get; }

    /// <summary>Height of a sample in 0..1 (times <see cref="Size"/>.Y in metres).</summary>
    float GetHeight(int x, int z);

    /// <summary>Texture layers (0..4).</summary>
    int LayerCount { get; }

    /// <summary>Samples per side of the layer weight map.</summary>
    int AlphaResolution { get; }

    /// <summary>Weight 0..1 of <paramref name="layer"/> at a weight-map sample; the weights of a sample sum to 1.</summary>
    float GetAlpha(int x, int z, int layer);

    /// <summary>
    /// Raised after samples changed, with the inclusive sample rectangle; the flag
    /// tells whether it was the layer weights (true) or the heights (false).
    /// </summary>
    event Action<TerrainRegion, bool>? Changed;

    /// <summary>
    /// While <see cref="Changed"/> reports heights: true when they were written with the level-of-detail
    /// refresh deferred (a dig), so the drawn mesh may follow a moment later.
    /// </summary>
    bool LastChangeDeferred => false;
}
