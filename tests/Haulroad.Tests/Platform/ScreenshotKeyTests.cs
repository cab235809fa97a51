/*
 * Checks where screenshots are stored, how their files are named and that F12 raises a request for
 * one. The first two tests call ScreenshotFiles directly on a temporary folder; the last runs a
 * headless GameApp with a scripted key press.
 */
using Haulroad.Game.App;
using Haulroad.Platform;
using Haulroad.Tests.Platform.Store;

namespace Haulroad.Tests.Platform;

public class ScreenshotKeyTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Pictures_go_to_the_pictures_folder_when_there_is_one_else_to_the_data_folder(bool hasPictures, bool expectPictures)
    {
        using var t = new TempFolder();
        string pictures = Path.Combine(t.Path, "Pictures"), data = Path.Combine(t.Path, "data");
        // The pictures folder must already exist to be chosen; the Haulroad folder inside it need
        // not.
        if (hasPictures) Directory.CreateDirectory(pictures);
        string folder = ScreenshotFiles.Folder(pictures, data);
        Assert.Equal(expectPictures ? Path.Combine(pictures, "Haulroad") : data, folder);
        Assert.Equal(data, ScreenshotFiles.Folder("", data));
        Assert.Equal(data, ScreenshotFiles.Folder(null, data));
    }

    [Fact]
    public void Two_pictures_in_one_second_get_two_names()
    {
        using var t = new TempFolder();
        var now = new DateTime(2026, 12, 24, 10, 36, 15);
        string first = ScreenshotFiles.NextPath(t.Path, now);
        Assert.Equal("haulroad-20261224-103615.png", Path.GetFileName(first));
        File.WriteAllBytes(first, new byte[] { 1 });
        // A directory holds the second name, so NextPath must count it as taken just like the
        // file, and goes on to 3.
        Directory.CreateDirectory(Path.Combine(t.Path, "haulroad-20261224-103615-2.png"));
        Assert.Equal("haulroad-20261224-103615-3.png", Path.GetFileName(ScreenshotFiles.NextPath(t.Path, now)));
    }

    [Fact]
    public void F12_asks_the_window_for_a_picture_also_from_an_input_script()
    {
        using var t = new TempFolder();
        string script = Path.Combine(t.Path, "f12.json");
        File.WriteAllText(script, """{ "events": [ { "time": 0.1, "key": "F12", "down": true }, { "time": 0.2, "key": "F12", "down": false } ] }""");
        var app = new GameApp(new LaunchOptions { Headless = true, DataDir = Path.Combine(t.Path, "data"), InputScript = script, Seed = 1 });
        Assert.True(app.Start(out _));
        bool asked = false;
        for (int i = 0; i < 30; i++)
        {
            app.Frame(GameApp.HeadlessFrameSeconds);
            // The request is collected and cleared after each frame, so one raised in any of the
            // 30 frames is remembered.
            asked |= app.ScreenshotAsked;
            app.ScreenshotAsked = false;
        }
        app.Shutdown();
        Assert.True(asked);
    }
}
