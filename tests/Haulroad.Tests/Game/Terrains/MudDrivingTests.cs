/*
 * Drives a whole truck through a mud patch and checks the effects together: slowing, dirt on the
 * paint, ruts, and recovery on dry ground. One test builds level ground, a truck with
 * terraindeform on its wheels and a trigger box tagged "mud", sets the wheel torque before each
 * step, and at the end compares the heights with a snapshot taken before the drive.
 */
using System.Numerics;
using Haulroad.Game.Driving;
using Haulroad.Game.Terrains;
using Haulroad.Platform;
using Haulroad.Tests.Platform.Physics;

namespace Haulroad.Tests.Game.Terrains;

/// <summary>A simulated four-wheeled truck driven through a mud patch on the level terrain.</summary>
public class MudDrivingTests
{
    [Fact]
    public void A_truck_through_mud_leaves_ruts_under_its_wheels_gets_dirty_and_slows_then_recovers()
    {
        var (engine, scene) = PhysicsFixtures.Create();
        var terrain = PhysicsFixtures.AddFlatTerrain(scene, groundHeight: 10f, resolution: 129, size: 256f);
        var data = terrain.TerrainData!;
        var (body, wheels) = PhysicsFixtures.AddTruck(scene, new Vector3(0, 11.2f, -60));
        var motor = body.SceneObject.AddComponent<carmotorscript>();
        motor.m_Rigidbody = body;
        body.Drag = 0.01f;
        motor.topspeed = 70f;
        var paint = new Material("carpaint");
        foreach (var w in wheels)
        {
            var d = w.SceneObject.AddComponent<terraindeform>();
            d.carpaint = paint;
        }
        var mud = scene.CreateObject("Mud", new Vector3(0, 10, 0));
        mud.Tag = "mud";
        var zone = mud.AddComponent<BoxCollider>();
        // Centred on z = 0, the box spans z from -15 to 15, so the truck, starting at z = -60, has
        // 45 m to get up to speed.
        zone.Size = new Vector3(20, 4, 30);
        zone.IsTrigger = true;
        var untouched = data.GetHeights(0, 0, 129, 129);

        float maxInMud = 0, speedBeforeMud = 0;
        bool wasSlowed = false;
        for (int i = 0; i < 50 * 20 && body.Position.Z < 60; i++)
        {
            // The drive controller's rule: torque only below its top speed.
            foreach (var w in wheels) w.motorTorque = motor.CurrentSpeed < motor.topspeed ? 3000f : 0f;
            PhysicsFixtures.Step(engine);
            float z = body.Position.Z;
            if (z < -20) speedBeforeMud = motor.CurrentSpeed;
            // The first half of the patch is left out: the truck enters fast and needs some
            // distance to be held down to about 10 mph.
            if (z > 0 && z < 15)
            {
                maxInMud = MathF.Max(maxInMud, motor.CurrentSpeed);
                wasSlowed |= motor.topspeed == 10f;
            }
        }
        Assert.True(body.Position.Z >= 60, $"the truck got through (z = {body.Position.Z})");
        Assert.True(speedBeforeMud > 20f, $"up to speed before the mud ({speedBeforeMud} mph)");
        Assert.True(wasSlowed);
        Assert.True(maxInMud < 14f, $"held near the mud top speed of 10 mph in the middle of the patch ({maxInMud} mph)");
        Assert.True(paint.GetFloat(MudFixture.Dirt) > 0.5f);
        Assert.Equal(70f, motor.topspeed);
        Assert.Equal(0.01f, body.Drag);

        // Ruts: samples lowered only inside the patch, along the two wheel tracks at x = ±1.
        var now = data.GetHeights(0, 0, 129, 129);
        var rutted = new List<(float x, float z)>();
        // 129 samples span 128 gaps, so 256 m gives 2 m a gap, and sample 64 lies at 64 × 2 - 128
        // = 0.
        float spacing = 256f / 128;
        for (int r = 0; r < 129; r++)
            for (int c = 0; c < 129; c++)
                if (now[r, c] < untouched[r, c]) rutted.Add((c * spacing - 128, r * spacing - 128));
        Assert.NotEmpty(rutted);
        Assert.All(rutted, p =>
        {
            // Half the patch, 15 m, plus one 2 m gap, as a dug sample can lie a little off the
            // wheel.
            Assert.InRange(p.z, -17f, 17f);
            Assert.InRange(MathF.Abs(p.x), 0f, 3f);
        });
        Assert.Contains(rutted, p => p.x < 0);
        Assert.Contains(rutted, p => p.x >= 0);
    }
}
