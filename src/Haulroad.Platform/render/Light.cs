namespace Haulroad.Platform.Render;

/// <summary>The sun: shines along its object's forward with a colour and an intensity.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space.</summary>
    public System.Numerics.Vector3 Direction => Transform.Forward;

    public override void OnEnable() => RenderWorld.Of(Scene!).Add(this);

    public override void OnDisable()
    {
        if (Scene != null) RenderWorld.Of(Scene).Remove(this);
    }
}
