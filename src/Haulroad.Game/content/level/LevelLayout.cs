using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Game.Content.Level;

/// <summary>
/// The driving level as data: the height map of the world square x, z ∈ [0, 1000] m, the roads, tracks
/// and river, the places, the spawn and trailer spots, fuel stations, checkpoints, mission points, mud,
/// water and hint areas, and the static props. Built deterministically from a seed by <see cref="Generate(int, Action{string})"/> (the valley) or <see cref="Generate(LevelSeed, Action{string})"/> (a generated country).
/// </summary>
public sealed class LevelLayout
{
    public const int DefaultSeed = 20260415;

    /// <summary>Side of the world square, metres; the terrain's origin is (0, 0, 0).</summary>
    public const float WorldSize = 1000f;

    /// <summary>Terrain height for a normalised height of 1, metres.</summary>
    public const float HeightScale = 120f;

    /// <summary>Height samples per side.</summary>
    public const int Resolution = 513;

    /// <summary>Distance between neighbouring height samples, metres.</summary>
    public const float SampleSpacing = WorldSize / (Resolution - 1);

    /// <summary>Steepest grade the generator allows on paved roads and on dirt tracks (rise over run).</summary>
    public const float PavedMaxGrade = 0.075f, DirtMaxGrade = 0.115f;

    internal LevelLayout(int seed, float[,] heights) => (Seed, Heights) = (seed, heights);

    public int Seed { get; }

    /// <summary>The level seed a generated country was built from; null for the valley.</summary>
    public string? SeedText { get; internal init; }

    /// <summary>Normalised heights 0..1 indexed [row, column]: row j at z = j × <see cref="SampleSpacing"/>, column i at x = i × spacing.</summary>
    public float[,] Heights { get; }

    /// <summary>Paved roads first, then dirt tracks.</summary>
    public IReadOnlyList<LevelPath> Roads { get; internal set; } = Array.Empty<LevelPath>();

    /// <summary>The river's centre line, flowing from north to south; each point's y is the water level there.</summary>
    public LevelPath River { get; internal set; } = null!;

    public IReadOnlyList<BridgeSpan> Bridges { get; internal set; } = Array.Empty<BridgeSpan>();

    /// <summary>Centre of the ford where the track crosses the river (at the water surface).</summary>
    public Vector3 Ford { get; internal set; }

    public IReadOnlyList<Place> Places { get; internal set; } = Array.Empty<Place>();

    /// <summary>Where the truck is created: its root (the hook point) on the ground, facing the depot exit.</summary>
    public Pose Spawn { get; internal set; }

    /// <summary>Where the trailer is created: its kingpin 3 m behind the truck's hook, facing the same way, so a short reverse couples.</summary>
    public Pose TrailerSpot { get; internal set; }

    public IReadOnlyList<FuelStation> FuelStations { get; internal set; } = Array.Empty<FuelStation>();
    public IReadOnlyList<Checkpoint> Checkpoints { get; internal set; } = Array.Empty<Checkpoint>();
    public IReadOnlyList<MissionSite> CargoPoints { get; internal set; } = Array.Empty<MissionSite>();
    public IReadOnlyList<MissionSite> PassengerPoints { get; internal set; } = Array.Empty<MissionSite>();

    /// <summary>Trigger volumes tagged "mud".</summary>
    public IReadOnlyList<AreaVolume> MudAreas { get; internal set; } = Array.Empty<AreaVolume>();

    /// <summary>Trigger volumes tagged "water": the ford and the river's channel.</summary>
    public IReadOnlyList<AreaVolume> WaterAreas { get; internal set; } = Array.Empty<AreaVolume>();

    public IReadOnlyList<HintArea> Hints { get; internal set; } = Array.Empty<HintArea>();
    public IReadOnlyList<PropInstance> Props { get; internal set; } = Array.Empty<PropInstance>();

    /// <summary>
    /// A generated country's mark grid from the terrain generator's site and cover passes, [row, column] on the
    /// height grid (its mark values), with what the level keeps clear; null for the valley.
    /// </summary>
    internal int[,]? Marks { get; set; }

    /// <summary>The random seed and density of a generated country's grass pass.</summary>
    internal (int Seed, int Density) GrassPass { get; set; }

    /// <summary>The valley laid out from <paramref name="seed"/>; <paramref name="reached"/> hears each <see cref="LevelBuildProgress"/> piece as it is done.</summary>
    public static LevelLayout Generate(int seed = DefaultSeed, Action<string>? reached = null) => new LevelGenerator(seed) { Reached = reached }.Run();

    /// <summary>A whole country laid out from a level seed: the same seed always gives the same level.</summary>
    public static LevelLayout Generate(LevelSeed seed, Action<string>? reached = null) => new LevelGenerator(seed) { Reached = reached }.RunCountry();

    /// <summary>Terrain height at (x, z) in metres, bilinear between samples; clamped at the square's edges.</summary>
    public float HeightAt(float x, float z) => SampleHeights(Heights, x, z) * HeightScale;

    /// <summary>Terrain surface normal at (x, z).</summary>
    public Vector3 NormalAt(float x, float z)
    {
        const float e = SampleSpacing;
        float dx = HeightAt(x + e, z) - HeightAt(x - e, z);
        float dz = HeightAt(x, z + e) - HeightAt(x, z - e);
        return Vector3.Normalize(new Vector3(-dx, 2 * e, -dz));
    }

    /// <summary>Ground slope at (x, z) as rise over run.</summary>
    public float SlopeAt(float x, float z)
    {
        var n = NormalAt(x, z);
        return MathF.Sqrt(MathF.Max(0, 1 - n.Y * n.Y)) / MathF.Max(n.Y, 1e-4f);
    }

    /// <summary>Water level (metres) of the river nearest (x, z), and the horizontal distance to its centre line.</summary>
    public (float Level, float Distance) WaterAt(float x, float z)
    {
        var (d, s) = River.Nearest(new Vector2(x, z));
        return (River.PointAt(s).Y, d);
    }

    /// <summary>Distance from (x, z) to the nearest road's edge (negative on the road), and that road.</summary>
    public (float EdgeDistance, LevelPath Road, float Station) NearestRoad(float x, float z)
    {
        float best = float.MaxValue, station = 0;
        LevelPath road = Roads[0];
        foreach (var r in Roads)
        {
            var (d, s) = r.Nearest(new Vector2(x, z));
            float edge = d - r.HalfWidthAt(s);
            if (edge < best) (best, road, station) = (edge, r, s);
        }
        return (best, road, station);
    }

    internal static float SampleHeights(float[,] h, float x, float z)
    {
        float fx = Math.Clamp(x / SampleSpacing, 0, Resolution - 1.001f);
        float fz = Math.Clamp(z / SampleSpacing, 0, Resolution - 1.001f);
        int i = (int)fx, j = (int)fz;
        float tx = fx - i, tz = fz - j;
        float a = h[j, i] + (h[j, i + 1] - h[j, i]) * tx;
        float b = h[j + 1, i] + (h[j + 1, i + 1] - h[j + 1, i]) * tx;
        return a + (b - a) * tz;
    }
}
