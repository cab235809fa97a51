namespace Haulroad.Platform;

public enum FogMode
{
    /// <summary>No fog at <see cref="RenderSettings.FogStartDistance"/>, full fog at <see cref="RenderSettings.FogEndDistance"/>.</summary>
    Linear,
    /// <summary>1 - exp(-density × distance).</summary>
    Exponential,
    /// <summary>1 - exp(-(density × distance)²).</summary>
    ExponentialSquared,
}
