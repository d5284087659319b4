using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Contrail.Engine;

/// <summary>Vector and quaternion helpers in the game's left-handed world (x right, y up, z forward).</summary>
public static class VectorMath
{
    /// <summary>
    /// <paramref name="v"/> turned by <paramref name="q"/>, bit for bit as <c>Vector3.Transform(v, q)</c>: the same two
    /// quaternion products in lanes (v as (v, 1) times q's conjugate, then q times that), each lane summed in the same
    /// order. The library's version adds each signed term with a fused multiply-add by plus or minus one (which rounds as
    /// a plain add does), and for that its precompiled code is refused on a processor that has them: every call ran
    /// unoptimised code for the first seconds of a run. This one multiplies the sign in first and adds, so it is
    /// precompiled and inlined into its callers (no lanes cross a call: a method taking or returning them has no
    /// precompiled code either).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Rotate(Vector3 v, Quaternion q)
    {
        var qv = q.AsVector128();
        var c = qv * Vector128.Create(-1f, -1f, -1f, 1f);
        // v as the quaternion (v, 1) times the conjugate
        var t = c;
        t += (Vector128.Create(v.X) * Vector128.Create(1f, -1f, 1f, -1f)) * Vector128.Shuffle(c, Vector128.Create(3, 2, 1, 0));
        t += (Vector128.Create(v.Y) * Vector128.Create(1f, 1f, -1f, -1f)) * Vector128.Shuffle(c, Vector128.Create(2, 3, 0, 1));
        t += (Vector128.Create(v.Z) * Vector128.Create(-1f, 1f, 1f, -1f)) * Vector128.Shuffle(c, Vector128.Create(1, 0, 3, 2));
        // q times that
        var r = Vector128.Create(q.W) * t;
        r += (Vector128.Create(q.X) * Vector128.Create(1f, -1f, 1f, -1f)) * Vector128.Shuffle(t, Vector128.Create(3, 2, 1, 0));
        r += (Vector128.Create(q.Y) * Vector128.Create(1f, 1f, -1f, -1f)) * Vector128.Shuffle(t, Vector128.Create(2, 3, 0, 1));
        r += (Vector128.Create(q.Z) * Vector128.Create(-1f, 1f, 1f, -1f)) * Vector128.Shuffle(t, Vector128.Create(1, 0, 3, 2));
        return r.AsVector3();
    }

    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    /// <summary>Angle between two vectors in degrees, 0 to 180.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        var dot = Mathf.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// Turns <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxRadiansDelta"/>
    /// and changes its length by at most <paramref name="maxMagnitudeDelta"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] // the homing steps call it for every threat of every frame
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        var curLen = current.Length();
        var tarLen = target.Length();
        if (curLen < 1e-6f || tarLen < 1e-6f) return MoveTowards(current, target, maxMagnitudeDelta);
        var from = current / curLen;
        var to = target / tarLen;
        var dot = Mathf.Clamp(Vector3.Dot(from, to), -1f, 1f);
        var newLen = Mathf.MoveTowards(curLen, tarLen, maxMagnitudeDelta);
        // the steering callers turn by the same few caps every frame: those are answered without acos
        var kept = TurnLimit.Find(maxRadiansDelta, out var limit);
        if (kept ? dot >= limit.LeastDot : TurnLimit.Within(dot, maxRadiansDelta)) return to * newLen;
        Vector3 axis;
        if (dot < -0.9999f)
        {
            // opposite directions: any perpendicular axis will do
            axis = Vector3.Cross(from, MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }
        else
        {
            axis = Vector3.Cross(from, to);
        }
        axis = Vector3.Normalize(axis);
        var q = kept ? new Quaternion(axis * limit.SinHalf, limit.CosHalf) : Quaternion.CreateFromAxisAngle(axis, maxRadiansDelta);
        return Rotate(from, q) * newLen;
    }

    /// <summary>
    /// <see cref="RotateTowards(Vector3, Vector3, float, float)"/> by the cap of <paramref name="limit"/>, keeping the
    /// length (no magnitude change), with the same bits: for callers that keep their caps' limits themselves instead of
    /// having them looked up per call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 TurnTowards(Vector3 current, Vector3 target, in TurnLimit limit)
    {
        var curLen = current.Length();
        var tarLen = target.Length();
        // lengths that are not finite and positive take the general way, exceptions and all
        if (!(curLen >= 1e-6f && tarLen >= 1e-6f && tarLen < float.PositiveInfinity)) return RotateTowards(current, target, BitConverter.Int32BitsToSingle(limit.Bits), 0f);
        var from = current / curLen;
        var to = target / tarLen;
        var dot = Mathf.Clamp(Vector3.Dot(from, to), -1f, 1f);
        // moving a finite length toward another by nothing leaves it as it was, to the bit
        if (dot >= limit.LeastDot) return to * curLen;
        var axis = dot < -0.9999f ? Vector3.Cross(from, MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY) : Vector3.Cross(from, to);
        axis = Vector3.Normalize(axis);
        return Rotate(from, new Quaternion(axis * limit.SinHalf, limit.CosHalf)) * curLen;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var d = target - current;
        var len = d.Length();
        if (len <= maxDistanceDelta || len < 1e-9f) return target;
        return current + d / len * maxDistanceDelta;
    }

    /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up leans toward <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // forward parallel to up: pick any right so the result is still a valid rotation
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitZ, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Angle between two rotations in degrees, 0 to 180.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegreesDelta"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        var angle = Angle(from, to);
        if (angle == 0f) return to;
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));

    public static Quaternion LerpRotation(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Lerp(a, b, Mathf.Clamp01(t)));

    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        var angle = Angle(a, b) * Mathf.Deg2Rad;
        var len = Mathf.Lerp(a.Length(), b.Length(), t);
        return RotateTowards(a, b, angle * t, float.MaxValue) is var dir && dir.LengthSquared() > 0 ? Vector3.Normalize(dir) * len : Vector3.Zero;
    }
}
