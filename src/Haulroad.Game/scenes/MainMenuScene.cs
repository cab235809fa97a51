using System.Numerics;
using Haulroad.Game.Ads;
using Haulroad.Game.Driving;
using Haulroad.Game.Level;
using Haulroad.Game.Menu;
using Haulroad.Game.Persistence;
using Haulroad.Platform;

namespace Haulroad.Game.Scenes;

/// <summary>
/// The main menu (build index 0): a lit showroom with the chosen truck and trailer on two turntables
/// under orbiting cameras, and the garage interface laid out for 1920 × 1080: balance and advert offer
/// always in view, the truck and trailer tabs, readings, buy and owned windows, the paint shop, the
/// settings with the cloud save, the daily-reward message, the notice and the loading screen.
/// </summary>
public static class MainMenuScene
{
    /// <summary>Where the shown truck and trailer stand.</summary>
    public static readonly Vector3 TruckSpot = new(0, 0.05f, 0);

    /// <summary>The middle of the trailer turntable.</summary>
    public static readonly Vector3 TrailerSpot = new(18, 0.05f, 0);

    /// <summary>How far behind its kingpin a trailer's middle lies, metres.</summary>
    private const float TrailerMiddle = 6f;

    /// <summary>Palette of the paint shop.</summary>
    public static readonly Color[] Palette =
    {
        new(0.92f, 0.92f, 0.9f), new(0.55f, 0.56f, 0.58f), new(0.08f, 0.08f, 0.09f), new(0.75f, 0.1f, 0.08f),
        new(0.92f, 0.45f, 0.08f), new(0.95f, 0.78f, 0.1f), new(0.2f, 0.5f, 0.18f), new(0.1f, 0.45f, 0.5f),
        new(0.12f, 0.28f, 0.65f), new(0.35f, 0.15f, 0.5f), new(0.45f, 0.28f, 0.15f), new(0.72f, 0.6f, 0.4f),
    };

    public static void Build(Scene scene) => Build(scene, GarageCatalogue.Default);

    public static void Build(Scene scene, GarageCatalogue catalogue)
    {
        BuildRoom(scene);
        var spawn = scene.CreateObject("spawnpoint", TruckSpot, MathEx.Euler(0, -20, 0));
        // A trailer's origin is its kingpin: stand it so that its middle is over the turntable.
        var trailerRotation = MathEx.Euler(0, 200, 0);
        var trailerSpot = scene.CreateObject("trailerpos", TrailerSpot - Vector3.Transform(new Vector3(0, 0, -TrailerMiddle), trailerRotation), trailerRotation);

        var carcam = Camera(scene, "carcam", spawn.Transform, distance: 12f, yaw: 40f);
        var trailerMiddle = scene.CreateObject("trailermiddle", TrailerSpot);
        var trailercam = Camera(scene, "trailercam", trailerMiddle.Transform, distance: 19f, yaw: 60f);
        trailercam.SetActive(false);

        // The settings start before the menu, so a first run stores their own defaults (quality 1).
        var settings = scene.CreateObject("settings");
        var gfx = settings.AddComponent<graphics>();

        var menuObject = scene.CreateObject("mainmenu");
        var menu = menuObject.AddComponent<mainmenuescr>();
        var ads = menuObject.AddComponent<ADSCRIPT>();
        var cloud = menuObject.AddComponent<userscript>();
        var readings = menuObject.AddComponent<specscript>();
        menu.cars = catalogue.Cars;
        menu.trailers = catalogue.Trailers;
        menu.carpaint = catalogue.CarPaint;
        menu.wheelpaint = catalogue.WheelPaint;
        menu.spawnpoint = spawn.Transform;
        menu.trailerpos = trailerSpot.Transform;
        menu.carcam = carcam;
        menu.trailercam = trailercam;
        menu.currentcar = 0;
        menu.currenttrailer = 0;

        carcam.GetComponent<ShowroomOrbit>()!.Subject = () => menu.spawnedcar;
        trailercam.GetComponent<ShowroomOrbit>()!.Subject = () => menu.spawnedtrailer;
        var ui = new MenuInterface(scene, menu, gfx, readings, cloud);
        carcam.GetComponent<ShowroomOrbit>()!.Keepouts = () => ui.Keepouts(menu.carspecwind, menu.carbuy, menu.carmod);
        trailercam.GetComponent<ShowroomOrbit>()!.Keepouts = () => ui.Keepouts(menu.trailerspecwind, menu.trailerbuy, menu.trailerselect);
        ads.notification = menu.notification;
        AdSetup.AddInterstitialAndBanner(menuObject);
        SignInPrompt.Create(scene);
        ads.notificationtext = menu.notificationtext;
        cloud.notification = menu.notification;
        cloud.notificationtext = menu.notificationtext;
        ui.Finish();
    }

