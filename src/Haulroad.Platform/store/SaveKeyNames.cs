using System.Text;

namespace Haulroad.Platform.Store;

/// <summary>
/// Maps a save key to its file name in the data folder. Ordinary keys (truck names, "money", "trailer3")
/// are their own file name. A key that could leave the folder or is not a valid file name on some
/// desktop system has those characters written as %XX (UTF-8 bytes, upper-case hex): path separators,
/// control characters, the Windows-reserved : * ? " &lt; &gt; | and the escape character % itself; the
/// whole keys "." and ".." have their dots escaped. The mapping is one-to-one, so distinct keys never
/// share a file, and a name holding a % that is not followed by two hex digits is never a key's file:
/// the platform keeps its own files under such names (see <see cref="SaveStore.PrivateFolderName"/>).
/// </summary>
internal static class SaveKeyNames
{
    public static string ToFileName(string key)
    {
        if (key == "." || key == "..") return key.Length == 1 ? "%2E" : "%2E%2E";
        int i = 0;
        while (i < key.Length && !MustEscape(key[i])) i++;
        if (i == key.Length) return key;

        var sb = new StringBuilder(key.Length + 8);
        sb.Append(key, 0, i);
        Span<byte> utf8 = stackalloc byte[4];
        for (; i < key.Length; i++)
        {
            char c = key[i];
            if (!MustEscape(c))
            {
                sb.Append(c);
                continue;
            }
            int n = Encoding.UTF8.GetBytes(key.AsSpan(i, 1), utf8);
            for (int k = 0; k < n; k++) sb.Append('%').Append(utf8[k].ToString("X2"));
        }
        return sb.ToString();
    }

    private static bool MustEscape(char c) =>
        c < 0x20 || c == 0x7F || c is '/' or '\\' or '%' or ':' or '*' or '?' or '"' or '<' or '>' or '|';
}
