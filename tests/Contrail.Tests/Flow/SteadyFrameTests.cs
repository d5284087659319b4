/*
 * Runs the frame-by-frame behaviours together in one world and requires that ten simulated seconds
 * allocate no managed memory on the test's thread. Six seconds are run first, so that one-time
 * costs fall outside the measurement.
 */
using Contrail.Engine;

namespace Contrail.Tests.Flow;

public class SteadyFrameTests
{
    [Fact]
    public void The_flow_behaviours_allocate_nothing_in_a_steady_frame()
    {
        var world = new IntroWorld();
        world.Build(() =>
        {
            var fps = new GameObject("FPS").AddComponent<FPSDisplay>();
            fps.FPS = GameObject.CreateUi("FPSText").AddComponent<Text>();
            fps.FPS2 = GameObject.CreateUi("FPSText2").AddComponent<Text>();
            var plane = new GameObject("IntroPlane").AddComponent<planestart>();
            plane.speed = 50f;
            var target = new GameObject("Plane Only").AddComponent<planonlyrun>();
            var cam = new GameObject("MissileCamera");
            cam.AddComponent<Camera>();
            cam.AddComponent<smoothfollowninja>().target = target.Transform;
            cam.AddComponent<CameraShake>();
            new GameObject("GameManager").AddComponent<cameramanager>();
            new GameObject("AnimCameraRig").AddComponent<camninja>();
            var pause = new GameObject("Pause").AddComponent<calling>();
            pause.Pause_canvas = GameObject.CreateUi("PauseCanvas").AddComponent<Canvas>();
            // Build hands back what its lambda returns; nothing here is needed later, so the value
            // is a dummy.
            return 0;
        });
        MenuStateManager.touchstart = true;
        planonlyrun.starts = true;
        world.Host.RunSeconds(5f);
        // Vibrates once before measuring, so the first-call costs of the same request inside the
        // measured stretch are already paid.
        Handheld.Vibrate();
        world.Host.RunSeconds(1f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Handheld.Vibrate();
        world.Host.RunSeconds(10f);
        // Taken before the assertion, whose own allocations would otherwise count.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
