/*
 * Checks the truck and trailer catalogues and the models and object trees that VehicleContent
 * builds from them. The theories take catalogue indices, so a new entry is tested without a change
 * here. Two conventions tie the parts together: the truck's hook and the trailer's kingpin both
 * lie at z = 0, so that coupling means putting the roots together, and the first four wheels are
 * listed front left, front right, rear left, rear right. Paint materials are shared between built
 * vehicles, and brake lights, passengers and goods start inactive.
 */
using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Content;

public class CatalogueTests
{
    public static TheoryData<int> Trucks => new(Enumerable.Range(0, TruckCatalogue.All.Count));
    public static TheoryData<int> Trailers => new(Enumerable.Range(0, TrailerCatalogue.All.Count));

    [Fact]
    public void Trucks_are_distinct_affordable_and_none_is_simply_better_than_another()
    {
        var all = TruckCatalogue.All;
        Assert.True(all.Count >= 4);
        Assert.Equal(all.Count, all.Select(t => t.CarName).Distinct().Count());
        // A new profile starts with 1,000,000 and a purchase needs strictly more than the price.
        Assert.True(all.Min(t => t.Cost) < 1_000_000);
        foreach (var a in all)
            foreach (var b in all.Where(b => b != a))
            {
                // Lower is better for cost and FuelEfficiency, higher for the other three. Ties
                // count as well, so two trucks with equal figures would each dominate the other
                // and fail; a truck passes if it wins on at least one point against each rival.
                bool dominated = b.Torque >= a.Torque && b.TopSpeed >= a.TopSpeed && b.OffroadRating >= a.OffroadRating
                    && b.Cost <= a.Cost && b.FuelEfficiency <= a.FuelEfficiency;
                Assert.False(dominated, $"{b.CarName} beats {a.CarName} at everything");
            }
        Assert.All(all, t =>
        {
            Assert.InRange(t.Torque, 1, TruckCatalogue.MaxTorque);
            Assert.InRange(t.TopSpeed, 1, TruckCatalogue.MaxSpeed);
            Assert.InRange(t.OffroadRating, 0, TruckCatalogue.MaxOffroad);
            Assert.InRange(t.FuelEfficiency, 0.1f, TruckCatalogue.MaxMilage);
            Assert.InRange(t.Smoothness, 0, 1);
            Assert.InRange(t.WheelSmoothness, 0, 1);
        });
    }

    [Theory]
    [MemberData(nameof(Trucks))]
    public void Truck_wheels_hook_and_cab_are_laid_out_for_driving_and_coupling(int index)
    {
        var m = VehicleContent.TruckModel(index);
        var w = m.Wheels;
        Assert.True(w.Count >= 4);
        // The order is left, right, left, right from the front. Steering belongs to the first pair
        // and the handbrake to the second; further axles may not steer, while their handbrake flag
        // is left open.
        Assert.True(w[0].Left && !w[1].Left && w[2].Left && !w[3].Left);
        Assert.True(w[0].Steered && w[1].Steered && w.Skip(2).All(x => !x.Steered));
        Assert.True(w[2].Handbrake && w[3].Handbrake && !w[0].Handbrake && !w[1].Handbrake);
        Assert.True(w[0].Center.Z > w[2].Center.Z + 2f);
        // A centre as high as the radius puts the tyre's lowest point at y = 0, the ground level
        // of the model.
        Assert.All(w, x => Assert.Equal(x.Radius, x.Center.Y, 3));

        // The hook is the origin, between the rear wheels, and the cab leaves room for a trailer to swing.
        Assert.Equal(0, m.Hook.Center.Z, 3);
        Assert.InRange(m.Hook.Center.Z, w[^1].Center.Z, w[0].Center.Z);
        Assert.True(TruckModelBuilder.CabClearance(TruckCatalogue.All[index]) >= TruckModelBuilder.TrailerSwingClearance);

        // Hooked (roots together), the hook lies inside every trailer's coupling trigger.
        foreach (var trailer in Enumerable.Range(0, TrailerCatalogue.All.Count).Select(VehicleContent.TrailerModel))
        {
            var t = trailer.HookTrigger;
            // Size is the full extent, hence the halves: a trigger centred at 1.0 with height 0.6
            // accepts a hook between 0.7 and 1.3.
            Assert.InRange(m.Hook.Center.Y, t.Center.Y - t.Size.Y / 2, t.Center.Y + t.Size.Y / 2);
            Assert.InRange(m.Hook.Center.Z, t.Center.Z - t.Size.Z / 2, t.Center.Z + t.Size.Z / 2);
        }
        Assert.True(m.CabCamera.Position.Y > 1.5f && m.CabCamera.Position.Z > 0);
        Assert.True(m.ChaseCameraOffset.Z < w[^1].Center.Z && m.ChaseCameraOffset.Y > 3f);
        Assert.NotEmpty(m.PassengerSeats);
        Assert.InRange(m.CenterOfMass.Z, w[^1].Center.Z, w[0].Center.Z);
    }

