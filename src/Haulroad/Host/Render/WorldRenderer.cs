/*
 * Draws one frame of a scene through its camera with raylib and direct OpenGL state changes. Draw
 * culls and sorts the renderers, then runs its passes in a fixed order: sun depth map, opaque
 * meshes, terrain, grass, contact shadows, sky, transparent meshes, particles, debug shapes. The
 * passes share a GPU cache, a mesh submitter and a lighting snapshot whose version number tells
 * which shader programs are out of date. Upload may be called repeatedly beforehand to spread a
 * new scene's uploads over time. A current OpenGL context is needed from construction through
 * Dispose.
 */
using System.Diagnostics;
using System.Numerics;
using Haulroad.Host.Audio;
using Haulroad.Host.Ui;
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
    /// <summary>
    /// This matrix is its own inverse, so (view * MirrorZ) * (MirrorZ * proj) equals view * proj.
    /// That is why culling can use the unmirrored product and still agree with what OpenGL draws.
    /// </summary>
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);
    /// <summary>
    /// The order is the drawing order: DrawParticles finishes the alpha-blended particles before it
    /// starts the additive ones, and sorts by depth only within one blend mode.
    /// </summary>
    private static readonly ParticleBlend[] s_blends = { ParticleBlend.Alpha, ParticleBlend.Additive };

    /// <summary>
    /// Shared with the submitter. Meshes and textures are uploaded the first time a pass asks for
    /// them, unless Upload got there earlier.
    /// </summary>
    private readonly GpuCache _cache = new();
    private readonly MeshSubmitter _submitter;
    /// <summary>
    /// One compiled program per combination of features, built when a mesh first needs it and kept
    /// until Dispose.
    /// </summary>
    private readonly Dictionary<LitFeatures, ShaderProgram> _litPrograms = new();
    /// <summary>
    /// Keyed by the packed number that TerrainProgram builds from its arguments.
    /// </summary>
    private readonly Dictionary<int, ShaderProgram> _terrainPrograms = new();
    private readonly ShaderProgram _sky;
    private readonly RTexture _white, _dirt, _puff, _shadow;
    /// <summary>
    /// Keyed by the component's identity. Each drawer is owned here and disposed when its terrain
    /// leaves the world or gets another surface.
    /// </summary>
    private readonly Dictionary<TerrainRenderer, TerrainDrawer> _terrains = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Rebuilt each frame. The part is an index into the mesh's GPU parts, or FarPart; the distance
    /// is a plain one, not squared.
    /// </summary>
    private readonly List<(float dist, MeshRenderer r, int part)> _opaque = new();

    /// <summary>Part index meaning "the mesh's coarse far copy".</summary>
    private const int FarPart = -1;

    /// <summary>Meshes whose bounding sphere spans fewer drawn pixels than this (radius) use their far copy.</summary>
    private const float FarPixels = 40f;
    /// <summary>
    /// Here the distance is squared and measured to the centre of the bounds, which is enough for
    /// sorting far to near.
    /// </summary>
    private readonly List<(float dist, MeshRenderer r)> _transparent = new();
    /// <summary>
    /// Holds an index into the system's particles instead of a copy, so the particles must not
    /// change between filling this list and drawing from it.
    /// </summary>
    private readonly List<(float dist, ParticleSystem ps, int index)> _particles = new();
    /// <summary>
    /// Scratch list shared by the terrain and grass clean-up in Draw; each clears it before use.
    /// </summary>
    private readonly List<TerrainRenderer> _goneTerrains = new();
    private readonly Stopwatch _terrainClock = new();
    private readonly Stopwatch _walkClock = new();
    private readonly Stopwatch _meshClock = new();
    private readonly int _skySun, _skySunColor, _skyZenith, _skyHorizon, _skyFog, _skyFogOn, _skyCam;
    private Lighting _lighting;
    /// <summary>
    /// The drawn camera rotation, set early in Draw and read by the shadow view and DrawSky.
    /// </summary>
    private Quaternion _camRotation = Quaternion.Identity;
    /// <summary>
    /// Goes up when the lighting snapshot differs from the last frame's; ApplyLighting compares it
    /// with the version each program last received.
    /// </summary>
    private int _lightingVersion;

    /// <summary>The per-frame lighting every program receives (sent again only to programs that missed it).</summary>
    private readonly record struct Lighting(Vector3 SunDir, Vector3 SunColor, Vector3 AmbSky, Vector3 AmbGround, Vector3 Eye, Vector3 FogColor, Vector4 FogParams,
        Matrix4x4 LightVP, Vector4 ShadowParams);

    private readonly ShadowMap _shadowMap = new();
    /// <summary>
    /// Scratch list refilled by DrawShadowMap, separate from the camera's own visible lists.
    /// </summary>
    private readonly List<MeshRenderer> _casters = new();
    private readonly Dictionary<TerrainRenderer, GrassDrawer> _grass = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by the value of _shadows, so it holds at most three programs.
    /// </summary>
    private readonly Dictionary<int, ShaderProgram> _grassPrograms = new();
    private readonly RTexture _blades;

    /// <summary>The frame's game time, seconds: what the grass sways by.</summary>
    private double _frameSeconds;

    /// <summary>0 without a shadow map this frame, 1 with four samples per lookup, 2 with sixteen.</summary>
    private int _shadows;

    /// <summary>Renderers drawn into the shadow map in the last frame.</summary>
    public int ShadowCasters { get; private set; }

    /// <summary>Grass patches drawn in the last frame.</summary>
    public int DrawnGrassPatches { get; private set; }

    /// <summary>
    /// The lighting version each program last received. A program without an entry has never been
    /// sent any, so it is sent the lighting whatever the version is.
    /// </summary>
    private readonly Dictionary<ShaderProgram, int> _lightingSent = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Sky uniform locations are looked up once here because DrawSky sets them by number each
    /// frame. The small textures made here belong to this class, not to the cache, and Dispose
    /// unloads them.
    /// </summary>
    public WorldRenderer()
    {
        _submitter = new MeshSubmitter(_cache);
        _sky = new ShaderProgram(Shaders.SkyVertex, Shaders.SkyFragment);
        _skySun = _sky.Location("sunDir");
        _skySunColor = _sky.Location("sunColor");
        _skyZenith = _sky.Location("zenith");
        _skyHorizon = _sky.Location("horizon");
        _skyFog = _sky.Location("fogColor");
        _skyFogOn = _sky.Location("fogOn");
        _skyCam = _sky.Location("camPos");

        // A single white pixel is used where a material or terrain layer has no texture, so its
        // colour or tint passes through unchanged.
        var whiteTex = new Platform.Render.Texture2D(1, 1, "White") { Mipmaps = false };
        whiteTex.SetPixel(0, 0, PColor.White);
        _white = GpuCache.UploadTexture(whiteTex, 0);
        _dirt = GpuCache.UploadTexture(ProceduralTextures.Dirt(), 1);
        _puff = GpuCache.UploadTexture(ProceduralTextures.SoftParticle(), 0);
        _shadow = GpuCache.UploadTexture(ShadowTexture(), 0);
        _blades = GpuCache.UploadTexture(BladeTexture(), 1);
    }

    /// <summary>Off leaves terrain out (the frame benchmark measures its share this way).</summary>
    public bool DrawTerrain { get; set; } = true;

    /// <summary>Time spent submitting terrain chunks in the last frame, in milliseconds.</summary>
    public double TerrainMilliseconds { get; private set; }

    /// <summary>Time spent submitting the opaque meshes in the last frame, in milliseconds.</summary>
    public double MeshMilliseconds { get; private set; }

    /// <summary>Time spent walking the scene's renderers, culling and sorting them in the last frame, in milliseconds.</summary>
    public double WalkMilliseconds { get; private set; }

    /// <summary>Terrain chunk meshes built or refreshed since the start, and the milliseconds that took.</summary>
    public (long count, double milliseconds) TerrainRebuilds
    {
        get
        {
            // Adds up the drawers held at the moment of the call. Stopwatch ticks become
            // milliseconds by its frequency: 20,000 ticks at 10 MHz give 2 ms.
            long n = 0, ticks = 0;
            foreach (var d in _terrains.Values)
            {
                n += d.Rebuilds;
                ticks += d.RebuildTicks;
            }
            return (n, ticks * 1000.0 / Stopwatch.Frequency);
        }
    }

    /// <summary>
    /// Counts DrawRenderer calls, so a mesh with three visible parts adds three. Transparent parts
    /// count too; shadow map draws do not.
    /// </summary>
    public int DrawnObjects { get; private set; }

    public int DrawnTerrainChunks { get; private set; }

    /// <summary>
    /// Sums meshes, terrain and grass as the camera sees them. The shadow map, sky, particles and
    /// contact shadows are left out.
    /// </summary>
    public int DrawnTriangles { get; private set; }

    /// <summary>
    /// The scene that _toUpload was gathered from, or null when no upload is under way.
    /// </summary>
    private Scene? _uploading;
    private List<object> _toUpload = new();
    /// <summary>
    /// Index of the next item in _toUpload; everything before it has been dealt with.
    /// </summary>
    private int _uploaded;

    /// <summary>Longest one call of <see cref="Upload"/> uploads for, milliseconds.</summary>
    private const double UploadSliceMilliseconds = 8;

    /// <summary>
    /// Uploads the meshes and textures of <paramref name="scene"/>, a scene still being built, for a few
    /// milliseconds; returns the share uploaded so far (1 when all is). The first draw finds them on the GPU.
    /// </summary>
    public float Upload(Scene scene)
    {
        // The list is gathered once per scene, so objects added while it is being worked through
        // are uploaded at their first draw instead. Finishing clears _uploading, so another call
        // with the same scene gathers the list again; callers stop at 1.
        if (!ReferenceEquals(_uploading, scene))
        {
            _uploading = scene;
            _uploaded = 0;
            // Meshes and textures shared by several renderers are listed once, compared by
            // reference, so the returned share counts distinct assets.
            var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
            _toUpload = new List<object>();
            void Add(object? item)
            {
                if (item != null && seen.Add(item)) _toUpload.Add(item);
            }
            foreach (var o in scene.AllObjects())
            {
                foreach (var r in o.GetComponents<MeshRenderer>())
                {
                    Add(r.Mesh);
                    Add(r.SharedMaterial?.MainTexture);
                }
                foreach (var t in o.GetComponents<TerrainRenderer>())
                    foreach (var layer in t.Layers) Add(layer.Texture);
            }
        }
        var clock = Stopwatch.StartNew();
        // The clock is read only between items, so one large mesh or texture can run past the
        // slice.
        while (_uploaded < _toUpload.Count && clock.Elapsed.TotalMilliseconds < UploadSliceMilliseconds)
        {
            // The index moves on before the upload. An empty mesh matches no case and simply
            // counts as done, so it cannot hold the share below 1.
            switch (_toUpload[_uploaded++])
            {
                case Platform.Render.Mesh m when m.Vertices.Length > 0:
                    _cache.Mesh(m);
                    break;
                case Platform.Render.Texture2D t:
                    _cache.Texture(t);
                    break;
            }
        }
        // 30 of 120 items give 0.25. An empty list reports 1, which also avoids dividing zero by
        // zero.
        float done = _toUpload.Count == 0 ? 1f : _uploaded / (float)_toUpload.Count;
        if (done >= 1f)
        {
            // Letting go of the scene and its assets here keeps this class from holding them in
            // memory after the upload.
            _uploading = null;
            _toUpload = new List<object>();
        }
        return done;
    }

    /// <summary>
    /// Width and height are the target's size in pixels: they set the aspect ratio, decide when far
    /// copies are small enough, and restore the viewport after the shadow pass.
    /// </summary>
    public void Draw(Engine engine, int width, int height)
    {
        _cache.BeginFrame();
        _frameSeconds = engine.Time.TimeAsDouble;
        var scene = engine.ActiveScene;
        var world = RenderWorld.Of(scene);
        var cam = world.ActiveCamera;
        var rs = engine.Render;
        var q = rs.Quality;
        // On a software driver anisotropic filtering is held to 1 at most, whatever the quality
        // level asks for.
        _cache.Anisotropy = GlDriver.IsSoftware ? Math.Min(q.Anisotropy, 1) : q.Anisotropy;
        // Reset ahead of the camera check, so a frame without a camera reports zero for these
        // counters instead of the previous frame's numbers.
        DrawnObjects = DrawnTerrainChunks = DrawnTriangles = ShadowCasters = DrawnGrassPatches = 0;
        _shadows = 0;
        if (cam == null)
        {
            Raylib.ClearBackground(new RColor(24, 26, 30, 255));
            return;
        }

        // A height of zero, as with a minimised window, is taken as 1 so the division stays
        // finite.
        float aspect = width / (float)Math.Max(1, height);
        float far = MathF.Min(cam.FarClipPlane, q.DrawDistance);
        // Near is held to half of far, which keeps far - near above zero in Projection for any
        // positive far distance.
        float near = MathF.Min(cam.NearClipPlane, far * 0.5f);
        // Everything is drawn from the poses blended between the last two physics steps, the camera too.
        var view = cam.DrawnViewMatrix;
        var proj = Projection(cam.FieldOfView, aspect, near, far);
        // Built in the engine's own left-handed frame, the same one the renderers' bounds are in.
        var frustum = Frustum.FromViewProjection(view * proj);
        (var eye, _camRotation) = cam.Transform.ToDrawn(cam.Transform.Position, cam.Transform.Rotation);

        var sun = world.Sun;
        // Without a sun the light still slants down from above, and the sun colour below becomes a
        // dim grey. Normalising makes the length of the sun's own vector irrelevant.
        var sunDir = sun != null ? Vector3.Normalize(sun.Direction) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var lightVP = Matrix4x4.Identity;
        var shadowParams = Vector4.Zero;
        // The sun's depth pass comes first: it binds a framebuffer of its own, so it must not fall inside the frame's drawing.
        if (ShadowView.For(q, eye, Vector3.Transform(Vector3.UnitZ, _camRotation), sunDir) is { } sv && DrawShadowMap(world, sv, eye, width, height))
        {
            // Must be set before any program is fetched: shader choice, shadow uniforms and the
            // contact shadow pass all depend on it.
            _shadows = q.SoftShadows ? 2 : 1;
            lightVP = sv.ViewProjection;
            // World size of one shadow map texel: a radius of 60 and a size of 2048 give 120 /
            // 2048, about 0.059.
            float texel = 2 * sv.Radius / sv.Size;
            // x is one texel as a share of the map, y is 0.03 divided by the view's depth, and z
            // is one and a half texels in world units.
            shadowParams = new Vector4(1f / sv.Size, 0.06f * 0.5f / sv.Depth, texel * 1.5f, 0);
        }

        // A solid colour wins. Otherwise the fog colour, or the horizon colour without fog, fills
        // the places no later pass covers.
        var clear = cam.ClearFlags == CameraClear.SolidColor ? cam.BackgroundColor : rs.Fog ? rs.FogColor : rs.SkyHorizonColor;
        Raylib.ClearBackground(ToRl(clear));

        // OpenGL looks down -Z in a right-handed frame: mirror Z between the engine's view and the projection.
        Rlgl.DrawRenderBatchActive();
        // The batch was flushed just before because queued vertices are drawn with whatever
        // matrices are current at the flush. PushMatrix saves the caller's projection for the
        // PopMatrix at the end of Draw.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        // System.Numerics matrices multiply row vectors and raylib's multiply column vectors,
        // hence the transposes here and for the model-view.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(MirrorZ * proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view * MirrorZ));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        GpuTimer.Mark("clear+setup");

        var sunCol = sun != null ? Rgb(sun.Color) * sun.Intensity : new Vector3(0.2f);
        // The shader gets the mode as a number: 0 for no fog, 1 linear, 2 exponential, 3 for any
        // other mode.
        float fogMode = !rs.Fog ? 0 : rs.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        var lighting = new Lighting(sunDir, sunCol, Rgb(rs.AmbientSkyColor) * rs.AmbientIntensity, Rgb(rs.AmbientGroundColor) * rs.AmbientIntensity,
            eye, Rgb(rs.FogColor), new Vector4(fogMode, rs.FogDensity, rs.FogStartDistance, rs.FogEndDistance), lightVP, shadowParams);
        // A record struct compares by value, so a frame with the same camera position, sun and fog
        // keeps the version and programs are not sent their uniforms again.
        if (lighting != _lighting)
        {
            _lighting = lighting;
            _lightingVersion++;
        }

        // Opaque meshes nearest first, so the depth test rejects what they hide before it is shaded.
        // Large meshes come in parts, each culled on its own.
        _walkClock.Restart();
        _opaque.Clear();
        _transparent.Clear();
        // Pixels covered by one unit at distance 1. A height of 1080 and a 60 degree field of view
        // give 540 / 0.577, about 935.
        float pixelsPerUnit = height * 0.5f / MathF.Tan(cam.FieldOfView * MathEx.Deg2Rad * 0.5f);
        foreach (var r in world.Renderers)
        {
            // The code below relies on a visible renderer having both a mesh and a material, and
            // uses them without a null check.
            if (!r.Visible) continue;
            var bounds = r.DrawnBounds;
            // A DetailDistance of zero means no limit of its own, so the renderer is drawn as far
            // as the view reaches.
            float reach = r.DetailDistance > 0 ? MathF.Min(far, r.DetailDistance * q.DetailScale) : far;
            // Distance to the nearest point of the box, zero when the eye is inside it, so a long
            // object does not vanish because its centre is far off.
            float dist = Vector3.Distance(Vector3.Clamp(eye, bounds.Min, bounds.Max), eye);
            // FarFrom works the other way round from reach and hides the renderer when close: 200
            // at a DetailScale of 0.5 means it appears from 100 on.
            if (dist > reach || (r.FarFrom > 0 && dist < r.FarFrom * q.DetailScale) || !frustum.Intersects(bounds)) continue;
            if (r.SharedMaterial!.Shader == ShaderKind.Transparent)
            {
                // Transparent renderers are listed whole; their parts are not culled one by one.
                _transparent.Add((Vector3.DistanceSquared(bounds.Center, eye), r));
                continue;
            }
            var gpu = _cache.Mesh(r.Mesh!);
            if (gpu.Parts.Length == 1)
            {
                // Half the box's diagonal, which is the radius of the sphere around it.
                float radius = (bounds.Max - bounds.Min).Length() * 0.5f;
                // Tests radius * pixelsPerUnit / dist < FarPixels without dividing. At 935 pixels
                // per unit a radius of 2 switches beyond about 47 units. The far copy is asked for
                // last, so only for meshes that are small enough.
                bool small = r.AutoFarCopy && radius * pixelsPerUnit < FarPixels * MathF.Max(dist, 0.01f) && _cache.FarMesh(r.Mesh!) != null;
                _opaque.Add((dist, r, small ? FarPart : 0));
                continue;
            }
            var toWorld = r.Transform.DrawnLocalToWorld;
            // Each part carries its own distance into the sort, so parts of one large mesh may be
            // drawn before and after other meshes.
            for (int i = 0; i < gpu.Parts.Length; i++)
                if (MeshClusters.IsVisible(gpu.Bounds[i], toWorld, frustum, eye, reach, out float d))
                    _opaque.Add((d, r, i));
        }
        _opaque.Sort(static (a, b) => a.dist.CompareTo(b.dist));
        WalkMilliseconds = _walkClock.Elapsed.TotalMilliseconds;
        _meshClock.Restart();
        _submitter.Begin(view * proj);
        foreach (var (_, r, part) in _opaque) DrawRenderer(r, q, part);
        _submitter.End();
        MeshMilliseconds = _meshClock.Elapsed.TotalMilliseconds;

        GpuTimer.Mark("meshes");
        // By now the meshes have filled the depth buffer, so terrain behind them is rejected by
        // the depth test.
        _terrainClock.Restart();
        if (DrawTerrain)
            foreach (var t in world.Terrains)
                DrawTerrainOf(t, frustum, eye, q, far);
        TerrainMilliseconds = _terrainClock.Elapsed.TotalMilliseconds;
        // More drawers than terrains proves that some drawer's terrain has gone, so the search
        // through the keys runs only then.
        if (_terrains.Count > world.Terrains.Count)
        {
            _goneTerrains.Clear();
            foreach (var k in _terrains.Keys)
                if (!world.Terrains.Contains(k)) _goneTerrains.Add(k);
            foreach (var gone in _goneTerrains)
            {
                _terrains[gone].Dispose();
                _terrains.Remove(gone);
            }
        }

        // Grass does not look at DrawTerrain: turning terrain off leaves the clumps in place. The
        // clean-up after it mirrors the one for terrain drawers.
        foreach (var t in world.Terrains) DrawGrassOf(t, frustum, eye, q);
        if (_grass.Count > world.Terrains.Count)
        {
            _goneTerrains.Clear();
            foreach (var k in _grass.Keys)
                if (!world.Terrains.Contains(k)) _goneTerrains.Add(k);
            foreach (var gone in _goneTerrains)
            {
                _grass[gone].Dispose();
                _grass.Remove(gone);
            }
        }
        // With a shadow map the bodies shadow the ground themselves; the cheap patch is for the levels without one.
        if (_shadows == 0) DrawContactShadows(scene, eye, far);
        GpuTimer.Mark("terrain");
        // The sky must come before the transparent passes. Those write no depth, so a sky drawn
        // later would paint over them wherever no opaque surface lies behind.
        if (cam.ClearFlags == CameraClear.Sky) DrawSky(rs, cam, aspect, near, sunDir, sunCol, eye);
        GpuTimer.Mark("sky");

        if (_transparent.Count > 0)
        {
            // Farthest first, the reverse of the opaque order, because blending needs what lies
            // behind to be there already.
            _transparent.Sort(static (a, b) => b.dist.CompareTo(a.dist));
            Rlgl.DrawRenderBatchActive();
            // Depth is still tested, so opaque surfaces hide these meshes, but it is not written,
            // so one transparent surface cannot cut away another.
            Rlgl.DisableDepthMask();
            _submitter.Begin(view * proj);
            foreach (var (_, r) in _transparent)
            {
                var gpu = _cache.Mesh(r.Mesh!);
                for (int i = 0; i < gpu.Parts.Length; i++) DrawRenderer(r, q, i);
            }
            _submitter.End();
            Rlgl.EnableDepthMask();
        }

        DrawParticles(world, cam, rs, sunCol, q.ParticleBudget);
        GpuTimer.Mark("transparent+particles");
        DrawDebug(engine.Debug);

        // Whatever is still queued has to be drawn with the world's matrices before they are
        // replaced.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // The depth test is left off and culling on, which is the state raylib's 2D drawing
        // expects afterwards.
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Eviction comes after the last flush, so no queued draw can still refer to something the
        // cache lets go.
        _cache.Evict();
    }

    /// <summary>Left-handed perspective: view +Z forward to clip z/w in -1..1.</summary>
    private static Matrix4x4 Projection(float fovDeg, float aspect, float n, float f)
    {
        // With n = 0.5 and f = 100, a point at z = 0.5 gets clip z -0.5 and w 0.5, so -1; a point
        // at z = 100 gets 100 over 100, so 1.
        float t = 1f / MathF.Tan(fovDeg * MathEx.Deg2Rad * 0.5f);
        return new Matrix4x4(t / aspect, 0, 0, 0, 0, t, 0, 0, 0, 0, (f + n) / (f - n), 1, 0, 0, -2 * f * n / (f - n), 0);
    }

    /// <summary>
    /// Called each time a program is fetched for drawing, so the version check is what keeps this
    /// cheap. Uniforms stay with a program, which makes one send per lighting version enough.
    /// </summary>
    private void ApplyLighting(ShaderProgram p)
    {
        if (_lightingSent.TryGetValue(p, out int v) && v == _lightingVersion) return;
        _lightingSent[p] = _lightingVersion;
        var l = _lighting;
        p.Set("sunDir", l.SunDir);
        p.Set("sunColor", l.SunColor);
        p.Set("ambSky", l.AmbSky);
        p.Set("ambGround", l.AmbGround);
        p.Set("camPos", l.Eye);
        p.Set("fogColor", l.FogColor);
        p.Set("fogParams", l.FogParams);
        // Turning shadows on or off changes lightVP and shadowParams in the snapshot, which raises
        // the version, so programs get these values when shadows return.
        if (_shadows > 0)
        {
            p.SetMatrix("lightVP", Matrix4x4.Transpose(l.LightVP));
            p.Set("shadowParams", l.ShadowParams);
        }
    }

    /// <summary>
    /// The first use of a new feature combination compiles a shader in the middle of the frame;
    /// later uses are a dictionary lookup.
    /// </summary>
    private ShaderProgram LitProgram(LitFeatures f)
    {
        if (!_litPrograms.TryGetValue(f, out var p))
        {
            var (vs, fs) = Shaders.Lit(f);
            p = new ShaderProgram(vs, fs);
            _litPrograms[f] = p;
        }
        ApplyLighting(p);
        return p;
    }

    private ShaderProgram TerrainProgram(int layers, bool macro, bool vertexLighting, bool specular, int shadows, bool baked)
    {
        // Layers take bits 0 to 2, then one bit each for macro, vertex lighting and specular,
        // shadows from bit 6, baked at bit 9. Four layers with macro, specular and shadows 2 give
        // 4 + 8 + 32 + 128 = 172. Layers must stay below 8 or keys collide.
        int key = layers | (macro ? 8 : 0) | (vertexLighting ? 16 : 0) | (specular ? 32 : 0) | (shadows << 6) | (baked ? 1 << 9 : 0);
        if (!_terrainPrograms.TryGetValue(key, out var p))
        {
            var (vs, fs) = Shaders.Terrain(layers, macro, vertexLighting, specular, shadows, baked);
            p = new ShaderProgram(vs, fs);
            _terrainPrograms[key] = p;
        }
        ApplyLighting(p);
        return p;
    }

    /// <summary>
    /// Turns the material and quality level into feature flags, fetches the matching program, fills
    /// its material and hands one part to the submitter. It must run between the submitter's Begin
    /// and End.
    /// </summary>
    private void DrawRenderer(MeshRenderer r, QualityLevel q, int part)
    {
        var m = r.SharedMaterial!;
        bool lit = m.Shader == ShaderKind.Lit;
        float smooth = lit ? LitInputs.SmoothnessOf(m) : 0f;
        float dirt = LitInputs.DirtOf(m);
        // A scale above zero switches the material to world mapping; zero or less leaves that
        // feature out.
        float texScale = m.GetFloat(LitInputs.TextureScale);
        var f = LitFeatures.None;
        if (texScale > 0) f |= LitFeatures.WorldMapped;
        if (m.MainTexture == null) f |= LitFeatures.Untextured;
        if (dirt > 0.001f) f |= LitFeatures.Dirt;
        // One branch at most is taken. With PixelLighting off and Specular on, a smoothness of 0.5
        // gets Specular and can still receive mapped shadows, while 0.2 gets VertexLighting and
        // cannot.
        if (!lit) f |= LitFeatures.Unlit;
        // With light worked out per vertex, only glossy surfaces (paint, glass) keep a per-pixel highlight.
        else if (q.Specular && smooth > (q.PixelLighting ? 0.001f : 0.3f)) f |= LitFeatures.Specular;
        else if (!q.PixelLighting) f |= LitFeatures.VertexLighting;
        bool shadowed = lit && _shadows > 0 && (f & LitFeatures.VertexLighting) == 0;
        if (shadowed) f |= _shadows > 1 ? LitFeatures.Shadows | LitFeatures.SoftShadows : LitFeatures.Shadows;
        var p = LitProgram(f);
        // The shadow map travels in the material's normal map slot, as it does for grass.
        if (shadowed) p.Material.Maps[(int)MaterialMapIndex.Normal].Texture = _shadowMap.Texture;

        // FarPart is only listed after the walk in Draw found a far copy for this mesh, so the
        // lookup is not expected to return null.
        var gpu = part == FarPart ? _cache.FarMesh(r.Mesh!)!.Parts[0] : _cache.Mesh(r.Mesh!).Parts[part];
        var tex = m.MainTexture is { } t ? _cache.Texture(t) : _white;
        // The material belongs to the program, which many renderers share, so texture and colour
        // are set again for each draw.
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(LitInputs.BaseColor(m));
        // Dirt uses the metalness slot, with the built-in dirt texture when the material names
        // none. Values such as dirtAmount are set only when their feature flag is on.
        if ((f & LitFeatures.Dirt) != 0)
        {
            p.Material.Maps[(int)MaterialMapIndex.Metalness].Texture = m.GetTexture(LitInputs.DirtTexture) is { } d ? _cache.Texture(d) : _dirt;
            p.Set("dirtAmount", dirt);
        }
        if ((f & LitFeatures.Specular) != 0) p.Set("smoothness", smooth);
        if ((f & LitFeatures.WorldMapped) != 0) p.Set("texScale", texScale);
        _submitter.Draw(p, gpu, r.Transform.DrawnLocalToWorld);
        DrawnObjects++;
        DrawnTriangles += gpu.TriangleCount;
    }

    /// <summary>
    /// Each entry remembers the texture version it was worked out from, so a changed texture is
    /// measured again at its next use.
    /// </summary>
    private readonly Dictionary<Haulroad.Platform.Render.Texture2D, (int version, Vector3 mean)> _meanColours = new(ReferenceEqualityComparer.Instance);

    /// <summary>A texture's mean colour (0..1 a channel), kept until the texture changes.</summary>
    private Vector3 MeanColour(Haulroad.Platform.Render.Texture2D? texture)
    {
        // White is the neutral answer: multiplied by a tint it leaves the tint as it is.
        if (texture == null || texture.Pixels.Length == 0) return Vector3.One;
        if (_meanColours.TryGetValue(texture, out var known) && known.version == texture.Version) return known.mean;
        // Long sums are needed: a 4096 by 4096 texture of full brightness adds up to about 4.28
        // billion per channel, beyond an int.
        long r = 0, g = 0, b = 0;
        foreach (uint px in texture.Pixels)
        {
            // Red sits in the lowest byte, then green, then blue. Alpha is ignored, so transparent
            // pixels weigh as much as solid ones.
            r += px & 0xFF;
            g += (px >> 8) & 0xFF;
            b += (px >> 16) & 0xFF;
        }
        float n = texture.Pixels.Length * 255f;
        var mean = new Vector3(r / n, g / n, b / n);
        _meanColours[texture] = (texture.Version, mean);
        return mean;
    }

    private void DrawTerrainOf(TerrainRenderer t, in Frustum frustum, Vector3 eye, QualityLevel q, float far)
    {
        if (t.Surface == null) return;
        // A drawer is tied to one surface. When the terrain gets a different one, the old drawer
        // is disposed and a new one starts empty.
        if (!_terrains.TryGetValue(t, out var drawer) || drawer.Surface != t.Surface)
        {
            drawer?.Dispose();
            drawer = new TerrainDrawer(t.Surface, t.ChunkCells);
            _terrains[t] = drawer;
        }
        // Between 1 and 4: six layers at a quality of two give 2, and a terrain without layers
        // still gives 1, drawn with the white texture.
        int kept = Math.Max(1, Math.Min(Math.Min(t.Layers.Length, 4), q.TerrainLayers));
        // The highlight needs per-pixel lighting, so without it the smoothness is never sent.
        bool specular = q.Specular && q.PixelLighting && t.Smoothness > 0.001f;
        Span<RTexture> textures = stackalloc RTexture[4];
        Span<float> tiles = stackalloc float[4];
        Span<Vector4> tints = stackalloc Vector4[4];
        // Fills all four slots, even those past the last layer, with neutral values: white
        // texture, scale 1, tint 1.
        for (int i = 0; i < 4; i++)
        {
            var layer = i < t.Layers.Length ? t.Layers[i] : null;
            textures[i] = layer != null ? _cache.Texture(layer.Texture) : _white;
            // Texture repeats per unit of ground: a tile size of 8 gives 0.125. The floor of 0.01
            // avoids dividing by zero and caps the value at 100.
            tiles[i] = layer != null ? 1f / MathF.Max(0.01f, layer.TileSize) : 1f;
            tints[i] = layer != null ? layer.Tint.ToVector4() : Vector4.One;
        }
        Span<Vector3> baked = stackalloc Vector3[4];
        Span<float> gains = stackalloc float[4];
        if (q.BakedTerrain)
            for (int i = 0; i < 4; i++)
            {
                var layer = i < t.Layers.Length ? t.Layers[i] : null;
                var mean = layer != null ? MeanColour(layer.Texture) : Vector3.One;
                baked[i] = mean * new Vector3(tints[i].X, tints[i].Y, tints[i].Z);
                // The inverse of the layer's mean brightness, using the usual luma weights: a mean
                // grey of 0.5 gives a gain of 2. The floor of 0.02 keeps a nearly black texture
                // from going above 50.
                gains[i] = 1f / MathF.Max(0.02f, Vector3.Dot(mean, new Vector3(0.299f, 0.587f, 0.114f)));
            }
        var p = (ShaderProgram?)null;
        // The drawer calls back with a layer count and gets the program for that count with its
        // lighting already sent. Without per-pixel lighting both the shadow setting and the shadow
        // texture id are passed as 0.
        drawer.Draw(n =>
        {
            p = TerrainProgram(n, q.TerrainMacro, !q.PixelLighting, specular, q.PixelLighting ? _shadows : 0, q.BakedTerrain);
            if (specular) p.Set("smoothness", t.Smoothness);
            return p;
        }, textures, tiles, tints, kept, frustum, eye, t.LodDistance * q.TerrainDetail, far, _shadows > 0 && q.PixelLighting ? _shadowMap.Texture.Id : 0,
            q.BakedTerrain ? baked : default, q.BakedTerrain ? gains : default);
        DrawnTerrainChunks += drawer.DrawnChunks;
        DrawnTriangles += drawer.DrawnTriangles;
    }

    /// <summary>
    /// Draws the casters the sun's view takes in into the shadow map, then puts back the frame's
    /// framebuffer and viewport. False when the map cannot be made (the contact shadows stand in).
    /// </summary>
    private bool DrawShadowMap(RenderWorld world, in ShadowView sv, Vector3 eye, int width, int height)
    {
        // The frame may be going to a render texture and not the window, so the bound framebuffer
        // is remembered instead of assumed.
        uint frame = Rlgl.GetActiveFramebuffer();
        // Begin may already have changed the framebuffer or viewport when it reports failure, so
        // both are put back before giving up.
        if (!_shadowMap.Begin(sv.Size))
        {
            RestoreFramebuffer(frame, width, height);
            return false;
        }
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        // The whole sun transform goes into the model-view matrix, so the projection is left as
        // identity.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(sv.ViewProjection));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Both faces: thin panels cast from either side, and the sun's view does not mirror like the camera's.
        Rlgl.DisableBackfaceCulling();
        // Casters are picked from the whole world, not from what the camera sees, because an
        // object out of view can still throw its shadow into it.
        sv.ChooseCasters(world.Renderers, _casters);
        var depth = _shadowMap.DepthProgram;
        float texel = 2 * sv.Radius / sv.Size;
        _submitter.Begin(sv.ViewProjection);
        foreach (var r in _casters)
        {
            var gpu = _cache.Mesh(r.Mesh!);
            var toWorld = r.Transform.DrawnLocalToWorld;
            if (gpu.Parts.Length == 1)
            {
                // Casters a few texels across draw their coarse copy: the map cannot show the difference.
                var b = r.DrawnBounds;
                // With a texel of 0.059 this picks the coarse copy for casters with a radius under
                // about 0.7 units.
                bool coarse = (b.Max - b.Min).Length() * 0.5f < texel * 12f && _cache.FarMesh(r.Mesh!) is not null;
                var mesh = coarse ? _cache.FarMesh(r.Mesh!)!.Parts[0] : gpu.Parts[0];
                _submitter.Draw(depth, mesh, toWorld);
            }
            else
                for (int i = 0; i < gpu.Parts.Length; i++)
                    if (sv.Intersects(gpu.Bounds[i].Transform(toWorld))) _submitter.Draw(depth, gpu.Parts[i], toWorld);
            // Counts a renderer once, however many of its parts were drawn.
            ShadowCasters++;
        }
        _submitter.End();
        // Queued draws must reach the shadow map before the matrices and framebuffer are switched
        // back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableBackfaceCulling();
        RestoreFramebuffer(frame, width, height);
        GpuTimer.Mark("shadow map");
        return true;
    }

    private static void RestoreFramebuffer(uint frame, int width, int height)
    {
        // Framebuffer 0 is the default one. The viewport is separate state that binding a
        // framebuffer does not bring back, so it is set as well.
        if (frame != 0) Rlgl.EnableFramebuffer(frame);
        else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
    }

    private ShaderProgram GrassProgram(int shadows)
    {
        if (!_grassPrograms.TryGetValue(shadows, out var p))
        {
            var (vs, fs) = Shaders.Grass(shadows);
            p = new ShaderProgram(vs, fs);
            _grassPrograms[shadows] = p;
        }
        ApplyLighting(p);
        return p;
    }

    /// <summary>The terrain's grass clumps within the grass distance (quality levels from Medium up).</summary>
    private void DrawGrassOf(TerrainRenderer t, in Frustum frustum, Vector3 eye, QualityLevel q)
    {
        var terrain = t.GetComponent<Terrain>();
        float distance = GrassClumps.DrawDistance(q, terrain);
        var data = terrain?.TerrainData;
        // The drawer is disposed as soon as grass is not wanted, for example after the quality is
        // lowered. Getting past this check also proves that terrain is not null, which the
        // terrain! further down relies on.
        if (distance <= 0 || t.Surface == null || data == null || data.DetailPrototypes.Length == 0 || data.DetailResolution == 0)
        {
            if (_grass.Remove(t, out var old)) old.Dispose();
            return;
        }
        // The drawer is built from the surface and terrain data together, so replacing either one
        // rebuilds it.
        if (!_grass.TryGetValue(t, out var drawer) || drawer.Surface != t.Surface || drawer.Data != data)
        {
            drawer?.Dispose();
            drawer = new GrassDrawer(t.Surface, data);
            _grass[t] = drawer;
        }
        var p = GrassProgram(_shadows);
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = _blades;
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor(255, 255, 255, 255);
        p.Material.Maps[(int)MaterialMapIndex.Normal].Texture = _shadows > 0 ? _shadowMap.Texture : default;
        // Sends 55 percent of the draw distance and the full distance: 80 gives 44 and 80.
        p.Set("grassFade", new Vector4(distance * 0.55f, distance, 0, 0));
        p.Set("wind", GrassDrawer.Wind(_frameSeconds));
        Rlgl.DrawRenderBatchActive();
        // Blades have to show from both sides. The batch is flushed first so earlier geometry is
        // not drawn with culling off.
        Rlgl.DisableBackfaceCulling();
        drawer.Draw(q, p, frustum, eye, distance, terrain!.DetailObjectDensity);
        Rlgl.EnableBackfaceCulling();
        DrawnGrassPatches += drawer.DrawnPatches;
        DrawnTriangles += drawer.DrawnTriangles;
    }

    /// <summary>Blades of grass against nothing: tall tapering strokes, bright at their tips.</summary>
    private static Platform.Render.Texture2D BladeTexture(int size = 64)
    {
        var t = new Platform.Render.Texture2D(size, size, "GrassBlades") { Repeat = false };
        // The gaps carry the blades' colour at no cover, so smaller mip levels do not darken their rims.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) t.SetPixel(x, y, new PColor(0.85f, 0.85f, 0.85f, 0));
        // A fixed seed gives the same blades on each run. Later blades overwrite earlier ones
        // where they cross.
        var rng = new Random(7);
        for (int b = 0; b < 11; b++)
        {
            float root = 0.08f + 0.84f * (float)rng.NextDouble(), bend = ((float)rng.NextDouble() - 0.5f) * 0.35f;
            float top = 0.05f + 0.35f * (float)rng.NextDouble(), width = 0.035f + 0.03f * (float)rng.NextDouble();
            float shade = 0.75f + 0.25f * (float)rng.NextDouble();
            for (int y = 0; y < size; y++)
            {
                float v = (y + 0.5f) / size;
                // Row 0 is the top of the texture, so rows with a smaller v than the blade's top
                // lie above its tip.
                if (v < top) continue;
                // Runs from 0 at the root, on the bottom edge, to 1 at the tip.
                float k = (1 - v) / (1 - top);
                // Squaring k lets the blade leave its root straight and lean more towards the tip.
                // The half width shrinks to 15 percent: 0.05 at the root ends at 0.0075.
                float cx = root + bend * k * k, half = width * (1 - k * 0.85f);
                for (int x = 0; x < size; x++)
                {
                    float u = (x + 0.5f) / size;
                    if (MathF.Abs(u - cx) > half) continue;
                    // From 70 percent of the blade's shade at the root to its full shade at the
                    // tip.
                    float g = shade * (0.7f + 0.3f * k);
                    t.SetPixel(x, y, new PColor(g, g, g, 1));
                }
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// The sky as one quad spanning the view, pinned to the far plane by its shader: drawn after the
    /// opaque world, it is shaded only where nothing else is.
    /// </summary>
    private void DrawSky(RenderSettings rs, Camera cam, float aspect, float near, Vector3 sunDir, Vector3 sunCol, Vector3 eye)
    {
        // The sky program does not go through ApplyLighting, so its values are sent on each draw.
        _sky.Set(_skySun, sunDir);
        _sky.Set(_skySunColor, sunCol);
        _sky.Set(_skyZenith, Rgb(rs.SkyZenithColor));
        _sky.Set(_skyHorizon, Rgb(rs.SkyHorizonColor));
        _sky.Set(_skyFog, Rgb(rs.FogColor));
        _sky.Set(_skyFogOn, rs.Fog ? 1f : 0f);
        _sky.Set(_skyCam, eye);
        var q = _camRotation;
        // The shader sets the depth, so the quad only has to lie beyond the near plane to escape
        // clipping; four times the near distance does that.
        float k = near * 4f;
        // Half the view's height at distance 1, made 20 percent larger so the quad's edges stay
        // outside the picture: 60 degrees give 0.577 * 1.2, about 0.69.
        float ty = MathF.Tan(cam.FieldOfView * MathEx.Deg2Rad * 0.5f) * 1.2f;
        var c = eye + Vector3.Transform(Vector3.UnitZ, q) * k;
        var x = Vector3.Transform(Vector3.UnitX, q) * (k * ty * aspect);
        var y = Vector3.Transform(Vector3.UnitY, q) * (k * ty);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_sky.Shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        V(c - x + y, 0, 0);
        V(c - x - y, 0, 1);
        V(c + x - y, 1, 1);
        V(c + x + y, 1, 0);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawParticles(RenderWorld world, Camera cam, RenderSettings rs, Vector3 sunCol, float budget)
    {
        // The same blended pose the view matrix is drawn from, so the quads face the camera
        // exactly.
        var (eye, q) = cam.Transform.ToDrawn(cam.Transform.Position, cam.Transform.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        // One light colour serves all particles, without regard to the sun's direction, and is
        // clamped so that it can only darken a particle's own colour.
        var light = Vector3.Clamp(Rgb(rs.AmbientSkyColor) * rs.AmbientIntensity + sunCol * 0.6f, Vector3.Zero, Vector3.One);
        var fogCol = Rgb(rs.FogColor);
        foreach (var blend in s_blends)
        {
            _particles.Clear();
            foreach (var ps in world.ParticleSystems)
            {
                if (ps.Blend != blend || !ps.IsActiveAndEnabled) continue;
                // Rounds up, so a system with particles keeps at least one while the budget is
                // above zero: 5 particles at 0.5 keep the first 3.
                int n = (int)MathF.Ceiling(ps.ParticleCount * Math.Clamp(budget, 0, 1));
                var span = ps.Particles;
                for (int i = 0; i < n; i++) _particles.Add((Vector3.DistanceSquared(ps.DrawnPosition(span[i]), eye), ps, i));
            }
            if (_particles.Count == 0) continue;
            // Particles of all systems with this blend mode are sorted together, so smoke from two
            // overlapping sources mixes in the right order.
            _particles.Sort((a, b) => b.dist.CompareTo(a.dist));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            Raylib.BeginBlendMode(blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Platform.Render.Texture2D? current = null;
            // Needed because current starts as null, which is also the value for a system without
            // a texture; without the flag the soft puff would not be bound for such a system when
            // it comes first.
            bool first = true;
            foreach (var (dist, ps, i) in _particles)
            {
                // Each change of texture flushes the batch, so systems with different textures
                // that overlap in depth cost more draws than separate ones.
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
                // Fog is worked out here per particle, not in a shader. The sort distance is
                // squared, hence the root.
                float fog = rs.FogFactor(MathF.Sqrt(dist));
                rgb = Vector3.Lerp(rgb, fogCol, fog);
                float half = ps.SizeOf(p) * 0.5f;
                float rot = p.Rotation * MathEx.Deg2Rad;
                var at = ps.DrawnPosition(p);
                // The camera's right and up axes turned by the particle's rotation and scaled to
                // half its size. At 90 degrees rx points up and ry points left.
                var rx = (right * MathF.Cos(rot) + up * MathF.Sin(rot)) * half;
                var ry = (up * MathF.Cos(rot) - right * MathF.Sin(rot)) * half;
                // Flushes the batch if four more vertices do not fit; done before Begin so a quad
                // is never split.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(B(rgb.X), B(rgb.Y), B(rgb.Z), B(c.a));
                V(at - rx + ry, 0, 0);
                V(at - rx - ry, 0, 1);
                V(at + rx - ry, 1, 1);
                V(at + rx + ry, 1, 0);
                Rlgl.End();
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>
    /// Each box is in the body's own frame, so moving or turning the body does not outdate it. It
    /// is worked out once and kept, even when empty.
    /// </summary>
    private readonly Dictionary<RigidBody, (Vector3 min, Vector3 max)> _footprints = new(ReferenceEqualityComparer.Instance);
    private readonly List<RigidBody> _goneBodies = new();
    private readonly List<RigidBody> _shadowBodies = new();

    /// <summary>Metres above the ground at which a body's contact shadow has faded out.</summary>
    private const float ShadowFadeHeight = 2.5f;

    /// <summary>
    /// A soft dark patch on the ground under every simulated body (trucks, trailers, loads, props), as big
    /// as the body's drawn meshes seen from above and turned with it, fading as the body rises: it keeps
    /// the trucks from floating over the ground for the cost of one blended quad each.
    /// </summary>
    private void DrawContactShadows(Scene scene, Vector3 eye, float far)
    {
        // A copy: the ground queries below may reorder the physics world's list.
        _shadowBodies.Clear();
        _shadowBodies.AddRange(scene.Physics.Bodies);
        var bodies = _shadowBodies;
        if (bodies.Count == 0) return;
        float reach = MathF.Min(far, 160f);
        // The blend state is changed only when the first patch is really drawn, so a frame without
        // patches costs no flush.
        bool begun = false;
        foreach (var rb in bodies)
        {
            if (!rb.IsActiveAndEnabled) continue;
            var t = rb.Transform;
            var (pos, rot) = t.ToDrawn(t.Position, t.Rotation);
            if (Vector3.DistanceSquared(pos, eye) > reach * reach) continue;
            if (!_footprints.TryGetValue(rb, out var box)) _footprints[rb] = box = Footprint(rb);
            // A body without shadow-casting meshes has an empty box and gets no patch.
            if (box.max.X <= box.min.X) continue;
            var centre = Vector3.Transform((box.min + box.max) * 0.5f, rot) + pos;
            // The search starts half a unit above the box's centre, so a flat body sunk slightly
            // into the ground still finds it below.
            if (!GroundBelow(scene, centre + Vector3.UnitY * 0.5f, out var ground, out var normal)) continue;
            float bottom = Vector3.Transform(box.min, rot).Y + pos.Y;
            // Only one corner of the box is turned into the world. Taking the lower of it and the
            // centre covers a body on its roof, where that corner is on top. The height never goes
            // below zero.
            float height = MathF.Max(0, MathF.Min(bottom, centre.Y) - ground.Y);
            // 0.7 on the ground, 0.42 at a height of 1, and nothing from 2.5 up.
            float alpha = 0.7f * Math.Clamp(1f - height / ShadowFadeHeight, 0f, 1f);
            if (alpha <= 0.01f) continue;
            var fwd = Vector3.Transform(Vector3.UnitZ, rot);
            // Lays the body's forward direction flat on the ground's slope.
            fwd -= normal * Vector3.Dot(fwd, normal);
            // A body standing on its nose or tail leaves no forward direction, so any direction
            // along the ground will do. With level ground this gives +Z.
            if (fwd.LengthSquared() < 1e-6f) fwd = Vector3.Cross(Vector3.UnitX, normal);
            fwd = Vector3.Normalize(fwd);
            var right = Vector3.Cross(normal, fwd);
            // The texture fades out towards its rim, so the patch is made larger than the body,
            // and it widens as the body rises: 1.35 on the ground, 1.55 at a height of 1.
            float spread = 1.35f + height * 0.2f;
            var hz = fwd * ((box.max.Z - box.min.Z) * 0.5f * spread);
            var hx = right * ((box.max.X - box.min.X) * 0.5f * spread);
            // Lifted a little along the normal so the patch does not flicker against the ground at
            // the same depth.
            var c = ground + normal * 0.12f;
            if (!begun)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Raylib.BeginBlendMode(BlendMode.Alpha);
                Rlgl.SetTexture(_shadow.Id);
                begun = true;
            }
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(0, 0, 0, B(alpha));
            V(c - hx - hz, 0, 0);
            V(c - hx + hz, 0, 1);
            V(c + hx + hz, 1, 1);
            V(c + hx - hz, 1, 0);
            Rlgl.End();
        }
        if (begun)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }
        // A margin of 16 stale entries keeps this search, which scans the body list for each key,
        // from running in most frames. It also drops bodies that belong to another scene.
        if (_footprints.Count > bodies.Count + 16)
        {
            _goneBodies.Clear();
            foreach (var k in _footprints.Keys)
                if (k.Scene != scene || !bodies.Contains(k)) _goneBodies.Add(k);
            foreach (var k in _goneBodies) _footprints.Remove(k);
        }
    }

    /// <summary>A rounded rectangle, dark over its inner part and fading to nothing at its rim.</summary>
    private static Platform.Render.Texture2D ShadowTexture(int size = 64)
    {
        var t = new Platform.Render.Texture2D(size, size, "ContactShadow") { Repeat = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Abs((x + 0.5f) / size * 2 - 1), dy = MathF.Abs((y + 0.5f) / size * 2 - 1);
                // The fourth powers make the shape a square with rounded corners: r is 1 at the
                // middle of an edge and about 1.19 in a corner.
                float r = MathF.Pow(MathF.Pow(dx, 4) + MathF.Pow(dy, 4), 0.25f);
                // Full strength up to r = 0.55, half at 0.775, nothing from 1 outwards.
                float a = Math.Clamp((1 - r) / 0.45f, 0, 1);
                // Smooths both ends of the fade, so 0.25 becomes 0.16 while 0.5 stays. The texture
                // is white because the quad's black vertex colour darkens it.
                t.SetPixel(x, y, new PColor(1, 1, 1, a * a * (3 - 2 * a)));
            }
        t.MarkChanged();
        return t;
    }

    /// <summary>The box around a body's shadow-casting meshes in the body's own frame (empty when it has none).</summary>
    private static (Vector3 min, Vector3 max) Footprint(RigidBody rb)
    {
        // A transform that cannot be inverted, such as one with a zero scale, falls back to
        // identity, so the box is then in world coordinates.
        var toBody = Matrix4x4.Invert(rb.Transform.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        // Starting inside out lets the first mesh set both corners. If none is found, min stays
        // above max and the result is the empty box.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in rb.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.CastShadows || r.Mesh == null || r.SharedMaterial?.Shader == ShaderKind.Transparent) continue;
            var b = r.Mesh.Bounds.Transform(r.Transform.LocalToWorld * toBody);
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        return min.X <= max.X ? (min, max) : (Vector3.Zero, Vector3.Zero);
    }

    /// <summary>The highest static surface below a point: the terrain, or a road or floor above it, looking past simulated bodies.</summary>
    private static bool GroundBelow(Scene scene, Vector3 start, out Vector3 point, out Vector3 normal)
    {
        // Both results start with defaults but mean something only when the method returns true.
        point = start;
        normal = Vector3.UnitY;
        bool found = false;
        foreach (var terrain in scene.ActiveTerrains)
        {
            var data = terrain.TerrainData;
            if (data == null) continue;
            var o = terrain.Position;
            if (start.X < o.X || start.Z < o.Z || start.X > o.X + data.Size.X || start.Z > o.Z + data.Size.Z) continue;
            float y = o.Y + terrain.SampleHeight(start);
            // Terrain above the start point is no ground for it, and of several terrains the
            // highest one below the point is kept.
            if (y > start.Y || (found && y <= point.Y)) continue;
            point = start with { Y = y };
            normal = data.GetInterpolatedNormal((start.X - o.X) / data.Size.X, (start.Z - o.Z) / data.Size.Z);
            found = true;
        }
        var origin = start;
        // Each cast that hits a simulated body is followed by another from below that hit, six in
        // all. If only bodies are met, a terrain found earlier still counts.
        for (int i = 0; i < 6; i++)
        {
            if (!scene.Physics.Raycast(origin, -Vector3.UnitY, out var hit, 12f)) break;
            if (hit.RigidBody == null)
            {
                // A road or floor replaces the terrain only when it lies higher.
                if (!found || hit.Point.Y > point.Y)
                {
                    point = hit.Point;
                    // A steep hit, such as the edge of a wall, would tilt the patch on end, so
                    // straight up is used instead.
                    normal = hit.Normal.Y > 0.2f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
                    found = true;
                }
                break;
            }
            // Starts just under the hit point, so the next ray does not strike the same spot
            // again.
            origin = hit.Point - Vector3.UnitY * 0.05f;
        }
        // Each cast may reach 12 units from its own start, so the total drop is checked here as
        // well.
        return found && start.Y - point.Y < 12f;
    }

    private static void V(Vector3 p, float u, float v)
    {
        // The texture coordinate must come first: rlgl attaches the current one to a vertex when
        // the vertex is added.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void DrawDebug(DebugDraw debug)
    {
        if (debug.Lines.Count == 0 && debug.Boxes.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // Debug shapes show through walls. The flushes on both sides make sure the switched-off
        // depth test applies to these lines only.
        Rlgl.DisableDepthTest();
        foreach (var l in debug.Lines) Raylib.DrawLine3D(l.From, l.To, ToRl(l.Color));
        foreach (var b in debug.Boxes)
            foreach (var (a, c) in DebugDraw.Edges(b)) Raylib.DrawLine3D(a, c, ToRl(b.Color));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private static Vector3 Rgb(PColor c) => new(c.r, c.g, c.b);

    /// <summary>
    /// Rounds and then clamps, so 0.5 gives 128, and lit colours above 1 stop at 255 instead of
    /// wrapping round.
    /// </summary>
    private static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public static RColor ToRl(PColor c) => new(B(c.r), B(c.g), B(c.b), B(c.a));

    /// <summary>
    /// Has to run while the OpenGL context still exists. The cache frees what it holds itself; the
    /// five textures made in the constructor are unloaded one by one.
    /// </summary>
    public void Dispose()
    {
        foreach (var d in _terrains.Values) d.Dispose();
        _terrains.Clear();
        foreach (var g in _grass.Values) g.Dispose();
        _grass.Clear();
        foreach (var p in _grassPrograms.Values) p.Dispose();
        _grassPrograms.Clear();
        _shadowMap.Dispose();
        Raylib.UnloadTexture(_blades);
        _cache.Dispose();
        foreach (var p in _litPrograms.Values) p.Dispose();
        foreach (var p in _terrainPrograms.Values) p.Dispose();
        _litPrograms.Clear();
        _terrainPrograms.Clear();
        _sky.Dispose();
        Raylib.UnloadTexture(_white);
        Raylib.UnloadTexture(_dirt);
        Raylib.UnloadTexture(_puff);
        Raylib.UnloadTexture(_shadow);
    }
}
