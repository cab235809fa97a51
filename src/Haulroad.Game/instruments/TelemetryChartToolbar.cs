/*
 * Stores the toolbar's button objects, labels, captions and press colour. It has no methods, so it
 * reacts to nothing itself; MenuOverlay uses the component to reach the object it hides.
 */
using System.Globalization;
using Haulroad.Platform;
using Haulroad.Platform.Vehicle;

namespace Haulroad.Game.Instruments;

/// <summary>The telemetry charts toolbar (no behaviour; the overlay only hides it).</summary>
public sealed class TelemetryChartToolbar : Component
{
    public Color onPressColor = InstrumentColors.Hex("#838383");
    public SceneObject? program, startStop, panLeft, panRight, panUp, panDown, zoomHorizIn, zoomHorizOut,
        zoomVertIn, zoomVertOut, reset, windowSize, close;
    public TextLabel? startStopText, windowSizeText;
    public string startText = "START";
    public string stopText = "STOP";
    /// <summary>
    /// Private-use code points: they are readable only in a font that has glyphs for them.
    /// </summary>
    public string maximizeText = "\uF065";
    public string minimizeText = "\uF066";
}
