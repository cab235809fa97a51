/*
 * Plays seven starts, each rotating the logs before writing slot 0, then checks that slot n holds
 * run 7 - n and that the folder has no more than KeptRuns files.
 */
using Haulroad.Game.App;
using Haulroad.Platform;
using Haulroad.Tests.Platform.Store;

namespace Haulroad.Tests.Platform;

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
