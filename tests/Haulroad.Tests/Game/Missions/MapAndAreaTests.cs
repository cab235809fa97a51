/*
 * Checks the map and the area messages. The map half pins the projection of the 1000 m world
 * square onto a 100-unit frame, then holds the markers, the rendered picture and the laid-out
 * panel to that same projection, so that a marker and the ground drawn under it agree. The area
 * half builds an area and its notification panel through Area and reports entries and exits by
 * hand, while the last test drives a body through one. Waits are passed by running the engine's
 * fixed steps, so they are game time and not real time.
 */
using System.Numerics;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Missions;

public class MapAndAreaTests
{
    /// <summary>
    /// The expected values follow (x - 500) / 10 and (z - 500) / 10, and the height is dropped:
    /// (510, -4, 480) gives (1, -2). The world's corner (1000, 0, 0) gives (50, -50), the edge of
    /// the frame.
    /// </summary>
    [Theory]
    [InlineData(500f, 0f, 500f, 0f, 0f)]
    [InlineData(1000f, 0f, 0f, 50f, -50f)]
    [InlineData(0f, 35f, 1000f, -50f, 50f)]
    [InlineData(510f, -4f, 480f, 1f, -2f)]
    public void World_positions_project_ten_metres_per_unit_around_the_centre(float x, float y, float z, float mx, float my) =>
        Assert.Equal(new Vector3(mx, my, 0), mapscript.Project(new Vector3(x, y, z)));

