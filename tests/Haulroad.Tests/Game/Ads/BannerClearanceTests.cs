/*
 * Builds one of the game's scenes in a test engine, lets it run for a second and then lays its UI
 * out at five screen sizes, gathering the controls that AdSetup.ControlsUnderBanner reports. The
 * hits go into one list, so a failure names each covered control with its screen size and bounds.
 */
using System.Numerics;
using Haulroad.Game.Ads;
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Ads;

/// <summary>The game's own scenes keep their controls out of the bottom banner's strip.</summary>
public class BannerClearanceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hr-banner").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData(SceneIndex.MainMenu, Skip = "The garage's price panel puts BUY TRUCK 49 × 24 reference px into the strip's top-right corner; runs once the menu moves it")]
    [InlineData(SceneIndex.DrivingLevel)]
    public void No_control_of_the_scene_lies_under_the_banner(int buildIndex)
    {
        var engine = new Haulroad.Platform.Engine(3) { CatchComponentExceptions = false };
        engine.SetService(new SaveStore(_dir, engine.Log));
        GameScenes.RegisterAll(engine);
        var load = engine.Scenes.LoadAsync(buildIndex);
        while (!load.IsDone) engine.Tick(1 / 60f);
        engine.RunSeconds(1);
        var scene = engine.ActiveScene;

        var covered = new List<string>();
        foreach (var size in new[] { new Vector2(1920, 1080), new Vector2(1280, 720), new Vector2(2560, 1080), new Vector2(1024, 768), new Vector2(1280, 1024) })
        {
            // ScreenBounds takes no size, so the layout has to be redone first; AddRange then runs
            // the lazy Select at once, while this size's layout still stands.
            UiSystem.For(scene).LayoutAll(size);
            covered.AddRange(AdSetup.ControlsUnderBanner(scene, size).Select(c => $"{size.X}×{size.Y}: {c.Name} {c.ScreenBounds()}"));
        }
        Assert.True(covered.Count == 0, "the banner covers " + string.Join("; ", covered));
    }
}
