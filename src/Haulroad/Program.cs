/*
 * Attaches the console first so that text from the option parser can be seen, then ends with the
 * parser's exit code or hands over to cloud setup, the headless host or the desktop host.
 */
using Haulroad.Game.App;
using Haulroad.Host;
using Haulroad.Host.Audio;
using Haulroad.Host.Ui;

WindowsConsole.AttachToParent();

var parsed = LaunchOptions.Parse(args);
if (parsed.Output != null)
{
    Console.Write(parsed.Output);
    return parsed.ExitCode;
}
if (parsed.Options == null)
{
    Console.Error.WriteLine(parsed.Error);
    return parsed.ExitCode;
}
if (parsed.Options.CloudSetup != null) return GameApp.SetUpCloud(parsed.Options, Console.Out, Console.Error);
return parsed.Options.Headless ? HeadlessHost.Run(parsed.Options) : DesktopHost.Run(parsed.Options);
