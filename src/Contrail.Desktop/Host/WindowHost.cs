using System.Diagnostics;
using Contrail.Desktop.Audio;
using Contrail.Desktop.Input;
using Contrail.Desktop.Rendering;
using Contrail.Engine;
using Raylib_cs;

namespace Contrail.Desktop.Host;

/// <summary>
/// The windowed loop: the player's devices go in through the input router, the runtime runs its frame
/// around the drawing, the sound mirrors the scene's audio sources.
/// </summary>
public static class WindowHost
{
    public static int Run(GameSession session)
    {
        var o = session.Options;
        var rt = session.Runtime;
        var stray = RaylibStrayFiles.Enter();
        try
        {
            return Loop(session, o, rt);
        }
        finally
        {
            RaylibStrayFiles.Leave(stray);
        }
    }

    private static int Loop(GameSession session, HostOptions o, Runtime rt)
    {
        var window = RaylibWindow.Open(new WindowOptions
        {
            Width = o.Width,
            Height = o.Height,
            Msaa = o.Msaa is > 0,
            TargetFps = o.Uncapped ? 0 : Math.Max(0, Application.TargetFrameRate),
            Hidden = o.HiddenWindow,
        }, out var error);
        if (window is null)
        {
            Console.Error.WriteLine($"contrail: {error}");
            return Cli.ContrailCommandLine.ExitUsage;
        }
        using var _ = window;
        if (o.Fullscreen) Raylib.ToggleFullscreen();
        using var renderer = SceneRenderer.Create();
        var capture = new RaylibScreenCapture(renderer, rt.MainThread);
        var services = Contrail.Platform.PlatformServices.InstalledFor(rt);
        if (services is not null) services.Capture = capture;
        using var audio = new RaylibAudio(new SoundLibrary());
        using var mirror = new AudioMirror(audio);
        var devices = new DeviceInput(session.Router);
        var stats = new FrameStats();
        var wall = Stopwatch.StartNew();
        var frames = 0;
        var screenshotTaken = o.ScreenshotFile is null;
        var cap = Application.TargetFrameRate;
        Task? pendingShot = null;

        while (!window.CloseRequested && !rt.QuitRequested)
        {
            if (o.Frames is int maxFrames && frames >= maxFrames) break;
            if (o.Seconds is float maxSeconds && rt.Clock.UnscaledTime >= maxSeconds - 1e-6) break;
            if (!o.Uncapped && Application.TargetFrameRate != cap)
            {
                cap = Application.TargetFrameRate;
                RaylibWindow.SetTargetFps(Math.Max(0, cap));
            }
            var dt = frames == 0 ? HeadlessHost.FrameTime : Raylib.GetFrameTime();
            dt = session.Input?.FrameTime(rt.FrameCount + 1, dt) ?? dt;
            session.Recorder?.FrameTime(rt.FrameCount + 1, dt);

            // the interface is laid out in the size actually drawn (after F11 too, whatever the window was)
            rt.Screen.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            devices.Poll(rt, renderer);
            session.FeedInput();

            var clonesBefore = rt.ClonesMade + rt.ObjectsDestroyed;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            rt.BeginFrame(dt);
            var t1 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            renderer.Pointer = devices.Pointer;
            renderer.Draw(rt);
            rt.RunGui(renderer.Gui);
            if (!screenshotTaken && rt.Clock.UnscaledTime >= o.ScreenshotAt)
            {
                screenshotTaken = true;
                pendingShot = Capture.SaveScreenshot(o.ScreenshotFile!, 1, renderer);
            }
            Raylib.EndDrawing();
            var t2 = Stopwatch.GetTimestamp();
            rt.EndFrame();
            session.AfterFrame();
            mirror.Mirror(rt);
            Engine.Input.EndFrame();
            window.Tick();
            var t3 = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (o.Bench) stats.Add(((t1 - t0) + (t3 - t2)) * 1000.0 / Stopwatch.Frequency, (t2 - t1) * 1000.0 / Stopwatch.Frequency, bytes, rt.ClonesMade + rt.ObjectsDestroyed == clonesBefore);
        }
        pendingShot?.Wait(TimeSpan.FromSeconds(10));
        capture.Flush();
        wall.Stop();
        stats.PeakObjects = rt.PeakObjectCount;
        if (o.Bench) Console.WriteLine(stats.ToJson(wall.Elapsed.TotalSeconds));
        Log.Info($"Window closed after {frames} frames ({wall.Elapsed.TotalSeconds:F1} s)");
        return 0;
    }
}
