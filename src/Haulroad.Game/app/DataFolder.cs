namespace Haulroad.Game.App;

/// <summary>Where the save files live.</summary>
public static class DataFolder
{
    /// <summary>
    /// The folder asked for on the command line or in HAULROAD_DATA_DIR, else the per-user data folder:
    /// ~/.local/share/Haulroad on Linux, %APPDATA%\Haulroad on Windows, ~/Library/Application Support/Haulroad on macOS.
    /// </summary>
    public static string Resolve(string? requested)
    {
        if (!string.IsNullOrWhiteSpace(requested)) return Path.GetFullPath(requested);
        var baseDir = OperatingSystem.IsWindows()
            ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData)
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Haulroad");
    }
}