    private static SceneObject Camera(Scene scene, string name, Transform target, float distance, float yaw)
    {
        var o = scene.CreateObject(name);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 42f;
        cam.NearClipPlane = 0.3f;
        cam.FarClipPlane = 400f;
        cam.ClearFlags = CameraClear.SolidColor;
        cam.BackgroundColor = RoomColor;
        var orbit = o.AddComponent<ShowroomOrbit>();
        orbit.Target = target;
        orbit.Distance = distance;
        orbit.Yaw = yaw;
        return o;
    }

    private static readonly Color RoomColor = new(0.13f, 0.14f, 0.16f);

    /// <summary>A dark studio: a polished floor fading into the background, two lit turntables, light strips.</summary>
    private static void BuildRoom(Scene scene)
    {
        var rs = scene.Engine.Render;
        rs.FogMode = FogMode.Linear;
        rs.FogStartDistance = 25f;
        rs.FogEndDistance = 70f;
        rs.FogColor = RoomColor;
        rs.AmbientSkyColor = new Color(0.55f, 0.58f, 0.65f);
        rs.AmbientGroundColor = new Color(0.22f, 0.2f, 0.18f);
        rs.AmbientIntensity = 1.15f;

        var key = scene.CreateObject("keylight", Vector3.Zero, MathEx.Euler(50f, 150f, 0f));
        var light = key.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.Intensity = 1.15f;

        var floorMat = new Material("floor") { Color = new Color(0.24f, 0.25f, 0.27f) };
        floorMat.SetFloat(LitInputs.Smoothness, 0.55f);
        var floor = scene.CreateObject("floor", new Vector3(9, -0.5f, 0));
        Render(floor, MeshBuilder.Box(new Vector3(240, 1, 240)), floorMat);
        var floorCollider = floor.AddComponent<BoxCollider>();
        floorCollider.Size = new Vector3(240, 1, 240);

        var discMat = new Material("turntable") { Color = new Color(0.36f, 0.37f, 0.4f) };
        discMat.SetFloat(LitInputs.Smoothness, 0.8f);
        var ringMat = new Material("ring", ShaderKind.Unlit) { Color = new Color(0.98f, 0.72f, 0.16f) };
        foreach (var (spot, radius) in new[] { (TruckSpot, 6.2f), (TrailerSpot, 8f) })
        {
            var ring = scene.CreateObject("ring", spot + new Vector3(0, -0.03f, 0));
            Render(ring, MeshBuilder.Cylinder(radius + 0.15f, 0.08f, segments: 64), ringMat);
            var disc = scene.CreateObject("turntable", spot + new Vector3(0, -0.01f, 0));
            Render(disc, MeshBuilder.Cylinder(radius, 0.1f, segments: 64), discMat);
        }

        var stripMat = new Material("strip", ShaderKind.Unlit) { Color = new Color(0.9f, 0.93f, 1f) };
        for (int i = -3; i <= 3; i++)
        {
            var strip = scene.CreateObject("lightstrip", new Vector3(9 + i * 7f, 9f, -14f));
            Render(strip, MeshBuilder.Box(new Vector3(0.25f, 6f, 0.1f)), stripMat);
        }
        var wallMat = new Material("wall") { Color = new Color(0.17f, 0.18f, 0.2f) };
        var wall = scene.CreateObject("backwall", new Vector3(9, 6f, -16f));
        Render(wall, MeshBuilder.Box(new Vector3(80, 14, 0.5f)), wallMat);
    }

    private static void Render(SceneObject o, Mesh mesh, Material mat)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = mat;
    }
}
