using System.Numerics;
using Haulroad.Host.Audio;
using Haulroad.Host.Ui;
using Haulroad.Platform;
using Raylib_cs;

namespace Haulroad.Host;

/// <summary>Frame rate and frame time in the top-left corner; F3 shows or hides it.</summary>
internal sealed class FrameStatsOverlay : IOverlayPainter
{
    private double _smoothedMs = 16.7;
    private Engine? _watched;

    /// <summary>Off until the player presses F3.</summary>
    public bool Visible { get; set; }

    public void Paint(Engine engine, int screenWidth, int screenHeight)
    {
        if (_watched != engine)
        {
            // F3 is read from the engine's input at the end of its frame (before the frame's key presses
            // are cleared), so a tap shorter than a frame counts too.
            _watched = engine;
            engine.FrameEnded += () =>
            {
                if (engine.Input.GetKeyDown(Key.F3)) Visible = !Visible;
            };
        }
        double ms = Raylib.GetFrameTime() * 1000.0;
        if (ms > 0) _smoothedMs += (ms - _smoothedMs) * 0.1;
        if (!Visible) return;
        float px = MathF.Max(14, screenHeight / 60f);
        string text = $"{1000.0 / Math.Max(0.01, _smoothedMs):0} fps  {_smoothedMs:0.0} ms";
        var size = HostFonts.Measure(text, px);
        Raylib.DrawRectangle(8, 8, (int)size.X + 16, (int)size.Y + 8, new Raylib_cs.Color(0, 0, 0, 120));
        HostFonts.Draw(text, new Vector2(16, 12), px, new Raylib_cs.Color(255, 255, 255, 235));
    }
}
