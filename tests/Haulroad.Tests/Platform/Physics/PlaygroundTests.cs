/*
 * Loads the playground scene through the engine's own scene registration and plays it by simulated
 * key presses, comparing the car's position and the number of rigid bodies before and after.
 */
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Tests.Platform.Physics;

public class PlaygroundTests
{
    [Fact]
    public void Playground_car_drives_on_the_keyboard_and_crates_drop_on_B()
    {
        var engine = new Engine { CatchComponentExceptions = false };
        GameScenes.RegisterAll(engine);
        var scene = engine.Scenes.Load(SceneIndex.PhysicsPlayground);
        var car = scene.Find("PlaygroundCar")!.GetComponent<RigidBody>()!;
        engine.RunSeconds(1.5f, 0.02f);
        var start = car.Position;
        // Counted before B is pressed, so the later difference is the dropped crate alone.
        int crates = scene.FindObjectsOfType<RigidBody>().Length;

        engine.Input.SetKey(Key.W, true);
        engine.RunSeconds(2f, 0.02f);
        engine.Input.SetKey(Key.W, false);
        // B is held for a single tick, and exactly one extra body is expected from that press.
        engine.Input.SetKey(Key.B, true);
        engine.Tick(0.02f);
        engine.Input.SetKey(Key.B, false);
        engine.RunSeconds(0.5f, 0.02f);

        Assert.True((car.Position - start).Z > 5f, "W drives it forward");
        Assert.Equal(crates + 1, scene.FindObjectsOfType<RigidBody>().Length);
        Assert.True(car.Transform.Up.Y > 0.9f, "still on its wheels");
    }
}
