/*
 * Checks by sampling that a front tyre turned to full lock stays out of the truck's solid boxes.
 * The clearance test gathers the model's boxes and the leaf springs into one list, then takes
 * points from TyrePoints, turns them about the wheel centre and asks Inside about each box. A
 * second test checks that the driving chassis uses the catalogue's lock and turns within a
 * truck-like circle. Both run once per catalogue index.
 */
using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Driving;
using Haulroad.Game.Mechanism;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Content;

/// <summary>Each truck's own lock: a truck's turning circle, and the steered tyres clear of body and frame.</summary>
public class SteeringClearanceTests
{
    public static TheoryData<int> Trucks => new(Enumerable.Range(0, TruckCatalogue.All.Count));

    [Theory]
    [MemberData(nameof(Trucks))]
    public void At_full_lock_either_way_no_steered_tyre_enters_the_body_or_frame(int index)
    {
        var model = VehicleContent.TruckModel(index);
        float lockDeg = TruckCatalogue.All[index].Design.SteerLock;
        Assert.NotEmpty(model.Solids);
        // The leaf springs hang next to the front wheels too (at rest, where the model drew them).
        var truck = CatalogueTrucks.Build(index);
        var solids = model.Solids.Concat(truck.Root.GetComponentsInChildren<SpringSheet>(true).Select(s =>
        {
            var b = s.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
            // Only the centre is carried into the truck's root space; the size is used as the mesh
            // has it. That holds for springs lying square to the root at scale one.
            return new BoxShape("leaf spring", truck.Root.Transform.InverseTransformPoint(s.Transform.TransformPoint(b.Center)), b.Size);
        })).ToArray();
        foreach (var slot in model.Wheels.Where(w => w.Steered))
            foreach (float steer in new[] { -lockDeg, 0f, lockDeg })
            {
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer * MathF.PI / 180f);
                foreach (var p in TyrePoints(slot))
                {
                    var at = slot.Center + Vector3.Transform(p, turn);
                    // No match yields the default BoxShape, so equality with default means the
                    // point is clear of every box.
                    var hit = solids.FirstOrDefault(b => Inside(b, at));
                    Assert.True(hit == default, $"{model.Name} {slot.Name} at {steer}°: tyre point {at} inside the {hit.Name}");
                }
            }
    }

    [Theory]
    [MemberData(nameof(Trucks))]
    public void Every_truck_turns_in_a_trucks_circle_on_its_own_lock(int index)
    {
        var chassis = TruckTuning.All[index];
        Assert.Equal(TruckCatalogue.All[index].Design.SteerLock, chassis.SteerLock);
        Assert.InRange(HandlingProbe.TurningCircle(chassis), 12f, 20f);
    }

    /// <summary>Points on the tyre's tread and sidewalls (rubber from the rim's edge out to the tread), wheel frame.</summary>
    private static IEnumerable<Vector3> TyrePoints(WheelSlot w)
    {
        // For a radius of 0.5 the sidewall rings lie at 0.3 and 0.4, with the tread at 0.5.
        float rim = w.Radius * 0.6f;
        for (int a = 0; a < 360; a += 6)
        {
            float s = MathF.Sin(a * MathF.PI / 180f), c = MathF.Cos(a * MathF.PI / 180f);
            foreach (float x in new[] { -0.5f, -0.25f, 0f, 0.25f, 0.5f })
                yield return new Vector3(x * w.Width, s * w.Radius, c * w.Radius);
            foreach (float r in new[] { rim, (rim + w.Radius) * 0.5f })
                foreach (float x in new[] { -0.5f, 0.5f })
                    yield return new Vector3(x * w.Width, s * r, c * r);
        }
    }

    private static bool Inside(BoxShape b, Vector3 p)
    {
        // Negative on an axis means between the two faces, so all three must be negative. The 2 mm
        // margin lets touching surfaces pass: 1 mm deep gives -0.001 and does not count.
        var d = Vector3.Abs(p - b.Center) - b.Size * 0.5f;
        return d.X < -0.002f && d.Y < -0.002f && d.Z < -0.002f;
    }
}
