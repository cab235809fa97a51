using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Tests.Instruments;

/// <summary>A vehicle whose data bus the test writes by hand: no model runs, only the time stamp advances.</summary>
internal sealed class BusVehicle : VehicleBase
{
    protected override void Integrate(float dt) { }
}

internal static class InstrumentFixture
{
    public static (Engine engine, Scene scene, T vehicle) Create<T>() where T : VehicleBase, new()
    {
        var (engine, scene) = TestEngine.Create();
        var v = scene.CreateObject("Vehicle").AddComponent<T>();
        return (engine, scene, v);
    }

    public static PointerEventData Press(Scene scene, SceneObject target)
    {
        var e = new PointerEventData(UiSystem.For(scene), 0);
        e.PressTarget = target;
        return e;
    }

    public static SceneObject Lamp(Scene scene, string name) => scene.CreateObject(name);
}
