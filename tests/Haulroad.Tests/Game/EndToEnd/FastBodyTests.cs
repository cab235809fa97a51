/*
 * Throws a thousand small crates at open terrain and checks that each one's position ends at or
 * above the surface height there. The crates are added to a running level one by one, with no
 * frame in between, and then simulated together for 3 s.
 */
using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.EndToEnd;

/// <summary>Bodies that move fast for their size stay on top of the level's ground.</summary>
public class FastBodyTests
{
    [Theory]
    [InlineData(0.6f, 1)] // shallow throws
    [InlineData(2f, 2)]   // steep
    [InlineData(100f, 3)] // straight down
    public void A_thousand_small_crates_thrown_at_the_ground_at_up_to_80_m_s_all_end_on_top_of_it(float steepness, int seed)
    {
        using var s = new LevelSession();
        s.Manager.closeintro();
        var scene = s.Engine.ActiveScene;
        var terrain = scene.ActiveTerrain!;
        var layout = LevelContent.Default.Layout;
        // A fixed seed per case repeats the same places, turns and speeds on every run.
        var random = new Random(seed);
        float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);

        // Open ground only: away from the tile's edges, the paved roads (their own colliders), water and props.
        var crates = new List<RigidBody>();
        while (crates.Count < 1000)
        {
            float x = Next(100, 900), z = Next(100, 900);
            // A rejected spot is simply drawn again, so the loop ends only once 1000 crates have
            // been placed.
            if (layout.NearestRoad(x, z).EdgeDistance < 3 || layout.WaterAt(x, z).Distance < 25 ||
                layout.Props.Any(p => Vector2.Distance(new Vector2(p.Position.X, p.Position.Z), new Vector2(x, z)) < 15f)) continue;
            var at = new Vector3(x, terrain.SampleHeight(new Vector3(x, 0, z)) + Next(1f, 3f), z);
            var crate = scene.CreateObject("Crate", at, MathEx.Euler(Next(0, 360), Next(0, 360), 0));
            crate.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            var body = crate.AddComponent<RigidBody>();
            body.Mass = 8f;
            // Steepness is the downward part before normalising: 100 keeps the throw within about
            // 1 degree of vertical. At 80 m/s a crate covers 1.33 m in a 1/60 s frame, over four
            // times its 0.3 m size.
            body.Velocity = Vector3.Normalize(new Vector3(Next(-1, 1), -steepness, Next(-1, 1))) * Next(10f, 80f);
            body.AngularVelocity = new Vector3(Next(-20, 20), Next(-20, 20), Next(-20, 20));
            crates.Add(body);
        }
        s.Run(3f);

        var under = crates.Where(c => c.Transform.Position.Y < terrain.SampleHeight(c.Transform.Position)).ToList();
        Assert.True(under.Count == 0, $"{under.Count} of 1000 ended below the surface, e.g. at {string.Join(", ", under.Take(3).Select(c => c.Transform.Position))}");
    }
}
