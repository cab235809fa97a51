using System.Globalization;
using Haulroad.Game.App;
using Haulroad.Game.Persistence;
using Haulroad.Host.Audio;
using Haulroad.Host.Ui;
using Haulroad.Platform;

namespace Haulroad.Host;

/// <summary>
/// Where the engine's log goes when the game runs for real: every line to haulroad.log in the data
/// folder's private part, errors also to standard error. The last five runs' logs are kept
/// (haulroad.log, then haulroad.1.log for the run before, up to haulroad.4.log). An exception nothing
/// caught is logged with its stack before the process ends.
/// </summary>
internal sealed class LogOutput : IDisposable
{
    private StreamWriter? _file;
    private readonly object _lock = new();

    private LogOutput(GameApp app)
    {
        try
        {
            var dir = SaveStore.PrivateFolder(app.DataDir);
            Directory.CreateDirectory(dir);
            if (!LogFiles.Rotate(dir, out var problem)) Console.Error.WriteLine($"The earlier logs could not be kept: {problem}");
            _file = new StreamWriter(Path.Combine(dir, SaveKeys.Log), append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The log file could not be opened: {e.Message}");
        }
        app.Engine.Log.AddSink(Write);
        _log = app.Engine.Log;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    private readonly Log _log;

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e) =>
        _log.Error($"Unhandled exception, the game stops: {e.ExceptionObject}");

    public static LogOutput Attach(GameApp app) => new(app);

    private void Write(LogEntry e)
    {
        string line = string.Create(CultureInfo.InvariantCulture, $"{e.GameTime,10:0.000} {e.Level,-7} {e.Message}");
        string? lost = null;
        lock (_lock)
        {
            try
            {
                _file?.WriteLine(line);
            }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException)
            {
                // A full disk: the game goes on, with the log on standard error alone from here.
                lost = x.Message;
                Close();
            }
        }
        if (lost != null) Console.Error.WriteLine($"The log file could not be written ({lost}); errors go on to standard error only.");
        if (e.Level == LogLevel.Error) Console.Error.WriteLine(line);
    }

    /// <summary>Lets the file go; what is left in its buffer is lost when the disk refuses it.</summary>
    private void Close()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
        }
        _file = null;
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        lock (_lock) Close();
    }
}
