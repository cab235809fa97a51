using Haulroad.Platform;

namespace Haulroad.Game.Content.Level;

/// <summary>
/// Everything the driving level is built from, made once per seed: the layout (heights and places), its
/// meshes, textures, splat weights and the materials they are drawn with.
/// </summary>
public sealed class LevelContent
{
    private static readonly Lazy<LevelContent> s_default = new(() => Build(LevelLayout.DefaultSeed));

    /// <summary>The level of the default seed, built on first use and kept.</summary>
    public static LevelContent Default => s_default.Value;

    public required LevelLayout Layout { get; init; }
    public required LevelMeshes Meshes { get; init; }
    public required LevelTextures Textures { get; init; }
    /// <summary>Terrain layer weights [row, column, layer], layers in <see cref="LevelTerrainLayer"/> order.</summary>
    public required float[,,] Splat { get; init; }

    public required Material RoadMaterial { get; init; }
    public required Material ShoulderMaterial { get; init; }
    public required Material WaterMaterial { get; init; }
    /// <summary>Vertex-coloured material of bridges and props.</summary>
    public required Material PropMaterial { get; init; }

    /// <summary>Metres to which trees and other props are drawn at the middle quality level.</summary>
    public const float PropDetailDistance = 320f;

    private static readonly object s_countryLock = new();
    private static LevelContent? s_country;

    /// <summary>
    /// The generated country of <paramref name="seed"/>; the last one built is kept, so driving it again (or
    /// showing its map, then driving) builds it once.
    /// </summary>
    public static LevelContent Country(LevelSeed seed)
    {
        lock (s_countryLock)
        {
            if (s_country?.Layout.SeedText != seed.Text) s_country = Build(seed);
            return s_country;
        }
    }

    /// <summary>Builds the valley of <paramref name="seed"/>; pure computation, so the independent pieces run on worker threads.</summary>
    public static LevelContent Build(int seed) => Build(seed, () => LevelLayout.Generate(seed));

    /// <summary>Builds the generated country of a level seed.</summary>
    public static LevelContent Build(LevelSeed seed) => Build(seed.Number, () => LevelLayout.Generate(seed));

    private static LevelContent Build(int seed, Func<LevelLayout> generate)
    {
        var texturesTask = Task.Run(() => LevelTextures.Build(seed));
        var layout = generate();
        var splatTask = Task.Run(() => SplatMap.Build(layout));
        var meshes = LevelMeshes.Build(layout);
        var textures = texturesTask.Result;
        var road = new Material("road") { MainTexture = textures.Asphalt };
        road.SetFloat(VehicleMaterials.PaintSmoothnessProperty, 0.15f);
        var shoulder = new Material("shoulder") { MainTexture = textures.Gravel };
        var water = new Material("water", ShaderKind.Transparent) { MainTexture = textures.Water, Color = new Color(0.55f, 0.7f, 0.8f, 0.72f) };
        water.SetFloat(VehicleMaterials.PaintSmoothnessProperty, 0.9f);
        var props = new Material("props");
        props.SetFloat(VehicleMaterials.PaintSmoothnessProperty, 0.1f);
        return new LevelContent
        {
            Layout = layout,
            Meshes = meshes,
            Textures = textures,
            Splat = splatTask.Result,
            RoadMaterial = road,
            ShoulderMaterial = shoulder,
            WaterMaterial = water,
            PropMaterial = props,
        };
    }

    /// <summary>
    /// Creates the level's static visuals in <paramref name="scene"/>: road surfaces (tag "road"), shoulders,
    /// water, bridges and prop tiles, each with its mesh renderer. Colliders are left to the caller.
    /// Returns the parent object.
    /// </summary>
    public SceneObject CreateStaticObjects(Scene scene)
    {
        var root = scene.CreateObject("Level statics");
        void Add(string name, Mesh mesh, Material material, string tag, SceneObject parent, float detailDistance = 0)
        {
            var o = scene.CreateObject(name, parent.Transform);
            o.Tag = tag;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
            r.DetailDistance = detailDistance;
        }
        var roads = scene.CreateObject("Roads", root.Transform);
        foreach (var r in Meshes.Roads) Add(r.Mesh.Name, r.Mesh, RoadMaterial, "road", roads);
        foreach (var r in Meshes.Shoulders) Add(r.Mesh.Name, r.Mesh, ShoulderMaterial, "Untagged", roads);
        var water = scene.CreateObject("Water", root.Transform);
        foreach (var m in Meshes.Water) Add(m.Name, m, WaterMaterial, "Untagged", water);
        var bridges = scene.CreateObject("Bridges", root.Transform);
        foreach (var m in Meshes.Bridges) Add(m.Name, m, PropMaterial, "Untagged", bridges);
        var props = scene.CreateObject("Props", root.Transform);
        foreach (var c in Meshes.PropChunks) Add(c.Mesh.Name, c.Mesh, PropMaterial, "Untagged", props, PropDetailDistance);
        return root;
    }
}
