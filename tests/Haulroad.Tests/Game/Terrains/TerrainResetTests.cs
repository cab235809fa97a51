/*
 * Checks that terainreset stores the terrain's heights on the first level start and puts them back
 * on later ones, in the same engine or in a new one over the same save folder. Start builds an
 * engine with a menu and a level scene around one TerrainData held outside both, so ruts survive a
 * scene change. The tests cut ruts or damage the stored grid, load the level through LoadAndStep
 * and compare heights and file with the untouched ones.
 */
using System.Numerics;
using Haulroad.Game.Terrains;
using Haulroad.Platform;
using Haulroad.Tests.Platform.Store;

namespace Haulroad.Tests.Game.Terrains;

/// <summary>
/// The level's terrain data outlives a level run (as the engine keeps it for the whole application run);
/// the reset component makes every level start begin from the first start's heights.
/// </summary>
public class TerrainResetTests : IDisposable
{
    private const int Level = 1, Menu = 0;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so cases don't share saves,
    /// while two apps started in one test do.
    /// </summary>
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private sealed class App
    {
        public Engine Engine = null!;
        public SaveStore Store = null!;
        public TerrainData Data = null!;
        /// <summary>
        /// Replaced at each level load, so read it after the load whose component is meant.
        /// </summary>
        public terainreset? Reset;
    }

    /// <summary>Heights that vary by sample, so a misplaced or transposed restore shows.</summary>
    private static float[,] Hills(int n)
    {
        var g = new float[n, n];
        // Stays between 0.1 and about 0.504 for 33 samples, well inside the 0 to 1 range of
        // normalised heights, so no sample is lost to a limit.
        for (int r = 0; r < n; r++)
            for (int c = 0; c < n; c++) g[r, c] = 0.3f + 0.2f * MathF.Sin(c * 0.37f) * MathF.Cos(r * 0.11f) + r * 1e-4f;
        return g;
    }

    private App Start(int resolution = 33)
    {
        var app = new App { Engine = new Engine(1) { CatchComponentExceptions = false } };
        app.Store = new SaveStore(_dir.Path, app.Engine.Log);
        app.Engine.SetService(app.Store);
        app.Data = new TerrainData { HeightmapResolution = resolution, Size = new Vector3(200, 60, 200) };
        app.Data.SetHeights(0, 0, Hills(resolution));
        app.Engine.Scenes.Register(Menu, "Menu", _ => { });
        app.Engine.Scenes.Register(Level, "Level", s =>
        {
            var t = s.CreateObject("Terrain");
            t.Tag = "terrain";
            var terrain = t.AddComponent<Terrain>();
            terrain.TerrainData = app.Data;
            app.Reset = s.CreateObject("Reset").AddComponent<terainreset>();
            app.Reset.Terrain = terrain;
        });
        return app;
    }

    private static void LoadAndStep(App app, int index)
    {
        app.Engine.Scenes.Load(index);
        // The tick gives the components of the loaded scene a step to run in before anything is
        // asserted.
        app.Engine.Tick(GameTime.FixedStep);
    }

    private static float[,] All(TerrainData d) => d.GetHeights(0, 0, d.HeightmapResolution, d.HeightmapResolution);

    private static void Rut(TerrainData d)
    {
        var block = d.GetHeights(10, 12, 3, 3);
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++) block[r, c] -= 0.05f;
        // Written with the refresh deferred, as a wheel's dig does, so the level of detail is
        // still pending when the level starts again.
        d.SetHeightsDelayLOD(10, 12, block);
    }

    [Fact]
    public void The_first_start_saves_the_untouched_heights_and_later_starts_put_them_back()
    {
        var app = Start();
        var untouched = All(app.Data);
        Assert.False(app.Store.Exists("terrdataa"));

        LoadAndStep(app, Level);
        Assert.Equal(untouched, All(app.Data));
        Assert.Equal(untouched, app.Store.LoadFloatGrid("terrdataa"));
        Assert.Equal(untouched, app.Reset!.originalHeights);
        var file = File.ReadAllBytes(app.Store.PathOf("terrdataa"));

        Rut(app.Data);
        // Loading the menu must leave the ruts in place; otherwise the next assertion on the
        // level's heights would prove nothing about the reset.
        LoadAndStep(app, Menu);
        Assert.NotEqual(untouched, All(app.Data));
        LoadAndStep(app, Level);

        Assert.Equal(untouched, All(app.Data)); // exactly, sample by sample
        Assert.False(app.Data.LodPending, "the restore refreshes the level of detail at once");
        // Filled on the start that captures and null on one that restores, which tells the two
        // paths apart.
        Assert.Null(app.Reset!.originalHeights);
        Assert.Equal(file, File.ReadAllBytes(app.Store.PathOf("terrdataa"))); // nothing saved again
    }

    [Fact]
    public void A_later_application_run_restores_what_the_first_one_saved()
    {
        var first = Start();
        var untouched = All(first.Data);
        LoadAndStep(first, Level);

        var second = Start(); // a new run: fresh engine, same save folder
        // Start fills the new data with the same hills, so without this rut the final comparison
        // would pass even if nothing were restored.
        Rut(second.Data);
        LoadAndStep(second, Level);
        Assert.Equal(untouched, All(second.Data));
    }

    [Theory]
    [InlineData("other size")] // a grid of an earlier, smaller terrain of the level
    [InlineData("no grid")]    // a file that holds no grid
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("-0.25")]
    [InlineData("1.5")]
    public void A_stored_grid_that_cannot_restore_this_terrain_is_replaced_by_its_heights(string damage)
    {
        var app = Start();
        var log = new MemoryLogSink(app.Engine.Log);
        if (damage == "other size") app.Store.Save("terrdataa", new float[17, 17]);
        else if (damage == "no grid") File.WriteAllText(app.Store.PathOf("terrdataa"), "not a grid");
        else
        {
            var bad = Hills(33);
            // One bad sample among 1089 is enough to reject the grid. The invariant culture keeps
            // "1.5" readable on machines that use a decimal comma.
            bad[20, 7] = float.Parse(damage, System.Globalization.CultureInfo.InvariantCulture);
            app.Store.Save("terrdataa", bad);
        }
        var untouched = All(app.Data);

        LoadAndStep(app, Level);
        Assert.Equal(untouched, All(app.Data));
        Assert.Equal(untouched, app.Store.LoadFloatGrid("terrdataa"));
        Assert.True(log.Contains("captured anew", LogLevel.Warning));
    }
}
