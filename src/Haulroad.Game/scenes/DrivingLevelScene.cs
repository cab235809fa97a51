using System.Numerics;
using System.Runtime.CompilerServices;
using Haulroad.Game.Ads;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Game.Missions;
using Haulroad.Game.Persistence;
using Haulroad.Game.Terrains;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>
/// The driving level (build index 1): the valley of <see cref="LevelContent.Default"/>, or the generated
/// country of the level seed saved under <see cref="LevelSeedKey"/>, with its terrain
/// (tag "terrain"), paved roads (tag "road"), bridges, river, props, fuel stations, checkpoints, mud,
/// water and hint areas, the mission points, the level's components and its interface. The truck and
/// trailer come from <see cref="VehicleTemplates"/> when <see cref="levelmanager"/> starts. Built in
/// stages, each reporting how far the build has come.
/// </summary>
public static class DrivingLevelScene
{
    /// <summary>Full-tank fuel value: the gauge's maximum and every refuel's level.</summary>
    public const float FullFuel = 1000f;

    /// <summary>Build indices offered by the pause window's scene buttons.</summary>
    public static readonly int[] SceneButtons = { SceneIndex.MainMenu, SceneIndex.DrivingLevel };

    /// <summary>Save key of the level the player chose: absent or blank for the valley, else a generated country's seed.</summary>
    public const string LevelSeedKey = SaveKeys.LevelSeed;

    /// <summary>The level seed saved under <see cref="LevelSeedKey"/>, or null for the valley.</summary>
    public static LevelSeed? ChosenSeed(SaveStore? store) => store == null ? null : LevelSeed.Parse(store.LoadString(LevelSeedKey));

    /// <summary>Share of the loading bar the content build fills (its pieces); the map, the vehicles and the scene fill the rest.</summary>
    private const float ContentShare = 0.7f;

    /// <summary>Shares of the loading bar the map's picture and the vehicles' meshes fill.</summary>
    private const float MapShare = 0.05f, VehicleShare = 0.05f;

    /// <summary>Share of the loading bar the GPU upload of the level fills, in a window.</summary>
    private const float UploadShare = 0.09f;

    /// <summary>How long one wait for a piece of the build lasts before the load gives the frame back (real-time loads only).</summary>
    private static readonly TimeSpan WaitSlice = TimeSpan.FromMilliseconds(4);

    /// <summary>
    /// Builds the level in steps whose progress comes from the build's real pieces: the content's terrain,
    /// roads, places, textures, meshes and ground layers (made on worker threads), then the map, the
    /// vehicles and the scene's own parts. A real-time load gives the frame back while it waits for a
    /// piece, so the bar moves as pieces finish; a headless run waits for each piece in turn, in the same
    /// number of steps every run.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene) => Build(scene, ContentBuild(scene.Engine.GetService<SaveStore>()));

    /// <summary>The content build of the level chosen in <paramref name="store"/>: started on worker threads on first use, then kept.</summary>
    private static LevelContentBuild ContentBuild(SaveStore? store) =>
        ChosenSeed(store) is { } seed ? LevelContent.CountryBuild(seed) : LevelContent.DefaultBuild;

    /// <summary>
    /// Starts building the chosen level's content and the vehicles on worker threads before the scene is
    /// asked for (a run that starts in the driving level), so the build overlaps the rest of the start.
    /// </summary>
    public static void Prepare(SaveStore store)
    {
        _ = ContentBuild(store);
        _ = Task.Run(() => (VehicleTemplates.Trucks, VehicleTemplates.Trailers));
    }

