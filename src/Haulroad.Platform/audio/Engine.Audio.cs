/*
 * Creates the audio state on first read of the property and hooks it to the frame end, passing
 * unscaled time.
 */
namespace Haulroad.Platform;

public sealed partial class Engine
{
    private AudioSystem? _audio;
    private bool _audioHooked;

    /// <summary>The global audio state (pause, master volume, sources).</summary>
    public AudioSystem Audio
    {
        get
        {
            _audio ??= new AudioSystem();
            if (!_audioHooked)
            {
                // Set once, so later reads don't subscribe again and repeat EndFrame within a
                // frame.
                _audioHooked = true;
                FrameEnded += () => _audio.EndFrame(Time.UnscaledTimeAsDouble);
            }
            return _audio;
        }
    }
}
