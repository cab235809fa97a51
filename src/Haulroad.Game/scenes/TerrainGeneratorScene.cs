/*
 * Builds the authoring scene around one GenerateTerrain component. Build sets the fog and sun, has
 * Furnish give the generator its models, textures and materials, then hands the same generator to
 * the orbiting camera and to GeneratorPreview. Build never calls Generate itself: the preview
 * receives the environment seed, and BuildInterface routes the buttons and the Enter key to it.
 * Furnish leaves the numeric settings alone, so those come from the component's defaults or from a
 * seed.
 */
using System.Numerics;
using Haulroad.Game.Terrains;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>
/// The level author's view of the terrain generator: an area generated from the default settings (or
/// from the seed in HAULROAD_TERRAIN_SEED), drawn with its texture layers, walls, towers, buildings and
/// cover objects under a camera circling over it, which the author takes down to the ground to see the
/// grass and the shadows (the help line at the bottom names the keys). The seed field at the top takes
/// a pasted seed (Generate, or Enter); "New" steps the random seed. The state dump carries "terrainSeed",
/// "terrainTiles", "terrainBuildings" and "terrainCoverObjects".
/// </summary>
public static class TerrainGeneratorScene
{
    /// <summary>Environment variable holding a seed to generate from.</summary>
    public const string SeedVariable = "HAULROAD_TERRAIN_SEED";

    public static void Register(Engine engine) => engine.Scenes.Register(SceneIndex.TerrainGenerator, "Terrain generator", Build);

    public static void Build(Scene scene)
    {
        var rs = scene.Engine.Render;
        rs.Fog = true;
        rs.FogMode = FogMode.Exponential;
        rs.FogDensity = 0.0009f;
        rs.FogColor = new Color(0.72f, 0.77f, 0.82f);

        var sun = scene.CreateObject("Sun", Vector3.Zero, MathEx.Euler(42f, 215f, 0f));
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.05f;

        // Generation builds outward from this object's position and, on each run, destroys its
        // first child as the previous area. Parent nothing else here, or that may be removed
        // instead.
        var generatorObject = scene.CreateObject("Terrain Generator");
        var gen = generatorObject.AddComponent<GenerateTerrain>();
        // The model, texture and grass arrays start out empty, so this must run before the first
        // generation; otherwise the area gets no buildings, cover, walls or texture layers.
        Furnish(gen);

        var camObj = scene.CreateObject("Camera", new Vector3(-100, 250, -100));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 3000f;
        var orbit = camObj.AddComponent<GeneratorOrbit>();
        orbit.generator = gen;

        var preview = generatorObject.AddComponent<GeneratorPreview>();
        preview.generator = gen;
        preview.orbit = orbit;
        // Null when the variable is not set.
        preview.seed = Environment.GetEnvironmentVariable(SeedVariable);
        BuildInterface(scene, preview);
    }

