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
    private static readonly Vector2 ScreenCentre = new(960, 540);

    private static void Press(LevelSession s, Key key)
    {
        s.Engine.Input.SetKey(key, true);
        s.Engine.Tick(LevelSession.Dt);
        s.Engine.Input.SetKey(key, false);
        s.Engine.Tick(LevelSession.Dt);
    }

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
        s.Run(0.3f);
        var pay = s.Manager.buybutton!.GetComponentInParent<Button>()!;
        s.Click(pay);

        Assert.Equal(100000f - levelmanager.TowPrice, s.Store.LoadFloat("money"));
        s.Run(0.3f);
        Assert.False(s.Manager.rewardoption.IsVisible);
        Assert.True(intro.IsOn, "the intro stays open beneath and is there again once the offer closes");
    }

    [Theory]
    [InlineData("R", "offer")]
    [InlineData("Escape", "Paused")]
    [InlineData("R Escape", "Paused")]
    [InlineData("Escape R", "offer")]
    public void The_window_opened_last_is_on_top_and_takes_the_pointer(string keys, string top)
    {
        using var s = new LevelSession();
        foreach (var k in keys.Split(' ')) Press(s, Enum.Parse<Key>(k));
        s.Engine.Tick(LevelSession.Dt);

        var expected = Window(s.Manager, top);
        var stack = WindowStack.For(s.Engine.ActiveScene);
        Assert.Same(expected, stack.Top);
        var hit = UiSystem.For(s.Engine.ActiveScene).HitTest(ScreenCentre);
        Assert.NotNull(hit);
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
        UiSystem.For(scene).LayoutAll(new Vector2(1920, 1080));
        var box = intro.RectTransform.ScreenBounds();
        var others = scene.FindObjectsOfType<Button>().Where(b => b.SceneObject.ActiveInHierarchy && !b.Transform.IsChildOf(intro.Transform))
            .Select(b => b.RectTransform).ToList();
        others.Add(scene.FindObjectsOfType<TogglePanel>().Single(p => p.Name == "MapWindow").RectTransform);
        Assert.Contains(others, r => r.Name == "Handbrake");
        var covered = others.Where(r => r.ScreenBounds().Intersect(box) is { Width: > 0.5f, Height: > 0.5f }).Select(r => $"{r.Name} {r.ScreenBounds()}").ToList();
        Assert.True(covered.Count == 0, "the intro covers " + string.Join("; ", covered));
    }
}
