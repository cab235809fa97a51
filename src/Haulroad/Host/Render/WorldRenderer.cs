using System.Diagnostics;
using System.Numerics;
using Haulroad.Platform;
using Raylib_cs;
using PColor = Haulroad.Platform.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using RTexture = Raylib_cs.Texture2D;

namespace Haulroad.Host.Render;

/// <summary>
/// Draws the active scene's world through its active camera: lit meshes, terrain chunks, the sky,
/// transparent meshes, particles and debug shapes. The engine's frame is left-handed; the view matrix
/// given to OpenGL mirrors Z once and meshes are uploaded with reversed triangles, so nothing else
/// needs to know.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    private readonly GpuCache _cache = new();
    private readonly Shader _lit, _terrain, _sky;
    private RMaterial _litMat, _terrainMat, _skyMat;
    private readonly RMesh _skyCube;
    private readonly RTexture _white, _dirt, _puff;
    private readonly Dictionary<TerrainRenderer, TerrainDrawer> _terrains = new(ReferenceEqualityComparer.Instance);
    private readonly List<(float dist, MeshRenderer r)> _transparent = new();
    private readonly List<(float dist, ParticleSystem ps, int index)> _particles = new();
    private readonly Stopwatch _terrainClock = new();

    private readonly int _litSmooth, _litDirt, _litTexScale, _litUnlit;
    private readonly int _terrTile, _terrLayers, _terrSmooth;
    private readonly int[] _terrTint = new int[4];
    private readonly int _skySun, _skySunColor, _skyZenith, _skyHorizon, _skyFog, _skyFogOn;

    public WorldRenderer()
    {
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _terrain = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.TerrainFragment);
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _terrain.Locs[(int)ShaderLocationIndex.MapRoughness] = Raylib.GetShaderLocation(_terrain, "texture3");
        _terrain.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(_terrain, "texture4");

        _litMat = Raylib.LoadMaterialDefault();
        _litMat.Shader = _lit;
        _terrainMat = Raylib.LoadMaterialDefault();
        _terrainMat.Shader = _terrain;
        _skyMat = Raylib.LoadMaterialDefault();
        _skyMat.Shader = _sky;

        _litSmooth = Raylib.GetShaderLocation(_lit, "smoothness");
        _litDirt = Raylib.GetShaderLocation(_lit, "dirtAmount");
        _litTexScale = Raylib.GetShaderLocation(_lit, "texScale");
        _litUnlit = Raylib.GetShaderLocation(_lit, "unlit");
        _terrTile = Raylib.GetShaderLocation(_terrain, "tileScale");
        _terrLayers = Raylib.GetShaderLocation(_terrain, "layerCount");
        _terrSmooth = Raylib.GetShaderLocation(_terrain, "smoothness");
        for (int i = 0; i < 4; i++) _terrTint[i] = Raylib.GetShaderLocation(_terrain, "tint" + i);
        _skySun = Raylib.GetShaderLocation(_sky, "sunDir");
        _skySunColor = Raylib.GetShaderLocation(_sky, "sunColor");
        _skyZenith = Raylib.GetShaderLocation(_sky, "zenith");
        _skyHorizon = Raylib.GetShaderLocation(_sky, "horizon");
        _skyFog = Raylib.GetShaderLocation(_sky, "fogColor");
        _skyFogOn = Raylib.GetShaderLocation(_sky, "fogOn");

        _skyCube = Raylib.GenMeshCube(2, 2, 2);
        var whiteTex = new Platform.Texture2D(1, 1, "White") { Mipmaps = false };
        whiteTex.SetPixel(0, 0, PColor.White);
        _white = GpuCache.UploadTexture(whiteTex, 0);
        _dirt = GpuCache.UploadTexture(ProceduralTextures.Dirt(), 1);
        _puff = GpuCache.UploadTexture(ProceduralTextures.SoftParticle(), 0);
    }

    /// <summary>Off leaves terrain out (the frame benchmark measures its share this way).</summary>
    public bool DrawTerrain { get; set; } = true;

    /// <summary>Time spent submitting terrain chunks in the last frame, in milliseconds.</summary>
    public double TerrainMilliseconds { get; private set; }

    public int DrawnObjects { get; private set; }

    public int DrawnTerrainChunks { get; private set; }

    public int DrawnTriangles { get; private set; }

    public void Draw(Engine engine, int width, int height)
    {
        _cache.BeginFrame();
        var scene = engine.ActiveScene;
        var world = RenderWorld.Of(scene);
        var cam = world.ActiveCamera;
        var rs = engine.Render;
        var q = rs.Quality;
        _cache.Anisotropy = q.Anisotropy;
        DrawnObjects = DrawnTerrainChunks = DrawnTriangles = 0;
        if (cam == null)
        {
            Raylib.ClearBackground(new RColor(24, 26, 30, 255));
            return;
        }

        float aspect = width / (float)Math.Max(1, height);
        float far = MathF.Min(cam.FarClipPlane, q.DrawDistance);
        float near = MathF.Min(cam.NearClipPlane, far * 0.5f);
        var view = cam.ViewMatrix;
        var proj = Projection(cam.FieldOfView, aspect, near, far);
        var frustum = Frustum.FromViewProjection(view * proj);
        var eye = cam.Transform.Position;

        var clear = cam.ClearFlags == CameraClear.SolidColor ? cam.BackgroundColor : rs.Fog ? rs.FogColor : rs.SkyHorizonColor;
        Raylib.ClearBackground(ToRl(clear));

        // OpenGL looks down -Z in a right-handed frame: mirror Z between the engine's view and the projection.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(MirrorZ * proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view * MirrorZ));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        GpuTimer.Start();

        var sun = world.Sun;
        var sunDir = sun != null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var sunCol = sun != null ? Rgb(sun.Color) * sun.Intensity : new Vector3(0.2f);
        SetLighting(_lit, rs, sunDir, sunCol, eye, q.Specular);
        SetLighting(_terrain, rs, sunDir, sunCol, eye, q.Specular);

        // Opaque meshes, nearest first would save fill; the counts here are small, so draw in order.
        _transparent.Clear();
        foreach (var r in world.Renderers)
        {
            if (!r.Visible) continue;
            var bounds = r.WorldBounds;
            if (!frustum.Intersects(bounds)) continue;
            if (Vector3.Distance(Vector3.Clamp(eye, bounds.Min, bounds.Max), eye) > far) continue;
            if (r.SharedMaterial!.Shader == ShaderKind.Transparent)
            {
                _transparent.Add((Vector3.DistanceSquared(bounds.Center, eye), r));
                continue;
            }
            DrawRenderer(r);
        }

        GpuTimer.Mark("meshes");
        _terrainClock.Restart();
        if (DrawTerrain)
            foreach (var t in world.Terrains)
                DrawTerrainOf(t, frustum, eye, q, far);
        TerrainMilliseconds = _terrainClock.Elapsed.TotalMilliseconds;
        if (_terrains.Count > world.Terrains.Count)
            foreach (var gone in _terrains.Keys.Where(k => !world.Terrains.Contains(k)).ToList())
            {
                _terrains[gone].Dispose();
                _terrains.Remove(gone);
            }

        GpuTimer.Mark("terrain");
        if (cam.ClearFlags == CameraClear.Sky) DrawSky(rs, sunDir, sunCol, eye);
        GpuTimer.Mark("sky");

        if (_transparent.Count > 0)
        {
            _transparent.Sort((a, b) => b.dist.CompareTo(a.dist));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (_, r) in _transparent) DrawRenderer(r);
            Rlgl.EnableDepthMask();
        }

        DrawParticles(world, cam, rs, sunCol, q.ParticleBudget);
        GpuTimer.Mark("transparent+particles");
        DrawDebug(engine.Debug);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        _cache.Evict();
    }

    /// <summary>Left-handed perspective: view +Z forward to clip z/w in -1..1.</summary>
    private static Matrix4x4 Projection(float fovDeg, float aspect, float n, float f)
    {
        float t = 1f / MathF.Tan(fovDeg * MathEx.Deg2Rad * 0.5f);
        return new Matrix4x4(t / aspect, 0, 0, 0, 0, t, 0, 0, 0, 0, (f + n) / (f - n), 1, 0, 0, -2 * f * n / (f - n), 0);
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var m = r.SharedMaterial!;
        var gpu = _cache.Mesh(r.Mesh!);
        var tex = m.MainTexture is { } t ? _cache.Texture(t) : _white;
        var dirtTex = m.GetTexture(LitInputs.DirtTexture) is { } d ? _cache.Texture(d) : _dirt;
        _litMat.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        _litMat.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(LitInputs.BaseColor(m));
        _litMat.Maps[(int)MaterialMapIndex.Metalness].Texture = dirtTex;
        Raylib.SetShaderValue(_lit, _litSmooth, m.Shader == ShaderKind.Lit ? LitInputs.SmoothnessOf(m) : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _litDirt, LitInputs.DirtOf(m), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _litTexScale, m.GetFloat(LitInputs.TextureScale), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _litUnlit, m.Shader == ShaderKind.Lit ? 0f : 1f, ShaderUniformDataType.Float);
        Raylib.DrawMesh(gpu, _litMat, Matrix4x4.Transpose(r.Transform.LocalToWorld));
        DrawnObjects++;
        DrawnTriangles += gpu.TriangleCount;
    }

    private void DrawTerrainOf(TerrainRenderer t, in Frustum frustum, Vector3 eye, QualityLevel q, float far)
    {
        if (t.Surface == null) return;
        if (!_terrains.TryGetValue(t, out var drawer) || drawer.Surface != t.Surface)
        {
            drawer?.Dispose();
            drawer = new TerrainDrawer(t.Surface, t.ChunkCells);
            _terrains[t] = drawer;
        }
        _terrainMat.Maps[0].Texture = drawer.Control();
        var tiles = new float[4];
        int layers = Math.Min(Math.Min(t.Layers.Length, 4), q.TerrainLayers);
        for (int i = 0; i < 4; i++)
        {
            var layer = i < t.Layers.Length ? t.Layers[i] : null;
            _terrainMat.Maps[i + 1].Texture = layer != null ? _cache.Texture(layer.Texture) : _white;
            tiles[i] = layer != null ? 1f / MathF.Max(0.01f, layer.TileSize) : 1f;
            var tint = layer?.Tint ?? PColor.White;
            Raylib.SetShaderValue(_terrain, _terrTint[i], tint.ToVector4(), ShaderUniformDataType.Vec4);
        }
        Raylib.SetShaderValue(_terrain, _terrTile, new Vector4(tiles[0], tiles[1], tiles[2], tiles[3]), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_terrain, _terrLayers, (float)Math.Max(1, layers), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_terrain, _terrSmooth, t.Smoothness, ShaderUniformDataType.Float);
        drawer.Draw(_terrainMat, frustum, eye, t.LodDistance * q.TerrainDetail, far);
        DrawnTerrainChunks += drawer.DrawnChunks;
        DrawnTriangles += drawer.DrawnTriangles;
    }

    private void DrawSky(RenderSettings rs, Vector3 sunDir, Vector3 sunCol, Vector3 eye)
    {
        Raylib.SetShaderValue(_sky, _skySun, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skySunColor, sunCol, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyZenith, Rgb(rs.SkyZenithColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyHorizon, Rgb(rs.SkyHorizonColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyFog, Rgb(rs.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _skyFogOn, rs.Fog ? 1f : 0f, ShaderUniformDataType.Float);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(_skyCube, _skyMat, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(eye)));
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawParticles(RenderWorld world, Camera cam, RenderSettings rs, Vector3 sunCol, float budget)
    {
        var eye = cam.Transform.Position;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var light = Vector3.Clamp(Rgb(rs.AmbientSkyColor) * rs.AmbientIntensity + sunCol * 0.6f, Vector3.Zero, Vector3.One);
        var fogCol = Rgb(rs.FogColor);
        foreach (var blend in new[] { ParticleBlend.Alpha, ParticleBlend.Additive })
        {
            _particles.Clear();
            foreach (var ps in world.ParticleSystems)
            {
                if (ps.Blend != blend || !ps.IsActiveAndEnabled) continue;
                int n = (int)MathF.Ceiling(ps.ParticleCount * Math.Clamp(budget, 0, 1));
                var span = ps.Particles;
                for (int i = 0; i < n; i++) _particles.Add((Vector3.DistanceSquared(span[i].Position, eye), ps, i));
            }
            if (_particles.Count == 0) continue;
            _particles.Sort((a, b) => b.dist.CompareTo(a.dist));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            Raylib.BeginBlendMode(blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Platform.Texture2D? current = null;
            bool first = true;
            foreach (var (dist, ps, i) in _particles)
            {
                if (first || ps.Texture != current)
                {
                    Rlgl.DrawRenderBatchActive();
                    current = ps.Texture;
                    Rlgl.SetTexture((current != null ? _cache.Texture(current) : _puff).Id);
                    first = false;
                }
                ref readonly var p = ref ps.Particles[i];
                var c = ps.ColorOf(p);
                var rgb = Rgb(c) * light;
                float fog = rs.FogFactor(MathF.Sqrt(dist));
                rgb = Vector3.Lerp(rgb, fogCol, fog);
                float half = ps.SizeOf(p) * 0.5f;
                float rot = p.Rotation * MathEx.Deg2Rad;
                var rx = (right * MathF.Cos(rot) + up * MathF.Sin(rot)) * half;
                var ry = (up * MathF.Cos(rot) - right * MathF.Sin(rot)) * half;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(B(rgb.X), B(rgb.Y), B(rgb.Z), B(c.a));
                V(p.Position - rx + ry, 0, 0);
                V(p.Position - rx - ry, 0, 1);
                V(p.Position + rx - ry, 1, 1);
                V(p.Position + rx + ry, 1, 0);
                Rlgl.End();
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }
    }

    private static void V(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void DrawDebug(DebugDraw debug)
    {
        if (debug.Lines.Count == 0 && debug.Boxes.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var l in debug.Lines) Raylib.DrawLine3D(l.From, l.To, ToRl(l.Color));
        foreach (var b in debug.Boxes)
            foreach (var (a, c) in DebugDraw.Edges(b)) Raylib.DrawLine3D(a, c, ToRl(b.Color));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private static void SetLighting(Shader s, RenderSettings rs, Vector3 sunDir, Vector3 sunCol, Vector3 eye, bool specular)
    {
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "sunDir"), sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "sunColor"), sunCol, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "ambSky"), Rgb(rs.AmbientSkyColor) * rs.AmbientIntensity, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "ambGround"), Rgb(rs.AmbientGroundColor) * rs.AmbientIntensity, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "camPos"), eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "fogColor"), Rgb(rs.FogColor), ShaderUniformDataType.Vec3);
        float mode = !rs.Fog ? 0 : rs.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "fogParams"), new Vector4(mode, rs.FogDensity, rs.FogStartDistance, rs.FogEndDistance), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "specularOn"), specular ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private static Vector3 Rgb(PColor c) => new(c.r, c.g, c.b);

    private static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public static RColor ToRl(PColor c) => new(B(c.r), B(c.g), B(c.b), B(c.a));

    public void Dispose()
    {
        foreach (var d in _terrains.Values) d.Dispose();
        _terrains.Clear();
        _cache.Dispose();
        Raylib.UnloadMesh(_skyCube);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_terrain);
        Raylib.UnloadShader(_sky);
        Raylib.UnloadTexture(_white);
        Raylib.UnloadTexture(_dirt);
        Raylib.UnloadTexture(_puff);
    }
}
