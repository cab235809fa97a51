using Haulroad.Game.App;

namespace Haulroad.Host;

/// <summary>Runs the game loop on a fixed 60 Hz clock without a window.</summary>
internal static class HeadlessHost
{
    public static int Run(LaunchOptions options)
    {
        GameApp app;
        try
        {
            app = new GameApp(options);
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        using var log = LogOutput.Attach(app);
        if (!app.Start(out var error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        return app.RunHeadless();
    }
}
