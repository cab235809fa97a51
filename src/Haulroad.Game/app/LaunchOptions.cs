using System.CommandLine;
using System.CommandLine.Parsing;
using System.Text.RegularExpressions;
using Haulroad.Game.Scenes;
using Haulroad.Platform;
using Haulroad.Platform.Ads;

namespace Haulroad.Game.App;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    public int Scene { get; init; } = SceneIndex.MainMenu;

    public string? DataDir { get; init; }

    public string? InputScript { get; init; }

    public string? DumpState { get; init; }

    public string? Screenshot { get; init; }

    public int? BenchFrames { get; init; }

    /// <summary>Window size in pixels; null for the default.</summary>
    public (int Width, int Height)? Window { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Random seed of the engine generator; null picks one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Cloud save store: null for the embedded file, "file:PATH", or a PostgreSQL connection string.</summary>
    public string? Cloud { get; init; }

    /// <summary>Set up the server named by <see cref="Cloud"/> for the game role given here, then exit.</summary>
    public string? CloudSetup { get; init; }

    /// <summary>Advert fill: always, never, or a rate.</summary>
    public AdFill AdFill { get; init; } = AdFill.Always;

    /// <summary>The outcome of parsing: options, or a message and exit code 2.</summary>
    public sealed record ParseOutcome(LaunchOptions? Options, string? Error, int ExitCode, string? Output);

    /// <summary>
    /// Parses the command line. Help prints and exits 0; any unknown or malformed option yields a
    /// message and exit code 2. <paramref name="environment"/> supplies HAULROAD_DATA_DIR.
    /// </summary>
    public static ParseOutcome Parse(string[] args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var headless = new Option<bool>("--headless") { Description = "Run without a window (needs --frames)." };
        var frames = new Option<int?>("--frames") { Description = "Run this many frames (60 per second of game time when headless), then exit 0." };
        var scene = new Option<int>("--scene") { Description = "Build index of the start scene (0 main menu, 1 driving level).", DefaultValueFactory = _ => SceneIndex.MainMenu };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the save files (also HAULROAD_DATA_DIR)." };
        var inputScript = new Option<string?>("--input-script") { Description = "Replay timed key, gamepad and pointer events from this JSON file." };
        var dumpState = new Option<string?>("--dump-state") { Description = "Write the game state as JSON to this file at exit." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window after --frames frames, then exit 0." };
        var benchFrames = new Option<int?>("--bench-frames") { Description = "Run this many frames and print the median and 99th-percentile frame times." };
        var window = new Option<string?>("--window") { Description = "Window size, WIDTHxHEIGHT (e.g. 1280x720)." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (F11 toggles)." };
        var seed = new Option<int?>("--seed") { Description = "Seed of the engine's random generator, for repeatable runs." };
        var cloud = new Option<string?>("--cloud") { Description = "Cloud save store: file:PATH or a PostgreSQL connection string (also HAULROAD_CLOUD)." };
        var cloudSetup = new Option<string?>("--cloud-setup") { Description = "Operators: create the game's schema and functions on the PostgreSQL server of --cloud (an owner role) and let the role named here execute them, then exit." };
        var ads = new Option<string?>("--ads") { Description = "Advert fill: online (always), offline (never), or a rate such as 0.7 or 70%." };

        var root = new RootCommand("Haulroad: heavy trucks, real physics, muddy roads.")
        {
            headless, frames, scene, dataDir, inputScript, dumpState, screenshot, benchFrames, window, fullscreen, seed, cloud, ads, cloudSetup,
        };
        // No response files: "@name" is a plain word, never a file to read (a pipe or a device there would hang the start).
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0)
            return Fail(Clearer(result.Errors[0].Message));

        bool wantsHelp = args.Any(a => a is "--help" or "-h" or "-?" or "/?" or "--version");
        if (wantsHelp)
        {
            var sw = new StringWriter();
            result.Invoke(new InvocationConfiguration { Output = sw });
            return new ParseOutcome(null, null, 0, sw.ToString());
        }

        // An empty name would quietly mean "the default" (for the data folder, the player's own saves).
        foreach (var named in new[] { dataDir, inputScript, dumpState, screenshot })
        {
            if (result.GetValue(named) is { } given && string.IsNullOrWhiteSpace(given))
                return Fail($"{named.Name} needs a {(named == dataDir ? "folder" : "file")} name; it was empty.");
        }

        var opts = new LaunchOptions
        {
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            Scene = result.GetValue(scene),
            DataDir = result.GetValue(dataDir) ?? NullIfEmpty(environment("HAULROAD_DATA_DIR")),
            InputScript = result.GetValue(inputScript),
            DumpState = result.GetValue(dumpState),
            Screenshot = result.GetValue(screenshot),
            BenchFrames = result.GetValue(benchFrames),
            Fullscreen = result.GetValue(fullscreen),
            Seed = result.GetValue(seed),
            Cloud = result.GetValue(cloud) ?? NullIfEmpty(environment("HAULROAD_CLOUD")),
            CloudSetup = result.GetValue(cloudSetup),
        };
        if (result.GetValue(ads) is { } adText)
        {
            if (!AdFill.TryParse(adText, out var fill))
                return Fail($"--ads expects online, offline or a rate such as 0.7, not '{adText}'.");
            opts = opts with { AdFill = fill };
        }

        if (opts.Frames is < 1) return Fail("--frames must be 1 or more.");
        if (opts.BenchFrames is < 1) return Fail("--bench-frames must be 1 or more.");
        if (opts.Scene < 0) return Fail("--scene must be 0 or more.");
        if (opts.Headless && opts.Frames == null) return Fail("--headless needs --frames N.");
        if (opts.Screenshot != null && opts.Frames == null) return Fail("--screenshot needs --frames N.");
        if (opts.Headless && (opts.Screenshot != null || opts.BenchFrames != null))
            return Fail("--screenshot and --bench-frames draw in a window; leave out --headless.");
        if (result.GetValue(window) is { } w)
        {
            var parts = w.ToLowerInvariant().Split('x');
            if (parts.Length != 2 || !int.TryParse(parts[0], out int ww) || !int.TryParse(parts[1], out int wh) || ww < 320 || wh < 240 || ww > 16384 || wh > 16384)
                return Fail($"--window expects WIDTHxHEIGHT of at least 320x240, not '{w}'.");
            opts = opts with { Window = (ww, wh) };
        }
        if (opts.InputScript != null && !File.Exists(opts.InputScript))
            return Fail($"--input-script: no file at '{opts.InputScript}'.");
        return new ParseOutcome(opts, null, 0, null);
    }

    /// <summary>The parser's message for a value of the wrong type, said in the player's words.</summary>
    private static string Clearer(string message)
    {
        var m = Regex.Match(message, @"^Cannot parse argument '(.*)' for option '(.*)' as expected type '.*Int32.*'\.?$", RegexOptions.Singleline);
        return m.Success ? $"{m.Groups[2].Value} expects a whole number, not '{m.Groups[1].Value}'." : message;
    }

    private static string? NullIfEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    private static ParseOutcome Fail(string message) =>
        new(null, message + Environment.NewLine + "Run with --help to see the options.", 2, null);
}
