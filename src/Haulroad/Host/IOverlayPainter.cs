using Haulroad.Host.Ads;
using Haulroad.Host.Audio;
using Haulroad.Host.Ui;
using Haulroad.Platform;

namespace Haulroad.Host;

/// <summary>Draws over the 3D world each frame (interface, notices, readouts), in window pixels.</summary>
public interface IOverlayPainter
{
    /// <summary>Called once per drawn frame after the world, inside the frame's 2D pass.</summary>
    void Paint(Engine engine, int screenWidth, int screenHeight);
}
