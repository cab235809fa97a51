using Haulroad.Platform;

namespace Haulroad.Game.Terrains;

/// <summary>
/// On a low body part of a truck (an axle, a step) with its own collider: when the part starts touching
/// the level terrain while its wheel <see cref="fwheel"/> is in mud, the ground under <see cref="area"/> is
/// lowered once, as a wheel's dig does.
/// </summary>
public sealed class bodyterrain : Component
{
    public Terrain? terr;
    /// <summary>The level's terrain reset, whose original heights bound the ruts; found at start.</summary>
    public terainreset? reset;
    public int hmWidth;
    public int hmHeight;
    public int posXInTerrain;
    public int posYInTerrain;
    public int size = 1;
    /// <summary>The point under which the ground is lowered.</summary>
    public Transform? area;
    /// <summary>The wheel whose mud state counts.</summary>
    public terraindeform? fwheel;

    public override void Start()
    {
        terr = Scene?.ActiveTerrain;
        reset = Scene?.FindObjectOfType<terainreset>();
        if (terr?.TerrainData is { } data)
        {
            hmWidth = data.HeightmapResolution;
            hmHeight = data.HeightmapResolution;
        }
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.Collider?.Tag != "terrain" || fwheel == null || !fwheel.onmud || area == null) return;
        TerrainDig.Dig(terr, hmWidth, hmHeight, size, area.Position, out posXInTerrain, out posYInTerrain, reset);
    }
}
