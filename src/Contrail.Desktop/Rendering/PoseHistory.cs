using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Transform = Contrail.Engine.Transform;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// The poses the last simulation step started from, for the moving things the window draws between two
/// steps. Kept only for what can move (static scenery never does), in one dictionary whose entries are
/// reused, so a steady frame allocates nothing. A transform with no pose kept before the last step (made,
/// or switched on, during it), one that did not change, or one that jumped farther than a step's flight
/// (teleported) is drawn where it is. It reads transforms and never writes them.
/// </summary>
public sealed class PoseHistory
{
    /// <summary>Farther than anything flies in one step (the fastest missile covers about 11 units).</summary>
    public const float TeleportDistance = 100f;

    /// <summary>About the farthest anything moves in one step (a boosted aircraft or the fastest missile), for culling.</summary>
    public const float StepTravel = 20f;

    private struct Kept
    {
        public Matrix4x4 World;
        public long Version;
        public int Stamp;
    }

    private readonly Dictionary<Transform, Kept> _kept = new(ReferenceEqualityComparer.Instance);
    private int _stamp;

    /// <summary>Poses held (live entries and ones not yet swept).</summary>
    public int Count => _kept.Count;

    /// <summary>Starts a new set of kept poses: the ones the coming step starts from. Poses kept before it no longer count.</summary>
    public void Begin()
    {
        _stamp++;
        // drop transforms that were not kept for a while (destroyed, switched off, pooled)
        if ((_stamp & 63) == 0) Sweep();
    }

    public void Keep(Transform t)
    {
        ref var k = ref CollectionsMarshal.GetValueRefOrAddDefault(_kept, t, out _);
        k.World = t.LocalToWorldMatrix;
        k.Version = t.WorldVersion;
        k.Stamp = _stamp;
    }

    /// <summary>The transform's world matrix to draw at <paramref name="blend"/> (0: the kept pose, 1: as it stands now).</summary>
    public Matrix4x4 Pose(Transform t, float blend)
    {
        var live = t.LocalToWorldMatrix;
        if (blend >= 1f) return live;
        ref var k = ref CollectionsMarshal.GetValueRefOrNullRef(_kept, t);
        if (Unsafe.IsNullRef(ref k) || k.Stamp != _stamp || k.Version == t.WorldVersion) return live;
        return Between(k.World, live, blend);
    }

    /// <summary>The transform's world position to draw at <paramref name="blend"/>.</summary>
    public Vector3 Position(Transform t, float blend) => Pose(t, blend).Translation;

    /// <summary>
    /// Between two world matrices: place and scale in a straight line, the turn along the shorter arc. A
    /// jump beyond <see cref="TeleportDistance"/>, or a matrix that is not a plain place, turn and scale, gives
    /// <paramref name="to"/> as it is.
    /// </summary>
    public static Matrix4x4 Between(in Matrix4x4 from, in Matrix4x4 to, float blend)
    {
        if (blend >= 1f) return to;
        if (blend < 0f) blend = 0f;
        if (Vector3.DistanceSquared(from.Translation, to.Translation) > TeleportDistance * TeleportDistance) return to;
        if (!Matrix4x4.Decompose(from, out var s0, out var r0, out var p0) || !Matrix4x4.Decompose(to, out var s1, out var r1, out var p1)) return to;
        var r = Quaternion.Slerp(r0, r1, blend);
        return Matrix4x4.CreateScale(Vector3.Lerp(s0, s1, blend)) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(Vector3.Lerp(p0, p1, blend));
    }

    private void Sweep()
    {
        var stamp = _stamp;
        foreach (var pair in _kept)
        {
            if (stamp - pair.Value.Stamp > 1) _kept.Remove(pair.Key);
        }
    }
}
