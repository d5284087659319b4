/*
 * Stateless scalar maths that the vector and rotation helpers build on. The angle methods go
 * through DeltaAngle, which wraps a difference with Repeat. SmoothDamp alone carries state from
 * call to call, in the velocity its caller keeps.
 */
namespace Contrail.Engine;

/// <summary>Float helpers with the semantics game code expects (clamped interpolation, angles in degrees).</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1.401298E-45f;

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Shortest signed difference from <paramref name="current"/> to <paramref name="target"/> in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var delta = Repeat(target - current, 360f);
        // From 10 to 350 the wrapped 340 becomes -20; exactly 180 stays positive.
        if (delta > 180f) delta -= 360f;
        return delta;
    }

    /// <summary>Interpolates angles in degrees the shorter way round.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta) return target;
        // Aiming at current + delta crosses the 0/360 seam the short way, unwrapped: 350 toward 10
        // by 15 gives 365.
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>
    /// Floor wraps negatives upward, so -30 over 360 gives 330; the clamp catches rounding, and can
    /// return length itself.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        // With length 3, t = 4 folds back to 3 - |4 - 3| = 2.
        return length - MathF.Abs(t - length);
    }

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // Approximates e^-x, the decay of a critically damped spring, without an exp call.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // True when the step reached or passed the target from either side; snapping there
        // prevents overshoot and zeroes the velocity.
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = deltaTime > 0f ? (output - target) / deltaTime : 0f;
        }
        return output;
    }

    /// <summary>
    /// Ties go to the even neighbour: 2.5 gives 2, 3.5 gives 4.
    /// </summary>
    public static int RoundToInt(float f) => (int)MathF.Round(f, MidpointRounding.ToEven);

    public static int FloorToInt(float f) => (int)MathF.Floor(f);

    public static int CeilToInt(float f) => (int)MathF.Ceiling(f);

    /// <summary>
    /// The tolerance scales with the larger magnitude; its tiny floor lets two zeros pass the
    /// strict comparison.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1.1754944E-38f * 8f);
}