    /// <summary>The scene settings of the generator: templates, texture rules, grass and materials.</summary>
    public static void Furnish(GenerateTerrain gen)
    {
        // One material instance serves several models: recolouring plaster changes both House and
        // Shed, and concrete is shared by the walls and the tower.
        var plaster = new Material("plaster") { Color = new Color(0.78f, 0.72f, 0.62f) };
        var brick = new Material("brick") { Color = new Color(0.62f, 0.32f, 0.24f) };
        var roof = new Material("roof") { Color = new Color(0.35f, 0.2f, 0.16f) };
        var tin = new Material("tin roof") { Color = new Color(0.5f, 0.53f, 0.56f) };
        var wood = new Material("crate wood") { Color = new Color(0.55f, 0.4f, 0.22f) };
        var stone = new Material("stone") { Color = new Color(0.5f, 0.49f, 0.47f) };
        var concrete = new Material("wall concrete") { Color = new Color(0.66f, 0.66f, 0.64f) };

        // A seed does not carry these models. The generator draws an index from the array's
        // length, so adding, removing or reordering entries changes what an existing seed places.
        // Size matters too: StampPad levels 7 samples around the centre, about a metre each (a
        // floor of 6 plus the first rim ring, which takes the full centre height), so the Barn's
        // 14 m length just fits when unturned.
        gen.BuildingObjects = new[]
        {
            Model("House", (new Vector3(0, 3, 0), new Vector3(10, 6, 12), plaster), (new Vector3(0, 6.8f, 0), new Vector3(11, 1.6f, 13), roof)),
            Model("Barn", (new Vector3(0, 4, 0), new Vector3(14, 8, 10), brick), (new Vector3(0, 8.5f, 0), new Vector3(15, 1.2f, 11), tin)),
            Model("Shed", (new Vector3(0, 2, 0), new Vector3(6, 4, 6), plaster), (new Vector3(0, 4.3f, 0), new Vector3(6.6f, 0.6f, 6.6f), tin)),
        };
        // Heights are part centres above the spot. The boulder, 1.4 m tall and centred at 0.6,
        // starts at -0.1 and so sinks slightly into the ground.
        gen.CoverObjects = new[]
        {
            Model("Crate", (new Vector3(0, 0.75f, 0), new Vector3(1.5f, 1.5f, 1.5f), wood)),
            Model("Boulder", (new Vector3(0, 0.6f, 0), new Vector3(2.4f, 1.4f, 1.9f), stone)),
            Model("Crate stack", (new Vector3(0, 0.75f, 0), new Vector3(3f, 1.5f, 1.5f), wood), (new Vector3(0.4f, 2.25f, 0), new Vector3(1.5f, 1.5f, 1.5f), wood)),
        };
        // A piece reaches 8 m back along its own Z from where it stands, so neighbours meet end to end.
        gen.WallObject = new[]
        {
            Model("Wall", (new Vector3(0, 2, -4), new Vector3(0.8f, 4, 8), concrete)),
            Model("Wall buttressed", (new Vector3(0, 2, -4), new Vector3(0.8f, 4, 8), concrete), (new Vector3(0.6f, 1.5f, -4), new Vector3(0.6f, 3, 1), concrete)),
        };
        // The cap is centred at 12.5 and 1 m thick, so it spans 12 to 13 and rests on the 12 m
        // shaft.
        gen.CornerTower = Model("Corner tower", (new Vector3(0, 6, 0), new Vector3(4, 12, 4), concrete), (new Vector3(0, 12.5f, 0), new Vector3(5, 1, 5), stone));

        var grassTex = ProceduralTextures.Ground("Generated grass", 256, new Color(0.2f, 0.31f, 0.11f), new Color(0.45f, 0.55f, 0.24f), 1.6f, 21);
        var rockTex = ProceduralTextures.Ground("Generated rock", 256, new Color(0.33f, 0.32f, 0.3f), new Color(0.6f, 0.58f, 0.55f), 2.2f, 22, 0.14f);
        var padTex = ProceduralTextures.Ground("Generated gravel", 256, new Color(0.42f, 0.4f, 0.36f), new Color(0.66f, 0.63f, 0.57f), 1.2f, 23, 0.2f);
        var cliffTex = ProceduralTextures.Ground("Generated cliff", 256, new Color(0.3f, 0.24f, 0.18f), new Color(0.5f, 0.42f, 0.32f), 1.8f, 24);
        // Order matters, because each layer takes its share from the ones before it. Grass covers
        // everything, then rock blends in by slope divided by 90°: none at 13.5° (0.15), half at
        // 24.75°, all at 36° (0.4). Foundation and Edge replace the mix outright on their marks,
        // and the painter ignores both types in first place.
        gen.textures = new[]
        {
            new TerrainTexture { texture = grassTex, tilesize = new Vector2(6, 6), textureName = "Grass", type = TerrainTexture.Type.HeightBased, heightCurve = AnimationCurve.Constant(1) },
            new TerrainTexture { texture = rockTex, tilesize = new Vector2(9, 9), textureName = "Rock", type = TerrainTexture.Type.SlopeBased, angleCurve = AnimationCurve.Linear(0.15f, 0, 0.4f, 1) },
            new TerrainTexture { texture = padTex, tilesize = new Vector2(4, 4), textureName = "Foundation", type = TerrainTexture.Type.BuildingFoundation },
            new TerrainTexture { texture = cliffTex, tilesize = new Vector2(7, 7), textureName = "Edge", type = TerrainTexture.Type.EdgeCliff },
        };
        // Each texture here becomes one grass layer. Adding another changes which kind a cell
        // grows, but not how many random draws are made.
        gen.Grass = new[] { grassTex };
        gen.TerrainMaterial = new Material("generated terrain");
        // The alpha of 0.22 needs the transparent shader. Each generation writes the wall's
        // texture repeat counts into this material, so don't share it with other objects.
        gen.HoloWallMaterial = new Material("holo wall", ShaderKind.Transparent) { Color = new Color(0.3f, 0.75f, 1f, 0.22f) };
    }

    /// <summary>
    /// Assembles a model from boxes under one root, with positions measured from the ground spot
    /// where the copy will stand. The parts get a renderer but no collider.
    /// </summary>
    private static Template Model(string name, params (Vector3 at, Vector3 size, Material material)[] parts)
    {
        var root = new SceneObject(name);
        foreach (var (at, size, material) in parts)
        {
            var part = new SceneObject("Part");
            part.Transform.SetParent(root.Transform, false);
            part.Transform.LocalPosition = at;
            var mr = part.AddComponent<MeshRenderer>();
            mr.Mesh = MeshBuilder.Box(size);
            mr.SharedMaterial = material;
        }
        return new Template(root);
    }

    private static void BuildInterface(Scene scene, GeneratorPreview preview)
    {
        var canvas = Ui.CreateCanvas(scene, "Interface");
        var root = canvas.Transform;
        var field = Ui.CreateInputField(root, "Seed", "Paste a terrain seed");
        // The top row leaves gaps of 20: the field ends at 30 + 1100 = 1130 and Generate starts at
        // 1150, so widening one control means moving those after it.
        field.RectTransform.Place(new(UiAnchor.TopLeft, 30, -30, 1100, 64));
        field.FontSize = 26;
        var generate = Ui.Button(root, new(UiAnchor.TopLeft, 1150, -30, 200, 64), "Generate", null, 28);
        var next = Ui.Button(root, new(UiAnchor.TopLeft, 1370, -30, 140, 64), "New", null, 28);
        var info = Ui.Text(root, new(UiAnchor.TopLeft, 30, -110, 1500, 40), "", UiTheme.StatusLine, "Info");
        Ui.Text(root, new(UiAnchor.BottomLeft, 30, 24, 1860, 40), GeneratorOrbit.HelpText, UiTheme.StatusLine, "Help");

        // The preview gets its controls before any listener is attached, so no click can reach it
        // without them.
        preview.seedField = field;
        preview.info = info;
        generate.OnClick.AddListener(() => preview.GenerateFromField());
        // The submitted text is dropped here; Enter and the Generate button share one path through
        // the preview.
        field.OnSubmit.AddListener(_ => preview.GenerateFromField());
        next.OnClick.AddListener(() => preview.NextSeed());
    }
}
