/*
 * Applies a pause request to a vehicle in two stages. Update flips pause on the key, and
 * FixedUpdate compares it with m_pausedState, the state already applied, so each change is carried
 * out once and two presses between fixed steps cancel out. A request made before the vehicle is
 * initialized waits until it is.
 */
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

/// <summary>Freezes and resumes the vehicle's simulation on a key, keeping its velocities across the pause.</summary>
public sealed class PauseVehicle : VehicleBehaviour
{
    public bool pause;
    public Key key = Key.P;
    public bool m_pausedState;
    public System.Numerics.Vector3 m_velocity;
    public System.Numerics.Vector3 m_angularVelocity;

    public override void Update()
    {
        if (Engine.Input.GetKeyDown(key)) pause = !pause;
    }

    public override void FixedUpdate()
    {
        var v = vehicle;
        if (v == null || !v.initialized) return;
        var rb = v.cachedRigidbody;
        if (pause && !m_pausedState)
        {
            if (rb != null)
            {
                // Saved before the body turns kinematic, because its motion may not survive that.
                m_velocity = rb.Velocity;
                m_angularVelocity = rb.AngularVelocity;
            }
            m_pausedState = true;
            if (rb != null) rb.IsKinematic = true;
            v.paused = true;
        }
        else if (!pause && m_pausedState)
        {
            // The body turns dynamic again before the saved velocities are written back, so that
            // they take effect.
            if (rb != null) rb.IsKinematic = false;
            v.paused = false;
            if (rb != null)
            {
                rb.Velocity = m_velocity;
                rb.AngularVelocity = m_angularVelocity;
            }
            m_pausedState = false;
        }
    }
}
