using Haulroad.Platform;

namespace Haulroad.Tests;

/// <summary>An engine with an empty running scene and component exceptions surfacing in the test.</summary>
internal static class TestEngine
{
    public static (Engine engine, Scene scene) Create(int seed = 1)
    {
        var engine = new Engine(seed) { CatchComponentExceptions = false };
        engine.Scenes.Register(99, "Test", _ => { });
        var scene = engine.Scenes.Load(99);
        return (engine, scene);
    }
}
