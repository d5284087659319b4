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
public readonly struct TurnLimit
{
    private const int Room = 8;

    /// <summary>
    /// Each thread's kept caps, in place in one array made with its first turn: a cap kept in a steady frame makes
    /// nothing new, and threads (runtimes stepped side by side) never see each other's half-written entries.
    /// </summary>
    [ThreadStatic] private static KeptCaps? _kept;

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
    /// The limit for <paramref name="radians"/>, worked out now (about thirty acos calls): for a caller that keeps its
    /// own few caps, such as the autopilot's predictions, and turns by them with <see cref="VectorMath.TurnTowards"/>.
    /// </summary>
    public static TurnLimit Of(float radians) => new(radians);

    /// <summary>Makes this thread's room for kept caps now (a runtime does it as it is made), not at its first turn.</summary>
    internal static void Prepare() => _kept ??= new KeptCaps();

    /// <summary>
    /// The kept limit for this cap, if any: a cap is kept the second time in a row it is asked for and missing,
    /// so a caller turning by a different amount each call (an interpolation) costs one comparison, not a search.
    /// </summary>
    internal static bool Find(float radians, out TurnLimit limit)
    {
        var kept = _kept ??= new KeptCaps();
        var bits = BitConverter.SingleToInt32Bits(radians);
        var limits = kept.Limits;
        // a caller mostly asks for the cap it asked for last
        var last = kept.LastFound;
        if (last >= 0 && limits[last].Bits == bits)
        {
            limit = limits[last];
            return true;
        }
        for (var i = 0; i < kept.Count; i++)
        {
            if (limits[i].Bits != bits) continue;
            kept.LastFound = i;
            limit = limits[i];
            return true;
        }
        limit = default;
        if (float.IsNaN(radians)) return false;
        var missed = kept.LastMissed;
        kept.LastMissed = bits;
        if (missed != bits) return false;
        var slot = kept.Count < Room ? kept.Count++ : kept.Next++ % Room;
        if (kept.Next < 0) kept.Next = 0;
        limits[slot] = limit = new TurnLimit(radians);
        kept.LastFound = slot;
        return true;
    }

    private sealed class KeptCaps
    {
        public readonly TurnLimit[] Limits = new TurnLimit[Room];
        public int Count;
        public int Next;
        public int LastFound = -1;
        public int LastMissed = -1; // the bits of the last cap not kept (a NaN pattern no cap arrives with first)
    }

    /// <summary>True when acos of <paramref name="dot"/> (from -1 to 1, or NaN) lies within <paramref name="radians"/>, or is too small to turn.</summary>
    internal static bool Within(float dot, float radians)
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
