/*
 * Checks the ready-made truck and trailer templates against their catalogues, then inspects copies
 * of them placed in a scene. The theories use one index for both the catalogue and the template
 * list, so they rely on the two sharing an order, which the first test establishes. Copies are
 * checked for values, for references that must stay inside their own hierarchy and, for trucks,
 * for how they settle on flat ground. The last test stands apart and follows a height edit from
 * TerrainData to the level surface listening to it.
 */
using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Game.Missions;
using Haulroad.Platform;
using static Haulroad.Tests.Platform.Physics.PhysicsFixtures;

namespace Haulroad.Tests.Game.Level;

public class VehicleTemplateTests
{
    /// <summary>
    /// Indices run from 0 to Count − 1, so a truck added to the catalogue gets its own case in the
    /// theories below.
    /// </summary>
    public static TheoryData<int> TruckIndices => new(Enumerable.Range(0, TruckCatalogue.All.Count));

    public static TheoryData<int> TrailerIndices => new(Enumerable.Range(0, TrailerCatalogue.All.Count));

    [Fact]
    public void Templates_follow_the_catalogue_order_and_are_built_once()
    {
        // Sequence equality covers count as well as order: a missing, extra or swapped template
        // fails here, before the index-based theories compare the wrong pair.
        Assert.Equal(TruckCatalogue.All.Select(t => t.CarName), VehicleTemplates.Trucks.Select(t => t.GetComponent<cardata>()!.carname));
        Assert.Equal(TrailerCatalogue.All.Select(t => t.TrailerRank), VehicleTemplates.Trailers.Select(t => t.GetComponent<trailerscript>()!.trailerrank));
        // Two reads must yield the same object; a list that built a new template on access would
        // fail.
        Assert.Same(VehicleTemplates.Trucks[0], VehicleTemplates.Trucks[0]);
        Assert.All(TruckCatalogue.All, t => Assert.True(TruckTuning.Find(t.CarName) != null, $"{t.CarName} has its tuning"));
    }

    [Theory]
    [MemberData(nameof(TruckIndices))]
    public void A_truck_copy_is_wired_inside_itself(int index)
    {
        var (_, scene) = TestEngine.Create();
        var entry = TruckCatalogue.All[index];
        // No frame runs after this, so the checks see the copy as it was instantiated, before
        // physics or updates can move or switch anything.
        var truck = scene.Instantiate(VehicleTemplates.Trucks[index], new Vector3(0, 50, 0), Quaternion.Identity);
        var root = truck.Transform;

        var data = truck.GetComponent<cardata>()!;
        Assert.Equal((entry.Cost, entry.Torque, entry.TopSpeed, entry.OffroadRating, entry.FuelEfficiency),
            (data.cost, data.torque, data.topspeed, data.offroadrating, data.fuelefficiency));
        Assert.Equal(entry.DefaultColor, data.defaultcolor);

        var motor = truck.GetComponent<carmotorscript>()!;
        var manager = truck.GetComponent<carmanager>()!;
        Assert.Same(truck.GetComponent<RigidBody>(), motor.m_Rigidbody);
        Assert.Equal(VehicleContent.TruckModel(index).Wheels.Count, motor.wheels.Length);
        Assert.Equal(motor.wheels.Length, motor.wheelsmesh.Length);
        // Wheel order matters to index-based users: wheel 0 must lie more than 2 m ahead of wheel
        // 2 along +Z, and wheels 0 and 1 on the negative and positive side of X.
        Assert.True(motor.wheels[0].Transform.LocalPosition.Z > motor.wheels[2].Transform.LocalPosition.Z + 2f, "0, 1 front; 2, 3 rear");
        Assert.True(motor.wheels[0].Transform.LocalPosition.X < 0 && motor.wheels[1].Transform.LocalPosition.X > 0, "left before right");
        // Unset single references enter the list as null instead of being filtered out, so the
        // check below can reject them.
        var inside = new object?[] { motor.steering, motor.brakelights, motor.rearcamera, manager.disables, manager.trailspot?.SceneObject, motor.audi?.SceneObject }
            .Concat(motor.wheels.Select(w => (object)w.SceneObject)).Concat(motor.wheelsmesh).Concat(motor.cameras).Concat(manager.passengers);
        // The type test fails on null, so this catches an unset reference as well as one that
        // still points into the template.
        Assert.All(inside, o => Assert.True(o is SceneObject so && so.Transform.IsChildOf(root), $"{o} belongs to the copy"));

        Assert.Equal(3, motor.cameras.Length);
        Assert.Equal(new[] { true, false, false }, motor.cameras.Select(c => c.ActiveSelf));
        Assert.False(motor.rearcamera!.ActiveSelf);
        Assert.All(motor.cameras.Append(motor.rearcamera), c => Assert.NotNull(c.GetComponent<Camera>()));
        Assert.False(motor.brakelights!.ActiveSelf);
        Assert.All(manager.passengers, p => Assert.False(p.ActiveSelf));
        Assert.False(manager.disables!.ActiveSelf);

        // Passing true takes in colliders on inactive objects. Wheel colliders are left out
        // because the tag and trigger rules below are applied to the body shapes and the hook.
        var colliders = truck.GetComponentsInChildren<Collider>(true).Where(c => c is not WheelCollider).ToArray();
        var hooks = colliders.Where(c => c.Tag == "hook").ToArray();
        Assert.Single(hooks);
        Assert.True(hooks[0].IsTrigger);
        Assert.All(colliders.Except(hooks), c =>
        {
            Assert.Equal("Player", c.Tag);
            Assert.False(c.IsTrigger);
        });
        Assert.NotNull(motor.audi!.engine?.Clip);
        Assert.NotNull(motor.audi.attach?.Clip);

        // Every wheel digs mud and throws particles, dirtying the shared paint.
        Assert.All(motor.wheels, w =>
        {
            var deform = w.GetComponent<Haulroad.Game.Terrains.terraindeform>();
            Assert.NotNull(deform);
            Assert.Same(VehicleMaterials.Shared.CarPaint, deform!.carpaint);
            Assert.Same(motor.audi, deform.audi);
            // The null test comes first, so an unset effect gives a failed assertion and not an
            // exception from reading its Transform.
            Assert.All(new[] { deform.dirtthroweffect, deform.waterthroweffect, deform.dust, deform.terraindust },
                p => Assert.True(p != null && p.Transform.IsChildOf(w.Transform)));
        });
    }

