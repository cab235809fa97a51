/*
 * Breaks the disk at each step of a menu action in turn and reads the saved keys back. Cases names
 * the actions, Prepare seeds the store, Act drives the menu through one action and Broken judges
 * the keys that result. A hook on the store's disk steps first counts them in a trouble-free run,
 * then fails them from a chosen step on. An action added to Cases needs its own branch in Broken,
 * or it is judged as wheel paint. The last two tests block a single key's path with a directory
 * instead and look at what the menu shows.
 */
using Haulroad.Game.Menu;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Menu;

/// <summary>
/// The main menu's groups of keys (profile, daily reward, purchases, paint, first-run settings) when the
/// game is killed at any write, or the disk refuses every write from some point on: the keys of a group
/// all change or none does, and a purchase never takes the money without the item.
/// </summary>
public class KeyGroupTests
{
    /// <summary>
    /// Act paints with this colour and Broken expects exactly it in the saved body paint, so both
    /// must use the same value.
    /// </summary>
    private static readonly Color Blue = new(0.1f, 0.2f, 0.9f);

    /// <summary>
    /// Each action comes twice: true kills the store at the chosen step, false makes the disk
    /// refuse it. Seven actions give fourteen cases.
    /// </summary>
    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var action in new[] { "first start", "daily reward", "truck purchase", "trailer purchase", "body paint", "wheel paint", "window size" })
        {
            data.Add(action, true);
            data.Add(action, false);
        }
        return data;
    }

    /// <summary>
    /// Saves the state from before the action. The disk-step hook is set after this call, so
    /// seeding is neither counted nor broken.
    /// </summary>
    private static void Prepare(MenuFixture f, string action)
    {
        // The store must stay empty here, because the menu's own creation of the profile is what
        // is tested.
        if (action == "first start") return;
        // A reward is due only in the daily reward case, with a claim 30 hours old. Otherwise null
        // makes SeedProfile save the current time, so the balance is still 1000000 when the action
        // spends it.
        f.SeedProfile(1000000, action == "daily reward" ? f.Now.AddHours(-30) : null, streak: 3);
        // Broken demands these four keys wherever money exists, and a run stopped at its first
        // step has only what is seeded here.
        f.Store.Save("screenw", 1920);
        f.Store.Save("screenh", 1080);
        f.Store.Save("sfactor", 0f);
        f.Store.Save("fog", true);
        f.Store.Save("windoww", 1280);
        f.Store.Save("windowh", 720);
        f.Store.Save("windowmode", "fullscreen");
    }

    /// <summary>
    /// First start and daily reward have no branch, because starting the menu already does their
    /// writing.
    /// </summary>
    private static void Act(MenuFixture f, string action)
    {
        var menu = f.Start();
        switch (action)
        {
            case "truck purchase":
                menu.buycar();
                break;
            case "trailer purchase":
                // The seeded profile has trailer 0 selected, so one step forward in trailer mode
                // reaches trailer1, the key Broken looks for.
                menu.mode("trailer");
                menu.nextcar();
                menu.buytrailer();
                break;
            case "body paint":
                menu.makecolor(Blue);
                menu.makesmoothness(0.9f);
                menu.savecolor();
                break;
            case "wheel paint":
                menu.wheelmakecolor(Blue);
                menu.wheelmakesmoothness(0.2f);
                menu.wheelsavecolor();
                break;
            case "window size":
                // What the settings' size chooser calls.
                DesktopPreferences.SetWindowSize(f.Engine, f.Store, 1920, 1080);
                break;
        }
        f.Frame();
    }

    /// <summary>Null when the keys are whole for the action; otherwise what is wrong.</summary>
    private static string? Broken(SaveStore s, string action, DateTime now)
    {
        // NaN stands for a missing balance: it equals no number, so the comparisons with an amount
        // below come out false.
        float money = s.Exists("money") ? s.LoadFloat("money") : float.NaN;
        if (s.Exists("money"))
            foreach (var k in new[] { "trailer0", "selectedtrailer", "selectedcar", "screenw", "screenh", "sfactor", "fog" })
                if (!s.Exists(k)) return $"a profile without {k}";
        // Prepare seeds fog and the screen size but neither steeringbut nor quallevel, so a
        // half-written group can show up in prepared profiles too.
        if (s.Exists("steeringbut") != s.Exists("quallevel") || (s.Exists("quallevel") && !(s.Exists("fog") && s.Exists("screenw") && s.Exists("screenh"))))
            return "half of the first run's settings";
        if (s.Exists("lastreward") != s.Exists("streak")) return "a reward date without a streak or the reverse";
        // The fixture's clock stands still, so a reward given in this run carries exactly this
        // time. Profiles seeded with the current time look rewarded as well, which is why only the
        // first two cases read this.
        bool rewarded = s.Exists("lastreward") && s.LoadDateTime("lastreward") == now;
        // Ties an item to its price. For the truck, 1000000 - 350000 = 650000: with the item the
        // balance must be 650000, without it the balance must be something else.
        string? Pair(bool done, float spent) => done == (money == 1000000 - spent) ? null : $"done={done} with a balance of {money}";
        switch (action)
        {
            case "first start":
                // The first reward adds 10000 to the starting 1000000 and leaves the streak at 2,
                // so date, streak and money must all show it.
                if (rewarded) return s.LoadInt("streak") == 2 && money == 1010000 ? null : $"a reward with streak {s.LoadInt("streak")} and balance {money}";
                // Without a reward two states are whole: no profile yet, or a balance of 1000000
                // with no reward date.
                return s.Exists("lastreward") ? "a seeded reward date that was never paid" : float.IsNaN(money) || money == 1000000 ? null : $"a balance of {money}";
            case "daily reward":
                // The date, the streak going from the seeded 3 to 4, and the 30000 added to the
                // balance must all have happened or all be absent.
                return rewarded == (s.LoadInt("streak") == 4) && rewarded == (money == 1030000) ? null
                    : $"reward given={rewarded}, streak {s.LoadInt("streak")}, balance {money}";
            case "truck purchase":
                return Pair(s.Exists("Rambler"), 350000);
            case "trailer purchase":
                // Buying also selects the trailer, so ownership and selection have to change
                // together, apart from the money.
                if (s.Exists("trailer1") != (s.LoadInt("selectedtrailer") == 1)) return "an owned trailer that is not selected, or the reverse";
                return Pair(s.Exists("trailer1"), 120000);
            case "body paint":
                if (s.Exists("Ramblercolor") != s.Exists("Ramblersmoothness")) return "a body colour without its smoothness or the reverse";
                if (s.Exists("Ramblercolor") && (s.LoadColor("Ramblercolor") != Blue || s.LoadFloat("Ramblersmoothness") != 0.9f)) return "another paint than the one bought";
                return Pair(s.Exists("Ramblercolor"), 60000);
            case "window size":
                var window = (s.LoadInt("windoww"), s.LoadInt("windowh"), s.LoadString("windowmode"));
                // The new size comes with windowed mode, so 1920 by 1080 with "fullscreen" is a
                // mix of old and new and fails.
                return window is (1280, 720, "fullscreen") or (1920, 1080, "windowed") ? null : $"a window of {window}";
            default:
                if (s.Exists("Ramblerwheelcolor") != s.Exists("Ramblerwheelsmoothness")) return "a wheel colour without its smoothness or the reverse";
                return Pair(s.Exists("Ramblerwheelcolor"), 40000);
        }
    }

    /// <summary>
    /// Finds temporary and journal files by the start of their names, in subfolders too.
    /// </summary>
    private static string[] Leftovers(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(Path.GetFileName)
            .Where(n => n!.StartsWith("%tmp-", StringComparison.Ordinal) || n.StartsWith("journal-", StringComparison.Ordinal)).ToArray()!;

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_group_is_whole_after_a_kill_or_a_full_disk_at_any_write(string action, bool kill)
    {
        int steps;
        // The trouble-free run gives the number of disk steps to break, and shows that Broken
        // accepts the finished action.
        using (var dry = new MenuFixture())
        {
            Prepare(dry, action);
            int n = 0;
            dry.Store.BeforeDiskStep = (_, _) => n++;
            Act(dry, action);
            steps = n;
            Assert.Null(Broken(dry.Store, action, dry.Now));
        }
        // With no steps the loop below would pass without testing anything.
        Assert.True(steps > 4, $"{action} writes something");

        for (int at = 0; at < steps; at++)
        {
            using var f = new MenuFixture();
            Prepare(f, action);
            int n = 0;
            string what = "";
            f.Store.BeforeDiskStep = (step, path) =>
            {
                // With at = 2 the first two steps go through and the third and all later ones
                // fail, so the disk does not recover during the run.
                if (n++ < at) return;
                what = $"{step} {Path.GetFileName(path)}";
                if (kill) f.Store.Kill();
                else throw new IOException("No space left on device");
            };
            Act(f, action);

            if (!kill)
            {
                // After a refused write the game plays on, so the store it is using must be whole
                // too, and the player must be told.
                Assert.True(f.Store.SavesFailed, what);
                Assert.Null(Broken(f.Store, action, f.Now));
                Assert.Equal(SaveStore.UnsavedNoticeText(f.Store.Folder), f.Menu.notificationtext!.Text);
            }
            f.Store.Kill(); // the run ends (a full disk's run too), and the next one starts
            // A new store on the same folder has to work from what reached the disk. Leftovers are
            // looked for after it has opened, so clearing them may be part of opening.
            var next = new SaveStore(f.Store.Folder, new Log());
            Assert.True(Broken(next, action, f.Now) is null, $"{(kill ? "killed" : "disk full")} at step {at} ({what}): {Broken(next, action, f.Now)}");
            if (kill) Assert.Empty(Leftovers(f.Store.Folder));
        }
    }

    [Fact]
    public void A_menu_whose_profile_cannot_be_saved_still_starts_and_says_so_once()
    {
        using var f = new MenuFixture();
        // A directory where the key's file belongs makes that one key unwritable, which must hold
        // back the whole new profile.
        Directory.CreateDirectory(f.Store.PathOf("selectedcar"));
        var log = new MemoryLogSink(f.Engine.Log);

        var menu = f.Start();

        Assert.Equal("Rambler", menu.carspec!.carname);
        Assert.NotNull(menu.spawnedtrailer);
        Assert.True(menu.carbuy!.IsOn);
        Assert.False(f.Store.Exists("money"), "no half profile, and no empty one");
        Assert.Equal(SaveStore.UnsavedNoticeText(f.Store.Folder), menu.notificationtext!.Text);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("cannot be saved"));

        // Clearing the text and running on shows that the notice is not put up again each frame.
        menu.notificationtext.Text = "";
        f.Frame(10);
        Assert.Equal("", menu.notificationtext.Text);
    }

    [Fact]
    public void A_paint_that_cannot_be_saved_keeps_the_money()
    {
        using var f = new MenuFixture();
        f.SeedProfile(1000000);
        // Blocks one key of the paint group, so the colour and the payment must be held back with
        // it.
        Directory.CreateDirectory(f.Store.PathOf("Ramblersmoothness"));
        var menu = f.Start();

        menu.makecolor(Blue);
        menu.savecolor();
        f.Frame();

        Assert.Equal(1000000f, f.Store.LoadFloat("money"));
        Assert.Equal("1000000", menu.moneydisp!.Text);
        Assert.False(f.Store.Exists("Ramblercolor"));
        // The failure must not be passed off as a lack of money.
        Assert.False(menu.nomoney!.IsOn);
        Assert.Equal(SaveStore.UnsavedNoticeText(f.Store.Folder), menu.notificationtext!.Text);
    }
}
