namespace Haulroad.Game.Content.Level;

/// <summary>
/// A level's content being built on worker threads: the layout as soon as it is laid out (the map can
/// be painted from it while the meshes build), the whole content when done, and how far it has come.
/// </summary>
public sealed class LevelContentBuild
{
    internal LevelContentBuild(Task<LevelLayout> layout, Task<LevelContent> content, LevelBuildProgress progress)
    {
        Layout = layout;
        Content = content;
        Progress = progress;
    }

    /// <summary>Done once the generator has laid out the level (before its meshes, textures and ground layers).</summary>
    public Task<LevelLayout> Layout { get; }

    public Task<LevelContent> Content { get; }

    public LevelBuildProgress Progress { get; }

    /// <summary>The content, waiting for it if need be; a failed build throws its own exception.</summary>
    public LevelContent Result => Content.GetAwaiter().GetResult();
}
