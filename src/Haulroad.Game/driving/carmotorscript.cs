using Haulroad.Game.Level;
using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>The truck's drive controller: steering, torques, brakes, fuel metering, cameras.</summary>
public sealed class carmotorscript : Component
{
    public float topspeed;
    public float torque;
    public float fuelperkm;
    public WheelCollider[] wheels = Array.Empty<WheelCollider>();
    public SceneObject[] wheelsmesh = Array.Empty<SceneObject>();
    public float steeringangle;
    public SceneObject? steering;
    public RigidBody? m_Rigidbody;
    public float downforce;
    public bool steerleft;
    public bool steerriight;
    public bool accelerate;
    public bool brake;
    public SceneObject[] cameras = Array.Empty<SceneObject>();
    public SceneObject? rearcamera;
    public int currentcam;
    public soundeffects? audi;
    public float fuelval;
    public float acceltime;
    public float timefuel;
    public bool steerigbut;
    public SteeringWheel? steeringwheel;
    public SceneObject? brakelights;
    public float braketorque = 50000f;
    public bool handbrake;

    /// <summary>Speed in miles per hour.</summary>
    public float CurrentSpeed => m_Rigidbody == null ? 0f : m_Rigidbody.Velocity.Length() * 2.2369363f;

    public void accelerator(bool val) { }
    public void brakes(bool val) { }
    public void handbrakes(bool val) => handbrake = val;
    public void left(bool val) => steerleft = val;
    public void right(bool val) => steerriight = val;
    public void changecamera() { }
}
