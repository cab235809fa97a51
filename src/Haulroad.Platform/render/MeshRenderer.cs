namespace Haulroad.Platform.Render;

/// <summary>Draws a mesh at its object's world pose with one shared material.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>The material; shared with every renderer that was given the same instance.</summary>
    public Material? SharedMaterial { get; set; }

    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Small scenery (trees, rocks, fences) is left out beyond this many metres, scaled by the quality
    /// level's detail distance; 0 draws it as far as the camera sees.
    /// </summary>
    public float DetailDistance { get; set; }

    /// <summary>
    /// A coarse stand-in (a whole vehicle's far copy) is drawn only from this many metres out, scaled like
    /// <see cref="DetailDistance"/>; the detailed meshes it replaces carry the same distance as their
    /// <see cref="DetailDistance"/>. 0 draws it from the camera out.
    /// </summary>
    public float FarFrom { get; set; }

    /// <summary>
    /// Whether the host may draw an automatically simplified copy of the mesh while it is small on screen;
    /// off for meshes whose owner brings its own far copy.
    /// </summary>
    public bool AutoFarCopy { get; set; } = true;

    public bool Visible => IsActiveAndEnabled && Mesh != null && SharedMaterial != null;

    /// <summary>The mesh's bounds moved into world space (the box around the transformed corners).</summary>
    public BoundingBox WorldBounds => Mesh == null ? default : Mesh.Bounds.Transform(Transform.LocalToWorld);

    /// <summary>The mesh's bounds where it is drawn this frame (see <see cref="Transform.DrawnLocalToWorld"/>).</summary>
    public BoundingBox DrawnBounds => Mesh == null ? default : Mesh.Bounds.Transform(Transform.DrawnLocalToWorld);

    public override void OnEnable() => RenderWorld.Of(Scene!).Add(this);

    public override void OnDisable()
    {
        if (Scene != null) RenderWorld.Of(Scene).Remove(this);
    }
}
