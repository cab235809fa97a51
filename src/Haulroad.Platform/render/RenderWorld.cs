namespace Haulroad.Platform.Render;

/// <summary>
/// What a scene holds for drawing: its enabled renderers, cameras, lights, particle systems and
/// terrains. Components enter on enable and leave on disable, so the host never walks the hierarchy.
/// </summary>
public sealed class RenderWorld : SceneSystem
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<TerrainRenderer> _terrains = new();
    private long _enableCounter;

    /// <summary>The scene's render world, made on first use.</summary>
    public static RenderWorld Of(Scene scene) => scene.GetSystem<RenderWorld>() ?? scene.AddSystem(new RenderWorld());

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    public IReadOnlyList<TerrainRenderer> Terrains => _terrains;

    /// <summary>
    /// The camera that draws the frame: the enabled camera of highest <see cref="Camera.Depth"/>; among
    /// equals, the one enabled last. Null when no camera is enabled.
    /// </summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
                if (best == null || c.Depth > best.Depth || (c.Depth == best.Depth && c.EnabledOrder > best.EnabledOrder))
                    best = c;
            return best;
        }
    }

    /// <summary>The sun: the enabled directional light of greatest intensity.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            foreach (var l in _lights)
                if (l.Type == LightType.Directional && (best == null || l.Intensity > best.Intensity)) best = l;
            return best;
        }
    }

    internal void Add(MeshRenderer r) => AddOnce(_renderers, r);
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);

    internal void Add(Camera c)
    {
        c.EnabledOrder = ++_enableCounter;
        AddOnce(_cameras, c);
    }

    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) => AddOnce(_lights, l);
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(ParticleSystem p) => AddOnce(_particles, p);
    internal void Remove(ParticleSystem p) => _particles.Remove(p);
    internal void Add(TerrainRenderer t) => AddOnce(_terrains, t);
    internal void Remove(TerrainRenderer t) => _terrains.Remove(t);

    /// <summary>Particles move once per physics step, before the bodies, so they are drawn blended between steps as the bodies are.</summary>
    protected internal override void FixedStep(float dt)
    {
        for (int i = 0; i < _particles.Count; i++) _particles[i].Simulate(dt);
    }

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }

    protected internal override void OnSceneUnloaded()
    {
        _renderers.Clear();
        _cameras.Clear();
        _lights.Clear();
        _particles.Clear();
        _terrains.Clear();
    }
}