    [Theory]
    [MemberData(nameof(Trailers))]
    public void Trailer_load_pieces_sit_on_the_trailer_between_its_sides(int index)
    {
        var m = VehicleContent.TrailerModel(index);
        Assert.Equal(4, m.LoadPieces.Count);
        Assert.Equal(0, m.Kingpin.Z, 3);
        Assert.True(m.Wheels.Count >= 4 && m.Wheels.All(w => w.Center.Z < -5f && MathF.Abs(w.Center.Y - w.Radius) < 1e-3f));
        // Takes the lowest of the collider tops: tops at 1.1 and 2.4 give 1.1, so a taller
        // collider does not hide a deck that is too low.
        var deck = m.Colliders.Select(c => c.Center.Y + c.Size.Y / 2).Min();
        foreach (var p in m.LoadPieces)
        {
            var b = p.Mesh.Bounds;
            Assert.InRange(p.Pose.Position.Y, 0.5f, 2.5f);
            // The mesh must start at its own y = 0, so that the pose's height is the height at
            // which the piece rests.
            Assert.True(MathF.Abs(b.Min.Y) < 0.05f, $"{p.Name} does not stand on its origin");
            Assert.True(b.Max.X <= 1.3f && b.Min.X >= -1.3f, $"{p.Name} overhangs the sides");
            // Bounds are local to the piece, so the pose is added. With the rearmost wheel at z =
            // -9 the piece must not reach back to -12, and its front must stay less than 1 ahead
            // of the kingpin.
            Assert.True(p.Pose.Position.Z + b.Max.Z < 1f && p.Pose.Position.Z + b.Min.Z > m.Wheels.Min(w => w.Center.Z) - 3f, $"{p.Name} overhangs the ends");
            Assert.True(p.Collider.Size.X > 0 && p.Mass > 0);
        }
        Assert.True(deck > 0.4f);
        Assert.Distinct(TrailerCatalogue.All.Select(t => t.Kind));
    }

