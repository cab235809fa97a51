using Haulroad.Game.Persistence;
using Haulroad.Platform;
using Haulroad.Tests.Store;

namespace Haulroad.Tests.Game.Persistence;

public sealed class SignInPromptTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly MenuDevice _device;

    public SignInPromptTests() =>
        _device = new MenuDevice(_dir.Path, (dataDir, engine) => CloudStore.Open(null, dataDir, engine), new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Local));

    public void Dispose()
    {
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
        prompt.NameField.OnSubmit.Invoke(prompt.NameField.Text);
        d.Settle();

        Assert.False(prompt.Window.IsOn);
        Assert.Null(prompt.Request);
        Assert.Equal("Asha", d.Services.PlayerName);
        Assert.True(d.Script.saveworking);
    }

    [Fact]
    public void A_blank_name_cannot_sign_in()
    {
        var d = _device.WithProfile().Boot();
        d.Prompt.NameField!.Text = "   ";

        Assert.False(d.Prompt.SignInButton!.Interactable);
        d.Prompt.SignIn();

        Assert.True(d.Prompt.Window!.IsOn);
        Assert.NotNull(d.Services.PendingSignIn);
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
        d.Prompt.SceneObject.Scene!.Destroy(d.Prompt.SceneObject);
        d.Engine.Tick(1f / 60f);

        var late = SignInPrompt.Create(d.Scene);
        d.Engine.Tick(1f / 60f);

        Assert.True(late.Window!.IsOn);
        Assert.Same(d.Services.PendingSignIn, late.Request);
        late.SignInButton!.Click();
        d.Settle();
        Assert.True(d.Script.saveworking);
    }
}
