using BenchmarkDotNet.Attributes;
using Haulroad.Platform;

namespace Haulroad.Bench;

/// <summary>
/// The save store against raw file access of the same bytes (goal: within 1.5× of raw), and a
/// 513×513 terrain grid (goal: at most 30 ms to save and 30 ms to load). The raw write follows the
/// same durable protocol as the store (temporary file, flush to disk, rename), so the comparison
/// shows what the store's encoding and key handling cost; the plain write shows what durability costs.
/// </summary>
[MemoryDiagnoser]
public class SaveStoreBench
{
    private string _dir = null!;
    private SaveStore _store = null!;
    private string _moneyPath = null!;
    private byte[] _moneyBytes = null!;
    private float[,] _grid = null!;
    private float _money = 1010000f;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "haulroad-bench-" + Guid.NewGuid().ToString("N"));
        _store = new SaveStore(_dir, new Log());
        _store.Save("money", _money);
        _moneyPath = _store.PathOf("money");
        _moneyBytes = File.ReadAllBytes(_moneyPath);
        _grid = new float[513, 513];
        for (int r = 0; r < 513; r++)
            for (int c = 0; c < 513; c++)
                _grid[r, c] = PerlinNoise.Sample(r * 0.013f, c * 0.013f) * 0.4f + 0.1f;
        _store.Save("terrdataa", _grid);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark(Baseline = true)]
    public byte[] RawRead() => File.ReadAllBytes(_moneyPath);

    [Benchmark]
    public float LoadFloat() => _store.LoadFloat("money");

    [Benchmark]
    public void RawWriteDurable()
    {
        var temp = Path.Combine(_dir, "%tmp-raw");
        using (var h = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            RandomAccess.Write(h, _moneyBytes, 0);
            RandomAccess.FlushToDisk(h);
        }
        File.Move(temp, _moneyPath, overwrite: true);
    }

    [Benchmark]
    public void RawWritePlain() => File.WriteAllBytes(_moneyPath, _moneyBytes);

    [Benchmark]
    public void SaveFloat() => _store.Save("money", _money += 1f);

    [Benchmark]
    public void SaveGrid513() => _store.Save("terrdataa", _grid);

    [Benchmark]
    public float[,]? LoadGrid513() => _store.LoadFloatGrid("terrdataa");
}
