/*
 * Creates the game from the launch options, attaches log output before starting it, then runs it
 * to its end. Returns 2 if creation or start fails, with the reason on standard error, and
 * otherwise the run's own code.
 */
using Haulroad.Game.App;
using Haulroad.Host.Audio;
using Haulroad.Host.Ui;

namespace Haulroad.Host;

/// <summary>Runs the game loop on a fixed 60 Hz clock without a window.</summary>
internal static class HeadlessHost
{
    public static int Run(LaunchOptions options)
    {
        if (!GameApp.TryCreate(options, out var app, out var error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        using var log = LogOutput.Attach(app);
        if (!app.Start(out error))
        {
            Console.Error.WriteLine(error);
            app.Shutdown();
            return 2;
        }
        int code = app.RunHeadless();
        if (app.ExitError != null) Console.Error.WriteLine(app.ExitError);
        return code;
    }
}
