using System.Numerics;
using Haulroad.Host.Audio;
using Haulroad.Host.Ui;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;

namespace Haulroad.Host.Render;

/// <summary>
/// One compiled shader with a material that uses it and its uniform locations looked up once.
/// Values set through it are remembered so an unchanged value is not sent again.
/// </summary>
internal sealed class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Vector4> _sent = new();
    public RMaterial Material;

    public ShaderProgram(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>The location of uniform <paramref name="name"/>, -1 when the shader has none.</summary>
    public int Location(string name)
    {
        if (!_locations.TryGetValue(name, out int loc))
        {
            loc = Raylib.GetShaderLocation(Shader, name);
            _locations[name] = loc;
        }
        return loc;
    }

    public void Set(int loc, float v) => Set(loc, new Vector4(v, 0, 0, 0), ShaderUniformDataType.Float);

    public void Set(int loc, Vector3 v) => Set(loc, new Vector4(v, 0), ShaderUniformDataType.Vec3);

    public void Set(int loc, Vector4 v) => Set(loc, v, ShaderUniformDataType.Vec4);

    public void Set(string name, float v) => Set(Location(name), v);

    public void Set(string name, Vector3 v) => Set(Location(name), v);

    public void Set(string name, Vector4 v) => Set(Location(name), v);

    /// <summary>Sends a matrix in raylib's layout (the transpose of a row-vector matrix).</summary>
    public void SetMatrix(string name, Matrix4x4 m)
    {
        int loc = Location(name);
        if (loc >= 0) Raylib.SetShaderValueMatrix(Shader, loc, m);
    }

    private void Set(int loc, Vector4 v, ShaderUniformDataType type)
    {
        if (loc < 0 || (_sent.TryGetValue(loc, out var old) && old == v)) return;
        _sent[loc] = v;
        switch (type)
        {
            case ShaderUniformDataType.Float: Raylib.SetShaderValue(Shader, loc, v.X, type); break;
            case ShaderUniformDataType.Vec3: Raylib.SetShaderValue(Shader, loc, new Vector3(v.X, v.Y, v.Z), type); break;
            default: Raylib.SetShaderValue(Shader, loc, v, type); break;
        }
    }

    private int _samplersBound;

    /// <summary>
    /// Points the material's first <paramref name="units"/> map samplers (texture0, texture1 ...) at texture
    /// units 0, 1 ... once; the program must be the bound one.
    /// </summary>
    public unsafe void BindSamplers(int units)
    {
        if (_samplersBound >= units) return;
        for (int i = _samplersBound; i < units; i++)
        {
            int loc = Shader.Locs[(int)ShaderLocationIndex.MapAlbedo + i];
            int slot = i;
            if (loc >= 0) Rlgl.SetUniform(loc, &slot, (int)ShaderUniformDataType.Int, 1);
        }
        _samplersBound = units;
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
