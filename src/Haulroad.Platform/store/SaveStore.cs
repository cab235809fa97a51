using System.Text.Encodings.Web;
using System.Text.Json;

namespace Haulroad.Platform;

/// <summary>
/// The game's lasting state: one typed value per key, one file per key in the data folder, each file a
/// single compact JSON value in UTF-8 with a byte-order mark. No cache: every <c>Load</c> reads the
/// file and every <c>Save</c> writes it through to the disk before returning. Main thread only.
/// </summary>
/// <remarks>
/// A save never truncates the key's file in place: the new content goes to a temporary file in the same
/// folder, is flushed to the disk, and then replaces the key's file in one rename. A crash or power cut
/// at any moment leaves either the old or the new value, never an empty file.
/// </remarks>
public sealed partial class SaveStore
{
    /// <summary>
    /// Sub-folder of the data folder for the platform's own files (player identity, embedded cloud
    /// database). No key maps to this name, so it never shows through <see cref="Exists"/>.
    /// </summary>
    public const string PrivateFolderName = "%platform";

    /// <summary>Prefix of the temporary files of a save in progress; never a key's file name.</summary>
    internal const string TempPrefix = "%tmp-";

    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
        SkipValidation = true,
    };

    private readonly Log _log;

    /// <param name="folder">The data folder; created by the first save when missing.</param>
    /// <param name="log">Receives a warning for each absent key read and an error for each unreadable one.</param>
    public SaveStore(string folder, Log log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentNullException.ThrowIfNull(log);
        Folder = Path.GetFullPath(folder);
        _log = log;
        RemoveStaleTemporaryFiles();
    }

    /// <summary>Absolute path of the data folder.</summary>
    public string Folder { get; }

    /// <summary>The folder for the platform's own files inside <paramref name="dataFolder"/>, created if missing.</summary>
    public static string PrivateFolder(string dataFolder)
    {
        var dir = Path.Combine(Path.GetFullPath(dataFolder), PrivateFolderName);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Test hook: runs after the new content is on the disk and before it replaces the key's file.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>The path of the file that holds <paramref name="key"/>.</summary>
    public string PathOf(string key)
    {
        CheckKey(key);
        return Path.Combine(Folder, SaveKeyNames.ToFileName(key));
    }

    /// <summary>True when a value (a file, or a folder) is stored under <paramref name="key"/>.</summary>
    public bool Exists(string key)
    {
        var path = PathOf(key);
        return File.Exists(path) || Directory.Exists(path);
    }

    public void Save(string key, float value)
    {
        Span<byte> buf = stackalloc byte[64];
        int n = WriteBom(buf);
        n += JsonNumbers.WriteFloat(value, buf[n..]);
        WriteFile(key, buf[..n]);
    }

    public void Save(string key, int value)
    {
        Span<byte> buf = stackalloc byte[16];
        int n = WriteBom(buf);
        value.TryFormat(buf[n..], out int w, default, System.Globalization.CultureInfo.InvariantCulture);
        WriteFile(key, buf[..(n + w)]);
    }

    public void Save(string key, bool value) => WriteFile(key, value ? "\uFEFFtrue"u8 : "\uFEFFfalse"u8);

    /// <summary>Saves a text; null is stored as JSON null and loads back as null.</summary>
    public void Save(string key, string? value)
    {
        CheckKey(key);
        WriteFile(key, WriteJson(w =>
        {
            if (value == null) w.WriteNullValue();
            else w.WriteStringValue(value);
        }));
    }

    /// <summary>Saves a date-time in the round-trip form with its kind (no suffix, an offset for local, Z for UTC).</summary>
    public void Save(string key, DateTime value)
    {
        Span<byte> buf = stackalloc byte[64];
        int n = WriteBom(buf);
        buf[n++] = (byte)'"';
        value.TryFormat(buf[n..], out int w, "O", System.Globalization.CultureInfo.InvariantCulture);
        n += w;
        buf[n++] = (byte)'"';
        WriteFile(key, buf[..n]);
    }

    /// <summary>Saves a colour as {"r":..,"g":..,"b":..,"a":..}, each component a float as for <see cref="Save(string, float)"/>.</summary>
    public void Save(string key, Color value)
    {
        Span<byte> buf = stackalloc byte[160];
        int n = WriteBom(buf);
        n += Append(buf[n..], "{\"r\":"u8);
        n += JsonNumbers.WriteFloat(value.r, buf[n..]);
        n += Append(buf[n..], ",\"g\":"u8);
        n += JsonNumbers.WriteFloat(value.g, buf[n..]);
        n += Append(buf[n..], ",\"b\":"u8);
        n += JsonNumbers.WriteFloat(value.b, buf[n..]);
        n += Append(buf[n..], ",\"a\":"u8);
        n += JsonNumbers.WriteFloat(value.a, buf[n..]);
        buf[n++] = (byte)'}';
        WriteFile(key, buf[..n]);
    }

    /// <summary>The stored float; 0 when the key is absent or does not hold a number.</summary>
    public float LoadFloat(string key) => Read(key, 0f, static (ref Utf8JsonReader r, out float v) => JsonNumbers.TryReadFloat(ref r, out v));

    /// <summary>The stored int; 0 when absent or not an integral number in range.</summary>
    public int LoadInt(string key) => Read(key, 0, static (ref Utf8JsonReader r, out int v) => JsonNumbers.TryReadInt(ref r, out v));

    /// <summary>The stored bool; false when absent or not true/false.</summary>
    public bool LoadBool(string key) => Read(key, false, static (ref Utf8JsonReader r, out bool v) =>
    {
        v = r.TokenType == JsonTokenType.True;
        return r.TokenType is JsonTokenType.True or JsonTokenType.False;
    });

    /// <summary>The stored text; null (unequal to every name) when absent or not a text.</summary>
    public string? LoadString(string key) => Read<string?>(key, null, static (ref Utf8JsonReader r, out string? v) =>
    {
        v = r.TokenType == JsonTokenType.String ? r.GetString() : null;
        return r.TokenType is JsonTokenType.String or JsonTokenType.Null;
    });

    /// <summary>The stored date-time with its kind (a local time stays local); 0001-01-01 00:00:00 when absent or unreadable.</summary>
    public DateTime LoadDateTime(string key) => Read(key, DateTime.MinValue, static (ref Utf8JsonReader r, out DateTime v) =>
    {
        v = default;
        return r.TokenType == JsonTokenType.String
            && DateTime.TryParse(r.GetString(), System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out v);
    });

    /// <summary>The stored colour; (0, 0, 0, 0) when absent or unreadable.</summary>
    public Color LoadColor(string key) => Read(key, new Color(0, 0, 0, 0), TryReadColor);

    /// <summary>
    /// The value of <paramref name="key"/> as <typeparamref name="T"/>: float, int, bool, string,
    /// DateTime, Color, float[,] or float[][].
    /// </summary>
    public T Load<T>(string key)
    {
        if (typeof(T) == typeof(float)) return (T)(object)LoadFloat(key);
        if (typeof(T) == typeof(int)) return (T)(object)LoadInt(key);
        if (typeof(T) == typeof(bool)) return (T)(object)LoadBool(key);
        if (typeof(T) == typeof(string)) return (T)(object)LoadString(key)!;
        if (typeof(T) == typeof(DateTime)) return (T)(object)LoadDateTime(key);
        if (typeof(T) == typeof(Color)) return (T)(object)LoadColor(key);
        if (typeof(T) == typeof(float[,])) return (T)(object)LoadFloatGrid(key)!;
        if (typeof(T) == typeof(float[][])) return (T)(object)LoadFloatRows(key)!;
        throw new NotSupportedException($"The save store holds no values of type {typeof(T).Name}.");
    }

    private delegate bool ValueReader<T>(ref Utf8JsonReader reader, out T value);

    private T Read<T>(string key, T zero, ValueReader<T> read)
    {
        var bytes = ReadFile(key);
        if (bytes == null) return zero;
        try
        {
            var reader = new Utf8JsonReader(SkipBom(bytes));
            if (reader.Read() && read(ref reader, out T value) && !reader.Read()) return value;
        }
        catch (JsonException)
        {
        }
        catch (FormatException)
        {
        }
        catch (InvalidOperationException)
        {
        }
        _log.Error($"Save key '{key}' does not hold a readable {Describe(typeof(T))}; using the zero value.");
        return zero;
    }

    private static bool TryReadColor(ref Utf8JsonReader r, out Color value)
    {
        value = default;
        if (r.TokenType != JsonTokenType.StartObject) return false;
        float red = 0, green = 0, blue = 0, alpha = 0;
        int seen = 0;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            int bit = r.ValueTextEquals("r"u8) ? 1 : r.ValueTextEquals("g"u8) ? 2 : r.ValueTextEquals("b"u8) ? 4 : r.ValueTextEquals("a"u8) ? 8 : 0;
            if (!r.Read()) return false;
            if (bit == 0)
            {
                r.Skip();
                continue;
            }
            if (!JsonNumbers.TryReadFloat(ref r, out float c)) return false;
            seen |= bit;
            switch (bit)
            {
                case 1: red = c; break;
                case 2: green = c; break;
                case 4: blue = c; break;
                default: alpha = c; break;
            }
        }
        if (r.TokenType != JsonTokenType.EndObject || seen != 15) return false;
        value = new Color(red, green, blue, alpha);
        return true;
    }

    /// <summary>The file's bytes, or null (with a log line) when the key is absent or unreadable.</summary>
    private byte[]? ReadFile(string key)
    {
        var path = PathOf(key);
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            _log.Warning($"Save key '{key}' is absent; using the zero value.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Save key '{key}' could not be read ({e.Message}); using the zero value.");
        }
        return null;
    }

    private void WriteFile(string key, ReadOnlySpan<byte> content)
    {
        var path = PathOf(key);
        var temp = Path.Combine(Folder, TempPrefix + Guid.NewGuid().ToString("N"));
        try
        {
            WriteDurably(temp, content);
            BeforeReplace?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e)
        {
            TryDelete(temp);
            _log.Error($"Save key '{key}' could not be written ({e.Message}); its earlier value is kept.");
            throw;
        }
    }

    private void WriteDurably(string temp, ReadOnlySpan<byte> content)
    {
        Microsoft.Win32.SafeHandles.SafeFileHandle handle;
        try
        {
            handle = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        catch (DirectoryNotFoundException)
        {
            Directory.CreateDirectory(Folder);
            handle = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        using (handle)
        {
            RandomAccess.Write(handle, content, 0);
            RandomAccess.FlushToDisk(handle);
        }
    }

    /// <summary>Temporary files left by a process that stopped in the middle of a save hold nothing anyone reads.</summary>
    private void RemoveStaleTemporaryFiles()
    {
        if (!Directory.Exists(Folder)) return;
#pragma warning disable RS0030 // file times are wall-clock times: the stale-file check compares with the same clock
        var cutoff = DateTime.UtcNow.AddMinutes(-1);
#pragma warning restore RS0030
        try
        {
            foreach (var f in Directory.EnumerateFiles(Folder, TempPrefix + "*"))
                if (File.GetLastWriteTimeUtc(f) < cutoff) TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0) throw new ArgumentException("A save key must not be empty.", nameof(key));
    }

    private static byte[] WriteJson(Action<Utf8JsonWriter> write)
    {
        var buffer = new MemoryStream();
        buffer.Write(Bom);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions)) write(w);
        return buffer.ToArray();
    }

    private static ReadOnlySpan<byte> SkipBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith(Bom) ? bytes.AsSpan(3) : bytes;

    private static int WriteBom(Span<byte> buf)
    {
        Bom.CopyTo(buf);
        return 3;
    }

    private static int Append(Span<byte> buf, ReadOnlySpan<byte> text)
    {
        text.CopyTo(buf);
        return text.Length;
    }

    private static string Describe(Type t) =>
        t == typeof(float) ? "float" : t == typeof(int) ? "int" : t == typeof(bool) ? "bool" : t == typeof(string) ? "text"
        : t == typeof(DateTime) ? "date-time" : t == typeof(Color) ? "colour" : "float grid";
}
