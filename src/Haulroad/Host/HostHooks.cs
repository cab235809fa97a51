using Haulroad.Host.Ads;
using Haulroad.Host.Audio;
using Haulroad.Host.Ui;
using Haulroad.Platform;
using Haulroad.Platform.UI;

namespace Haulroad.Host;

/// <summary>What the window host calls besides the world renderer; painters run in list order.</summary>
public sealed class HostHooks
{
    public List<IOverlayPainter> Overlays { get; } = new();

    public List<IAudioPump> AudioPumps { get; } = new();

    /// <summary>The hooks of the shipped game. The window exists when painters first paint.</summary>
    public static HostHooks CreateDefault()
    {
        var hooks = new HostHooks();
        hooks.Overlays.Add(new Painter<UiPainter>(new UiPainter(), static (p, e, w, h) => p.Paint(e, w, h), static (p, e, w, h, into) => p.AddCovered(e, w, h, into)));
        hooks.Overlays.Add(new Painter<AdOverlayPainter>(new AdOverlayPainter(), static (p, e, w, h) => p.Paint(e, w, h)));
        hooks.Overlays.Add(new FrameStatsOverlay());
        hooks.AudioPumps.Add(new AudioPump(new AudioOutput()));
        return hooks;
    }

    /// <summary>Disposes every overlay that holds GPU resources; call before the window closes.</summary>
    public void DisposeOverlays()
    {
        foreach (var o in Overlays)
            if (o is IDisposable d) d.Dispose();
    }

    private sealed class Painter<T>(T painter, Action<T, Engine, int, int> paint, Action<T, Engine, int, int, List<ScreenRect>>? covered = null) : IOverlayPainter, IDisposable
        where T : IDisposable
    {
        public void Paint(Engine engine, int screenWidth, int screenHeight) => paint(painter, engine, screenWidth, screenHeight);

        public void AddCovered(Engine engine, int screenWidth, int screenHeight, List<ScreenRect> into) =>
            covered?.Invoke(painter, engine, screenWidth, screenHeight, into);

        public void Dispose() => painter.Dispose();
    }

    private sealed class AudioPump(AudioOutput output) : IAudioPump
    {
        public void Pump(Engine engine) => output.Pump(engine);

        public void Dispose() => output.Dispose();
    }
}
