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

    /// <summary>
    /// Set on a generated level: its heights come from its seed, so every start writes these over the terrain
    /// and nothing is read from or written to the store.
    /// </summary>
    public Func<float[,]>? Regenerate;

    /// <summary>The height map read at the first start, [row, column], normalised; kept only for that start.</summary>
    public float[,]? originalHeights;

    // Starts run before the level's first physics step, so the capture holds the untouched terrain.
    public override void Start()
    {
        var data = Terrain?.TerrainData;
        if (data == null) return;
        if (Regenerate != null)
        {
            data.SetHeights(0, 0, Regenerate());
            return;
        }
        var store = Engine.GetService<SaveStore>();
        if (store == null) return;
        int res = data.HeightmapResolution;

        if (store.Exists(HeightsKey))
        {
            var stored = store.LoadFloatGrid(HeightsKey);
            if (stored != null && stored.GetLength(0) == res && stored.GetLength(1) == res)
            {
                data.SetHeights(0, 0, stored);
                return;
            }
            // A grid of another size belongs to an earlier terrain of the level (or the file is unreadable):
            // it cannot restore this one, so this terrain's own heights are captured in its place.
            Engine.Log.Warning($"The stored terrain heights do not fit the {res} × {res} height map; they are captured anew.");
        }
        originalHeights = data.GetHeights(0, 0, res, res);
        store.Save(HeightsKey, originalHeights);
    }
}
