/*
 * Plays the driving level through LevelSession with simulated keys, pad buttons and clicks, and
 * checks which window reacts. Press turns one input into a full press and release, and Window
 * finds a panel by a short name. The tests then compare the panels' state, the WindowStack's top,
 * the pointer's hit and the stored money. Those not about the intro close it first and let half a
 * second pass, so that it plays no part in the result.
 */
using System.Numerics;
using Haulroad.Game.Level;
using Haulroad.Platform;
using Haulroad.Tests.Game.EndToEnd;

namespace Haulroad.Tests.Game.Level;

/// <summary>
/// The driving level's windows on its first start, where the intro shows: the window opened last is
/// drawn on top and takes the pointer, the others stay open beneath it.
/// </summary>
public class LevelWindowTests
{
    /// <summary>
    /// The middle of a 1920 by 1080 screen.
    /// </summary>
    private static readonly Vector2 ScreenCentre = new(960, 540);

    /// <summary>
    /// Down for one tick and up for the next, so the level sees the key go down and a second Press
    /// of the same key counts as a new one.
    /// </summary>
    private static void Press(LevelSession s, Key key)
    {
        s.Engine.Input.SetKey(key, true);
        s.Engine.Tick(LevelSession.Dt);
        s.Engine.Input.SetKey(key, false);
        s.Engine.Tick(LevelSession.Dt);
    }

    /// <summary>
    /// The intro and the offer come from the manager's own fields; other names are looked up in the
    /// scene, closed panels included. Single throws when no panel or more than one has the name.
    /// </summary>
    private static TogglePanel Window(levelmanager m, string name) => name switch
    {
        "intro" => m.intro!.GetComponent<TogglePanel>()!,
        "offer" => m.rewardoption!,
        _ => m.Engine.ActiveScene.FindObjectsOfType<TogglePanel>(includeInactive: true).Single(p => p.Name == name),
    };

    [Fact]
    public void The_tow_offer_opened_over_the_intro_can_be_paid_at_once()
    {
        using var s = new LevelSession(store => store.Save("money", 100000f));
        var intro = Window(s.Manager, "intro");
        Assert.True(intro.IsVisible, "the first start shows the intro");

        Press(s, Key.R);
        Assert.True(s.Manager.rewardoption!.IsOn);
        // Lets the offer settle for 0.3 seconds before the click. The click goes to the button
        // that holds the price label, with the intro still open.
        s.Run(0.3f);
        var pay = s.Manager.buybutton!.GetComponentInParent<Button>()!;
        s.Click(pay);

        Assert.Equal(100000f - levelmanager.TowPrice, s.Store.LoadFloat("money"));
        s.Run(0.3f);
        Assert.False(s.Manager.rewardoption.IsVisible);
        Assert.True(intro.IsOn, "the intro stays open beneath and is there again once the offer closes");
    }

    private static void Press(LevelSession s, GamepadButton b)
    {
        s.Engine.Input.SetButton(b, true);
        s.Engine.Tick(LevelSession.Dt);
        s.Engine.Input.SetButton(b, false);
        s.Engine.Tick(LevelSession.Dt);
    }

    // Keys by name, pad buttons as "pad.Name". While paused the tow key opens nothing: the pause stays on top.
    [Theory]
    [InlineData("R", "offer")]
    [InlineData("Escape", "Paused")]
    [InlineData("R pad.Start", "Paused")]
    [InlineData("Escape R", "Paused")]
    public void The_window_opened_last_is_on_top_and_takes_the_pointer(string keys, string top)
    {
        using var s = new LevelSession();
        foreach (var k in keys.Split(' '))
        {
            // The range drops the four characters of "pad.", so "pad.Start" parses as
            // GamepadButton.Start.
            if (k.StartsWith("pad.", StringComparison.Ordinal)) Press(s, Enum.Parse<GamepadButton>(k[4..]));
            else Press(s, Enum.Parse<Key>(k));
        }
        s.Engine.Tick(LevelSession.Dt);

        var expected = Window(s.Manager, top);
        var stack = WindowStack.For(s.Engine.ActiveScene);
        Assert.Same(expected, stack.Top);
        var hit = UiSystem.For(s.Engine.ActiveScene).HitTest(ScreenCentre);
        Assert.NotNull(hit);
        // The hit may be the window itself or anything nested in it, such as a label or button.
        Assert.True(hit!.Transform == expected.Transform || hit.Transform.IsChildOf(expected.Transform),
            $"the pointer at the centre lands on {hit.Name}, not in the {top} window");
        Assert.True(Window(s.Manager, "intro").IsOn, "the intro stays open beneath");
    }

    [Fact]
    public void The_first_start_intro_leaves_the_map_and_every_button_beside_it_uncovered()
    {
        using var s = new LevelSession();
        var intro = Window(s.Manager, "intro");
        Assert.True(intro.IsVisible);
        var scene = s.Engine.ActiveScene;
        // Layout has to run before the bounds are read, as the comparison depends on positions for
        // this screen size.
        UiSystem.For(scene).LayoutAll(new Vector2(1920, 1080));
        var box = intro.RectTransform.ScreenBounds();
        var others = scene.FindObjectsOfType<Button>().Where(b => b.SceneObject.ActiveInHierarchy && !b.Transform.IsChildOf(intro.Transform))
            .Select(b => b.RectTransform).ToList();
        others.Add(scene.FindObjectsOfType<TogglePanel>().Single(p => p.Name == "MapWindow").RectTransform);
        // Guards against an empty or wrong list, with which the overlap check below would pass
        // without testing anything.
        Assert.Contains(others, r => r.Name == "Handbrake");
        // An overlap counts only when it is over half a pixel both ways, so edges that merely
        // touch are accepted.
        var covered = others.Where(r => r.ScreenBounds().Intersect(box) is { Width: > 0.5f, Height: > 0.5f }).Select(r => $"{r.Name} {r.ScreenBounds()}").ToList();
        Assert.True(covered.Count == 0, "the intro covers " + string.Join("; ", covered));
    }

