/*
 * Checks the ranges and the repeatability of GameRandom, whose state is static: each test seeds it
 * first, so its draws are the same on every run.
 */
namespace Contrail.Engine.Tests.Core;

public class RandomTests
{
    [Fact]
    public void Integer_range_excludes_the_upper_bound_and_reaches_every_other_value()
    {
        GameRandom.Seed(7);
        var seen = new int[5];
        for (var i = 0; i < 5000; i++)
        {
            var v = GameRandom.Range(3, 8);
            Assert.InRange(v, 3, 7);
            seen[v - 3]++;
        }
        // 5000 draws over five values average 1000 each; the bounds allow 20 percent either way.
        Assert.All(seen, n => Assert.InRange(n, 800, 1200));
        Assert.Equal(-2, GameRandom.Range(-2, -1));
        // Equal bounds return that bound, although the upper one is otherwise excluded.
        Assert.Equal(4, GameRandom.Range(4, 4));
        // The width of this range, 4294967295, does not fit in an int, so a plain int subtraction
        // would overflow.
        Assert.InRange(GameRandom.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void Float_range_stays_within_both_ends()
    {
        GameRandom.Seed(11);
        float lo = float.MaxValue, hi = float.MinValue;
        for (var i = 0; i < 20000; i++)
        {
            var v = GameRandom.Range(-2f, 3f);
            Assert.InRange(v, -2f, 3f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        // Each 0.01 margin is 1/500 of the range, so about 40 of the 20000 draws should fall in
        // it.
        Assert.True(lo < -1.99f && hi > 2.99f);
        Assert.Equal(5f, GameRandom.Range(5f, 5f));
    }

    [Fact]
    public void The_same_seed_replays_the_same_draws()
    {
        GameRandom.Seed(42);
        var a = new[] { GameRandom.Range(0, 1000), GameRandom.Range(0, 1000), GameRandom.Range(0, 1000) };
        var f = GameRandom.Value;
        // Constructing a Runtime reseeds the shared generator, which restarts the sequence begun
        // by Seed(42).
        new Runtime(seed: 42);
        Assert.Equal(a, new[] { GameRandom.Range(0, 1000), GameRandom.Range(0, 1000), GameRandom.Range(0, 1000) });
        Assert.Equal(f, GameRandom.Value);
        Assert.Equal(42, GameRandom.CurrentSeed);
    }
}
