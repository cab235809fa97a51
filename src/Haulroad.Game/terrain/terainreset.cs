using Haulroad.Game.Persistence;
using Haulroad.Platform;

namespace Haulroad.Game.Terrains;

/// <summary>
/// On the driving level: makes every level start begin from the same ground. The first start ever saves
/// the terrain's whole height map under "terrdataa"; every later start writes that grid back over the
/// terrain, so ruts dug in an earlier run are gone. Those original heights are also the reference for
/// the ruts of this run: no dig takes a sample more than <see cref="rutdepth"/> below them.
/// </summary>
public sealed class terainreset : Component
{
    /// <summary>Save key of the stored height map.</summary>
    public const string HeightsKey = SaveKeys.TerrainHeights;

    public Terrain? Terrain;

    /// <summary>
    /// Set on a generated level: its heights come from its seed, so every start writes these over the terrain
    /// and nothing is read from or written to the store.
    /// </summary>
    public Func<float[,]>? Regenerate;

    /// <summary>The height map read at the first start, [row, column], normalised; kept only for that start.</summary>
    public float[,]? originalHeights;

    /// <summary>
    /// Deepest a rut may go below the original ground, metres: about a tyre's radius, so a truck in a
    /// deep rut sits on its axles instead of sinking out of sight (digs are 0.0007 of the height range
    /// each, over a metre per pass through mud).
    /// </summary>
    public float rutdepth = 0.5f;

    /// <summary>The level's original heights for this start, [row, column]: the grid restored from "terrdataa" or just captured into it.</summary>
    public float[,]? OriginalGround { get; private set; }

    /// <summary>
    /// The lowest normalised height a dig may leave at a sample: <see cref="rutdepth"/> below the original
    /// ground, never below the terrain's floor of 0. 0 where no original is known.
    /// </summary>
    public float RutFloor(int column, int row)
    {
        var ground = OriginalGround;
        var data = Terrain?.TerrainData;
        if (ground == null || data == null || row < 0 || column < 0 || row >= ground.GetLength(0) || column >= ground.GetLength(1)) return 0f;
        return MathF.Max(0f, ground[row, column] - rutdepth / data.Size.Y);
    }

    // Starts run before the level's first physics step, so the capture holds the untouched terrain.
    public override void Start()
    {
        var data = Terrain?.TerrainData;
        if (data == null) return;
        if (Regenerate != null)
        {
            // The seed's heights are this start's original ground, the floor of its ruts included.
            var ground = Regenerate();
            data.SetHeights(0, 0, ground);
            OriginalGround = ground;
            return;
        }
        int res = data.HeightmapResolution;
        var store = Engine.GetService<SaveStore>();
        if (store == null)
        {
            OriginalGround = data.GetHeights(0, 0, res, res);
            return;
        }

        if (store.Exists(HeightsKey))
        {
            var stored = store.LoadFloatGrid(HeightsKey);
            if (stored != null && stored.GetLength(0) == res && stored.GetLength(1) == res && AreHeights(stored))
            {
                data.SetHeights(0, 0, stored);
                OriginalGround = stored;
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
        OriginalGround = originalHeights;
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
