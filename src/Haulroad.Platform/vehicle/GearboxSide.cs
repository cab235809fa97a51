namespace Haulroad.Platform.Vehicle;

/// <summary>
/// How the gearbox's input speed answers a torque over one step: while the driven tyres hold, the
/// wheels and the whole truck turn with it, up to the wheel torque the tyres' grip carries; what goes
/// beyond that only spins the wheels. Torques at the gearbox input, N·m; speeds rad/s; inertias kg·m².
/// </summary>
internal readonly struct GearboxSide
{
    private readonly float _ratio;
    private readonly float _wheels;
    private readonly float _truck;
    private readonly float _hold;
    private readonly float _dt;

    /// <param name="ratio">Overall gear ratio (negative in reverse).</param>
    /// <param name="wheels">Spin inertia of the driven wheels together.</param>
    /// <param name="truck">The truck's mass times the wheel radius squared: its inertia seen at the wheels.</param>
    /// <param name="grip">Rolling torque the driven tyres carry together, N·m; 0 while they spin.</param>
    /// <param name="dt">Step, seconds.</param>
    public GearboxSide(float ratio, float wheels, float truck, float grip, float dt)
    {
        _ratio = MathF.Abs(ratio);
        _wheels = wheels;
        _truck = truck;
        // The wheel torque at which the tyres' share (the truck's part of the inertia) reaches their grip.
        _hold = grip > 0 ? grip * (wheels + truck) / truck : 0f;
        _dt = dt;
    }

    private float Carried => _wheels + _truck;

    /// <summary>The inertia at the gearbox input against a torque of <paramref name="torque"/> there.</summary>
    public float InertiaAt(float torque) => (MathF.Abs(torque) * _ratio <= _hold ? Carried : _wheels) / (_ratio * _ratio);

    /// <summary>
    /// The torque at the gearbox input, taken from the engine (inertia <paramref name="engine"/>) and
    /// multiplied <paramref name="multiply"/> times into the gearbox, that brings a slip of
    /// <paramref name="slip"/> (engine speed less input speed, rad/s) to nothing in one step; its sign is the slip's.
    /// </summary>
    public float Level(float slip, float engine, float multiply)
    {
        float s = MathF.Abs(slip);
        float r2 = _ratio * _ratio;
        // Held: the whole truck answers.
        float t = s / (_dt / engine + multiply * r2 * _dt / Carried);
        if (t * multiply * _ratio > _hold)
        {
            // Beyond the grip only the wheels answer the rest.
            float heldPart = _ratio * _hold * _dt * (1f / Carried - 1f / _wheels);
            t = MathF.Max(0, (s - heldPart) / (_dt / engine + multiply * r2 * _dt / _wheels));
        }
        return MathF.Sign(slip) * t;
    }
}
