/*
 * Checks how LaunchOptions.Parse turns words into a result: options to start with, or no options
 * and an exit code, 2 with an error and 0 with printed output. The environment is passed in as a
 * lookup function, so no test depends on the machine's variables.
 */
using Haulroad.Game.App;

namespace Haulroad.Tests.Platform;

public class CommandLineTests
{
    /// <summary>
    /// Covers bad values, missing partners, repeats and overflow: 2147483648 is one more than a
    /// 32-bit integer holds.
    /// </summary>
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
    [InlineData("--frames", "3", "--frames", "4")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--scene", "2147483648")]
    [InlineData("--window", "1e3x720")]
    // A word starting with @ is no file of more options to read: /dev/zero would never end.
    [InlineData("@/dev/zero")]
    [InlineData("@/tmp")]
    [InlineData("--headless", "--frames", "3", "--", "--frames", "9")]
    public void Unknown_or_malformed_options_exit_with_code_2(params string[] args)
    {
        var r = LaunchOptions.Parse(args, _ => null);
        // Null options are what keep the game from starting; the exit code alone would not.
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

        // The lookup answers every name with /tmp/hr, so /x can only come from the option, which
        // wins.
        var explicitDir = LaunchOptions.Parse(new[] { "--data-dir", "/x" }, _ => "/tmp/hr");
        Assert.Equal("/x", explicitDir.Options!.DataDir);
        // A leading @ is fine in a value, though not as a word of its own.
        Assert.Equal("@saves", LaunchOptions.Parse(new[] { "--data-dir", "@saves" }, _ => null).Options!.DataDir);
    }

    [Theory]
    [InlineData("--help", "--input-script")]
    [InlineData("--version", ".")]
    public void Help_and_version_print_and_exit_0_without_starting_the_game(string option, string printed)
    {
        var r = LaunchOptions.Parse(new[] { option }, _ => null);
        Assert.Null(r.Options);
        // Options are null here as well, so only the exit code tells this from an error.
        Assert.Equal(0, r.ExitCode);
        Assert.Contains(printed, r.Output);
    }
}
