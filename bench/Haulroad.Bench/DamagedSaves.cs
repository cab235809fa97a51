/*
 * Crosses save keys, damage shapes and two scenes into one headless game process per combination,
 * and sorts the outcomes into crashes, aborted components and hangs. For each run, `Run` makes a
 * private folder, `Seed` fills it with a healthy profile, and `Damage` then replaces the file of
 * one key, so a failure points at that key and shape. The runs go in parallel and share only a
 * counter and three concurrent bags, which are printed sorted once all have finished. The result
 * is 0 only when all three bags are empty.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Haulroad.Game.App;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;

namespace Haulroad.Bench;

/// <summary>
/// Starts the game headless on save folders in which one key's file has been replaced by something
/// damaged or hostile (empty, cut short, random bytes, deep or huge JSON, values out of range, a FIFO,
/// links to endless devices, a folder, a huge file), in the main menu and in the driving level, and
/// counts the runs that crash (a non-zero exit), abort a component (a stack trace in the log, which
/// the engine catches and the component's start or step is cut short) or hang (no exit within a minute).
/// <code>dotnet run -c Release --project bench/Haulroad.Bench -- damaged-saves [game executable, or - for the Release build] [shape filter]</code>
/// </summary>
public static class DamagedSaves
{
    /// <summary>
    /// Each name must be either a case label in `Damage` or a key of `Values`; a name in neither
    /// ends in a `KeyNotFoundException` from the default case. The names also serve the shape
    /// filter, which is a case-sensitive substring match: "int" keeps three shapes, "grid" six.
    /// </summary>
    private static readonly string[] Shapes =
    [
        "empty", "bom only", "cut short", "random bytes", "deep nesting", "huge number", "wrong type", "NaN text",
        "grid NaN", "grid huge shape", "fifo", "link to /dev/zero", "link to /dev/urandom", "dangling link", "link loop",
        "folder", "64 MB file", "sparse 3 GB file",
        // Well-formed values out of every range the game expects.
        "int -1", "int min", "int max", "float huge", "float -huge", "float tiny", "text empty", "text 10000", "text controls",
        "date min", "date max", "colour huge", "grid 1 x 1", "grid 0 x 0", "grid one row", "grid huge values",
    ];

    /// <summary>The file text of each out-of-range value shape.</summary>
    private static readonly Dictionary<string, string> Values = new()
    {
        ["int -1"] = "-1",
        ["int min"] = "-2147483648",
        ["int max"] = "2147483647",
        ["float huge"] = "3.402823E+38",
        ["float -huge"] = "-3.402823E+38",
        ["float tiny"] = "1E-45",
        ["text empty"] = "\"\"",
        ["text 10000"] = "\"" + new string('w', 10_000) + "\"",
        ["text controls"] = "\"\\u0000\\u001b[2J\\u202E\\ud83d\\ude9a|;=+\"",
        ["date min"] = "\"0001-01-01T00:00:00.0000000\"",
        ["date max"] = "\"9999-12-31T23:59:59.9999999\"",
        ["colour huge"] = "{\"r\":3.402823E+38,\"g\":-3.402823E+38,\"b\":1E-45,\"a\":-1.0}",
        ["grid 1 x 1"] = "{\"rows\":1,\"columns\":1,\"values\":[0.5]}",
        ["grid 0 x 0"] = "{\"rows\":0,\"columns\":0,\"values\":[]}",
        ["grid one row"] = "{\"rows\":1,\"columns\":513,\"values\":[" + string.Join(",", Enumerable.Repeat("0.5", 513)) + "]}",
        ["grid huge values"] = "{\"rows\":3,\"columns\":3,\"values\":[3e38,-3e38,1e-45,3e38,-3e38,1e-45,3e38,-3e38,1e-45]}",
    };

    public static int Run(string[] args)
    {
        // From bin/Release/net10.0 of the bench project, five steps up lead to the repository
        // root. "-" keeps this default while still allowing a shape filter as the second argument.
        string game = args.Length > 0 && args[0] != "-" ? args[0] : Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/Haulroad/bin/Release/net10.0/Haulroad"));
        var root = Path.Combine(Path.GetTempPath(), "haulroad-damaged-" + Environment.ProcessId);
        // The truck's name is a key in itself (owned or not) and the prefix of its four paint
        // keys, so `Seed` must be given the same name as the key list.
        var truck = TruckCatalogue.All[0].CarName;
        string[] keys =
        [
            "money", "selectedcar", "selectedtrailer", "trailer0", truck, truck + "color", truck + "smoothness", truck + "wheelcolor",
            truck + "wheelsmoothness", "lastreward", "streak", "lastsave", "screenw", "screenh", "sfactor", "fog", "steeringbut",
            "quallevel", "intro", "terrdataa",
            // Our own keys.
            "windowmode", "windoww", "windowh", "volmaster", "volengine", "voleffects", "voladverts", "pauseonfocus", "speedunit",
            "looksensitivity", "lookinvert", "touchcontrols", "levelseed", "simulationmode", "bindings",
        ];
        // A second argument keeps the shapes whose name contains it ("int", "grid" ...).
        var shapes = args.Length > 1 ? Shapes.Where(s => s.Contains(args[1], StringComparison.Ordinal)).ToArray() : Shapes;
        // Unfiltered, 35 keys × 34 shapes × 2 scenes make 2,380 runs; the filter "fifo" leaves 35
        // × 1 × 2 = 70.
        var runs = (from key in keys from shape in shapes from scene in new[] { 0, 1 } select (key, shape, scene)).ToArray();
        // The parallel bodies add to these from several threads, so plain lists would not do. Bags
        // keep no useful order, hence the sorting before printing.
        var crashes = new ConcurrentBag<string>();
        var aborted = new ConcurrentBag<string>();
        var hangs = new ConcurrentBag<string>();
        var clock = Stopwatch.StartNew();
        int n = 0;
        // Each body mostly waits for its own game process, so this limits how many games run at
        // once: 8 processors give 4, and a single one gives 1 / 2 = 0, raised to 1.
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, run =>
        {
            // The atomic increment gives each run a folder number of its own, so parallel games
            // never share saves.
            var folder = Path.Combine(root, Interlocked.Increment(ref n).ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            Seed(folder, truck);
            // Must follow `Seed`, which would otherwise write a healthy value over the damage, or
            // through a link to its target.
            Damage(Path.Combine(folder, run.key), run.shape, folder);
            // Lies beside the run's folder, not in it, so it stays until the whole root is deleted
            // at the end.
            var dump = Path.Combine(root, "state-" + Path.GetFileName(folder) + ".json");
            using var p = Process.Start(new ProcessStartInfo(game, ["--headless", "--frames", "30", "--scene", run.scene.ToString(CultureInfo.InvariantCulture), "--data-dir", folder, "--seed", "1", "--dump-state", dump])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            // Both pipes are drained while the game runs. If nobody read them, a game with much to
            // log would block on a full pipe and be counted as a hang.
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEndAsync();
            string name = $"{run.key} / {run.shape} / scene {run.scene}";
            // The three outcomes exclude each other: a run out of time is a hang whatever it
            // logged, and the log is searched for stack trace lines ("   at ") only after exit
            // code 0.
            if (!p.WaitForExit(60_000))
            {
                p.Kill(entireProcessTree: true);
                hangs.Add(name);
            }
            else if (p.ExitCode != 0) crashes.Add($"{name}: exit {p.ExitCode} {FirstLine(err.Result)}");
            else if (err.Result.Contains("   at ", StringComparison.Ordinal)) aborted.Add($"{name}: {FirstLine(err.Result)}");
            // A folder that can't be deleted now must not end the whole series; the deletion of
            // the root tries it again.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        });
        Directory.Delete(root, recursive: true);
        foreach (var c in crashes.Order()) Console.WriteLine("crash: " + c);
        foreach (var a in aborted.Order()) Console.WriteLine("aborted: " + a);
        foreach (var h in hangs.Order()) Console.WriteLine("hang: " + h);
        Console.WriteLine($"{runs.Length} runs on damaged save files in {clock.Elapsed.TotalSeconds:F0} s: {crashes.Count} crashes, {aborted.Count} aborted components, {hangs.Count} hangs");
        return crashes.Count + aborted.Count + hangs.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Gives the first non-blank line, trimmed, or "" when there is none, so each report stays on
    /// one line: "\n  Oops\n   at X" gives "Oops".
    /// </summary>
    private static string FirstLine(string text) => text.Split('\n').FirstOrDefault(l => l.Trim().Length > 0)?.Trim() ?? "";

    /// <summary>A whole profile that owns and has painted the first truck, with its reward taken today.</summary>
    private static void Seed(string folder, string truck)
    {
        // Writes the raw file, named after the key, with a UTF-8 byte order mark, bypassing the
        // save store. `Damage` writes its out-of-range values the same way, so those differ from a
        // healthy file in the value alone.
        void Put(string key, string json) => File.WriteAllText(Path.Combine(folder, key), json, new UTF8Encoding(true));
        Put("money", "1000000.0");
        Put("trailer0", "true");
        Put("selectedtrailer", "0");
        Put("selectedcar", $"\"{truck}\"");
        Put(truck, "true");
        Put(truck + "color", "{\"r\":0.2,\"g\":0.4,\"b\":0.6,\"a\":1.0}");
        Put(truck + "smoothness", "0.5");
        Put(truck + "wheelcolor", "{\"r\":0.1,\"g\":0.1,\"b\":0.1,\"a\":1.0}");
        Put(truck + "wheelsmoothness", "0.3");
        // Today for the game: headless runs read the simulated clock.
        Put("lastreward", $"\"{GameApp.HeadlessStart:O}\"");
        // "O" writes seven fractional digits, the same form as the "date min" and "date max"
        // texts.
        Put("lastsave", $"\"{GameApp.HeadlessStart:O}\"");
        Put("streak", "2");
        Put("screenw", "1920");
        Put("screenh", "1080");
        Put("sfactor", "0.0");
        Put("fog", "true");
        Put("steeringbut", "false");
        Put("quallevel", "1");
        Put("intro", "false");
    }

    /// <summary>
    /// Puts the given shape in place of the key's file. The key need not have been seeded:
    /// "bindings", for one, has no file before this.
    /// </summary>
    private static void Damage(string path, string shape, string folder)
    {
        // Creating a link or a FIFO fails if the path already exists.
        if (File.Exists(path)) File.Delete(path);
        // .NET randomises string hashes per process, so the random bytes differ from one bench run
        // to the next.
        var rnd = new Random(path.GetHashCode(StringComparison.Ordinal) ^ shape.Length);
        switch (shape)
        {
            case "empty": File.WriteAllBytes(path, []); break;
            case "bom only": File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF]); break;
            case "cut short": File.WriteAllText(path, "{\"r\":0.2,\"g\""); break;
            case "random bytes":
                var bytes = new byte[4096];
                rnd.NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "deep nesting": File.WriteAllText(path, new string('[', 200_000) + new string(']', 200_000)); break;
            case "huge number": File.WriteAllText(path, "9" + new string('9', 100_000) + ".5e99999"); break;
            case "wrong type": File.WriteAllText(path, "{\"rows\":\"x\",\"r\":[1]}"); break;
            case "NaN text": File.WriteAllText(path, "\"NaN\""); break;
            // The shape is consistent, with 513 × 513 = 263,169 entries as declared; only the
            // entries are wrong, being texts instead of numbers.
            case "grid NaN": File.WriteAllText(path, "{\"rows\":513,\"columns\":513,\"values\":[" + string.Join(",", Enumerable.Repeat("\"NaN\"", 513 * 513)) + "]}"); break;
            // 46,000 × 46,000 = 2,116,000,000 still fits an int (at most 2,147,483,647), so an
            // overflow check alone would not reject it, though only three values follow.
            case "grid huge shape": File.WriteAllText(path, "{\"rows\":46000,\"columns\":46000,\"values\":[1,2,3]}"); break;
            case "fifo":
                // Opening a FIFO for reading blocks until a writer appears, and none does here, so
                // a game that simply opens it shows up as a hang.
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(folder, "nowhere")); break;
            case "link loop": File.CreateSymbolicLink(path, path); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "64 MB file":
                using (var f = File.Create(path)) f.SetLength(64L << 20);
                break;
            case "sparse 3 GB file":
                // Sets the length without writing data: 3 × 2^30 = 3,221,225,472 bytes, more than
                // an int can count. The L is needed because the shift would overflow in int
                // arithmetic.
                using (var f = File.Create(path)) f.SetLength(3L << 30);
                break;
            default:
                // The remaining shapes are well-formed JSON looked up by name, whatever type the
                // damaged key normally holds.
                File.WriteAllText(path, Values[shape], new UTF8Encoding(true));
                break;
        }
    }
}
