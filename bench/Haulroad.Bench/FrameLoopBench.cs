using BenchmarkDotNet.Attributes;
using Haulroad.Platform;

namespace Haulroad.Bench;

/// <summary>What the frame loop itself costs: 10,000 objects with one component each, one physics step per frame.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private Engine _engine = null!;

    private sealed class Busy : Component
    {
        public float Accumulated;
        public override void FixedUpdate() => Accumulated += Time.DeltaTime;
        public override void Update() => Accumulated += 0.5f;
        public override void LateUpdate() => Accumulated -= 0.25f;
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _engine.Scenes.Register(0, "Bench", s =>
        {
            for (int i = 0; i < 10_000; i++) s.CreateObject("o" + i).AddComponent<Busy>();
        });
        _engine.Scenes.Load(0);
        _engine.Tick(0.02f);
    }

    /// <summary>One 0.02 s frame: exactly one physics step, one frame update and one after-frame update.</summary>
    [Benchmark]
    public void OneFrameOf10000Objects() => _engine.Tick(0.02f);
}
