/*
 * Runs the built game as a separate process on a virtual display and judges it by its exit code
 * and the files it leaves behind. One test decodes the screenshot and measures whether the picture
 * has enough colour and contrast; the other plays a scripted F11 press and reads the dumped state
 * and the saved window mode. Both go through RepoRoot to find the game and Run to start it, and
 * each works in a fresh temporary folder, so saved data from another run cannot affect the result.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;

namespace Haulroad.Tests.Platform;

public class WindowSmokeTests
{
    [XvfbFact]
    public void The_game_opens_a_window_draws_the_start_scene_and_saves_a_screenshot()
    {
        var root = RepoRoot();
        // The tests' own output path tells which configuration is running, so the game is taken
        // from the matching bin folder. It is built only when the dll is missing; an existing one
        // is run as it stands.
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dll = Path.Combine(root, "src", "Haulroad", "bin", config, "net10.0", "Haulroad.dll");
        if (!File.Exists(dll))
        {
            var (buildCode, buildOut) = Run("dotnet", $"build \"{Path.Combine(root, "src", "Haulroad")}\" -c {config} -v q", root, 300);
            Assert.True(buildCode == 0, buildOut);
        }
        var dir = Directory.CreateTempSubdirectory("hr-window").FullName;
        var png = Path.Combine(dir, "shot.png");
        var (code, output) = Run("xvfb-run",
            $"-a -s \"-screen 0 1920x1080x24\" dotnet \"{dll}\" --screenshot \"{png}\" --frames 20 --window 640x360 --data-dir \"{Path.Combine(dir, "data")}\"",
            dir, 240);
        Assert.True(code == 0, $"exit {code}: {output}");
        Assert.True(File.Exists(png), "no screenshot was written: " + output);

        var (w, h, rgb) = ReadPng(File.ReadAllBytes(png));
        Assert.Equal((640, 360), (w, h));
        var colours = new HashSet<int>();
        double sum = 0, sumSq = 0;
        for (int i = 0; i < w * h; i++)
        {
            int r = rgb[i * 3], g = rgb[i * 3 + 1], b = rgb[i * 3 + 2];
            colours.Add((r << 16) | (g << 8) | b);
            double l = 0.2126 * r + 0.7152 * g + 0.0722 * b;
            sum += l;
            sumSq += l * l;
        }
        // Standard deviation as the root of mean square minus squared mean: half the pixels at 0
        // and half at 20 give 200 - 100, so 10, which passes. Max keeps a tiny negative rounding
        // error from turning into NaN.
        double mean = sum / (w * h), sd = Math.Sqrt(Math.Max(0, sumSq / (w * h) - mean * mean));
        Assert.True(colours.Count > 500, $"only {colours.Count} distinct colours: the picture is nearly blank");
        Assert.True(sd > 8, $"brightness hardly varies (sd {sd:0.0}): the picture is nearly blank");
    }

    [XvfbFact]
    public void F11_pressed_in_the_window_switches_to_borderless_full_screen_and_saves_that_mode()
    {
        var dll = BuiltGame();
        var dir = Directory.CreateTempSubdirectory("hr-f11").FullName;
        var script = Path.Combine(dir, "f11.json");
        File.WriteAllText(script, """{ "events": [ { "time": 0.1, "key": "F11", "down": true }, { "time": 0.15, "key": "F11", "down": false } ] }""");
        var data = Path.Combine(dir, "data");
        var state = Path.Combine(dir, "state.json");
        var (code, output) = Run("xvfb-run",
            $"-a -s \"-screen 0 1280x720x24\" dotnet \"{dll}\" --screenshot \"{Path.Combine(dir, "shot.png")}\" --frames 30 --window 640x360 --input-script \"{script}\" --dump-state \"{state}\" --data-dir \"{data}\"",
            dir, 240);
        Assert.True(code == 0, $"exit {code}: {output}");
        // The closing quote is left out on purpose of the match, so the state may carry more text
        // after the word; the saved file below must hold exactly the quoted word.
        Assert.Contains("\"window\": \"borderless", File.ReadAllText(state));
        Assert.Equal("\"borderless\"", File.ReadAllText(Path.Combine(data, "windowmode")).TrimStart('\uFEFF'));
    }

    private static string BuiltGame()
    {
        var root = RepoRoot();
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dll = Path.Combine(root, "src", "Haulroad", "bin", config, "net10.0", "Haulroad.dll");
        if (!File.Exists(dll))
        {
            var (buildCode, buildOut) = Run("dotnet", $"build \"{Path.Combine(root, "src", "Haulroad")}\" -c {config} -v q", root, 300);
            Assert.True(buildCode == 0, buildOut);
        }
        return dll;
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when there is none, which XvfbFactAttribute
    /// turns into a skipped test.
    /// </summary>
    internal static string? FindOnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, exe)).FirstOrDefault(File.Exists);

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Haulroad.sln"))) return d.FullName;
        throw new InvalidOperationException("Haulroad.sln not found above " + AppContext.BaseDirectory);
    }

    private static (int code, string output) Run(string file, string args, string cwd, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo(file, args) { WorkingDirectory = cwd, RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs; if they were read only after the wait, a
        // full pipe could block the child until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Kills the whole process tree, since the game runs as a child of xvfb-run. The -1
            // makes the callers' exit code checks fail.
            p.Kill(true);
            return (-1, "timed out");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Decodes an 8-bit RGB or RGBA PNG into RGB bytes.</summary>
    private static (int w, int h, byte[] rgb) ReadPng(byte[] file)
    {
        int pos = 8, w = 0, h = 0, channels = 0;
        // The IDAT chunks are pieces of one zlib stream, so they are joined before decompression.
        var idat = new MemoryStream();
        while (pos < file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new NotSupportedException("colour type " + data[9]) };
            }
            else if (type == "IDAT") idat.Write(data);
            // A chunk is 4 bytes of length, 4 of type, the data and 4 of checksum: a 13-byte IHDR
            // at 8 puts the next chunk at 33. The checksum is not verified.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = w * channels;
        var img = new byte[h * stride];
        for (int y = 0; y < h; y++)
        {
            // Each row has one filter byte before its pixels, hence stride + 1: at 640 RGB pixels
            // the stride is 1920 and row 1 starts at 1921.
            int f = src[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                // Left, above and above-left neighbours come from bytes already decoded in img, so
                // rows and bytes must go in ascending order. Outside the picture they count as 0.
                int a = x >= channels ? img[y * stride + x - channels] : 0;
                int b = y > 0 ? img[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? img[(y - 1) * stride + x - channels] : 0;
                int v = src[y * (stride + 1) + 1 + x];
                int pred = f switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    _ => Paeth(a, b, c),
                };
                // The cast wraps modulo 256, as PNG filtering requires: 200 + 100 gives 44.
                img[y * stride + x] = (byte)(v + pred);
            }
        }
        var rgb = new byte[w * h * 3];
        for (int i = 0; i < w * h; i++)
            for (int k = 0; k < 3; k++) rgb[i * 3 + k] = img[i * channels + k];
        return (w, h, rgb);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
