namespace Contrail.Engine.Tests.Core;

/// <summary>A clip played for the first time (a launcher's shot, the cockpit's intro) allocates nothing: its room is made with the player.</summary>
[Collection(MeasuresAllocations.Name)]
public class FirstPlayAllocationTests
{
    private static Contrail.Engine.Animation Player(string name, AnimationClip clip)
    {
        var go = new GameObject(name);
        new GameObject("Arm", go.Transform);
        var a = go.AddComponent<Contrail.Engine.Animation>();
        a.AddClip(clip);
        return a;
    }

    [Fact]
    public void A_clip_first_played_in_play_allocates_nothing()
    {
        var w = new World();
        var clip = new AnimationClip("Shoot", WrapMode.Once,
            new AnimationCurve3("", AnimatedProperty.LocalScale, new Keyframe(0f, Vector3.One), new Keyframe(1f, Vector3.Zero)),
            new AnimationCurve3("Arm", AnimatedProperty.LocalPosition, new Keyframe(0f, Vector3.Zero), new Keyframe(1f, Vector3.One)));
        // one player of the same make runs every path once
        var warm = Player("Warm", clip);
        var fresh = Player("Fresh", clip);
        w.Frames(1);
        warm.Play("Shoot");
        w.Frames(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var played = fresh.Play("Shoot");
        w.Frames(2);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(played);
        Assert.Equal(0, allocated);
        Assert.NotEqual(Vector3.One, fresh.Transform.LocalScale);
    }
}
