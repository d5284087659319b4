/*
 * Expands a seed into four state words that each draw then changes in place, so the same seed and
 * number of draws repeat the same sequence.
 */
namespace Contrail.Engine;

/// <summary>The state of one game's seeded generator (xoshiro128**); <see cref="GameRandom"/> draws from the current game's.</summary>
public sealed class RandomState
{
    private uint _s0, _s1, _s2, _s3;

    public RandomState(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        // Through uint first, so a negative seed is not sign-extended: -1 becomes 0xFFFFFFFF.
        var x = (ulong)(uint)seed;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
    }

    /// <summary>
    /// Advances x itself, so Reseed's four calls mix four different inputs.
    /// </summary>
    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        var result = BitRotate(_s1 * 5, 7) * 9;
        // Taken before _s1 changes below, as the result is.
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitRotate(_s3, 11);
        return result;
    }

    /// <summary>
    /// Bits pushed off the top return at the bottom: 0x80000000 by 7 gives 0x40.
    /// </summary>
    private static uint BitRotate(uint x, int k) => (x << k) | (x >> (32 - k));
}
