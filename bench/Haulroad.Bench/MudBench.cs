using System.Numerics;
using BenchmarkDotNet.Attributes;
using Haulroad.Game.Driving;
using Haulroad.Game.Terrains;
using Haulroad.Platform;

namespace Haulroad.Bench;

/// <summary>
/// The mud handling of a truck's four wheels in one physics step, each wheel digging (twice the most it
/// ever does: a wheel digs at most every second step), dirtying the paint, slowing the truck and throwing
/// dirt (goal: at most 20 µs for the four); a whole step of a truck with trailer circling in mud on the
/// 513 × 513 level terrain for comparison; and a level start that writes the stored 513 × 513 height map
/// back from the save store (goal: at most 40 ms).
/// </summary>
[MemoryDiagnoser]
public class MudBench
{
    private Engine _muddy = null!;
    private terraindeform[] _wheels = null!;
    private Engine _reset = null!;
    private string _dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        _muddy = PhysicsBenchScenes.Start(Build, multiThreaded: false);
        _wheels = _muddy.Scenes.Active.FindObjectsOfType<terraindeform>().ToArray();
        if (_wheels.Length != 4 || _wheels.Any(w => !w.onmud || w.colliderr?.isGrounded != true))
            throw new InvalidOperationException("The bench truck's four wheels should stand in mud.");

        _dir = Directory.CreateTempSubdirectory("hr-mud-bench").FullName;
        _reset = new Engine();
        var store = new SaveStore(_dir, _reset.Log);
        _reset.SetService(store);
        TerrainData? data = null;
        _reset.Scenes.Register(1, "Level", s =>
        {
            Terrain terrain;
            if (data == null)
            {
                terrain = PhysicsBenchScenes.AddLevelTerrain(s);
                data = terrain.TerrainData;
            }
            else
            {
                // The engine keeps the level's terrain data between runs; only the scene object is new.
                var o = s.CreateObject("Terrain");
                o.Tag = "terrain";
                terrain = o.AddComponent<Terrain>();
                terrain.TerrainData = data;
                o.AddComponent<TerrainCollider>();
            }
            s.CreateObject("Reset").AddComponent<terainreset>().Terrain = terrain;
        });
        LevelStart(); // the first start saves the grid; later ones restore it
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    private static void Build(Scene s)
    {
        var terrain = PhysicsBenchScenes.AddLevelTerrain(s);
        var (truck, wheels) = PhysicsBenchScenes.AddRig(s, terrain, new Vector3(500, 0, 300));
        var zone = s.CreateObject("Mud", new Vector3(500, 0, 300));
        zone.Tag = "mud";
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(400, 400, 400);
        box.IsTrigger = true;
        var motor = truck.SceneObject.AddComponent<carmotorscript>();
        motor.m_Rigidbody = truck;
        motor.topspeed = 70f;
        var paint = new Material("carpaint");
        foreach (var w in wheels)
        {
            var d = w.SceneObject.AddComponent<terraindeform>();
            d.carpaint = paint;
            var dirt = s.CreateObject("Dirt", w.Transform).AddComponent<ParticleSystem>();
            dirt.PlayOnAwake = false;
            d.dirtthroweffect = dirt;
        }
    }

    /// <summary>The four wheels' physics-step handling in mud, every wheel digging.</summary>
    [Benchmark]
    public void FourWheelsInMud()
    {
        foreach (var w in _wheels)
        {
            w.dig = true;
            w.FixedUpdate();
        }
    }

    /// <summary>A whole physics step of the truck and trailer in mud, the wheels' handling included.</summary>
    [Benchmark]
    public void StepInMud() => _muddy.Tick(GameTime.FixedStep);

    /// <summary>A level start: the stored heights are read and written back over the terrain.</summary>
    [Benchmark]
    public void LevelStart()
    {
        _reset.Scenes.Load(1);
        _reset.Tick(GameTime.FixedStep);
    }
}
