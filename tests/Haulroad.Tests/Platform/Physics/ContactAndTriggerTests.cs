/*
 * Checks which collision and trigger events reach which objects, and how often. A Recorder placed
 * on each object of interest logs enter and exit calls with the other side's name, and the tests
 * run the engine and compare the logs. Trigger tests cover a compound body, removal while inside
 * and wheels; contact tests cover approach speed, terrain and lifting off.
 */
using System.Numerics;
using Haulroad.Platform;
using static Haulroad.Tests.Platform.Physics.PhysicsFixtures;

namespace Haulroad.Tests.Platform.Physics;

public class ContactAndTriggerTests
{
    /// <summary>Records what the engine reports to one object.</summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Keeps the Collision objects beside the text log, so a test can check the collider and
        /// relative velocity after the run.
        /// </summary>
        public readonly List<Collision> Enters = new();

        public override void OnCollisionEnter(Collision c) { Enters.Add(c); Log.Add("contact+ " + c.SceneObject.Name); }
        public override void OnCollisionExit(Collision c) => Log.Add("contact- " + c.SceneObject.Name);
        public override void OnTriggerEnter(Collider other) => Log.Add("trigger+ " + other.SceneObject.Name);
        public override void OnTriggerExit(Collider other) => Log.Add("trigger- " + other.SceneObject.Name);
    }

    /// <summary>
    /// The Recorder sits on the same object as the trigger collider, and is returned so the caller
    /// can read the log or reach the zone's object.
    /// </summary>
    private static Recorder AddTriggerZone(Scene scene, Vector3 at, Vector3 size, string name = "Zone")
    {
        var zone = scene.CreateObject(name, at);
        var c = zone.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return zone.AddComponent<Recorder>();
    }

    [Fact]
    public void Body_passing_through_trigger_gives_one_enter_and_one_exit_on_both_sides()
    {
        var (engine, scene) = Create();
        scene.Physics.Gravity = Vector3.Zero;
        var zone = AddTriggerZone(scene, new Vector3(0, 0, 10), new Vector3(4, 4, 2));
        // A compound body: the mover's collider sits on a child, so the body's object hears it too.
        var mover = scene.CreateObject("Mover", new Vector3(0, 0, 0));
        var body = mover.AddComponent<RigidBody>();
        var part = scene.CreateObject("Part", mover.Transform);
        part.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var onBody = mover.AddComponent<Recorder>();
        var onPart = part.AddComponent<Recorder>();
        body.Velocity = new Vector3(0, 0, 5);
        // The zone spans z 9 to 11 and the mover reaches 0.5 m ahead and behind, so at 5 m/s it
        // enters at 1.7 s and leaves at 2.3 s, well inside the run.
        Run(engine, 4f);

        // The zone hears the name of the object that carries the collider, Part, not that of the
        // body above it.
        Assert.Equal(new[] { "trigger+ Part", "trigger- Part" }, zone.Log);
        Assert.Equal(new[] { "trigger+ Zone", "trigger- Zone" }, onPart.Log);
        Assert.Equal(new[] { "trigger+ Zone", "trigger- Zone" }, onBody.Log);
        // Crossing a trigger must not slow the body.
        Assert.Equal(5f, body.Velocity.Z, 3);
    }

    /// <summary>
    /// The flag selects how the box vanishes: destroyed, or merely deactivated.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_the_world_inside_a_trigger_reports_the_exit(bool destroy)
    {
        var (engine, scene) = Create();
        var zone = AddTriggerZone(scene, Vector3.Zero, new Vector3(10, 10, 10));
        var box = AddBox(scene, Vector3.Zero, Vector3.One, 1f, "Inside");
        // With gravity the box would drop out of the zone during the 3 s wait and log an exit too
        // early.
        box.UseGravity = false;
        Run(engine, 0.1f);
        Assert.Equal(new[] { "trigger+ Inside" }, zone.Log);
        Run(engine, 3f);
        // Staying inside adds nothing to the log: no repeated enter and no exit.
        Assert.Single(zone.Log);

        if (destroy) scene.Destroy(box.SceneObject);
        else box.SceneObject.SetActive(false);
        // The exit is looked for after a few more steps, not straight after the removal.
        Run(engine, 0.1f);
        Assert.Equal(new[] { "trigger+ Inside", "trigger- Inside" }, zone.Log);
    }

    [Fact]
    public void Wheels_report_trigger_zones_to_their_own_object()
    {
        var (engine, scene) = Create();
        AddFlatTerrain(scene, 10f);
        // The zone is only 1.5 m long, z 2.25 to 3.75, so that it takes in a front wheel and
        // misses the rear one.
        var mud = AddTriggerZone(scene, new Vector3(0, 10, 3), new Vector3(6, 1, 1.5f), "Mud");
        mud.SceneObject.Tag = "mud";
        var (_, wheels) = AddTruck(scene, new Vector3(0, 11.2f, 0));
        // Recorders go on the wheels' own objects rather than on the truck, since that is where
        // the event is expected.
        var front = wheels[0].SceneObject.AddComponent<Recorder>();
        var rear = wheels[2].SceneObject.AddComponent<Recorder>();
        Run(engine, 1f);
        Assert.Equal(new[] { "trigger+ Mud" }, front.Log);
        Assert.Empty(rear.Log);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(12f)]
    public void Contact_began_reports_the_approach_speed_once_per_collider_pair(float speed)
    {
        var (engine, scene) = Create();
        scene.Physics.Gravity = Vector3.Zero;
        var wall = AddStaticBox(scene, new Vector3(0, 0, 10), new Vector3(10, 10, 1));
        var wallLog = wall.SceneObject.AddComponent<Recorder>();
        var ball = AddBox(scene, Vector3.Zero, new Vector3(1, 1, 1), 50f, "Ball");
        ball.Velocity = new Vector3(0, 0, speed);
        var ballLog = ball.SceneObject.AddComponent<Recorder>();
        // The ball has 9 m to go before its face meets the wall at z = 9.5. Time for 12 m plus one
        // second covers that and the aftermath: at 3 m/s it hits at 3 s of 5, at 12 m/s at 0.75 s
        // of 2.
        Run(engine, 12f / speed + 1f);

        var hit = Assert.Single(ballLog.Enters);
        Assert.Same(wall, hit.Collider);
        // Must be the speed before the impact; a value taken after the wall had slowed the ball
        // would fall outside the 5 % band.
        Assert.InRange(hit.RelativeVelocity.Length(), speed * 0.95f, speed * 1.05f);
        Assert.Single(wallLog.Enters);
        Assert.InRange(wallLog.Enters[0].RelativeVelocity.Length(), speed * 0.95f, speed * 1.05f);
        // A stopped ball has its centre near 9, so 9.6 leaves some slack yet still catches one
        // that went through.
        Assert.True(ball.Position.Z < 9.6f, "the wall stopped it");
    }

    [Fact]
    public void Contact_with_the_terrain_carries_its_tag_and_ends_when_lifted()
    {
        var (engine, scene) = Create();
        AddFlatTerrain(scene, 10f);
        var box = AddBox(scene, new Vector3(0, 12, 0), Vector3.One, 20f, "Piece");
        var log = box.SceneObject.AddComponent<Recorder>();
        Run(engine, 2f);
        // Two seconds include time at rest, so lying on the ground must not raise further enters.
        var hit = Assert.Single(log.Enters);
        Assert.Equal("terrain", hit.Collider.SceneObject.Tag);
        Assert.IsType<TerrainCollider>(hit.Collider);

        box.Position = new Vector3(0, 20, 0);
        // With its speed cleared, the box falls only about 5 cm in the next 0.1 s, so it cannot
        // touch down again before the log is read.
        box.Velocity = Vector3.Zero;
        Run(engine, 0.1f);
        Assert.Equal(new[] { "contact+ Terrain", "contact- Terrain" }, log.Log);
    }
}
