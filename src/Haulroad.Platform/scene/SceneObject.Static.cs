namespace Haulroad.Platform.Scenes;

public sealed partial class SceneObject
{
    /// <summary>
    /// Marks an object that never moves once placed (generated ground, walls, buildings), so the
    /// renderer and physics may treat it as fixed scenery. The flag is not copied with a template.
    /// </summary>
    public bool IsStatic { get; set; }
}