    [Theory]
    [MemberData(nameof(TrailerIndices))]
    public void A_trailer_copy_is_wired_inside_itself(int index)
    {
        var (_, scene) = TestEngine.Create();
        var trailer = scene.Instantiate(VehicleTemplates.Trailers[index], new Vector3(0, 50, 0), Quaternion.Identity);
        var script = trailer.GetComponent<trailerscript>()!;
        var entry = TrailerCatalogue.All[index];
        Assert.Equal((entry.TrailerRank, entry.TrailerCost), (script.trailerrank, script.trailercost));
        Assert.Same(trailer.GetComponent<CouplingJoint>(), script.trailerjoint);
        // An unhooked trailer's joint is tied to its own dummy, a kinematic body within the same
        // copy, and not to a body elsewhere in the scene.
        Assert.Same(script.dummy, script.trailerjoint!.ConnectedBody);
        Assert.True(script.dummy!.IsKinematic);
        Assert.True(script.dummy.Transform.IsChildOf(trailer.Transform));
        Assert.True(trailer.GetComponent<RigidBody>()!.IsKinematic, "parked until hooked");
        Assert.NotEmpty(script.goods);
        // Goods start switched off, yet their body and fallscript must already be attached, not
        // added when they are shown.
        Assert.All(script.goods, g =>
        {
            Assert.True(g.Transform.IsChildOf(trailer.Transform));
            Assert.False(g.ActiveSelf);
            Assert.NotNull(g.GetComponent<fallscript>());
            Assert.NotNull(g.GetComponent<RigidBody>());
        });
        Assert.Equal(script.wheels.Length, script.wheelsmesh.Length);
        Assert.True(script.shield!.Transform.IsChildOf(trailer.Transform));
        Assert.NotNull(script.bang?.Clip);
        Assert.Contains(trailer.GetComponentsInChildren<BoxCollider>(true), c => c.IsTrigger);
    }

    [Theory]
    [MemberData(nameof(TruckIndices))]
    public void A_truck_rests_on_its_wheels_as_it_was_built(int index)
    {
        var (engine, scene) = Create();
        const float ground = 10f;
        AddFlatTerrain(scene, ground, 65, 256f);
        // The root starts exactly at ground height, so any offset left after settling comes from
        // the suspension and not from the drop.
        var truck = scene.Instantiate(VehicleTemplates.Trucks[index], new Vector3(0, ground, 0), Quaternion.Identity);
        var body = truck.GetComponent<RigidBody>()!;
        Run(engine, 4f);
        // The model's y = 0 is the ground under its wheels: suspension set-up that sags or lifts shows here.
        Assert.True(MathF.Abs(body.Position.Y - ground) < 0.06f, $"rests {body.Position.Y - ground:F3} m off its drawn height");
        // A dot product of 0.998 allows a lean of about 3.6° from upright.
        Assert.True(Vector3.Dot(body.Transform.Up, Vector3.UnitY) > 0.998f, "level");
        Assert.True(body.Velocity.Length() < 0.02f);
        var motor = truck.GetComponent<carmotorscript>()!;
        Assert.All(motor.wheels, w =>
        {
            Assert.True(w.isGrounded);
            // The 0.02 margin at both ends means the spring carries the load: a wheel hanging at
            // full travel or pressed to its stop fails.
            Assert.InRange(w.suspensionCompression, 0.02f, w.suspensionDistance - 0.02f);
        });
    }

    [Fact]
    public void Editing_the_level_terrain_reaches_its_drawing()
    {
        var data = new TerrainData { HeightmapResolution = 33, Size = new Vector3(100, 50, 100) };
        var surface = new LevelTerrainSurface(data, new float[33, 33, SplatMap.Layers], () => Vector3.Zero);
        var seen = new List<TerrainRegion>();
        surface.Changed += (r, alphas) => { if (!alphas) seen.Add(r); };
        // The array is one row by two columns written at x = 4, y = 7, so the changed region is x
        // 4 to 5 and y 7 to 7, with both ends included.
        data.SetHeightsDelayLOD(4, 7, new float[,] { { 0.5f, 0.5f } });
        Assert.Equal(new TerrainRegion(4, 7, 5, 7), Assert.Single(seen));
        // Heights stay normalised here: the result is 0.5, not 0.5 × 50 = 25.
        Assert.Equal(0.5f, surface.GetHeight(5, 7));
        // After Detach the second edit must raise no height change, so the list still holds its
        // single region.
        surface.Detach();
        data.SetHeights(0, 0, new float[,] { { 0.1f } });
        Assert.Single(seen);
    }
}
