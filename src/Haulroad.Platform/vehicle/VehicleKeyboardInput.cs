namespace Haulroad.Platform.Vehicle;

/// <summary>
/// The vehicle's standard keyboard input: W/Up throttle, S/Down brake, A/D or Left/Right steer,
/// Space handbrake, C clutch, B retarder, E/Q gear up/down, 1..6 automatic selector M P R N D L,
/// K turns the key (OFF → ON; ON → START while held), O turns it off. Switched off, it releases the
/// pedals and centres the steering.
/// </summary>
public sealed class VehicleKeyboardInput : VehicleBehaviour
{
    /// <summary>Seconds the steering takes from centre to full lock.</summary>
    public float steerTime = 0.5f;

    private float _steer;

    public override void Update()
    {
        var v = vehicle;
        if (v == null) return;
        var input = Engine.Input;
        var bus = v.data;
        float target = (Held(input, Key.D, Key.Right) ? 1 : 0) - (Held(input, Key.A, Key.Left) ? 1 : 0);
        float rate = Time.UnscaledDeltaTime / MathF.Max(0.01f, steerTime);
        _steer = MathEx.MoveTowards(_steer, target, target == 0 ? rate * 2 : rate);
        bus.Set(0, InputId.Steer, (int)(_steer * 10000));
        bus.Set(0, InputId.Throttle, Held(input, Key.W, Key.Up) ? 10000 : 0);
        bus.Set(0, InputId.Brake, Held(input, Key.S, Key.Down) ? 10000 : 0);
        bus.Set(0, InputId.Handbrake, input.GetKey(Key.Space) ? 10000 : 0);
        bus.Set(0, InputId.Clutch, input.GetKey(Key.C) ? 10000 : 0);
        bus.Set(0, InputId.Retarder, input.GetKey(Key.B) ? 1 : 0);
        if (input.GetKeyDown(Key.E)) bus.Set(0, InputId.GearShift, 1);
        if (input.GetKeyDown(Key.Q)) bus.Set(0, InputId.GearShift, -1);
        for (int i = 0; i < 6; i++)
            if (input.GetKeyDown(Key.Digit1 + i)) bus.Set(0, InputId.AutomaticGear, i);
        int key = bus.Get(0, InputId.Key);
        if (input.GetKeyDown(Key.K)) bus.Set(0, InputId.Key, key < 0 ? 0 : 1);
        else if (input.GetKeyUp(Key.K) && key == 1) bus.Set(0, InputId.Key, 0);
        if (input.GetKeyDown(Key.O)) bus.Set(0, InputId.Key, -1);
    }

    public override void OnDisable()
    {
        _steer = 0;
        var v = vehicle;
        if (v == null) return;
        foreach (int id in new[] { InputId.Steer, InputId.Throttle, InputId.Brake, InputId.Handbrake, InputId.Clutch, InputId.Retarder })
            v.data.Set(0, id, 0);
    }

    private static bool Held(InputState input, Key a, Key b) => input.GetKey(a) || input.GetKey(b);
}
