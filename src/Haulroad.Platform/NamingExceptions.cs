using System.Diagnostics.CodeAnalysis;

// Engine-style members keep the lower-case names the game's components are written against (the names of
// the engine interface the game was designed on: `motorTorque`, `steerAngle`, `rpm`, a colour's `r`, `g`,
// `b`, `a` ...). These types are the named exceptions to the layer's naming rules; a new engine-style type
// joins this list, anything else follows the rules in .editorconfig.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Haulroad.Platform.Color", Justification = "engine-style members")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Haulroad.Platform.Keyframe", Justification = "engine-style members")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Haulroad.Platform.AnimationCurve", Justification = "engine-style members")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Haulroad.Platform.Physics.WheelCollider", Justification = "engine-style members")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Haulroad.Platform.Physics.WheelFrictionCurve", Justification = "engine-style members")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Haulroad.Platform.Physics.JointSpring", Justification = "engine-style members")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Haulroad.Platform.Physics.WheelHit", Justification = "engine-style members")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Haulroad.Platform.Vehicle.VehicleBase", Justification = "engine-style members")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Haulroad.Platform.Vehicle.VehicleBehaviour", Justification = "engine-style members")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Haulroad.Platform.Vehicle.VehicleTelemetry", Justification = "engine-style members")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Haulroad.Platform.Vehicle.VehicleReset", Justification = "engine-style members")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Haulroad.Platform.Vehicle.VehicleController", Justification = "engine-style members")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Haulroad.Platform.Vehicle.VehicleKeyboardInput", Justification = "engine-style members")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Haulroad.Platform.Vehicle.EngineSettings", Justification = "engine-style members")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Haulroad.Platform.Vehicle.GearboxSettings", Justification = "engine-style members")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Haulroad.Platform.Vehicle.ClutchSettings", Justification = "engine-style members")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Haulroad.Platform.Vehicle.ChassisSettings", Justification = "engine-style members")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Haulroad.Platform.Vehicle.AidSettings", Justification = "engine-style members")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Haulroad.Platform.Vehicle.VehicleAxle", Justification = "engine-style members")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Haulroad.Platform.Vehicle.GroundGrip", Justification = "engine-style members")]
// The identity file's field names are its on-disk form.
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Haulroad.Platform.Services.GameServices.Identity", Justification = "on-disk field names")]
