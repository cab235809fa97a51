/*
 * Severity carried by each log entry; Log.Write filters nothing by it.
 */
namespace Haulroad.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
