using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Terrains;

public sealed partial class GenerateTerrain
{
    /// <summary>Spots drawn per site pass and tile before the pass gives up on placing the rest.</summary>
    public const int MaxSiteAttempts = 20_000;

    /// <summary>Grass instances in a cell that grows grass.</summary>
    public const int GrassPerCell = 6;

    /// <summary>Building sites, then cover objects, on the tile being generated (<see cref="counter"/>).</summary>
    public void GenerateBuildings(Terrain tile)
    {
        var data = tile.TerrainData!;
        int n = size;
        var marks = isBuilding![counter];
        var work = data.GetHeights(0, 0, n, n);
        var ground = TileGround(tile, marks);

        int placed = 0, attempts = 0;
        while (placed <= BuildingsPerTerrain)
        {
            if (!DrawSpot(ground, 30f, 20, MaxSiteAttempts, ref attempts, out int wx, out int wz, out int x, out int y, out float hs))
            {
                ReportShortfall(tile, placed, BuildingsPerTerrain + 1, "buildings");
                break;
            }
            int turn = _random.Range(0, 360);
            int index = _random.Range(0, BuildingObjects.Length);
            StampPad(work, marks, x, y, BuildingFloor, BuildingBlendSteps);
            if (BuildingObjects.Length > 0) PlaceStatic(BuildingObjects[index], new Vector3(wx, hs, wz), turn, tile.Transform);
            placed++;
        }
        data.SetHeights(0, 0, work);

        placed = 0;
        attempts = 0;
        while (placed <= CoverObjectsPerTerrain)
        {
            if (!DrawSpot(ground, 20f, 2, MaxSiteAttempts, ref attempts, out int wx, out int wz, out int x, out int y, out float hs))
            {
                ReportShortfall(tile, placed, CoverObjectsPerTerrain + 1, "cover objects");
                break;
            }
            int turn = _random.Range(0, 360);
            int index = _random.Range(0, CoverObjects.Length);
            StampCoverSpot(work, marks, x, y);
            if (CoverObjects.Length > 0) PlaceStatic(CoverObjects[index], new Vector3(wx, hs, wz), turn, tile.Transform);
            placed++;
        }
        data.SetHeights(0, 0, work);
    }

    /// <summary>Half-size of a building's level floor, samples, and the steps its rim takes back to the ground.</summary>
    internal const int BuildingFloor = 6, BuildingBlendSteps = 10;

    /// <summary>
    /// The ground a site pass draws its spots on: the mark grid, the world square spots are drawn in (whole
    /// metres, one sample a metre on a tile), and how to read a sample's height (metres) and slope (degrees).
    /// </summary>
    internal sealed record SiteGround(int[,] Marks, int Samples, int Last, int X0, int Z0, int Width, int Depth,
        Func<int, int, float> Height, Func<int, int, float> Slope);

    private SiteGround TileGround(Terrain tile, int[,] marks)
    {
        var data = tile.TerrainData!;
        var first = Terrains![0].TerrainData!.Size;
        int n = size;
        return new SiteGround(marks, n, data.HeightmapResolution - 1, (int)tile.Transform.Position.X, (int)tile.Transform.Position.Z,
            (int)first.X, (int)first.Z, data.GetHeight, (x, y) => data.GetSteepness(x / (float)n, y / (float)n));
    }

    /// <summary>
    /// Draws random spots until one is gentler than <paramref name="maxSlope"/> and free for a site of
    /// half-size <paramref name="siteSize"/>; false once <paramref name="attempts"/> reaches
    /// <paramref name="maxAttempts"/>. A spot is drawn as world X, then world Z, in the ground's square.
    /// </summary>
    internal bool DrawSpot(SiteGround ground, float maxSlope, int siteSize, int maxAttempts, ref int attempts,
        out int wx, out int wz, out int x, out int y, out float hs)
    {
        while (attempts < maxAttempts)
        {
            attempts++;
            wx = _random.Range(ground.X0, ground.X0 + ground.Width);
            wz = _random.Range(ground.Z0, ground.Z0 + ground.Depth);
            x = wx - ground.X0;
            y = wz - ground.Z0;
            if (x > ground.Last || y > ground.Last) continue;
            hs = ground.Height(x, y);
            float slope = ground.Slope(x, y);
            if (slope >= maxSlope || !IsFree(ground.Marks, ground.Samples, x, y, siteSize)) continue;
            return true;
        }
        wx = wz = x = y = 0;
        hs = 0;
        return false;
    }

