using System.Numerics;
using Haulroad.Game.Driving;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>
/// Sends the pieces of a broken prop flying: each gets part of the hitting body's velocity, a push away
/// from the prop's centre and a spin; in the last <see cref="ShrinkSeconds"/> of the copy's lifetime the
/// pieces' models shrink away, so they do not blink out.
/// </summary>
public sealed class ShatterBurst : Component
{
    /// <summary>Velocity of the hitting body relative to the prop, m/s; set at the break.</summary>
    public Vector3 impact;

    /// <summary>Share of <see cref="impact"/> the pieces take, 0..1.</summary>
    public float carry = 0.6f;

    /// <summary>Outward speed of the pieces, m/s.</summary>
    public float spread = 3f;

    public const float ShrinkSeconds = 0.8f;

    private float _born;
    private float _lifetime = float.PositiveInfinity;
    private List<(Transform look, Vector3 scale)> _looks = new();

    public override void Start()
    {
        _born = Time.Seconds;
        if (GetComponent<shatteredscript>() is { } s) _lifetime = s.lifetime;
        var random = Engine.Random;
        var centre = Transform.Position;
        foreach (var rb in GetComponentsInChildren<RigidBody>())
        {
            var away = rb.Transform.Position - centre;
            away.Y = MathF.Max(away.Y, 0.2f);
            var dir = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitY;
            rb.Velocity = impact * carry + dir * spread * random.Range(0.6f, 1.3f) + Vector3.UnitY * random.Range(1f, 3f);
            rb.AngularVelocity = new Vector3(random.Range(-6f, 6f), random.Range(-6f, 6f), random.Range(-6f, 6f));
            foreach (var mr in rb.GetComponentsInChildren<MeshRenderer>()) _looks.Add((mr.Transform, mr.Transform.LocalScale));
        }
    }

    public override void Update()
    {
        float left = _lifetime - (Time.Seconds - _born);
        if (left >= ShrinkSeconds) return;
        float k = Math.Clamp(left / ShrinkSeconds, 0.01f, 1f);
        foreach (var (look, scale) in _looks) look.LocalScale = scale * k;
    }

    public override void OnCloned() => _looks = new();
}
