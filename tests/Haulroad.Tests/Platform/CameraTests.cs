/*
 * Exercises the camera's projection, picking rays, choice of active camera and culling, and the
 * world bounds of a renderer. The tests share one setup, a camera at (0, 2, -10) that looks along
 * +Z until a test turns it, and the expected values follow from that pose. Results are read
 * straight after each change, without running a frame.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Tests.Platform;

public class CameraTests
{
    private static readonly Vector2 Screen = new(1600, 900);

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
        // The point lies 10 units straight ahead, so it lands at the centre of the 1600 by 900
        // screen, with its distance in Z.
        var ahead = cam.WorldToScreenPoint(new Vector3(0, 2, 0), Screen);
        Assert.Equal(800, ahead.X, 2);
        Assert.Equal(450, ahead.Y, 2);
        Assert.Equal(10, ahead.Z, 3);
        // +X is to the right and +Y up (screen y grows downward): nothing is mirrored.
        Assert.True(cam.WorldToScreenPoint(new Vector3(3, 2, 0), Screen).X > 800);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 5, 0), Screen).Y < 450);
        // A point behind the camera still gives a result; the negative Z is what marks it, so
        // callers must check Z before using X and Y.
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
        var p = cam.WorldToScreenPoint(o + d * 37f, Screen);
        Assert.Equal(x, p.X, 1);
        Assert.Equal(y, p.Y, 1);
        // Z is depth along the view direction, not distance along the ray, so away from the centre
        // it is less than 37 for a ray of unit length.
        Assert.Equal(37f * Vector3.Dot(d, cam.Transform.Forward), p.Z, 2);
    }

    [Fact]
    public void The_active_camera_is_the_highest_depth_and_falls_back_when_it_goes_away()
    {
        var (engine, scene, a) = Setup();
        var b = scene.CreateObject("B").AddComponent<Camera>();
        // Neither depth has been set yet, and the camera added later is chosen.
        Assert.Same(b, Camera.Main(engine));
        a.Depth = 5;
        Assert.Same(a, Camera.Main(engine));
        a.SceneObject.SetActive(false);
        Assert.Same(b, Camera.Main(engine));
        b.Enabled = false;
        // An inactive object (a) and a disabled component (b) both rule a camera out, which leaves
        // none.
        Assert.Null(Camera.Main(engine));
        a.SceneObject.SetActive(true);
        Assert.Same(a, Camera.Main(engine));
    }

    [Fact]
    public void The_frustum_keeps_what_is_in_view_and_drops_the_rest()
    {
        var (_, _, cam) = Setup();
        // Measured from the camera at z = -10, the far plane lies at z = 90, so the box at 200 is
        // beyond it.
        cam.FarClipPlane = 100;
        var f = cam.GetFrustum(16f / 9f);
        Box(f, new Vector3(0, 2, 20), true);
        Box(f, new Vector3(0, 2, -30), false);      // behind
        Box(f, new Vector3(0, 2, 200), false);      // beyond the far plane
        Box(f, new Vector3(60, 2, 10), false);      // far off to the side
        // The box spans z = -10.9 to -8.9, around the camera itself; a partial overlap counts as
        // visible.
        Box(f, new Vector3(0, 2, -9.9f), true);     // straddles the near plane

        static void Box(Frustum f, Vector3 c, bool visible) =>
            Assert.Equal(visible, f.Intersects(new BoundingBox(c - Vector3.One, c + Vector3.One)));
    }

    [Fact]
    public void World_bounds_follow_the_renderer_pose()
    {
        var (_, scene, _) = Setup();
        var mesh = new Mesh { Vertices = new[] { new Vector3(-1, 0, -2), new Vector3(1, 1, 2) } };
        mesh.MarkChanged();
        // The quarter turn swaps the mesh's extents: its z range of ±2 becomes x = 10 ± 2, and its
        // x range of ±1 becomes z = ±1.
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
