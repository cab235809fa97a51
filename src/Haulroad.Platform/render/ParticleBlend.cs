using System.Numerics;

namespace Haulroad.Platform.Render;

public enum ParticleBlend
{
    /// <summary>Blended by alpha (dust, dirt, smoke).</summary>
    Alpha,
    /// <summary>Added to what is behind (sparks, glows).</summary>
    Additive,
}
