using System.Numerics;
using Haulroad.Host.Audio;
using Haulroad.Host.Ui;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Haulroad.Host.Render;

/// <summary>
/// Draws uploaded meshes with a program's material, sending only what changes between draws. raylib's
/// own mesh draw binds the program, every texture and the vertex array and unbinds them all again for
/// each mesh, which a software rasteriser pays for in state checks on every draw; here the program stays
/// bound, a texture unit is rebound only when its texture changes, and a draw costs its matrices, its
/// colour when that changes, and the draw call. Between <see cref="Begin"/> and <see cref="End"/>
/// nothing else may draw through raylib.
/// </summary>
internal sealed unsafe class MeshSubmitter
{
    /// <summary>Texture units the lit shaders read: the main texture, the dirt layer and the shadow map.</summary>
    private const int Units = 3;

    private readonly uint[] _bound = new uint[Units];
    private readonly GpuCache _cache;
    private Matrix4x4 _viewProjection;
    private long _rebinds = -1;
    private bool _open;

    public MeshSubmitter(GpuCache cache) => _cache = cache;

    /// <summary>Starts a run of draws seen through <paramref name="viewProjection"/> (world to clip space, row vectors).</summary>
    public void Begin(Matrix4x4 viewProjection)
    {
        Rlgl.DrawRenderBatchActive();
        _viewProjection = viewProjection;
        _rebinds = -1;
        _open = true;
    }

    /// <summary>
    /// Draws <paramref name="mesh"/> placed by <paramref name="model"/> (local to world, row vectors) with
    /// <paramref name="p"/>'s material: its colour and its albedo, metalness and normal maps on units 0..2.
    /// </summary>
    public void Draw(ShaderProgram p, in RMesh mesh, in Matrix4x4 model)
    {
        // An upload or filter change since the last draw bound textures of its own.
        if (_rebinds != _cache.Rebinds)
        {
            Array.Fill(_bound, uint.MaxValue);
            _rebinds = _cache.Rebinds;
        }
        var shader = p.Shader;
        Rlgl.EnableShader(shader.Id);
        p.BindSamplers(Units);
        var maps = p.Material.Maps;
        for (int i = 0; i < Units; i++)
        {
            uint id = maps[i].Texture.Id;
            if (id == _bound[i]) continue;
            Rlgl.ActiveTextureSlot(i);
            Rlgl.EnableTexture(id);
            _bound[i] = id;
        }
        var c = maps[(int)MaterialMapIndex.Albedo].Color;
        p.Set(shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f));
        // raylib's layout is the transpose of a row-vector matrix; the normal matrix, the inverse's
        // transpose, is then the inverse as it stands.
        SetMatrix(shader, ShaderLocationIndex.MatrixModel, Matrix4x4.Transpose(model));
        if (shader.Locs[(int)ShaderLocationIndex.MatrixNormal] >= 0)
            SetMatrix(shader, ShaderLocationIndex.MatrixNormal, Matrix4x4.Invert(model, out var inverse) ? inverse : Matrix4x4.Identity);
        SetMatrix(shader, ShaderLocationIndex.MatrixMvp, Matrix4x4.Transpose(model * _viewProjection));
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    /// <summary>Unbinds what the draws bound, leaving raylib's batch the state it expects.</summary>
    public void End()
    {
        if (!_open) return;
        _open = false;
        Rlgl.DisableVertexArray();
        for (int i = Units - 1; i >= 0; i--)
        {
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableShader();
    }

    private static void SetMatrix(Shader shader, ShaderLocationIndex index, Matrix4x4 m)
    {
        int loc = shader.Locs[(int)index];
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, m);
    }
}
