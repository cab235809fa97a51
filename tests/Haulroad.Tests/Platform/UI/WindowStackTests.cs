/*
 * Checks how WindowStack orders overlapping windows and queues those opened in turn. Build makes
 * three inactive windows that share one click log; the theory plays a string of on and off steps,
 * clicks the centre, then compares the log, the draw order and the stack's Top. The other test
 * makes no clicks and reads Waiting and InTurn as windows open and close.
 */
using System.Numerics;
using Haulroad.Platform;

namespace Haulroad.Tests.Platform.UI;

/// <summary>Three overlapping windows of one canvas, built in the order A, B, C, with a button each at the centre.</summary>
public class WindowStackTests
{
    private static (UiFixture f, Dictionary<string, TogglePanel> windows, List<string> clicks) Build()
    {
        var f = new UiFixture();
        var windows = new Dictionary<string, TogglePanel>();
        var clicks = new List<string>();
        foreach (var name in new[] { "A", "B", "C" })
        {
            var w = Ui.CreateTogglePanel(f.Root, name, new Vector2(600, 400));
            var b = Ui.CreateButton(w.Transform, name + " button", name);
            b.OnClick.AddListener(() => clicks.Add(name));
            // Starts inactive, so that the steps of a test, not the building order, decide which
            // window is on top.
            w.SceneObject.SetActive(false);
            windows[name] = w;
        }
        f.Frame();
        return (f, windows, clicks);
    }

    private static void ClickCentre(UiFixture f)
    {
        f.Down(0, new Vector2(960, 540));
        f.Up(0, new Vector2(960, 540));
    }

    [Theory]
    [InlineData("C B A", "A")]
    [InlineData("A B C", "C")]
    [InlineData("A B C A", "A")]
    [InlineData("A B C -C", "B")]
    [InlineData("B -B A", "A")]
    public void The_window_turned_on_last_is_drawn_on_top_and_takes_the_click(string steps, string top)
    {
        var (f, windows, clicks) = Build();
        // A plain name turns a window on, a leading minus turns it off: "A B C -C" ends with B on
        // top.
        foreach (var step in steps.Split(' '))
        {
            if (step[0] == '-') windows[step[1..]].TurnOff();
            else windows[step].TurnOn();
            f.Seconds(0.3f);
        }
        ClickCentre(f);

        Assert.Equal([top], clicks);
        var elements = f.Canvas.Elements;
        int Drawn(string name) => elements.ToList().IndexOf(windows[name].RectTransform);
        // A higher index in Elements means drawn later, so over the others. Windows that are not
        // visible are left out.
        Assert.All(windows.Keys.Where(k => k != top && windows[k].IsVisible), k => Assert.True(Drawn(k) < Drawn(top), $"{k} is drawn under {top}"));
        Assert.Same(windows[top], WindowStack.For(f.Scene).Top);
    }

    [Fact]
    public void Windows_opened_in_turn_come_one_after_another()
    {
        var (f, w, _) = Build();
        var stack = WindowStack.For(f.Scene);
        w["A"].TurnOnInTurn();
        w["B"].TurnOnInTurn();
        w["C"].TurnOnInTurn();
        f.Frame();
        Assert.True(w["A"].IsOn);
        Assert.False(w["B"].IsVisible);
        Assert.Equal([w["B"], w["C"]], stack.Waiting);

        // C is still waiting here; turning it off takes it out of the queue without its ever
        // opening.
        w["C"].TurnOff();
        Assert.Equal([w["B"]], stack.Waiting);
        w["A"].TurnOff();
        f.Frame();
        Assert.True(w["B"].IsOn, "the next in line opens when the one before is turned off");
        Assert.Same(w["B"], stack.InTurn);

        w["C"].TurnOnInTurn();
        w["C"].TurnOn();
        Assert.True(w["C"].IsOn, "turning a waiting window on opens it at once");
        Assert.Empty(stack.Waiting);
    }
}
