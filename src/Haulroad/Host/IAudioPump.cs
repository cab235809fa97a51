using Haulroad.Host.Ads;
using Haulroad.Host.Audio;
using Haulroad.Host.Ui;
using Haulroad.Platform;

namespace Haulroad.Host;

/// <summary>Moves the engine's sound state to the audio device once per frame.</summary>
public interface IAudioPump : IDisposable
{
    /// <summary>Called once per frame after the engine's frame (before drawing).</summary>
    void Pump(Engine engine);
}
