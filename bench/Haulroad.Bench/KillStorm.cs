using System.Diagnostics;
using System.Globalization;
using Haulroad.Platform;

namespace Haulroad.Bench;

/// <summary>
/// Kills a process that writes groups of save keys with SIGKILL (kill -9) at random instants, over and
/// over, and checks the folder after each kill as the next start sees it: no group is found in half, no
/// key's file is unreadable, and no temporary file or journal is left once the start has tidied up.
/// <code>dotnet run -c Release --project bench/Haulroad.Bench -- killstorm [kills] [folder]</code>
/// </summary>
/// <remarks>
/// The writer cycles through groups shaped like the game's (a profile, a daily reward, a purchase, a
/// paint, the first run's settings with a height grid). Group s writes values that depend on s alone and
/// every group writes "streak" = s, so the keys after any number m of whole groups are known: the
/// checker reads m from "streak" and compares every key with what m whole groups leave.
/// </remarks>
public static class KillStorm
{
    private const int GridSide = 65;
    private static readonly DateTime Base = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public static int Run(string[] args)
    {
        int kills = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        string folder = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "haulroad-killstorm-" + Environment.ProcessId);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        var random = new Random(14);
        int halfGroups = 0, unreadable = 0, leftovers = 0, inFlight = 0, withJournal = 0;
        long groupsBefore = 0, lastM = 0;
        var clock = Stopwatch.StartNew();

        for (int k = 1; k <= kills; k++)
        {
            var child = Process.Start(new ProcessStartInfo(Environment.ProcessPath!, ["killstorm-writer", folder])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            if (child.StandardOutput.ReadLine() != "ready") throw new InvalidOperationException("The writer did not start.");
            Thread.Sleep(random.Next(0, 200));
            child.Kill(); // SIGKILL: no handler, no flush, no finally
            child.WaitForExit();

            // What the kill left, before the next start tidies up.
            var names = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(Path.GetFileName).ToArray();
            if (names.Any(n => n!.StartsWith("%tmp-", StringComparison.Ordinal) || n.StartsWith("journal-", StringComparison.Ordinal))) inFlight++;
            if (names.Any(n => n!.StartsWith("journal-", StringComparison.Ordinal))) withJournal++;

            var log = new Log();
            int errors = 0;
            log.AddSink(e =>
            {
                if (e.Level == LogLevel.Error) errors++;
            });
            var store = new SaveStore(folder, log);
            long m = store.Exists("streak") ? store.LoadInt("streak") : 0;
            var wrong = Check(store, m);
            if (wrong != null)
            {
                halfGroups++;
                Console.WriteLine($"kill {k}: after {m} groups, {wrong}");
            }
            unreadable += errors;
            leftovers += Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(Path.GetFileName)
                .Count(n => n!.StartsWith("%tmp-", StringComparison.Ordinal) || n.StartsWith("journal-", StringComparison.Ordinal));
            groupsBefore += m - lastM;
            lastM = m;
        }

        Console.WriteLine($"{kills} kills in {clock.Elapsed.TotalSeconds:F0} s, {lastM} groups written ({groupsBefore / (double)kills:F1} per run)");
        Console.WriteLine($"kills that cut a save in progress: {inFlight} (after its journal was written: {withJournal})");
        Console.WriteLine($"half groups: {halfGroups}, unreadable files: {unreadable}, files left after the next start: {leftovers}");
        Directory.Delete(folder, recursive: true);
        return halfGroups + unreadable + leftovers == 0 ? 0 : 1;
    }

    /// <summary>The writer: continues the sequence from the last whole group until it is killed.</summary>
    public static int Write(string folder)
    {
        var store = new SaveStore(folder, new Log());
        long s = store.Exists("streak") ? store.LoadInt("streak") : 0;
        Console.WriteLine("ready");
        Console.Out.Flush();
        while (true)
        {
            s++;
            long g = s;
            store.Together(() =>
            {
                foreach (var (key, value) in Group(g)) Put(store, key, value);
            });
        }
    }

    /// <summary>The keys group <paramref name="s"/> writes and their values.</summary>
    private static IEnumerable<(string key, object value)> Group(long s)
    {
        yield return ("streak", (int)s);
        yield return ("money", (float)s);
        switch (s % 5)
        {
            case 0: // profile creation
                yield return ("trailer0", true);
                yield return ("selectedtrailer", (int)(s % 3));
                yield return ("selectedcar", "Truck " + s);
                yield return ("screenw", (int)s);
                yield return ("screenh", (int)s + 1);
                yield return ("sfactor", (float)(s % 10) / 10);
                yield return ("fog", s % 2 == 0);
                break;
            case 1: // daily reward
                yield return ("lastreward", Base.AddSeconds(s));
                break;
            case 2: // purchase
                yield return ("Hauler", s % 2 == 0);
                yield return ("trailer1", s % 2 == 1);
                break;
            case 3: // paint
                yield return ("Haulercolor", new Color(s, s + 1, s + 2, 1));
                yield return ("Haulersmoothness", (float)(s % 100) / 100);
                break;
            default: // first run's settings and the terrain heights
                yield return ("steeringbut", s % 2 == 0);
                yield return ("quallevel", (int)(s % 6));
                var grid = new float[GridSide, GridSide];
                for (int r = 0; r < GridSide; r++)
                    for (int c = 0; c < GridSide; c++) grid[r, c] = (s % 1000) / 1000f;
                yield return ("terrdataa", grid);
                break;
        }
    }

    private static void Put(SaveStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.Save(key, i); break;
            case float f: store.Save(key, f); break;
            case bool b: store.Save(key, b); break;
            case string t: store.Save(key, t); break;
            case DateTime d: store.Save(key, d); break;
            case Color c: store.Save(key, c); break;
            case float[,] grid: store.Save(key, grid); break;
        }
    }

    /// <summary>Null when every key holds what <paramref name="m"/> whole groups leave; otherwise the first difference.</summary>
    private static string? Check(SaveStore store, long m)
    {
        var expected = new Dictionary<string, object>(StringComparer.Ordinal);
        for (long s = Math.Max(1, m - 4); s <= m; s++)
            foreach (var (key, value) in Group(s)) expected[key] = value;
        foreach (var key in new[] { "streak", "money", "trailer0", "selectedtrailer", "selectedcar", "screenw", "screenh", "sfactor", "fog", "lastreward", "Hauler", "trailer1", "Haulercolor", "Haulersmoothness", "steeringbut", "quallevel", "terrdataa" })
        {
            if (!expected.TryGetValue(key, out var want))
            {
                if (store.Exists(key)) return $"{key} is there before the group that writes it";
                continue;
            }
            if (!store.Exists(key)) return $"{key} is missing";
            bool same = want switch
            {
                int i => store.LoadInt(key) == i,
                float f => store.LoadFloat(key) == f,
                bool b => store.LoadBool(key) == b,
                string t => store.LoadString(key) == t,
                DateTime d => store.LoadDateTime(key) == d,
                Color c => store.LoadColor(key) == c,
                float[,] g => store.LoadFloatGrid(key) is { } back && back[0, 0] == g[0, 0] && back[GridSide - 1, GridSide - 1] == g[0, 0],
                _ => false,
            };
            if (!same) return $"{key} does not hold the value of group {m}'s state";
        }
        return null;
    }
}
