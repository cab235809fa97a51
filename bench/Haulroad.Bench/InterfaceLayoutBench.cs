using System.Numerics;
using BenchmarkDotNet.Attributes;
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Bench;

/// <summary>
/// Laying out the main menu's interface for a 1920 × 1080 screen, as the event system does every
/// frame: every canvas and element placed, open windows drawn above the rest in the order they opened.
/// </summary>
[MemoryDiagnoser]
public class InterfaceLayoutBench
{
    private string _dir = null!;
    private UiSystem _ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "haulroad-ui-bench-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(1);
        engine.SetService(new SaveStore(_dir, new Log()));
        GameScenes.RegisterAll(engine);
        engine.Scenes.Load(SceneIndex.MainMenu);
        for (int i = 0; i < 10; i++) engine.Tick(1f / 60f);
        _ui = UiSystem.For(engine.ActiveScene);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public void MainMenuLayout() => _ui.LayoutAll(new Vector2(1920, 1080));
}
