/*
 * Makes the level's saves fail by placing a folder where a save file should go, then checks that
 * the level still starts and that the player is told only once.
 */
using Haulroad.Platform;
using Haulroad.Tests.Game.EndToEnd;

namespace Haulroad.Tests.Game.Level;

public class UnsavedProgressTests
{
    [Fact]
    public void A_level_whose_saves_fail_starts_with_its_truck_and_tells_the_player_once()
    {
        string? folder = null;
        using var s = new LevelSession(store =>
        {
            // Kept for the assertion below, since the expected notice names the save folder.
            folder = store.Folder;
            // The level's first save ("intro") meets a folder where its file belongs.
            Directory.CreateDirectory(store.PathOf("intro"));
        });

        Assert.NotNull(s.Manager.spawnedcar);
        Assert.NotNull(s.Manager.trailer);
        Assert.True(s.Manager.notification!.IsOn);
        Assert.Equal(SaveStore.UnsavedNoticeText(folder!), s.Manager.notitext!.Text);
        Assert.Single(s.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("cannot be saved"));

        // The first notice is closed so that a second one, if it came, would show as the panel
        // turning on again.
        s.Manager.notification.TurnOff();
        s.Manager.intronevershow(true); // fails again: the player was told already
        s.Run(0.5f);
        Assert.False(s.Manager.notification.IsOn);
    }
}