    /// <summary>The level of <paramref name="build"/>'s content, in the steps of <see cref="Build(Scene)"/>.</summary>
    public static IEnumerable<float> Build(Scene scene, LevelContentBuild build)
    {
        ArgumentNullException.ThrowIfNull(build);
        // Content is pure computation of its seed: the vehicles' meshes build on a worker while the level's
        // content builds on others, and the map's picture paints as soon as the layout is laid out.
        var vehicles = Task.Run(() => (VehicleTemplates.Trucks, VehicleTemplates.Trailers));
        var picture = build.Layout.ContinueWith(t => MapPictureOf(t.GetAwaiter().GetResult()), TaskScheduler.Default).Unwrap();
        bool realTime = !scene.Engine.SimulatedClock;
        var progress = build.Progress;
        var wait = realTime ? WaitSlice : Timeout.InfiniteTimeSpan;
        // What is done right now: the content's pieces, the map's picture and the vehicles.
        float Live() => ContentShare * progress.Fraction + (picture.IsCompleted ? MapShare : 0) + (vehicles.IsCompleted ? VehicleShare : 0);
        // Four steps (headless loads step once a frame and yield only what the pieces waited for so far
        // make certain): the layout's three parts, then the rest of the content.
        var finished = ((IAsyncResult)build.Content).AsyncWaitHandle;
        foreach (var piece in new[] { LevelBuildProgress.Terrain, LevelBuildProgress.Roads, LevelBuildProgress.Places, null })
        {
            while (!(piece == null ? finished.WaitOne(wait) : progress.WaitFor(piece, wait))) yield return Live();
            yield return realTime ? Live() : ContentShare * (piece == null ? progress.Fraction : progress.FractionThrough(piece));
        }
        var content = build.Result;
        while (realTime && !(((IAsyncResult)picture).AsyncWaitHandle.WaitOne(WaitSlice) && vehicles.IsCompleted)) yield return Live();
        var (trucks, trailers) = vehicles.Result;

        SetSky(scene);
        var terrain = BuildTerrain(scene, content);
        BuildRoadsAndWater(scene, content);
        yield return 0.8f;

        BuildProps(scene, content);
        var volumes = BuildVolumes(scene, content.Layout);
        yield return 0.9f;

        BuildLevelObjects(scene, content, terrain, trucks, trailers, volumes, picture);
        BuildBreakables(scene, content.Layout);
        // A window's host uploads the level's meshes and textures while the bar is still up.
        if (scene.Engine.Render.Upload is { } upload)
            for (float uploaded = 0; uploaded < 1f; uploaded = upload(scene)) yield return 0.9f + UploadShare * uploaded;
        yield return 1f;
    }

    private static void SetSky(Scene scene)
    {
        var rs = scene.Engine.Render;
        rs.FogMode = FogMode.Exponential;
        rs.FogDensity = 0.0028f;
        rs.FogColor = new Color(0.72f, 0.77f, 0.82f);
        rs.SkyZenithColor = new Color(0.2f, 0.4f, 0.72f);
        rs.SkyHorizonColor = new Color(0.72f, 0.79f, 0.86f);
        rs.AmbientSkyColor = new Color(0.44f, 0.5f, 0.58f);
        rs.AmbientGroundColor = new Color(0.27f, 0.24f, 0.19f);
        rs.AmbientIntensity = 1f;

        // Late-morning sun from the south-east, behind a chase camera on the depot's exit road.
        var sun = scene.CreateObject("Sun", Vector3.Zero, MathEx.Euler(42f, -25f, 0f));
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 1.05f;
    }

    /// <summary>The height map the wheels dig into, its collider and its drawing (which follows every edit).</summary>
    private static Terrain BuildTerrain(Scene scene, LevelContent content)
    {
        var data = new TerrainData
        {
            HeightmapResolution = LevelLayout.Resolution,
            Size = new Vector3(LevelLayout.WorldSize, LevelLayout.HeightScale, LevelLayout.WorldSize),
        };
        data.SetHeights(0, 0, content.Layout.Heights);
        LevelGrass.Sow(data, content.Splat, content.Grass);

        var o = scene.CreateObject("Terrain", Vector3.Zero);
        o.Tag = "terrain";
        var terrain = o.AddComponent<Terrain>();
        terrain.TerrainData = data;
        o.AddComponent<TerrainCollider>();

        var surface = new LevelTerrainSurface(data, content.Splat, () => o.Transform.Position);
        var drawn = o.AddComponent<TerrainRenderer>();
        drawn.Surface = surface;
        drawn.Layers = LevelTerrainSurface.DrawnLayers
            .Select(l => new TerrainDrawLayer(content.Textures.Layers[(int)l], LevelTextures.LayerTileSize))
            .ToArray();
        drawn.LodDistance = 110f;
        return terrain;
    }

