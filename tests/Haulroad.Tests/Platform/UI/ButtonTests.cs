/*
 * Checks the hold and click events of a button under pointers, keys and changes of state.
 * HeldButton builds the button and a log that both events write to, so each test can compare the
 * exact order of events as one string. The tests then drive input through UiFixture, whose pointer
 * helpers tick a frame after each change.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Tests.Platform.UI;

public class ButtonTests
{
    /// <summary>
    /// Returns the button laid out but not yet pressed. On the 1920 × 1080 screen it spans x 1620
    /// to 1820 and y 780 to 980, well away from the point (200, 200) used as outside. The last
    /// Frame lays it out, so that At gives its real position.
    /// </summary>
    private static (UiFixture f, Button b, List<string> log) HeldButton()
    {
        var f = new UiFixture();
        var b = Ui.CreateButton(f.Root, "Accelerator", "GO");
        b.RectTransform.Place(new Vector2(1, 0), new Vector2(-100, 100), new Vector2(200, 200));
        var log = new List<string>();
        b.OnHold.AddListener(v => log.Add(v ? "press" : "release"));
        b.OnClick.AddListener(() => log.Add("click"));
        f.Frame();
        return (f, b, log);
    }

    public enum Ending { ReleaseInside, SlideOffThenRelease, SlideOffAndBackThenRelease, DisableWhileHeld, DeactivateWhileHeld, MadeNonInteractable }

    /// <summary>
    /// Hold and click follow different rules. Sliding off ends the hold at once, and sliding back
    /// does not renew it, yet letting go inside still counts as a click. Losing the button's
    /// enabled, active or interactable state ends the hold with a release and without a click.
    /// </summary>
    [Theory]
    [InlineData(Ending.ReleaseInside, "press,release,click")]
    [InlineData(Ending.SlideOffThenRelease, "press,release")]
    [InlineData(Ending.SlideOffAndBackThenRelease, "press,release,click")]
    [InlineData(Ending.DisableWhileHeld, "press,release")]
    [InlineData(Ending.DeactivateWhileHeld, "press,release")]
    [InlineData(Ending.MadeNonInteractable, "press,release")]
    public void Held_button_raises_press_and_release_exactly_once(Ending ending, string expected)
    {
        var (f, b, log) = HeldButton();
        var inside = UiFixture.At(b);
        var outside = new Vector2(200, 200);
        f.Down(1, inside);
        f.Frame(10);
        Assert.True(b.IsHeld);
        switch (ending)
        {
            case Ending.ReleaseInside:
                f.Up(1, inside);
                break;
            case Ending.SlideOffThenRelease:
                f.Move(1, outside);
                Assert.False(b.IsHeld);
                f.Frame(5);
                f.Up(1, outside);
                break;
            case Ending.SlideOffAndBackThenRelease:
                f.Move(1, outside);
                f.Move(1, inside);
                Assert.False(b.IsHeld);
                f.Up(1, inside);
                break;
            case Ending.DisableWhileHeld:
                b.Enabled = false;
                f.Up(1, inside);
                break;
            case Ending.DeactivateWhileHeld:
                b.SceneObject.SetActive(false);
                f.Up(1, inside);
                break;
            case Ending.MadeNonInteractable:
                b.Interactable = false;
                f.Up(1, inside);
                break;
        }
        // The extra frames would bring out a second release raised late, after the pointer has
        // gone up.
        f.Frame(5);
        Assert.Equal(expected, string.Join(",", log));
        Assert.False(b.IsHeld);
    }

    [Fact]
    public void Two_pointers_on_one_button_hold_it_until_the_last_lets_go()
    {
        var (f, b, log) = HeldButton();
        f.Down(1, UiFixture.At(b, 0.3f));
        f.Down(2, UiFixture.At(b, 0.7f));
        // Clicks are counted per pointer, but the hold is shared: the first pointer to lift adds a
        // click with no release. The last one adds the release first, then its click.
        f.Up(1, UiFixture.At(b, 0.3f));
        Assert.Equal("press,click", string.Join(",", log));
        Assert.True(b.IsHeld);
        f.Up(2, UiFixture.At(b, 0.7f));
        Assert.Equal("press,click,release,click", string.Join(",", log));
    }

    [Fact]
    public void Keys_hold_the_button_like_a_pointer()
    {
        var (f, b, log) = HeldButton();
        b.HoldKeys = [Key.W, Key.Up];
        // The two keys overlap, so the hold passes from one to the other without a second press.
        // Key holds raise no click.
        f.Engine.Input.SetKey(Key.W, true);
        f.Frame(3);
        f.Engine.Input.SetKey(Key.Up, true);
        f.Frame(3);
        f.Engine.Input.SetKey(Key.W, false);
        f.Frame(3);
        Assert.Equal("press", string.Join(",", log));
        f.Engine.Input.SetKey(Key.Up, false);
        f.Frame();
        Assert.Equal("press,release", string.Join(",", log));
    }

    [Fact]
    public void A_widget_on_top_takes_the_pointer_and_a_non_interactable_button_ignores_it()
    {
        var (f, b, log) = HeldButton();
        // The cover is created after the button and so lies over it, filling the canvas. Clearing
        // PointerTarget later lets the pointer through while the cover stays in place.
        var cover = Ui.CreateImage(f.Root, "Cover", Color.Black);
        cover.RectTransform.Stretch();
        f.Tap(1, UiFixture.At(b));
        Assert.Empty(log);

        cover.PointerTarget = false;
        b.Interactable = false;
        f.Tap(1, UiFixture.At(b));
        Assert.Empty(log);

        b.Interactable = true;
        f.Tap(1, UiFixture.At(b));
        Assert.Equal("press,release,click", string.Join(",", log));
        // Of the three taps, only the one that clicked leaves a click sound.
        Assert.Single(f.Engine.Audio.OneShots, s => s.Clip == UiSounds.Click);
    }
}
