namespace Contrail;

/// <summary>
/// Bounds on a squared distance that decide exactly as comparing the distance itself: a distance is beyond a bound
/// exactly when its squared distance is beyond the bound given here, because the square root is rounded the same way
/// each time and never decreases. So a check can skip the square root and still decide the same.
/// </summary>
internal static class SquaredBounds
{
    /// <summary>The smallest square whose root is above <paramref name="bound"/>: root(s) &gt; bound exactly when s &gt;= this.</summary>
    public static float SmallestWithRootAbove(float bound)
    {
        var s = bound * bound;
        while (MathF.Sqrt(s) > bound) s = MathF.BitDecrement(s);
        while (!(MathF.Sqrt(s) > bound)) s = MathF.BitIncrement(s);
        return s;
    }

    /// <summary>The largest square whose root is below <paramref name="bound"/>: root(s) &lt; bound exactly when s &lt;= this.</summary>
    public static float LargestWithRootBelow(float bound)
    {
        var s = bound * bound;
        while (!(MathF.Sqrt(s) < bound)) s = MathF.BitDecrement(s);
        while (MathF.Sqrt(MathF.BitIncrement(s)) < bound) s = MathF.BitIncrement(s);
        return s;
    }

    /// <summary>The largest square whose root is at most <paramref name="bound"/>: root(s) &lt;= bound exactly when s &lt;= this.</summary>
    public static float LargestWithRootAtMost(float bound) => MathF.BitDecrement(SmallestWithRootAbove(bound));
}