    private static void BuildRoadsAndWater(Scene scene, LevelContent content)
    {
        var statics = content.CreateStaticObjects(scene);
        // The paved surfaces are their own colliders; a wheel's ray finds them before the ground under them.
        foreach (var o in scene.AllObjects().Where(o => o.Tag == "road" && o.Transform.IsChildOf(statics.Transform)).ToArray())
        {
            var mc = o.AddComponent<MeshCollider>();
            mc.SharedMesh = o.GetComponent<MeshRenderer>()!.Mesh;
            mc.Friction = 0.9f;
        }
        var bridges = scene.CreateObject("Bridge colliders", statics.Transform);
        foreach (var box in content.Meshes.BridgeColliders)
        {
            var b = scene.CreateObject("bridge part", box.Center, box.Rotation, bridges.Transform);
            b.Tag = "road";
            b.AddComponent<BoxCollider>().Size = box.Size;
        }
    }

    /// <summary>Static colliders of the props (the props are drawn in merged tiles).</summary>
    private static void BuildProps(Scene scene, LevelContent content)
    {
        var root = scene.CreateObject("Prop colliders");
        foreach (var p in content.Layout.Props)
        {
            var shapes = PropMeshes.Colliders(p.Kind);
            if (shapes.Count == 0) continue;
            var o = scene.CreateObject(p.Kind.ToString(), p.Position, MathEx.Euler(0, p.Yaw, 0), root.Transform);
            o.Transform.LocalScale = new Vector3(p.Scale);
            foreach (var s in shapes)
            {
                var c = o.AddComponent<BoxCollider>();
                c.Size = s.Size;
                c.Center = s.Center;
            }
        }
    }

    /// <summary>The trigger volumes of the level, by role.</summary>
    public sealed class Volumes
    {
        public List<SceneObject> Checkpoints { get; } = new();
        public List<SceneObject> FuelStations { get; } = new();
        public List<SceneObject> Mud { get; } = new();
        public List<SceneObject> Water { get; } = new();
        public List<SceneObject> Hints { get; } = new();
    }

    private static Volumes BuildVolumes(Scene scene, LevelLayout layout)
    {
        var v = new Volumes();
        var root = scene.CreateObject("Trigger volumes");
        SceneObject Volume(string group, AreaVolume area, string tag)
        {
            var o = scene.CreateObject(group, area.Center, area.Rotation, root.Transform);
            o.Tag = tag;
            var c = o.AddComponent<BoxCollider>();
            c.Size = area.Size;
            c.IsTrigger = true;
            return o;
        }
        foreach (var c in layout.Checkpoints) v.Checkpoints.Add(Volume("checkpoint " + c.Road, c.Trigger, "checkpoint"));
        foreach (var f in layout.FuelStations)
        {
            var o = Volume(f.Name, f.Trigger, "fuel");
            o.AddComponent<fuel>();
            v.FuelStations.Add(o);
        }
        foreach (var m in layout.MudAreas) v.Mud.Add(Volume(m.Name, m, "mud"));
        foreach (var w in layout.WaterAreas) v.Water.Add(Volume(w.Name, w, "water"));
        foreach (var h in layout.Hints) v.Hints.Add(Volume("hint", h.Area, "Untagged"));
        return v;
    }

