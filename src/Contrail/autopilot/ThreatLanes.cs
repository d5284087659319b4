using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Contrail.Engine;

namespace Contrail.Pilot;

/// <summary>
/// The threats a predicted path plays out, four to a group with each value in a lane of its own, so one frame steps
/// four threats with each instruction. Every lane does what <see cref="ThreatTrack"/>'s own rules of motion do, the
/// same operations in the same order (the engine's steering turn and the library's vector maths written out), so each
/// threat gets the bits it would get stepped alone; lanes a rule does not apply to keep their values by selection.
/// A turn whose lengths are not finite and positive takes the engine's general way, one lane at a time.
/// </summary>
internal sealed class ThreatLanes
{
    // where each value sits in a group (four lanes each); the flags are masks (every bit set: true)
    private const int Px = 0;
    private const int Py = 4;
    private const int Pz = 8;
    private const int Fx = 12;
    private const int Fy = 16;
    private const int Fz = 20;
    private const int SpeedAt = 24;
    private const int TurnRateAt = 28;
    private const int AgeAt = 32;
    private const int LateAt = 36;
    private const int AimAt = 40;
    private const int HitAt = 44;
    private const int LeastDotAt = 48;
    private const int SinHalfAt = 52;
    private const int CosHalfAt = 56;
    private const int CapAt = 60; // the cap the limit above is for
    private const int AliveAt = 64;
    private const int AcceleratesAt = 68;
    private const int RangeLimitedAt = 72;
    private const int HomingAt = 76;
    private const int FastAt = 80;
    private const int StepHomingAt = 84;
    private const int SteersAt = 88; // not a straight flier: it steers while homing
    private const int FollowerAt = 92;
    private const int HasCapAt = 96;
    private const int WasX = 100; // the last frame's start, from the aircraft, for its closest approach
    private const int WasY = 104;
    private const int WasZ = 108;
    private const int Stride = 112;

    private const float NearDistance = 80f;
    private const float StepCap = 4f * Mathf.Deg2Rad;

    private readonly float[] _v;
    private int _groups;

    public ThreatLanes(int maxThreats)
    {
        _v = new float[(maxThreats + 3) / 4 * Stride];
    }

    /// <summary>Threats held (some may have given up since).</summary>
    public int Count { get; private set; }

    /// <summary>Takes <paramref name="count"/> threats as they are now, all still in play.</summary>
    public void Load(ThreatTrack[] threats, int count)
    {
        Count = count;
        _groups = (count + 3) / 4;
        Array.Clear(_v, 0, _groups * Stride);
        for (var k = 0; k < count; k++)
        {
            ref var w = ref threats[k];
            var at = k / 4 * Stride + (k & 3);
            var v = _v;
            v[at + Px] = w.Position.X;
            v[at + Py] = w.Position.Y;
            v[at + Pz] = w.Position.Z;
            v[at + Fx] = w.Forward.X;
            v[at + Fy] = w.Forward.Y;
            v[at + Fz] = w.Forward.Z;
            v[at + SpeedAt] = w.Speed;
            v[at + TurnRateAt] = w.TurnRate;
            v[at + AgeAt] = w.Age;
            v[at + LateAt] = w.LateIncrement;
            v[at + AimAt] = w.AimOffsetX;
            v[at + HitAt] = w.HitRadius;
            v[at + AliveAt] = Mask(true);
            v[at + AcceleratesAt] = Mask(w.Accelerates);
            v[at + RangeLimitedAt] = Mask(w.RangeLimited);
            v[at + HomingAt] = Mask(w.Homing);
            v[at + FastAt] = Mask(w.Motion == ThreatMotion.FastHoming);
            v[at + StepHomingAt] = Mask(w.Motion == ThreatMotion.StepHoming);
            v[at + SteersAt] = Mask(w.Motion != ThreatMotion.Straight);
            v[at + FollowerAt] = Mask(w.FollowerSpeedUp);
        }
    }

    /// <summary>Takes another path's threats as they stand.</summary>
    public void CopyFrom(ThreatLanes other)
    {
        Count = other.Count;
        _groups = other._groups;
        Array.Copy(other._v, _v, _groups * Stride);
    }

