using System.Numerics;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>
/// What the map is drawn from: the terrain's heights in metres (rows along world z, columns along
/// world x, sample [0, 0] at <paramref name="Origin"/>, the last at Origin + Size), the roads, the water
/// and the places of the level.
/// </summary>
public sealed record MapSource(float[,] Heights, Vector2 Origin, Vector2 Size, IReadOnlyList<MapRoad> Roads,
    IReadOnlyList<MapWater> Water, IReadOnlyList<MapPlace> Places)
{
    /// <summary>World (x, z) of the mission points, where the map's mission markers stand: place labels keep clear of them.</summary>
    public IReadOnlyList<Vector2> MarkerSpots { get; init; } = [];

    /// <summary>A source whose heights are a terrain's samples (metres); the terrain's object stands at <paramref name="terrainPosition"/>.</summary>
    public static MapSource FromTerrain(TerrainData data, Vector3 terrainPosition, IReadOnlyList<MapRoad> roads,
        IReadOnlyList<MapWater> water, IReadOnlyList<MapPlace> places)
    {
        int n = data.HeightmapResolution;
        var grid = data.GetHeights(0, 0, n, n);
        for (int r = 0; r < n; r++)
            for (int c = 0; c < n; c++)
                grid[r, c] = grid[r, c] * data.Size.Y + terrainPosition.Y;
        return new MapSource(grid, new Vector2(terrainPosition.X, terrainPosition.Z), new Vector2(data.Size.X, data.Size.Z), roads, water, places);
    }

    /// <summary>Height in metres at world (x, z), bilinear, clamped to the edge.</summary>
    public float HeightAt(float x, float z)
    {
        int rows = Heights.GetLength(0), cols = Heights.GetLength(1);
        if (rows == 0 || cols == 0) return 0;
        float fx = Math.Clamp((x - Origin.X) / Size.X, 0, 1) * (cols - 1);
        float fz = Math.Clamp((z - Origin.Y) / Size.Y, 0, 1) * (rows - 1);
        int x0 = Math.Min((int)fx, cols - 1), z0 = Math.Min((int)fz, rows - 1);
        int x1 = Math.Min(x0 + 1, cols - 1), z1 = Math.Min(z0 + 1, rows - 1);
        float tx = fx - x0, tz = fz - z0;
        float a = Heights[z0, x0] + (Heights[z0, x1] - Heights[z0, x0]) * tx;
        float b = Heights[z1, x0] + (Heights[z1, x1] - Heights[z1, x0]) * tx;
        return a + (b - a) * tz;
    }
}