    private static void BuildLevelObjects(Scene scene, LevelContent content, Terrain terrain, Template[] trucks, Template[] trailers, Volumes volumes, Task<Texture2D> picture)
    {
        var layout = content.Layout;
        var spawn = scene.CreateObject("spawnpoint", layout.Spawn.Position, layout.Spawn.Rotation);
        var trailerSpot = scene.CreateObject("trailerpos", layout.TrailerSpot.Position, layout.TrailerSpot.Rotation);

        // The level manager first: it spawns the truck and trailer at its start, before the missions'
        // starts draw the first cargo mission from the trailer's rank.
        var levelObj = scene.CreateObject("Level");
        // Every level start begins from the terrain's first saved heights.
        var reset = levelObj.AddComponent<terainreset>();
        reset.Terrain = terrain;
        // A generated country keeps no height grid of its own: its seed gives the heights back.
        if (layout.SeedText != null) reset.Regenerate = () => (float[,])layout.Heights.Clone();
        var ads = levelObj.AddComponent<ADSCRIPT>();
        var manager = levelObj.AddComponent<levelmanager>();
        var paint = levelObj.AddComponent<levelpaint>();
        paint.manager = manager;
        paint.carpaint = VehicleMaterials.Shared.CarPaint;
        paint.wheelpaint = VehicleMaterials.Shared.WheelPaint;

        var controls = scene.CreateObject("controlemediator").AddComponent<controlemediator>();
        var cargoObj = scene.CreateObject("cargoscript");
        var cargo = cargoObj.AddComponent<cargoscript>();
        var passObj = scene.CreateObject("missionpas");
        var pass = passObj.AddComponent<missionpas>();

        var map = MapOf(layout);
        var ui = DrivingLevelInterface.Build(scene, map, FullFuel, manager, ads, controls, cargo, pass, SceneButtons, picture.Result);
        // The advert's failure notice, the bottom banner and the interstitials.
        AdSetup.AddRewarded(levelObj, ui.Canvas);
        AdSetup.AddInterstitialAndBanner(levelObj);

        var completeSound = scene.CreateObject("Mission sound", levelObj.Transform).AddComponent<AudioSource>();
        completeSound.Clip = GameSounds.Complete;
        completeSound.Volume = 0.8f;
        completeSound.IgnorePause = true;

        MissionPoint.Bind(cargo, layout.CargoPoints.Select(p => Point(scene, cargoObj, p)).ToArray());
        cargo.manager = manager;
        cargo.completesound = completeSound;
        cargo.notification = ui.Notification.Panel;
        cargo.notitext = ui.Notification.Text;

        MissionPoint.Bind(pass, layout.PassengerPoints.Select(p => Point(scene, passObj, p)).ToArray());
        pass.manager = manager;
        pass.completesound = completeSound;

        for (int i = 0; i < volumes.Hints.Count; i++)
        {
            var hint = layout.Hints[i];
            var area = volumes.Hints[i].AddComponent<notifarea>();
            area.notification = ui.Notification.Panel;
            area.notitext = ui.Notification.Text;
            area.message = hint.Message;
            area.waittime = hint.WaitTime;
        }

        manager.fullfuelval = FullFuel;
        manager.Cars = trucks;
        manager.Trailers = trailers;
        manager.spawnpoint = spawn;
        manager.trailerpos = trailerSpot.Transform;
        manager.controlmediator = controls;
        manager.map = ui.Map.Map;
        manager.rewardoption = ui.Offer;
        manager.Rewardtext = ui.OfferText;
        manager.buybutton = ui.OfferPrice;
        manager.notification = ui.Notification.Panel;
        manager.notitext = ui.Notification.Text;
        manager.cargomission = cargo;
        manager.passengermission = pass;
        manager.monydisp = ui.Money;
        manager.intro = ui.Intro;
        // A generated country greets the player by its own seed; the valley keeps its welcome.
        if (layout.SeedText != null && ui.Intro.Transform.Find("Title")?.SceneObject.GetComponent<TextLabel>() is { } title)
            title.Text = CountryWelcome(layout.SeedText);
    }

    /// <summary>The intro's title in the generated country of <paramref name="seed"/>; a long seed is cut to fit the line.</summary>
    public static string CountryWelcome(string seed) =>
        $"Welcome to the country \"{(seed.Length > 22 ? seed[..21].TrimEnd() + "…" : seed)}\"";

    private static readonly ConditionalWeakTable<LevelLayout, Task<Texture2D>> s_mapPictures = new();

    /// <summary>The map's picture of <paramref name="layout"/>: painted once per layout, on worker threads.</summary>
    private static Task<Texture2D> MapPictureOf(LevelLayout layout) =>
        s_mapPictures.GetValue(layout, l => Task.Run(() => MapPicture.Render(MapOf(l))));

    /// <summary>What the map is drawn from: the terrain as built, the roads and tracks, the river and the places.</summary>
    public static MapSource MapOf(LevelLayout layout)
    {
        var roads = layout.Roads
            .Select(r => new MapRoad(r.Points.Select(LevelPath.Flat).ToArray(), 2f * r.HalfWidths.Average()))
            .ToArray();
        var river = layout.River;
        var left = new List<Vector2>();
        var right = new List<Vector2>();
        for (int i = 0; i < river.Points.Length; i += 2)
        {
            var s = river.Stations[i];
            var d = river.DirectionAt(s);
            var side = new Vector2(d.Y, -d.X) * river.HalfWidths[i];
            left.Add(LevelPath.Flat(river.Points[i]) - side);
            right.Add(LevelPath.Flat(river.Points[i]) + side);
        }
        right.Reverse();
        var water = new[] { new MapWater(left.Concat(right).ToArray()) };
        var places = layout.Places
            .Where(p => p.Kind is not PlaceKind.LayBy)
            .Select(p => new MapPlace(p.Name, p.Center))
            .ToArray();
        var heights = new float[LevelLayout.Resolution, LevelLayout.Resolution];
        for (int r = 0; r < LevelLayout.Resolution; r++)
            for (int c = 0; c < LevelLayout.Resolution; c++)
                heights[r, c] = layout.Heights[r, c] * LevelLayout.HeightScale;
        var spots = layout.CargoPoints.Concat(layout.PassengerPoints).Select(m => LevelPath.Flat(m.Pose.Position)).ToArray();
        return new MapSource(heights, Vector2.Zero, new Vector2(LevelLayout.WorldSize), roads, water, places) { MarkerSpots = spots };
    }

