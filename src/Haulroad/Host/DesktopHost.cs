using Haulroad.Game.App;
using Raylib_cs;

namespace Haulroad.Host;

/// <summary>The windowed host: a raylib window that runs one engine frame per drawn frame.</summary>
internal static class DesktopHost
{
    public static int Run(LaunchOptions options)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("No display: set DISPLAY, run under xvfb-run, or use --headless --frames N.");
            return 1;
        }
        GameApp app;
        try
        {
            app = new GameApp(options);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (!app.Start(out var error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        var (w, h) = options.Window ?? (1280, 720);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "Haulroad");
        int frame = 0;
        while (!Raylib.WindowShouldClose() && !app.Engine.QuitRequested)
        {
            app.Frame(Math.Min(Raylib.GetFrameTime(), 0.1f));
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(110, 150, 200, 255));
            Raylib.DrawText("Haulroad", 20, 20, 40, Color.White);
            Raylib.EndDrawing();
            frame++;
            if (options.Frames is { } n && frame >= n)
            {
                if (options.Screenshot != null) Raylib.TakeScreenshot(Path.GetFullPath(options.Screenshot));
                break;
            }
        }
        app.WriteStateIfAsked();
        Raylib.CloseWindow();
        return 0;
    }
}
