namespace Contrail.Desktop.Audio;

/// <summary>
/// A tiny xorshift generator with a fixed seed per clip, so every start of the game synthesises
/// byte-identical sounds (System.Random's sequence is not promised across runtime versions).
/// </summary>
internal struct SynthRandom
{
    private uint _state;

    public SynthRandom(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned()
    {
        uint s = _state;
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        _state = s;
        return (s >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextUnit() => (NextSigned() + 1f) * 0.5f;
}
