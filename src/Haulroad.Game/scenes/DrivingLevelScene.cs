using System.Numerics;
using Haulroad.Game.Ads;
using Haulroad.Game.Content;
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Game.Missions;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>
/// The driving level (build index 1): the valley of <see cref="LevelContent.Default"/> with its terrain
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

    public static IEnumerable<float> Build(Scene scene)
    {
        var content = LevelContent.Default;
        yield return 0.35f;
        var trucks = VehicleTemplates.Trucks;
        var trailers = VehicleTemplates.Trailers;
        yield return 0.45f;

        SetSky(scene);
        var terrain = BuildTerrain(scene, content);
        yield return 0.6f;

        BuildRoadsAndWater(scene, content);
        yield return 0.7f;

        BuildProps(scene, content);
        yield return 0.85f;

        var volumes = BuildVolumes(scene, content.Layout);
        yield return 0.92f;

        BuildLevelObjects(scene, content, trucks, trailers, volumes);
        _ = terrain;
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

    private static void BuildLevelObjects(Scene scene, LevelContent content, Template[] trucks, Template[] trailers, Volumes volumes)
    {
        var layout = content.Layout;
        var ui = DrivingLevelInterface.Build(scene, content, FullFuel);

        var spawn = scene.CreateObject("spawnpoint", layout.Spawn.Position, layout.Spawn.Rotation);
        var trailerSpot = scene.CreateObject("trailerpos", layout.TrailerSpot.Position, layout.TrailerSpot.Rotation);

        var controlsObj = scene.CreateObject("controlemediator");
        var controls = controlsObj.AddComponent<controlemediator>();
        controls.fueindicator = ui.FuelGauge;
        controls.steeringwheel = ui.SteerWheel;

        var mapObj = scene.CreateObject("mapscript");
        var map = mapObj.AddComponent<mapscript>();
        map.blimp = ui.TruckMarker.Transform;
        map.trailerblimp = ui.TrailerMarker.Transform;
        map.cargoblimp = ui.CargoMarker;
        map.passengerblimp = ui.PassengerMarker;
        map.destinationblimp = ui.DestinationMarker;

        var levelObj = scene.CreateObject("Level");
        var ads = levelObj.AddComponent<ADSCRIPT>();
        var manager = levelObj.AddComponent<levelmanager>();
        ads.notificationtext = ui.NotificationText;

        var cargoObj = scene.CreateObject("cargoscript");
        var cargo = cargoObj.AddComponent<cargoscript>();
        var passObj = scene.CreateObject("missionpas");
        var pass = passObj.AddComponent<missionpas>();

        var completeSound = scene.CreateObject("Mission sound", levelObj.Transform).AddComponent<AudioSource>();
        completeSound.Clip = GameSounds.Complete;
        completeSound.Volume = 0.8f;
        completeSound.IgnorePause = true;

        cargo.points = layout.CargoPoints.Select(p => MissionPoint(scene, cargoObj, p, new Color(1f, 0.62f, 0.1f, 0.9f))).ToArray();
        cargo.missionoption = ui.MissionOffer;
        cargo.missioncomplete = ui.MissionComplete;
        cargo.missiondiscription = ui.MissionText;
        cargo.missionendtext = ui.MissionEndText;
        cargo.manager = manager;
        cargo.completesound = completeSound;
        cargo.passmission = pass;
        cargo.notification = ui.Notification;
        cargo.notitext = ui.NotificationText;
        cargo.passbutton = ui.PassengerStart.SceneObject;
        cargo.cargbutton = ui.CargoStart.SceneObject;
        cargo.ad = ads;

        pass.points = layout.PassengerPoints.Select(p => MissionPoint(scene, passObj, p, new Color(0.2f, 0.6f, 1f, 0.9f))).ToArray();
        pass.missionoption = ui.MissionOffer;
        pass.missioncomplete = ui.MissionComplete;
        pass.missiondiscription = ui.MissionText;
        pass.missionendtext = ui.MissionEndText;
        pass.manager = manager;
        pass.completesound = completeSound;
        pass.cargomission = cargo;
        pass.passbutton = ui.PassengerStart.SceneObject;
        pass.cargbutton = ui.CargoStart.SceneObject;
        pass.ad = ads;

        for (int i = 0; i < volumes.Hints.Count; i++)
        {
            var hint = layout.Hints[i];
            var area = volumes.Hints[i].AddComponent<notifarea>();
            area.notification = ui.Notification;
            area.notitext = ui.NotificationText;
            area.message = hint.Message;
            area.waittime = hint.WaitTime;
        }

        manager.fullfuelval = FullFuel;
        manager.Cars = trucks;
        manager.Trailers = trailers;
        manager.spawnpoint = spawn;
        manager.trailerpos = trailerSpot.Transform;
        manager.controlmediator = controls;
        manager.map = map;
        manager.rewardoption = ui.Offer;
        manager.Rewardtext = ui.OfferText;
        manager.buybutton = ui.OfferPrice;
        manager.notification = ui.Notification;
        manager.notitext = ui.NotificationText;
        manager.cargomission = cargo;
        manager.passengermission = pass;
        manager.monydisp = ui.Money;
        manager.steerbuttons = ui.SteerButtons;
        manager.steerwheel = ui.SteerWheel.SceneObject;
        manager.intro = ui.Intro;

        DrivingLevelInterface.Wire(ui, manager, ads, controls, cargo, pass, SceneButtons);
    }

    private static Mesh? s_ring;

    /// <summary>A mission point: its trigger volume (inactive until a mission uses it) with a ring on the ground.</summary>
    private static SceneObject MissionPoint(Scene scene, SceneObject parent, Content.MissionPoint point, Color color)
    {
        var o = scene.CreateObject(point.Name, point.Trigger.Center, point.Trigger.Rotation, parent.Transform);
        var c = o.AddComponent<BoxCollider>();
        c.Size = point.Trigger.Size;
        c.IsTrigger = true;
        var ring = scene.CreateObject("marker", o.Transform);
        ring.Transform.LocalPosition = new Vector3(0, point.Pose.Position.Y - point.Trigger.Center.Y + 0.15f, 0);
        var r = ring.AddComponent<MeshRenderer>();
        r.Mesh = s_ring ??= MarkerRing();
        r.SharedMaterial = new Material("mission marker", ShaderKind.Unlit) { Color = color };
        o.SetActive(false);
        return o;
    }

    /// <summary>A flat ring of 4.5 m radius with a low fence of posts, lying on y = 0.</summary>
    private static Mesh MarkerRing()
    {
        var d = new MeshData();
        d.Append(ModelKit.Ring(4.5f, 0.18f, 40, 6), Matrix4x4.CreateRotationX(MathF.PI / 2), Color.White);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI * 2 / 12;
            ModelKit.Cyl(d, new Vector3(MathF.Cos(a) * 4.5f, 0.5f, MathF.Sin(a) * 4.5f), 0.08f, 1f, Axis.Y, Color.White, 6);
        }
        return d.ToMesh("mission ring");
    }
}
