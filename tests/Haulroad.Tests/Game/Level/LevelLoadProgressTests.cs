using Haulroad.Game.Content.Level;
using Haulroad.Game.Scenes;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Level;

/// <summary>The loading bar of the driving level: what its builder reports while the content's pieces build.</summary>
public class LevelLoadProgressTests : IDisposable
{
    private const int Probe = 90;
    private readonly string _dir = Directory.CreateTempSubdirectory("hr-load-progress").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>The builder's own values, each beside how much of the build was really done when it was yielded.</summary>
    private static IEnumerable<float> Recorded(IEnumerable<float> steps, LevelContentBuild build, List<(float Reported, float Done)> record)
    {
        foreach (var p in steps)
        {
            // Read after the builder reported: the build can only have come further since.
            record.Add((p, build.Progress.Fraction));
            yield return p;
        }
    }

    [Theory]
    [InlineData(null, true, false)]
    [InlineData("progress probe", true, false)]
    [InlineData("progress probe", false, false)]
    [InlineData(null, false, true)]
    public void The_driving_level_load_rises_through_the_builds_real_pieces_to_one(string? seedText, bool headless, bool upload)
    {
        var engine = new Haulroad.Platform.Engine(3) { CatchComponentExceptions = false };
        if (headless) engine.UseSimulatedClock(new DateTime(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc));
        // A window's host uploads the scene being built in slices: here four, each a quarter.
        var uploads = new List<(Scene Scene, int Objects)>();
        if (upload) engine.Render.Upload = s => { uploads.Add((s, s.AllObjects().Count())); return uploads.Count / 4f; };
        engine.SetService(new SaveStore(_dir, engine.Log));
        GameScenes.RegisterAll(engine);
        // A fresh build, so its pieces finish while the load runs.
        var build = seedText == null ? LevelContent.Begin(LevelLayout.DefaultSeed) : LevelContent.Begin(LevelSeed.Parse(seedText)!.Value);
        var record = new List<(float Reported, float Done)>();
        engine.Scenes.Register(Probe, "Driving level probe", s => Recorded(DrivingLevelScene.Build(s, build), build, record));

        var load = engine.Scenes.LoadAsync(Probe);
        for (int frame = 0; frame < 100_000 && !load.IsDone; frame++) engine.Tick(1 / 60f);

        Assert.True(load.IsDone);
        var reported = record.Select(r => r.Reported).ToList();
        Assert.Equal(reported.Order(), reported);
        Assert.Equal(1f, reported[^1]);
        Assert.True(reported[0] < 0.3f, $"the first step reports {reported[0]}, a jump past the terrain");
        Assert.True(reported.Distinct().Count() >= 6, $"the bar moves in {reported.Distinct().Count()} steps: {string.Join(", ", reported.Distinct())}");
        // The content's pieces fill 0.7 of the bar, the map and the vehicles 0.1: never more than is done.
        foreach (var (r, done) in record.Where(r => r.Reported <= 0.8f))
            Assert.True(r <= 0.7f * done + 0.1f + 1e-5f, $"reported {r} with {done} of the content done");
        Assert.All(build.Progress.Pieces, p => Assert.True(build.Progress.IsDone(p), p));
        if (headless) Assert.Equal(7, record.Count);
        if (upload)
        {
            // The upload sees the level built (all but the truck and trailer its start spawns) before it
            // runs, and the bar rises with it.
            Assert.Equal(4, uploads.Count);
            Assert.All(uploads, u => Assert.Same(engine.ActiveScene, u.Scene));
            Assert.Single(uploads.Select(u => u.Objects).Distinct());
            Assert.True(uploads[0].Objects > 1000, $"{uploads[0].Objects} objects");
            Assert.Equal(new[] { 0.9f, 0.9225f, 0.945f, 0.9675f, 1f }, reported.TakeLast(5), new ToleranceComparer(1e-4f));
        }
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        public int GetHashCode(float v) => 0;
    }

    [Fact]
    public async Task A_failed_piece_releases_the_waiting_load_and_keeps_its_progress()
    {
        var progress = new LevelBuildProgress();
        progress.Done(LevelBuildProgress.Terrain);
        float before = progress.Fraction;
        var waiter = Task.Run(() => progress.WaitFor(LevelBuildProgress.Places, Timeout.InfiniteTimeSpan));
        progress.Fail();
        // A waiter for a piece that will never be done is woken (a hung one times out here).
        Assert.True(await waiter.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(before, progress.Fraction);
        Assert.False(progress.IsDone(LevelBuildProgress.Places));
        Assert.Throws<ArgumentException>(() => progress.Done("no such piece"));
    }
}