    /// <summary>A mission point of the layout: its trigger zone on the ground with its ring and beam, inactive until a mission uses it.</summary>
    private static SceneObject Point(Scene scene, SceneObject parent, MissionSite point)
    {
        float radius = MathF.Min(point.Trigger.Size.X, point.Trigger.Size.Z) * 0.5f;
        return MissionPoint.Create(scene, point.Name, point.Pose.Position, radius, parent.Transform).SceneObject;
    }

    /// <summary>
    /// Breakable fences, crates and barrels at the roadside where the paved roads pass the villages and
    /// the depot, clear of the spawn, the trailer spot, the mission points and the fuel stations.
    /// </summary>
    private static void BuildBreakables(Scene scene, LevelLayout layout)
    {
        var root = scene.CreateObject("Breakable props");
        var keepClear = new List<Vector2> { LevelPath.Flat(layout.Spawn.Position), LevelPath.Flat(layout.TrailerSpot.Position) };
        keepClear.AddRange(layout.CargoPoints.Concat(layout.PassengerPoints).Select(p => LevelPath.Flat(p.Pose.Position)));
        keepClear.AddRange(layout.FuelStations.Select(f => LevelPath.Flat(f.Pose.Position)));
        var placed = new List<Vector2>();
        var kinds = new[] { BreakableProps.Fence, BreakableProps.Crate, BreakableProps.Barrel, BreakableProps.Fence, BreakableProps.Barrel, BreakableProps.Crate };
        foreach (var place in layout.Places.Where(p => p.Kind is PlaceKind.Village or PlaceKind.Depot))
        {
            int n = 0;
            foreach (var road in layout.Roads.Where(r => r.Kind == RoadKind.Paved))
            {
                for (float st = 0; st < road.Length && n < kinds.Length; st += 9f)
                {
                    var centre = road.PointAt(st);
                    float d = Vector2.Distance(LevelPath.Flat(centre), place.Center);
                    if (d < place.Radius * 0.5f || d > place.Radius + 45f) continue;
                    var dir = road.DirectionAt(st);
                    int sideSign = n % 2 == 0 ? 1 : -1;
                    var side = new Vector2(dir.Y, -dir.X) * sideSign;
                    var template = kinds[n];
                    bool fence = ReferenceEquals(template, BreakableProps.Fence);
                    var at = LevelPath.Flat(centre) + side * (road.HalfWidthAt(st) + (fence ? 4.5f : 3f));
                    if (keepClear.Any(k => Vector2.Distance(k, at) < 22f) || placed.Any(p => Vector2.Distance(p, at) < 25f)) continue;
                    if (layout.NearestRoad(at.X, at.Y).EdgeDistance < 1.5f || layout.WaterAt(at.X, at.Y).Distance < 6f) continue;
                    if (layout.Props.Any(p => Vector2.Distance(LevelPath.Flat(p.Position), at) < 5f)) continue;
                    placed.Add(at);
                    float yaw = MathF.Atan2(dir.X, dir.Y) * MathEx.Rad2Deg;
                    var pos = new Vector3(at.X, layout.HeightAt(at.X, at.Y), at.Y);
                    scene.Instantiate(template, pos, MathEx.Euler(0, yaw, 0), root.Transform);
                    // A crate or barrel comes with a companion beside it.
                    if (!fence)
                    {
                        var next = at + new Vector2(dir.X, dir.Y) * 1.4f;
                        scene.Instantiate(template, new Vector3(next.X, layout.HeightAt(next.X, next.Y), next.Y), MathEx.Euler(0, yaw + 20f, 0), root.Transform);
                    }
                    n++;
                }
            }
        }
    }
}
