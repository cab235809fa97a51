using System.Text.Encodings.Web;
using System.Text.Json;

namespace Haulroad.Platform.Store;

/// <summary>
/// The game's lasting state: one typed value per key, one file per key in the data folder, each file a
/// single compact JSON value in UTF-8 with a byte-order mark. No cache: every <c>Load</c> reads the
/// file and every <c>Save</c> writes it through to the disk before returning. Main thread only.
/// </summary>
/// <remarks>
/// A save never truncates the key's file in place: the new content goes to a temporary file in the same
/// folder, is flushed to the disk, and then replaces the key's file in one rename. A crash at any moment
/// leaves either the old or the new value, never an empty file; keys saved in one
/// <see cref="Together"/> change all together or not at all. A save that the disk refuses (a read-only
/// folder, a full disk, a folder where the key's file belongs) never throws: the first one of a run is
/// logged, the key keeps its earlier value, and <see cref="TryTakeUnsavedNotice"/> hands out the
/// player's notice once.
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
    /// <param name="largestGridSide">
    /// Rows and columns of the largest float grid the game saves; it sets the most a save file may hold
    /// (<see cref="MaxFileBytes"/>), so a key's file beyond that is refused without being read.
    /// </param>
    public SaveStore(string folder, Log log, int largestGridSide = TerrainData.MaxResolution)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(largestGridSide);
        Folder = Path.GetFullPath(folder);
        _log = log;
        LargestGridSide = largestGridSide;
        MaxFileBytes = GridFileBytes(largestGridSide, largestGridSide);
        RecoverAfterStoppedWriters();
    }

    /// <summary>Absolute path of the data folder.</summary>
    public string Folder { get; }

    /// <summary>Rows and columns of the largest grid this store saves.</summary>
    public int LargestGridSide { get; }

    /// <summary>The most bytes a key's file may hold: the file of the largest grid (any other value is far smaller).</summary>
    public long MaxFileBytes { get; }

    /// <summary>
    /// The folder for the platform's own files inside <paramref name="dataFolder"/>, created if missing. In a
    /// data folder that cannot be written it stays missing: the path comes back all the same, and what
    /// is written there later fails where it is written.
    /// </summary>
    public static string PrivateFolder(string dataFolder)
    {
        var dir = Path.Combine(Path.GetFullPath(dataFolder), PrivateFolderName);
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return dir;
    }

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
        return Pending(Path.GetFileName(path)) != null || File.Exists(path) || Directory.Exists(path);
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

    /// <summary>
    /// The stored float; 0 when the key is absent or does not hold a finite number (a balance of NaN or
    /// infinity would poison every sum and comparison made with it).
    /// </summary>
    public float LoadFloat(string key) => Read(key, 0f, static (ref Utf8JsonReader r, out float v) => JsonNumbers.TryReadFloat(ref r, out v) && float.IsFinite(v));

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

    /// <summary>The stored colour; (0, 0, 0, 0) when absent, unreadable or holding a component that is not a finite number.</summary>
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
            if (!JsonNumbers.TryReadFloat(ref r, out float c) || !float.IsFinite(c)) return false;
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

    /// <summary>
    /// The key's bytes, or null (with a log line) when the key is absent or its file cannot be read: only a
    /// regular file (or a link to one) of at most <see cref="MaxFileBytes"/> is read.
    /// </summary>
    private byte[]? ReadFile(string key)
    {
        var path = PathOf(key);
        if (Pending(Path.GetFileName(path)) is { } pending) return pending;
        switch (StoreFile.TryRead(path, MaxFileBytes, out var bytes, out var reason))
        {
            case StoreFile.Outcome.Read:
                return bytes;
            case StoreFile.Outcome.Absent:
                _log.Warning($"Save key '{key}' is absent; using the zero value.");
                return null;
            default:
                _log.Error($"Save key '{key}' could not be read ({reason}); using the zero value.");
                return null;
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
