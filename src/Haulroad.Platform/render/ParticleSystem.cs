using System.Numerics;

namespace Haulroad.Platform.Render;

/// <summary>
/// Camera-facing particles simulated in world space: once emitted they no longer follow the emitter.
/// Particles leave the emitter's position along its forward (+Z) inside a cone, at
/// <see cref="StartSpeed"/> × <see cref="StartSpeedMultiplier"/> m/s (a negative multiplier throws them
/// backwards), fall with <see cref="GravityModifier"/> × 9.81 m/s², slow with <see cref="Drag"/>, grow
/// to <see cref="EndSizeMultiplier"/> times their start size and fade out over their lifetime. They move
/// once per physics step, with the bodies they are thrown from, and are drawn between their last two
/// step positions as those bodies are (<see cref="DrawnPosition"/>).
/// </summary>
public sealed class ParticleSystem : Component
{
    public const float Gravity = 9.81f;

    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _emitCarry;
    private int _maxParticles = 1000;

    /// <summary>Base launch speed in m/s.</summary>
    public float StartSpeed { get; set; } = 5f;

    /// <summary>Scales <see cref="StartSpeed"/>; may be negative.</summary>
    public float StartSpeedMultiplier { get; set; } = 1f;

    /// <summary>Diameter in metres at birth; each particle picks one in [StartSize, StartSizeMax] when the latter is larger.</summary>
    public float StartSize { get; set; } = 1f;

    public float StartSizeMax { get; set; }

    /// <summary>Size at death relative to birth.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>Seconds a particle lives.</summary>
    public float StartLifetime { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Alpha multiplier at death; the colour fades linearly to it.</summary>
    public float EndAlpha { get; set; }

    /// <summary>Times 9.81 m/s² downward.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of velocity lost per second (0 none).</summary>
    public float Drag { get; set; }

    /// <summary>Half-angle of the launch cone in degrees (0 straight along forward, 90 a hemisphere).</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles start at random points of a disc of this radius around the emitter.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Particles per second while playing (0 emits only on <see cref="Emit"/>).</summary>
    public float EmissionRate { get; set; }

    /// <summary>Live particles are capped here; emission beyond it is dropped.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(0, value);
            if (_count > _maxParticles) _count = _maxParticles;
        }
    }

    public bool PlayOnAwake { get; set; } = true;

    public bool IsPlaying { get; private set; }

    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    /// <summary>The sprite; null draws a soft round puff.</summary>
    public Texture2D? Texture { get; set; }

    public int ParticleCount => _count;

    /// <summary>The live particles (valid until the next update or emission).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public override void Awake()
    {
        if (PlayOnAwake) IsPlaying = true;
    }

    public override void OnEnable() => RenderWorld.Of(Scene!).Add(this);

    public override void OnDisable()
    {
        if (Scene != null) RenderWorld.Of(Scene).Remove(this);
    }

    public override void OnCloned()
    {
        _particles = new Particle[64];
        _count = 0;
        _emitCarry = 0;
    }

    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; live particles live out their lifetime.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (as many as fit under <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        var rnd = Scene?.Engine.Random;
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        for (int i = 0; i < count && _count < _maxParticles; i++)
        {
            if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(_maxParticles, _particles.Length * 2));
            float u = Next(rnd), v = Next(rnd);
            // Uniform direction inside the cone around +Z.
            float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0, 180) * MathEx.Deg2Rad);
            float cosT = 1 - u * (1 - cosMax), sinT = MathF.Sqrt(MathF.Max(0, 1 - cosT * cosT)), phi = v * MathF.Tau;
            var dir = Vector3.Transform(new Vector3(sinT * MathF.Cos(phi), sinT * MathF.Sin(phi), cosT), rot);
            var pos = origin;
            if (ShapeRadius > 0)
            {
                float r = ShapeRadius * MathF.Sqrt(Next(rnd)), a = Next(rnd) * MathF.Tau;
                pos += Vector3.Transform(new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0), rot);
            }
            float size = StartSizeMax > StartSize ? StartSize + (StartSizeMax - StartSize) * Next(rnd) : StartSize;
            _particles[_count++] = new Particle
            {
                Position = pos,
                PreviousPosition = pos,
                Velocity = dir * (StartSpeed * StartSpeedMultiplier),
                Size = size,
                Lifetime = MathF.Max(0.001f, StartLifetime),
                Rotation = Next(rnd) * 360f,
                Color = StartColor,
            };
        }
    }

    /// <summary>
    /// Emits by rate while playing, then advances every particle by <paramref name="dt"/> seconds; the
    /// scene's render world runs it once per physics step, before the bodies move.
    /// </summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (IsPlaying && EmissionRate > 0)
        {
            _emitCarry += EmissionRate * dt;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            if (n > 0) Emit(n);
        }
        var g = new Vector3(0, -Gravity * GravityModifier, 0);
        float drag = Drag > 0 ? MathF.Max(0, 1 - Drag * dt) : 1;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            // Average of the old and new velocity: exact under constant gravity at any step size.
            var v0 = p.Velocity;
            p.Velocity = (v0 + g * dt) * drag;
            p.PreviousPosition = p.Position;
            p.Position += (v0 + p.Velocity) * (0.5f * dt);
            _particles[w++] = p;
        }
        _count = w;
    }

    /// <summary>
    /// Where a particle is drawn this frame: between its last two step positions, the same share of
    /// the way as the bodies (<see cref="GameTime.StepFraction"/>). Nothing but drawing reads it.
    /// </summary>
    public Vector3 DrawnPosition(in Particle p)
    {
        float fraction = Scene?.Engine.Time.StepFraction ?? 1f;
        return Vector3.Lerp(p.PreviousPosition, p.Position, Math.Clamp(fraction, 0f, 1f));
    }

    /// <summary>Size of a particle now, after growth over its life.</summary>
    public float SizeOf(in Particle p) => p.Size * (1 + (EndSizeMultiplier - 1) * p.NormalizedAge);

    /// <summary>Colour of a particle now, after fading over its life.</summary>
    public Color ColorOf(in Particle p) => p.Color.WithAlpha(p.Color.a * (1 + (EndAlpha - 1) * p.NormalizedAge));

    // Systems outside a running engine (tests, previews) draw from one fixed-seed generator so they repeat too.
    private static readonly EngineRandom s_unowned = new(7);

    private static float Next(EngineRandom? r) => (r ?? s_unowned).Value;
}