    /// <summary>
    /// A building pad at (column <paramref name="x"/>, row <paramref name="y"/>): a level floor of half-size
    /// <paramref name="floor"/> at the centre's height, marked as floor, and a rim of <paramref name="steps"/>
    /// rings (on free ground or earlier rims) each blended a step further back to its own height.
    /// </summary>
    internal static void StampPad(float[,] work, int[,] marks, int x, int y, int floor, int steps)
    {
        float c = work[y, x];
        int reach = floor + steps, rows = work.GetLength(0), cols = work.GetLength(1);
        for (int j = Math.Max(0, y - reach); j <= Math.Min(rows - 1, y + reach); j++)
            for (int i = Math.Max(0, x - reach); i <= Math.Min(cols - 1, x + reach); i++)
            {
                int dist = Math.Max(Math.Abs(i - x), Math.Abs(j - y));
                if (dist <= floor)
                {
                    work[j, i] = c;
                    marks[j, i] = MarkBuildingFloor;
                }
                else if (marks[j, i] is MarkFree or MarkBlendRing)
                {
                    int l = dist - floor - 1;
                    if (l > steps - 1) continue;
                    work[j, i] = (work[j, i] * l + c * (steps - l)) / (float)steps;
                    marks[j, i] = MarkBlendRing;
                }
            }
    }

    /// <summary>A cover spot: the centre marked, its two nearest rings (on free ground or rims) pulled toward its height.</summary>
    internal static void StampCoverSpot(float[,] work, int[,] marks, int x, int y)
    {
        float c = work[y, x];
        for (int j = y - 3; j <= y + 2; j++)
            for (int i = x - 3; i <= x + 2; i++)
            {
                if (i == x && j == y)
                {
                    marks[j, i] = MarkCoverSpot;
                    continue;
                }
                if (marks[j, i] is not (MarkFree or MarkBlendRing)) continue;
                int m = Math.Max(Math.Abs(i - x), Math.Abs(j - y));
                if (m > 2) continue;
                work[j, i] = (work[j, i] * m + c * (10 - m)) / 10f;
                marks[j, i] = MarkBlendRing;
            }
    }

    private void ReportShortfall(Terrain tile, int placed, int wanted, string what) =>
        Engine.Log.Warning($"Terrain generator: {tile.SceneObject.Name} has room for {placed} of {wanted} {what}; " +
            $"no gentle free spot turned up in {MaxSiteAttempts} tries.");

    /// <summary>
    /// Whether a site of half-size <paramref name="size"/> centred at (column <paramref name="xCord"/>, row
    /// <paramref name="yCord"/>) lies inside the tile and on free ground: the window spans s + 1 samples
    /// below the centre and s − 1 above it on both axes.
    /// </summary>
    public bool IsFreeToBuild(int xCord, int yCord, int size) => IsFree(isBuilding![counter], this.size, xCord, yCord, size);

    /// <summary><see cref="IsFreeToBuild"/> on a given mark grid of <paramref name="n"/> samples a side.</summary>
    internal static bool IsFree(int[,] marks, int n, int xCord, int yCord, int size)
    {
        int s = size;
        for (int x = xCord - s - 1; x <= xCord + s - 1; x++)
            for (int y = yCord - s - 1; y <= yCord + s - 1; y++)
            {
                if (x < s || x + s > n || y < s || y + s > n) return false;
                if (marks[y, x] != MarkFree) return false;
            }
        return true;
    }

    /// <summary>Grass: one layer per <see cref="Grass"/> texture, sown at random where the ground allows.</summary>
    public void GenerateVegetation(Terrain tile)
    {
        var data = tile.TerrainData!;
        int kinds = Grass.Length;
        data.DetailPrototypes = Grass.Select(t => new DetailPrototype
        {
            PrototypeTexture = t,
            MinWidth = 0.2f,
            MaxWidth = 0.6f,
            MinHeight = 0.2f,
            MaxHeight = 0.5f,
            HealthyColor = healthyColor,
            DryColor = dryColor,
        }).ToArray();
        data.WavingGrassAmount = 0.05f;
        data.WavingGrassSpeed = 0.01f;
        tile.DetailObjectDistance = 180f;
        tile.DetailObjectDensity = 1f;
        if (kinds == 0) return;

        int R = Terrains![0].TerrainData!.DetailResolution;
        int n = size;
        var layers = SowGrass(isBuilding![counter], R, kinds, grassDensity, (c, r) => data.GetSteepness(c / (float)n, r / (float)n));
        for (int k = 0; k < kinds; k++) data.SetDetailLayer(0, 0, k, layers[k]);
    }

