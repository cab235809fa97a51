using Haulroad.Platform;

namespace Haulroad.Tests.Platform.Cloud;

internal static class Pump
{
    /// <summary>Runs engine frames until <paramref name="done"/> holds or <paramref name="seconds"/> of real time pass.</summary>
    public static void Until(Engine engine, Func<bool> done, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The completion never reached the main thread.");
            engine.Tick(1f / 60f);
            if (!done()) Thread.Sleep(2);
        }
    }
}
