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
        Tyre = Make("tyre", new Color(0.09f, 0.09f, 0.1f), 0.1f);
        Glass = new Material("glass", ShaderKind.Transparent) { Color = new Color(0.12f, 0.16f, 0.2f, 0.55f) };
        Glass.SetFloat(PaintSmoothnessProperty, 0.95f);
        Lamp = new Material("lamp", ShaderKind.Unlit) { Color = new Color(1f, 0.97f, 0.85f) };
        BrakeLamp = new Material("brakelamp", ShaderKind.Unlit) { Color = new Color(1f, 0.08f, 0.05f) };
    }

    public Material CarPaint { get; }
    public Material WheelPaint { get; }
    public Material Trim { get; }
    public Material Tyre { get; }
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

    private static Material Make(string name, Color color, float smoothness)
    {
        var m = new Material(name) { Color = color };
        m.SetFloat(PaintSmoothnessProperty, smoothness);
        return m;
    }
}
