using System.Numerics;
using Haulroad.Game.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>Turns the on-screen wheel from a gamepad's left stick while no pointer holds the wheel.</summary>
public sealed class PadWheelSteer : Component
{
    public SteeringWheel? wheel;

    /// <summary>Stick travel ignored around the centre.</summary>
    public float deadzone = 0.15f;

    private bool _steering;

    public override void Update()
    {
        if (wheel == null || wheel.IsHeld) return;
        float x = Engine.Input.GetAxis(GamepadAxis.LeftX);
        if (MathF.Abs(x) <= deadzone)
        {
            // Let go: the wheel springs back by itself.
            _steering = false;
            return;
        }
        _steering = true;
        float t = (MathF.Abs(x) - deadzone) / (1f - deadzone);
        wheel.WheelAngle = MathF.Sign(x) * t * wheel.MaxAngle;
    }

    /// <summary>Whether the stick is turning the wheel now.</summary>
    public bool IsSteering => _steering;
}
