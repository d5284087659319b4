using Contrail.Desktop.Rendering;
using Contrail.Engine;

namespace Contrail.Desktop.Tests.Rendering;

/// <summary>Moving things are drawn between the pose kept before the last step and the step's own.</summary>
[Collection(InProcessGame.Name)]
public class PoseHistoryTests
{
    private static Transform Placed(Vector3 at, float yawDegrees = 0f)
    {
        var go = new GameObject("mover");
        go.Transform.Position = at;
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        return go.Transform;
    }

    private static float Yaw(in Matrix4x4 m)
    {
        var f = Vector3.TransformNormal(Vector3.UnitZ, m);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    public enum Case
    {
        Moved,         // kept, then moved by the step: drawn in between
        MadeInStep,    // created during the step: drawn where it is
        SwitchedOn,    // kept long ago, off at the last keep, on again (a pooled clone): drawn where it is
        Teleported,    // kept, then moved farther than anything flies in a step: drawn where it is
        Still,         // kept, not moved: drawn where it is
    }

    [Theory]
    [InlineData(Case.Moved, 0.25f, 2.5f, 15f)]
    [InlineData(Case.Moved, 0.5f, 5f, 30f)]
    [InlineData(Case.Moved, 1f, 10f, 60f)]
    [InlineData(Case.Moved, 0f, 0f, 0f)]
    [InlineData(Case.MadeInStep, 0.5f, 10f, 60f)]
    [InlineData(Case.SwitchedOn, 0.5f, 10f, 60f)]
    [InlineData(Case.Teleported, 0.5f, 500f, 60f)]
    [InlineData(Case.Still, 0.5f, 0f, 0f)]
    public void Drawn_pose(Case kind, float blend, float expectedX, float expectedYaw)
    {
        _ = new Runtime(1);
        var poses = new PoseHistory();
        var t = Placed(Vector3.Zero);
        switch (kind)
        {
            case Case.Moved:
                poses.Begin();
                poses.Keep(t);
                t.Position = new Vector3(10f, 0f, 0f);
                t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3f);
                break;
            case Case.MadeInStep:
                poses.Begin();
                t = Placed(new Vector3(10f, 0f, 0f), 60f);
                break;
            case Case.SwitchedOn:
                poses.Begin();
                poses.Keep(t);
                poses.Begin(); // the last keep: it was off, so not kept
                t.Position = new Vector3(10f, 0f, 0f);
                t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3f);
                break;
            case Case.Teleported:
                poses.Begin();
                poses.Keep(t);
                t.Position = new Vector3(500f, 0f, 0f);
                t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3f);
                break;
            case Case.Still:
                poses.Begin();
                poses.Keep(t);
                break;
        }

        var m = poses.Pose(t, blend);

        Assert.Equal(expectedX, m.Translation.X, 3);
        Assert.Equal(expectedYaw, Yaw(m), 2);
        Assert.Equal(1f, Vector3.TransformNormal(Vector3.UnitZ, m).Length(), 3); // a turn, never a squash
    }

    [Fact]
    public void A_turn_across_the_back_goes_the_short_way()
    {
        // 170° to -170° is 20° through 180°, not 340° through 0°
        var from = Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 170f * MathF.PI / 180f));
        var to = Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, -170f * MathF.PI / 180f));
        Assert.Equal(180f, MathF.Abs(Yaw(PoseHistory.Between(from, to, 0.5f))), 2);
    }

    [Fact]
    public void A_child_follows_its_moving_parent_between_steps()
    {
        _ = new Runtime(1);
        var poses = new PoseHistory();
        var parent = Placed(Vector3.Zero);
        var child = new GameObject("wing");
        child.Transform.SetParent(parent, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
        poses.Begin();
        poses.Keep(child.Transform);
        parent.Position = new Vector3(0f, 0f, 10f);

        Assert.Equal(9f, poses.Position(child.Transform, 0.5f).Z, 3);
    }

    [Fact]
    public void Poses_of_things_gone_are_let_go()
    {
        _ = new Runtime(1);
        var poses = new PoseHistory();
        var movers = new List<Transform>();
        for (var i = 0; i < 50; i++) movers.Add(Placed(new Vector3(i, 0f, 0f)));
        poses.Begin();
        foreach (var m in movers) poses.Keep(m);
        // the movers are gone; a single survivor is kept at every step for a while
        for (var i = 0; i < 200; i++)
        {
            poses.Begin();
            poses.Keep(movers[0]);
        }
        Assert.InRange(poses.Count, 1, 2);
    }
}
