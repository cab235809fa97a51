using Haulroad.Game.App;

namespace Haulroad.Tests.Platform;

public class CommandLineTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "0")]
    [InlineData("--headless")]
    [InlineData("--window", "big")]
    [InlineData("--window", "10x10")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--input-script", "/no/such/file.json")]
    [InlineData("--input-script", "")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", " ")]
    [InlineData("--dump-state", "")]
    [InlineData("--screenshot", "", "--frames", "5")]
    public void Unknown_or_malformed_options_exit_with_code_2(params string[] args)
    {
        var r = LaunchOptions.Parse(args, _ => null);
        Assert.Null(r.Options);
        Assert.Equal(2, r.ExitCode);
        Assert.False(string.IsNullOrWhiteSpace(r.Error));
    }

    [Fact]
    public void Good_options_parse_and_the_environment_supplies_the_data_folder()
    {
        var r = LaunchOptions.Parse(new[] { "--headless", "--frames", "30", "--scene", "1", "--window", "1280x720" },
            n => n == "HAULROAD_DATA_DIR" ? "/tmp/hr" : null);
        Assert.NotNull(r.Options);
        Assert.True(r.Options!.Headless);
        Assert.Equal(30, r.Options.Frames);
        Assert.Equal(1, r.Options.Scene);
        Assert.Equal("/tmp/hr", r.Options.DataDir);
        Assert.Equal((1280, 720), r.Options.Window);

        var explicitDir = LaunchOptions.Parse(new[] { "--data-dir", "/x" }, _ => "/tmp/hr");
        Assert.Equal("/x", explicitDir.Options!.DataDir);
    }

    [Fact]
    public void Help_prints_the_options_and_exits_0()
    {
        var r = LaunchOptions.Parse(new[] { "--help" }, _ => null);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("--input-script", r.Output);
    }
}