    /// <summary>
    /// A heading grows clockwise seen from above, while a positive Z turn of the marker goes
    /// counterclockwise, so the expected angle is 360 minus the heading: 200 gives 160, and 0 stays
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 270f)]
    [InlineData(200f, 160f)]
    public void The_truck_marker_follows_position_and_turns_clockwise_with_the_heading(float heading, float markerZ)
    {
        var (engine, scene) = TestEngine.Create();
        var truck = scene.CreateObject("Truck", new Vector3(700, 3, 250), MathEx.Euler(0, heading, 0));
        var trailer = scene.CreateObject("Trailer", new Vector3(100, 0, 900));
        var map = scene.CreateObject("Map").AddComponent<mapscript>();
        map.player = truck.Transform;
        map.triler = trailer.Transform;
        map.blimp = scene.CreateObject("Blimp", map.Transform).Transform;
        map.trailerblimp = scene.CreateObject("TrailerBlimp", map.Transform).Transform;
        // The markers only move when the map component gets its turn in a frame, so one step must
        // run before they are read.
        engine.RunFrames(1, GameTime.FixedStep);
        Assert.Equal(new Vector3(20, -25, 0), map.blimp.LocalPosition);
        Assert.Equal(new Vector3(-40, 40, 0), map.trailerblimp.LocalPosition);
        Assert.Equal(markerZ, map.blimp.LocalEulerAngles.Z, 0.01f);
        // The marker's "up" (its nose) points the way the truck faces on the map.
        var nose = Vector3.Transform(Vector3.UnitY, map.blimp.LocalRotation);
        // At heading 90 the truck faces +x; a marker turned by 270 degrees carries its up vector
        // from (0, 1) to (1, 0), the same direction. World z becomes map y, hence facing.Z in the
        // second place.
        var facing = truck.Transform.Forward;
        Assert.True(Vector2.Distance(new Vector2(nose.X, nose.Y), Vector2.Normalize(new Vector2(facing.X, facing.Z))) < 1e-3f);
    }

    [Fact]
    public void Marker_operations_place_the_marker_even_when_hiding_it()
    {
        var (_, scene) = TestEngine.Create();
        var map = scene.CreateObject("Map").AddComponent<mapscript>();
        map.cargoblimp = scene.CreateObject("Cargo", map.Transform);
        map.passengerblimp = scene.CreateObject("Passenger", map.Transform);
        map.destinationblimp = scene.CreateObject("Destination", map.Transform);
        // The flag decides visibility only. With false the position is still expected to be
        // written, here (10, 10) from (600, 0, 600); an early return on false would leave the
        // marker at its old place.
        map.Cargomission(false, new Vector3(600, 0, 600));
        map.Passengermission(true, new Vector3(400, 0, 500));
        map.Destinationmision(false, new Vector3(1000, 0, 0));
        Assert.Equal((false, new Vector3(10, 10, 0)), (map.cargoblimp.ActiveSelf, map.cargoblimp.Transform.LocalPosition));
        Assert.Equal((true, new Vector3(-10, 0, 0)), (map.passengerblimp.ActiveSelf, map.passengerblimp.Transform.LocalPosition));
        Assert.Equal((false, new Vector3(50, -50, 0)), (map.destinationblimp.ActiveSelf, map.destinationblimp.Transform.LocalPosition));
    }

    private static MapSource Level()
    {
        // A ridge rising toward the north (high z), a lake in the south-west, a road across the middle.
        var heights = new float[65, 65];
        // The row index runs with z and the columns do not matter, so height depends on z alone,
        // from 0 in row 0 to 96 in row 64. That lets the picture test compare north and south at
        // one x.
        for (int r = 0; r < 65; r++)
            for (int c = 0; c < 65; c++)
                heights[r, c] = r * 1.5f;
        var lake = new MapWater(new[] { new Vector2(100, 100), new Vector2(300, 100), new Vector2(300, 300), new Vector2(100, 300) });
        var road = new MapRoad(new[] { new Vector2(0, 500), new Vector2(1000, 500) }, 8f);
        return new MapSource(heights, Vector2.Zero, new Vector2(1000, 1000), new[] { road }, new[] { lake }, new[] { new MapPlace("Quarry", new Vector2(800, 800)) });
    }

    private static Color PixelAt(Texture2D t, float x, float z)
    {
        // Rows count down from the north edge, so z is flipped: in a 256-pixel picture (200, 200)
        // is column 51, row 204. A point on the far edge, x = 1000, would give column 256, which
        // the clamp below brings back to 255.
        int px = (int)(x / 1000f * t.Width), py = (int)((1000f - z) / 1000f * t.Height);
        return t.GetPixel(Math.Clamp(px, 0, t.Width - 1), Math.Clamp(py, 0, t.Height - 1));
    }

    [Fact]
    public void The_map_picture_shows_the_level_in_the_markers_projection()
    {
        var tex = MapPicture.Render(Level(), 256);
        // Both colours are packed before comparing, so the rounding done when a colour is stored
        // in the texture falls on both sides alike.
        Assert.Equal(Texture2D.Pack(MapPicture.WaterColor), Texture2D.Pack(PixelAt(tex, 200, 200)));
        Assert.Equal(Texture2D.Pack(MapPicture.RoadColor), Texture2D.Pack(PixelAt(tex, 640, 500)));
        Assert.Equal(Texture2D.Pack(MapPicture.PlaceColor), Texture2D.Pack(PixelAt(tex, 800, 800)));
        // This point shares its x with the lake but lies 100 m north of the outline, so a picture
        // flipped or stretched along z could paint water here.
        Assert.NotEqual(Texture2D.Pack(MapPicture.WaterColor), Texture2D.Pack(PixelAt(tex, 200, 400)));
        // North is up: the high ground (large z) is in the top rows and is paler than the lowland.
        var north = PixelAt(tex, 700, 950);
        var south = PixelAt(tex, 700, 50);
        // The margin is on the sum of three channels, so the north must be paler by 0.1 per
        // channel on average, not just by a rounding step.
        Assert.True(north.r + north.g + north.b > south.r + south.g + south.b + 0.3f, $"north {north} south {south}");
        // Pixel centres map back onto the world square of the projection.
        var corner = MapPicture.WorldOfPixel(0, 0, 256);
        // The second component of a pixel's world position is z. A pixel covers about 3.9 m, so
        // the centre of the corner pixel is about 1.95 m inside the world, or 0.2 map units, which
        // the tolerance of 0.25 allows.
        var onMap = mapscript.Project(new Vector3(corner.X, 0, corner.Y));
        Assert.Equal(-50f, onMap.X, 0.25f);
        Assert.Equal(50f, onMap.Y, 0.25f);
    }

    [Fact]
    public void The_map_paints_water_exactly_where_the_rivers_outline_holds_the_pixel()
    {
        // The valley's river without its roads and places, so every pixel is ground or water.
        var level = DrivingLevelScene.MapOf(LevelContent.Default.Layout);
        var river = level with { Roads = Array.Empty<MapRoad>(), Places = Array.Empty<MapPlace>() };
        const int size = 256;
        var tex = MapPicture.Render(river, size);
        uint water = Texture2D.Pack(MapPicture.WaterColor);
        int wet = 0;
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                bool inside = MapPicture.Inside(river.Water[0].Outline, MapPicture.WorldOfPixel(px, py, size));
                // The comparison works both ways: it fails on a dry pixel inside the outline and
                // on a painted one outside it. Only the first body of water is consulted, so water
                // painted from another one would fail here too.
                Assert.True(inside == (tex.Pixels[py * size + px] == water), $"pixel {px},{py}: in the outline {inside}");
                if (inside) wet++;
            }
        // An outline that holds no pixel would pass the loop above without testing any water. The
        // river must therefore cover at least 256 pixels and at most a quarter of the picture,
        // 16384.
        Assert.InRange(wet, size, size * size / 4);
    }

    [Fact]
    public void The_map_panel_puts_markers_in_a_hundred_unit_frame()
    {
        var (engine, scene) = TestEngine.Create();
        var canvas = Ui.CreateCanvas(scene);
        var panel = MapPanels.Create(canvas.Transform, Level(), 128);
        Assert.Equal(new Vector2(100, 100), panel.Frame.SizeDelta);
        Assert.NotNull(panel.Picture.Texture);
        panel.Map.Cargomission(true, new Vector3(1000, 0, 1000));
        // Screen bounds are only meaningful after a layout, and the marker has to be placed before
        // it. (1000, 0, 1000) projects to (50, 50), half the 100-unit frame away from its centre
        // in both directions.
        canvas.Layout(new Vector2(1920, 1080));
        var marker = panel.Map.cargoblimp!.GetComponent<RectTransform>()!;
        var frame = panel.Frame.ScreenBounds();
        var centre = marker.ScreenBounds();
        // The cargo marker at the world's far corner sits on the picture's top-right corner.
        Assert.Equal(frame.X + frame.Width, centre.X + centre.Width / 2, 1f);
        // Screen y grows downward, so the frame's Y is its top edge.
        Assert.Equal(frame.Y, centre.Y + centre.Height / 2, 1f);
        Assert.Equal(MapPanels.PictureSize, frame.Width, 1f);
        _ = engine;
    }

    private static (Engine engine, notifarea area, NotificationPanel panel, Collider truck) Area(float waittime, float startAt = 0)
    {
        var (engine, scene) = TestEngine.Create();
        // The clock is advanced before the area exists, so a test can tell time since the area's
        // start from time since the engine's.
        engine.RunSeconds(startAt, GameTime.FixedStep);
        var canvas = Ui.CreateCanvas(scene);
        var panel = MissionPanels.CreateNotification(canvas.Transform);
        var area = NotificationAreas.Create(scene, "Ford", Vector3.Zero, new Vector3(20, 6, 20), "Ford ahead: cross slowly", panel, waittime);
        var truck = scene.CreateObject("Truck");
        truck.Tag = "Player";
        var c = truck.AddComponent<BoxCollider>();
        // One step lets the new components start before a test calls the area's trigger methods
        // directly.
        engine.RunFrames(1, GameTime.FixedStep);
        return (engine, area, panel, c);
    }

    /// <summary>
    /// The wait counts from the last showing: with 60 s a return after 30 s is refused and one
    /// after 61 s is accepted, and a wait of 10 s already lets 11 s through.
    /// </summary>
    [Theory]
    [InlineData(60f, 30f, false)]
    [InlineData(60f, 61f, true)]
    [InlineData(10f, 11f, true)]
    public void An_area_shows_its_message_at_most_once_per_wait_time(float waittime, float later, bool shownAgain)
    {
        var (engine, area, panel, truck) = Area(waittime);
        area.OnTriggerEnter(truck);
        Assert.True(panel.Panel.IsOn);
        Assert.Equal("Ford ahead: cross slowly", panel.Text.Text);
        area.OnTriggerExit(truck);
        Assert.False(panel.Panel.IsOn);
        // The text is emptied so that a refused entry can be seen to leave it alone; otherwise the
        // old message would still be there in both cases.
        panel.Text.Text = "";
        engine.RunSeconds(later, GameTime.FixedStep);
        area.OnTriggerEnter(truck);
        Assert.Equal(shownAgain, panel.Panel.IsOn);
        Assert.Equal(shownAgain ? "Ford ahead: cross slowly" : "", panel.Text.Text);
    }

    /// <summary>
    /// The clock stands at 200 when the area is made. If the wait counted from zero, 121 s would
    /// have passed as well, so the two cases show that an area starts as if its last message came
    /// 120 s before its own start.
    /// </summary>
    [Theory]
    [InlineData(119f, true)]
    [InlineData(121f, false)]
    public void Right_after_level_start_an_area_shows_when_its_wait_is_below_two_minutes(float waittime, bool shown)
    {
        var (_, area, panel, truck) = Area(waittime, startAt: 200f);
        area.OnTriggerEnter(truck);
        Assert.Equal(shown, panel.Panel.IsOn);
    }

    [Fact]
    public void Leaving_an_area_closes_the_panel_whatever_it_shows_and_other_tags_are_ignored()
    {
        var (engine, area, panel, truck) = Area(60f);
        // The rock has no "Player" tag, so neither its entry nor its exit may change the panel.
        var rock = engine.ActiveScene.CreateObject("Rock").AddComponent<BoxCollider>();
        area.OnTriggerEnter(rock);
        Assert.False(panel.Panel.IsOn);
        // The panel is shared with other messages, so a foreign text is put up by hand. The
        // truck's exit closes it all the same, because leaving does not check whose message is
        // shown.
        panel.Text.Text = "Complete the ongoing mission first !";
        panel.Panel.TurnOn();
        area.OnTriggerExit(rock);
        Assert.True(panel.Panel.IsOn);
        area.OnTriggerExit(truck);
        Assert.False(panel.Panel.IsOn);
    }

    [Fact]
    public void Driving_through_an_area_shows_and_hides_the_hint()
    {
        var (engine, scene) = TestEngine.Create();
        var canvas = Ui.CreateCanvas(scene);
        var panel = MissionPanels.CreateNotification(canvas.Transform);
        NotificationAreas.Create(scene, "Bridge", new Vector3(0, 0, 20), new Vector3(10, 6, 10), "Narrow bridge", panel);
        var truck = scene.CreateObject("Truck", new Vector3(0, 0, 0));
        truck.Tag = "Player";
        truck.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 4);
        var rb = truck.AddComponent<RigidBody>();
        // There is no ground in this scene, so with gravity on the truck would drop out of the
        // area's height before reaching it.
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0, 0, 10);
        // The area spans z 15 to 25 and the truck is 4 m long. At 10 m/s its centre is at 16 after
        // 1.6 s, well inside; 1.5 s later it is at 31 with its rear at 29, clear of the far side.
        engine.RunSeconds(1.6f, GameTime.FixedStep);
        Assert.True(panel.Panel.IsOn);
        Assert.Equal("Narrow bridge", panel.Text.Text);
        engine.RunSeconds(1.5f, GameTime.FixedStep);
        Assert.False(panel.Panel.IsOn);
    }
}