    /// <summary>Threat <paramref name="k"/> as it stands (for the tests).</summary>
    public ThreatTrack Read(int k, out bool alive)
    {
        var at = k / 4 * Stride + (k & 3);
        var v = _v;
        alive = IsSet(v[at + AliveAt]);
        var fast = IsSet(v[at + FastAt]);
        var step = IsSet(v[at + StepHomingAt]);
        return new ThreatTrack
        {
            Motion = fast ? ThreatMotion.FastHoming : step ? ThreatMotion.StepHoming : IsSet(v[at + SteersAt]) ? ThreatMotion.Homing : ThreatMotion.Straight,
            Position = new Vector3(v[at + Px], v[at + Py], v[at + Pz]),
            Forward = new Vector3(v[at + Fx], v[at + Fy], v[at + Fz]),
            Speed = v[at + SpeedAt],
            TurnRate = v[at + TurnRateAt],
            Age = v[at + AgeAt],
            LateIncrement = v[at + LateAt],
            AimOffsetX = v[at + AimAt],
            HitRadius = v[at + HitAt],
            Homing = IsSet(v[at + HomingAt]),
            RangeLimited = IsSet(v[at + RangeLimitedAt]),
            Accelerates = IsSet(v[at + AcceleratesAt]),
            FollowerSpeedUp = IsSet(v[at + FollowerAt]),
        };
    }

