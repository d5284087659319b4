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
    public static int Run(GameSession session) => Run(session.Options, Task.FromResult(session), ownsSession: false);

    /// <summary>The windowed game with the window's part of the frame wrapped (benchmarks time it step by step).</summary>
    public static int Run(GameSession session, Func<IFrameHost, IFrameHost> wrap) => Run(session.Options, Task.FromResult(session), ownsSession: false, wrap);

    /// <summary>
    /// Opens the window, the renderer and the sound while <paramref name="building"/> makes the session on another
    /// thread (it touches nothing of the window's), then runs the game once it is there. The session is disposed here.
    /// </summary>
    public static int Run(HostOptions o, Task<GameSession> building) => Run(o, building, ownsSession: true);

    /// <summary>As above, with the merge of the static scenery begun by <paramref name="ahead"/> while the scene is still being built.</summary>
    internal static int Run(HostOptions o, Task<GameSession> building, FirstFrameAhead ahead) => Run(o, building, ownsSession: true, ahead: ahead);

    private static int Run(HostOptions o, Task<GameSession> building, bool ownsSession, Func<IFrameHost, IFrameHost>? wrap = null, FirstFrameAhead? ahead = null)
    {
        var stray = RaylibStrayFiles.Enter();
        GameSession? session = null;
        try
        {
            return Loop(o, building, wrap, ahead ?? new FirstFrameAhead(), out session);
        }
        finally
        {
            RaylibStrayFiles.Leave(stray);
            if (ownsSession) (session ?? Finished(building))?.Dispose();
        }
    }

    /// <summary>The session once its building ended, or null when it failed (the failure was thrown where it was awaited).</summary>
    private static GameSession? Finished(Task<GameSession> building)
    {
        try
        {
            return building.GetAwaiter().GetResult();
        }
        catch
        {
            return null;
        }
    }

    private static int Loop(HostOptions o, Task<GameSession> building, Func<IFrameHost, IFrameHost>? wrap, FirstFrameAhead ahead, out GameSession? session)
    {
        session = null;
        // the font's glyphs are rasterised while the window opens, and the static scenery is merged from the moment the
        // map stands and placed once the scene is built, on its thread; only the uploads need the window
        var font = UiFont.StartRaster();
        ahead.Follow(building);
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
            font.ContinueWith(static t => t.Result?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            Console.Error.WriteLine($"contrail: {error}");
            return Cli.ContrailCommandLine.ExitUsage;
        }
        using var _ = window;
        if (o.Fullscreen) Raylib.ToggleFullscreen();
        using var renderer = SceneRenderer.Create(font.GetAwaiter().GetResult());
        using var audio = new RaylibAudio(new SoundLibrary());
        // while the scene is still being built: each kind of drawing once, so the first frame does not pay for it
        renderer.WarmUp();
        session = building.GetAwaiter().GetResult();
        // the merge is uploaded while the physics placement may still run; the scene is not touched here before both are done
        renderer.Adopt(ahead.Merged());
        renderer.UploadStatic();
        ahead.Wait();
        var rt = session.Runtime;
        // the session began its engine context on the building thread: this flow takes it up from here
        rt.Context.Enter();
        var capture = new RaylibScreenCapture(renderer, rt.MainThread);
        var services = Contrail.Platform.PlatformServices.InstalledFor(rt);
        if (services is not null) services.Capture = capture;
        using var mirror = new AudioMirror(audio);
        var host = new WindowFrameHost(session, window, renderer, mirror);
        var driver = new FrameDriver(rt, wrap is null ? host : wrap(host));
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
