/*
 * Drives the authoring scene through simulated input and checks where its orbiting camera ends up.
 * Each test opens a Session, which loads the real scene and lets it run two frames before looking
 * up the orbit. Input is then fed in as held keys, wheel notches or clicks, with frames run after
 * each so that the scene can react. The checks read the orbit's zoom, focus and angle, and the
 * eye's height over the ground.
 */
using System.Numerics;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Platform.Render;
using Haulroad.Tests.Platform.Store;

namespace Haulroad.Tests.Game.Terrains.Generator;

/// <summary>The authoring scene's camera goes down to the ground, where grass and sun shadows are drawn, and back up.</summary>
public class GeneratorViewTests
{
    private sealed class Session : IDisposable
    {
        private readonly TempFolder _folder = new();

        public Session()
        {
            // With catching switched off, an exception thrown in a component is not swallowed by
            // the engine and can fail the test.
            Engine = new Engine(5) { CatchComponentExceptions = false };
            // The save store is set before the scene loads and writes to a temporary folder, which
            // Dispose releases.
            Engine.SetService(new SaveStore(_folder.Path, Engine.Log));
            GameScenes.RegisterAll(Engine);
            Engine.Scenes.Load(SceneIndex.TerrainGenerator);
            Engine.RunFrames(2);
            Orbit = Engine.ActiveScene.FindObjectOfType<GeneratorOrbit>()!;
        }

        public Engine Engine { get; }

        public GeneratorOrbit Orbit { get; }

        public Vector3 Eye => Orbit.Transform.Position;

        public Terrain Tile => Engine.ActiveScene.FindObjectsOfType<Terrain>().First();

        /// <summary>
        /// SampleHeight is relative to the tile, so the tile's own Y is added to get a world
        /// height.
        /// </summary>
        public float Ground(Vector3 p) => Tile.Transform.Position.Y + Tile.SampleHeight(p);

        /// <summary>
        /// Runs one more frame after the release, so that the scene has seen the key go up before
        /// the test reads anything.
        /// </summary>
        public void Hold(Key key, float seconds)
        {
            Engine.Input.SetKey(key, true);
            Engine.RunSeconds(seconds);
            Engine.Input.SetKey(key, false);
            Engine.RunFrames(1);
        }

        /// <summary>
        /// The pointer is moved first because the same notches zoom or do nothing depending on what
        /// lies under it.
        /// </summary>
        public void Scroll(Vector2 at, float notches)
        {
            Engine.Input.MovePointer(0, at);
            Engine.Input.AddScroll(notches);
            Engine.RunFrames(1);
        }

        public void Dispose() => _folder.Dispose();
    }

    private static readonly Vector2 OverTheView = new(960, 600);
    private static readonly Vector2 OverTheSeedField = new(400, 62);

