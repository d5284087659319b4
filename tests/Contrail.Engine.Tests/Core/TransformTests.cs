/*
 * Checks moving, turning, scaling and parenting of transforms, in world and in local terms. Each
 * test creates a World before any object, even where the variable is not read again, builds its
 * objects mostly through Make, and compares vectors through Near. Apart from the null and identity
 * checks, expected values are worked out by hand for turns of 90 degrees or simple scales, with +z
 * as forward and angles in degrees.
 */
namespace Contrail.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so Euler angles must match in the very form the getter returns: 360
    /// and 0 degrees count as far apart. Angle checks pass a looser tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static Transform Make(string name = "t", Transform? parent = null) => new GameObject(name, parent).Transform;

    [Fact]
    public void Translate_reads_the_move_in_own_axes_or_in_world_axes()
    {
        var w = new World();
        var t = Make();
        t.EulerAngles = new Vector3(0f, 90f, 0f); // forward is +x
        t.Translate(new Vector3(0f, 0f, 10f));
        Near(new Vector3(10f, 0f, 0f), t.Position);
        t.Translate(new Vector3(0f, 0f, 10f), Space.World);
        Near(new Vector3(10f, 0f, 10f), t.Position);
    }

    /// <summary>
    /// The move is 2 world units despite the parent's scale of 4, so the local position changes by
    /// 2 / 4 = 0.5.
    /// </summary>
    [Fact]
    public void Translate_in_own_axes_ignores_the_parent_scale()
    {
        var w = new World();
        var parent = Make("p");
        parent.LocalScale = new Vector3(4f);
        var t = Make("c", parent);
        t.Translate(0f, 0f, 2f);
        Near(new Vector3(0f, 0f, 2f), t.Position);
        Near(new Vector3(0f, 0f, 0.5f), t.LocalPosition);
    }

    [Fact]
    public void Rotate_about_own_axes_differs_from_world_axes_once_turned()
    {
        var w = new World();
        var self = Make("self");
        var world = Make("world");
        foreach (var t in new[] { self, world }) t.EulerAngles = new Vector3(0f, 90f, 0f);
        self.Rotate(30f, 0f, 0f);               // own x is world -z after the yaw: nose dips along +x
        world.Rotate(30f, 0f, 0f, Space.World); // world x: the nose stays level and rolls
        Near(new Vector3(MathF.Cos(30f * Mathf.Deg2Rad), -MathF.Sin(30f * Mathf.Deg2Rad), 0f), self.Forward);
        // Forward already lies along world x, the axis of this turn, so it cannot move.
        Near(new Vector3(1f, 0f, 0f), world.Forward);
        Near(new Vector3(30f, 90f, 0f), self.EulerAngles, 1e-3f);
    }

    [Fact]
    public void Rotate_in_own_space_under_a_turned_parent_turns_about_the_child_s_axes()
    {
        var w = new World();
        var parent = Make("p");
        parent.EulerAngles = new Vector3(0f, 0f, 90f); // parent rolled: its up is world -x
        var child = Make("c", parent);
        child.Rotate(Vector3.UnitY, 90f);              // about own y, which is world -x
        Near(new Vector3(0f, 1f, 0f), child.Forward);  // forward +z turned about -x points up
        // A second, unturned child of the same parent gives a clean start: about world y, forward
        // +z goes to +x, where the own-axis turn sent it up.
        var other = Make("o", parent);
        other.Rotate(Vector3.UnitY, 90f, Space.World);
        Near(new Vector3(1f, 0f, 0f), other.Forward);
    }

    [Fact]
    public void Forward_right_and_up_follow_the_rotation()
    {
        var w = new World();
        var t = Make();
        t.Rotation = EulerMath.FromEuler(0f, 90f, 0f);
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitY, t.Up);
    }

    /// <summary>
    /// The first call gives no hint and must take world y as up. In the second the hint is at right
    /// angles to the view, so up equals it exactly; a slanted hint could only be approached.
    /// </summary>
    [Fact]
    public void LookAt_points_forward_at_the_target_with_up_toward_the_hint()
    {
        var w = new World();
        var t = Make();
        t.Position = new Vector3(1f, 2f, 3f);
        t.LookAt(new Vector3(11f, 2f, 3f));
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);

        t.LookAt(new Vector3(1f, 2f, 13f), Vector3.UnitX);
        Near(Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitX, t.Up);

        var before = t.Rotation;
        t.LookAt(t.Position); // nowhere to look: keep the rotation
        // Compared without tolerance: the rotation must be left untouched. A zero-length direction
        // has no heading, and normalizing it would give NaN.
        Assert.Equal(before, t.Rotation);
    }

    [Fact]
    public void SetParent_keeps_the_world_placement_or_the_local_values()
    {
        var w = new World();
        var parent = Make("p");
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.EulerAngles = new Vector3(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f);

        var kept = Make("kept");
        kept.Position = new Vector3(1f, 2f, 3f);
        kept.EulerAngles = new Vector3(0f, 45f, 0f);
        // The world placement stays by default, so the local values have to absorb the parent's:
        // the local scale becomes 0.5 for the world scale to remain 1.
        kept.SetParent(parent);
        Near(new Vector3(1f, 2f, 3f), kept.Position);
        Near(new Vector3(0f, 45f, 0f), kept.EulerAngles, 1e-3f);
        Near(Vector3.One, kept.LossyScale);

        var reset = Make("reset");
        reset.Position = new Vector3(1f, 2f, 3f);
        reset.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1f, 2f, 3f), reset.LocalPosition);
        // The kept local values now mean another world place: (1, 2, 3) scales to (2, 4, 6), turns
        // to (6, 4, -2) and moves to (16, 4, -2).
        Near(parent.TransformPoint(new Vector3(1f, 2f, 3f)), reset.Position);
        Near(new Vector3(0f, 90f, 0f), reset.EulerAngles, 1e-3f);

        kept.SetParent(null);
        Near(new Vector3(1f, 2f, 3f), kept.Position);
        Assert.Null(kept.Parent);
        // Only reset is left, so detaching must also have removed kept from the parent's children.
        Assert.Equal(1, parent.ChildCount);
    }

    /// <summary>
    /// Allowing this would make a and b each other's ancestor, and a walk up the parents would
    /// never end.
    /// </summary>
    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var w = new World();
        var a = Make("a");
        var b = Make("b", a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    /// <summary>
    /// The scale differs on each axis and the turn is about all three, so an inverse that undid the
    /// steps in the wrong order would miss. Local to world scales, turns, then moves; the way back
    /// reverses that.
    /// </summary>
    [Fact]
    public void World_and_local_points_convert_both_ways_through_a_scaled_turned_parent()
    {
        var w = new World();
        var parent = Make("p");
        parent.Position = new Vector3(5f, 0f, -2f);
        parent.EulerAngles = new Vector3(10f, 70f, 20f);
        parent.LocalScale = new Vector3(2f, 3f, 0.5f);
        var child = Make("c", parent);
        child.LocalPosition = new Vector3(1f, 1f, 1f);
        var world = child.Position;
        Near(world, parent.TransformPoint(new Vector3(1f, 1f, 1f)));
        Near(new Vector3(1f, 1f, 1f), parent.InverseTransformPoint(world));
        // Setting a world position has to store a local one converted through the parent; reading
        // it back checks both conversions.
        child.Position = new Vector3(-3f, 4f, 8f);
        Near(new Vector3(-3f, 4f, 8f), child.Position);
        var dir = new Vector3(0.2f, 0.5f, -1f);
        // The round trip shows only that the two calls undo each other, not what the direction is
        // in between.
        Near(dir, parent.InverseTransformDirection(parent.TransformDirection(dir)));
    }

    /// <summary>
    /// The behaviour's own object is never switched off; only its ancestor is inactive. No frame
    /// runs between the calls and the checks, so OnDisable and OnEnable must be raised within
    /// SetParent itself.
    /// </summary>
    [Fact]
    public void Deactivating_by_reparenting_under_an_inactive_object_disables_the_behaviours()
    {
        var w = new World();
        var inactive = Make("off");
        inactive.GameObject.SetActive(false);
        var p = new GameObject("p").AddComponent<Probe>();
        p.Transform.SetParent(inactive);
        Assert.Equal("p.OnDisable", p.Journal[^1]);
        p.Transform.SetParent(null);
        Assert.Equal("p.OnEnable", p.Journal[^1]);
    }

    /// <summary>
    /// The path starts at the children, leaving out the root's own name, and a missing step gives
    /// null instead of an exception.
    /// </summary>
    [Fact]
    public void Find_walks_a_path_of_child_names()
    {
        var w = new World();
        var root = Make("root");
        var body = Make("body", root);
        var wing = Make("wing", body);
        Assert.Same(wing, root.Find("body/wing"));
        Assert.Same(body, root.Find("body"));
        Assert.Null(root.Find("body/tail"));
    }
}
