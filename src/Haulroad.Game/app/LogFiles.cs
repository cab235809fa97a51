using Haulroad.Game.Persistence;

namespace Haulroad.Game.App;

/// <summary>The game's log files in the data folder's private part: the last five runs are kept.</summary>
public static class LogFiles
{
    /// <summary>How many runs' logs are kept, this one included.</summary>
    public const int KeptRuns = 5;

    /// <summary>haulroad.log for this run, haulroad.1.log for the run before, up to haulroad.4.log.</summary>
    public static string Name(string dir, int runsAgo) => Path.Combine(dir, SaveKeys.EarlierLog(runsAgo));

    /// <summary>
    /// Shifts the earlier logs one place back (the oldest goes) so this run writes a fresh haulroad.log.
    /// A file that cannot be moved is left where it is; false then, with the reason.
    /// </summary>
    public static bool Rotate(string dir, out string? problem)
    {
        problem = null;
        try
        {
            if (File.Exists(Name(dir, KeptRuns - 1))) File.Delete(Name(dir, KeptRuns - 1));
            for (int i = KeptRuns - 2; i >= 0; i--)
                if (File.Exists(Name(dir, i))) File.Move(Name(dir, i), Name(dir, i + 1), overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }
}
