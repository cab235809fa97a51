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

        int placed = 0, attempts = 0;
        while (placed <= BuildingsPerTerrain)
        {
            if (!DrawSite(tile, 30f, 20, ref attempts, out int wx, out int wz, out int x, out int y, out float hs))
            {
                ReportShortfall(tile, placed, BuildingsPerTerrain + 1, "buildings");
                break;
            }
            int turn = _random.Range(0, 360);
            int index = _random.Range(0, BuildingObjects.Length);
            float c = work[y, x];
            for (int j = y - 18; j <= y + 18; j++)
                for (int i = x - 18; i <= x + 18; i++)
                {
                    int dist = Math.Max(Math.Abs(i - x), Math.Abs(j - y));
                    if (dist <= 6)
                    {
                        work[j, i] = c;
                        marks[j, i] = MarkBuildingFloor;
                    }
                    else if (marks[j, i] is MarkFree or MarkBlendRing)
                    {
                        int l = dist - 7;
                        if (l > 9) continue;
                        work[j, i] = (work[j, i] * l + c * (10 - l)) / 10f;
                        marks[j, i] = MarkBlendRing;
                    }
                }
            if (BuildingObjects.Length > 0) PlaceStatic(BuildingObjects[index], new Vector3(wx, hs, wz), turn, tile.Transform);
            placed++;
        }
        data.SetHeights(0, 0, work);

        placed = 0;
        attempts = 0;
        while (placed <= CoverObjectsPerTerrain)
        {
            if (!DrawSite(tile, 20f, 2, ref attempts, out int wx, out int wz, out int x, out int y, out float hs))
            {
                ReportShortfall(tile, placed, CoverObjectsPerTerrain + 1, "cover objects");
                break;
            }
            int turn = _random.Range(0, 360);
            int index = _random.Range(0, CoverObjects.Length);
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
            if (CoverObjects.Length > 0) PlaceStatic(CoverObjects[index], new Vector3(wx, hs, wz), turn, tile.Transform);
            placed++;
        }
        data.SetHeights(0, 0, work);
    }

    /// <summary>
    /// Draws random spots on the tile until one is gentler than <paramref name="maxSlope"/> and free for a
    /// site of half-size <paramref name="siteSize"/>; false once the pass has used up its attempts.
    /// </summary>
    private bool DrawSite(Terrain tile, float maxSlope, int siteSize, ref int attempts,
        out int wx, out int wz, out int x, out int y, out float hs)
    {
        var data = tile.TerrainData!;
        var first = Terrains![0].TerrainData!.Size;
        int tx = (int)tile.Transform.Position.X, tz = (int)tile.Transform.Position.Z;
        int W = (int)first.X, D = (int)first.Z;
        int n = size, last = data.HeightmapResolution - 1;
        while (attempts < MaxSiteAttempts)
        {
            attempts++;
            wx = _random.Range(tx, tx + W);
            wz = _random.Range(tz, tz + D);
            x = wx - tx;
            y = wz - tz;
            if (x > last || y > last) continue;
            hs = data.GetHeight(x, y);
            float slope = data.GetSteepness(x / (float)n, y / (float)n);
            if (slope >= maxSlope || !IsFreeToBuild(x, y, siteSize)) continue;
            return true;
        }
        wx = wz = x = y = 0;
        hs = 0;
        return false;
    }

    private void ReportShortfall(Terrain tile, int placed, int wanted, string what) =>
        Engine.Log.Warning($"Terrain generator: {tile.SceneObject.Name} has room for {placed} of {wanted} {what}; " +
            $"no gentle free spot turned up in {MaxSiteAttempts} tries.");

    /// <summary>
    /// Whether a site of half-size <paramref name="size"/> centred at (column <paramref name="xCord"/>, row
    /// <paramref name="yCord"/>) lies inside the tile and on free ground: the window spans s + 1 samples
    /// below the centre and s − 1 above it on both axes.
    /// </summary>
    public bool IsFreeToBuild(int xCord, int yCord, int size)
    {
        int s = size, n = this.size;
        var marks = isBuilding![counter];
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
        var marks = isBuilding![counter];
        var layers = new int[kinds][,];
        for (int k = 0; k < kinds; k++) layers[k] = new int[R, R];
        for (int r = 0; r < R; r++)
            for (int c = 0; c < R; c++)
            {
                int d = _random.Range(0, 100);
                if (d > grassDensity) continue;
                int mark = marks[r, c];
                if (mark is MarkFree or MarkCoverSpot or MarkBlendRing && data.GetSteepness(c / (float)n, r / (float)n) < 20f)
                {
                    int k = (int)(_random.Value * kinds - 0.01f);
                    layers[Math.Clamp(k, 0, kinds - 1)][r, c] = GrassPerCell;
                }
            }
        for (int k = 0; k < kinds; k++) data.SetDetailLayer(0, 0, k, layers[k]);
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
