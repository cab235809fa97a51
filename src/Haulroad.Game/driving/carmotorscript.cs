using System.Numerics;
using Haulroad.Game.Level;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Driving;

/// <summary>
/// The truck's drive controller: turns the five held inputs (or the on-screen wheel) into steer angles,
/// motor and brake torques on the wheel colliders, meters fuel by held-accelerator time, warns when fuel
/// runs low, switches cameras (with a rear view while reversing), adds downforce at speed and feeds the
/// engine sound. Speeds are miles per hour.
/// </summary>
public sealed class carmotorscript : Component
{
    /// <summary>Full service-brake torque per wheel, N·m; the anti-lock brake works toward it while the tyre grips.</summary>
    public const float FullBrakeTorque = 50000f;

    /// <summary>Absolute forward slip at and above which the anti-lock brake lets go.</summary>
    public const float LockSlip = 0.96f;

    /// <summary>Forward speed, m/s, at or below which a braking truck counts as standing and reverse releases the brake.</summary>
    public const float StandingSpeed = 0.1f;

    /// <summary>Fuel below this warns (once per <see cref="WarningSpacing"/>).</summary>
    public const float LowFuel = 50f;

    /// <summary>Seconds of game time between two low-fuel warnings.</summary>
    public const float WarningSpacing = 40f;

    public const string LowFuelText = "Low on fuel try to reach nearest fuel staiton with least accelerator.";
    public const string OutOfFuelText = "Out of fuel !!!";

    /// <summary>mph per m/s.</summary>
    public const float MphPerMetrePerSecond = 2.2369363f;

    /// <summary>Top speed, mph; loaded from the catalogue record, lowered and restored by mud.</summary>
    public float topspeed;

    /// <summary>Motor torque per driven wheel, N·m.</summary>
    public float torque;

    /// <summary>Fuel units per second of held accelerator.</summary>
    public float fuelperkm;

    /// <summary>0, 1: steered; 2, 3: held by the handbrake; all are driven and braked.</summary>
    public WheelCollider[] wheels = Array.Empty<WheelCollider>();

    public SceneObject[] wheelsmesh = Array.Empty<SceneObject>();

    /// <summary>Degrees, negative to the left.</summary>
    public float steeringangle;

    public SceneObject? steering;
    public RigidBody? m_Rigidbody;

    /// <summary>Newtons pressing the truck down above 20 mph.</summary>
    public float downforce;

    public bool steerleft;
    public bool steerriight;
    public bool accelerate;
    public bool brake;
    public SceneObject[] cameras = Array.Empty<SceneObject>();
    public SceneObject? rearcamera;
    public int currentcam;
    public soundeffects? audi;

    /// <summary>Fuel in the tank, 0..1000.</summary>
    public float fuelval;

    /// <summary>Game time of the last accelerator press.</summary>
    public float acceltime;

    /// <summary>Game time of the last low-fuel warning.</summary>
    public float timefuel;

    /// <summary>true: left/right buttons steer; false: the on-screen wheel does.</summary>
    public bool steerigbut;

    public SteeringWheel? steeringwheel;
    public SceneObject? brakelights;

    /// <summary>Current service-brake torque, N·m, shared by all wheels.</summary>
    public float braketorque = FullBrakeTorque;

    public bool handbrake;

    /// <summary>
    /// Full lock of the steered wheels, degrees (a template setting): the button steering eases toward
    /// ± this angle and the on-screen wheel's angle is held inside it.
    /// </summary>
    public float steerlock = 45f;

    /// <summary>
    /// Set when the simulated drivetrain turns the wheels: this then keeps steering, cameras and the
    /// tank, and the drivetrain meters the fuel from the engine's load instead of held-accelerator time.
    /// </summary>
    public SimulatedDrive? drivetrain;

    /// <summary>Speed in miles per hour.</summary>
    public float CurrentSpeed => m_Rigidbody == null ? 0f : m_Rigidbody.Velocity.Length() * MphPerMetrePerSecond;

    /// <summary>The camera drawing now: the rear view while it is on, else the selected camera.</summary>
    public SceneObject? ViewCamera =>
        rearcamera != null && rearcamera.ActiveSelf ? rearcamera :
        currentcam >= 0 && currentcam < cameras.Length ? cameras[currentcam] : null;

