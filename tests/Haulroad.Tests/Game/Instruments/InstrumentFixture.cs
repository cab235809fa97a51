/*
 * Gives the instrument tests a vehicle in a fresh scene and ready-made pointer events.
 */
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Tests.Game.Instruments;

internal static class InstrumentFixture
{
    public static (Engine engine, Scene scene, T vehicle) Create<T>() where T : VehicleBase, new()
    {
        var (engine, scene) = TestEngine.Create();
        var v = scene.CreateObject("Vehicle").AddComponent<T>();
        return (engine, scene, v);
    }

    /// <summary>
    /// Sets the press target by hand, so a handler can be called directly without laying out or
    /// hitting anything on screen.
    /// </summary>
    public static PointerEventData Press(Scene scene, SceneObject target)
    {
        var e = new PointerEventData(UiSystem.For(scene), 0);
        e.PressTarget = target;
        return e;
    }

    public static SceneObject Lamp(Scene scene, string name) => scene.CreateObject(name);
}
