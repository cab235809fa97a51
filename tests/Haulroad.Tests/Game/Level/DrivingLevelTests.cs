/*
 * Loads the driving level through the game's own scene registration and checks what was built
 * against the layout it was built from. Start prepares an engine and a save store, lets the test
 * write a profile, loads the scene and hands back the level manager and the log. The tests then
 * look up objects by tag or type, or run the simulation on to see that the truck stays put. Seeded
 * levels and reloading are covered too, where the save store carries state from one load to the
 * next.
 */
using System.Numerics;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Level;
using Haulroad.Game.Missions;
using Haulroad.Game.Scenes;
using Haulroad.Game.Terrains;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Level;

/// <summary>The driving level as the game loads it: build index 1 on a fresh data folder.</summary>
public class DrivingLevelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case has its own empty save folder,
    /// which Dispose removes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("hr-drive-level").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The profile callback runs before the scene is loaded, because the saved truck, trailer and
    /// level seed decide what gets built.
    /// </summary>
    private (Haulroad.Platform.Engine engine, Scene scene, levelmanager manager, MemoryLogSink log) Start(Action<SaveStore>? profile = null)
    {
        // With catching switched off, an exception in a component surfaces in the test instead of
        // being absorbed by the engine.
        var engine = new Haulroad.Platform.Engine(7) { CatchComponentExceptions = false };
        // Attached before anything is loaded, so messages from building the level are recorded as
        // well.
        var log = new MemoryLogSink(engine.Log);
        var store = new SaveStore(_dir, engine.Log);
        engine.SetService(store);
        profile?.Invoke(store);
        GameScenes.RegisterAll(engine);
        var load = engine.Scenes.LoadAsync(SceneIndex.DrivingLevel);
        var progress = new List<float>();
        // Loading advances with the engine's ticks, so it has to be pumped here; progress is noted
        // after each one.
        while (!load.IsDone)
        {
            engine.Tick(1 / 60f);
            progress.Add(load.Progress);
        }
        // One more frame after loading, so the new scene has run before a test looks at it.
        engine.Tick(1 / 60f);
        // Equal to its sorted self means progress never goes back: 0.2, 0.2, 0.9 passes and 0.5,
        // 0.4 does not.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, progress[^1]);
        var scene = engine.ActiveScene;
        Assert.Equal(SceneIndex.DrivingLevel, scene.BuildIndex);
        return (engine, scene, scene.FindObjectOfType<levelmanager>()!, log);
    }

    [Fact]
    public void The_level_builds_and_starts_without_errors_with_the_truck_at_the_depot_and_its_trailer_behind()
    {
        var (_, scene, m, log) = Start();
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        // Keys never rebound are the usual case: no warning for each reader of the bindings.
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'bindings'"));

        var layout = LevelContent.Default.Layout;
        var depot = layout.Places.Single(p => p.Kind == PlaceKind.Depot);
        var truck = m.spawnedcar!.Transform;
        var trailer = m.spawnedTRAILER!.Transform;
        // Places are flat, so the distance is taken in X and Z and height is ignored.
        Assert.True(Vector2.Distance(new Vector2(truck.Position.X, truck.Position.Z), depot.Center) < depot.Radius, "the truck starts in the depot");
        Assert.True(Vector3.Distance(layout.Spawn.Position, truck.Position) < 0.05f);
        // The dot product with Forward gives the offset along the truck, where below -2 means more
        // than 2 m behind; the one with Right gives the sideways offset.
        var behind = trailer.Position - truck.Position;
        Assert.True(Vector3.Dot(behind, truck.Forward) < -2f, "the trailer stands behind the truck");
        Assert.True(MathF.Abs(Vector3.Dot(behind, truck.Right)) < 0.5f, "in line with it");
        Assert.Same(m.trailer, m.spawnedTRAILER.GetComponent<trailerscript>());

        // Exactly one camera draws: the truck's chase camera.
        var cam = Camera.Main(scene.Engine);
        Assert.NotNull(cam);
        Assert.True(cam!.Transform.IsChildOf(truck), "the drawing camera rides with the truck");
        Assert.Single(scene.FindObjectsOfType<Camera>());
        Assert.NotNull(scene.ActiveTerrain);
        Assert.Equal("terrain", scene.ActiveTerrain!.Tag);
    }

    [Theory]
    [InlineData("checkpoint", 12)]
    [InlineData("fuel", 3)]
    [InlineData("mud", 1)]
    [InlineData("water", 1)]
    public void Every_trigger_volume_of_a_kind_carries_its_tag(string tag, int atLeast)
    {
        var (_, scene, _, _) = Start();
        var layout = LevelContent.Default.Layout;
        // The last arm takes whatever is not named above it, here "water"; a new tag needs an arm
        // of its own or it is compared with the water areas.
        int expected = tag switch
        {
            "checkpoint" => layout.Checkpoints.Count,
            "fuel" => layout.FuelStations.Count,
            "mud" => layout.MudAreas.Count,
            _ => layout.WaterAreas.Count,
        };
        var tagged = scene.FindObjectsWithTag(tag);
        // Without this minimum an empty layout and an empty scene would agree at zero and the test
        // would pass.
        Assert.True(expected >= atLeast, $"the layout has {expected} {tag} volumes");
        Assert.Equal(expected, tagged.Length);
        foreach (var o in tagged)
        {
            var c = o.GetComponent<BoxCollider>();
            Assert.True(c is { IsTrigger: true }, $"{o.Name} is a trigger volume");
            // No rigid body may own the volume, so it stays fixed in the world.
            Assert.Null(c!.AttachedRigidBody);
            if (tag == "fuel") Assert.NotNull(o.GetComponent<fuel>());
        }
    }

    [Fact]
    public void Roads_and_hints_and_mission_points_are_set_up_for_their_components()
    {
        var (_, scene, m, _) = Start();
        // Objects tagged as road but without a mesh collider are left out, so the count can match
        // the road meshes one to one.
        var roads = scene.FindObjectsWithTag("road").Where(o => o.GetComponent<MeshCollider>() != null).ToArray();
        Assert.Equal(LevelContent.Default.Meshes.Roads.Count, roads.Length);

        var hints = scene.FindObjectsOfType<notifarea>();
        Assert.Equal(LevelContent.Default.Layout.Hints.Count, hints.Length);
        Assert.All(hints, h =>
        {
            Assert.Same(m.notification, h.notification);
            Assert.False(string.IsNullOrWhiteSpace(h.message));
            Assert.True(h.GetComponent<BoxCollider>()!.IsTrigger);
        });

        // Assert.All passes on an empty array, so the checks below need this minimum to mean
        // anything.
        Assert.True(m.cargomission!.points.Length >= 2 && m.passengermission!.points.Length >= 2);
        Assert.All(m.cargomission.points.Concat(m.passengermission.points), p => Assert.True(p.GetComponent<BoxCollider>()!.IsTrigger));
        Assert.All(m.cargomission.points, p => Assert.Same(m.cargomission, p.GetComponent<Haulroad.Game.Missions.MissionPoint>()!.Cargo));
        Assert.All(m.passengermission.points, p => Assert.Same(m.passengermission, p.GetComponent<Haulroad.Game.Missions.MissionPoint>()!.Passengers));
        Assert.Equal(DrivingLevelScene.FullFuel, m.controlmediator!.fueindicator!.MaxValue);
        Assert.Equal(DrivingLevelScene.FullFuel, m.fullfuelval);
    }

    [Theory]
    [InlineData("Hauler", 0)]
    [InlineData("Mammoth", 3)]
    public void The_truck_stands_still_on_the_spawn_for_ten_seconds(string truck, int trailer)
    {
        var (engine, _, m, _) = Start(s =>
        {
            // The names and numbers come from the theory's data; the carname check below proves
            // that the saved choice was really spawned.
            s.Save("selectedcar", truck);
            s.Save("selectedtrailer", trailer);
        });
        Assert.Equal(truck, m.spawnedcar!.GetComponent<cardata>()!.carname);
        var body = m.spawnedcar.GetComponent<RigidBody>()!;
        var start = body.Position;
        // 600 frames, long enough for a slow creep or a sinking suspension to add up to more than
        // the 0.1 m allowed.
        engine.RunSeconds(10f, 1 / 60f);
        Assert.True(Vector3.Distance(start, body.Position) < 0.1f, $"moved {Vector3.Distance(start, body.Position):F3} m");
        Assert.True(body.Velocity.Length() < 0.05f, $"still rolling at {body.Velocity.Length():F3} m/s");
        // The cosine of the tilt: above 0.995 means less than about 6 degrees from vertical.
        Assert.True(Vector3.Dot(body.Transform.Up, Vector3.UnitY) > 0.995f, "upright");
        Assert.All(m.carmain!.wheels, w => Assert.True(w.isGrounded, $"{w.Name} on the ground"));
        Assert.True(Vector3.Distance(LevelContent.Default.Layout.TrailerSpot.Position, m.spawnedTRAILER!.Transform.Position) < 0.05f, "the parked trailer stays put");
    }

    [Fact]
    public void A_saved_level_seed_builds_its_country_which_restarts_from_the_seed_and_keeps_no_height_grid()
    {
        // Saved with stray spaces and capitals on purpose: the level must come out the same as for
        // the plain "red fox".
        var (engine, scene, m, log) = Start(s => s.Save(DrivingLevelScene.LevelSeedKey, "  Red Fox "));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        // Built here separately from the scene, so the comparisons below also show that a seed
        // gives the same country again.
        var layout = LevelContent.Country(LevelSeed.Parse("red fox")!.Value).Layout;
        Assert.Equal("red fox", layout.SeedText);
        Assert.True(Vector3.Distance(layout.Spawn.Position, m.spawnedcar!.Transform.Position) < 0.05f);
        Assert.Equal(layout.CargoPoints.Count, m.cargomission!.points.Length);
        Assert.Equal(layout.FuelStations.Count, scene.FindObjectsWithTag("fuel").Length);
        // The intro greets the player by the country's seed.
        Assert.Equal("Welcome to the country \"red fox\"", m.intro!.Transform.Find("Title")!.SceneObject.GetComponent<TextLabel>()!.Text);

        // The rig stands still on the country's spawn.
        var body = m.spawnedcar.GetComponent<RigidBody>()!;
        var start = body.Position;
        engine.RunSeconds(5f, 1 / 60f);
        Assert.True(Vector3.Distance(start, body.Position) < 0.1f, $"moved {Vector3.Distance(start, body.Position):F3} m");

        // Ruts dug now are gone at the next start, and no grid was saved for it.
        var data = scene.ActiveTerrain!.TerrainData!;
        // Flattens a 2 by 2 patch at index 100, 100. After reloading, that point must have its
        // layout height again, while 300, 200 serves as an untouched reference.
        data.SetHeights(100, 100, new float[,] { { 0f, 0f }, { 0f, 0f } });
        var store = engine.GetService<SaveStore>()!;
        Assert.False(store.Exists(terainreset.HeightsKey));
        // Reloads in the same engine with the same store, so anything wrongly saved in the first
        // round would show up now.
        var again = engine.Scenes.LoadAsync(SceneIndex.DrivingLevel);
        while (!again.IsDone) engine.Tick(1 / 60f);
        engine.Tick(1 / 60f);
        var heights = engine.ActiveScene.ActiveTerrain!.TerrainData!.GetHeights(0, 0, LevelLayout.Resolution, LevelLayout.Resolution);
        Assert.Equal(layout.Heights[100, 100], heights[100, 100]);
        Assert.Equal(layout.Heights[300, 200], heights[300, 200]);
        Assert.False(store.Exists(terainreset.HeightsKey));

        // Back in the valley, its grid is captured as ever.
        store.Save(DrivingLevelScene.LevelSeedKey, "");
        var valley = engine.Scenes.LoadAsync(SceneIndex.DrivingLevel);
        while (!valley.IsDone) engine.Tick(1 / 60f);
        engine.Tick(1 / 60f);
        // The contrast to the seeded country: here the height grid must be in the store after
        // loading.
        Assert.True(store.Exists(terainreset.HeightsKey));
        var valleyIntro = engine.ActiveScene.FindObjectOfType<levelmanager>()!.intro!;
        Assert.Equal("Welcome to the valley", valleyIntro.Transform.Find("Title")!.SceneObject.GetComponent<TextLabel>()!.Text);
        Assert.Equal(LevelContent.Default.Layout.Heights[300, 200], engine.ActiveScene.ActiveTerrain!.TerrainData!.GetHeights(0, 0, LevelLayout.Resolution, LevelLayout.Resolution)[300, 200]);
    }

    [Fact]
    public void Every_key_and_pad_control_holds_one_button_and_breakable_props_line_the_village_roads()
    {
        var (_, scene, _, _) = Start();
        // Inactive buttons are included, as a conflict on a hidden panel would appear once that
        // panel is shown.
        var buttons = scene.FindObjectsOfType<Button>(includeInactive: true);
        foreach (var key in Enum.GetValues<Key>())
        {
            // A key held by two buttons would trigger both at once; the message names them.
            var holders = buttons.Where(b => b.HoldKeys.Contains(key)).Select(b => b.Name).ToArray();
            Assert.True(holders.Length <= 1, $"{key} holds {string.Join(", ", holders)}");
        }
        foreach (var pad in Enum.GetValues<GamepadButton>())
            Assert.True(buttons.Count(b => b.HoldPadButtons.Contains(pad)) <= 1, $"{pad} holds more than one button");

        var layout = LevelContent.Default.Layout;
        var props = scene.FindObjectsOfType<Haulroad.Game.Driving.rigidobject>(includeInactive: true);
        // The 50 m beyond the radius lets props along the approach roads count for the place.
        foreach (var place in layout.Places.Where(p => p.Kind is PlaceKind.Village or PlaceKind.Depot))
            Assert.Contains(props, p => Vector2.Distance(new Vector2(p.Transform.Position.X, p.Transform.Position.Z), place.Center) < place.Radius + 50f);
        Assert.All(props, p => Assert.True(layout.NearestRoad(p.Transform.Position.X, p.Transform.Position.Z).EdgeDistance > 1f, $"{p.Name} stands off the road"));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    public void No_widget_covers_the_banner_strip(int width, int height)
    {
        var (engine, scene, _, _) = Start();
        // Input and rendering each keep a screen size, so both are set, and the following tick
        // lays the interface out anew.
        engine.Input.ScreenSize = new Vector2(width, height);
        engine.Render.ScreenSize = new Vector2(width, height);
        engine.Tick(1 / 60f);
        var canvas = scene.FindObjectOfType<Canvas>()!;
        float s = canvas.Scale;
        // Centred across the width and flush with the top, with Y counted upwards from the bottom.
        // At scale 1 and 1920 pixels, a strip 600 wide would span 660 to 1260.
        var strip = new ScreenRect(width / 2f - DrivingLevelInterface.BannerStrip.X * s / 2, height - DrivingLevelInterface.BannerStrip.Y * s,
            DrivingLevelInterface.BannerStrip.X * s, DrivingLevelInterface.BannerStrip.Y * s);
        foreach (var g in scene.FindObjectsOfType<Graphic>())
        {
            // The canvas itself spans the screen and would always overlap, and a graphic that has
            // not been laid out has no usable bounds.
            if (g.Transform == canvas.Transform || !g.RectTransform.LaidOut) continue;
            var b = g.RectTransform.ScreenBounds();
            // Strict comparisons on both axes, so a widget that merely touches the strip's edge
            // does not count as covering it.
            bool overlaps = b.X < strip.X + strip.Width && strip.X < b.X + b.Width && b.Y < strip.Y + strip.Height && strip.Y < b.Y + b.Height;
            Assert.False(overlaps, $"{g.Name} ({b}) covers the banner strip ({strip})");
        }
    }
}
