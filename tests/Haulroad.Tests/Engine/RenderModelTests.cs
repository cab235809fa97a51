/*
 * Checks the numbers behind the picture without drawing anything: camera projection and culling,
 * renderer bounds, particles, fog and resolution rules, material inputs, debug shapes, frame
 * statistics, and the cutting and simplifying of meshes. Tests that need a scene or a clock build
 * them with TestEngine.Create and move time on with RunSeconds; the rest call the settings or mesh
 * code directly. Expected values are worked out by hand from small inputs, so a changed default in
 * a Setup helper shifts the results of the tests built on it.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Tests.EngineLayer;

public class CameraTests
{
    private static readonly Vector2 Screen = new(1600, 900);

    /// <summary>
    /// The camera stands at (0, 2, -10) with no rotation and so looks along +Z; the points and
    /// boxes in the tests below are placed relative to that pose.
    /// </summary>
    private static (Engine engine, Scene scene, Camera cam) Setup()
    {
        var (engine, scene) = TestEngine.Create();
        var cam = scene.CreateObject("Cam", new Vector3(0, 2, -10)).AddComponent<Camera>();
        return (engine, scene, cam);
    }

    [Fact]
    public void Points_land_on_the_side_of_the_screen_they_are_on_in_the_world()
    {
        var (_, _, cam) = Setup();
        // The point is level with the camera and 10 units in front, so it lands on the centre of
        // the 1600 by 900 screen, and Z carries the depth of 10.
        var ahead = cam.WorldToScreenPoint(new Vector3(0, 2, 0), Screen);
        Assert.Equal(800, ahead.X, 2);
        Assert.Equal(450, ahead.Y, 2);
        Assert.Equal(10, ahead.Z, 3);
        // +X is to the right and +Y up (screen y grows downward): nothing is mirrored.
        Assert.True(cam.WorldToScreenPoint(new Vector3(3, 2, 0), Screen).X > 800);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 5, 0), Screen).Y < 450);
        // A point behind the camera still gets a result; its negative Z is what tells a caller to
        // ignore the screen position.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 2, -20), Screen).Z < 0);

        // Turning the camera right (+yaw) moves a point straight ahead to the left.
        cam.Transform.Rotation = MathEx.Euler(0, 20, 0);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 2, 0), Screen).X < 800);
    }

    [Theory]
    [InlineData(100, 80)]
    [InlineData(1500, 850)]
    [InlineData(800, 450)]
    public void A_ray_through_a_screen_point_projects_back_onto_it(float x, float y)
    {
        var (_, _, cam) = Setup();
        cam.Transform.Rotation = MathEx.Euler(15, -30, 0);
        cam.FieldOfView = 70;
        var (o, d) = cam.ScreenPointToRay(new Vector2(x, y), Screen);
        // 37 is an arbitrary distance: whichever point along the ray is projected, it must come
        // back to the same pixel.
        var p = cam.WorldToScreenPoint(o + d * 37f, Screen);
        Assert.Equal(x, p.X, 1);
        Assert.Equal(y, p.Y, 1);
        // Z is depth along the camera's forward axis, not distance along the ray, so the 37 units
        // shrink by the cosine between the two. Only a ray through the screen centre would give
        // the full 37.
        Assert.Equal(37f * Vector3.Dot(d, cam.Transform.Forward), p.Z, 2);
    }

    [Fact]
    public void The_active_camera_is_the_highest_depth_and_falls_back_when_it_goes_away()
    {
        var (engine, scene, a) = Setup();
        var b = scene.CreateObject("B").AddComponent<Camera>();
        // Neither depth has been set yet, and the camera created later wins the tie.
        Assert.Same(b, Camera.Main(engine));
        a.Depth = 5;
        Assert.Same(a, Camera.Main(engine));
        // An inactive object and a disabled component both take a camera out of the choice. Once
        // both cameras are out the result is null, so callers of Main must allow for that.
        a.SceneObject.SetActive(false);
        Assert.Same(b, Camera.Main(engine));
        b.Enabled = false;
        Assert.Null(Camera.Main(engine));
        a.SceneObject.SetActive(true);
        Assert.Same(a, Camera.Main(engine));
    }

    [Fact]
    public void The_frustum_keeps_what_is_in_view_and_drops_the_rest()
    {
        var (_, _, cam) = Setup();
        // With the camera at z = -10, this puts the far plane at z = 90, well short of the box
        // centred on z = 200.
        cam.FarClipPlane = 100;
        var f = cam.GetFrustum(16f / 9f);
        Box(f, new Vector3(0, 2, 20), true);
        Box(f, new Vector3(0, 2, -30), false);      // behind
        Box(f, new Vector3(0, 2, 200), false);      // beyond the far plane
        Box(f, new Vector3(60, 2, 10), false);      // far off to the side
        // This box spans z from -10.9 to -8.9 and so encloses the camera itself; a test on its
        // centre or on a few corners alone could wrongly drop it.
        Box(f, new Vector3(0, 2, -9.9f), true);     // straddles the near plane

        // Each box is 2 units wide, since the centre is extended by one unit both ways on each
        // axis.
        static void Box(Frustum f, Vector3 c, bool visible) =>
            Assert.Equal(visible, f.Intersects(new BoundingBox(c - Vector3.One, c + Vector3.One)));
    }

    [Fact]
    public void World_bounds_follow_the_renderer_pose()
    {
        var (_, scene, _) = Setup();
        var mesh = new Mesh { Vertices = new[] { new Vector3(-1, 0, -2), new Vector3(1, 1, 2) } };
        mesh.MarkChanged();
        // A quarter turn about Y swaps the mesh's X and Z extents: its local Z range of -2 to 2
        // becomes world X 8 to 12 around the object at x = 10, and its local X range of -1 to 1
        // becomes world Z.
        var o = scene.CreateObject("M", new Vector3(10, 0, 0), MathEx.Euler(0, 90, 0));
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        var b = r.WorldBounds;
        Assert.Equal(8, b.Min.X, 3);
        Assert.Equal(12, b.Max.X, 3);
        Assert.Equal(-1, b.Min.Z, 3);
        Assert.Equal(1, b.Max.Z, 3);
    }
}

public class ParticleSystemTests
{
    /// <summary>
    /// A zero cone angle removes the spread, so particles leave exactly along the object's forward
    /// axis at 4 units per second and live for one second. The tests rely on that to predict
    /// positions.
    /// </summary>
    private static (Engine engine, Scene scene, ParticleSystem ps) Setup()
    {
        var (engine, scene) = TestEngine.Create();
        var ps = scene.CreateObject("P", new Vector3(0, 5, 0)).AddComponent<ParticleSystem>();
        ps.ConeAngle = 0;
        ps.StartSpeed = 4;
        ps.StartLifetime = 1;
        return (engine, scene, ps);
    }

    [Fact]
    public void Emission_stops_at_the_maximum_and_particles_die_at_their_lifetime()
    {
        var (engine, _, ps) = Setup();
        ps.MaxParticles = 10;
        // Of the 25 requested only 10 fit under the cap; the surplus is dropped, not queued, as
        // the count of 0 after the lifetime shows.
        ps.Emit(25);
        Assert.Equal(10, ps.ParticleCount);
        engine.RunSeconds(0.9f);
        Assert.Equal(10, ps.ParticleCount);
        // This brings the age to 1.1 seconds, past the one-second lifetime.
        engine.RunSeconds(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        // Raising the cap after use must take effect at once, also far beyond the earlier 10.
        ps.MaxParticles = 3000;
        ps.Emit(2500);
        Assert.Equal(2500, ps.ParticleCount);
    }

    [Fact]
    public void Particles_live_in_world_space_and_fly_along_the_signed_start_speed()
    {
        var (engine, _, ps) = Setup();
        ps.StartSpeedMultiplier = -0.5f;
        ps.Emit(1);
        // The emitter moves only after the particle is out; a particle stored relative to its
        // emitter would be dragged along to x = 100.
        ps.Transform.Position = new Vector3(100, 0, 0);
        engine.RunSeconds(0.5f);
        var p = ps.Particles[0];
        Assert.Equal(0, p.Position.X, 3);
        Assert.Equal(-1f, p.Position.Z, 1);   // 4 m/s × -0.5 for half a second, backwards
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_rate_emission_runs_while_playing()
    {
        var (engine, _, ps) = Setup();
        ps.StartSpeed = 0;
        ps.GravityModifier = 1;
        ps.Emit(1);
        engine.RunSeconds(0.5f);
        // With no start speed only the fall is left: half of 9.81 times 0.5 squared is about 1.23,
        // which takes the particle from 5 to about 3.77.
        Assert.Equal(5 - 0.5f * 9.81f * 0.25f, ps.Particles[0].Position.Y, 1);

        ps.Clear();
        ps.EmissionRate = 20;
        // A lifetime longer than the test keeps emitted particles from dying, so the count equals
        // what was emitted: 20 per second for one second, give or take one at the edges.
        ps.StartLifetime = 10;
        engine.RunSeconds(1f);
        Assert.InRange(ps.ParticleCount, 19, 21);
        ps.Stop();
        engine.RunSeconds(1f);
        // Stop ends emission but leaves the living particles alone; had emission gone on, the
        // count would be near 40.
        Assert.InRange(ps.ParticleCount, 19, 21);
    }

    [Fact]
    public void A_copied_system_starts_empty_and_does_not_share_particles()
    {
        var (_, scene, ps) = Setup();
        ps.Emit(5);
        var copy = scene.Instantiate(ps.SceneObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, copy.ParticleCount);
        // Emitting into the copy and then reading both counts shows that the two do not write to
        // one shared particle list.
        copy.Emit(2);
        Assert.Equal(5, ps.ParticleCount);
        Assert.Equal(2, copy.ParticleCount);
    }
}

public class RenderSettingsTests
{
    /// <summary>
    /// Linear fog runs from 0 at 50 to 1 at 600, so 325 gives 275 / 550 = 0.5, and distances
    /// outside that range are clamped. For the other modes density times distance is 0.004 * 250 =
    /// 1; squaring 1 changes nothing, so both give 1 - 1/e, about 0.6321.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 0f, 0f)]
    [InlineData(FogMode.Linear, 325f, 0.5f)]
    [InlineData(FogMode.Linear, 900f, 1f)]
    [InlineData(FogMode.Exponential, 250f, 0.6321f)]
    [InlineData(FogMode.ExponentialSquared, 250f, 0.6321f)]
    public void Fog_amount_follows_its_mode(FogMode mode, float distance, float expected)
    {
        var rs = new RenderSettings { Fog = true, FogMode = mode, FogDensity = 0.004f, FogStartDistance = 50, FogEndDistance = 600 };
        Assert.Equal(expected, rs.FogFactor(distance), 3);
        rs.Fog = false;
        Assert.Equal(0, rs.FogFactor(distance));
    }

    [Fact]
    public void Quality_and_resolution_requests_are_kept_in_range()
    {
        var rs = new RenderSettings();
        // Out-of-range levels are clamped to the nearest end of the list instead of being refused.
        rs.SetQualityLevel(99);
        Assert.Equal(RenderSettings.QualityLevels.Count - 1, rs.QualityLevelIndex);
        rs.SetQualityLevel(-3);
        Assert.Equal(0, rs.QualityLevelIndex);

        int v = rs.ResolutionVersion;
        rs.SetResolution(960, 540, true);
        Assert.Equal(v + 1, rs.ResolutionVersion);
        Assert.Equal((960, 540), rs.WorldResolution(new Vector2(1920, 1080)));
        // Each axis is limited to the window on its own: the width drops from 960 to 800 while the
        // height stays at 540, so the requested aspect ratio is not preserved.
        Assert.Equal((800, 540), rs.WorldResolution(new Vector2(800, 600)));
        // A request of zero means no request, and the world is drawn at the window size again.
        rs.SetResolution(0, 0, true);
        Assert.Equal((1920, 1080), rs.WorldResolution(new Vector2(1920, 1080)));
        Assert.True(rs.RequestedFullScreen);
    }

    /// <summary>
    /// The request, or the window if there is none, is multiplied by the level's scale and made
    /// whole: 1919 * 0.6 = 1151.4 gives 1151, and 1079 * 0.6 = 647.4 gives 647.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1920, 1080, 1f, 1920, 1080)]
    [InlineData(0, 0, 1920, 1080, 0.5f, 960, 540)]
    [InlineData(1280, 720, 1920, 1080, 0.5f, 640, 360)]
    [InlineData(0, 0, 1919, 1079, 0.6f, 1151, 647)]
    public void The_world_is_drawn_at_the_request_scaled_by_the_quality_level(int reqW, int reqH, int winW, int winH, float scale, int w, int h)
    {
        var rs = new RenderSettings();
        int level = -1;
        // Levels are looked up by scale, so the cases do not depend on the order of the list. The
        // exact float comparison needs a level holding the very same value, and the assertion
        // below names the scale if there is none.
        for (int i = 0; i < RenderSettings.QualityLevels.Count && level < 0; i++)
            if (RenderSettings.QualityLevels[i].RenderScale == scale) level = i;
        Assert.True(level >= 0, $"no quality level draws at {scale}");
        rs.SetQualityLevel(level);
        rs.SetResolution(reqW, reqH, true);
        Assert.Equal((w, h), rs.DrawResolution(new Vector2(winW, winH)));
    }

    /// <summary>
    /// The first layers, up to the given count, are kept, and the weight of the others goes to the
    /// strongest of them, so the sum is unchanged. In the second case 0.2 + 0.4 joins 0.3 to make
    /// 0.9. If the kept layers are all zero the first one takes everything, and a count above the
    /// array length changes nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 0.2f, 0.3f }, 2, new[] { 0.8f, 0.2f, 0f })]
    [InlineData(new[] { 0.1f, 0.3f, 0.2f, 0.4f }, 2, new[] { 0.1f, 0.9f, 0f, 0f })]
    [InlineData(new[] { 0f, 0f, 0f, 1f }, 3, new[] { 1f, 0f, 0f, 0f })]
    [InlineData(new[] { 0.25f, 0.75f }, 4, new[] { 0.25f, 0.75f })]
    public void Terrain_layers_left_out_fold_into_the_strongest_kept_one(float[] weights, int kept, float[] expected)
    {
        // The array is changed in place; there is no return value to read.
        TerrainChunks.FoldLayers(weights, kept);
        Assert.Equal(expected, weights, (a, b) => MathF.Abs(a - b) < 1e-5f);
    }

    [Fact]
    public void Debug_shapes_without_duration_last_one_frame_and_timed_ones_until_they_expire()
    {
        var (engine, _) = TestEngine.Create();
        engine.Debug.Line(Vector3.Zero, Vector3.One, Color.Red);
        engine.Debug.Box(Vector3.Zero, Vector3.One, Color.Green, 0.5f);
        Assert.Single(engine.Debug.Lines);
        // EndFrame is what removes shapes: the line goes at the first call, while the box has half
        // a second and stays.
        engine.Debug.EndFrame();
        Assert.Empty(engine.Debug.Lines);
        Assert.Single(engine.Debug.Boxes);
        engine.RunSeconds(0.6f);
        engine.Debug.EndFrame();
        Assert.Empty(engine.Debug.Boxes);
        // Distinct matters here: a box has 12 edges, and an edge listed twice in place of another
        // would otherwise still add up to 12.
        Assert.Equal(12, DebugDraw.Edges(new DebugBox(Vector3.Zero, new Vector3(2, 1, 4), Quaternion.Identity, Color.White, 0)).Distinct().Count());
    }

    [Fact]
    public void Game_paint_properties_win_over_the_generic_ones()
    {
        var m = new Material("Paint") { Color = Color.White };
        m.SetFloat(LitInputs.Smoothness, 0.1f);
        // Until a paint property is set, the generic value is the fallback.
        Assert.Equal(Color.White, LitInputs.BaseColor(m));
        Assert.Equal(0.1f, LitInputs.SmoothnessOf(m));
        m.SetColor(LitInputs.PaintColor, Color.Red);
        m.SetFloat(LitInputs.PaintSmoothness, 0.8f);
        m.SetFloat(LitInputs.PaintDirt, 1.7f);
        Assert.Equal(Color.Red, LitInputs.BaseColor(m));
        Assert.Equal(0.8f, LitInputs.SmoothnessOf(m));
        // Dirt was set to 1.7 and is limited to 1 when read.
        Assert.Equal(1f, LitInputs.DirtOf(m));
    }

    /// <summary>
    /// An even count takes the mean of the middle pair, so 1, 2, 3, 4 has median 2.5. The
    /// percentile is a real sample, not an interpolation, which would give 3.97 instead of 4. In
    /// the long case the lone 90 lies above the 99th percentile, so one slow frame does not move
    /// it.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 5, 5)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 2.5, 4)]
    [InlineData(new double[] { 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 90 }, 10, 10)]
    public void Frame_statistics_give_median_and_99th_percentile(double[] ms, double median, double p99)
    {
        var s = new FrameStatistics();
        foreach (var m in ms) s.Add(m);
        Assert.Equal(median, s.Median, 6);
        Assert.Equal(p99, s.Percentile(99), 6);
        Assert.EndsWith("fps", s.Summary());
    }
}

public class MeshClusterTests
{
    /// <summary>
    /// Lays unit boxes on a grid centred at multiples of the spacing. With a spacing above 1 the
    /// boxes do not touch, so no two triangles share the same three positions.
    /// </summary>
    private static Mesh Boxes(int countX, int countZ, float spacing)
    {
        var d = new MeshData();
        for (int z = 0; z < countZ; z++)
            for (int x = 0; x < countX; x++)
                d.Append(MeshBuilder.Box(Vector3.One), Matrix4x4.CreateTranslation(x * spacing, 0, z * spacing));
        return d.ToMesh("boxes");
    }

    [Fact]
    public void A_large_mesh_is_cut_into_cells_that_keep_every_triangle_once()
    {
        var mesh = Boxes(10, 10, 10f);
        var clusters = MeshClusters.Split(mesh, 25f);
        // The boxes cover about 91 units each way, which takes four cells of 25 per axis, 16 in
        // all.
        Assert.Equal(16, clusters.Count);
        var seen = new HashSet<(Vector3, Vector3, Vector3)>();
        foreach (var c in clusters)
        {
            // Triangles are not cut at a cell border, so a cluster may stick out by up to one box
            // width; the extra 0.01 absorbs rounding.
            Assert.True(c.Bounds.Max.X - c.Bounds.Min.X < 25f + 1.01f);
            for (int t = 0; t < c.Triangles.Length; t += 3)
            {
                // A cluster's triangles index its own vertex list, and that list holds indices
                // into the source mesh, hence the double lookup.
                var a = mesh.Vertices[c.SourceVertices[c.Triangles[t]]];
                var b = mesh.Vertices[c.SourceVertices[c.Triangles[t + 1]]];
                var e = mesh.Vertices[c.SourceVertices[c.Triangles[t + 2]]];
                Assert.True(c.Bounds.Contains(a) && c.Bounds.Contains(b) && c.Bounds.Contains(e));
                Assert.True(seen.Add((a, b, e)), "triangle kept twice");
            }
        }
        // The set already refused duplicates, so an equal count also proves that no triangle was
        // lost.
        Assert.Equal(mesh.Triangles.Length / 3, seen.Count);
    }

    [Fact]
    public void A_small_mesh_stays_whole_and_a_huge_one_stays_within_16_bit_indices()
    {
        var small = Boxes(2, 2, 2f);
        var one = Assert.Single(MeshClusters.Split(small, 25f));
        // Comparing the whole index array shows that an uncut mesh keeps its triangle and vertex
        // order too.
        Assert.Equal(small.Triangles, one.Triangles);

        // 3,000 boxes of 24 vertices in one 5 m cell: 72,000 vertices.
        var dense = Boxes(60, 50, 0.05f);
        var parts = MeshClusters.Split(dense, 25f);
        // 72,000 vertices are more than 16-bit indices can address, so the mesh has to be cut even
        // though it is only about 4 units across.
        Assert.True(parts.Count >= 2);
        Assert.All(parts, p => Assert.True(p.SourceVertices.Length <= MeshClusters.MaxVertices));
        Assert.Equal(dense.Triangles.Length, parts.Sum(p => p.Triangles.Length));
    }
}

public class MeshSimplifierTests
{
    [Fact]
    public void The_far_copy_of_a_detailed_mesh_is_much_smaller_keeps_its_size_and_has_no_collapsed_triangles()
    {
        var sphere = MeshBuilder.Sphere(1f, 24, 48);
        var far = MeshSimplifier.Simplify(sphere, 10);
        // At least one triangle must survive, and at most half of the original number.
        Assert.InRange(far.Triangles.Length / 3, 1, sphere.Triangles.Length / 3 / 2);
        // The last argument is a tolerance: merging vertices may pull the outline in a little from
        // the diameter of 2.
        Assert.Equal(sphere.Bounds.Size.X, far.Bounds.Size.X, 0.35f);
        Assert.Equal(sphere.Bounds.Center.Y, far.Bounds.Center.Y, 0.1f);
        for (int t = 0; t < far.Triangles.Length; t += 3)
        {
            int a = far.Triangles[t], b = far.Triangles[t + 1], c = far.Triangles[t + 2];
            // A triangle that names a vertex twice has no area and would only waste drawing time.
            Assert.True(a != b && b != c && a != c);
            // Outward winding survives: the face normal points away from the centre.
            var p0 = far.Vertices[a];
            var n = Vector3.Cross(far.Vertices[b] - p0, far.Vertices[c] - p0);
            // The source sphere's first triangle serves as the reference, so the test does not
            // need to know which winding counts as outward. Positions double as outward directions
            // here, which holds only for a sphere centred on the origin.
            var o = Vector3.Cross(sphere.Vertices[sphere.Triangles[1]] - sphere.Vertices[sphere.Triangles[0]], sphere.Vertices[sphere.Triangles[2]] - sphere.Vertices[sphere.Triangles[0]]);
            Assert.Equal(MathF.Sign(Vector3.Dot(o, sphere.Vertices[sphere.Triangles[0]])), MathF.Sign(Vector3.Dot(n, p0 + far.Vertices[b] + far.Vertices[c])));
        }
    }
}
