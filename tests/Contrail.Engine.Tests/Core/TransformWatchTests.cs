namespace Contrail.Engine.Tests.Core;

/// <summary>
/// A system that keeps the world positions of watched transforms reads them again only when the watched version
/// grows, so every change that can move or destroy a watched transform must grow it, and changes elsewhere should not.
/// </summary>
public class TransformWatchTests
{
    public enum Change
    {
        MoveIt,
        TurnIt,
        ScaleIt,
        MoveItsParent,
        MoveItsGrandparent,
        ReparentIt,
        MoveANewParentAfterReparenting,
        DestroyIt,
        DestroyItsParent,
    }

    [Theory]
    [InlineData(Change.MoveIt)]
    [InlineData(Change.TurnIt)]
    [InlineData(Change.ScaleIt)]
    [InlineData(Change.MoveItsParent)]
    [InlineData(Change.MoveItsGrandparent)]
    [InlineData(Change.ReparentIt)]
    [InlineData(Change.MoveANewParentAfterReparenting)]
    [InlineData(Change.DestroyIt)]
    [InlineData(Change.DestroyItsParent)]
    public void Every_change_that_can_move_or_destroy_a_watched_transform_grows_the_version(Change change)
    {
        var world = new World();
        var grand = new GameObject("grand");
        var parent = new GameObject("parent", grand.Transform);
        var point = new GameObject("point", parent.Transform);
        var elsewhere = new GameObject("elsewhere");
        point.Transform.Watch();

        var seen = Transform.WatchedVersion;
        switch (change)
        {
            case Change.MoveIt: point.Transform.LocalPosition = new Vector3(1f, 0f, 0f); break;
            case Change.TurnIt: point.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f); break;
            case Change.ScaleIt: point.Transform.LocalScale = new Vector3(2f, 2f, 2f); break;
            case Change.MoveItsParent: parent.Transform.Position = new Vector3(0f, 3f, 0f); break;
            case Change.MoveItsGrandparent: grand.Transform.Position = new Vector3(0f, 3f, 0f); break;
            case Change.ReparentIt: point.Transform.SetParent(elsewhere.Transform); break;
            case Change.MoveANewParentAfterReparenting:
                point.Transform.SetParent(elsewhere.Transform);
                seen = Transform.WatchedVersion;
                elsewhere.Transform.Position = new Vector3(5f, 0f, 0f);
                break;
            // a system keeping it must not take a kept clone made again in its place for it
            case Change.DestroyIt:
                EngineObject.Destroy(point);
                world.Frames(1);
                break;
            case Change.DestroyItsParent:
                EngineObject.Destroy(parent);
                world.Frames(1);
                break;
        }
        Assert.NotEqual(seen, Transform.WatchedVersion);
    }

    [Fact]
    public void Changes_of_transforms_that_hold_nothing_watched_leave_the_version_alone()
    {
        _ = new World();
        var parent = new GameObject("parent");
        var point = new GameObject("point", parent.Transform);
        point.Transform.Watch();
        var child = new GameObject("child of the point", point.Transform);
        var other = new GameObject("other");
        var template = GameObject.CreateTemplate("template");
        template.Transform.Watch();

        var seen = Transform.WatchedVersion;
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f); // below it: the point itself does not move
        other.Transform.Position = new Vector3(1f, 0f, 0f);
        var clone = EngineObject.Instantiate(template, Vector3.One, Quaternion.Identity); // a clone is not watched
        clone.Transform.Position = new Vector3(4f, 0f, 0f);

        Assert.Equal(seen, Transform.WatchedVersion);
    }

    // A system may watch what it keeps each time it reads it anew: watching again must not make every other system read
    // its kept positions again.
    [Fact]
    public void Watching_a_transform_that_is_watched_already_leaves_the_version_alone()
    {
        _ = new World();
        var parent = new GameObject("parent");
        var point = new GameObject("point", parent.Transform);
        point.Transform.Watch();

        var seen = Transform.WatchedVersion;
        point.Transform.Watch();
        parent.Transform.Watch(); // holds a watched one: its changes grow the version already
        Assert.Equal(seen, Transform.WatchedVersion);

        var sibling = new GameObject("sibling", parent.Transform);
        sibling.Transform.Watch(); // newly watched: its own moves now grow the version
        Assert.NotEqual(seen, Transform.WatchedVersion);
        seen = Transform.WatchedVersion;
        sibling.Transform.LocalPosition = Vector3.One;
        Assert.NotEqual(seen, Transform.WatchedVersion);
    }
}
