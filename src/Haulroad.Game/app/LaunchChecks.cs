using Haulroad.Game.Persistence;
using Haulroad.Platform;

namespace Haulroad.Game.App;

/// <summary>
/// Checks, before anything runs, the folders and files the command line names: a run that could not
/// keep its saves or write what it was asked to write stops at once with one line, not after its frames.
/// Each check returns null when the path is usable, else the message.
/// </summary>
public static class LaunchChecks
{
    // As long as the longest name the game writes in the private folder, so a folder path that only
    // just fits is found here and not at the first save.
    private const string ProbeName = SaveKeys.LaunchProbe;

    /// <summary>
    /// The data folder exists or can be made, and it and its private part take a new file. The folder
    /// is created; the probe file is removed again.
    /// </summary>
    public static string? DataFolder(string dataDir)
    {
        string full;
        try
        {
            full = Path.GetFullPath(dataDir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"The data folder '{Shown(dataDir)}' is not a usable path.";
        }
        string Fail(string why) => $"The data folder '{Shown(full)}' cannot be used: {why}.";
        if (File.Exists(full) && !Directory.Exists(full)) return Fail("it is a file, not a folder");
        var probe = Path.Combine(full, SaveStore.PrivateFolderName, ProbeName);
        try
        {
            Directory.CreateDirectory(full);
            Directory.CreateDirectory(Path.GetDirectoryName(probe)!);
            if (Directory.Exists(probe)) return Fail($"a folder stands at '{Shown(probe)}'");
            // Only a new file: opening a pipe left at the name would wait for a reader. What is there (a
            // probe of a killed run, a pipe, a link) is removed first.
            if (File.Exists(probe) || new FileInfo(probe).LinkTarget != null) File.Delete(probe);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (PathTooLongException)
        {
            return Fail("the path is too long");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(Reason(e, probe));
        }
    }

    /// <summary>
    /// A file the run writes at its end (<paramref name="option"/> names it in the message): not a
    /// folder, its folder exists or can be made, and a file can be made there. An existing file is
    /// opened for writing and left as it was; an existing empty file may be a pipe or a device
    /// (/dev/stdout), so it is not opened.
    /// </summary>
    /// <param name="option">The option that names the file, for the message.</param>
    /// <param name="path">The file.</param>
    /// <param name="fileOnly">
    /// Refuse a pipe or a device at the path: what writes it cannot be bounded in time (the screenshot's
    /// picture is written by the window library, which would wait for a reader forever).
    /// </param>
    public static string? OutputFile(string option, string path, bool fileOnly = false)
    {
        if (string.IsNullOrWhiteSpace(path)) return $"{option} needs a file name.";
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option} '{Shown(path)}' is not a usable path.";
        }
        string Fail(string why) => $"{option} '{Shown(full)}' cannot be written: {why}.";
        if (Path.EndsInDirectorySeparator(path) || Directory.Exists(full)) return Fail("it is a folder; give a file name");
        if (fileOnly && BoundedFile.NotAFile(full) is { } other && other != "a link that leads nowhere") return Fail($"it is {other}; give a file name");
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var existing = new FileInfo(full);
            if (!existing.Exists)
            {
                using (new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                {
                }
            }
            else if (existing.Length > 0)
            {
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1))
                {
                }
            }
            return null;
        }
        catch (PathTooLongException)
        {
            return Fail("the path is too long");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(Reason(e, full));
        }
    }

    /// <summary>Why making <paramref name="full"/> failed: a file in the way of a folder is named, else the exception's reason.</summary>
    private static string Reason(Exception e, string full)
    {
        for (var p = Path.GetDirectoryName(full); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (File.Exists(p) && !Directory.Exists(p)) return $"'{Shown(p)}' is not a folder";
        }
        return BoundedFile.Reason(e);
    }

    /// <summary>A path short enough for a one-line message.</summary>
    internal static string Shown(string path) => BoundedFile.OneLine(path, 120);
}
