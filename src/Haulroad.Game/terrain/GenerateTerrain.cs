using System.Globalization;
using System.Numerics;
using System.Text;
using Haulroad.Platform;

namespace Haulroad.Game.Terrains;

/// <summary>
/// Level-authoring tool: builds a square playing area out of terrain tiles from a handful of numbers
/// (four octaves of noise, a border band falling to the base, wall pieces every 8 m along the sides, a
/// tower at each corner and a see-through boundary wall), then gives every tile flattened building
/// sites, cover objects, grass and texture layers. The numbers that drive noise and placement travel
/// as a short seed text. Everything it builds is left in the scene as static scenery; nothing in the
/// game calls it at run time.
/// </summary>
public sealed partial class GenerateTerrain : Component
{
    /// <summary>Logged when a seed's trimmed length is not a multiple of four.</summary>
    public const string SeedLengthError = "<color=cyan>Vorlund:</color> Seed has incorrect Length!";

    /// <summary>Start of the message logged when a seed cannot be read.</summary>
    public const string SeedUnreadableError = "<color=cyan>Vorlund:</color> Seed could not be read";

    public SandboxSize TerrainSize = SandboxSize._500x500m;
    public bool drawInstanced = true;
    public int TerrainCount = 1;
    public Terrain[]? Terrains;
    public SceneObject? TerrainTileObject;
    public TerrainCollider? Collider;
    public Terrain? LeftTerrain, RightTerrain, TopTerrain, BottomTerrain;
    public int size = 513;
    public int height = 100;
    public float LargeHeight = 15f, LargeNoiseScale = 0.1f;
    public float BigHeight = 15f, BigNoiseScale = 10f;
    public float MidHeight = 5f, MidNoiseScale = 20f;
    public float SmallHeight = 2f, SmallNoiseScale = 40f;
    public int xOffset = 1, yOffset = 1;
    public float LargeSub = 0.05f, BigSub = 0.1f, MidSub = 0.5f, SmallSub = 0.8f;
    public float mult = 2f;
    public float Exponent = 2f;
    public int groupID;
    public Material? TerrainMaterial;
    public TerrainTexture[] textures = Array.Empty<TerrainTexture>();
    public TerrainLayer[]? splatPrototypes;
    public float terrainMaxHeight;
    public int counter;
    public Texture2D[] Grass = Array.Empty<Texture2D>();
    public int grassDensity = 5;
    public Color healthyColor = new(0.26f, 0.98f, 0.1f);
    public Color dryColor = new(0.8f, 0.74f, 0.1f);
    public int CoverObjectsPerTerrain = 50;
    public Template[] CoverObjects = Array.Empty<Template>();
    public int BuildingsPerTerrain = 10;
    public Template[] BuildingObjects = Array.Empty<Template>();

    /// <summary>The mark grid of every tile, [tile][row, column]; see the Mark constants.</summary>
    public int[][,]? isBuilding;

    public Template[] WallObject = Array.Empty<Template>();
    public Template? CornerTower;
    public SceneObject[]? WallHolder;
    public int RandomOffsetSeed = 132;
    public Material? HoloWallMaterial;
    public int HoloWallHeight = 30;
    public Mesh? HoloWallMesh;
    public SceneObject? HoloWallObject;
    public Vector3[]? Verts;
    public Vector2[]? UVs;
    public int[]? Tris;

    /// <summary>Mark grid values.</summary>
    public const int MarkFree = 0, MarkBuildingFloor = 1, MarkEdgeBand = 2, MarkCoverSpot = 3, MarkBlendRing = 4;

    /// <summary>
    /// Ground a driving level keeps clear (roads, water, yards and the ways to them): never a site, a cover
    /// object or grass. The authoring scene never marks it.
    /// </summary>
    public const int MarkKeptClear = 5;

    /// <summary>Layer of the holo wall.</summary>
    public const int HoloWallLayer = 2;

