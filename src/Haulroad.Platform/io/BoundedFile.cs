namespace Haulroad.Platform.Io;

/// <summary>
/// Reads a small file of ours (an input script, the player identity) without trusting what sits at the
/// path: only a regular file with content, at most a given size, is read. A pipe, a device, a folder, an
/// endless or oversized file is refused with a reason instead of blocking or filling memory.
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// The file's bytes, or null with <paramref name="problem"/> saying why not in a few words
    /// ("no file there", "is a folder", "is larger than 16 MiB"...). Never throws for what is at the path.
    /// </summary>
    public static byte[]? TryRead(string path, long maxBytes, out string? problem)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        problem = null;
        try
        {
            if (string.IsNullOrWhiteSpace(path))
            {
                problem = "no file name given";
                return null;
            }
            if (Directory.Exists(path))
            {
                problem = "is a folder, not a file";
                return null;
            }
            var info = new FileInfo(path);
            // A link's own length is that of the name it holds: judge what it finally points at.
            if (info.Exists && info.LinkTarget != null) info = info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? info;
            if (!info.Exists || info.LinkTarget != null)
            {
                problem = "no file there";
                return null;
            }
            // Pipes, sockets and devices report no length; opening a pipe would wait for a writer. An
            // empty regular file has nothing to read either.
            if (info.Length == 0)
            {
                problem = "is empty or not a regular file";
                return null;
            }
            if (info.Length > maxBytes)
            {
                problem = $"is larger than {SizeText(maxBytes)}";
                return null;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            // The length was read before opening; the file may have grown or been swapped since.
            using var content = new MemoryStream((int)info.Length);
            var chunk = new byte[64 * 1024];
            int n;
            while (content.Length <= maxBytes && (n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - content.Length))) > 0)
                content.Write(chunk, 0, n);
            if (content.Length > maxBytes)
            {
                problem = $"is larger than {SizeText(maxBytes)}";
                return null;
            }
            return content.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e is FileNotFoundException or DirectoryNotFoundException ? "no file there" : Reason(e);
            return null;
        }
    }

    /// <summary>
    /// Null when <paramref name="path"/> holds a regular file (or a link to one) or nothing at all; else what
    /// is there instead, in a few words ("a folder", "a pipe or a device", "a link that leads nowhere").
    /// </summary>
    public static string? NotAFile(string path) => Store.StoreFile.NotAFile(path);

    private static string SizeText(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB" :
        bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? $"{bytes >> 10} KiB" : $"{bytes} bytes";

    /// <summary>Why a file operation failed, in a few words and without the path the exception repeats.</summary>
    public static string Reason(Exception e) => e switch
    {
        PathTooLongException => "the path is too long",
        DirectoryNotFoundException => "a folder on the way does not exist",
        FileNotFoundException => "the path cannot be created there",
        UnauthorizedAccessException => "permission denied",
        _ => OneLine(WithoutPath(e.Message), 120),
    };

    // .NET's messages end in " : 'path'" or quote the path; the caller names the path once already.
    private static string WithoutPath(string message)
    {
        int q = message.IndexOf(" : '", StringComparison.Ordinal);
        if (q > 0) message = message[..q];
        int a = message.IndexOf('\''), b = message.LastIndexOf('\'');
        if (a >= 0 && b > a) message = string.Concat(message.AsSpan(0, a), "it", message.AsSpan(b + 1));
        return message.Trim().TrimEnd('.');
    }

    /// <summary>A message folded onto one line and cut to a readable length.</summary>
    public static string OneLine(string message, int max = 200)
    {
        var s = string.Join(' ', message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return s.Length <= max ? s : string.Concat(s.AsSpan(0, max / 2 - 1), "…", s.AsSpan(s.Length - max / 2));
    }
}
