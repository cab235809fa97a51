using Haulroad.Platform;

namespace Haulroad.Game.Content.Level;

/// <summary>
/// Everything the driving level is built from, made once per seed: the layout (heights and places), its
/// meshes, textures, splat weights and the materials they are drawn with.
/// </summary>
public sealed class LevelContent
{
    private static readonly Lazy<LevelContentBuild> s_default = new(() => Begin(LevelLayout.DefaultSeed));

    /// <summary>The level of the default seed, built on first use and kept.</summary>
    public static LevelContent Default => s_default.Value.Result;

    /// <summary>The build of the valley: started on first use (on worker threads) and kept.</summary>
    public static LevelContentBuild DefaultBuild => s_default.Value;

    public required LevelLayout Layout { get; init; }
    public required LevelMeshes Meshes { get; init; }
    public required LevelTextures Textures { get; init; }
    /// <summary>Terrain layer weights [row, column, layer], layers in <see cref="LevelTerrainLayer"/> order.</summary>
    public required float[,,] Splat { get; init; }

    /// <summary>A generated country's grass layer [row, column] (<see cref="LevelGrass.Country"/>); null for the valley, whose grass is sown from the splat.</summary>
    public int[,]? Grass { get; init; }

    public required Material RoadMaterial { get; init; }
    public required Material ShoulderMaterial { get; init; }
    public required Material WaterMaterial { get; init; }
    /// <summary>Vertex-coloured material of bridges and props.</summary>
    public required Material PropMaterial { get; init; }

    /// <summary>Metres to which trees and other props are drawn at the middle quality level.</summary>
    public const float PropDetailDistance = 320f;

    private static readonly object s_countryLock = new();
    private static LevelContentBuild? s_country;
    private static string? s_countrySeed;

    /// <summary>
    /// The generated country of <paramref name="seed"/>; the last one built is kept, so driving it again (or
    /// showing its map, then driving) builds it once.
    /// </summary>
    public static LevelContent Country(LevelSeed seed) => CountryBuild(seed).Result;

    /// <summary>The build of the generated country of <paramref name="seed"/>: started on worker threads unless it is the last one asked for.</summary>
    public static LevelContentBuild CountryBuild(LevelSeed seed)
    {
        lock (s_countryLock)
        {
            if (s_country == null || s_countrySeed != seed.Text || s_country.Content.IsFaulted)
            {
                s_countrySeed = seed.Text;
                s_country = Begin(seed);
            }
            return s_country;
        }
    }

    /// <summary>Builds the valley of <paramref name="seed"/>; pure computation, so the independent pieces run on worker threads.</summary>
    public static LevelContent Build(int seed) => Begin(seed).Result;

    /// <summary>Builds the generated country of a level seed.</summary>
    public static LevelContent Build(LevelSeed seed) => Begin(seed).Result;

    /// <summary>Starts a fresh build of the valley of <paramref name="seed"/> (nothing cached) on worker threads.</summary>
    public static LevelContentBuild Begin(int seed) => Begin(seed, p => LevelLayout.Generate(seed, p.Done));

    /// <summary>Starts a fresh build of the generated country of <paramref name="seed"/> (nothing cached) on worker threads.</summary>
    public static LevelContentBuild Begin(LevelSeed seed) => Begin(seed.Number, p => LevelLayout.Generate(seed, p.Done));

    /// <summary>
    /// Starts a content build on worker threads. The textures depend on the seed alone and build beside the
    /// layout; once the layout is laid out the meshes and the ground layers build side by side. Each piece
    /// is made by one thread from fixed inputs and the content is put together in a fixed order, so the
    /// result does not depend on the threads' timing.
    /// </summary>
    private static LevelContentBuild Begin(int seed, Func<LevelBuildProgress, LevelLayout> generate)
    {
        var progress = new LevelBuildProgress();
        var layoutDone = new TaskCompletionSource<LevelLayout>(TaskCreationOptions.RunContinuationsAsynchronously);
        var content = Task.Run(() =>
        {
            try
            {
                var texturesTask = Task.Run(() => Piece(progress, LevelBuildProgress.Textures, () => LevelTextures.Build(seed)));
                var layout = generate(progress);
                progress.Done(LevelBuildProgress.Terrain);
                progress.Done(LevelBuildProgress.Roads);
                progress.Done(LevelBuildProgress.Places);
                layoutDone.SetResult(layout);
                var splatTask = Task.Run(() => Piece(progress, LevelBuildProgress.Ground, () =>
                {
                    var splat = SplatMap.Build(layout);
                    return (splat, LevelGrass.Country(layout, splat));
                }));
                var meshes = Piece(progress, LevelBuildProgress.Meshes, () => LevelMeshes.Build(layout));
                var (splat, grass) = splatTask.GetAwaiter().GetResult();
                return Assemble(layout, meshes, texturesTask.GetAwaiter().GetResult(), splat, grass);
            }
            catch (Exception e)
            {
                layoutDone.TrySetException(e);
                progress.Fail();
                throw;
            }
        });
        return new LevelContentBuild(layoutDone.Task, content, progress);
    }

    private static T Piece<T>(LevelBuildProgress progress, string name, Func<T> build)
    {
        var result = build();
        progress.Done(name);
        return result;
    }

    private static LevelContent Assemble(LevelLayout layout, LevelMeshes meshes, LevelTextures textures, float[,,] splat, int[,]? grass)
    {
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
            Splat = splat,
            Grass = grass,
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
