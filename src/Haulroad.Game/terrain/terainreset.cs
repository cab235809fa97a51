using Haulroad.Platform;

namespace Haulroad.Game.Terrains;

/// <summary>
/// On the driving level: makes every level start begin from the same ground. The first start ever saves
/// the terrain's whole height map under "terrdataa"; every later start writes that grid back over the
/// terrain, so ruts dug in an earlier run are gone.
/// </summary>
public sealed class terainreset : Component
{
    /// <summary>Save key of the stored height map.</summary>
    public const string HeightsKey = "terrdataa";

    public Terrain? Terrain;

    /// <summary>The height map read at the first start, [row, column], normalised; kept only for that start.</summary>
    public float[,]? originalHeights;

    // Starts run before the level's first physics step, so the capture holds the untouched terrain.
    public override void Start()
    {
        var data = Terrain?.TerrainData;
        if (data == null) return;
        var store = Engine.GetService<SaveStore>();
        if (store == null) return;
        int res = data.HeightmapResolution;

        if (store.Exists(HeightsKey))
        {
            var stored = store.LoadFloatGrid(HeightsKey);
            if (stored != null && stored.GetLength(0) == res && stored.GetLength(1) == res && AreHeights(stored))
            {
                data.SetHeights(0, 0, stored);
                return;
            }
            // A grid of another size belongs to an earlier terrain of the level; one holding values that are
            // no normalised heights (NaN, infinities, outside 0..1) was damaged. Neither can restore this
            // terrain, so its own heights are captured in the grid's place.
            if (stored != null && stored.GetLength(0) == res && stored.GetLength(1) == res)
                Engine.Log.Warning("The stored terrain heights hold values outside 0..1 (or not numbers); they are captured anew.");
            else Engine.Log.Warning($"The stored terrain heights do not fit the {res} × {res} height map; they are captured anew.");
        }
        originalHeights = data.GetHeights(0, 0, res, res);
        store.Save(HeightsKey, originalHeights);
    }

    /// <summary>True when every value is a normalised height: a number in 0..1 (NaN fails both comparisons).</summary>
    private static bool AreHeights(float[,] grid)
    {
        foreach (float h in grid)
            if (!(h >= 0f && h <= 1f)) return false;
        return true;
    }
}