    /// <summary>
    /// The grass layers of a mark grid, <paramref name="R"/> cells a side: each cell, row by row, draws whether
    /// it is considered (a draw in [0, 100) not above <paramref name="density"/>), and grows grass of a drawn
    /// kind where its mark is free ground, a cover spot or a rim and its slope (degrees) is under 20°.
    /// </summary>
    internal int[][,] SowGrass(int[,] marks, int R, int kinds, int density, Func<int, int, float> slope)
    {
        var layers = new int[kinds][,];
        for (int k = 0; k < kinds; k++) layers[k] = new int[R, R];
        for (int r = 0; r < R; r++)
            for (int c = 0; c < R; c++)
            {
                int d = _random.Range(0, 100);
                if (d > density) continue;
                int mark = marks[r, c];
                if (mark is MarkFree or MarkCoverSpot or MarkBlendRing && slope(c, r) < 20f)
                {
                    int k = (int)(_random.Value * kinds - 0.01f);
                    layers[Math.Clamp(k, 0, kinds - 1)][r, c] = GrassPerCell;
                }
            }
        return layers;
    }

    /// <summary>
    /// Paints one tile's texture layers from <see cref="textures"/>, in list order: each layer takes its
    /// share of a texel and leaves the earlier layers the rest, so the last covering layer wins.
    /// </summary>
    public void GenerateTextures(TerrainData terrainData)
    {
        terrainMaxHeight = terrainData.Size.Y;
        terrainData.TerrainLayers = splatPrototypes ?? Array.Empty<TerrainLayer>();
        int L = terrainData.AlphamapLayers;
        int aw = terrainData.AlphamapWidth, ah = terrainData.AlphamapHeight;
        var map = new float[ah, aw, L];
        if (L == 0)
        {
            terrainData.SetAlphamaps(0, 0, map);
            return;
        }
        var marks = isBuilding?[counter];
        int res = terrainData.HeightmapResolution, last = res - 1;
        var w = new float[L];
        for (int x = 0; x < ah; x++)
            for (int y = 0; y < aw; y++)
            {
                float hr = terrainData.GetHeight(Math.Min(x, last), Math.Min(y, last)) / terrainMaxHeight;
                var normal = terrainData.GetInterpolatedNormal(x / (float)res, y / (float)res);
                float sr = MathF.Acos(Math.Clamp(normal.Y, -1f, 1f)) * MathEx.Rad2Deg / 90f;
                int mark = marks != null && y < marks.GetLength(0) && x < marks.GetLength(1) ? marks[y, x] : MarkFree;
                Array.Clear(w);
                for (int k = 0; k < L; k++)
                {
                    var t = textures[k];
                    switch (t.type)
                    {
                        case TerrainTexture.Type.HeightBased:
                            Cover(w, k, Eval(t.heightCurve, hr));
                            break;
                        case TerrainTexture.Type.SlopeBased:
                            Cover(w, k, Eval(t.angleCurve, sr));
                            break;
                        case TerrainTexture.Type.HeightAndSlopeMixed:
                            Cover(w, k, Eval(t.angleCurve, sr) * Eval(t.heightCurve, hr));
                            break;
                        case TerrainTexture.Type.BuildingFoundation:
                            if (k > 0 && mark == MarkBuildingFloor) Replace(w, k);
                            break;
                        case TerrainTexture.Type.EdgeCliff:
                            if (k > 0 && mark == MarkEdgeBand) Replace(w, k);
                            break;
                        case TerrainTexture.Type.NormalBased:
                            float component = t.normal switch
                            {
                                TerrainTexture.NormalDirection.FacingZ => normal.Z,
                                TerrainTexture.NormalDirection.FacingNegativeZ => -normal.Z,
                                TerrainTexture.NormalDirection.FacingX => normal.X,
                                _ => -normal.X,
                            };
                            Cover(w, k, Eval(t.normalCurve, component));
                            break;
                    }
                }
                // What no rule covered shows the first layer, so a texel's weights always add up to 1.
                float sum = 0;
                for (int k = 0; k < L; k++) sum += w[k];
                if (sum < 1f) w[0] += 1f - sum;
                for (int k = 0; k < L; k++) map[y, x, k] = w[k];
            }
        terrainData.SetAlphamaps(0, 0, map);
    }

    private static float Eval(AnimationCurve? curve, float at) => curve?.Evaluate(at) ?? 0f;

    /// <summary>Layer <paramref name="k"/> takes <paramref name="weight"/> (kept within 0..1) and the lower layers share the rest.</summary>
    private static void Cover(float[] w, int k, float weight)
    {
        weight = weight > 0 ? (weight < 1 ? weight : 1) : 0;
        w[k] = weight;
        for (int j = 0; j < k; j++) w[j] *= 1 - weight;
    }

    private static void Replace(float[] w, int k)
    {
        for (int j = 0; j < k; j++) w[j] = 0;
        w[k] = 1;
    }
}
