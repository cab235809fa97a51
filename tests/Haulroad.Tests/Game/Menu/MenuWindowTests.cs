/*
 * Checks the order of the daily reward and sign-in windows, and that a cancelled sign-in stays
 * cancelled. The game services must be added before the menu starts, because its start is what
 * asks for the sign-in. They are held by the engine and outlive a scene, while the prompt and its
 * window belong to the scene and must be looked up again after each load.
 */
using Haulroad.Game.Persistence;
using Haulroad.Game.Scenes;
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
        // The request already exists while its window is still held back.
        Assert.NotNull(prompt.Request);
        Assert.False(prompt.Window!.IsVisible, "the sign-in waits behind it, not on top of it");
        Assert.Same(menu.alert, stack.Top);

        var collect = menu.alert.GetComponentsInChildren<Button>().Single(b => Ui.ButtonCaption(b)?.Text == "COLLECT");
        f.Click(collect);
        f.Frame(20);

        Assert.False(menu.alert.IsVisible);
        Assert.True(prompt.Window.IsOn, "the sign-in comes next");
        Assert.Same(prompt.Window, stack.Top);
        // The name field must have the focus without a click, so the player can type at once.
        Assert.Same(prompt.NameField, UiSystem.For(f.Engine.ActiveScene).Focused);
        Assert.Empty(stack.Waiting);
    }

    [Fact]
    public void A_cancelled_sign_in_stays_closed_when_the_player_comes_back_to_the_menu_and_restore_asks_again()
    {
        using var f = new MenuFixture();
        // SeedProfile dates the last reward to the current time, so no reward window comes before
        // the sign-in.
        f.SeedProfile(50000);
        var services = f.AddGameServices();
        f.Start();
        f.Frame(20);
        var prompt = f.Engine.ActiveScene.FindObjectOfType<SignInPrompt>()!;
        Assert.True(prompt.Window!.IsOn);
        f.Click(prompt.CancelButton!);
        f.Frame(20);
        Assert.False(prompt.Window.IsOn);

        // A drive and back: the menu starts again in the same run.
        f.Engine.Scenes.Load(SceneIndex.DrivingLevel);
        f.Frame(5);
        f.Start();
        f.Frame(30);
        prompt = f.Engine.ActiveScene.FindObjectOfType<SignInPrompt>()!;
        // The services are the same object as before the drive, so the cancellation has to hold
        // across the new start.
        Assert.Null(services.PendingSignIn);
        Assert.False(prompt.Window!.IsVisible, "the sign-in the player cancelled does not come back by itself");

        // Asking for the cloud copy is the player asking to sign in.
        f.Engine.ActiveScene.FindObjectOfType<userscript>()!.loadsaved();
        f.Frame(20);
        // An explicit request overrides the earlier cancel and opens the window again.
        Assert.NotNull(services.PendingSignIn);
        Assert.True(prompt.Window.IsOn);
    }
}
