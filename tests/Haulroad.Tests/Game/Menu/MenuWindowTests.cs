using Haulroad.Game.Persistence;
using Haulroad.Platform;

namespace Haulroad.Tests.Game.Menu;

/// <summary>The windows the main menu opens by itself at start come one after another.</summary>
public class MenuWindowTests
{
    [Fact]
    public void The_sign_in_window_waits_until_the_daily_reward_is_collected_then_takes_the_keyboard()
    {
        using var f = new MenuFixture();
        f.AddGameServices();
        var menu = f.Start();
        f.Frame(20);
        var prompt = f.Engine.ActiveScene.FindObjectOfType<SignInPrompt>()!;
        var stack = WindowStack.For(f.Engine.ActiveScene);

        Assert.True(menu.alert!.IsOn, "a new profile's start shows the daily reward");
        Assert.NotNull(prompt.Request);
        Assert.False(prompt.Window!.IsVisible, "the sign-in waits behind it, not on top of it");
        Assert.Same(menu.alert, stack.Top);

        var collect = menu.alert.GetComponentsInChildren<Button>().Single(b => Ui.ButtonCaption(b)?.Text == "COLLECT");
        f.Click(collect);
        f.Frame(20);

        Assert.False(menu.alert.IsVisible);
        Assert.True(prompt.Window.IsOn, "the sign-in comes next");
        Assert.Same(prompt.Window, stack.Top);
        Assert.Same(prompt.NameField, UiSystem.For(f.Engine.ActiveScene).Focused);
        Assert.Empty(stack.Waiting);
    }
}
