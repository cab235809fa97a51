using System.Numerics;
using Haulroad.Host.Audio;
using Haulroad.Host.Ui;
using Haulroad.Platform;
using Raylib_cs;
using BoundingBox = Haulroad.Platform.Render.BoundingBox;
using Image = Raylib_cs.Image;
using RMesh = Raylib_cs.Mesh;
using RTexture = Raylib_cs.Texture2D;

namespace Haulroad.Host.Render;

/// <summary>The GPU copy of one engine mesh: one part, or several for a large mesh cut into cells.</summary>
internal sealed class GpuMesh(Raylib_cs.Mesh[] parts, BoundingBox[] bounds)
{
    public readonly Raylib_cs.Mesh[] Parts = parts;

    /// <summary>Each part's bounds in the mesh's local space.</summary>
    public readonly BoundingBox[] Bounds = bounds;

    public void Unload()
    {
        foreach (var p in Parts) Raylib.UnloadMesh(p);
    }
}
