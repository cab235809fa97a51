namespace Haulroad.Platform;

/// <summary>Draws a mesh at its object's world pose with one shared material.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>The material; shared with every renderer that was given the same instance.</summary>
    public Material? SharedMaterial { get; set; }

    public bool CastShadows { get; set; } = true;

    public bool Visible => IsActiveAndEnabled && Mesh != null && SharedMaterial != null;

    /// <summary>The mesh's bounds moved into world space (the box around the transformed corners).</summary>
    public BoundingBox WorldBounds => Mesh == null ? default : Mesh.Bounds.Transform(Transform.LocalToWorld);

    public override void OnEnable() => RenderWorld.Of(Scene!).Add(this);

    public override void OnDisable()
    {
        if (Scene != null) RenderWorld.Of(Scene).Remove(this);
    }
}
