namespace Contrail.Engine;

/// <summary>
/// The one seeded generator of the process (xoshiro128**), so a seed replays a run exactly.
/// Integer ranges exclude the upper bound; float ranges include both ends.
/// </summary>
public static class GameRandom
{
    private static uint _s0, _s1, _s2, _s3;

    static GameRandom() => Seed(Environment.TickCount);

    public static int CurrentSeed { get; private set; }

    public static void Seed(int seed)
    {
        CurrentSeed = seed;
        var x = (ulong)(uint)seed;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
    }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public static uint NextUInt()
    {
        var result = BitRotate(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitRotate(_s3, 11);
        return result;
    }

    private static uint BitRotate(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>An integer in [min, max); max itself is never drawn. Returns min when max &lt;= min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() * span >> 32));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() >> 8) / 16777215f;

    public static Vector2 InsideUnitCircle
    {
        get
        {
            var a = Range(0f, MathF.PI * 2f);
            var r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}
