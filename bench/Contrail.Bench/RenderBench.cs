using System.Diagnostics;
using System.Globalization;
using Contrail.Desktop.Host;
using Contrail.Desktop.Rendering;
using Contrail.Engine;
using Raylib_cs;

namespace Contrail.Bench;

/// <summary>
/// The renderer against itself with one setting changed, in one window and one process, so the machine's
/// load falls on both alike: `render [seconds] [A] [B]` plays the autopilot's game at 1280×720 and, every
/// two seconds of game time, draws that same frame over and over with renderer A and renderer B in turn
/// (uncapped, the swap included), then prints each one's median and the ratio. A renderer is
/// `SIZE[:scene][:pixel][:noui]`: static chunks of SIZE units, pieces baked highest first unless `scene` (in the
/// scene's order, as at first), the scenery lit at its corners unless `pixel` (lit per pixel, as at first), without
/// the interface's canvases with `noui` (what the interface costs). The first compared frame of each is saved (render-A.png, render-B.png in the
/// temporary folder) with the count of pixels that differ.
/// </summary>
public static class RenderBench
{
    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 ? float.Parse(args[0], CultureInfo.InvariantCulture) : 40f;
        var setupA = args.Length > 1 ? args[1] : "1000:pixel";
        var setupB = args.Length > 2 ? args[2] : "1000";
        if (!DisplayCheck.HasDisplay(out var why))
        {
            Console.Error.WriteLine($"render: {why}");
            return 2;
        }
        var dir = Path.Combine(Path.GetTempPath(), "contrail-render-" + Guid.NewGuid().ToString("N"));
        var output = Console.Out;
        Console.SetOut(TextWriter.Null);
        var timesA = new List<double>();
        var timesB = new List<double>();
        try
        {
            var options = new HostOptions { Autoplay = true, SkipIntro = true, Seed = 11, DataDir = dir, Seconds = seconds, Fps = 0 };
            using var session = GameSession.Start(options, null);
            using var window = RaylibWindow.Open(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0 }, out var error)
                ?? throw new InvalidOperationException(error);
            using var a = Make(setupA);
            using var b = Make(setupB);
            var rt = session.Runtime;
            rt.Context.Enter();
            var host = new Host(session, a);
            var driver = new FrameDriver(rt, host);
            var next = 2f;
            while (rt.Clock.UnscaledTime < seconds && !rt.QuitRequested)
            {
                driver.RunFrame();
                if (rt.Clock.UnscaledTime < next) continue;
                next += 2f;
                if (timesA.Count == 0) Compare(rt, a, b);
                // the same frame, drawn by each in turn: a few to settle, then timed
                for (var k = 0; k < 48; k++)
                {
                    var useB = (k / 2) % 2 == 1;
                    var t = Draw(rt, useB ? b : a);
                    if (k >= 8) (useB ? timesB : timesA).Add(t);
                }
            }
        }
        finally
        {
            Console.SetOut(output);
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
        var ma = Median(timesA);
        var mb = Median(timesB);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"A {setupA}: {ma:F2} ms a frame (median of {timesA.Count}); B {setupB}: {mb:F2} ms; B / A = {mb / ma:F3} (p90 {Percentile(timesA, 90):F2} / {Percentile(timesB, 90):F2})"));
        Console.WriteLine(Differing);
        return 0;
    }

    private static string Differing = "";

    private static SceneRenderer Make(string setup)
    {
        var words = setup.Split(':');
        var size = float.Parse(words[0], CultureInfo.InvariantCulture);
        return SceneRenderer.Create(size, highestFirst: !words.Contains("scene"), sceneryLitAtCorners: !words.Contains("pixel"), drawsInterface: !words.Contains("noui"));
    }

    /// <summary>Draws the frame with each and counts the pixels that differ.</summary>
    private static unsafe void Compare(Runtime rt, SceneRenderer a, SceneRenderer b)
    {
        var images = new Raylib_cs.Image[2];
        for (var k = 0; k < 2; k++)
        {
            Raylib.BeginDrawing();
            (k == 0 ? a : b).Draw(rt);
            Rlgl.DrawRenderBatchActive();
            images[k] = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
        }
        var n = images[0].Width * images[0].Height;
        var pa = (byte*)images[0].Data;
        var pb = (byte*)images[1].Data;
        var differ = 0;
        for (var i = 0; i < n; i++)
        {
            if (pa[i * 4] != pb[i * 4] || pa[i * 4 + 1] != pb[i * 4 + 1] || pa[i * 4 + 2] != pb[i * 4 + 2]) differ++;
        }
        var dir = Path.GetTempPath();
        Raylib.ExportImage(images[0], Path.Combine(dir, "render-A.png"));
        Raylib.ExportImage(images[1], Path.Combine(dir, "render-B.png"));
        Raylib.UnloadImage(images[0]);
        Raylib.UnloadImage(images[1]);
        Differing = string.Create(CultureInfo.InvariantCulture, $"pixels that differ between A and B in the first compared frame: {differ} of {n} ({Path.Combine(dir, "render-A.png")}, render-B.png)");
    }

    private static double Draw(Runtime rt, SceneRenderer r)
    {
        var t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        r.Blend = 1f;
        r.Draw(rt);
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private static double Median(List<double> v) => Percentile(v, 50);

    private static double Percentile(List<double> v, double p)
    {
        if (v.Count == 0) return 0;
        var s = v.OrderBy(x => x).ToArray();
        return s[Math.Clamp((int)Math.Ceiling(p / 100 * s.Length) - 1, 0, s.Length - 1)];
    }

    /// <summary>One step per drawn frame, the autopilot at the stick, drawn by the first renderer.</summary>
    private sealed class Host : IFrameHost
    {
        private readonly GameSession _session;
        private readonly SceneRenderer _renderer;

        public Host(GameSession session, SceneRenderer renderer)
        {
            _session = session;
            _renderer = renderer;
        }

        public bool StopRequested => Raylib.WindowShouldClose();

        public int StepsDue(Runtime rt) => 1;

        public void Poll(Runtime rt) => rt.Screen.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

        public float NextFrameTime(Runtime rt) => HeadlessHost.FrameTime;

        public void BeforeStep(Runtime rt, bool lastOfFrame) => _session.FeedInput();

        public void Draw(Runtime rt)
        {
            Raylib.BeginDrawing();
            _renderer.Draw(rt);
            rt.RunGui(_renderer.Gui);
        }

        public void Present(Runtime rt) => Raylib.EndDrawing();
    }
}
