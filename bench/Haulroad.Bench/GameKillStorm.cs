/*
 * Repeatedly starts the game headless, kills it after a random delay and then opens its save
 * folder with a `SaveStore`, as a next start would. Odd kills hit a first start on an empty
 * folder, even ones a profile with a reward due. `BrokenFirstStart` and `BrokenReward` then look
 * for groups of keys saved only in part. The delays are drawn from the measured length of one
 * undisturbed start. Half groups, logged errors or leftover temporary files make the result 1.
 */
using System.Diagnostics;
using System.Globalization;
using Haulroad.Game.App;
using Haulroad.Game.Content;
using Haulroad.Game.Content.Level;
using Haulroad.Platform;

namespace Haulroad.Bench;

/// <summary>
/// Kills the game itself with SIGKILL while its main menu starts, on a fresh save folder (profile
/// creation, first-run settings, the first daily reward) or on a profile whose daily reward is due, and
/// checks each folder as the next start sees it.
/// <code>dotnet run -c Release --project bench/Haulroad.Bench -- killstorm-game [kills] [game executable]</code>
/// The game executable defaults to the Release build of src/Haulroad (build it first).
/// </summary>
public static class GameKillStorm
{
    /// <summary>
    /// The keys that must be present whenever "money" is, since a new profile is expected to appear
    /// whole or not at all.
    /// </summary>
    private static readonly string[] ProfileKeys = ["trailer0", "selectedtrailer", "selectedcar", "screenw", "screenh", "sfactor", "fog"];

    public static int Run(string[] args)
    {
        int kills = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 400;
        string game = args.Length > 1 ? args[1] : Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/Haulroad/bin/Release/net10.0/Haulroad"));
        if (!File.Exists(game)) throw new FileNotFoundException("Build the game first: dotnet build -c Release src/Haulroad", game);
        var root = Path.Combine(Path.GetTempPath(), "haulroad-gamekills-" + Environment.ProcessId);
        // The fixed seed repeats the same sequence of draws, but the delays also scale with the
        // measured window, so the kill instants vary between runs.
        var random = new Random(14);

        // How long a whole start takes, so the kills spread over it.
        var timing = Stopwatch.StartNew();
        RunToEnd(game, Fresh(root, "timing"));
        int window = (int)timing.ElapsedMilliseconds;

        // The first, second and fourth decide the exit code. `cutInWrites` is only reported, and
        // shows how many kills really landed during a save.
        int half = 0, unreadable = 0, cutInWrites = 0, leftovers = 0;
        var clock = Stopwatch.StartNew();
        for (int k = 1; k <= kills; k++)
        {
            bool reward = k % 2 == 0;
            var folder = Fresh(root, "run" + k);
            // Headless runs read the simulated clock, which starts at the same instant every run.
            var seeded = GameApp.HeadlessStart.AddHours(-30);
            if (reward) SeedDueReward(folder, seeded);
            using (var child = Start(game, folder))
            {
                Thread.Sleep(random.Next(0, window));
                // The kill lets the game run no cleanup. Waiting for the exit ensures that it has
                // stopped writing before the folder is inspected.
                child.Kill();
                child.WaitForExit();
            }
            // Has to look before the store below is opened, because opening it tidies up what the
            // kill left.
            if (Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Any(f => Path.GetFileName(f).StartsWith("%tmp-", StringComparison.Ordinal) || Path.GetFileName(f).StartsWith("journal-", StringComparison.Ordinal))) cutInWrites++;

            var log = new Log();
            int errors = 0;
            // Attached before the store is created, so that errors logged while it opens the
            // folder count too.
            log.AddSink(e =>
            {
                if (e.Level == LogLevel.Error) errors++;
            });
            var store = new SaveStore(folder, log);
            var wrong = reward ? BrokenReward(store, seeded) : BrokenFirstStart(store);
            if (wrong != null)
            {
                half++;
                Console.WriteLine($"kill {k} ({(reward ? "due reward" : "first start")}): {wrong}");
            }
            // Added only after the check, whose loads can log further errors.
            unreadable += errors;
            leftovers += Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Count(f => Path.GetFileName(f).StartsWith("%tmp-", StringComparison.Ordinal));
            Directory.Delete(folder, recursive: true);
        }
        Directory.Delete(root, recursive: true);
        Console.WriteLine($"{kills} kills of the game in {clock.Elapsed.TotalSeconds:F0} s (a start takes {window} ms), {cutInWrites} cut a save in progress");
        Console.WriteLine($"half groups: {half}, unreadable files: {unreadable}, temporary files left after the next start: {leftovers}");
        return half + unreadable + leftovers == 0 ? 0 : 1;
    }

