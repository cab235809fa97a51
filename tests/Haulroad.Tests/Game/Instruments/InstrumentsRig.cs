using System.Numerics;
using Haulroad.Game.Instruments;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;
using Xunit;

namespace Haulroad.Tests.Game.Instruments;

/// <summary>The instruments scene as the player meets it: real key presses and pointer taps on a 1920 × 1080 screen.</summary>
internal sealed class InstrumentsRig
{
    public const float Dt = GameTime.FixedStep;

    /// <param name="store">The player's saved settings the scene reads, if any.</param>
    /// <param name="screen">The screen's size in pixels (1920 × 1080 unless given).</param>
    public InstrumentsRig(SaveStore? store = null, Vector2? screen = null)
    {
        Engine = new Engine(1) { CatchComponentExceptions = false };
        if (store != null) Engine.SetService(store);
        Engine.Input.ScreenSize = screen ?? new Vector2(1920, 1080);
        GameScenes.RegisterAll(Engine);
        Scene = Engine.Scenes.Load(SceneIndex.Instruments);
        Frames(2);
        Vehicle = Scene.FindObjectsOfType<VehicleController>().Single();
        Overlay = Scene.FindObjectsOfType<MenuOverlay>().Single();
    }

    public Engine Engine { get; }

    public Scene Scene { get; }

    public VehicleController Vehicle { get; }

    public MenuOverlay Overlay { get; }

    public VehicleKeyboardInput Keyboard => Vehicle.GetComponent<VehicleKeyboardInput>()!;

    public int Input(int id) => Vehicle.data.Get(VehicleDataBus.InputChannel, id);

    public int State(int id) => Vehicle.data.Get(VehicleDataBus.VehicleChannel, id);

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Engine.Tick(Dt);
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s / Dt));

    /// <summary>Taps the middle of a widget as drawn: one frame first, so a window opened by the last tap is laid out.</summary>
    public void Tap(UiBehaviour w)
    {
        Frames();
        Tap(Centre(w));
    }

    public void Tap(Vector2 p)
    {
        Engine.Input.SetPointer(0, p, true);
        Frames();
        Engine.Input.SetPointer(0, p, false);
        Frames();
    }

    public static Vector2 Centre(UiBehaviour w) => w.RectTransform.ToScreen(w.RectTransform.Rect.PointAt(new Vector2(0.5f, 0.5f)));

    public void Hold(Key key, bool down)
    {
        Engine.Input.SetKey(key, down);
        Frames();
    }

    public void Press(Key key)
    {
        Hold(key, true);
        Hold(key, false);
    }

    /// <summary>Key ON, START held until the engine runs, then the key springs back to ON.</summary>
    public void StartEngine()
    {
        Press(Key.K);
        Hold(Key.K, true);
        for (int i = 0; i < 200 && !Vehicle.engineRunning; i++) Frames();
        Hold(Key.K, false);
        Assert.True(Vehicle.engineRunning);
    }
}
