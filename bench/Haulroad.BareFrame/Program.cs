/*
 * Measures the game and bare raylib on the same load and compares them. Main reads the options,
 * RunGame starts the game as a child process and picks its load and timing lines out of standard
 * output, and DrawBare then opens a window and times as much drawing. The halves run one after the
 * other, so they do not compete for the processor. With --bare-only the load comes from the
 * command line and the game is not started.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Haulroad.BareFrame;

/// <summary>
/// How far the game's frame is from what raylib alone needs for the same work. Runs the game's frame
/// benchmark (<c>--bench-frames</c>) on a scene, reads the draws, triangles and internal resolution it
/// reports, then draws that many lit, textured triangles in that many draws into a render target of
/// the same size stretched over a window of the same size, and prints both medians and their ratio.
/// <code>
/// dotnet run -c Release --project bench/Haulroad.BareFrame -- [--scene N] [--frames N] [--bare-only draws triangles WxH WxH]
/// </code>
/// HAULROAD_QUALITY and LP_NUM_THREADS pass through to the game. Needs a display (xvfb-run).
/// </summary>
internal static partial class Program
{
    /// <summary>
    /// Frames drawn but not timed, so start-up costs stay out of the figures: for 300 frames the
    /// loop draws 360 and records the last 300.
    /// </summary>
    private const int Warmup = 60;

    private static int Main(string[] args)
    {
        int scene = 1, frames = 300;
        (int draws, int triangles, int iw, int ih, int ww, int wh)? bare = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The length guard sends an option without its value to the default case, which
                // prints the usage and returns 2.
                case "--scene" when i + 1 < args.Length: scene = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames" when i + 1 < args.Length: frames = Math.Max(10, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                // The four values are read by offset, so i must then move on by 4, or the first
                // value would be taken as an unknown argument.
                case "--bare-only" when i + 4 < args.Length:
                    var (iw, ih) = Size(args[i + 3]);
                    var (ww, wh) = Size(args[i + 4]);
                    bare = (int.Parse(args[i + 1], CultureInfo.InvariantCulture), int.Parse(args[i + 2], CultureInfo.InvariantCulture), iw, ih, ww, wh);
                    i += 4;
                    break;
                default:
                    Console.Error.WriteLine($"Unknown argument '{args[i]}'. Usage: [--scene N] [--frames N] [--bare-only DRAWS TRIANGLES WxH WxH]");
                    return 2;
            }
        }
        Console.WriteLine($"cores {Environment.ProcessorCount}, LP_NUM_THREADS {Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset (llvmpipe picks one per core)"}");
        if (bare is { } b)
        {
            var (median, p99) = DrawBare(b.draws, b.triangles, b.iw, b.ih, b.ww, b.wh, frames);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare raylib: median {median:0.00} ms, p99 {p99:0.00} ms"));
            return 0;
        }

        var game = RunGame(scene, frames);
        if (game == null) return 1;
        var g = game.Value;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare load: {g.draws} draws, {g.triangles} triangles into {g.iw}x{g.ih} stretched over {g.ww}x{g.wh}"));
        var (bareMedian, bareP99) = DrawBare(g.draws, g.triangles, g.iw, g.ih, g.ww, g.wh, frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare raylib: median {bareMedian:0.00} ms, p99 {bareP99:0.00} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scene {scene}: game median {g.median:0.00} ms (p99 {g.p99:0.00} ms, {1000 / g.median:0.0} fps) / bare {bareMedian:0.00} ms = ratio {g.median / bareMedian:0.00}"));
        return 0;
    }

    private static (int, int) Size(string s)
    {
        var p = s.Split('x');
        return (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The groups are in the order RunGame stores them. Only the start of the line is fixed, so
    /// more text may follow the window size.
    /// </summary>
    [GeneratedRegex(@"^load: draws (\d+) triangles (\d+) internal (\d+)x(\d+) window (\d+)x(\d+)")]
    private static partial Regex LoadLine();

    [GeneratedRegex(@"^median ([\d.]+) ms, p99 ([\d.]+) ms")]
    private static partial Regex MedianLine();

    /// <summary>
    /// Returns null after writing the reason to the error stream; Main turns that into exit code 1.
    /// </summary>
    private static (int draws, int triangles, int iw, int ih, int ww, int wh, double median, double p99)? RunGame(int scene, int frames)
    {
        string? path = typeof(Program).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "GameAssembly")?.Value;
        if (path == null || !File.Exists(path))
        {
            Console.Error.WriteLine($"The game is not built at '{path}'.");
            return null;
        }
        string data = Directory.CreateTempSubdirectory("haulroad-bench-").FullName;
        // Redirecting output needs UseShellExecute to be false. The child inherits this process's
        // environment, which is how the quality and thread settings reach it.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { path, "--data-dir", data, "--scene", scene.ToString(CultureInfo.InvariantCulture), "--bench-frames", frames.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        (int, int, int, int, int, int)? load = null;
        (double, double)? median = null;
        // Reading to the end of the stream before WaitForExit keeps the pipe from filling up,
        // which would block the game. If a figure is printed twice, the later one counts.
        while (p.StandardOutput.ReadLine() is { } line)
        {
            Console.WriteLine("game: " + line);
            if (LoadLine().Match(line) is { Success: true } m)
                load = (I(m, 1), I(m, 2), I(m, 3), I(m, 4), I(m, 5), I(m, 6));
            if (MedianLine().Match(line) is { Success: true } n)
                median = (double.Parse(n.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(n.Groups[2].Value, CultureInfo.InvariantCulture));
        }
        p.WaitForExit();
        // A file still held open only leaves the folder behind; it must not cost the run its
        // figures.
        try { Directory.Delete(data, true); } catch (IOException) { }
        // Success means that both lines were read; the exit code only goes into the message.
        if (load is not { } l || median is not { } md)
        {
            Console.Error.WriteLine($"The game's benchmark ended with code {p.ExitCode} without its figures.");
            return null;
        }
        return (l.Item1, l.Item2, l.Item3, l.Item4, l.Item5, l.Item6, md.Item1, md.Item2);
    }

    private static int I(Match m, int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// raylib binds these attributes, mvp and matModel by name; camPos it does not know, so
    /// DrawBare sets it. Light runs from 0.35 on faces turned away to 1.0 on faces turned fully
    /// towards the light.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 camPos;
        out vec2 uv;
        out vec3 light;
        out float fog;
        void main() {
            vec3 wp = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize(mat3(matModel) * vertexNormal);
            float d = max(dot(n, normalize(vec3(0.3, 1.0, 0.4))), 0.0);
            light = vec3(0.35) + vec3(0.65) * d;
            fog = clamp(length(wp - camPos) / 600.0, 0.0, 1.0);
            uv = wp.xz * 0.25 + vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Squaring the fog keeps nearer things clear: at 300 units fog is 0.5, but only 0.25 of the
    /// fog colour is mixed in.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 uv;
        in vec3 light;
        in float fog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            vec3 c = texture(texture0, uv).rgb * colDiffuse.rgb * light;
            finalColor = vec4(mix(c, vec3(0.7, 0.8, 0.9), fog * fog), 1.0);
        }
        """;

    /// <summary>
    /// A third of the draws tile the ground in front of the camera with half the triangles; the rest are
    /// spheres sharing the other half, spread over the view, so the screen is covered about as a level is.
    /// </summary>
    private static unsafe (double median, double p99) DrawBare(int draws, int triangles, int iw, int ih, int ww, int wh, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window creates the OpenGL context, so it must come before shaders, textures and
        // meshes. No target frame rate is set, so raylib adds no wait of its own.
        Raylib.InitWindow(ww, wh, "bare raylib");
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        int camLoc = Raylib.GetShaderLocation(shader, "camPos");
        var img = Raylib.GenImageChecked(256, 256, 16, 16, new Color(120, 150, 90, 255), new Color(140, 120, 80, 255));
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;

        // Two draws is the smallest load with both a ground tile and a sphere. 90 draws split into
        // 30 tiles and 60 spheres.
        draws = Math.Max(2, draws);
        int groundDraws = Math.Max(1, draws / 3);
        int propDraws = draws - groundDraws;
        int tile = 40;
        int side = (int)MathF.Ceiling(MathF.Sqrt(groundDraws));
        int perTile = Math.Max(2, triangles / 2 / groundDraws);
        // A plane of res by res cells has 2 * res * res triangles, hence the halving and the root.
        // With 60000 triangles and 30 tiles, perTile is 1000, res is 22 and each tile gets 968.
        int res = Math.Max(1, (int)MathF.Sqrt(perTile / 2f));
        var ground = Raylib.GenMeshPlane(tile, tile, res, res);
        int perProp = Math.Max(8, triangles / 2 / Math.Max(1, propDraws));
        // Sized by the same root: 500 triangles give 15 rings and 15 slices. raylib needs at least
        // 3 of each to make a sphere.
        int rings = Math.Max(3, (int)MathF.Sqrt(perProp / 2f));
        var sphere = Raylib.GenMeshSphere(1.5f, rings, rings);
        var rng = new Random(7);
        var props = new Vector3[propDraws];
        for (int i = 0; i < propDraws; i++) props[i] = new Vector3(rng.NextSingle() * 120 - 60, 1.5f, rng.NextSingle() * 150 + 8);
        var groundAt = new Vector3[groundDraws];
        // Fills rows of side tiles, going away from the camera: 30 tiles give side 6, x from -120
        // to 80 and z from 0 to 160.
        for (int i = 0; i < groundDraws; i++) groundAt[i] = new Vector3((i % side - side / 2) * tile, 0, (i / side) * tile);

        var camera = new Camera3D(new Vector3(0, 4, -8), new Vector3(0, 2, 20), Vector3.UnitY, 60f, CameraProjection.Perspective);
        bool scaled = iw != ww || ih != wh;
        var target = scaled ? Raylib.LoadRenderTexture(iw, ih) : default;
        if (scaled) Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        // Each sample runs from one EndDrawing to the next, so the buffer swap and any wait in it
        // are counted.
        double last = clock.Elapsed.TotalMilliseconds;
        var cam = camera.Position;
        for (int frame = 0; frame < Warmup + frames && !Raylib.WindowShouldClose(); frame++)
        {
            if (scaled) Raylib.BeginTextureMode(target);
            else Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(170, 200, 230, 255));
            Raylib.BeginMode3D(camera);
            Raylib.SetShaderValue(shader, camLoc, &cam, ShaderUniformDataType.Vec3);
            // System.Numerics keeps the translation in the last row and raylib expects it in the
            // last column, so without the transpose the meshes would be misplaced.
            foreach (var g in groundAt) Raylib.DrawMesh(ground, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(g)));
            foreach (var pr in props) Raylib.DrawMesh(sphere, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(pr)));
            Raylib.EndMode3D();
            if (scaled)
            {
                Raylib.EndTextureMode();
                Raylib.BeginDrawing();
                // OpenGL stores a render texture bottom row first; the negative source height
                // turns the picture upright.
                Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, iw, -ih), new Rectangle(0, 0, ww, wh), Vector2.Zero, 0, Color.White);
            }
            Raylib.EndDrawing();
            double now = clock.Elapsed.TotalMilliseconds;
            if (frame >= Warmup) times.Add(now - last);
            last = now;
        }
        // The target must be released while the OpenGL context exists, and CloseWindow destroys
        // that.
        if (scaled) Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
        times.Sort();
        if (times.Count == 0) return (0, 0);
        double median = times.Count % 2 == 1 ? times[times.Count / 2] : (times[times.Count / 2 - 1] + times[times.Count / 2]) / 2;
        // Nearest rank in the sorted list: 300 samples give index 296, and 10 samples give index
        // 9, the slowest frame.
        double p99 = times[Math.Clamp((int)Math.Ceiling(0.99 * times.Count) - 1, 0, times.Count - 1)];
        return (median, p99);
    }
}
