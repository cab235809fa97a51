using System.Numerics;
using BenchmarkDotNet.Attributes;
using Haulroad.Game.Mechanism;
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Bench;

/// <summary>
/// What the animated running gear costs. A leaf spring's frame is one pass over its vertices plus the
/// normal and tangent rebuild; its slicing happens once at start. A whole chassis' parts should cost a
/// small share of a 16 ms frame.
/// </summary>
[MemoryDiagnoser]
public class MechanismBench
{
    private Engine _engine = null!;
    private SpringSheet _spring = null!;
    private Transform _seat = null!;
    private Engine _demo = null!;
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(1);
        _engine.Scenes.Register(1, "Spring", _ => { });
        var scene = _engine.Scenes.Load(1);
        _seat = scene.CreateObject("Seat", new Vector3(0, -0.2f, 0)).Transform;
        var holder = scene.CreateObject("Leaf");
        holder.SetActive(false);
        var r = holder.AddComponent<MeshRenderer>();
        r.Mesh = MechanismScene.LeafPack(1.5f, 0.07f, 0.1f);
        r.SharedMaterial = new Material("steel");
        _spring = holder.AddComponent<SpringSheet>();
        _spring.TargetTransform = _seat;
        _spring.UpdateStartPosition();
        holder.SetActive(true);
        _engine.Tick(0.02f);

        _demo = new Engine(1);
        GameScenes.RegisterAll(_demo);
        _demo.Scenes.Load(SceneIndex.Mechanism);
        _demo.RunSeconds(1f, GameTime.FixedStep);
    }

    /// <summary>One frame of a three-leaf pack (about 1.1 k vertices) following its seat.</summary>
    [Benchmark]
    public void LeafSpringFrame()
    {
        _t += 0.02f;
        _seat.Position = new Vector3(0, -0.2f + 0.05f * MathF.Sin(_t * 7f), 0);
        _spring.UpdateMesh();
    }

    /// <summary>Slicing the same pack and giving each vertex its slice, as at start.</summary>
    [Benchmark]
    public void LeafSpringSlicing() => _spring.InitGroupingVertices();

    /// <summary>One 20 ms frame of the demonstration chassis: physics, driving and every mechanism part.</summary>
    [Benchmark]
    public void DemonstrationChassisFrame() => _demo.Tick(GameTime.FixedStep);
}
