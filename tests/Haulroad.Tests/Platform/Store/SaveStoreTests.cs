/*
 * Pins down how SaveStore turns single keys into files: the file name, the exact text behind a
 * UTF-8 byte-order mark, and the value read back. The constructor opens one store on a fresh
 * temporary folder with a log that a memory sink records, and most tests save through that store
 * and then look at the raw file. Others write a file by hand to see how the loads treat absent,
 * damaged or foreign content. Interrupted saves are played through the BeforeDiskStep hook, and a
 * new store on the same folder stands for the next start.
 */
using System.Globalization;
using System.Text;
using Haulroad.Platform;

namespace Haulroad.Tests.Platform.Store;

public sealed class SaveStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new();
    private readonly MemoryLogSink _sink;
    private readonly SaveStore _store;

    public SaveStoreTests()
    {
        // The sink comes before the store so that it also records what the store logs while it
        // opens.
        _sink = new MemoryLogSink(_log);
        _store = new SaveStore(_dir.Path, _log);
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>The file's text after checking that it starts with the UTF-8 byte-order mark.</summary>
    private string FileText(string name)
    {
        // Reads raw bytes because the text readers of File drop the byte-order mark silently, and
        // its absence would go unnoticed.
        var bytes = File.ReadAllBytes(_dir[name]);
        Assert.True(bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }), $"{name} lacks the byte-order mark");
        // Skips the three bytes of the mark, which would otherwise decode to an invisible first
        // character and break the comparisons.
        return Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3);
    }

    /// <summary>The key files of the data folder (the platform's own folder left out).</summary>
    private string[] FileNames() => Directory.GetFileSystemEntries(_dir.Path).Select(Path.GetFileName)
        .Where(n => n != SaveStore.PrivateFolderName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void A_painted_owned_truck_is_five_files_named_after_it()
    {
        _store.Save("Hauler", true);
        _store.Save("Haulercolor", new Color(1, 0.5f, 0, 1));
        _store.Save("Haulersmoothness", 0.7f);
        _store.Save("Haulerwheelcolor", new Color(0.2f, 0.2f, 0.2f, 1));
        _store.Save("Haulerwheelsmoothness", 0.3f);

        // FileNames sorts by ordinal value, so this list is in that order and not in the order of
        // the saves.
        Assert.Equal(["Hauler", "Haulercolor", "Haulersmoothness", "Haulerwheelcolor", "Haulerwheelsmoothness"], FileNames());
        Assert.Equal("true", FileText("Hauler"));
        Assert.Equal("{\"r\":1.0,\"g\":0.5,\"b\":0.0,\"a\":1.0}", FileText("Haulercolor"));
        Assert.Equal("0.7", FileText("Haulersmoothness"));
        Assert.True(_store.LoadBool("Hauler"));
        Assert.Equal(0.3f, _store.LoadFloat("Haulerwheelsmoothness"));
    }

    /// <summary>
    /// Seven significant digits are kept, so 12345678 becomes 12345680. Plain decimals are used
    /// from 0.00001 up to below 1E+15 and an exponent outside that range; a whole number still gets
    /// ".0". The largest float is really about 3.40282347E+38, just under the tie, so it rounds
    /// down to 3.402823E+38 and stays in range.
    /// </summary>
    [Theory]
    [InlineData(1000000f, "1000000.0", 1000000f)]
    [InlineData(1010000f, "1010000.0", 1010000f)]
    [InlineData(0.5f, "0.5", 0.5f)]
    [InlineData(12345678f, "12345680.0", 12345680f)]
    [InlineData(0.1f, "0.1", 0.1f)]
    [InlineData(1.0000001f, "1.0", 1f)]
    [InlineData(-2.25f, "-2.25", -2.25f)]
    [InlineData(0f, "0.0", 0f)]
    [InlineData(0.0001f, "0.0001", 0.0001f)]
    [InlineData(0.00001f, "0.00001", 0.00001f)]
    [InlineData(-0.00001f, "-0.00001", -0.00001f)]
    [InlineData(0.00001234567f, "0.00001234567", 0.00001234567f)]
    [InlineData(0.00009999999f, "0.00009999999", 0.00009999999f)]
    [InlineData(0.000009999999f, "9.999999E-06", 0.000009999999f)]
    [InlineData(123456789012345f, "123456800000000.0", 123456800000000f)]
    [InlineData(1e15f, "1E+15", 1e15f)]
    [InlineData(3.4028235e38f, "3.402823E+38", 3.402823e38f)]
    // A tie rounds away from zero, so a balance half a rupee above a price stays above it.
    [InlineData(1000000.5f, "1000001.0", 1000001f)]
    [InlineData(-1000000.5f, "-1000001.0", -1000001f)]
    public void Floats_are_rounded_to_seven_digits_in_general_notation(float saved, string text, float loaded)
    {
        _store.Save("money", saved);
        Assert.Equal(text, FileText("money"));
        // The load gives the rounded number, not the saved one: precision beyond seven digits is
        // lost at the save.
        Assert.Equal(loaded, _store.LoadFloat("money"));
    }

    [Fact]
    public void Every_type_is_written_in_its_compact_form_and_reads_back()
    {
        _store.Save("streak", 1);
        _store.Save("neg", -42);
        _store.Save("fog", false);
        _store.Save("selectedcar", "Big \"Red\" \\ Ünimog");
        _store.Save("paint", new Color(0.2f, 0.4f, 0.6f, 1));
        _store.Save("lastreward", new DateTime(2020, 12, 11, 0, 0, 0, DateTimeKind.Unspecified));
        // The extra 1234567 ticks of 100 ns fill all seven decimals of the seconds, so a shorter
        // fraction in the file would be noticed.
        _store.Save("utc", new DateTime(2024, 3, 5, 6, 7, 8, DateTimeKind.Utc).AddTicks(1234567));

        Assert.Equal("1", FileText("streak"));
        Assert.Equal("-42", FileText("neg"));
        Assert.Equal("false", FileText("fog"));
        Assert.Equal("\"Big \\\"Red\\\" \\\\ Ünimog\"", FileText("selectedcar"));
        Assert.Equal("{\"r\":0.2,\"g\":0.4,\"b\":0.6,\"a\":1.0}", FileText("paint"));
        // An unspecified time has no suffix and a UTC time ends in Z; that suffix is what lets the
        // kind survive the round trip.
        Assert.Equal("\"2020-12-11T00:00:00.0000000\"", FileText("lastreward"));
        Assert.Equal("\"2024-03-05T06:07:08.1234567Z\"", FileText("utc"));

        Assert.Equal(1, _store.LoadInt("streak"));
        Assert.Equal(-42, _store.Load<int>("neg"));
        Assert.False(_store.LoadBool("fog"));
        Assert.Equal("Big \"Red\" \\ Ünimog", _store.LoadString("selectedcar"));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1), _store.LoadColor("paint"));
        var reward = _store.LoadDateTime("lastreward");
        Assert.Equal(new DateTime(2020, 12, 11), reward);
        // Equality of DateTime ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Unspecified, reward.Kind);
        var utc = _store.Load<DateTime>("utc");
        Assert.Equal(DateTimeKind.Utc, utc.Kind);
        Assert.Equal(new DateTime(2024, 3, 5, 6, 7, 8, DateTimeKind.Utc).AddTicks(1234567), utc);
        // Entries above or below Info would mean that one of these saves or loads was reported as
        // a problem.
        Assert.DoesNotContain(_sink.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_local_time_carries_its_offset_and_stays_local()
    {
        var now = new DateTime(2023, 7, 14, 18, 30, 15, DateTimeKind.Local).AddTicks(5);
        _store.Save("lastsave", now);

        // The expected offset comes from the machine's own time zone, so the test holds wherever
        // it runs.
        var offset = TimeZoneInfo.Local.GetUtcOffset(now);
        // A custom TimeSpan format leaves out the sign, so it is added by hand; a zero offset is
        // written as +00:00.
        string sign = offset < TimeSpan.Zero ? "-" : "+";
        Assert.Equal($"\"2023-07-14T18:30:15.0000005{sign}{offset:hh\\:mm}\"", FileText("lastsave"));
        var back = _store.LoadDateTime("lastsave");
        Assert.Equal(DateTimeKind.Local, back.Kind);
        Assert.Equal(now, back);
    }

    [Fact]
    public void Absent_keys_read_their_zero_values_with_a_warning()
    {
        Assert.Equal(0, _store.LoadInt("selectedtrailer"));
        Assert.False(_store.LoadBool("steeringbut"));
        Assert.Equal(0, _store.LoadInt("quallevel"));
        Assert.Equal(0f, _store.LoadFloat("money"));
        Assert.Null(_store.LoadString("selectedcar"));
        Assert.Equal(new DateTime(1, 1, 1, 0, 0, 0), _store.LoadDateTime("lastsave"));
        // The zero colour has alpha 0 as well, so it is transparent, not opaque black.
        Assert.Equal(new Color(0, 0, 0, 0), _store.LoadColor("Haulercolor"));
        Assert.Null(_store.LoadFloatGrid("terrdataa"));
        Assert.False(_store.Exists("money"));
        Assert.True(_sink.Contains("'selectedtrailer' is absent", LogLevel.Warning));
        // Reading or testing an absent key must not create its file.
        Assert.Empty(FileNames());
    }

    /// <summary>
    /// Each row is unreadable as any of the types loaded below: cut-off text, a second value after
    /// the first, a colour without b and a, a number too large for a float, or a NaN or infinity in
    /// quotes. A quoted NaN is refused here although a grid accepts it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("tru")]
    [InlineData("1 2")]
    [InlineData("\"text\"")]
    [InlineData("{\"r\":1.0,\"g\":0.5}")]
    [InlineData("\"NaN\"")]
    [InlineData("\"-Infinity\"")]
    [InlineData("9e99999")]
    [InlineData("{\"r\":\"NaN\",\"g\":0.5,\"b\":0.0,\"a\":1.0}")]
    public void Empty_or_damaged_files_read_zero_and_still_exist(string content)
    {
        File.WriteAllText(_dir["k"], content, new UTF8Encoding(true));

        // Exists tells whether something is stored at the key, not whether it can be read, so a
        // caller cannot take true as proof of a usable value.
        Assert.True(_store.Exists("k"));
        Assert.Equal(0f, _store.LoadFloat("k"));
        Assert.Equal(0, _store.LoadInt("k"));
        Assert.False(_store.LoadBool("k"));
        Assert.Equal(new Color(0, 0, 0, 0), _store.LoadColor("k"));
        Assert.Equal(DateTime.MinValue, _store.LoadDateTime("k"));
        Assert.Null(_store.LoadFloatGrid("k"));
        Assert.True(_sink.Contains("'k' does not hold a readable", LogLevel.Error));
    }

    [Fact]
    public void Numbers_read_into_the_requested_type_and_a_save_replaces_any_earlier_type()
    {
        // These files have no byte-order mark, which the store writes but does not demand when
        // reading.
        File.WriteAllText(_dir["a"], "7");
        File.WriteAllText(_dir["b"], "3.0");
        File.WriteAllText(_dir["c"], "3.5");
        Assert.Equal(7f, _store.LoadFloat("a"));
        Assert.Equal(3, _store.LoadInt("b"));
        // A fraction is not cut to 3: 3.0 is a whole number and reads as an int, while 3.5 counts
        // as unreadable and gives 0.
        Assert.Equal(0, _store.LoadInt("c"));

        _store.Save("a", "Hauler");
        Assert.Equal("Hauler", _store.LoadString("a"));
        Assert.Equal(0, _store.LoadInt("a"));
    }

    [Fact]
    public void A_folder_at_a_key_counts_as_present_and_the_store_creates_its_folder()
    {
        Directory.CreateDirectory(_dir["Hauler"]);
        Assert.True(_store.Exists("Hauler"));
        Assert.False(_store.LoadBool("Hauler"));

        // Neither "not" nor "yet" exists, so both levels have to be created before the value can
        // be saved.
        var nested = new SaveStore(Path.Combine(_dir.Path, "not", "yet"), _log);
        nested.Save("money", 5f);
        Assert.Equal(5f, nested.LoadFloat("money"));
    }

    /// <summary>
    /// An empty key is a mistake of the caller and throws, unlike a disk failure, which is logged
    /// and leaves the old value.
    /// </summary>
    [Fact]
    public void An_empty_key_is_an_argument_error()
    {
        Assert.Throws<ArgumentException>(() => _store.Save("", 1f));
        Assert.Throws<ArgumentException>(() => _store.Save("", "x"));
        Assert.Throws<ArgumentException>(() => _store.Save("", new float[1, 1]));
        Assert.Throws<ArgumentException>(() => _store.LoadFloat(""));
        Assert.Throws<ArgumentException>(() => _store.LoadFloatGrid(""));
        Assert.Throws<ArgumentException>(() => _store.Exists(""));
    }

    /// <summary>
    /// Separators, colons, control characters and the percent sign become % and two hex digits.
    /// Dots are escaped when they are the whole key, since "." and ".." name folders, but stay in
    /// "..%2Fescape", which is a plain file name. Escaping % itself keeps the keys "a/b" and
    /// "a%2Fb" in different files, and keeps keys away from the store's own names that start with
    /// %.
    /// </summary>
    [Theory]
    [InlineData("../escape", "..%2Fescape")]
    [InlineData("..", "%2E%2E")]
    [InlineData(".", "%2E")]
    [InlineData("a/b", "a%2Fb")]
    [InlineData("a\\b", "a%5Cb")]
    [InlineData("100%", "100%25")]
    [InlineData("a%2Fb", "a%252Fb")]
    [InlineData("c:d", "c%3Ad")]
    [InlineData("tab\there", "tab%09here")]
    [InlineData("Hauler 9000 (ö)", "Hauler 9000 (ö)")]
    public void Keys_cannot_leave_the_data_folder(string key, string fileName)
    {
        _store.Save(key, 1);

        Assert.Equal([fileName], FileNames());
        Assert.Equal(1, _store.LoadInt(key));
        Assert.True(_store.Exists(key));
        Assert.False(File.Exists(Path.Combine(_dir.Path, "..", "escape")));
    }

    [Fact]
    public void A_save_interrupted_before_the_replace_keeps_the_old_value()
    {
        _store.Save("money", 1500f);
        string? leftover = null;
        // Throwing at the replace step stops the save when the new text is complete in the
        // temporary file but money still has the old content.
        _store.BeforeDiskStep = (step, temp) =>
        {
            if (step != "replace") return;
            leftover = temp;
            Assert.Equal("\uFEFF2000.0"u8.ToArray(), File.ReadAllBytes(temp));
            throw new IOException("power cut");
        };

        _store.Save("money", 2000f);

        Assert.Equal(1500f, _store.LoadFloat("money"));
        // The temporary file is gone too: the failed save cleans up after itself without waiting
        // for the next start.
        Assert.Equal(["money"], FileNames());
        // Shows that the hook really reached the replace step; without it the test could pass on a
        // save that failed earlier.
        Assert.NotNull(leftover);
        Assert.True(_sink.Contains("'money' could not be written", LogLevel.Error));
    }

    [Fact]
    public void Temporary_files_of_a_stopped_process_are_no_keys_and_are_cleared_at_the_next_start()
    {
        _store.Save("money", 1500f);
        var stale = _dir["%tmp-0123456789abcdef"];
        File.WriteAllText(stale, "2000.0");
        // Dates the file an hour back, as a leftover of an earlier run would be.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));

        var next = new SaveStore(_dir.Path, _log);

        Assert.Equal(1500f, next.LoadFloat("money"));
        Assert.False(File.Exists(stale));
        Assert.False(next.Exists(SaveStore.TempPrefix + "0123456789abcdef"));
    }

    [Fact]
    public void A_terrain_grid_reads_back_exactly()
    {
        var rnd = new Random(5);
        // Rows and columns differ in number so that swapping them would be caught, and the fixed
        // seed gives the same grid at each run.
        var grid = new float[513, 515];
        for (int r = 0; r < 513; r++)
            for (int c = 0; c < 515; c++)
                grid[r, c] = (float)rnd.NextDouble();
        // Values that a text format easily loses: the sign of zero, the smallest and largest
        // floats, and NaN. Grids keep full precision, unlike single floats, which are rounded to
        // seven digits.
        grid[0, 0] = -0f;
        grid[0, 1] = float.Epsilon;
        grid[0, 2] = float.MaxValue;
        grid[0, 3] = float.NaN;
        grid[1, 0] = 1e-30f;

        _store.Save("terrdataa", grid);
        var back = _store.LoadFloatGrid("terrdataa")!;
        var rows = _store.LoadFloatRows("terrdataa")!;

        Assert.Equal(513, back.GetLength(0));
        Assert.Equal(515, back.GetLength(1));
        Assert.Equal(513, rows.Length);
        for (int r = 0; r < 513; r++)
            for (int c = 0; c < 515; c++)
            {
                // Compares bits because -0f equals 0f in an ordinary comparison, so a lost sign
                // would pass.
                Assert.Equal(BitConverter.SingleToInt32Bits(grid[r, c]), BitConverter.SingleToInt32Bits(back[r, c]));
                Assert.Equal(BitConverter.SingleToInt32Bits(grid[r, c]), BitConverter.SingleToInt32Bits(rows[r][c]));
            }
        Assert.DoesNotContain(' ', FileText("terrdataa"));
    }

    [Fact]
    public void Grids_keep_their_shape_and_ragged_rows_are_refused()
    {
        _store.Save("g", new float[][] { [1f, 2f, 3f], [4f, 5f, 6f] });
        // Values are stored row by row, so with three columns the value at row 1, column 2 is
        // number 1 * 3 + 2 = 5 counted from zero, which is 6.
        Assert.Equal("{\"rows\":2,\"columns\":3,\"values\":[1,2,3,4,5,6]}", FileText("g"));
        Assert.Equal(new float[,] { { 1, 2, 3 }, { 4, 5, 6 } }, _store.LoadFloatGrid("g"));

        _store.Save("empty", new float[0, 4]);
        var empty = _store.LoadFloatGrid("empty")!;
        // The column count survives even with no rows, because the shape is stored apart from the
        // values.
        Assert.Equal((0, 4), (empty.GetLength(0), empty.GetLength(1)));

        // Rows of unequal length are a caller's mistake and throw before the file is touched, so
        // the earlier grid still loads.
        Assert.Throws<ArgumentException>(() => _store.Save("g", new float[][] { [1f], [1f, 2f] }));
        Assert.Equal(6f, _store.LoadFloatGrid("g")![1, 2]);

        // Foreign spacing, quoted NaN and exponents are accepted on reading, and so is an unknown
        // property after the values, as the next file shows.
        File.WriteAllText(_dir["spaced"], "{ \"rows\": 1,\n \"columns\": 3, \"values\": [ 1.5 , \"NaN\",-2e-3 ] }");
        Assert.Equal(new float[,] { { 1.5f, float.NaN, -0.002f } }, _store.LoadFloatGrid("spaced"));
        File.WriteAllText(_dir["extra"], "{\"rows\":1,\"columns\":2,\"values\":[1,2],\"note\":[\"x\"]}");
        Assert.Equal(new float[,] { { 1f, 2f } }, _store.LoadFloatGrid("extra"));

        // In turn: not an object, three values where 2 × 2 needs four, a missing value, and a
        // value that is no number. Each gives null, not a partly filled grid.
        foreach (var bad in new[] { "[1,2,3]", "{\"rows\":2,\"columns\":2,\"values\":[1,2,3]}", "{\"rows\":1,\"columns\":2,\"values\":[1,,2]}", "{\"rows\":1,\"columns\":1,\"values\":[x]}" })
        {
            File.WriteAllText(_dir["bad"], bad);
            Assert.Null(_store.LoadFloatGrid("bad"));
        }
    }
}
