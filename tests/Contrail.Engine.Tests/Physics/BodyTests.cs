/*
 * Checks how a Rigidbody moves as the world advances by frames: gravity, forces, kinematic moves
 * and stopped time. A test creates a World, then a body through Body, runs frames and reads
 * velocity or position. Physics advances in fixed steps, so a result depends on how many steps fit
 * into the frames run.
 */
namespace Contrail.Engine.Tests.Physics;

public class BodyTests
{
    private static Rigidbody Body(bool kinematic = false, bool gravity = true, float mass = 1f)
    {
        var rb = new GameObject("body").AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        rb.Mass = mass;
        return rb;
    }

    [Fact]
    public void Gravity_accelerates_a_free_body_on_fixed_steps()
    {
        var w = new World();
        var rb = Body();
        w.Frames(30); // one second: 50 steps of 0.02
        Assert.Equal(-9.81f, rb.Velocity.Y, 2);
        // The exact fall is 4.905; the range leaves room for the error of stepping, about 0.1
        // either way.
        Assert.InRange(rb.Transform.Position.Y, -5.1f, -4.8f);
    }

    [Fact]
    public void A_force_acts_for_one_step_and_is_divided_by_the_mass()
    {
        var w = new World();
        var rb = Body(gravity: false, mass: 2f);
        rb.AddForce(new Vector3(10f, 0f, 0f));
        // Makes one frame exactly one physics step, so the force acts for a known time.
        Time.FixedDeltaTime = HeadlessHost.FrameTime;
        w.Frames(1);
        Assert.Equal(10f / 2f * HeadlessHost.FrameTime, rb.Velocity.X, 5);
        // Speed stays the same over three more steps, so the force was dropped after its first.
        w.Frames(3);
        Assert.Equal(10f / 2f * HeadlessHost.FrameTime, rb.Velocity.X, 5);
        // An impulse is divided by the mass but not scaled by the step: 4 / 2 = 2.
        rb.AddForce(new Vector3(0f, 0f, 4f), ForceMode.Impulse);
        w.Frames(1);
        Assert.Equal(2f, rb.Velocity.Z, 5);
    }

    [Fact]
    public void A_kinematic_body_ignores_velocity_and_gravity_and_moves_by_move_position_at_the_next_step()
    {
        var w = new World();
        var rb = Body(kinematic: true);
        rb.Velocity = new Vector3(5f, 0f, 0f);
        w.Frames(10);
        Assert.Equal(Vector3.Zero, rb.Transform.Position);
        var turn = EulerMath.FromEuler(0f, 90f, 0f);
        rb.MovePosition(new Vector3(1f, 2f, 3f));
        rb.MoveRotation(turn);
        // The requested move is held back until a step runs.
        Assert.Equal(Vector3.Zero, rb.Transform.Position);
        w.Frames(1);
        Assert.Equal(new Vector3(1f, 2f, 3f), rb.Transform.Position);
        Assert.True(VectorMath.Angle(turn, rb.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Nothing_moves_while_time_is_stopped()
    {
        var w = new World();
        var rb = Body();
        Time.TimeScale = 0f;
        w.Frames(30);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.Transform.Position);
    }
}