    public override void Start()
    {
        timefuel = Time.Seconds;
        var data = GetComponent<cardata>();
        if (data != null)
        {
            topspeed = data.topspeed;
            torque = data.torque;
            fuelperkm = data.fuelefficiency;
        }
        ProvideState();
    }

    /// <summary>
    /// Accelerator press (true) or release (false). A release charges the held time × <see cref="fuelperkm"/>
    /// only when the accelerator was held: fuel stations and mission offers call the release while the
    /// player holds nothing, and that must not cost fuel.
    /// </summary>
    public void accelerator(bool val)
    {
        float t = Time.Seconds;
        bool wasHeld = accelerate;
        accelerate = val;
        if (val) acceltime = t;
        else if (wasHeld && drivetrain == null) fuelval = Math.Clamp(fuelval - (t - acceltime) * fuelperkm, 0f, 1000f);
        WarnLowFuel();
    }

    /// <summary>Takes <paramref name="amount"/> out of the tank (never below empty) and warns when it runs low.</summary>
    public void Burn(float amount)
    {
        fuelval = Math.Clamp(fuelval - amount, 0f, 1000f);
        WarnLowFuel();
    }

    private void WarnLowFuel()
    {
        float t = Time.Seconds;
        if (fuelval < LowFuel && t - timefuel > WarningSpacing)
        {
            timefuel = t;
            Notify(LowFuelText);
            if (fuelval < 1f) Notify(OutOfFuelText);
        }
    }

    public void brakes(bool val)
    {
        brake = val;
        brakelights?.SetActive(val);
    }

    public void handbrakes(bool val) => handbrake = val;

    public void left(bool val) => steerleft = val;

    public void right(bool val) => steerriight = val;

    /// <summary>Selects the next camera, wrapping to the first after the last.</summary>
    public void changecamera()
    {
        currentcam = currentcam >= cameras.Length - 1 ? 0 : currentcam + 1;
        for (int i = 0; i < cameras.Length; i++) cameras[i]?.SetActive(i == currentcam);
    }

    public override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        UpdateSteerAngle(dt);
        for (int i = 0; i < wheels.Length && i < 2; i++) wheels[i].steerAngle = steeringangle;

        if (drivetrain != null)
        {
            // The drivetrain sets the wheels' torques and steer angles in its own step.
            for (int j = 0; j < wheels.Length; j++) PlaceWheelModel(j);
            drivetrain.MeterFuel(dt);
            if (accelerate) ShowSelectedCamera();
            if (brake && drivetrain.Reversing && CurrentSpeed > 4.5f) ShowRearCamera();
            if (audi != null && wheels.Length > 0) audi.engineaudio(MathF.Abs(wheels[0].rpm));
            AfterWheels();
            return;
        }

        float speed = CurrentSpeed;
        bool movingForward = speed > 5f && m_Rigidbody != null && AngleToVelocity() < 50f;
        bool rollingForward = m_Rigidbody != null && Vector3.Dot(m_Rigidbody.Velocity, m_Rigidbody.Transform.Forward) > StandingSpeed;
        for (int j = 0; j < wheels.Length; j++)
        {
            var w = wheels[j];
            PlaceWheelModel(j);

            if (accelerate)
            {
                ShowSelectedCamera();
                w.motorTorque = speed < topspeed && fuelval > 0 ? torque : 0f;
            }
            else w.motorTorque = 0f;

            if (brake && movingForward)
            {
                w.GetGroundHit(out var hit);
                float s = MathF.Abs(hit.forwardSlip);
                braketorque = s < LockSlip
                    ? MathEx.Lerp(braketorque, FullBrakeTorque, 5f * dt)
                    : MathEx.Lerp(braketorque, 0f, 49.5f * dt);
                w.brakeTorque = braketorque;
            }
            else if (brake)
            {
                // Reverse. While the truck still rolls forward the wheels keep what the anti-lock brake
                // last set, so the stop ends as it would have; once it stands or rolls back the service
                // brake lets go, or that torque would pin the truck against its own reverse torque. A held
                // handbrake keeps its wheels.
                if (!rollingForward) w.brakeTorque = handbrake && (j == 2 || j == 3) ? FullBrakeTorque : 0f;
                if (speed < topspeed / 10f && fuelval > 0) w.motorTorque = -2f * torque;
                if (speed > 4.5f) ShowRearCamera();
            }
            else if (handbrake)
            {
                if (wheels.Length > 3)
                {
                    wheels[2].brakeTorque = FullBrakeTorque;
                    wheels[3].brakeTorque = FullBrakeTorque;
                }
            }
            else w.brakeTorque = 0f;
        }

