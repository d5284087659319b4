using System.CommandLine;
using Contrail.Desktop.Host;
using Contrail.Desktop.Input;

namespace Contrail.Desktop.Cli;

/// <summary>The command line: every option, its parsing, and the hand-over to a host.</summary>
public static class ContrailCommandLine
{
    public const int ExitUsage = 2;

    /// <param name="error">Where a bad option is told; null: the console's error stream, made only when a message goes there.</param>
    /// <param name="ownsProcess">The executable's own run (not a test's): its game is the process's default context.</param>
    public static int Run(string[] args, TextWriter? error = null, bool ownsProcess = false)
    {
        // the executable's window: the code its start-up needs and no image holds is compiled beside it from here on,
        // and the city (its seed is the game's own, whatever the options) is planned on the thread pool meanwhile
        if (ownsProcess && !Array.Exists(args, a => a is "--headless" or "--help" or "-h" or "-?" or "--version" or "--write-icon"))
            FirstFrameCode.Begin(static () => Contrail.Scene.CityPlanner.PlanAhead(new Contrail.Scene.GameOptions().CitySeed));
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saves, preferences, logs and screenshots (the cache goes to DIR/cache)" };
        var settings = new Option<string?>("--settings") { Description = "Settings file to use instead of settings.json in the data folder" };
        var headless = new Option<bool>("--headless") { Description = "No window and no sound: the fixed-step loop at 1/30 s a frame, as fast as possible" };
        var seconds = new Option<float?>("--seconds") { Description = "Stop after this many seconds of unscaled game time" };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random generator" };
        var input = new Option<string?>("--input") { Description = "Play a script of input events (JSON lines) or a recording" };
        var record = new Option<string?>("--record") { Description = "Record the seed, input and frame times to FILE for an exact replay with --input" };
        var trace = new Option<string?>("--trace") { Description = "Write every log line to FILE as JSON lines with frame and time" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Windowed: save the frame to FILE (PNG) at --screenshot-at" };
        var screenshotAt = new Option<float>("--screenshot-at") { Description = "Seconds of unscaled time at which --screenshot is taken", DefaultValueFactory = _ => 2f };
        var dumpScene = new Option<string?>("--dump-scene") { Description = "Write every live scene object to FILE as JSON at exit (or at --dump-scene-at)" };
        var dumpSceneAt = new Option<float?>("--dump-scene-at") { Description = "Seconds of unscaled time at which --dump-scene is written; the run goes on" };
        var uncapped = new Option<bool>("--uncapped") { Description = "No frame-rate cap, the same as --fps 0 (benchmarks)" };
        var fps = new Option<int?>("--fps") { Description = "Windowed: draw at most N frames per second (0: uncapped); the game steps at 30 a second whatever the rate. Default: the display's rate (vsync)" };
        var bench = new Option<bool>("--bench") { Description = "At exit print one JSON line of frame timings, allocations and peak objects" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (F11 toggles)" };
        var width = new Option<int>("--width") { Description = "Window width in pixels", DefaultValueFactory = _ => 1280 };
        var height = new Option<int>("--height") { Description = "Window height in pixels", DefaultValueFactory = _ => 720 };
        var skipIntro = new Option<bool>("--skip-intro") { Description = "Skip the main menu and the intro run: start flying at once" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the autopilot play" };
        var dev = new Option<bool>("--dev") { Description = "Show the development scene switcher" };
        var offline = new Option<bool>("--offline") { Description = "Act as if there were no network" };
        var hidden = new Option<bool>("--hidden-window") { Description = "Open the window hidden (tests and benchmarks under a virtual display)" };
        var msaa = new Option<int?>("--msaa") { Description = "Multisampling: 0 off (the default: it costs too much frame time in software rendering), 4 for 4x" };
        var testScene = new Option<bool>("--test-scene") { Description = "Show the host's test scene instead of the game" };
        var writeIcon = new Option<string?>("--write-icon") { Description = "Write the game's icon to FILE (PNG, 256×256) and exit (release packaging; needs a display)" };

        var root = new RootCommand("Contrail: fly a small aircraft over the city and stay ahead of the missiles.");
        foreach (var o in new Option[] { dataDir, settings, headless, seconds, frames, seed, input, record, trace, screenshot, screenshotAt, dumpScene, dumpSceneAt, uncapped, fps, bench, fullscreen, width, height, skipIntro, autoplay, dev, offline, hidden, msaa, testScene, writeIcon })
            root.Options.Add(o);

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            (error ?? Console.Error).WriteLine($"contrail: {parsed.Errors[0].Message} (see --help)");
            return ExitUsage;
        }
        root.SetAction(pr =>
        {
            if (pr.GetValue(writeIcon) is { } iconFile)
            {
                if (OptionChecks.OutputFile(iconFile) is { } bad)
                {
                    (error ?? Console.Error).WriteLine($"contrail: --write-icon: {bad}");
                    return ExitUsage;
                }
                return IconWriter.Write(iconFile, error ?? Console.Error);
            }
            var options = new HostOptions
            {
                DataDir = pr.GetValue(dataDir),
                SettingsFile = pr.GetValue(settings),
                Headless = pr.GetValue(headless),
                Seconds = pr.GetValue(seconds),
                Frames = pr.GetValue(frames),
                Seed = pr.GetValue(seed),
                InputFile = pr.GetValue(input),
                RecordFile = pr.GetValue(record),
                TraceFile = pr.GetValue(trace),
                ScreenshotFile = pr.GetValue(screenshot),
                ScreenshotAt = pr.GetValue(screenshotAt),
                DumpSceneFile = pr.GetValue(dumpScene),
                DumpSceneAt = pr.GetValue(dumpSceneAt),
                Fps = pr.GetValue(uncapped) ? 0 : pr.GetValue(fps),
                Bench = pr.GetValue(bench),
                Fullscreen = pr.GetValue(fullscreen),
                Width = pr.GetValue(width),
                Height = pr.GetValue(height),
                SkipIntro = pr.GetValue(skipIntro),
                Autoplay = pr.GetValue(autoplay),
                Dev = pr.GetValue(dev),
                Offline = pr.GetValue(offline),
                HiddenWindow = pr.GetValue(hidden),
                Msaa = pr.GetValue(msaa),
                TestScene = pr.GetValue(testScene),
            };
            return Launch(options, error, ownsProcess);
        });
        return parsed.Invoke();
    }

    private static string? Full(string? path) => path is null ? null : Path.GetFullPath(path);

    /// <summary>The first bad option as "option: reason", or null when every value can be used.</summary>
    private static string? FirstProblem(HostOptions o)
    {
        static string? At(string option, string? reason) => reason is null ? null : $"{option}: {reason}";
        return At("--seconds", OptionChecks.Seconds(o.Seconds))
            ?? At("--frames", o.Frames is < 0 ? "must not be negative" : null)
            ?? At("--screenshot-at", OptionChecks.Seconds(o.ScreenshotAt))
            ?? At("--msaa", OptionChecks.Msaa(o.Msaa))
            ?? At("--fps", o.Fps is < 0 or > 1000 ? "must be from 0 (uncapped) to 1000" : null)
            ?? (o.Width < 320 || o.Height < 240 || o.Width > 16384 || o.Height > 16384 ? "--width and --height must be between 320×240 and 16384×16384" : null)
            ?? At("--data-dir", OptionChecks.DataFolder(o.DataDir))
            ?? At("--settings", OptionChecks.InputFile(o.SettingsFile, mayBeMissing: true))
            ?? At("--input", OptionChecks.InputFile(o.InputFile, mayBeMissing: false))
            ?? At("--record", OptionChecks.OutputFile(o.RecordFile))
            ?? At("--trace", OptionChecks.OutputFile(o.TraceFile))
            ?? At("--screenshot", OptionChecks.OutputFile(o.ScreenshotFile))
            ?? At("--dump-scene", OptionChecks.OutputFile(o.DumpSceneFile))
            ?? At("--dump-scene-at", o.DumpSceneAt is null ? null : o.DumpSceneFile is null ? "needs --dump-scene" : OptionChecks.Seconds(o.DumpSceneAt));
    }

    /// <param name="error">As in <see cref="Run"/>: making the console's stream costs the start-up some 10 ms.</param>
    private static int Launch(HostOptions o, TextWriter? error, bool ownsProcess)
    {
        var problem = FirstProblem(o);
        if (problem is not null)
        {
            (error ?? Console.Error).WriteLine($"contrail: {problem}");
            return ExitUsage;
        }
        // the window host moves the working directory away (raylib's own F12 screenshot lands there)
        o = o with
        {
            DataDir = Full(o.DataDir),
            SettingsFile = Full(o.SettingsFile),
            InputFile = Full(o.InputFile),
            RecordFile = Full(o.RecordFile),
            TraceFile = Full(o.TraceFile),
            ScreenshotFile = Full(o.ScreenshotFile),
            DumpSceneFile = Full(o.DumpSceneFile),
        };
        InputScript? script = null;
        if (o.InputFile is not null)
        {
            try
            {
                script = InputScript.Load(o.InputFile);
            }
            catch (InputScriptException ex)
            {
                (error ?? Console.Error).WriteLine($"contrail: --input: {ex.Message}");
                return ExitUsage;
            }
        }
        if (!o.Headless && !DisplayCheck.HasDisplay(out var why))
        {
            (error ?? Console.Error).WriteLine($"contrail: {why}");
            return ExitUsage;
        }
        // the executable's own run compiles its code ahead, on a thread of its own, once the game runs
        CodeWarmup.Enabled |= ownsProcess;
        if (o.Headless)
        {
            using var session = GameSession.Start(o, script, ownsProcess);
            return HeadlessRunner.Run(session);
        }
        // the game builds its scenes while the window, the renderer and the sound open; what its classes may be
        // called by name with is looked up beside the build
        Engine.BehaviourClasses.ResolveByNameAside = true;
        // and the city is planned while the services are made, before the build reaches it (the executable's own run
        // began it with the command line)
        if (!ownsProcess) Contrail.Scene.CityPlanner.PlanAhead(new Contrail.Scene.GameOptions().CitySeed);
        // the executable's own window: no collection until its first picture is shown
        if (ownsProcess) StartupGc.Begin();
        var ahead = new FirstFrameAhead();
        var building = Task.Run(() => GameSession.Start(o, script, ownsProcess, ahead.MapBuilt));
        return WindowHost.Run(o, building, ahead);
    }
}
