/*
 * Drives a copy of each catalogue truck's template on flat ground with full physics. The copy is
 * placed just above the ground, activated, fuelled and left to settle before its wheels, height
 * and camera are checked. Only then is the accelerator pressed, so the distance covered comes from
 * the drive and not from the drop.
 */
using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Driving;
using Haulroad.Game.Missions;
using Haulroad.Platform;
using Xunit;

namespace Haulroad.Tests.Game.Driving;

public class CatalogueTruckTests
{
    public static TheoryData<int> Indices() => new(Enumerable.Range(0, TruckCatalogue.All.Count));

    [Theory]
    [MemberData(nameof(Indices))]
    public void A_copy_of_the_template_stands_on_its_wheels_and_drives(int index)
    {
        var (engine, scene) = TestEngine.Create();
        ProvingGround.BuildGround(scene, 0);
        var template = CatalogueTrucks.BuildTemplate(index);
        var root = scene.Instantiate(template, new Vector3(0, 0.03f, 0), Quaternion.Identity);
        root.GetComponent<carmanager>()!.activate();
        var motor = root.GetComponent<carmotorscript>()!;
        motor.fuelval = 1000;
        engine.RunSeconds(2f, GameTime.FixedStep);

        Assert.Equal(TruckCatalogue.All[index].Torque, motor.torque);
        Assert.All(motor.wheels, w => Assert.True(w.isGrounded));
        for (int i = 0; i < motor.wheels.Length; i++)
        {
            motor.wheels[i].GetWorldPose(out var p, out _);
            // The visible wheel must follow its physics wheel to within a millimetre, which also
            // shows that the copy's references pair up by index.
            Assert.True(Vector3.Distance(p, motor.wheelsmesh[i].Transform.Position) < 1e-3f);
        }
        // At rest the model's wheels sit where the model put them, within a few centimetres.
        Assert.InRange(root.Transform.Position.Y, -0.05f, 0.05f);
        Assert.Same(motor.cameras[0].GetComponent<Camera>(), Camera.Main(engine));

        motor.accelerator(true);
        engine.RunSeconds(3f, GameTime.FixedStep);
        // The truck starts at the origin, so its z coordinate is the distance driven forward.
        Assert.True(Vector3.Dot(root.Transform.Position, Vector3.UnitZ) > 3f);
    }
}