    /// <summary>
    /// An existing folder would be kept with its content; the process id in the root and the
    /// distinct run names are what make it fresh.
    /// </summary>
    private static string Fresh(string root, string name)
    {
        var folder = Path.Combine(root, name);
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static Process Start(string game, string folder) =>
        Process.Start(new ProcessStartInfo(game, ["--headless", "--frames", "3", "--data-dir", folder, "--seed", "1"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;

    /// <summary>
    /// Output is read to its end before waiting, since a game blocked on a full pipe would never
    /// exit.
    /// </summary>
    private static void RunToEnd(string game, string folder)
    {
        using var p = Start(game, folder);
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
    }

    /// <summary>
    /// Leaves streak 3 and a balance of 1,000,000, the starting point that `BrokenReward` compares
    /// with; change the two together.
    /// </summary>
    private static void SeedDueReward(string folder, DateTime seeded)
    {
        var s = new SaveStore(folder, new Log());
        s.Together(() =>
        {
            s.Save("money", 1000000f);
            s.Save("trailer0", true);
            s.Save("selectedtrailer", 0);
            s.Save("selectedcar", TruckCatalogue.All[0].CarName);
            s.Save("screenw", 1920);
            s.Save("screenh", 1080);
            s.Save("sfactor", 0f);
            s.Save("fog", true);
            s.Save("lastreward", seeded);
            s.Save("streak", 3);
        });
        s.Kill(); // lets go of its writer lock, as a run that ended
    }

    /// <summary>
    /// Returns null for any state a kill may leave between groups, including an empty folder, else
    /// a description of the first mismatch. A reward must come with streak 2 and 1,010,000; a
    /// profile without one must still hold 1,000,000. Comparing floats exactly works because whole
    /// numbers up to 16,777,216 have exact float values.
    /// </summary>
    private static string? BrokenFirstStart(SaveStore s)
    {
        if (s.Exists("money"))
            foreach (var k in ProfileKeys)
                if (!s.Exists(k)) return $"a profile without {k}";
        if (s.Exists("steeringbut") != s.Exists("quallevel")) return "half of the first run's settings";
        if (s.Exists("lastreward") != s.Exists("streak")) return "a reward date without its streak";
        if (s.Exists("lastreward") && !(s.LoadInt("streak") == 2 && s.LoadFloat("money") == 1010000)) return $"streak {s.LoadInt("streak")} with a balance of {s.LoadFloat("money")}";
        if (!s.Exists("lastreward") && s.Exists("money") && s.LoadFloat("money") != 1000000) return $"no reward and a balance of {s.LoadFloat("money")}";
        return null;
    }

    /// <summary>
    /// A date other than the seeded one means the reward was given, and the other keys must agree:
    /// streak 3 + 1 = 4 and 1,000,000 + 30,000. A new date with streak still 3 is a half group, and
    /// so is the old date with 1,030,000.
    /// </summary>
    private static string? BrokenReward(SaveStore s, DateTime seeded)
    {
        bool given = s.LoadDateTime("lastreward") != seeded;
        int streak = s.LoadInt("streak");
        float money = s.LoadFloat("money");
        return given ? (streak == 4 && money == 1030000 ? null : $"reward dated, streak {streak}, balance {money}")
            : (streak == 3 && money == 1000000 ? null : $"reward not dated, streak {streak}, balance {money}");
    }
}
