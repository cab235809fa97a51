using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Haulroad.Game.App;
using Haulroad.Game.Persistence;
using Haulroad.Host.Audio;
using Haulroad.Host.Render;
using Haulroad.Host.Ui;
using Haulroad.Platform;
using Haulroad.Platform.UI;
using Raylib_cs;

namespace Haulroad.Host;

/// <summary>
/// The windowed host: a raylib window that feeds input to the engine, runs one engine frame per drawn
/// frame, draws the world and then the overlay painters, and pumps audio. It also takes screenshots
/// and measures frame times. It holds no game rules.
/// </summary>
internal static class DesktopHost
{
    private const int DefaultWidth = 1280, DefaultHeight = 720;

    public static int Run(LaunchOptions options) => Run(options, HostHooks.CreateDefault);

    /// <summary>Runs the window; <paramref name="makeHooks"/> runs once the options have passed their checks (it opens the audio device).</summary>
    public static int Run(LaunchOptions options, Func<HostHooks> makeHooks)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("No display: set DISPLAY, run under xvfb-run, or use --headless --frames N.");
            return 1;
        }
        if (!GameApp.TryCreate(options, out var app, out var startError))
        {
            Console.Error.WriteLine(startError);
            return 2;
        }
        using var log = LogOutput.Attach(app);
        var hooks = makeHooks();

        bool measuring = options.BenchFrames != null || options.Screenshot != null;
        var (w, h) = options.Window ?? (measuring ? (1920, 1080) : (DefaultWidth, DefaultHeight));
        // Measuring other quality levels than the player's: HAULROAD_QUALITY=index.
        bool qualityForced = int.TryParse(Environment.GetEnvironmentVariable("HAULROAD_QUALITY"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int quality);
        var flags = ConfigFlags.ResizableWindow;
        if (!measuring) flags |= ConfigFlags.VSyncHint;
        bool multisample = StartQuality(app, qualityForced ? quality : null).Multisample;
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "Haulroad");
        if (multisample && Raylib.IsWindowReady() && GlDriver.IsSoftware)
        {
            // On a rasteriser that runs on the CPU four samples a pixel cost more than the whole world: open the window again without them.
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(flags & ~ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(w, h, "Haulroad");
        }
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (no OpenGL 3.3 driver?).");
            app.Shutdown();
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        SetIcon();
        Raylib.SetWindowMinSize(320, 240);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        // Scenes start once the window exists, so their first frame sees the real screen size.
        app.Engine.Render.DisplaySize = DisplaySize();
        app.Engine.Render.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (!app.Start(out var error))
        {
            Console.Error.WriteLine(error);
            app.Shutdown();
            Raylib.CloseWindow();
            return 2;
        }

        if (qualityForced) app.Engine.Render.SetQualityLevel(quality);

        int code;
        try
        {
            using var host = new Loop(app, options, hooks);
            code = host.Run();
        }
        catch (Exception e)
        {
            // The stack goes to the log (and, being an error, to standard error) before the game exits.
            app.Engine.Log.Error($"The game stopped on an unexpected error: {e}");
            code = 70;
        }
        if (app.ExitError != null) Console.Error.WriteLine(app.ExitError);
        HostFonts.UnloadAll();
        Raylib.CloseWindow();
        return code;
    }

    /// <summary>The quality level the run starts on: the forced one, else the player's saved one, else the default.</summary>
    private static QualityLevel StartQuality(GameApp app, int? forced)
    {
        int index = forced ?? (app.Store.Exists(SaveKeys.QualityLevel) ? app.Store.LoadInt(SaveKeys.QualityLevel) : RenderSettings.DefaultQualityLevel);
        return RenderSettings.QualityLevels[Math.Clamp(index, 0, RenderSettings.QualityLevels.Count - 1)];
    }

    /// <summary>The window's icon, painted by the game's own code.</summary>
    private static void SetIcon()
    {
        var png = AppIcon.Png(AppIcon.Paint(64), 64, 64);
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (image.Width > 0) Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    private static Vector2 DisplaySize()
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        return mw > 0 && mh > 0 ? new Vector2(mw, mh) : new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private sealed class Loop : IDisposable
    {
        private readonly GameApp _app;
        private readonly LaunchOptions _options;
        private readonly HostHooks _hooks;
        private readonly WorldRenderer _world = new();
        private readonly InputPump _input = new();
        private RenderTexture2D _target;
        private Shader _blit;
        private int _resolutionVersion;
        private int _appliedFps = int.MinValue;
        private int _chunks, _triangles, _objects;
        private readonly double[] _parts = new double[FrameBreakdown.Parts.Length];
        private readonly Stopwatch _partClock = Stopwatch.StartNew();
        private string? _screenshotError;
        private readonly Process _process = Process.GetCurrentProcess();

        public Loop(GameApp app, LaunchOptions options, HostHooks hooks)
        {
            _app = app;
            _options = options;
            _hooks = hooks;
            _resolutionVersion = app.Engine.Render.ResolutionVersion;
        }

        private Engine Engine => _app.Engine;

        public int Run()
        {
            // A scene being loaded uploads its meshes and textures while the loading bar is still drawn.
            Engine.Render.Upload = _world.Upload;
            int benchFrames = _options.BenchFrames ?? 0;
            int frames = _options.Frames ?? 0;
            // A benchmark warms up, measures, then measures again without terrain to find its share.
            int warmup = benchFrames > 0 ? Math.Min(60, benchFrames) : 0;
            var full = new FrameStatistics();
            var breakdown = new FrameBreakdown();
            var noTerrain = new FrameStatistics();
            double terrainCpu = 0, meshCpu = 0;
            (long count, double milliseconds) rebuildsAtStart = default, rebuildsAtEnd = default;
            var clock = Stopwatch.StartNew();
            double last = clock.Elapsed.TotalMilliseconds;
            int frame = 0;
            double cpuMeasured = 0, cpuLast = 0;
            bool measuring = benchFrames > 0 || _options.Screenshot != null;
            while (!Raylib.WindowShouldClose() && !Engine.QuitRequested)
            {
                if (!measuring) ApplyFrameRate();
                ApplyResolutionRequest();
                ApplyWindowRequest(measuring);
                Engine.Render.CurrentWindowMode = CurrentMode();

                int sw = Raylib.GetRenderWidth(), sh = Raylib.GetRenderHeight();
                Engine.Render.ScreenSize = new Vector2(sw, sh);
                Engine.Render.DisplaySize = DisplaySize();
                _input.Pump(Engine.Input, sw, sh);
                // Measured runs repeat whatever the desktop does with the focus.
                if (measuring) Engine.Input.WindowFocused = true;

                // Measured runs step a fixed 1/60 s so their pictures and figures repeat.
                float dt = measuring ? GameApp.HeadlessFrameSeconds : MathF.Min(Raylib.GetFrameTime(), 0.1f);
                GpuTimer.Start();
                double updateStart = _partClock.Elapsed.TotalMilliseconds;
                long physicsBefore = Engine.ActiveScene.Physics.SimulationTicks;
                var stepped = Engine.ActiveScene;
                _app.Frame(dt);
                if (_app.FullScreenAsked) ToggleFullScreenKey();
                foreach (var a in _hooks.AudioPumps) a.Pump(Engine);
                double physics = stepped == Engine.ActiveScene
                    ? Math.Max(0, Engine.ActiveScene.Physics.SimulationTicks - physicsBefore) * 1000.0 / Stopwatch.Frequency
                    : 0;
                if (_digging && benchFrames > 0) DigLikeFourWheels(frame);
                _parts[1] = physics;
                _parts[0] = Math.Max(0, _partClock.Elapsed.TotalMilliseconds - updateStart - physics);
                GpuTimer.Mark("update");

                bool lastFrame = (frames > 0 && frame + 1 >= frames) || (benchFrames > 0 && frame + 1 >= warmup + benchFrames * 2);
                _world.DrawTerrain = !(benchFrames > 0 && frame >= warmup + benchFrames);
                DrawFrame(sw, sh, lastFrame && _options.Screenshot != null);
                Engine.Debug.EndFrame();

                double now = clock.Elapsed.TotalMilliseconds;
                // The process's processor time covers the software rasteriser's threads too: steadier than wall time on a loaded machine.
                if (benchFrames > 0) _process.Refresh();
                double cpuNow = benchFrames > 0 ? _process.TotalProcessorTime.TotalMilliseconds : 0;
                if (benchFrames > 0 && frame >= warmup && frame < warmup + benchFrames) cpuMeasured += cpuNow - cpuLast;
                cpuLast = cpuNow;
                if (benchFrames > 0 && frame == warmup - 1) rebuildsAtStart = _world.TerrainRebuilds;
                if (benchFrames > 0 && frame == warmup + benchFrames - 1) rebuildsAtEnd = _world.TerrainRebuilds;
                if (benchFrames > 0 && frame >= warmup)
                {
                    if (frame < warmup + benchFrames)
                    {
                        full.Add(now - last);
                        breakdown.Add(now - last, _parts);
                        terrainCpu += _world.TerrainMilliseconds;
                        meshCpu += _world.MeshMilliseconds;
                        _chunks = _world.DrawnTerrainChunks;
                        _triangles = _world.DrawnTriangles;
                        _objects = _world.DrawnObjects;
                    }
                    else noTerrain.Add(now - last);
                }
                last = now;
                frame++;
                if (lastFrame) break;
            }
            Engine.State.Set("window", string.Create(CultureInfo.InvariantCulture,
                $"{Haulroad.Game.Menu.DesktopPreferences.ModeName(CurrentMode())} {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}"));
            if (benchFrames > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"terrain chunk rebuilds: {rebuildsAtEnd.count - rebuildsAtStart.count} in {full.Count} frames, {(rebuildsAtEnd.milliseconds - rebuildsAtStart.milliseconds) / Math.Max(1, full.Count):0.000} ms a frame"));
            if (benchFrames > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"processor time: {cpuMeasured / Math.Max(1, full.Count):0.0} ms a frame over all the process's threads"));
            if (benchFrames > 0) Report(full, noTerrain, breakdown, terrainCpu / Math.Max(1, full.Count), meshCpu / Math.Max(1, full.Count), _chunks, _objects, _triangles);
            return _app.Finish(_screenshotError);
        }

        /// <summary>HAULROAD_BENCH_DIG=1: the frame benchmark digs as four wheels in mud do, to measure what digging costs.</summary>
        private readonly bool _digging = Environment.GetEnvironmentVariable("HAULROAD_BENCH_DIG") == "1";

        /// <summary>
        /// Two digs a frame (four wheels each digging at most every second physics step) of one sample each,
        /// with the deferred refresh, on ruts 12 m ahead of the camera that creep on 0.2 m per dig.
        /// </summary>
        private void DigLikeFourWheels(int frame)
        {
            var terrain = Engine.ActiveScene.ActiveTerrain;
            var data = terrain?.TerrainData;
            var cam = Camera.Main(Engine);
            if (data == null || cam == null) return;
            var f = cam.Transform.Forward;
            var flat = Vector3.Normalize(new Vector3(f.X, 0, f.Z) + new Vector3(1e-4f, 0, 0));
            var side = new Vector3(flat.Z, 0, -flat.X);
            for (int k = 0; k < 2; k++)
            {
                int wheel = (frame * 2 + k) % 4;
                var p = cam.Transform.Position + flat * (12f + (wheel / 2) * 4f + (frame % 120) * 0.1f) + side * ((wheel % 2) * 2f - 1f);
                float u = (p.X - terrain!.Position.X) / data.Size.X, v = (p.Z - terrain.Position.Z) / data.Size.Z;
                if (!(u >= 0 && u < 1 && v >= 0 && v < 1)) continue;
                int res = data.HeightmapResolution;
                int c = (int)(u * res), r = (int)(v * res);
                var block = data.GetHeights(c, r, 1, 1);
                block[0, 0] = MathF.Max(0, block[0, 0] - 0.0007f);
                data.SetHeightsDelayLOD(c, r, block);
            }
        }

        /// <summary>HAULROAD_COVER=0 stretches the world under opaque panels too (to measure what leaving them out gains).</summary>
        private static readonly bool s_leaveOutCovered = Environment.GetEnvironmentVariable("HAULROAD_COVER") != "0";

        private void DrawFrame(int sw, int sh, bool screenshot)
        {
            var (rw, rh) = Engine.Render.DrawResolution(new Vector2(sw, sh));
            bool scaled = rw != sw || rh != sh;
            if (scaled && (_target.Id == 0 || _target.Texture.Width != rw || _target.Texture.Height != rh))
            {
                if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
                _target = Raylib.LoadRenderTexture(rw, rh);
                Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            }
            double drawStart = _partClock.Elapsed.TotalMilliseconds;
            if (scaled)
            {
                Raylib.BeginTextureMode(_target);
                _world.Draw(Engine, rw, rh);
                Raylib.EndTextureMode();
            }
            Raylib.BeginDrawing();
            if (scaled)
            {
                // The stretched picture covers the whole window, so there is nothing to clear. Render textures are stored bottom-up: flip while stretching over the window.
                if (_blit.Id == 0) _blit = Raylib.LoadShaderFromMemory(Shaders.BlitVertex, Shaders.BlitFragment);
                Rlgl.DisableColorBlend();
                Raylib.BeginShaderMode(_blit);
                StretchWorld(sw, sh);
                Raylib.EndShaderMode();
                Rlgl.EnableColorBlend();
            }
            else _world.Draw(Engine, sw, sh);
            double uiStart = _partClock.Elapsed.TotalMilliseconds;
            _parts[2] = _world.WalkMilliseconds;
            _parts[3] = Math.Max(0, uiStart - drawStart - _world.WalkMilliseconds);
            GpuTimer.Mark("stretch");
            foreach (var p in _hooks.Overlays) p.Paint(Engine, sw, sh);
            GpuTimer.Mark("ui");
            // The player's own pictures leave the notice out; a measured picture shows the screen as it is.
            if (screenshot)
            {
                PaintNotice(sw, sh);
                _screenshotError = SaveScreenshot(_options.Screenshot!);
            }
            else
            {
                if (_app.ScreenshotAsked) TakePlayerScreenshot();
                PaintNotice(sw, sh);
            }
            _app.ScreenshotAsked = false;
            double presentStart = _partClock.Elapsed.TotalMilliseconds;
            _parts[4] = presentStart - uiStart;
            Raylib.EndDrawing();
            _parts[5] = _partClock.Elapsed.TotalMilliseconds - presentStart;
            GpuTimer.Mark("present");
        }

        private readonly List<ScreenRect> _covered = new(), _pieces = new();

        /// <summary>
        /// Stretches the world's picture over the window except where the interface will paint opaque
        /// panels over it anyway: on a CPU rasteriser every stretched pixel costs, and a settings window
        /// hides half the screen.
        /// </summary>
        private void StretchWorld(int sw, int sh)
        {
            _covered.Clear();
            if (s_leaveOutCovered)
                foreach (var p in _hooks.Overlays) p.AddCovered(Engine, sw, sh, _covered);
            ScreenCover.Subtract(new ScreenRect(0, 0, sw, sh), _covered, _pieces);
            // Render textures are stored bottom-up: the window's top row reads the texture's last.
            Rlgl.SetTexture(_target.Texture.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            foreach (var r in _pieces)
            {
                float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
                float u0 = x0 / sw, u1 = x1 / sw, v0 = 1 - y0 / sh, v1 = 1 - y1 / sh;
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex2f(x1, y1);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex2f(x1, y0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        private string? _notice;
        private double _noticeUntil;

        /// <summary>F12: the frame as a PNG in the pictures folder's Haulroad folder (or the data folder), with a notice either way.</summary>
        private void TakePlayerScreenshot()
        {
            string? problem;
            string path = "";
            try
            {
                var folder = Haulroad.Game.App.ScreenshotFiles.Folder(Haulroad.Game.App.ScreenshotFiles.PicturesFolder(), _app.DataDir);
                Directory.CreateDirectory(folder);
                path = Haulroad.Game.App.ScreenshotFiles.NextPath(folder, DateTime.Now);
                problem = SaveScreenshot(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                problem = e.Message;
            }
            if (problem == null)
            {
                _notice = "Screenshot saved: " + path;
                Engine.Log.Info(_notice);
            }
            else
            {
                _notice = "The screenshot could not be saved: " + problem;
                Engine.Log.Warning(_notice);
            }
            _noticeUntil = Raylib.GetTime() + 4;
        }

        private void PaintNotice(int sw, int sh)
        {
            if (_notice == null) return;
            if (Raylib.GetTime() > _noticeUntil)
            {
                _notice = null;
                return;
            }
            float px = MathF.Max(14, sh / 45f);
            var size = HostFonts.Measure(_notice, px);
            float x = (sw - size.X) / 2, y = sh * 0.16f;
            Raylib.DrawRectangleRounded(new Rectangle(x - 20, y - 10, size.X + 40, size.Y + 20), 0.4f, 8, new Raylib_cs.Color(20, 22, 28, 225));
            HostFonts.Draw(_notice, new Vector2(x, y), px, new Raylib_cs.Color(255, 255, 255, 240));
        }

        /// <summary>Saves the window in the format the file name ends in; null, or why it could not be written (the run goes on to its end).</summary>
        private static string? SaveScreenshot(string path)
        {
            Rlgl.DrawRenderBatchActive();
            var full = Path.GetFullPath(path);
            try
            {
                var dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"Could not write the screenshot to '{full}': {e.Message}";
            }
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            return ok ? null : $"Could not write the screenshot to '{full}'.";
        }

        private void ApplyFrameRate()
        {
            int fps = Engine.Render.TargetFrameRate;
            if (fps == _appliedFps) return;
            Raylib.SetTargetFPS(Math.Max(0, fps));
            _appliedFps = fps;
        }

        private void ApplyResolutionRequest()
        {
            var rs = Engine.Render;
            if (rs.ResolutionVersion == _resolutionVersion) return;
            _resolutionVersion = rs.ResolutionVersion;
            // The player's window mode (or a window size fixed on the command line) wins over the full-screen flag of the resolution request.
            if (rs.RequestedWindowMode != null || _options.Window != null || rs.RequestedFullScreen is not { } wantFull) return;
            bool isFull = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
            if (wantFull != isFull) Raylib.ToggleBorderlessWindowed();
        }

        private int _windowVersion;

        /// <summary>
        /// Puts the window in the mode the game asked for. The saved mode applied at start gives way to
        /// the command line's --window and --fullscreen and to measured runs; a choice the player makes
        /// now always applies (except in measured runs, whose pictures keep their size).
        /// </summary>
        private void ApplyWindowRequest(bool measuring)
        {
            var rs = Engine.Render;
            if (rs.WindowVersion == _windowVersion || rs.RequestedWindowMode is not { } mode) return;
            _windowVersion = rs.WindowVersion;
            if (measuring) return;
            if (!rs.WindowRequestedByPlayer && (_options.Window != null || _options.Fullscreen)) return;
            SetMode(mode, rs.RequestedWindowWidth, rs.RequestedWindowHeight);
        }

        /// <summary>F11: between a window and borderless full screen; the choice is saved as the player's window mode.</summary>
        private void ToggleFullScreenKey()
        {
            var next = CurrentMode() == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;
            Haulroad.Game.Menu.DesktopPreferences.SetWindowMode(Engine, _app.Store, next);
            _windowVersion = Engine.Render.WindowVersion;
            SetMode(next, Engine.Render.RequestedWindowWidth, Engine.Render.RequestedWindowHeight);
        }

        private static WindowMode CurrentMode() =>
            Raylib.IsWindowFullscreen() ? WindowMode.FullScreen
            : Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? WindowMode.Borderless
            : WindowMode.Windowed;

        private static void SetMode(WindowMode mode, int width, int height)
        {
            var now = CurrentMode();
            if (now == WindowMode.FullScreen && mode != WindowMode.FullScreen) Raylib.ToggleFullscreen();
            if (now == WindowMode.Borderless && mode != WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
            int m = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            switch (mode)
            {
                case WindowMode.Windowed:
                    if (mw > 0 && mh > 0)
                    {
                        width = Math.Min(width, mw);
                        height = Math.Min(height, mh);
                    }
                    Raylib.SetWindowSize(width, height);
                    if (mw > 0 && mh > 0)
                    {
                        var at = Raylib.GetMonitorPosition(m);
                        Raylib.SetWindowPosition((int)at.X + (mw - width) / 2, (int)at.Y + (mh - height) / 2);
                    }
                    break;
                case WindowMode.Borderless when now != WindowMode.Borderless:
                    Raylib.ToggleBorderlessWindowed();
                    break;
                case WindowMode.FullScreen when now != WindowMode.FullScreen:
                    if (mw > 0 && mh > 0) Raylib.SetWindowSize(mw, mh);
                    Raylib.ToggleFullscreen();
                    break;
            }
        }

        private void Report(FrameStatistics full, FrameStatistics noTerrain, FrameBreakdown breakdown, double terrainCpuMs, double meshCpuMs, int chunks, int objects, int triangles)
        {
            var inv = CultureInfo.InvariantCulture;
            double share = full.Median > 0 ? Math.Max(0, full.Median - noTerrain.Median) / full.Median * 100 : 0;
            Console.WriteLine(string.Create(inv, $"frames: {full.Count} ({Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()})"));
            Console.WriteLine(string.Create(inv, $"without terrain: {noTerrain.Summary()}"));
            Console.WriteLine(string.Create(inv, $"terrain: {share:0}% of the median frame ({terrainCpuMs:0.00} ms of it submitting {chunks} chunks; {objects} mesh draws in {meshCpuMs:0.00} ms; {triangles} triangles in all)"));
            if (GpuTimer.Enabled) Console.WriteLine("passes per frame: " + GpuTimer.Report(full.Count + noTerrain.Count));
            Console.WriteLine("median frame: " + breakdown.Report());
            // Read by bench/Haulroad.BareFrame, which draws the same load with raylib alone.
            var (rw, rh) = Engine.Render.DrawResolution(new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
            Console.WriteLine(string.Create(inv, $"load: draws {objects + chunks} triangles {triangles} internal {rw}x{rh} window {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} quality {Engine.Render.QualityLevelIndex}"));
            Console.WriteLine(full.Summary());
        }

        public void Dispose()
        {
            foreach (var a in _hooks.AudioPumps) a.Dispose();
            _hooks.DisposeOverlays();
            _app.Shutdown();
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            if (_blit.Id != 0) Raylib.UnloadShader(_blit);
            _world.Dispose();
            _process.Dispose();
        }
    }
}
