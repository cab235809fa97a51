using Haulroad.Host.Ads;
using Haulroad.Host.Audio;
using Haulroad.Host.Ui;
using Haulroad.Platform;
using Haulroad.Platform.UI;

namespace Haulroad.Host;

/// <summary>Draws over the 3D world each frame (interface, notices, readouts), in window pixels.</summary>
public interface IOverlayPainter
{
    /// <summary>Called once per drawn frame after the world, inside the frame's 2D pass.</summary>
    void Paint(Engine engine, int screenWidth, int screenHeight);

    /// <summary>
    /// Adds the screen rectangles this painter will fill with opaque colour this frame; called before the
    /// world is stretched over the window, which then leaves them out. None unless a painter says so.
    /// </summary>
    void AddCovered(Engine engine, int screenWidth, int screenHeight, List<ScreenRect> into)
    {
    }
}
