namespace Haulroad.Platform.Audio;

/// <summary>A small deterministic noise generator (xorshift32) for synthesised sounds: values in -1..1.</summary>
public struct SynthNoise(uint seed)
{
    private uint _s = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return (_s / (float)uint.MaxValue) * 2f - 1f;
    }

    public float Range(float a, float b) => a + (Next() * 0.5f + 0.5f) * (b - a);
}
