using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Haulroad.Platform.Cloud;

/// <summary>
/// Real time for what the store does with a server or a file: deadlines of network retries and the
/// stamps on stored records. None of it reaches the game or a replay.
/// </summary>
internal static class CloudClock
{
#pragma warning disable RS0030 // network deadlines and store stamps run on real time, never the game clock
    public static DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}
