/*
 * Builds a trigger wall at x = 10 and a kinematic car with a bumper box on a child object, and
 * lets them stand apart until no contact is counted. One change then brings the bumper's volume to
 * the wall, and a single further frame must count exactly one contact, so a shape left over from
 * the earlier steps fails the test.
 */
namespace Contrail.Engine.Tests.Physics;

/// <summary>A mover that stood still keeps its shape between steps; every change that moves or resizes its volume must still be seen.</summary>
public class MoverShapeTests
{
    public enum Change
    {
        MoveItself,
        MoveItsParent,
        TurnItsParent,
        ScaleItsParent,
        GrowTheBox,
        ShiftTheCentre,
        Reparent,
    }

    [Theory]
    [InlineData(Change.MoveItself)]
    [InlineData(Change.MoveItsParent)]
    [InlineData(Change.TurnItsParent)]
    [InlineData(Change.ScaleItsParent)]
    [InlineData(Change.GrowTheBox)]
    [InlineData(Change.ShiftTheCentre)]
    [InlineData(Change.Reparent)]
    public void A_mover_that_stood_still_meets_the_wall_once_its_volume_reaches_it(Change change)
    {
        // The boxes start at unit size, so the wall spans x 9.5 to 10.5 and the bumper, two units
        // ahead of the car, spans 1.5 to 2.5.
        var w = new World();
        Time.FixedDeltaTime = HeadlessHost.FrameTime;
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(10f, 0f, 0f);
        wall.AddComponent<BoxCollider>().IsTrigger = true;

        var car = new GameObject("car");
        var rb = car.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var bumper = new GameObject("bumper", car.Transform);
        bumper.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var box = bumper.AddComponent<BoxCollider>();
        w.Frames(5); // standing still: the shape is kept from step to step
        Assert.Equal(0, w.Runtime.Physics.ContactCount);

        switch (change)
        {
            case Change.MoveItself: bumper.Transform.LocalPosition = new Vector3(9.5f, 0f, 0f); break;
            case Change.MoveItsParent: car.Transform.Position = new Vector3(7.5f, 0f, 0f); break;
            case Change.TurnItsParent:
                // Here the bumper is at (12, 0, -2), beside the wall. Two frames let this move be
                // taken in first, so the turn alone must bring the contact: it swings the offset
                // (2, 0, 0) to (0, 0, 2), onto the wall's centre.
                car.Transform.Position = new Vector3(10f, 0f, -2f);
                w.Frames(2);
                Assert.Equal(0, w.Runtime.Physics.ContactCount);
                car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
                break;
            // Scale stretches offset and box alike: the centre goes to 9 and the half width to
            // 2.25, so the bumper reaches 11.25.
            case Change.ScaleItsParent: car.Transform.LocalScale = new Vector3(4.5f, 1f, 1f); break;
            case Change.GrowTheBox: box.Size = new Vector3(16f, 1f, 1f); break;
            case Change.ShiftTheCentre: box.Center = new Vector3(7.5f, 0f, 0f); break;
            case Change.Reparent:
                // the body stays with the car: the bumper keeps its local place under a parent standing by the wall
                var holder = new GameObject("holder", car.Transform);
                holder.Transform.Position = new Vector3(8f, 0f, 0f);
                w.Frames(2);
                // With its local place kept, the bumper jumps from x = 2 to 8 + 2 = 10.
                bumper.Transform.SetParent(holder.Transform, worldPositionStays: false);
                break;
        }
        w.Frames(1);
        Assert.Equal(1, w.Runtime.Physics.ContactCount);
    }
}
