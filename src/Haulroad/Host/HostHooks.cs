using Haulroad.Platform;

namespace Haulroad.Host;

/// <summary>Draws over the 3D world each frame (interface, notices, readouts), in window pixels.</summary>
public interface IOverlayPainter
{
    /// <summary>Called once per drawn frame after the world, inside the frame's 2D pass.</summary>
    void Paint(Engine engine, int screenWidth, int screenHeight);
}

/// <summary>Moves the engine's sound state to the audio device once per frame.</summary>
public interface IAudioPump : IDisposable
{
    /// <summary>Called once per frame after the engine's frame (before drawing).</summary>
    void Pump(Engine engine);
}

/// <summary>What the window host calls besides the world renderer; painters run in list order.</summary>
public sealed class HostHooks
{
    public List<IOverlayPainter> Overlays { get; } = new();

    public List<IAudioPump> AudioPumps { get; } = new();

    /// <summary>The hooks of the shipped game. The window exists when painters first paint.</summary>
    public static HostHooks CreateDefault()
    {
        var hooks = new HostHooks();
        hooks.Overlays.Add(new FrameStatsOverlay());
        return hooks;
    }
}
