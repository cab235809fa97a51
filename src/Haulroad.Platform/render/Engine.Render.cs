namespace Haulroad.Platform;

public sealed partial class Engine
{
    private RenderSettings? _render;
    private DebugDraw? _debug;

    /// <summary>Fog, quality level, resolution request and target frame rate.</summary>
    public RenderSettings Render => _render ??= new RenderSettings();

    /// <summary>Debug lines and boxes drawn over the world.</summary>
    public DebugDraw Debug => _debug ??= new DebugDraw(() => Time.UnscaledTimeAsDouble);
}
