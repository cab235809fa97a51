using System.Buffers;
using System.Text.Json;

namespace Haulroad.Platform;

public sealed partial class SaveStore
{
    // A grid is stored as {"rows":R,"columns":C,"values":[v,v,...]}, the values row after row, each the
    // shortest text that reads back as the same float, so a load gives back exactly what was saved.

    /// <summary>Saves a grid of rows × columns floats (a terrain's height map).</summary>
    public void Save(string key, float[,] grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        int rows = grid.GetLength(0), cols = grid.GetLength(1);
        SaveGrid(key, rows, cols, (row, span) =>
        {
            for (int c = 0; c < span.Length; c++) span[c] = grid[row, c];
        });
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
        SaveGrid(key, rows.Length, cols, (row, span) => rows[row].CopyTo(span));
    }

    /// <summary>The stored grid, or null (no grid) when the key is absent or unreadable.</summary>
    public float[,]? LoadFloatGrid(string key)
    {
        float[,]? grid = null;
        return LoadGrid(key, (rows, cols) => grid = new float[rows, cols], (i, cols, v) => grid![i / cols, i % cols] = v) ? grid : null;
    }

    /// <summary>The stored grid as rows, or null when the key is absent or unreadable.</summary>
    public float[][]? LoadFloatRows(string key)
    {
        float[][]? result = null;
        bool ok = LoadGrid(key, (rows, cols) =>
        {
            result = new float[rows][];
            for (int r = 0; r < rows; r++) result[r] = new float[cols];
        }, (i, cols, v) => result![i / cols][i % cols] = v);
        return ok ? result : null;
    }

    private delegate void RowSource(int row, Span<float> into);

    private void SaveGrid(string key, int rows, int cols, RowSource source)
    {
        CheckKey(key);
        // 16 bytes hold the longest float text ("-1.17549435E-38") and its comma.
        long capacity = 64 + (long)rows * cols * 16;
        if (capacity > Array.MaxLength) throw new ArgumentException("The grid is too large to save.", key);
        var buf = ArrayPool<byte>.Shared.Rent((int)capacity);
        var row = new float[cols];
        try
        {
            var span = buf.AsSpan();
            int n = WriteBom(span);
            n += Append(span[n..], "{\"rows\":"u8);
            rows.TryFormat(span[n..], out int w);
            n += w;
            n += Append(span[n..], ",\"columns\":"u8);
            cols.TryFormat(span[n..], out w);
            n += w;
            n += Append(span[n..], ",\"values\":["u8);
            bool first = true;
            for (int r = 0; r < rows; r++)
            {
                source(r, row);
                foreach (float v in row)
                {
                    if (!first) span[n++] = (byte)',';
                    first = false;
                    n += JsonNumbers.WriteFloatExact(v, span[n..]);
                }
            }
            n += Append(span[n..], "]}"u8);
            WriteFile(key, span[..n]);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buf);
        }
    }

    private bool LoadGrid(string key, Action<int, int> allocate, Action<int, int, float> set)
    {
        var bytes = ReadFile(key);
        if (bytes == null) return false;
        try
        {
            if (TryReadGrid(SkipBom(bytes), allocate, set)) return true;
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

    private static bool TryReadGrid(ReadOnlySpan<byte> json, Action<int, int> allocate, Action<int, int, float> set)
    {
        var r = new Utf8JsonReader(json);
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject) return false;
        int rows = -1, cols = -1, count = 0;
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
                if (rows < 0 || cols < 0 || (long)rows * cols > Array.MaxLength) return false;
                if (!r.Read() || r.TokenType != JsonTokenType.StartArray) return false;
                allocate(rows, cols);
                long total = (long)rows * cols;
                while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                {
                    if (count >= total || !JsonNumbers.TryReadFloat(ref r, out float v)) return false;
                    set(count++, cols, v);
                }
                if (count != total) return false;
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
}
