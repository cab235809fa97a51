using System.Numerics;

namespace Haulroad.Platform.Render;

/// <summary>A texture layer of a terrain: a tiled image and how many metres one tile covers.</summary>
public sealed record TerrainDrawLayer(Texture2D Texture, float TileSize, Color Tint)
{
    public TerrainDrawLayer(Texture2D texture, float tileSize) : this(texture, tileSize, Color.White) { }
}
