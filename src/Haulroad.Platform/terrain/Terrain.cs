using System.Numerics;

namespace Haulroad.Platform.Terrains;

/// <summary>
/// A terrain tile in a scene: its <see cref="TerrainData"/> placed with its corner (column 0, row 0,
/// height 0) at the object's world position. The most recently enabled terrain is the scene's
/// <see cref="Scene.ActiveTerrain"/>. The host draws it; a <see cref="TerrainCollider"/> makes it solid.
/// </summary>
public sealed class Terrain : Component
{
    public TerrainData? TerrainData { get; set; }

    /// <summary>The tile's corner in world space.</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>Material the host draws the tile with (its texture layers come from the data).</summary>
    public Material? MaterialTemplate { get; set; }

    /// <summary>Tiles of one group share level-of-detail seams.</summary>
    public int GroupingId { get; set; }

    public bool DrawInstanced { get; set; }

    /// <summary>Metres up to which grass is drawn.</summary>
    public float DetailObjectDistance { get; set; } = 80f;

    /// <summary>0..1 share of the grass instances drawn.</summary>
    public float DetailObjectDensity { get; set; } = 1f;

    public Terrain? LeftNeighbor { get; private set; }
    public Terrain? TopNeighbor { get; private set; }
    public Terrain? RightNeighbor { get; private set; }
    public Terrain? BottomNeighbor { get; private set; }

    /// <summary>Links the tiles around this one (any may be null) so their edges are drawn to match.</summary>
    public void SetNeighbors(Terrain? left, Terrain? top, Terrain? right, Terrain? bottom)
    {
        LeftNeighbor = left;
        TopNeighbor = top;
        RightNeighbor = right;
        BottomNeighbor = bottom;
    }

    /// <summary>Surface height at a world point's X and Z, metres above this terrain's position (edges extended).</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (TerrainData == null) return 0;
        var p = Position;
        return TerrainData.SampleLocalHeight(worldPosition.X - p.X, worldPosition.Z - p.Z);
    }

    /// <summary>Applies deferred level-of-detail refreshes of the data.</summary>
    public void Flush() => TerrainData?.SyncHeightmap();

    public override void OnEnable() => Scene?.RegisterTerrain(this);

    public override void OnDisable() => Scene?.UnregisterTerrain(this);
}