    /// <summary>
    /// The square of the closest threat <paramref name="k"/> came to the aircraft (now at <paramref name="aircraft"/>) in the
    /// last frame, as <see cref="EvasionPlanner.ClosestApproachSquared"/> finds it, and the threat's hit radius.
    /// </summary>
    public float ApproachSquared(int k, Vector3 aircraft, out float hitRadius)
    {
        ref var b = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_v), k / 4 * Stride + (k & 3));
        hitRadius = Unsafe.Add(ref b, HitAt);
        var was = new Vector3(Unsafe.Add(ref b, WasX), Unsafe.Add(ref b, WasY), Unsafe.Add(ref b, WasZ));
        var now = new Vector3(Unsafe.Add(ref b, Px), Unsafe.Add(ref b, Py), Unsafe.Add(ref b, Pz)) - aircraft;
        return EvasionPlanner.ClosestApproachSquared(was, now);
    }

    /// <summary>Where threat <paramref name="k"/> started the last frame, from the aircraft at its start (for the tests).</summary>
    public Vector3 Was(int k)
    {
        var at = k / 4 * Stride + (k & 3);
        return new Vector3(_v[at + WasX], _v[at + WasY], _v[at + WasZ]);
    }

    public int Groups => _groups;

    /// <summary>
    /// Steps group <paramref name="g"/>'s threats one frame against the aircraft that moved from <paramref name="before"/>
    /// to <paramref name="aircraft"/> in it (flying at <paramref name="speed"/>). Returns the lanes, as bits, of the threats
    /// still in play that may have come near: the others ended the frame farther off than the two could have moved
    /// in it (the closest approach would be beyond the near distance too).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public uint Step(int g, Vector3 before, Vector3 aircraft, float speed, float dt, TurnCaps caps)
    {
        ref var b = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_v), g * Stride);
        var alive = Load(ref b, AliveAt);
        if (alive.ExtractMostSignificantBits() == 0) return 0;
        var vdt = Vector128.Create(dt);
        var px = Load(ref b, Px);
        var py = Load(ref b, Py);
        var pz = Load(ref b, Pz);
        Store(ref b, WasX, px - Vector128.Create(before.X));
        Store(ref b, WasY, py - Vector128.Create(before.Y));
        Store(ref b, WasZ, pz - Vector128.Create(before.Z));

        // speeding up with age (and the turn rate a fast one falls to)
        var accelerates = alive & Load(ref b, AcceleratesAt);
        var age = Load(ref b, AgeAt);
        age = Vector128.ConditionalSelect(accelerates, age + vdt, age);
        var speedNow = Load(ref b, SpeedAt);
        speedNow = Vector128.ConditionalSelect(accelerates & Vector128.GreaterThanOrEqual(age, Vector128.Create(10f)), speedNow + Load(ref b, LateAt) * vdt, speedNow);
        speedNow = Vector128.ConditionalSelect(accelerates & Vector128.GreaterThanOrEqual(age, Vector128.Create(6f)), speedNow + Vector128.Create(3f * dt), speedNow);
        var stepHoming = Load(ref b, StepHomingAt);
        var turnRate = Load(ref b, TurnRateAt);
        turnRate = Vector128.ConditionalSelect(Vector128.AndNot(accelerates, stepHoming) & Vector128.GreaterThan(speedNow, Vector128.Create(180f)), Vector128.Create(2f), turnRate);

        // the range check and the fast missile's pass both read the distance before it moves
        var ax = Vector128.Create(aircraft.X);
        var ay = Vector128.Create(aircraft.Y);
        var az = Vector128.Create(aircraft.Z);
        var dx = ax - px;
        var dy = ay - py;
        var dz = az - pz;
        var apart = dx * dx + dy * dy + dz * dz;
        alive = Vector128.AndNot(alive, Load(ref b, RangeLimitedAt) & Vector128.GreaterThan(apart, Vector128.Create(MissileSteps.Range * MissileSteps.Range)));

        var fast = Load(ref b, FastAt);
        var homing = Load(ref b, HomingAt);
        var steer = alive & (stepHoming | (homing & Load(ref b, SteersAt)));
        var fx = Load(ref b, Fx);
        var fy = Load(ref b, Fy);
        var fz = Load(ref b, Fz);
        var steering = steer.ExtractMostSignificantBits();
        if (steering != 0)
        {
            // a fast missile aims beside the aircraft: (aircraft + its offset) - where it is, as the game adds them
            var tx = Vector128.ConditionalSelect(fast, (ax + Load(ref b, AimAt)) - px, dx);
            var ty = Vector128.ConditionalSelect(fast, Vector128.Create(aircraft.Y + 0f) - py, dy);
            var tz = Vector128.ConditionalSelect(fast, Vector128.Create(aircraft.Z + 0f) - pz, dz);
            var cap = Vector128.ConditionalSelect(stepHoming, Vector128.Create(StepCap), turnRate * vdt);
            var stale = Vector128.AndNot(steer, Load(ref b, HasCapAt) & Vector128.Equals(cap.AsInt32(), Load(ref b, CapAt).AsInt32()).AsSingle()).ExtractMostSignificantBits();
            if (stale != 0) Limits(ref b, stale, cap, caps);
            Turn(ref b, steer, steering, fx, fy, fz, tx, ty, tz, cap, out fx, out fy, out fz);
        }
        // a fast missile that passes within 45 stops homing and flies on
        homing = Vector128.AndNot(homing, alive & fast & Vector128.LessThan(apart, Vector128.Create(45f * 45f)));
        var move = speedNow * vdt;
        px += fx * move;
        py += fy * move;
        pz += fz * move;
        var follower = alive & Load(ref b, FollowerAt);
        age = Vector128.ConditionalSelect(follower, age + vdt, age);
        speedNow = Vector128.ConditionalSelect(follower & Vector128.GreaterThanOrEqual(age, Vector128.Create(4f)), speedNow + Vector128.Create(2f * dt), speedNow);

        Store(ref b, Px, px);
        Store(ref b, Py, py);
        Store(ref b, Pz, pz);
        Store(ref b, Fx, fx);
        Store(ref b, Fy, fy);
        Store(ref b, Fz, fz);
        Store(ref b, SpeedAt, speedNow);
        Store(ref b, TurnRateAt, turnRate);
        Store(ref b, AgeAt, age);
        Store(ref b, HomingAt, homing);
        Store(ref b, AliveAt, alive);

        // far at the end of the frame by more than the two can have moved in it: the reach bounds this frame's
        // relative move (speeds only grow, headings stay unit length), with room for rounding
        var nx = px - ax;
        var ny = py - ay;
        var nz = pz - az;
        var reach = (Vector128.Abs(speedNow) + Vector128.Create(speed) + Vector128.Create(100f)) * vdt * Vector128.Create(1.01f) + Vector128.Create(0.01f);
        var clear = (Vector128.Create(NearDistance) + reach) * Vector128.Create(1.001f) + Vector128.Create(0.1f);
        var far = Vector128.GreaterThan(nx * nx + ny * ny + nz * nz, clear * clear) & Vector128.LessThanOrEqual(Load(ref b, HitAt), Vector128.Create(NearDistance));
        return Vector128.AndNot(alive, far).ExtractMostSignificantBits();
    }

    /// <summary>The limits of the caps the lanes in <paramref name="lanes"/> turn by now, from the planner's few.</summary>
    private static void Limits(ref float b, uint lanes, Vector128<float> cap, TurnCaps caps)
    {
        for (var i = 0; i < 4; i++)
        {
            if ((lanes & (1u << i)) == 0) continue;
            var c = cap.GetElement(i);
            var limit = caps.For(c);
            Unsafe.Add(ref b, CapAt + i) = c;
            Unsafe.Add(ref b, HasCapAt + i) = Mask(true);
            Unsafe.Add(ref b, LeastDotAt + i) = limit.LeastDot;
            Unsafe.Add(ref b, SinHalfAt + i) = limit.SinHalf;
            Unsafe.Add(ref b, CosHalfAt + i) = limit.CosHalf;
        }
    }

    /// <summary>
    /// <see cref="VectorMath.TurnTowards"/> in lanes: each steering lane's heading turned toward its target by at most its
    /// cap, its length kept; the other lanes keep theirs.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)] // inlined, its many values crowd the step's registers
    private static void Turn(ref float b, Vector128<float> steer, uint steering, Vector128<float> fx, Vector128<float> fy, Vector128<float> fz,
        Vector128<float> tx, Vector128<float> ty, Vector128<float> tz, Vector128<float> cap, out Vector128<float> ox, out Vector128<float> oy, out Vector128<float> oz)
    {
        var curLen = Vector128.Sqrt(fx * fx + fy * fy + fz * fz);
        var tarLen = Vector128.Sqrt(tx * tx + ty * ty + tz * tz);
        var tiny = Vector128.Create(1e-6f);
        var usual = Vector128.GreaterThanOrEqual(curLen, tiny) & Vector128.GreaterThanOrEqual(tarLen, tiny) & Vector128.LessThan(tarLen, Vector128.Create(float.PositiveInfinity));
        var fromX = fx / curLen;
        var fromY = fy / curLen;
        var fromZ = fz / curLen;
        var toX = tx / tarLen;
        var toY = ty / tarLen;
        var toZ = tz / tarLen;
        // within the cap it points straight at the target. The dot product is clamped to [-1, 1] before it is compared
        // with the least within the cap (itself in [-1, 1]): a dot above 1 is always within, one below -1 only when
        // the least is -1, and NaN never
        var dot = fromX * toX + fromY * toY + fromZ * toZ;
        var least = Load(ref b, LeastDotAt);
        var minusOne = Vector128.Create(-1f);
        var one = Vector128.Create(1f);
        var within = Vector128.GreaterThanOrEqual(dot, least) | Vector128.GreaterThan(dot, one) | (Vector128.LessThan(dot, minusOne) & Vector128.Equals(least, minusOne));
        var aimedX = toX * curLen;
        var aimedY = toY * curLen;
        var aimedZ = toZ * curLen;
        var turning = Vector128.AndNot(steer & usual, within);
        if (turning.ExtractMostSignificantBits() != 0)
        {
            // about the axis square to both (any square axis when they are opposite), by the cap
            var zero = Vector128<float>.Zero;
            var aroundX = Vector128.LessThan(Vector128.Abs(fromX), Vector128.Create(0.9f));
            var ux = Vector128.ConditionalSelect(aroundX, one, zero);
            var uy = Vector128.ConditionalSelect(aroundX, zero, one);
            var opposite = Vector128.LessThan(dot, Vector128.Create(-0.9999f)); // as the clamped dot would be
            var bx = Vector128.ConditionalSelect(opposite, ux, toX);
            var by = Vector128.ConditionalSelect(opposite, uy, toY);
            var bz = Vector128.ConditionalSelect(opposite, zero, toZ);
            var axisX = fromY * bz - fromZ * by;
            var axisY = fromZ * bx - fromX * bz;
            var axisZ = fromX * by - fromY * bx;
            var axisLen = Vector128.Sqrt(axisX * axisX + axisY * axisY + axisZ * axisZ);
            var sinHalf = Load(ref b, SinHalfAt);
            var qx = axisX / axisLen * sinHalf;
            var qy = axisY / axisLen * sinHalf;
            var qz = axisZ / axisLen * sinHalf;
            var qw = Load(ref b, CosHalfAt);
            Rotate(fromX, fromY, fromZ, qx, qy, qz, qw, out var rx, out var ry, out var rz);
            aimedX = Vector128.ConditionalSelect(within, aimedX, rx * curLen);
            aimedY = Vector128.ConditionalSelect(within, aimedY, ry * curLen);
            aimedZ = Vector128.ConditionalSelect(within, aimedZ, rz * curLen);
        }
        ox = Vector128.ConditionalSelect(steer, aimedX, fx);
        oy = Vector128.ConditionalSelect(steer, aimedY, fy);
        oz = Vector128.ConditionalSelect(steer, aimedZ, fz);
        var unusual = steering & ~usual.ExtractMostSignificantBits();
        if (unusual != 0) Unusual(unusual, fx, fy, fz, tx, ty, tz, cap, ref ox, ref oy, ref oz);
    }

    /// <summary>The lanes whose lengths are not finite and positive, turned one at a time the engine's general way.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Unusual(uint lanes, Vector128<float> fx, Vector128<float> fy, Vector128<float> fz, Vector128<float> tx, Vector128<float> ty, Vector128<float> tz,
        Vector128<float> cap, ref Vector128<float> ox, ref Vector128<float> oy, ref Vector128<float> oz)
    {
        for (var i = 0; i < 4; i++)
        {
            if ((lanes & (1u << i)) == 0) continue;
            var turned = VectorMath.RotateTowards(new Vector3(fx.GetElement(i), fy.GetElement(i), fz.GetElement(i)), new Vector3(tx.GetElement(i), ty.GetElement(i), tz.GetElement(i)), cap.GetElement(i), 0f);
            ox = ox.WithElement(i, turned.X);
            oy = oy.WithElement(i, turned.Y);
            oz = oz.WithElement(i, turned.Z);
        }
    }

    /// <summary>
    /// <see cref="VectorMath.Rotate"/> (the library's <see cref="Vector3.Transform(Vector3, Quaternion)"/>) with a lane
    /// to each threat: the vector taken as a quaternion with w = 1, multiplied by the rotation's conjugate and then by the
    /// rotation, each component's terms in the library's order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Rotate(Vector128<float> vx, Vector128<float> vy, Vector128<float> vz, Vector128<float> qx, Vector128<float> qy, Vector128<float> qz, Vector128<float> qw,
        out Vector128<float> rx, out Vector128<float> ry, out Vector128<float> rz)
    {
        // (v, 1) * conjugate(q), the conjugate made as the library makes it: multiplied by -1, which keeps a NaN's sign
        var minusOne = Vector128.Create(-1f);
        var cx = qx * minusOne;
        var cy = qy * minusOne;
        var cz = qz * minusOne;
        var tx = cx + qw * vx + cz * vy - cy * vz;
        var ty = cy - cz * vx + qw * vy + cx * vz;
        var tz = cz + cy * vx - cx * vy + qw * vz;
        var tw = qw - cx * vx - cy * vy - cz * vz;
        // q * that
        rx = tx * qw + tw * qx + tz * qy - ty * qz;
        ry = ty * qw - tz * qx + tw * qy + tx * qz;
        rz = tz * qw + ty * qx - tx * qy + tw * qz;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Load(ref float b, int at) => Vector128.LoadUnsafe(ref b, (nuint)at);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Store(ref float b, int at, Vector128<float> v) => v.StoreUnsafe(ref b, (nuint)at);

    private static float Mask(bool on) => BitConverter.Int32BitsToSingle(on ? -1 : 0);

    private static bool IsSet(float mask) => BitConverter.SingleToInt32Bits(mask) != 0;
}
