using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Content;

/// <summary>
/// The materials every truck and trailer model is drawn with. The body and wheel paint are one pair for
/// the whole catalogue, so whatever the garage puts on them is what every truck shows; the paint colour,
/// smoothness and dirt amount are the named properties below (the base colour mirrors the paint colour).
/// </summary>
public sealed class VehicleMaterials
{
    public const string PaintColorProperty = "Color_142c82931e594b37b8dfecd82e8a1f9f";
    public const string PaintSmoothnessProperty = "Vector1_473c7aa0a0e948418f5c1700b4382f4d";
    public const string DirtProperty = "Vector1_c86498aaffef4a30bfc4e957d8ae79cf";

    /// <summary>The set shared by the catalogue's templates.</summary>
    public static VehicleMaterials Shared { get; } = new();

    public VehicleMaterials()
    {
        var first = TruckCatalogue.All[0];
        CarPaint = new Material("carpaint");
        SetPaint(CarPaint, first.DefaultColor, first.Smoothness);
        CarPaint.SetFloat(DirtProperty, 0);
        WheelPaint = new Material("wheelpaint");
        SetPaint(WheelPaint, first.DefaultWheelColor, first.WheelSmoothness);
        WheelPaint.SetFloat(DirtProperty, 0);
        Trim = Make("trim", Color.White, 0.35f);
        TyreClean = TreadTexture("tyre clean", new Color(0.09f, 0.09f, 0.1f), new Color(0.12f, 0.12f, 0.13f), 0f, 1);
        TyreMud = TreadTexture("tyre mud", new Color(0.09f, 0.09f, 0.1f), new Color(0.27f, 0.18f, 0.1f), 0.55f, 2);
        TyreDust = TreadTexture("tyre dust", new Color(0.09f, 0.09f, 0.1f), new Color(0.36f, 0.33f, 0.28f), 0.25f, 3);
        // The rubber's colour is in its texture, so the ground the tyres last rolled over can show on them.
        Tyre = Make("tyre", Color.White, 0.1f);
        Tyre.MainTexture = TyreClean;
        Glass = new Material("glass", ShaderKind.Transparent) { Color = new Color(0.12f, 0.16f, 0.2f, 0.55f) };
        Glass.SetFloat(PaintSmoothnessProperty, 0.95f);
        Lamp = new Material("lamp", ShaderKind.Unlit) { Color = new Color(1f, 0.97f, 0.85f) };
        BrakeLamp = new Material("brakelamp", ShaderKind.Unlit) { Color = new Color(1f, 0.08f, 0.05f) };
    }

    public Material CarPaint { get; }
    public Material WheelPaint { get; }
    public Material Trim { get; }
    /// <summary>Tyre rubber; its main texture is one of the three tread textures below.</summary>
    public Material Tyre { get; }

    /// <summary>Clean rubber, the tyres' look in the garage and at the start.</summary>
    public Texture2D TyreClean { get; }

    /// <summary>Rubber caked with mud, after driving through mud.</summary>
    public Texture2D TyreMud { get; }

    /// <summary>Rubber dusted with dry ground, after driving on dry terrain.</summary>
    public Texture2D TyreDust { get; }
    public Material Glass { get; }
    public Material Lamp { get; }
    public Material BrakeLamp { get; }

    public Material For(PartMaterial kind) => kind switch
    {
        PartMaterial.BodyPaint => CarPaint,
        PartMaterial.WheelPaint => WheelPaint,
        PartMaterial.Trim => Trim,
        PartMaterial.Tyre => Tyre,
        PartMaterial.Glass => Glass,
        PartMaterial.Lamp => Lamp,
        _ => BrakeLamp,
    };

    /// <summary>Puts a paint (colour and smoothness 0..1) on a paint material.</summary>
    public static void SetPaint(Material material, Color color, float smoothness)
    {
        material.SetColor(PaintColorProperty, color);
        material.Color = color;
        material.SetFloat(PaintSmoothnessProperty, smoothness);
    }

    /// <summary>Puts a truck's catalogue default paint on the body and wheel materials.</summary>
    public void ApplyDefaults(TruckEntry truck)
    {
        SetPaint(CarPaint, truck.DefaultColor, truck.Smoothness);
        SetPaint(WheelPaint, truck.DefaultWheelColor, truck.WheelSmoothness);
    }

    /// <summary>
    /// Rubber of <paramref name="rubber"/> colour with blotches of <paramref name="dirt"/> covering about
    /// <paramref name="cover"/> of it (value noise, so the blotches are soft-edged), 64 × 64, tiled.
    /// </summary>
    private static Texture2D TreadTexture(string name, Color rubber, Color dirt, float cover, int seed)
    {
        const int size = 64;
        var t = new Texture2D(size, size, name);
        var rng = new Random(seed);
        var cells = new float[9, 9];
        for (int i = 0; i < 9; i++)
            for (int j = 0; j < 9; j++) cells[i, j] = (float)rng.NextDouble();
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / 8f, v = y / 8f;
                int i = (int)u, j = (int)v;
                float fu = u - i, fv = v - j;
                float n = Lerp(Lerp(cells[i, j], cells[i + 1, j], fu), Lerp(cells[i, j + 1], cells[i + 1, j + 1], fu), fv);
                float grain = (float)rng.NextDouble() * 0.15f;
                float k = Math.Clamp((cover - n) * 6f + 0.5f, 0f, 1f) * (cover > 0 ? 1f : 0f);
                var c = new Color(Lerp(rubber.r, dirt.r, k), Lerp(rubber.g, dirt.g, k), Lerp(rubber.b, dirt.b, k), 1f);
                t.SetPixel(x, y, new Color(c.r * (0.92f + grain), c.g * (0.92f + grain), c.b * (0.92f + grain), 1f));
            }
        t.MarkChanged();
        return t;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static Material Make(string name, Color color, float smoothness)
    {
        var m = new Material(name) { Color = color };
        m.SetFloat(PaintSmoothnessProperty, smoothness);
        return m;
    }
}
