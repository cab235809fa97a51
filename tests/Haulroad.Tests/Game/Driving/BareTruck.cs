/*
 * Assembles a truck's drive controller with its data, manager and cameras, but no wheels or body,
 * for tests of input, steering, fuel and warnings. Create wires the parts, ticks the engine once
 * so they are running, then fills the tank. Tests then call the controller directly and advance
 * time through Run.
 */
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Driving;

/// <summary>A drive controller without physics, wired to a level's notification panel, in a running scene.</summary>
internal sealed class BareTruck
{
    public required Engine Engine { get; init; }
    public required Scene Scene { get; init; }
    public required carmotorscript Motor { get; init; }
    public required TogglePanel Notification { get; init; }
    public required TextLabel NotiText { get; init; }

    /// <summary>Runs whole physics steps of game time.</summary>
    public void Run(float seconds) => Engine.RunSeconds(seconds, GameTime.FixedStep);

    /// <summary>
    /// The fuel rate is in units per second of held accelerator, so at the default of 1 a ten
    /// second press costs 10.
    /// </summary>
    public static BareTruck Create(float fuelPerSecond = 1f, float fuel = 1000f, int cameraCount = 3)
    {
        var (engine, scene) = TestEngine.Create();
        var canvas = Ui.CreateCanvas(scene, "Interface");
        var panel = Ui.CreateTogglePanel(canvas.Transform, "Notification", new System.Numerics.Vector2(600, 200));
        var text = Ui.CreateText(panel.Transform, "Text", "", 30);
        panel.SceneObject.SetActive(false);

        // The level object stays inactive: only its panel references are used here.
        var levelObj = scene.CreateObject("Level");
        levelObj.SetActive(false);
        var level = levelObj.AddComponent<levelmanager>();
        level.notification = panel;
        level.notitext = text;

        var truck = scene.CreateObject("Truck");
        var data = truck.AddComponent<cardata>();
        data.torque = 2000;
        data.topspeed = 60;
        data.fuelefficiency = fuelPerSecond;
        truck.AddComponent<carmanager>().levelmanag = level;
        var motor = truck.AddComponent<carmotorscript>();
        motor.cameras = Enumerable.Range(0, cameraCount).Select(i =>
        {
            var cam = scene.CreateObject("Camera" + i, truck.Transform);
            // The first camera alone starts active, in step with a camera index of 0.
            cam.SetActive(i == 0);
            return cam;
        }).ToArray();
        // True selects the steer buttons; false makes the controller follow the on-screen wheel.
        motor.steerigbut = true;
        engine.Tick(GameTime.FixedStep);
        // Set after the first tick, so the test starts from this amount whatever start-up did to
        // the tank.
        motor.fuelval = fuel;
        return new BareTruck { Engine = engine, Scene = scene, Motor = motor, Notification = panel, NotiText = text };
    }
}
