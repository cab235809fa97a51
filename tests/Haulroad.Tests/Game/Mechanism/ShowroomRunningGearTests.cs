/*
 * Walks through the garage menu truck by truck and checks that the running gear fits the wheels of
 * the truck on show. The menu owns the current truck, so each round lets it settle, reads it
 * afresh, checks hubs, beams and springs, and then asks for the next one.
 */
using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Game.Mechanism;
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Mechanism;

/// <summary>The running gear of the trucks the garage shows.</summary>
public class ShowroomRunningGearTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new test class instance per test, so the rig and its save folder are not
    /// shared; Dispose removes them.
    /// </summary>
    private readonly GameSceneRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Every_truck_in_the_showroom_stands_on_its_running_gear_with_the_parts_following_its_wheels()
    {
        var engine = _rig.Engine;
        var menu = _rig.Load(SceneIndex.MainMenu).FindObjectOfType<Haulroad.Game.Menu.mainmenuescr>()!;
        menu.mode("car");
        var seen = new HashSet<string>();
        for (int n = 0; n < TruckCatalogue.All.Count; n++)
        {
            // The truck has just been spawned, and two seconds give its suspension time to come to
            // rest before poses are compared.
            engine.RunSeconds(2f, GameTime.FixedStep);
            var truck = menu.spawnedcar!;
            seen.Add(truck.GetComponent<cardata>()!.carname);
            var wheels = truck.GetComponent<carmotorscript>()!.wheels;
            Assert.All(truck.GetComponentsInChildren<WorldPosFromWheelCollider>(), hub =>
            {
                WheelReadings.Pose(hub.WheelCollider!, out var at, out _);
                Assert.True(Vector3.Distance(at, hub.Transform.Position) < 1e-3f, hub.Name);
            });
            // The beam must sit at its helper's height plus the mean of the two wheel heights.
            foreach (var beam in truck.GetComponentsInChildren<Axle>())
                Assert.Equal(beam.TransformHelper!.LocalPosition.Y + (beam.LeftWheelPosition.Y + beam.RightWheelPosition.Y) * 0.5f, beam.Transform.LocalPosition.Y, 3);
            // Each spring bends its own copy of the mesh, seated where its axle stands on the showroom floor.
            var springs = truck.GetComponentsInChildren<SpringSheet>();
            Assert.NotEmpty(springs);
            // As many distinct meshes as springs means no two share one; otherwise bending one
            // would bend the other.
            Assert.Equal(springs.Length, springs.Select(s => s.Mesh).Distinct().Count());
            Assert.All(springs, s => Assert.True(s.DiffTargetPosition.Length() < 0.05f, $"{s.Name} {s.DiffTargetPosition}"));
            Assert.All(wheels, w => Assert.True(w.isGrounded));
            menu.nextcar();
        }
        // The set drops repeats, so equal counts prove that the menu showed a different truck in
        // each round.
        Assert.Equal(TruckCatalogue.All.Count, seen.Count);
    }
}
