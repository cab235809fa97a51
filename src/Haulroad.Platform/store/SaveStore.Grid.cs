using System.Buffers;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Haulroad.Platform.Store;

public sealed partial class SaveStore
{
    // A grid is stored as {"rows":R,"columns":C,"values":[v,v,...]}, the values row after row, each the
    // shortest text that reads back as the same float, so a load gives back exactly what was saved.
    // A 513×513 height map is about 2.8 MB of text; rows are formatted and parsed on several cores.

    /// <summary>Longest text of one value and its comma ("-1.17549435E-38,").</summary>
    private const int MaxValueBytes = 16;

    /// <summary>Saves a grid of rows × columns floats (a terrain's height map).</summary>
    public void Save(string key, float[,] grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        int rows = grid.GetLength(0), cols = grid.GetLength(1);
        SaveGrid(key, rows, cols, r => GridRow(grid, r));
    }

    /// <summary>Saves a grid given as rows of equal length.</summary>
    public void Save(string key, float[][] rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        int cols = rows.Length == 0 ? 0 : rows[0]?.Length ?? 0;
        for (int r = 0; r < rows.Length; r++)
        {
            if (rows[r] == null || rows[r].Length != cols)
                throw new ArgumentException($"Row {r} of the grid does not have {cols} values like the first row.", nameof(rows));
        }
        SaveGrid(key, rows.Length, cols, r => rows[r]);
    }

    /// <summary>The stored grid, or null (no grid) when the key is absent or unreadable.</summary>
    public float[,]? LoadFloatGrid(string key)
    {
        float[,]? grid = null;
        return LoadGrid(key, (rows, cols) => (grid = new float[rows, cols]).Length, (start, values) => values.CopyTo(GridSpan(grid!)[start..]))
            ? grid : null;
    }

    /// <summary>The stored grid as rows, or null when the key is absent or unreadable.</summary>
    public float[][]? LoadFloatRows(string key)
    {
        float[,]? grid = LoadFloatGrid(key);
        if (grid == null) return null;
        int rows = grid.GetLength(0), cols = grid.GetLength(1);
        var result = new float[rows][];
        for (int r = 0; r < rows; r++) result[r] = GridRow(grid, r).ToArray();
        return result;
    }

