/*
 * Tests a CouplingJoint that hitches a trailer to a truck and lets it go by changing its
 * ConnectedBody. Build parks a kinematic trailer with the joint tied to a dummy body it carries,
 * and Hook switches the joint to the truck and frees the trailer. One test measures how far the
 * hitch opens under hard driving and braking; the other switches back to the dummy and checks that
 * the truck leaves alone. Both let the truck settle for a second before hooking.
 */
using System.Numerics;
using Haulroad.Platform;
using Xunit.Abstractions;
using static Haulroad.Tests.Platform.Physics.PhysicsFixtures;

namespace Haulroad.Tests.Platform.Physics;

public class CouplingJointTests(ITestOutputHelper output)
{
    /// <summary>
    /// Gathers what Build creates, so the tests can drive the wheels, swap the joint's partner and
    /// read both bodies.
    /// </summary>
    private sealed class Rig
    {
        public Engine Engine = null!;
        public RigidBody Truck = null!;
        public WheelCollider[] TruckWheels = null!;
        public RigidBody Trailer = null!;
        public WheelCollider[] TrailerWheels = null!;
        public RigidBody Dummy = null!;
        public CouplingJoint Joint = null!;
    }

    /// <summary>A 10 t truck and, behind it, a parked 6 t trailer whose kingpin sits over the truck's rear.</summary>
    private static Rig Build()
    {
        var (engine, scene) = Create();
        AddFlatTerrain(scene, 10f, 257, 2048f);
        var (truck, truckWheels) = AddTruck(scene, new Vector3(0, 11.2f, 0));
        var grippy = new WheelFrictionCurve(0.4f, 1.3f, 0.8f, 1.0f);
        foreach (var w in truckWheels) w.forwardFriction = grippy;

        var t = scene.CreateObject("Trailer", new Vector3(0, 11.4f, -8.5f));
        t.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 1f, 8f);
        var trailer = t.AddComponent<RigidBody>();
        trailer.Mass = 6000f;
        // Keeps the unhitched trailer where it is until Hook releases it.
        trailer.IsKinematic = true;
        var trailerWheels = new WheelCollider[2];
        for (int i = 0; i < 2; i++)
        {
            var w = scene.CreateObject("TrailerWheel" + i, t.Transform).AddComponent<WheelCollider>();
            w.Transform.LocalPosition = new Vector3(i == 0 ? -1 : 1, -0.5f, -3f);
            w.radius = 0.5f;
            w.mass = 60f;
            w.suspensionDistance = 0.5f;
            w.suspensionSpring = new JointSpring(150_000f, 20_000f, 0.5f);
            w.forwardFriction = grippy;
            trailerWheels[i] = w;
        }
        var dummyObj = scene.CreateObject("Dummy", t.Transform);
        // The same point as the joint's anchor below, so the dummy lies exactly at the kingpin: z
        // = -8.5 + 4.5 = -4 in the world.
        dummyObj.Transform.LocalPosition = new Vector3(0, -0.5f, 4.5f);
        var dummy = dummyObj.AddComponent<RigidBody>();
        dummy.IsKinematic = true;
        var joint = t.AddComponent<CouplingJoint>();
        joint.Anchor = new Vector3(0, -0.5f, 4.5f);
        joint.ConeLimit = 30f;
        joint.ConnectedBody = dummy;
        return new Rig { Engine = engine, Truck = truck, TruckWheels = truckWheels, Trailer = trailer, TrailerWheels = trailerWheels, Dummy = dummy, Joint = joint };
    }

    private static void Hook(Rig rig)
    {
        // Both lines run between steps. Without the second the trailer would stay kinematic, and
        // the truck would be coupled to something it cannot pull.
        rig.Joint.ConnectedBody = rig.Truck;
        rig.Trailer.IsKinematic = false;
    }

    [Fact]
    public void Hitch_holds_within_three_centimetres_through_hard_acceleration_and_braking()
    {
        var rig = Build();
        Run(rig.Engine, 1f);
        Hook(rig);
        Run(rig.Engine, 2f);
        Assert.True(rig.Joint.IsHolding);
        Assert.True(rig.Trailer.Velocity.Length() < 0.05f, "hooking does not jolt the trailer");

        float worst = 0;
        // 0.3 g for 16 t on four driven wheels of 0.5 m.
        foreach (var w in rig.TruckWheels) w.motorTorque = 16_000f * 0.3f * G * 0.5f / 4f;
        var v0 = rig.Truck.Velocity.Z;
        for (int i = 0; i < 250; i++) { Step(rig.Engine); worst = MathF.Max(worst, rig.Joint.Separation); }
        // 250 steps of 0.02 s make the 5 s divided by here.
        float accel = (rig.Truck.Velocity.Z - v0) / 5f;
        foreach (var w in rig.TruckWheels) w.motorTorque = 0;

        // 0.8 g: each wheel brakes in proportion to what it carries.
        var v1 = rig.Truck.Velocity.Z;
        // Torque over radius gives a braking force of 0.8 times the wheel's load, and the loads
        // add up to the total weight, hence 0.8 g. The load is read once, so the torque stays
        // fixed while weight shifts forward during braking.
        foreach (var w in rig.TruckWheels.Concat(rig.TrailerWheels)) w.brakeTorque = 0.8f * w.Hit.force * w.radius;
        int braking = 0;
        // Stops at 1 m/s, before standstill would distort the average, and gives up after 500
        // steps if the brakes fail to bite. From about 15 m/s at 0.8 g it takes roughly 90 steps.
        while (rig.Truck.Velocity.Z > 1f && braking < 500) { Step(rig.Engine); braking++; worst = MathF.Max(worst, rig.Joint.Separation); }
        float decel = (v1 - rig.Truck.Velocity.Z) / (braking * GameTime.FixedStep);
        output.WriteLine($"accel {accel / G:F3} g, decel {decel / G:F3} g, worst hitch {worst * 100:F2} cm");
        Assert.InRange(accel / G, 0.25f, 0.35f);
        Assert.InRange(decel / G, 0.7f, 0.9f);
        // The worst gap was tracked through both the acceleration and the braking.
        Assert.True(worst < 0.03f);
    }

    [Fact]
    public void Swapping_to_the_carried_dummy_frees_the_trailer()
    {
        var rig = Build();
        Run(rig.Engine, 1f);
        Hook(rig);
        Run(rig.Engine, 1f);
        foreach (var w in rig.TruckWheels) w.motorTorque = 3000f;
        Run(rig.Engine, 3f);
        Assert.True(rig.Trailer.Velocity.Z > 1f, "hooked, the trailer is pulled along");

        rig.Joint.ConnectedBody = rig.Dummy;
        // Checked before another step runs, so the swap itself must end the hold.
        Assert.False(rig.Joint.IsHolding);
        var trailerAt = rig.Trailer.Position;
        Run(rig.Engine, 4f);
        float gap = rig.Truck.Position.Z - rig.Trailer.Position.Z;
        output.WriteLine($"gap {gap:F2} m, trailer moved {rig.Trailer.Position.Z - trailerAt.Z:F2} m");
        // The bodies start 8.5 m apart, so this asks for at least 5 m more than the hitched
        // distance.
        Assert.True(gap > 8.5f + 5f, "the truck drove off without it");
        // Compares the dummy with the anchor point carried through the trailer's present
        // transform, to within a millimetre.
        Assert.True(Vector3.Distance(rig.Trailer.Transform.TransformPoint(new Vector3(0, -0.5f, 4.5f)), rig.Dummy.Position) < 1e-3f,
            "the kinematic dummy rides along");
    }
}