        if (audi != null && wheels.Length > 0) audi.engineaudio(MathF.Abs(wheels[0].rpm));
        AfterWheels();
    }

    /// <summary>Downforce at speed and the cab's steering wheel, whichever drive turns the wheels.</summary>
    private void AfterWheels()
    {
        if (CurrentSpeed > 20f && m_Rigidbody != null) m_Rigidbody.AddForce(-m_Rigidbody.Transform.Up * downforce, ForceMode.Force);

        if (steering != null)
        {
            var e = steering.Transform.EulerAngles;
            steering.Transform.EulerAngles = new Vector3(e.X, e.Y, steeringangle * -5f);
        }
    }

    /// <summary>The wheel models follow the wheels after the physics step too, so they sit on the latest pose when drawn.</summary>
    public override void LateUpdate()
    {
        for (int j = 0; j < wheels.Length; j++) PlaceWheelModel(j);
    }

    public override void OnCollisionEnter(Collision collision) => audi?.hitaudio();

    private void UpdateSteerAngle(float dt)
    {
        if (steerigbut)
        {
            if (steerleft) steeringangle = MathEx.Lerp(steeringangle, -steerlock, 3f * dt);
            if (steerriight) steeringangle = MathEx.Lerp(steeringangle, steerlock, 3f * dt);
            if (!steerleft && !steerriight) steeringangle = MathEx.Lerp(steeringangle, 0f, 10f * dt);
        }
        else if (steeringwheel != null)
        {
            steeringangle = Math.Clamp(steeringwheel.WheelAngle / 4.4f, -steerlock, steerlock);
        }
    }

    private void PlaceWheelModel(int j)
    {
        if (j >= wheelsmesh.Length || wheelsmesh[j] == null) return;
        wheels[j].PlaceModel(wheelsmesh[j].Transform);
    }

    /// <summary>Degrees between the truck's forward axis and its velocity.</summary>
    private float AngleToVelocity()
    {
        var v = m_Rigidbody!.Velocity;
        float len = v.Length();
        if (len < 1e-6f) return 0f;
        float c = Vector3.Dot(Vector3.Normalize(m_Rigidbody.Transform.Forward), v / len);
        return MathF.Acos(Math.Clamp(c, -1f, 1f)) * MathEx.Rad2Deg;
    }

    private void ShowSelectedCamera()
    {
        if (currentcam >= 0 && currentcam < cameras.Length && cameras[currentcam] is { ActiveSelf: false } cam) cam.SetActive(true);
        if (rearcamera is { ActiveSelf: true }) rearcamera.SetActive(false);
    }

    private void ShowRearCamera()
    {
        if (currentcam >= 0 && currentcam < cameras.Length && cameras[currentcam] is { ActiveSelf: true } cam) cam.SetActive(false);
        if (rearcamera is { ActiveSelf: false }) rearcamera.SetActive(true);
    }

    private void Notify(string text)
    {
        var level = GetComponent<carmanager>()?.levelmanag;
        if (level == null) return;
        if (level.notitext != null) level.notitext.Text = text;
        level.notification?.TurnOn();
    }

    private void ProvideState()
    {
        var state = Engine.State;
        state.Provide("truckPosition", this, () =>
        {
            var p = Transform.Position;
            return new[] { MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3) };
        });
        state.Provide("truckSpeedMph", this, () => MathF.Round(CurrentSpeed, 3));
        state.Provide("truckFuel", this, () => MathF.Round(fuelval, 3));
        state.Provide("truckCamera", this, () => ViewCamera?.Name);
    }
}
