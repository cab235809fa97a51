/*
 * Holds the look of one grass kind as plain unchecked values; its index in
 * TerrainData.DetailPrototypes is also its detail layer's index, and editing a property here
 * leaves DetailVersion unchanged.
 */
using System.Numerics;

namespace Haulroad.Platform.Terrains;

/// <summary>A grass kind drawn from a terrain's detail layer.</summary>
public sealed class DetailPrototype
{
    public Texture2D? PrototypeTexture { get; set; }

    public float MinWidth { get; set; } = 1f;

    public float MaxWidth { get; set; } = 2f;

    public float MinHeight { get; set; } = 1f;

    public float MaxHeight { get; set; } = 2f;

    public Color HealthyColor { get; set; } = Color.White;

    public Color DryColor { get; set; } = Color.White;
}