    [Fact]
    public void Built_trees_share_meshes_and_the_paint_materials_with_their_named_properties()
    {
        var materials = new VehicleMaterials();
        var a = VehicleContent.BuildTruck(0, materials);
        var b = VehicleContent.BuildTruck(0, materials);
        var c = VehicleContent.BuildTruck(1, materials);
        // This asks for the same mesh object, not an equal one: two builds of truck 0 share their
        // geometry.
        Assert.Same(a.Root.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Mesh, b.Root.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Mesh);

        var bodies = new[] { a, c }.Select(r => r.Root.GetComponentsInChildren<MeshRenderer>(true).First(m => m.SceneObject.Name == "Body").SharedMaterial).ToArray();
        Assert.Same(materials.CarPaint, bodies[0]);
        // Trucks 0 and 1 use one and the same paint material, so a colour set on it shows on both.
        Assert.Same(bodies[0], bodies[1]);
        var rims = a.Wheels.Select(w => w.GetComponentsInChildren<MeshRenderer>(true).First(r => r.SceneObject.Name == "rim").SharedMaterial).Distinct().ToArray();
        Assert.Equal(new[] { materials.WheelPaint }, rims);
        foreach (var m in new[] { materials.CarPaint, materials.WheelPaint })
        {
            Assert.True(m.HasColor(VehicleMaterials.PaintColorProperty));
            Assert.True(m.HasFloat(VehicleMaterials.PaintSmoothnessProperty));
            Assert.True(m.HasFloat(VehicleMaterials.DirtProperty));
        }
        var entry = TruckCatalogue.All[2];
        materials.ApplyDefaults(entry);
        Assert.Equal(entry.DefaultColor, materials.CarPaint.GetColor(VehicleMaterials.PaintColorProperty));
        Assert.Equal(entry.WheelSmoothness, materials.WheelPaint.GetFloat(VehicleMaterials.PaintSmoothnessProperty));

        // Wheels follow the model order; driving-only and hidden parts start as they should.
        Assert.Equal(a.Model.Wheels.Select(w => w.Center), a.Wheels.Select(w => w.Transform.LocalPosition));
        Assert.False(a.BrakeLights.ActiveSelf);
        Assert.All(a.Passengers, p => Assert.False(p.ActiveSelf));
        Assert.Equal("hook", a.Hook.Tag);
        Assert.Equal("Player", a.Root.Tag);
        var trailer = VehicleContent.BuildTrailer(3, materials);
        Assert.All(trailer.Goods, g => Assert.False(g.ActiveSelf));
        Assert.Equal(trailer.Model.Wheels.Count, trailer.Wheels.Length);
    }

    [Fact]
    public void A_truck_template_copied_into_a_scene_keeps_its_parts_inactive_where_they_were()
    {
        var (_, scene) = TestEngine.Create();
        var rig = VehicleContent.BuildTruck(3);
        var template = new Template(rig.Root);
        var copy = scene.Instantiate(template, new Vector3(100, 5, 100), Quaternion.Identity);
        var renderers = copy.GetComponentsInChildren<MeshRenderer>(true);
        // Passing true includes inactive objects; otherwise hidden parts lost in the copy would go
        // unnoticed.
        Assert.Equal(rig.Root.GetComponentsInChildren<MeshRenderer>(true).Length, renderers.Length);
        Assert.Contains(renderers, r => r.SharedMaterial == VehicleMaterials.Shared.CarPaint);
        Assert.False(copy.Transform.Children.Single(c => c.SceneObject.Name == "brakelights").SceneObject.ActiveSelf);
        var wheel = copy.Transform.Children.Single(c => c.SceneObject.Name == "Wheel FL");
        // The copy has no rotation, so the wheel's world position is the spawn point plus its
        // centre in the model.
        Assert.Equal(new Vector3(100, 5, 100) + rig.Model.Wheels[0].Center, wheel.Position);
    }

    [Fact]
    public void Left_wheels_show_their_outer_face_to_the_left()
    {
        var rig = VehicleContent.BuildTruck(0);
        foreach (var wheel in rig.Wheels)
        {
            var rim = wheel.Transform.Children.Select(c => c.SceneObject).First(o => o.Name == "rim");
            // The rim's face is built toward +x; in the truck's frame it must point away from the centre line.
            var face = Vector3.Transform(Vector3.UnitX, rim.Transform.LocalRotation);
            // Both factors must have the same sign. A wheel at x = -1 needs its rim turned so that
            // +x becomes -x: -1 × -1 = 1 passes, while an unturned rim gives -1 and fails.
            Assert.True(face.X * wheel.Transform.LocalPosition.X > 0, wheel.Name);
        }
    }

    [Theory]
    [MemberData(nameof(Trucks))]
    public void Truck_meshes_are_well_formed(int index)
    {
        var m = VehicleContent.TruckModel(index);
        foreach (var mesh in m.Parts.Select(p => p.Mesh).Append(m.Tyre).Append(m.Rim).Append(m.SteeringWheel).Append(m.BrakeLamps))
        {
            // Triangles holds vertex indices, so the largest one allowed is Length - 1; with 100
            // vertices that is 99.
            Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
            Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
            // Lighting assumes normals of length 1; one per cent is left for rounding.
            Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
        }
        // The whole truck stays a reasonable draw: a few meshes, well under 30k triangles.
        Assert.InRange(m.TriangleCount, 2000, 30000);
    }
}