    /// <summary>Material floats that carry the main texture's repeat count across and up.</summary>
    public const string MainTexScaleX = "_MainTex_ScaleX", MainTexScaleY = "_MainTex_ScaleY";

    private EngineRandom _random = new(132);
    private Transform? _generated;

    /// <summary>The generator's random source (seeded from <see cref="RandomOffsetSeed"/> by every generation).</summary>
    internal EngineRandom Random => _random;

    /// <summary>Seeds the random source from <see cref="RandomOffsetSeed"/>, as a generation does first, for passes run on their own.</summary>
    internal void Reseed() => _random = new EngineRandom(RandomOffsetSeed);

    // ---------------------------------------------------------------- seed text

    /// <summary>The seed text of the current settings: Base64 of the 21 values joined by "i".</summary>
    public string GetSeed()
    {
        var inv = CultureInfo.InvariantCulture;
        string[] parts =
        {
            TerrainCount.ToString(inv), CoverObjectsPerTerrain.ToString(inv), RandomOffsetSeed.ToString(inv),
            height.ToString(inv), grassDensity.ToString(inv), BuildingsPerTerrain.ToString(inv),
            LargeHeight.ToString(inv), LargeNoiseScale.ToString(inv), BigHeight.ToString(inv), BigNoiseScale.ToString(inv),
            MidHeight.ToString(inv), MidNoiseScale.ToString(inv), SmallHeight.ToString(inv), SmallNoiseScale.ToString(inv),
            LargeSub.ToString(inv), BigSub.ToString(inv), MidSub.ToString(inv), SmallSub.ToString(inv),
            mult.ToString(inv), Exponent.ToString(inv), HoloWallHeight.ToString(inv),
        };
        return Convert.ToBase64String(Encoding.UTF8.GetBytes(string.Join('i', parts)));
    }

    /// <summary>Sets the settings a seed text carries. Returns false (and logs why) when the seed cannot be read.</summary>
    public bool RestoreSeed(string Seed) => ReadSeed(Seed) == SeedResult.Read;

    /// <summary>Reads a seed, then generates. A seed of the wrong length leaves the settings as they are and still generates; an unreadable one does not.</summary>
    public void Generate(string Seed)
    {
        if (ReadSeed(Seed) == SeedResult.Unreadable) return;
        Generate();
    }

    private enum SeedResult { Read, BadLength, Unreadable }

