namespace Contrail.Engine;

/// <summary>
/// One turn (a rotation cap in radians) kept for <see cref="VectorMath.RotateTowards(Vector3, Vector3, float, float)"/>:
/// the least cosine whose angle lies within it, and the sine and cosine of its half, so the hot steering paths
/// need neither acos nor sincos. The homing threats and the autopilot's predictions turn by the same few caps
/// every frame, so a handful of them are kept.
/// </summary>
/// <remarks>
/// acos falls as its argument rises (checked over every float from -1 to 1), so the dot products whose angle is
/// within the cap (or under a millionth of a radian, which counts as none) are every float from one least value
/// up to 1. That value is found by halving over the floats with acos itself, so <c>dot &gt;= LeastDot</c> gives the
/// same answer, bit for bit, as comparing <c>acos(dot)</c> with the cap would. The half-angle sine and cosine are
/// read out of the engine's own axis-angle quaternion, so a rotation built from them has its bits too.
/// </remarks>
internal sealed class TurnLimit
{
    private const int Kept = 8;
    private static readonly TurnLimit?[] Limits = new TurnLimit?[Kept];
    private static int _next;
    private static TurnLimit? _lastFound;
    private static int _lastMissed = -1; // the bits of the last cap not kept (a NaN pattern no cap arrives with first)

    private TurnLimit(float radians)
    {
        Bits = BitConverter.SingleToInt32Bits(radians);
        LeastDot = FindLeastDot(radians);
        var half = Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);
        SinHalf = half.X;
        CosHalf = half.W;
    }

    public int Bits { get; }

    /// <summary>The least dot product of two unit vectors whose angle is within the cap.</summary>
    public float LeastDot { get; }

    public float SinHalf { get; }

    public float CosHalf { get; }

    /// <summary>
    /// The kept limit for this cap, or null: a cap is kept the second time in a row it is asked for and missing,
    /// so a caller turning by a different amount each call (an interpolation) costs one comparison, not a search.
    /// </summary>
    public static TurnLimit? Find(float radians)
    {
        var bits = BitConverter.SingleToInt32Bits(radians);
        // a caller mostly asks for the cap it asked for last
        var last = _lastFound;
        if (last is not null && last.Bits == bits) return last;
        var limits = Limits;
        for (var i = 0; i < limits.Length; i++)
        {
            var l = limits[i];
            if (l is null || l.Bits != bits) continue;
            _lastFound = l;
            return l;
        }
        if (float.IsNaN(radians)) return null;
        if (Interlocked.Exchange(ref _lastMissed, bits) != bits) return null;
        var made = new TurnLimit(radians);
        // threads may race for a slot: each limit is whole and right for its own cap, so whichever lands is fine
        limits[(Interlocked.Increment(ref _next) & int.MaxValue) % Kept] = made;
        return made;
    }

    /// <summary>True when acos of <paramref name="dot"/> (from -1 to 1, or NaN) lies within <paramref name="radians"/>, or is too small to turn.</summary>
    public static bool Within(float dot, float radians)
    {
        var angle = MathF.Acos(dot);
        return angle <= radians || angle < 1e-6f;
    }

    private static float FindLeastDot(float radians)
    {
        // float order as integer order: flipping a negative float's magnitude bits makes the integers rise with the values
        var lo = Ordered(-1f);
        var hi = Ordered(1f); // acos(1) is 0: always within
        if (Within(-1f, radians)) return -1f;
        while (hi - lo > 1)
        {
            var mid = lo + (hi - lo) / 2;
            if (Within(FromOrdered(mid), radians)) hi = mid;
            else lo = mid;
        }
        return FromOrdered(hi);
    }

    private static int Ordered(float f)
    {
        var b = BitConverter.SingleToInt32Bits(f);
        return b < 0 ? int.MinValue - b : b;
    }

    private static float FromOrdered(int o) => BitConverter.Int32BitsToSingle(o < 0 ? int.MinValue - o : o);
}