    private static Span<float> GridSpan(float[,] grid) =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, float>(ref MemoryMarshal.GetArrayDataReference(grid)), grid.Length);

    private static ReadOnlySpan<float> GridRow(float[,] grid, int row)
    {
        int cols = grid.GetLength(1);
        return GridSpan(grid).Slice(row * cols, cols);
    }

    private delegate ReadOnlySpan<float> RowSource(int row);

    /// <summary>The most bytes the file of a rows × columns grid takes: byte-order mark, header, every value at its longest.</summary>
    public static long GridFileBytes(int rows, int cols) => 3 + GridHeaderBytes + (long)rows * cols * MaxValueBytes;

    /// <summary>Room for {"rows":R,"columns":C,"values":[ ... ]} around the values.</summary>
    private const int GridHeaderBytes = 64;

    private void SaveGrid(string key, int rows, int cols, RowSource source)
    {
        CheckKey(key);
        long rowCapacity = (long)cols * MaxValueBytes;
        long capacity = GridFileBytes(rows, cols);
        if (capacity > MaxFileBytes || capacity > Array.MaxLength)
        {
            _log.Error($"Save key '{key}' was not written: a {rows} × {cols} grid is larger than the {LargestGridSide} × {LargestGridSide} this store keeps.");
            return;
        }
        var buf = ArrayPool<byte>.Shared.Rent((int)capacity);
        try
        {
            var span = buf.AsSpan();
            int n = WriteBom(span);
            n += Append(span[n..], "{\"rows\":"u8);
            rows.TryFormat(span[n..], out int w, default, CultureInfo.InvariantCulture);
            n += w;
            n += Append(span[n..], ",\"columns\":"u8);
            cols.TryFormat(span[n..], out w, default, CultureInfo.InvariantCulture);
            n += w;
            n += Append(span[n..], ",\"values\":["u8);

            // Each row is formatted into its own slot after the header, then the slots are closed up.
            int head = n;
            var lengths = new int[rows];
            Parallel.For(0, rows, r =>
            {
                var slot = buf.AsSpan(head + (int)(r * rowCapacity), (int)rowCapacity);
                int len = 0;
                foreach (float v in source(r))
                {
                    len += JsonNumbers.WriteFloatExact(v, slot[len..]);
                    slot[len++] = (byte)',';
                }
                lengths[r] = len;
            });
            for (int r = 0; r < rows; r++)
            {
                buf.AsSpan(head + (int)(r * rowCapacity), lengths[r]).CopyTo(span[n..]);
                n += lengths[r];
            }
            if (n > head) n--; // the last value's comma
            n += Append(span[n..], "]}"u8);
            WriteFile(key, span[..n]);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buf);
        }
    }

    /// <param name="key">Save key of the grid.</param>
    /// <param name="allocate">Creates the grid for rows × columns and returns its number of values.</param>
    /// <param name="store">Stores values read from the given flat index onwards.</param>
    private bool LoadGrid(string key, Func<int, int, int> allocate, SpanStore store)
    {
        var bytes = ReadFile(key);
        if (bytes == null) return false;
        try
        {
            if (TryReadGrid(SkipBom(bytes), allocate, store)) return true;
        }
        catch (JsonException)
        {
        }
        catch (InvalidOperationException)
        {
        }
        _log.Error($"Save key '{key}' does not hold a readable float grid; there is no grid.");
        return false;
    }

    private delegate void SpanStore(int start, ReadOnlySpan<float> values);

    private static bool TryReadGrid(ReadOnlySpan<byte> json, Func<int, int, int> allocate, SpanStore store)
    {
        var r = new Utf8JsonReader(json);
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return false;
        int rows = -1, cols = -1;
        bool values = false;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            if (r.ValueTextEquals("rows"u8))
            {
                if (!r.Read() || !r.TryGetInt32(out rows) || rows < 0) return false;
            }
            else if (r.ValueTextEquals("columns"u8))
            {
                if (!r.Read() || !r.TryGetInt32(out cols) || cols < 0) return false;
            }
            else if (r.ValueTextEquals("values"u8))
            {
                // Every value takes at least two bytes ("0,"): a shape the text cannot fill is refused before anything is allocated.
                if (values || rows < 0 || cols < 0 || (long)rows * cols > json.Length / 2 + 1) return false;
                if (!r.Read() || r.TokenType != JsonTokenType.StartArray) return false;
                int total = allocate(rows, cols);
                int start = (int)r.BytesConsumed;
                if (TryParseValuesInParallel(json, start, total, out int end) is { } parsed && RestIsEndOfObject(json[end..]))
                {
                    store(0, parsed);
                    return true;
                }
                var flat = new float[total];
                int count = 0;
                while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                {
                    if (count >= total || !JsonNumbers.TryReadFloat(ref r, out flat[count])) return false;
                    count++;
                }
                if (count != total) return false;
                store(0, flat);
                values = true;
            }
            else
            {
                r.Read();
                r.Skip();
            }
        }
        return values && r.TokenType == JsonTokenType.EndObject && !r.Read();
    }

    /// <summary>True when what follows the values array is only the object's closing brace.</summary>
    private static bool RestIsEndOfObject(ReadOnlySpan<byte> rest)
    {
        rest = rest.Trim(" \t\r\n"u8);
        return rest.Length == 1 && rest[0] == (byte)'}';
    }

    /// <summary>
    /// Parses the array of plain numbers and "NaN"/"Infinity" texts that starts at <paramref name="start"/>
    /// in slices on several cores. Null when the array holds anything else; the caller then reads it
    /// with the JSON reader, which also tells what is wrong.
    /// </summary>
    private static float[]? TryParseValuesInParallel(ReadOnlySpan<byte> json, int start, int total, out int end)
    {
        end = -1;
        int close = json[start..].IndexOf((byte)']');
        if (close < 0) return null;
        var body = json.Slice(start, close);
        if (body.IndexOfAny("[{:"u8) >= 0) return null;
        int commas = body.Count((byte)',');
        int count = body.Trim(" \t\r\n"u8).IsEmpty ? 0 : commas + 1;
        if (count != total) return null;
        end = start + close + 1;
        if (total == 0) return [];

        // Slices of roughly equal length, each starting just after a comma.
        int slices = Math.Clamp(Environment.ProcessorCount, 1, 16);
        var bounds = new List<(int from, int to, int index)>(slices);
        int from = 0, index = 0;
        for (int s = 1; s <= slices && from < body.Length; s++)
        {
            int to = s == slices ? body.Length : (int)((long)body.Length * s / slices);
            if (to < body.Length)
            {
                int comma = body[to..].IndexOf((byte)',');
                to = comma < 0 ? body.Length : to + comma;
            }
            if (to <= from) continue;
            bounds.Add((from, to, index));
            index += body[from..to].Count((byte)',') + (to < body.Length ? 1 : 0);
            from = Math.Min(to + 1, body.Length);
        }

        var flat = new float[total];
        var text = json.Slice(start, close).ToArray();
        bool ok = true;
        Parallel.ForEach(bounds, b =>
        {
            var part = text.AsSpan(b.from, b.to - b.from);
            int i = b.index;
            while (true)
            {
                int comma = part.IndexOf((byte)',');
                var item = (comma < 0 ? part : part[..comma]).Trim(" \t\r\n"u8);
                if (!TryParseValue(item, out flat[i++]))
                {
                    ok = false;
                    return;
                }
                if (comma < 0) break;
                part = part[(comma + 1)..];
            }
        });
        return ok ? flat : null;
    }

    private static bool TryParseValue(ReadOnlySpan<byte> item, out float value)
    {
        if (item.Length > 0 && item[0] is (byte)'-' or (>= (byte)'0' and <= (byte)'9'))
            return float.TryParse(item, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
        value = item.SequenceEqual("\"NaN\""u8) ? float.NaN
            : item.SequenceEqual("\"Infinity\""u8) ? float.PositiveInfinity
            : item.SequenceEqual("\"-Infinity\""u8) ? float.NegativeInfinity
            : 0;
        return value != 0;
    }
}
