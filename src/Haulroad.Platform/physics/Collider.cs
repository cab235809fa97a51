namespace Haulroad.Platform;

/// <summary>Base of every collider: a shape on a scene object, solid or a trigger volume.</summary>
public abstract partial class Collider : Component
{
    /// <summary>A trigger reports enter / exit instead of pushing bodies apart.</summary>
    public bool IsTrigger { get; set; }
}
