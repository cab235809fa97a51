using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Terrains;

/// <summary>
/// One texture layer rule of the terrain generator: which surface texture the layer shows and how
/// strongly it covers a point, from the point's height, slope, surface normal or the tile's marks.
/// </summary>
public sealed class TerrainTexture
{
    public enum Type
    {
        HeightBased = 0,
        SlopeBased = 1,
        HeightAndSlopeMixed = 2,
        BuildingFoundation = 3,
        EdgeCliff = 4,
        NormalBased = 5,
    }

    public enum NormalDirection
    {
        FacingZ = 0,
        FacingNegativeZ = 1,
        FacingX = 2,
        FacingNegativeX = 3,
    }

    public Texture2D? texture;
    public Vector2 tilesize = new(1, 1);
    public Texture2D? normalMap;
    public float bumpFactor = 0.5f;
    public Type type = Type.HeightBased;
    public string textureName = "TextureLayer";
    public float metallness;
    public float smoothness;

    /// <summary>Weight by relative height: 0 the tile's base, 1 the top of its range.</summary>
    public AnimationCurve? heightCurve;

    /// <summary>Weight by relative slope: 0 flat, 1 vertical.</summary>
    public AnimationCurve? angleCurve;

    /// <summary>Weight by the component of the surface normal that <see cref="normal"/> names.</summary>
    public AnimationCurve? normalCurve;

    public NormalDirection normal = NormalDirection.FacingZ;

    /// <summary>The engine texture layer this rule describes.</summary>
    public TerrainLayer ToTerrainLayer() => new()
    {
        DiffuseTexture = texture,
        TileSize = tilesize,
        NormalMapTexture = normalMap,
        Metallic = metallness,
        Name = textureName,
        NormalScale = bumpFactor,
        Smoothness = smoothness,
    };
}
