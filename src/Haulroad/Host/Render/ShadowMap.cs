using System.Numerics;
using Haulroad.Host.Audio;
using Haulroad.Host.Ui;
using Haulroad.Platform;
using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

namespace Haulroad.Host.Render;

/// <summary>
/// The sun's depth map: a depth-only framebuffer the casters are drawn into from the sun's view before
/// the frame, then read by the lit, terrain and grass shaders.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private readonly ShaderProgram _depth = new(Shaders.DepthVertex, Shaders.DepthFragment);
    private uint _fbo, _texture;
    private int _size;

    /// <summary>The depth texture as a raylib texture (for material maps); Id 0 before the first pass.</summary>
    public RTexture Texture => new() { Id = _texture, Width = _size, Height = _size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };

    public int Size => _size;

    public ShaderProgram DepthProgram => _depth;

    /// <summary>Binds the map for drawing at <paramref name="size"/> texels and clears it; false when the framebuffer cannot be made.</summary>
    public bool Begin(int size)
    {
        if (_size != size) Release();
        if (_fbo == 0)
        {
            _fbo = Rlgl.LoadFramebuffer();
            _texture = Rlgl.LoadTextureDepth(size, size, false);
            Rlgl.FramebufferAttach(_fbo, _texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            _size = size;
            if (!Rlgl.FramebufferComplete(_fbo))
            {
                Release();
                return false;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        return true;
    }

    private void Release()
    {
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        if (_texture != 0) Rlgl.UnloadTexture(_texture);
        _fbo = _texture = 0;
        _size = 0;
    }

    public void Dispose()
    {
        Release();
        _depth.Dispose();
    }
}