    [Fact]
    public void Holding_plus_takes_the_view_down_within_the_grass_and_shadow_distances_and_Home_brings_back_the_circling_overview()
    {
        using var s = new Session();
        var medium = RenderSettings.QualityLevels.First(q => q.Name == "Medium");
        float grass = GrassClumps.DrawDistance(medium, s.Tile);
        // From the overview, the ground looked at lies beyond both.
        Assert.True(Vector3.Distance(s.Eye, s.Orbit.Focus) > 2 * MathF.Max(grass, medium.ShadowDistance));
        Assert.True(s.Eye.Y - s.Ground(s.Eye) > 100f);

        // Long enough for the zoom to reach its upper end, which the next line checks to be
        // exactly 1.
        s.Hold(Key.Equal, 2.5f);
        Assert.Equal(1f, s.Orbit.zoom);
        float toFocus = Vector3.Distance(s.Eye, s.Orbit.Focus);
        Assert.InRange(toFocus, GeneratorOrbit.NearDistance - 0.5f, GeneratorOrbit.NearDistance + 0.5f);
        // The eye may come down as far as the clearance, with a centimetre of tolerance, and must
        // be no more than 6 above the ground.
        Assert.InRange(s.Eye.Y - s.Ground(s.Eye), GeneratorOrbit.Clearance - 0.01f, 6f);
        Assert.True(toFocus < grass * 0.5f, $"the ground looked at is {toFocus:F1} m away, grass reaches {grass} m");
        var sun = RenderWorld.Of(s.Engine.ActiveScene).Sun!;
        var view = ShadowView.For(medium, s.Eye, s.Orbit.Transform.Forward, sun.Direction)!.Value;
        // A box two units wide around the focus stands in for the ground there.
        var spot = s.Orbit.Focus;
        Assert.True(view.Intersects(new BoundingBox(spot - Vector3.One, spot + Vector3.One)), "the sun's shadow map covers the ground looked at");

        // The view holds still once taken over, and Home puts it back to the circling overview.
        var held = s.Eye;
        s.Engine.RunSeconds(1f);
        Assert.Equal(held, s.Eye);
        s.Hold(Key.Home, 0.1f);
        Assert.Equal(0f, s.Orbit.zoom);
        Assert.False(s.Orbit.ByHand);
        // Read only after Home has been released, so the second that follows measures the
        // automatic turn alone: speed is the angle gained per second.
        float angle = s.Orbit.angle;
        s.Engine.RunSeconds(1f);
        Assert.Equal(angle + s.Orbit.speed, s.Orbit.angle, 1);
        Assert.True(s.Eye.Y - s.Ground(s.Eye) > 100f);
    }

    [Fact]
    public void The_wheel_over_the_view_zooms_and_W_moves_the_point_looked_at_the_way_the_view_faces()
    {
        using var s = new Session();
        // The same three notches are tried in both places, so only the pointer's position can
        // explain the different result.
        s.Scroll(OverTheSeedField, 3);
        Assert.Equal(0f, s.Orbit.zoom);
        s.Scroll(OverTheView, 3);
        Assert.Equal(3 * GeneratorOrbit.WheelStep, s.Orbit.zoom, 4);
        // Three notches are already in, and twenty more overshoot the range: zoom stops at 1, as
        // it stops at 0 for the twenty notches back at the end.
        s.Scroll(OverTheView, 20);
        Assert.Equal(1f, s.Orbit.zoom);

        var before = s.Orbit.Focus;
        // Taken before the move, since the direction to compare with is the one the view had when
        // W went down.
        var facing = s.Orbit.Transform.Forward;
        s.Hold(Key.W, 1f);
        var moved = s.Orbit.Focus - before;
        // Height is dropped from both vectors, so that a rise or fall of the focus and the
        // downward tilt of the view do not affect the angle. A dot product above 0.99 allows about
        // 8 degrees between them.
        moved.Y = 0;
        facing.Y = 0;
        Assert.True(moved.Length() > 4f, $"moved {moved.Length():F1} m");
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(facing)) > 0.99f);
        var sideways = s.Orbit.Focus;
        s.Hold(Key.D, 1f);
        var right = s.Orbit.Transform.Right;
        Assert.True(Vector3.Dot(s.Orbit.Focus - sideways, right) > 4f, "D moves to the right of the view");
        s.Scroll(OverTheView, -20);
        Assert.Equal(0f, s.Orbit.zoom);
    }

    [Fact]
    public void Keys_typed_into_the_seed_field_leave_the_view_alone()
    {
        using var s = new Session();
        // A press and a release, each given its own frame, make the click that puts the seed field
        // in charge of the keys.
        s.Engine.Input.SetPointer(0, OverTheSeedField, true);
        s.Engine.RunFrames(1);
        s.Engine.Input.SetPointer(0, OverTheSeedField, false);
        s.Engine.RunFrames(1);
        s.Hold(Key.Equal, 1f);
        s.Hold(Key.W, 1f);
        Assert.Equal(0f, s.Orbit.zoom);
        Assert.False(s.Orbit.ByHand);
    }
}
