using System.Diagnostics;

namespace Haulroad.Tests.Platform.Store;

/// <summary>Puts something other than a readable file of ours at a path: what a user or another program may leave there.</summary>
internal static class HostileFile
{
    /// <summary>
    /// Plants <paramref name="kind"/> at <paramref name="path"/>: "folder", "fifo", "link to fifo", "link to /dev/zero",
    /// "link to /dev/urandom", "dangling link", "link loop", "sparse 3 GB", "empty", "garbage". False when the kind
    /// cannot be made on this system (pipes and devices on Windows); the caller then has nothing to check.
    /// </summary>
    public static bool Plant(string path, string kind)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        bool unix = !OperatingSystem.IsWindows();
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                return true;
            case "fifo" when unix:
                MakeFifo(path);
                return true;
            case "link to fifo" when unix:
                MakeFifo(path + ".fifo");
                File.CreateSymbolicLink(path, path + ".fifo");
                return true;
            case "link to /dev/zero" when unix:
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            case "link to /dev/urandom" when unix:
                File.CreateSymbolicLink(path, "/dev/urandom");
                return true;
            case "dangling link" when unix:
                File.CreateSymbolicLink(path, path + ".nowhere");
                return true;
            case "link loop" when unix:
                File.CreateSymbolicLink(path, path + ".loop");
                File.CreateSymbolicLink(path + ".loop", path);
                return true;
            case "sparse 3 GB":
                using (var f = File.Create(path)) f.SetLength(3L << 30);
                return true;
            case "empty":
                File.WriteAllBytes(path, []);
                return true;
            case "garbage":
                var bytes = new byte[4096];
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                return true;
            default:
                if (unix) throw new ArgumentException($"no such kind of file: {kind}", nameof(kind));
                return false;
        }
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