    [Fact]
    public void On_the_keyboard_Enter_pays_the_offer_or_says_there_is_not_enough_money_and_Esc_closes_it_without_pausing()
    {
        // 100 is below the tow price, so the first Enter must be refused.
        using var s = new LevelSession(store => store.Save("money", 100f));
        s.Manager.closeintro();
        s.Run(0.5f);
        var offer = s.Manager.rewardoption!;
        Press(s, Key.R);
        Assert.True(offer.IsOn);
        Press(s, Key.Enter);
        Assert.Equal("You dont have enough money!", s.Manager.notitext!.Text);
        Assert.True(s.Manager.notification!.IsOn);
        Assert.True(offer.IsOn, "a refused payment leaves the offer open");
        Assert.Equal(100f, s.Store.LoadFloat("money"));

        // The arrows stay with the truck while the offer shows: Left still turns the steering wheel.
        s.Engine.Input.SetKey(Key.Left, true);
        s.Run(0.2f);
        Assert.True(s.Manager.carmain!.steeringwheel!.WheelAngle < -10f, "Left steers under the offer");
        // No menu button has taken the focus, which shows that Left went to the truck alone.
        Assert.Null(MenuNavigation.For(s.Engine.ActiveScene).Focus);
        s.Engine.Input.SetKey(Key.Left, false);
        s.Run(0.1f);

        Press(s, Key.Escape);
        Assert.False(offer.IsOn);
        // A time scale of 1 shows that Esc was used up by closing the offer and did not also
        // pause.
        Assert.Equal(1f, s.Engine.Time.TimeScale);

        // Raising the stored money while the level runs is enough, because payment reads the store
        // when Enter is pressed.
        s.Store.Save("money", 100000f);
        s.Run(0.5f);
        Press(s, Key.R);
        Press(s, Key.Enter);
        Assert.Equal(100000f - levelmanager.TowPrice, s.Store.LoadFloat("money"));
        Assert.False(offer.IsOn);
    }

    [Theory]
    [InlineData(Key.T)]
    [InlineData(Key.R)]
    [InlineData(Key.C)]
    public void While_paused_the_detach_tow_and_camera_keys_do_nothing_and_after_resuming_they_act(Key key)
    {
        using var s = new LevelSession(store => store.Save("money", 100000f));
        s.Manager.closeintro();
        s.Run(0.5f);
        var scene = s.Engine.ActiveScene;
        var paused = Window(s.Manager, "Paused");
        // Remembered before any key is pressed, so that a camera change can be told from the
        // starting camera.
        int camera = s.Manager.carmain!.currentcam;
        // Evaluated afresh at each call: it must be false after the key is pressed under the pause
        // and true after the same key once resumed.
        bool Acted() => key switch
        {
            Key.T => s.Manager.notification!.IsOn, // "No trailer to detach !": none is hooked at the start
            Key.R => s.Manager.rewardoption!.IsOn,
            _ => s.Manager.carmain!.currentcam != camera,
        };

        Press(s, Key.Escape);
        Assert.True(paused.IsOn);
        Press(s, key);
        Assert.False(Acted(), key + " acted while paused");
        Assert.Same(paused, WindowStack.For(scene).Top);

        Press(s, Key.Escape);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        Press(s, key);
        Assert.True(Acted(), key + " acts once resumed");
    }

    [Fact]
    public void On_the_keyboard_Enter_starts_the_offered_mission_and_closes_its_completion()
    {
        using var s = new LevelSession(store => store.Save("money", 100f));
        s.Manager.closeintro();
        s.Run(0.5f);
        var pass = s.Manager.passengermission!;
        var end = pass.points[pass.end];
        // Moving the rig onto the mission's start point is what brings up the offer; the same move
        // to the end point later completes it.
        s.MoveRig(pass.points[pass.start].Transform.Position, s.TruckBody.Transform.Rotation);
        Assert.True(s.RunUntil(() => pass.missionoption!.IsOn, 2f));
        Press(s, Key.Enter);
        Assert.True(pass.missionstarted, "Enter pressed the passenger start button the offer shows");
        Assert.False(pass.missionoption!.IsOn);

        s.Run(21f);
        s.MoveRig(end.Transform.Position, s.TruckBody.Transform.Rotation);
        Assert.True(s.RunUntil(() => pass.missioncomplete!.IsOn, 2f));
        Assert.Equal(100f + pass.lastreward, s.Store.LoadFloat("money"));
        Press(s, Key.Enter);
        Assert.False(pass.missioncomplete!.IsOn);
        // The reward was already added when the completion window opened, so closing it with Enter
        // must not add it again.
        Assert.Equal(100f + pass.lastreward, s.Store.LoadFloat("money"));
    }
}
