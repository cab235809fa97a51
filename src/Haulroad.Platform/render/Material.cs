namespace Haulroad.Platform.Render;

/// <summary>
/// A shader and its named properties (colours, floats, textures). Renderers share materials: a change
/// shows on every object that uses this material. Property names are plain strings, so the game's own
/// names (paint colour, smoothness, dirt amount) are used as they are.
/// </summary>
public sealed class Material
{
    /// <summary>The base colour property every shader reads.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>The main texture property.</summary>
    public const string MainTexProperty = "_MainTex";

    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Texture2D?> _textures = new();

    public Material(string name, ShaderKind shader = ShaderKind.Lit)
    {
        Name = name;
        Shader = shader;
        _colors[ColorProperty] = Color.White;
    }

    public string Name { get; set; }

    public ShaderKind Shader { get; set; }

    /// <summary>Bumped on every property change.</summary>
    public int Version { get; private set; }

    /// <summary>The base colour.</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture(MainTexProperty);
        set => SetTexture(MainTexProperty, value);
    }

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;

    public bool HasColor(string name) => _colors.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void SetTexture(string name, Texture2D? value)
    {
        _textures[name] = value;
        Version++;
    }

    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <summary>A new material with the same shader and properties.</summary>
    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name, Shader);
        foreach (var (k, v) in _colors) m._colors[k] = v;
        foreach (var (k, v) in _floats) m._floats[k] = v;
        foreach (var (k, v) in _textures) m._textures[k] = v;
        return m;
    }
}
