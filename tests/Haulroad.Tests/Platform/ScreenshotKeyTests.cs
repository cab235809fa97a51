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
            asked |= app.ScreenshotAsked;
            app.ScreenshotAsked = false;
        }
        app.Shutdown();
        Assert.True(asked);
    }
}

public class LogFilesTests
{
    [Fact]
    public void Each_start_keeps_the_last_five_runs_logs()
    {
        using var t = new TempFolder();
        for (int run = 1; run <= 7; run++)
        {
            Assert.True(LogFiles.Rotate(t.Path, out _));
            File.WriteAllText(LogFiles.Name(t.Path, 0), "run " + run);
        }
        for (int ago = 0; ago < LogFiles.KeptRuns; ago++)
            Assert.Equal("run " + (7 - ago), File.ReadAllText(LogFiles.Name(t.Path, ago)));
        Assert.Equal(LogFiles.KeptRuns, Directory.GetFiles(t.Path).Length);
    }
}

public class AppIconTests
{
    [Fact]
    public void The_icon_files_hold_well_formed_pictures()
    {
        using var t = new TempFolder();
        AppIcon.WriteAll(t.Path);
        var png = File.ReadAllBytes(Path.Combine(t.Path, "haulroad.png"));
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        Assert.Equal(256, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        // The pixels inflate back to the painted picture (filter byte 0 per row).
        int idat = IndexOf(png, "IDAT"u8) - 4;
        int len = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(idat));
        using var z = new System.IO.Compression.ZLibStream(new MemoryStream(png, idat + 8, len), System.IO.Compression.CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        Assert.Equal(256 * (256 * 4 + 1), raw.Length);
        var painted = AppIcon.Paint(256);
        Assert.Equal(painted.AsSpan(128 * 1024, 1024).ToArray(), raw.ToArray().AsSpan(128 * 1025 + 1, 1024).ToArray());
        Assert.Equal(0, painted[3]);
        Assert.Equal(255, painted[(128 * 256 + 128) * 4 + 3]);

        var ico = File.ReadAllBytes(Path.Combine(t.Path, "haulroad.ico"));
        Assert.Equal(png, ico[22..]);
        var icns = File.ReadAllBytes(Path.Combine(t.Path, "haulroad.icns"));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
    }

    private static int IndexOf(byte[] data, ReadOnlySpan<byte> what) => data.AsSpan().IndexOf(what);
}
