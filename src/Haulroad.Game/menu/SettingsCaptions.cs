/*
 * Refreshes the two value labels that MenuInterface.BuildSettings creates, polling the current
 * settings on every update instead of listening for changes.
 */
using System.Globalization;
using Haulroad.Game.Persistence;
using Haulroad.Platform;

namespace Haulroad.Game.Menu;

/// <summary>The settings panel's live captions: the quality level's name and the pending resolution.</summary>
public sealed class SettingsCaptions : Component
{
    public graphics? settings;
    public TextLabel? quality;
    public TextLabel? resolution;

    public override void Update()
    {
        if (quality != null) quality.Text = Engine.Render.Quality.Name;
        if (resolution == null || settings == null) return;
        var store = Engine.GetService<SaveStore>();
        // A factor of 0 reads as "Native", and so does a missing store, since there is then no
        // saved screen size to scale.
        if (settings.factor == 0 || store == null)
        {
            resolution.Text = "Native";
            return;
        }
        var (w, h) = graphics.ScaledSize(settings.factor, store.LoadInt(SaveKeys.ScreenWidth), store.LoadInt(SaveKeys.ScreenHeight));
        resolution.Text = string.Create(CultureInfo.InvariantCulture, $"{w} × {h}");
    }
}
