/*
 * Assembles a display scene in code: fog and sky, a sun, generated terrain, a truck made of simple
 * solids, a camera, sound and an interface. The order in Build matters: the terrain's height at
 * the centre places the spinner, and the spinner's position then places the camera. BuildTruck
 * hangs its parts below the spinner from PlaceholderScene, so that component's turning and nudges
 * move the whole truck. BuildInterface receives the AudioSource because its pitch slider writes to
 * it.
 */
using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>
/// The start scene until the main menu exists: a painted, lightly dirty truck turning slowly on a
/// textured kilometre of hills under fog, with dust blowing off its rear wheels.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>
    /// 513 samples span 512 cells of about 1.95 m. The odd count puts sample 256 exactly on the
    /// world's centre.
    /// </summary>
    public const int TerrainSamples = 513;
    public const float TerrainSize = 1000f;
    public const float TerrainHeight = 90f;

    public static void Build(Scene scene)
    {
        var rs = scene.Engine.Render;
        rs.Fog = true;
        rs.FogMode = FogMode.Exponential;
        // Exponential fog at this density leaves exp(-0.0032 × 1200), about 2 %, of a surface's
        // own colour at the camera's far plane, so the cut there hardly shows.
        rs.FogDensity = 0.0032f;
        rs.FogColor = new Color(0.70f, 0.74f, 0.78f);
        rs.SkyZenithColor = new Color(0.22f, 0.40f, 0.70f);
        rs.SkyHorizonColor = new Color(0.70f, 0.76f, 0.82f);

        var sun = scene.CreateObject("Sun", Vector3.Zero, MathEx.Euler(40f, 200f, 0f));
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 1.05f;

        var surface = BuildTerrain();
        var ground = scene.CreateObject("Terrain");
        var terrain = ground.AddComponent<TerrainRenderer>();
        terrain.Surface = surface;
        // The order must match the weight indices in BuildTerrain: 0 grass, 1 dirt, 2 rock, 3 mud.
        terrain.Layers = new[]
        {
            new TerrainDrawLayer(ProceduralTextures.Ground("Grass", 256, new Color(0.20f, 0.30f, 0.10f), new Color(0.42f, 0.52f, 0.22f), 1.6f, 1), 6f),
            new TerrainDrawLayer(ProceduralTextures.Ground("Dirt", 256, new Color(0.36f, 0.27f, 0.18f), new Color(0.58f, 0.47f, 0.33f), 1.4f, 2), 5f),
            new TerrainDrawLayer(ProceduralTextures.Ground("Rock", 256, new Color(0.34f, 0.33f, 0.31f), new Color(0.62f, 0.60f, 0.56f), 2.2f, 3, 0.14f), 9f),
            new TerrainDrawLayer(ProceduralTextures.Ground("Mud", 256, new Color(0.17f, 0.12f, 0.08f), new Color(0.32f, 0.24f, 0.16f), 1.2f, 4), 4f),
        };

        // The turntable keeps the start scene's "spinnerYaw"/"spinnerX" readings and A/D nudges.
        PlaceholderScene.Build(scene);
        // Found by the name PlaceholderScene gives it; renaming it there would break the lines
        // below.
        var spinner = scene.Find("Spinner")!;
        spinner.Transform.Position = new Vector3(0, surface.SampleHeight(0, 0) + 1f, 0);
        BuildTruck(scene, spinner.Transform);

        var camObj = scene.CreateObject("Camera", new Vector3(10.5f, spinner.Transform.Position.Y + 3.0f, 7.0f));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 1200f;
        camObj.Transform.LookAt(spinner.Transform.Position + new Vector3(0, 0.4f, 0));

        var engineSound = spinner.AddComponent<AudioSource>();
        engineSound.Clip = GameSounds.Engine;
        engineSound.Loop = true;
        engineSound.Volume = 0.5f;
        engineSound.PlayOnAwake = true;

        BuildInterface(scene, engineSound);
    }

    /// <summary>One of each kind of widget, so a screenshot shows the interface layer at work.</summary>
    private static void BuildInterface(Scene scene, AudioSource engineSound)
    {
        var canvas = Ui.CreateCanvas(scene, "Interface");
        var root = canvas.Transform;

        var panel = Ui.Window(root, new(UiAnchor.TopLeft, 40, -40, 620, 250), "Welcome");
        Ui.Text(panel.Transform, new(UiAnchor.Top, 0, -30, 560, 70), "Haulroad", UiTheme.BigTitle, "Title");
        Ui.Text(panel.Transform, new(UiAnchor.Bottom, 0, 40, 560, 110), "Heavy trucks, real physics, muddy roads.", UiTheme.Centred, "Body");

        panel.TurnOn();

        // One box gives both the size the notice is created with and its place.
        var noticeBox = new UiBox(UiAnchor.TopRight, -40, -40, 700, 90);
        var notice = Ui.CreatePulseNotice(root, "Notice", noticeBox.Size);
        notice.RectTransform.Place(noticeBox);
        notice.Pulse("Engine pitch follows the slider", 30f);

        Ui.Slider(root, new(UiAnchor.BottomRight, -60, 220, 460, 50), "Pitch", 0.6f, 4f, 1f, v => engineSound.Pitch = v);
        Ui.Button(root, new(UiAnchor.BottomRight, -60, 110, 460, 90), "Show / hide panel", panel.Toggle, 34, name: "Panel");

        var wheel = Ui.CreateSteeringWheel(root, "Wheel", 300);
        wheel.RectTransform.Place(new(UiAnchor.BottomLeft, 60, 60, 300, 300));
    }

    /// <summary>Rolling hills with a flat pad in the middle, layered by slope, height and a dirt track.</summary>
    public static HeightfieldSurface BuildTerrain()
    {
        int n = TerrainSamples;
        var size = new Vector3(TerrainSize, TerrainHeight, TerrainSize);
        var s = new HeightfieldSurface(n, size, new Vector3(-TerrainSize / 2, 0, -TerrainSize / 2), 4);
        float cell = TerrainSize / (n - 1);
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float wx = x * cell - TerrainSize / 2, wz = z * cell - TerrainSize / 2;
                // Three noise layers with features of about 400, 111 and 20 m, each weaker than
                // the last; their weights add up to 0.91. The added offsets make each layer read
                // another part of the noise.
                float h = 0.55f * PerlinNoise.Sample(wx * 0.0025f + 3.1f, wz * 0.0025f + 7.3f)
                        + 0.30f * PerlinNoise.Sample(wx * 0.009f + 11.7f, wz * 0.009f + 1.9f)
                        + 0.06f * PerlinNoise.Sample(wx * 0.05f + 5.5f, wz * 0.05f + 2.2f);
                float r = MathF.Sqrt(wx * wx + wz * wz);
                // 0 within 25 m of the centre and 1 beyond 85 m. At 40 m it is 0.25, which the
                // smoothing below turns into about 0.16, so the ground there is still mostly at
                // the pad's 0.42.
                float pad = Math.Clamp((r - 25f) / 60f, 0, 1);
                // Smoothstep: its slope is zero at both ends, so the pad meets the hills without a
                // crease.
                pad = pad * pad * (3 - 2 * pad);
                s.SetHeight(x, z, MathEx.LerpUnclamped(0.42f, h, pad));
            }
        // Weights need a second pass, as the normals depend on finished heights. The buffer is
        // made once outside the loops, because stackalloc memory is freed only when the method
        // returns.
        Span<float> w = stackalloc float[4];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                var nrm = TerrainChunks.SampleNormal(s, x, z);
                float wx = x * cell - TerrainSize / 2, wz = z * cell - TerrainSize / 2;
                float slope = 1 - nrm.Y;
                // Rock starts at a slope of about 28 degrees (nrm.Y 0.88) and is full at about 40
                // (nrm.Y 0.77).
                float rock = Math.Clamp((slope - 0.12f) * 9f, 0, 1);
                // Distance along Z from a sine-shaped track with a 30 m swing and a period of
                // about 524 m. Dirt is full up to 3 m from it and gone at 7 m.
                float track = MathF.Abs(wz - 30f * MathF.Sin(wx * 0.012f) - 6f);
                float dirt = Math.Clamp(1 - (track - 3f) / 4f, 0, 1);
                float patch = PerlinNoise.Sample(wx * 0.03f + 40f, wz * 0.03f + 9f);
                float mud = Math.Clamp((patch - 0.62f) * 6f, 0, 1) * (1 - rock);
                // Not the pad used for the heights: this one is 1 within 14 m and 0 from 22 m, and
                // keeps dirt at 0.85 or more in its inner circle.
                float pad = Math.Clamp(1 - (MathF.Sqrt(wx * wx + wz * wz) - 14f) / 8f, 0, 1);
                dirt = MathF.Max(dirt, pad * 0.85f);
                // Mud comes first and scales down rock, both scale down dirt, and grass gets the
                // rest, never below zero. With mud 0, rock 0.5 and dirt 0.4 the weights are 0.3
                // grass, 0.2 dirt and 0.5 rock.
                w[3] = mud;
                w[2] = rock * (1 - mud);
                w[1] = dirt * (1 - w[2]) * (1 - mud);
                w[0] = MathF.Max(0, 1 - w[1] - w[2] - w[3]);
                s.SetAlphas(x, z, w);
            }
        return s;
    }

    private static void BuildTruck(Scene scene, Transform turntable)
    {
        var paint = new Material("TruckPaint");
        paint.SetColor(LitInputs.PaintColor, new Color(0.75f, 0.12f, 0.08f));
        paint.SetFloat(LitInputs.PaintSmoothness, 0.75f);
        paint.SetFloat(LitInputs.PaintDirt, 0.3f);
        var chrome = new Material("Trim");
        chrome.SetColor(LitInputs.PaintColor, new Color(0.72f, 0.74f, 0.76f));
        chrome.SetFloat(LitInputs.PaintSmoothness, 0.9f);
        var dark = new Material("Chassis") { Color = new Color(0.09f, 0.09f, 0.1f) };
        dark.SetFloat(LitInputs.Smoothness, 0.2f);
        var glass = new Material("Glass") { Color = new Color(0.12f, 0.18f, 0.24f) };
        glass.SetFloat(LitInputs.Smoothness, 0.95f);
        var rubber = new Material("Tyre") { Color = new Color(0.07f, 0.07f, 0.07f) };
        rubber.SetFloat(LitInputs.Smoothness, 0.1f);
        rubber.SetFloat(LitInputs.DirtAmount, 0.5f);
        var bedMat = new Material("Bed") { Color = new Color(0.30f, 0.32f, 0.28f) };
        bedMat.SetFloat(LitInputs.Smoothness, 0.3f);
        bedMat.SetFloat(LitInputs.DirtAmount, 0.45f);

        var root = scene.CreateObject("Truck", turntable);
        // The spinner is 1 m above the ground, so the root ends at 0.55 m. That is the wheel
        // radius, and the wheels sit at local height 0, so the tyres just touch the ground.
        root.Transform.LocalPosition = new Vector3(0, -1f + 0.55f, 0);
        void Part(string name, Mesh mesh, Material m, Vector3 at, Vector3? euler = null)
        {
            var o = scene.CreateObject(name, root.Transform);
            o.Transform.LocalPosition = at;
            if (euler is { } e) o.Transform.LocalEulerAngles = e;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = m;
        }
        // Length along +Z (the cab at the front), width along X.
        Part("Frame", MeshBuilder.Box(new Vector3(1.1f, 0.3f, 7.6f)), dark, new Vector3(0, 0.45f, 0));
        Part("Cab", MeshBuilder.Box(new Vector3(2.4f, 1.9f, 2.0f)), paint, new Vector3(0, 1.75f, 2.55f));
        Part("CabRoof", MeshBuilder.Box(new Vector3(2.3f, 0.35f, 1.6f)), paint, new Vector3(0, 2.85f, 2.35f));
        // The cab's front face is at 3.55, so the glass and the grille reach a few centimetres
        // past it and stay visible.
        Part("Windscreen", MeshBuilder.Box(new Vector3(2.2f, 0.85f, 0.05f)), glass, new Vector3(0, 2.15f, 3.56f));
        Part("Grille", MeshBuilder.Box(new Vector3(1.6f, 0.7f, 0.06f)), chrome, new Vector3(0, 1.15f, 3.57f));
        Part("Bumper", MeshBuilder.Box(new Vector3(2.5f, 0.3f, 0.25f)), chrome, new Vector3(0, 0.62f, 3.65f));
        Part("Bed", MeshBuilder.Box(new Vector3(2.5f, 0.25f, 4.6f)), bedMat, new Vector3(0, 0.95f, -1.3f));
        Part("BedLeft", MeshBuilder.Box(new Vector3(0.12f, 0.9f, 4.6f)), bedMat, new Vector3(-1.19f, 1.5f, -1.3f));
        Part("BedRight", MeshBuilder.Box(new Vector3(0.12f, 0.9f, 4.6f)), bedMat, new Vector3(1.19f, 1.5f, -1.3f));
        Part("BedFront", MeshBuilder.Box(new Vector3(2.5f, 1.1f, 0.12f)), bedMat, new Vector3(0, 1.6f, 0.95f));
        Part("Tank", MeshBuilder.Cylinder(0.32f, 1.1f, 20), chrome, new Vector3(-1.05f, 0.75f, 0.9f), new Vector3(90, 0, 0));
        // One mesh serves all six wheels; the 90 degree turn about Z lays its axis along X, like
        // an axle.
        var wheel = MeshBuilder.Cylinder(0.55f, 0.42f, 28);
        foreach (float z in new[] { 2.6f, -1.4f, -2.75f })
            foreach (float x in new[] { -1.1f, 1.1f })
                Part("Wheel", wheel, rubber, new Vector3(x, 0, z), new Vector3(0, 0, 90));

        var dust = scene.CreateObject("Dust", root.Transform);
        dust.Transform.LocalPosition = new Vector3(0, 0.1f, -3.4f);
        // The half turn aims the dust behind the truck, and the -25 degrees tilt it upward.
        dust.Transform.LocalRotation = MathEx.Euler(-25f, 180f, 0);
        var ps = dust.AddComponent<ParticleSystem>();
        ps.StartSpeed = 2.2f;
        ps.StartSize = 0.8f;
        ps.StartSizeMax = 1.6f;
        ps.EndSizeMultiplier = 2.5f;
        ps.StartLifetime = 2.4f;
        ps.StartColor = new Color(0.62f, 0.52f, 0.40f, 0.55f);
        ps.GravityModifier = -0.02f;
        ps.Drag = 0.8f;
        ps.ConeAngle = 35f;
        ps.ShapeRadius = 1.1f;
        // At 18 a second and 2.4 s of life about 43 particles are alive at once, well under the
        // cap of 120.
        ps.EmissionRate = 18f;
        ps.MaxParticles = 120;
    }
}
