namespace Contrail.Engine;

/// <summary>
/// The one seeded generator of the current game (xoshiro128**, <see cref="EngineContext.Random"/>), so a seed replays a run exactly.
/// Integer ranges exclude the upper bound; float ranges include both ends.
/// </summary>
public static class GameRandom
{
    private static RandomState State => EngineContext.Current.Random;

    public static int CurrentSeed => State.Seed;

    public static void Seed(int seed) => State.Reseed(seed);

    public static uint NextUInt() => State.NextUInt();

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
