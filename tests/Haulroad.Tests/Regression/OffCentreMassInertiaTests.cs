using System.Numerics;
using Haulroad.Platform;
using static Haulroad.Tests.Platform.Physics.PhysicsFixtures;

namespace Haulroad.Tests.Regression;

/// <summary>
/// A centre of mass set away from the colliders' own centre once took inertia away instead of adding
/// it (the parallel-axis shift was taken from the body origin), so a long body with its weight toward
/// one end had a negative moment and spun up by itself while resting on the ground.
/// </summary>
public class OffCentreMassInertiaTests
{
    [Theory]
    [InlineData(0f, -0.3f, 3f)]
    [InlineData(0.4f, -0.4f, -4f)]
    public void A_resting_body_with_its_weight_toward_one_end_stays_at_rest(float x, float y, float z)
    {
        var (engine, scene) = Create();
        AddFlatTerrain(scene, 10f, 65, 256f);
        var body = AddBox(scene, new Vector3(0, 10.5f, 0), new Vector3(1.2f, 1f, 10f), 5000f);
        body.CenterOfMass = new Vector3(x, y, z);
        Run(engine, 3f);
        Assert.True(body.AngularVelocity.Length() < 0.01f, $"spinning at {body.AngularVelocity.Length():F3} rad/s");
        Assert.True(Vector3.Distance(new Vector3(0, 10.5f, 0), body.Position) < 0.05f, $"moved to {body.Position}");
    }
}
