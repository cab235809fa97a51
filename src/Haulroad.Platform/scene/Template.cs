namespace Haulroad.Platform.Scenes;

/// <summary>
/// An object tree built once by content code and kept outside every scene; scenes make copies of it
/// with <see cref="Scene.Instantiate(Template, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>.
/// Its components never run.
/// </summary>
public sealed class Template
{
    public Template(SceneObject root)
    {
        if (root.Scene != null) throw new ArgumentException("A template's root must not belong to a scene.", nameof(root));
        Root = root;
    }

    public Template(string name, Action<SceneObject> build) : this(new SceneObject(name)) => build(Root);

    public SceneObject Root { get; }

    public string Name => Root.Name;

    public T? GetComponent<T>() where T : class => Root.GetComponent<T>();
}
