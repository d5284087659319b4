/*
 * Times a run of frames in a real window and prints per-frame averages to the console. Arguments
 * are parsed first, then the window is opened, and the run either draws the benchmark city itself
 * or hands over to the engine's test scene. Both paths share one pattern: warm-up frames do the
 * full work without being counted, the clock restarts at the first counted frame, and sums are
 * divided by the number of counted frames at the end. Screenshots are taken inside an open drawing
 * frame, and their save tasks are waited for before returning.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Measures the renderer on a stand-in city scene: frames per second uncapped, the
/// renderer's own CPU share, and bytes allocated per steady frame.
/// Arguments: --msaa, --frames N, --warmup N, --fps N, --hidden, --no-ui,
/// --screenshot PATH, --scale N, --width N, --height N.
/// </summary>
public static class RenderBenchmark
{
    /// <summary>
    /// Returns 0 after a run and 2 when an argument is unknown or no window could be opened; a
    /// missing or malformed number throws from Int instead.
    /// </summary>
    public static int Run(string[] args)
    {
        var options = new WindowOptions { TargetFps = 0 };
        int frames = 600, warmup = 120, scale = 1;
        string? screenshot = null;
        bool ui = true;
        int view = 0;
        bool scene = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--msaa": options.Msaa = true; break;
                case "--hidden": options.Hidden = true; break;
                case "--no-ui": ui = false; break;
                case "--horizon": view = 1; break;
                case "--axes": view = 2; break;
                case "--scene": scene = true; break;
                // The pre-increment moves to the value and leaves i on it, so the loop's own i++
                // then lands on the next option.
                case "--frames": frames = Int(args, ++i); break;
                case "--warmup": warmup = Int(args, ++i); break;
                case "--fps": options.TargetFps = Int(args, ++i); break;
                case "--width": options.Width = Int(args, ++i); break;
                case "--height": options.Height = Int(args, ++i); break;
                case "--scale": scale = Int(args, ++i); break;
                // As the last argument, with no path after it, this leaves screenshot null and no
                // picture is taken.
                case "--screenshot": screenshot = i + 1 < args.Length ? args[++i] : null; break;
                default: Console.Error.WriteLine($"unknown argument {args[i]}"); return 2;
            }
        }

        // Opened before the renderers are made, and therefore disposed after them, since using
        // declarations unwind in reverse order. Resources that need the window's graphics context
        // can still be released while it exists.
        using var window = RaylibWindow.Open(options, out string? error);
        if (window == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        // The scene run takes only these values; the UI switch and the camera view apply to the
        // city alone.
        if (scene) return RunScene(window, frames, warmup, screenshot, scale);
        using var world = new WorldRenderer();
        using var painter = new UiPainter(UiFont.Load());
        using var city = new BenchmarkCity(world, painter) { ShowUi = ui, CameraMode = view };
        Console.WriteLine($"static boxes {city.StaticBoxes}, chunks {world.Static.ChunkCount}, font {(painter.Font.IsTrueType ? "DejaVu Sans Bold" : "raylib default")}, msaa {options.Msaa}");

        // A fixed step, so the scene advances equally per frame however fast the machine draws,
        // and runs with the same frame counts stay comparable.
        const float dt = 1f / 60f;
        double drawMs = 0, collectMs = 0, swapMs = 0;
        // Summed by index from the city's StageMilliseconds; the order must match the report
        // below: sky, static, instances, trails, transparent, ui.
        var stages = new double[6];
        long allocated = 0, allocatedFrame = 0;
        int measured = 0;
        var total = Stopwatch.StartNew();
        for (int f = 0; f < warmup + frames && !window.CloseRequested; f++)
        {
            // Restarting here drops the warm-up from the elapsed time, matching the skip further
            // down that keeps those frames out of the sums.
            if (f == warmup) total.Restart();
            city.Update(dt);
            // Counts this thread's allocations only. It is read after the update, so the
            // simulation's own allocations stay out of both byte figures.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            city.DrawFrame(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            long t1 = Stopwatch.GetTimestamp();
            // Timed apart from the drawing because buffer swapping and any wait it brings happen
            // here, not in the renderer's own code.
            Raylib.EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            window.Tick();
            if (f < warmup) continue;
            measured++;
            drawMs += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            swapMs += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            collectMs += city.CollectMilliseconds;
            for (int k = 0; k < stages.Length; k++) stages[k] += city.StageMilliseconds[k];
            allocated += a1 - a0;
            allocatedFrame += a2 - a0;
        }
        double seconds = total.Elapsed.TotalSeconds;
        if (measured > 0)
        {
            // Wall time per counted frame, updates included. For example, 600 frames in 5 s give
            // 8.33 ms and 120 fps, and a collect time of 0.5 ms is then reported as 6.0% of the
            // frame.
            double frameMs = seconds * 1000.0 / measured;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{measured} frames {options.Width}x{options.Height}: {measured / seconds:F1} fps, frame {frameMs:F2} ms, draw calls {drawMs / measured:F2} ms, collect {collectMs / measured:F3} ms ({100.0 * collectMs / measured / frameMs:F1}% of frame), end/swap {swapMs / measured:F2} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stages ms: sky {stages[0] / measured:F2}, static {stages[1] / measured:F2}, instances {stages[2] / measured:F2}, trails {stages[3] / measured:F2}, transparent {stages[4] / measured:F2}, ui {stages[5] / measured:F2}"));
            Console.WriteLine($"chunks drawn {world.Static.ChunksDrawn}/{world.Static.ChunkCount}, instances {world.Instances.InstanceCount} in {world.Instances.DrawCalls} instanced calls");
            // Whole-number division rounds down: 599 bytes over 600 frames prints as 0 B.
            Console.WriteLine($"allocated per frame: draw {allocated / measured} B, whole frame {allocatedFrame / measured} B");
        }

        // Draws one extra frame after the report, so reading back and saving cannot disturb the
        // figures.
        if (screenshot != null)
        {
            city.Update(dt);
            Raylib.BeginDrawing();
            city.DrawFrame(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // Must come before EndDrawing: once the buffers are swapped, the back buffer's content
            // is no longer dependable.
            var image = Capture.ReadScreen();
            Task scaled = Task.CompletedTask;
            if (scale > 1)
            {
                string big = Path.ChangeExtension(screenshot, null) + $"@{scale}x.png";
                var sw = Stopwatch.StartNew();
                scaled = Capture.SaveScreenshot(big, scale, city);
                Console.WriteLine($"scaled capture rendered in {sw.Elapsed.TotalMilliseconds:F1} ms -> {big}");
            }
            Raylib.EndDrawing();
            var sw2 = Stopwatch.StartNew();
            var save = Capture.SavePngAsync(image, screenshot);
            Console.WriteLine($"screen capture queued in {sw2.Elapsed.TotalMilliseconds:F1} ms -> {screenshot}");
            // Both files are finished when the method returns; without this wait the process could
            // end during a save.
            Task.WaitAll(save, scaled);
        }
        return 0;
    }

    /// <summary>The host's engine test scene through <see cref="SceneRenderer"/>, as the game will be drawn.</summary>
    private static int RunScene(RaylibWindow window, int frames, int warmup, string? screenshot, int scale)
    {
        var rt = new Contrail.Engine.Runtime(7);
        rt.Scenes.Add("Test", Contrail.Desktop.Host.TestScene.Build);
        rt.Scenes.LoadNow(0);
        using var renderer = SceneRenderer.Create();
        const float dt = 1f / 60f;
        double drawMs = 0, collectMs = 0, swapMs = 0, simMs = 0;
        long allocated = 0;
        int measured = 0;
        var total = Stopwatch.StartNew();
        for (int f = 0; f < warmup + frames && !window.CloseRequested; f++)
        {
            if (f == warmup) total.Restart();
            long s0 = Stopwatch.GetTimestamp();
            // The simulation figure covers this call alone. EndFrame runs after the last
            // timestamp, so it counts towards the whole frame time but towards none of the parts.
            rt.BeginFrame(dt);
            long s1 = Stopwatch.GetTimestamp();
            // Pressed and Released keep their default of false, so the GUI sees a held button but
            // no click edges.
            renderer.Pointer = new PointerState { Position = Raylib.GetMousePosition(), Inside = true, Down = Raylib.IsMouseButtonDown(MouseButton.Left) };
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            renderer.Draw(rt);
            // Runs inside the drawing frame and before t1, so the GUI's time and allocations are
            // part of the draw figures.
            rt.RunGui(renderer.Gui);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            // The capture replaces an ordinary last frame here: with 120 warm-up and 600 frames it
            // is f = 719. Closing the window earlier means no picture.
            bool last = screenshot != null && f == warmup + frames - 1;
            if (last)
            {
                var image = Capture.ReadScreen();
                var save = Capture.SavePngAsync(image, screenshot!);
                var big = scale > 1 ? Capture.SaveScreenshot(Path.ChangeExtension(screenshot!, null) + $"@{scale}x.png", scale, renderer) : Task.CompletedTask;
                Raylib.EndDrawing();
                Task.WaitAll(save, big);
            }
            else Raylib.EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            rt.EndFrame();
            window.Tick();
            // The capturing frame is left out of the sums, as its read-back and saving would swamp
            // the swap average.
            if (f < warmup || last) continue;
            measured++;
            simMs += Stopwatch.GetElapsedTime(s0, s1).TotalMilliseconds;
            drawMs += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            swapMs += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            collectMs += renderer.Stats.CollectMilliseconds;
            allocated += a1 - a0;
        }
        double seconds = total.Elapsed.TotalSeconds;
        if (measured > 0)
        {
            double frameMs = seconds * 1000.0 / measured;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"scene: {measured} frames {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}: {measured / seconds:F1} fps, frame {frameMs:F2} ms, sim {simMs / measured:F2} ms, draw {drawMs / measured:F2} ms, renderer collect {collectMs / measured:F3} ms ({100.0 * collectMs / measured / frameMs:F1}% of frame), end/swap {swapMs / measured:F2} ms"));
            var st = renderer.Stats;
            Console.WriteLine($"chunks drawn {st.ChunksDrawn}/{st.Chunks}, instances {st.Instances} in {st.InstancedCalls} instanced calls, chunk bakes {st.StaticRebuilds}");
            Console.WriteLine($"renderer allocated per frame: {allocated / measured} B");
        }
        return 0;
    }

    /// <summary>
    /// Callers pass the index after the option, so args[i - 1] names that option in the message.
    /// Parsing is culture-independent.
    /// </summary>
    private static int Int(string[] args, int i) =>
        i < args.Length && int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : throw new ArgumentException("a number is needed after " + args[i - 1]);
}
