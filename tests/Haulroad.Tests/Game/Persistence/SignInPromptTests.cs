/*
 * Drives the sign-in window through a whole menu on one MenuDevice, whose cloud is a database file
 * in the test's own temporary folder. Each test gives the device a profile and boots it, which
 * starts a sign-in request and opens the window. The window is then answered by setting fields and
 * clicking, or by simulated pointer and keys. Settle runs frames until the cloud work is done, so
 * results such as PlayerName and saveworking are read only after it.
 */
using Haulroad.Game.Persistence;
using Haulroad.Platform;
using Haulroad.Tests.Platform.Store;

namespace Haulroad.Tests.Game.Persistence;

public sealed class SignInPromptTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly MenuDevice _device;

    public SignInPromptTests() =>
        _device = new MenuDevice(_dir.Path, (dataDir, engine) => CloudStore.Open("file:" + Path.Combine(dataDir, "cloud.db"), dataDir, engine), new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Local));

    public void Dispose()
    {
        // The device closes its cloud store first, because cloud.db lies inside the folder
        // disposed next.
        _device.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void The_menu_start_opens_the_window_and_signing_in_keeps_the_typed_name()
    {
        var d = _device.WithProfile().Boot();
        var prompt = d.Prompt;

        Assert.True(prompt.Window!.IsOn);
        Assert.Equal(d.Services.PendingSignIn!.PlayerName, prompt.NameField!.Text);
        Assert.True(prompt.NameField.IsFocused);

        prompt.NameField.Text = "  Asha  ";
        prompt.PassphraseField!.Text = MenuDevice.Passphrase;
        // The field shows one bullet per character, 21 for this passphrase, while Text still holds
        // what was typed.
        Assert.Equal(new string('\u2022', MenuDevice.Passphrase.Length), prompt.PassphraseField.ShownText);
        prompt.CreateButton!.Click();
        // No frame has run since the click, so clearing the passphrase, showing the busy text and
        // disabling the button must all happen inside Click itself.
        Assert.Equal("", prompt.PassphraseField.Text);
        Assert.Equal(SignInPrompt.BusyText, prompt.Status!.Text);
        Assert.False(prompt.CreateButton.Interactable);
        d.Settle();

        Assert.False(prompt.Window.IsOn);
        Assert.Null(prompt.Request);
        // The spaces typed around the name are gone: the account is "Asha".
        Assert.Equal("Asha", d.Services.PlayerName);
        Assert.True(d.Script.saveworking);
    }

    [Fact]
    public void A_player_makes_an_account_with_pointer_and_keys_and_signs_in_again_with_enter()
    {
        var d = _device.WithProfile().Boot();
        var prompt = d.Prompt;
        d.Tap(prompt.NameField!);
        // The field opens with a suggested name in it. End puts the caret behind the last
        // character, so that each Backspace removes one until the field is empty.
        d.Press(Key.End);
        while (prompt.NameField!.Text.Length > 0) d.Press(Key.Backspace);
        d.Keys("Meera");
        d.Tap(prompt.PassphraseField!);
        d.Keys("mud and diesel");
        Assert.Equal("mud and diesel", prompt.PassphraseField!.Text);
        d.Tap(prompt.CreateButton!);
        d.Settle();
        Assert.False(prompt.Window!.IsOn);
        Assert.Equal("Meera", d.Services.PlayerName);
        var id = d.Services.PlayerId;

        d.Tap(d.Controls.SignOut);
        d.Settle();
        Assert.True(prompt.Window.IsOn);
        Assert.True(prompt.PassphraseField.IsFocused); // the name is remembered
        Assert.Equal("Meera", prompt.NameField.Text);
        d.Keys("mud and diesel");
        d.Press(Key.Enter);
        d.Settle();

        Assert.False(prompt.Window.IsOn);
        // The same id proves that Enter signed in to the existing account and did not create a
        // second one.
        Assert.Equal(id, d.Services.PlayerId);
        Assert.True(d.Script.saveworking);
    }

    [Theory]
    [InlineData("   ", MenuDevice.Passphrase)]
    [InlineData("Asha", "")]
    public void A_blank_name_or_passphrase_cannot_sign_in(string name, string passphrase)
    {
        var d = _device.WithProfile().Boot();
        d.Prompt.NameField!.Text = name;
        d.Prompt.PassphraseField!.Text = passphrase;

        Assert.False(d.Prompt.SignInButton!.Interactable);
        Assert.False(d.Prompt.CreateButton!.Interactable);
        // Called directly, these methods bypass the disabled buttons, so they have to refuse blank
        // input themselves. Settle still returns with the request open, since it waits only for a
        // pending sign-in that is busy.
        d.Prompt.SignIn();
        d.Prompt.CreateAccount();
        d.Settle();

        Assert.True(d.Prompt.Window!.IsOn);
        Assert.NotNull(d.Services.PendingSignIn);
    }

    [Fact]
    public void A_taken_name_is_said_in_the_window_and_the_right_passphrase_then_signs_in()
    {
        var first = _device.WithProfile().Boot().SignIn();
        first.Controls.SignOut.Click();
        first.Settle();
        Assert.True(first.Prompt.Window!.IsOn);

        // The account exists by now, so creating it again fails on the name. The window stays open
        // after each failure, which lets the next attempt use the same request.
        first.Type(first.PlayerName, "a different passphrase", first.Prompt.CreateButton!);
        Assert.Equal(GameServices.NameTakenText, first.Prompt.Status!.Text);
        first.SignInAs(first.PlayerName, "a wrong passphrase");
        Assert.Equal(GameServices.WrongPassphraseText, first.Prompt.Status.Text);
        Assert.True(first.Prompt.Window.IsOn);
        Assert.True(first.Prompt.PassphraseField!.IsFocused);

        first.SignInAs(first.PlayerName);
        Assert.False(first.Prompt.Window.IsOn);
        Assert.True(first.Script.saveworking);
    }

    [Fact]
    public void Cancel_closes_the_window_and_is_a_failed_sign_in()
    {
        var d = _device.WithProfile().Boot().Answer(signIn: false);

        Assert.False(d.Prompt.Window!.IsOn);
        Assert.False(d.Services.IsAuthenticated);
        Assert.Equal("Login failed. Cloud save is disabled", d.Notice);
        Assert.Equal(1f, d.Script.notification!.PulseInterval);
        Assert.True(d.Script.notification.IsShowing);
    }

    [Fact]
    public void A_window_made_after_the_sign_in_began_still_shows_it()
    {
        var d = _device.WithProfile().Boot();
        // Only the window goes; the pending request belongs to the game services and outlives it.
        d.Prompt.SceneObject.Scene!.Destroy(d.Prompt.SceneObject);
        d.Engine.Tick(1f / 60f);

        var late = SignInPrompt.Create(d.Scene);
        d.Engine.Tick(1f / 60f);

        Assert.True(late.Window!.IsOn);
        Assert.Same(d.Services.PendingSignIn, late.Request);
        // The device's Prompt still refers to the destroyed window, so its Answer and Type helpers
        // cannot be used here.
        late.NameField!.Text = d.PlayerName;
        late.PassphraseField!.Text = MenuDevice.Passphrase;
        late.CreateButton!.Click();
        d.Settle();
        Assert.True(d.Script.saveworking);
    }
}