    private SeedResult ReadSeed(string? seed)
    {
        var log = Scene?.Engine.Log;
        string text = (seed ?? "").Trim();
        if (text.Length % 4 != 0)
        {
            log?.Error(SeedLengthError);
            return SeedResult.BadLength;
        }
        string[] pieces;
        try
        {
            pieces = new UTF8Encoding(false, true).GetString(Convert.FromBase64String(text)).Split('i');
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            log?.Error($"{SeedUnreadableError}: it is not Base64 text.");
            return SeedResult.Unreadable;
        }
        if (pieces.Length < 21)
        {
            log?.Error($"{SeedUnreadableError}: it holds {pieces.Length} values, 21 are needed.");
            return SeedResult.Unreadable;
        }
        // Every value is read before any field changes, so a bad seed never leaves half its settings behind.
        var ints = new int[7];
        var floats = new float[14];
        int[] intAt = { 0, 1, 2, 3, 4, 5, 20 };
        for (int i = 0, fi = 0, ii = 0; i < 21; i++)
        {
            string piece = pieces[i];
            bool ok = Array.IndexOf(intAt, i) >= 0
                ? int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out ints[ii++])
                : float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out floats[fi++]);
            if (!ok)
            {
                log?.Error($"{SeedUnreadableError}: value {i + 1} (\"{piece}\") is not a number.");
                return SeedResult.Unreadable;
            }
        }
        TerrainCount = ints[0];
        CoverObjectsPerTerrain = ints[1];
        RandomOffsetSeed = ints[2];
        height = ints[3];
        grassDensity = ints[4];
        BuildingsPerTerrain = ints[5];
        LargeHeight = floats[0];
        LargeNoiseScale = floats[1];
        BigHeight = floats[2];
        BigNoiseScale = floats[3];
        MidHeight = floats[4];
        MidNoiseScale = floats[5];
        SmallHeight = floats[6];
        SmallNoiseScale = floats[7];
        LargeSub = floats[8];
        BigSub = floats[9];
        MidSub = floats[10];
        SmallSub = floats[11];
        mult = floats[12];
        Exponent = floats[13];
        HoloWallHeight = ints[6];
        return SeedResult.Read;
    }

    // ---------------------------------------------------------------- generation

    /// <summary>Builds a new area from the current settings, replacing the previous one.</summary>
    public void Generate()
    {
        var scene = Scene ?? throw new InvalidOperationException("The terrain generator must be in a scene to generate.");
        if (size < 2 || size > 4097 || height < 1)
        {
            // The terrain cannot hold such a grid; stop before tearing down the area already there.
            Engine.Log.Error($"Terrain generator: a tile needs 2..4097 samples per side and a height of at least 1 m (size {size}, height {height}).");
            return;
        }
        int n = size;
        int T = (int)TerrainSize + 1;
        TerrainCount = T;
        counter = 0;
        var p = Transform.Position;

        if (Transform.ChildCount > 0) scene.Destroy(Transform.GetChild(0).SceneObject);

        var generated = Container(scene, "Generated Terrain", Transform);
        _generated = generated.Transform;

        splatPrototypes = textures.Select(t => t.ToTerrainLayer()).ToArray();

        var wallParts = Container(scene, "Wall Parts", generated.Transform);
        WallHolder = new SceneObject[T * T];
        for (int i = 0; i < WallHolder.Length; i++) WallHolder[i] = Container(scene, "Wall", wallParts.Transform);

        float e = n * T - (0.125f * T + 1f);
        PlaceStatic(CornerTower, p, 0, wallParts.Transform);
        PlaceStatic(CornerTower, new Vector3(p.X + e, p.Y, p.Z), -90, wallParts.Transform);
        PlaceStatic(CornerTower, new Vector3(p.X, p.Y, p.Z + e), 90, wallParts.Transform);
        PlaceStatic(CornerTower, new Vector3(p.X + e, p.Y, p.Z + e), 180, wallParts.Transform);

        BuildHoloWall(scene, generated.Transform, n, T);

        _random = new EngineRandom(RandomOffsetSeed);

        Terrains = new Terrain[T * T];
        isBuilding = new int[T * T][,];
        for (int i = 0; i < isBuilding.Length; i++) isBuilding[i] = new int[n, n];

        var chunks = Container(scene, "Terrain Chunks", generated.Transform);
        for (int a = 0; a < T; a++)
            for (int b = 0; b < T; b++)
            {
                counter = a * T + b;
                yOffset = a * (n - 1);
                xOffset = b * (n - 1);
                var tileObject = scene.CreateObject($"Terrain Tile: {a}/{b}", chunks.Transform);
                tileObject.Transform.Position = p + new Vector3(n * a, 0, n * b);
                tileObject.IsStatic = true;
                TerrainTileObject = tileObject;
                var tile = tileObject.AddComponent<Terrain>();
                Collider = tileObject.AddComponent<TerrainCollider>();
                Terrains[counter] = tile;

                tile.TerrainData = GenTerrainData(tile);
                tile.GroupingId = groupID;
                tile.DrawInstanced = drawInstanced;

                GenerateBuildings(tile);
                GenerateVegetation(tile);
                GenerateTextures(tile.TerrainData);

                Collider.TerrainData = tile.TerrainData;
                tile.MaterialTemplate = TerrainMaterial;
            }
        counter = T * T;

        foreach (var holder in WallHolder)
            if (holder.Transform.ChildCount == 0) scene.Destroy(holder);

        for (counter = 0; counter < T * T; counter++)
        {
            int k = counter, a = k / T, b = k % T;
            LeftTerrain = a > 0 ? Terrains[k - T] : null;
            BottomTerrain = b > 0 ? Terrains[k - 1] : null;
            TopTerrain = k + 1 < T * T && (k + 1) % T != 0 ? Terrains[k + 1] : null;
            RightTerrain = k + T < T * T ? Terrains[k + T] : null;
            Terrains[k].SetNeighbors(LeftTerrain, TopTerrain, RightTerrain, BottomTerrain);
        }

        foreach (var t in Terrains) t.Flush();
    }

    /// <summary>The new terrain data of one tile, with its height field.</summary>
    public TerrainData GenTerrainData(Terrain tile)
    {
        int n = size;
        var data = new TerrainData { HeightmapResolution = n };
        // Grass cells: one per metre-wide cell of the grid (512 on the standard 513-sample tile).
        data.SetDetailResolution(Math.Min(n - 1, 4048), 32);
        data.Thickness = 1f;
        data.Size = new Vector3(n, height, n);
        data.SetHeights(0, 0, GenerateHeights());
        return data;
    }

    /// <summary>The height field of the tile at (<see cref="xOffset"/>, <see cref="yOffset"/>), with its edge band and wall pieces.</summary>
    public float[,] GenerateHeights()
    {
        int n = size;
        int T = TerrainCount;
        var heights = new float[n, n];
        var marks = isBuilding?[counter];
        var p = Transform.Position;
        int far = (n - 1) * (T - 1);
        bool south = xOffset == 0, west = yOffset == 0, north = xOffset == far, east = yOffset == far;
        var holder = WallHolder != null && counter < WallHolder.Length ? WallHolder[counter] : null;

        for (int r = 0; r < n; r++)
            for (int c = 0; c < n; c++)
            {
                float h = PerlinNoise(r + xOffset, c + yOffset);
                if (south)
                {
                    if (r == 1 && c > 0 && c % 8 == 0)
                        PlaceWall(holder, new Vector3(p.X + 1, p.Y, p.Z + c + yOffset), 0);
                    h = EdgeRule(h, r, 0, marks, r, c);
                }
                if (west)
                {
                    if (c == 1 && r % 8 == 0 && r != n - 1)
                        PlaceWall(holder, new Vector3(p.X + r + xOffset, p.Y, p.Z + 1), -90);
                    h = EdgeRule(h, c, 0, marks, r, c);
                }
                if (north)
                {
                    if (r == n - 2 && c != n - 1 && (n - 1 - c) % 8 == 0)
                        PlaceWall(holder, new Vector3(p.X + r + xOffset + T - 1, p.Y, p.Z + c + yOffset), 180);
                    h = EdgeRule(h, n - 2 - r, 1, marks, r, c);
                }
                if (east)
                {
                    if (c == n - 2 && (n - 1 - r) % 8 == 0 && n - 1 - r != n - 1)
                        PlaceWall(holder, new Vector3(p.X + r + xOffset, p.Y, p.Z + c + yOffset + T - 1), 90);
                    h = EdgeRule(h, n - 2 - c, 1, marks, r, c);
                }
                heights[r, c] = h;
            }
        return heights;
    }

    /// <summary>The border band of one side: marks, drop to the base, or a falling reduction.</summary>
    private static float EdgeRule(float h, int d, int shift, int[,]? marks, int r, int c)
    {
        if (d <= 9 && marks != null) marks[r, c] = MarkEdgeBand;
        if (d <= 1) return -1f;
        if (d <= 99) return h - EdgeFall(d + shift);
        return h;
    }

    /// <summary>How much the border band lowers a sample d samples from the side: 1 − (d/100)^0.2.</summary>
    public static float EdgeFall(float d) => 1f - MathF.Pow(d / 100f, 0.2f);

    /// <summary>The height value of one noise sample: four octaves summed, then raised to <see cref="Exponent"/>.</summary>
    public float PerlinNoise(float x, float y)
    {
        float n = size;
        float nL = Platform.PerlinNoise.Sample(LargeNoiseScale * x / n, LargeNoiseScale * y / n);
        float nB = Platform.PerlinNoise.Sample(BigNoiseScale * x / n, BigNoiseScale * y / n);
        float nM = Platform.PerlinNoise.Sample(MidNoiseScale * x / n, MidNoiseScale * y / n);
        float nS = Platform.PerlinNoise.Sample(SmallNoiseScale * x / n, SmallNoiseScale * y / n);
        return Shape(nL, nB, nM, nS);
    }

    /// <summary>The octave sum of four noise readings raised to <see cref="Exponent"/> (no clamping).</summary>
    internal float Shape(float nL, float nB, float nM, float nS)
    {
        float sum = (nL * mult - LargeSub) * LargeHeight / 100f
            + (nB * mult - BigSub) * BigHeight / 100f
            + MidHeight * (nM * mult - 0.5f - MidSub) / 100f
            + (nS * mult - SmallSub) * SmallHeight / 100f;
        return MathF.Pow(sum, Exponent);
    }

    private void PlaceWall(SceneObject? holder, Vector3 at, float turn)
    {
        int index = _random.Range(0, WallObject.Length);
        if (WallObject.Length == 0 || holder == null) return;
        PlaceStatic(WallObject[index], at, turn, holder.Transform);
    }

    private SceneObject? PlaceStatic(Template? template, Vector3 at, float turn, Transform parent)
    {
        if (template == null) return null;
        var copy = Scene!.Instantiate(template, at, MathEx.Euler(0, turn, 0), parent);
        copy.IsStatic = true;
        return copy;
    }

    /// <summary>An empty static container created at the world origin and attached keeping that placement.</summary>
    private static SceneObject Container(Scene scene, string name, Transform parent)
    {
        var o = scene.CreateObject(name);
        o.Transform.SetParent(parent, true);
        o.IsStatic = true;
        return o;
    }

    /// <summary>The boundary band: one vertical quad of <see cref="HoloWallHeight"/> on each side of the square, with a collider.</summary>
    private void BuildHoloWall(Scene scene, Transform generated, int n, int T)
    {
        float L = n * T - 2, H = HoloWallHeight;
        Verts = new[]
        {
            new Vector3(1, 0, 1), new Vector3(1, H, 1), new Vector3(L, 0, 1), new Vector3(L, H, 1),
            new Vector3(L, 0, L), new Vector3(L, H, L), new Vector3(1, 0, L), new Vector3(1, H, L),
        };
        UVs = new[]
        {
            new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0), new Vector2(1, 1),
            new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0), new Vector2(1, 1),
        };
        Tris = new[] { 0, 2, 1, 2, 3, 1, 2, 4, 3, 3, 4, 5, 5, 4, 6, 6, 7, 5, 0, 7, 6, 0, 1, 7 };
        HoloWallMesh = new Mesh { Name = "Holowall", Vertices = Verts, UV = UVs, Triangles = Tris };
        HoloWallMesh.RecalculateNormals();
        HoloWallMesh.RecalculateBounds();

        HoloWallObject = scene.CreateObject("Holowall");
        HoloWallObject.Transform.LocalScale = Vector3.One;
        var view = HoloWallObject.AddComponent<MeshRenderer>();
        view.Mesh = HoloWallMesh;
        view.SharedMaterial = HoloWallMaterial;
        view.CastShadows = false;
        if (HoloWallMaterial != null)
        {
            HoloWallMaterial.SetFloat(MainTexScaleX, n * T);
            HoloWallMaterial.SetFloat(MainTexScaleY, H);
        }
        HoloWallObject.AddComponent<MeshCollider>().SharedMesh = HoloWallMesh;
        HoloWallObject.Layer = HoloWallLayer;
        HoloWallObject.Transform.SetParent(generated, true);
    }
}
