/*
 * Presses F12 twice under a clock that stands still and checks that both screenshots reach disk
 * under different names. Each press goes from Engine.Input through a frame to the Screenshotter
 * component, which works against the services set in PlatformServices.Current. That property and
 * the input state are static, so the test sets both up itself and resets the input at the end.
 */
using Contrail.Desktop.Host;
using Contrail.Engine;
using Contrail.Platform;

namespace Contrail.Desktop.Tests.Rendering;

[Collection(InProcessGame.Name)]
public sealed class ScreenshotCaptureTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _fx;

    public ScreenshotCaptureTests(WindowFixture fx) => _fx = fx;

    private sealed class StoppedClock : IDeviceClock
    {
        /// <summary>
        /// Frozen so that both presses ask for the same name. Hour 15 appears as 03 in the expected
        /// file names.
        /// </summary>
        public DateTime Now { get; } = new(2026, 3, 14, 15, 4, 5);
    }

    [DisplayFact]
    public void Two_F12_presses_within_one_second_write_two_files()
    {
        var dir = Directory.CreateTempSubdirectory("contrail-shots-").FullName;
        try
        {
            var rt = new Runtime(1);
            var cam = new GameObject("Camera");
            cam.AddComponent<Contrail.Engine.Camera>();
            var capture = new RaylibScreenCapture(_fx.Renderer ?? throw new InvalidOperationException("the window did not open"), rt.MainThread);
            var mem = PlatformServices.CreateInMemory(rt, clock: new StoppedClock());
            PlatformServices.Current = new PlatformServices
            {
                Runtime = rt, Settings = mem.Settings, Ads = mem.Ads, GameServices = mem.GameServices, Web = mem.Web,
                Analytics = mem.Analytics, ShareSheet = mem.ShareSheet, Dialog = mem.Dialog, Capture = capture,
                Clock = mem.Clock, DataDir = dir,
            };
            new GameObject("Screenshotter").AddComponent<Contrail.Screenshotter>();
            Engine.Input.Reset();

            for (var press = 0; press < 2; press++)
            {
                // The frame with the key up separates the presses; without it F12 would simply
                // stay held over both rounds.
                Engine.Input.SetKey(KeyCode.F12, true);
                rt.Frame(1f / 30f);
                Engine.Input.SetKey(KeyCode.F12, false);
                rt.Frame(1f / 30f);
            }
            // Has to come before the extra frame, which is the one that reports the written files
            // as toasts.
            capture.Flush();
            // each written file is told to the game at the next frame start
            rt.Frame(1f / 30f);
            Assert.Equal(2, PlatformServices.Current.Toasts.Count);
            // the two encoders finish in either order: the notice shows whichever was written last
            Assert.Contains(PlatformServices.Current.Toasts.Text, new[] { "Saved screenshots/2026-03-14 03-04-05.png", "Saved screenshots/2026-03-14 03-04-05-2.png" });

            var shots = Path.Combine(dir, "screenshots");
            var files = Directory.GetFiles(shots).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
            // Ordinal order puts '-' (45) before '.' (46), so the suffixed name comes first.
            Assert.Equal(new[] { "2026-03-14 03-04-05-2.png", "2026-03-14 03-04-05.png" }, files);
            foreach (var f in files) Assert.True(new FileInfo(Path.Combine(shots, f!)).Length > 1000, f);
        }
        finally
        {
            Engine.Input.Reset();
            Directory.Delete(dir, recursive: true);
        }
    }
}
