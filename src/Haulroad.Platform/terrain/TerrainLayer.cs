using System.Numerics;

namespace Haulroad.Platform.Terrains;

/// <summary>A texture layer of a terrain: what one alphamap channel shows.</summary>
public sealed class TerrainLayer
{
    public string Name { get; set; } = "Layer";

    public Texture2D? DiffuseTexture { get; set; }

    public Texture2D? NormalMapTexture { get; set; }

    /// <summary>Metres covered by one repeat of the texture, X and Z.</summary>
    public Vector2 TileSize { get; set; } = new(15, 15);

    public Vector2 TileOffset { get; set; }

    public float NormalScale { get; set; } = 1f;

    public float Metallic { get; set; }

    public float Smoothness { get; set; }
}
