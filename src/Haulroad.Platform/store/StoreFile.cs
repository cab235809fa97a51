using System.Runtime.InteropServices;

namespace Haulroad.Platform.Store;

/// <summary>
/// Reads the store's files, which could be anything a user or another program left at the path: only a
/// regular file (or a link to one) is opened, and only up to a cap. Opening a FIFO blocks until a
/// writer comes and a link to an endless device never ends, so the kind of file is asked (stat) before
/// it is opened. Unlike <see cref="BoundedFile"/> it tells an absent key from an unreadable one and
/// reads an empty regular file (an empty key is present and reads the zero value).
/// </summary>
internal static class StoreFile
{
    public enum Outcome
    {
        Read,
        Absent,
        NotRegular,
        TooLarge,
        Failed,
    }

    /// <summary>The whole content of the regular file at <paramref name="path"/> when it holds at most <paramref name="cap"/> bytes.</summary>
    public static Outcome TryRead(string path, long cap, out byte[]? bytes, out string? reason)
    {
        bytes = null;
        reason = null;
        try
        {
            var kind = KindOf(path, out long size);
            if (kind == Kind.Absent) return Outcome.Absent;
            if (kind != Kind.Regular)
            {
                reason = kind == Kind.Directory ? "it is a folder" : "it is not a regular file";
                return Outcome.NotRegular;
            }
            if (size > cap)
            {
                reason = $"it holds {size} bytes, more than the {cap} a save file may hold";
                return Outcome.TooLarge;
            }
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // The length is asked again on the open file: it may have grown since it was asked by name.
            long length = RandomAccess.GetLength(handle);
            if (length > cap)
            {
                reason = $"it holds {length} bytes, more than the {cap} a save file may hold";
                return Outcome.TooLarge;
            }
            var buffer = new byte[length];
            int total = 0;
            while (total < buffer.Length)
            {
                int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                if (n == 0) break;
                total += n;
            }
            bytes = total == buffer.Length ? buffer : buffer[..total];
            return Outcome.Read;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Outcome.Absent;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            reason = e.Message;
            return Outcome.Failed;
        }
    }

    /// <summary>
    /// Null when <paramref name="path"/> holds a regular file (or a link to one) or nothing at all; else what is
    /// there instead, in a few words ("a folder", "a pipe or a device", "a link that leads nowhere").
    /// </summary>
    public static string? NotAFile(string path)
    {
        try
        {
            switch (KindOf(path, out _))
            {
                case Kind.Regular:
                    return null;
                case Kind.Directory:
                    return "a folder";
                case Kind.Other:
                    return "a pipe or a device";
            }
            // Absent by its target: a link may still stand at the name, leading nowhere or round in a loop.
            return new FileInfo(path).LinkTarget != null ? "a link that leads nowhere" : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return "a link that leads nowhere";
        }
    }

    private enum Kind
    {
        Absent,
        Regular,
        Directory,
        Other,
    }

    /// <summary>The kind of what the path names, links followed, and its size in bytes.</summary>
    private static Kind KindOf(string path, out long size)
    {
        size = 0;
        if (!OperatingSystem.IsWindows() && TryStat(path, out int mode, out size, out bool found))
        {
            if (!found) return Kind.Absent;
            return (mode & FileTypeMask) switch
            {
                RegularType => Kind.Regular,
                DirectoryFile => Kind.Directory,
                _ => Kind.Other,
            };
        }
        var info = new FileInfo(path);
        if (!info.Exists) return Directory.Exists(path) ? Kind.Directory : Kind.Absent;
        if (info.LinkTarget != null)
        {
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is not FileInfo { Exists: true } file) return target is DirectoryInfo ? Kind.Directory : Kind.Absent;
            info = file;
        }
        if ((info.Attributes & (FileAttributes.Device | FileAttributes.Directory)) != 0) return Kind.Other;
        size = info.Length;
        return Kind.Regular;
    }

    private const int FileTypeMask = 0xF000, RegularType = 0x8000, DirectoryFile = 0x4000;

    private static bool s_statMissing;

    /// <summary>stat(2) through the runtime's own native helper, which every .NET install ships beside the framework.</summary>
    private static bool TryStat(string path, out int mode, out long size, out bool found)
    {
        mode = 0;
        size = 0;
        found = false;
        if (s_statMissing) return false;
        try
        {
            // A failed stat (no such file, a dangling link, a denied folder) is told apart by the managed checks.
            if (NativeStat(path, out var status) != 0) return false;
            found = true;
            mode = status.Mode;
            size = status.Size;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_statMissing = true;
            return false;
        }
    }

    /// <summary>The leading members of the runtime's file status record; the rest of it is room that is never read.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 256)]
    private struct FileStatus
    {
        public int Flags;
        public int Mode;
        public uint Uid;
        public uint Gid;
        public long Size;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int NativeStat(string path, out FileStatus status);
}
