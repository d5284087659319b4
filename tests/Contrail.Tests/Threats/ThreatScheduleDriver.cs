/*
 * Spawns threats around an aircraft from timers. Begin starts the timers, which call the private
 * spawn methods by name, so renaming one means changing its string too. Each spawn reads the
 * aircraft's current pose through P and does nothing once the aircraft is gone, though the timers
 * keep running.
 */
using Contrail.Engine;

namespace Contrail.Tests.Threats;

/// <summary>
/// Clones the threat templates around an aircraft on the run's schedule and spawn geometry, so the
/// threats can be loaded to their peak without the run controller.
/// </summary>
internal sealed class ThreatScheduleDriver : Behaviour
{
    public GameObject? Plane;
    public GameObject? missle, misslefaster, miss11, miss22, miss33;
    public GameObject? HelicopterGreen, Helicopterblack1, HelicopterGreenfollow, Helicopterblackfollow;

    /// <summary>
    /// Plane and the templates must be assigned before the first timer fires, 0.2 seconds after
    /// this call. A second call would add a second set of timers.
    /// </summary>
    public void Begin()
    {
        InvokeRepeating("LaunchMissle", 0.2f, 5f);
        InvokeRepeating("SpawHelicopter", 2f, 4f);
        Invoke("SpawHelicopterfollow", 2f);
        InvokeRepeating("LaunchMisslefast", 5f, 4f);
        InvokeRepeating("Miss11", 20f, 6f);
        InvokeRepeating("Miss33", 30f, 8f);
    }

    private Transform? P => Plane.Exists() ? Plane!.Transform : null;

    private void LaunchMissle()
    {
        // Starts with the driver's own rotation, unlike the other missiles, which take the
        // aircraft's.
        if (P is { } p) Instantiate(missle!, p.Position - 95f * p.Forward, Transform.Rotation);
    }

    private void LaunchMisslefast()
    {
        if (P is { } p) Instantiate(misslefaster!, p.Position - 180f * p.Forward, p.Rotation);
    }

    private void Miss11()
    {
        if (P is not { } p) return;
        Instantiate(miss11!, p.Position + p.Right - 180f * p.Forward, p.Rotation);
        Instantiate(miss22!, p.Position + 15f * p.Right - 180f * p.Forward, p.Rotation);
    }

    /// <summary>
    /// Adds a third missile to the pair from Miss11, which also runs on its own timer. Both timers
    /// fall due 38 seconds after Begin (20 + 3 * 6 and 30 + 8), which gives five missiles at once.
    /// </summary>
    private void Miss33()
    {
        if (P is not { } p) return;
        Miss11();
        Instantiate(miss33!, p.Position - 15f * p.Right - 180f * p.Forward, p.Rotation);
    }

    private void SpawHelicopter()
    {
        if (P is not { } p) return;
        var d = GameRandom.Range(290, 310);
        var s = GameRandom.Range(0.15f, 0.35f);
        var a = GameRandom.Range(700, 800);
        var b = GameRandom.Range(320, 370);
        var yaw = GameRandom.Range(0, 30) % 2 == 0 ? 180f : 90f;
        var green = p.Position + d * p.Forward;
        // The sideways offset is a product of two draws, from about 0.15 * 700 = 105 to 0.35 * 800
        // = 280 units.
        var black = p.Position + s * a * p.Right + b * p.Forward;
        // A spawn point below 220 is lifted to 350, so a low or diving aircraft does not put
        // helicopters near the ground.
        if (green.Y < 220f) green.Y = 350f;
        if (black.Y < 220f) black.Y = 350f;
        // The green one faces a fixed world direction, while the black one is turned relative to
        // the aircraft's heading.
        Instantiate(HelicopterGreen!, green, EulerMath.FromEuler(new Vector3(0f, 180f, 0f)));
        Instantiate(Helicopterblack1!, black, p.Rotation * EulerMath.FromEuler(new Vector3(0f, yaw, 0f)));
    }

    private void SpawHelicopterfollow()
    {
        if (P is not { } p) return;
        var t = GameRandom.Range(0, 50) % 2 == 1 ? HelicopterGreenfollow! : Helicopterblackfollow!;
        Instantiate(t, p.Position + 250f * p.Forward + 100f * p.Right, p.Rotation);
    }
}
