using System.Diagnostics;
using Contrail.Desktop.Audio;
using Contrail.Desktop.Rendering;
using Contrail.Engine;
using Raylib_cs;

namespace Contrail.Desktop.Host;

/// <summary>
/// The windowed game: opens the window, the renderer and the sound, then runs the engine's frame driver
/// with the window's part of the frame (<see cref="WindowFrameHost"/>): drawn at the display's rate (or
/// <c>--fps</c>) over the game's fixed 1/30 s steps.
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
            // vsync by default (with a cap once it proves missing); an explicit rate is paced by the cap alone
            TargetFps = o.Fps ?? 0,
            Vsync = o.Fps is null,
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
        var host = new WindowFrameHost(session, window, renderer, mirror);
        var driver = new FrameDriver(rt, host);
        var stats = new FrameStats();
        if (o.Bench)
        {
            driver.AfterFrame = d =>
            {
                var f = d.Last;
                stats.Add(FrameTimings.Ms(f.SimulateTicks + f.EndTicks), FrameTimings.Ms(f.DrawTicks + f.PresentTicks), f.BytesAllocated, f.Steady, f.Steps, FrameTimings.Ms(f.WallTicks));
            };
        }
        var wall = Stopwatch.StartNew();
        var frames = driver.Run(o.Frames, o.Seconds);
        host.PendingScreenshot?.Wait(TimeSpan.FromSeconds(10));
        capture.Flush();
        wall.Stop();
        stats.PeakObjects = rt.PeakObjectCount;
        if (o.Bench) Console.WriteLine(stats.ToJson(wall.Elapsed.TotalSeconds));
        Log.Info($"Window closed after {frames} frames ({driver.Frames} drawn, {wall.Elapsed.TotalSeconds:F1} s)");
        return 0;
    }
}
