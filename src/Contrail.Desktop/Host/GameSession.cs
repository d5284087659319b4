using Contrail.Desktop.Input;
using Contrail.Engine;
using Contrail.Pilot;

namespace Contrail.Desktop.Host;

/// <summary>
/// One run of the game in this process: data folder, stores, log sinks, the runtime with the game
/// loaded, and the scripted input. Windowed and headless hosts share it.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly List<IDisposable> _owned = new();

    private GameSession(HostOptions options, Runtime runtime, ScriptedInput? input, InputRecorder? recorder)
    {
        Options = options;
        Runtime = runtime;
        Input = input;
        Recorder = recorder;
        Router = new InputRouter(runtime, recorder);
        if (options.Autoplay) Autopilot = new Autopilot(options.AutoplayStyle, options.AutoplayTiresAfter);
    }

    public HostOptions Options { get; }

    public Runtime Runtime { get; }

    public ScriptedInput? Input { get; }

    public InputRecorder? Recorder { get; }

    public InputRouter Router { get; }

    public Autopilot? Autopilot { get; }

    /// <summary>Queues the input for the frame about to run: the script's due events, then the autopilot's.</summary>
    public void FeedInput()
    {
        Input?.Apply(Router, Runtime.FrameCount + 1, Runtime.Clock.UnscaledTime + HeadlessHost.FrameTime);
        Autopilot?.Step(Runtime, Router);
    }

    private bool _dumped;

    /// <summary>After each frame: the scene dump, once its time has come (the run goes on).</summary>
    public void AfterFrame()
    {
        if (_dumped || Options.DumpSceneFile is null || Options.DumpSceneAt is not float at) return;
        if (Runtime.Clock.UnscaledTime < at - 1e-6) return;
        _dumped = true;
        SceneDump.WriteFile(Runtime, Options.DumpSceneFile);
    }

    /// <summary>Starts a run in a fresh engine context: nothing of an earlier run in this flow (its log, stores, settings) is seen.</summary>
    /// <param name="ownsProcess">The executable's own run: threads started outside its flow (native callbacks) log into it too.</param>
    /// <param name="mapBuilt">Called on the building thread once the play scene's map stands (the window's host merges it for drawing from there).</param>
    public static GameSession Start(HostOptions o, InputScript? script, bool ownsProcess = false, Action<Runtime>? mapBuilt = null)
    {
        var context = EngineContext.Begin();
        if (ownsProcess) context.MakeProcessDefault();
        DataPaths.Configure(o.DataDir);
        Log.ClearSinks();
        Log.AddSink(new ConsoleLogSink());
        var owned = new List<IDisposable>();
        var dataDir = DataPaths.TryEnsureDataDir(out var noDataDir);
        if (dataDir is not null)
        {
            var file = new FileLogSink(Path.Combine(dataDir, "contrail.log"));
            owned.Add(file);
            Log.AddSink(file);
        }
        if (o.TraceFile is not null)
        {
            var trace = new TraceLogSink(o.TraceFile);
            owned.Add(trace);
            Log.AddSink(trace);
        }
        if (dataDir is null) Log.Error($"Data folder {DataPaths.DataDir} can't be created ({noDataDir}); nothing is saved this session.");
        PlayerPrefs.Use(dataDir is null ? PreferenceStore.InMemory() : new PreferenceStore(dataDir));
        SaveFile.Use(dataDir is null ? SaveFileStore.InMemory() : new SaveFileStore(dataDir));
        Application.PauseRequested = false;
        RenderSettings.Reset();

        var seed = o.Seed ?? script?.Seed ?? Environment.TickCount & 0x7fffffff;
        if (script is { SkipIntro: true }) o = o with { SkipIntro = true };
        var rt = new Runtime(seed);
        Application.UrlOpener = new UrlOpener(rt.MainThread.Post);
        // headless runs lay the interface out for the size a window would have
        rt.Screen.Resize(o.Width, o.Height);
        Log.Info($"Contrail {Application.Version} starting (seed {seed}{(o.Headless ? ", headless" : "")})");
        GameLauncher.Launch(rt, o, dataDir, mapBuilt);
        // what became of each store write is told at a frame start; headless in a fixed frame, so a
        // run and its replay log the same lines whatever the disk's speed
        var headless = o.Headless;
        var writer = StoreWriter.Current;
        rt.MainThread.AddTicker(_ => writer.ReportOutcomes(rt.FrameCount, headless));
        var recorder = o.RecordFile is null ? null : new InputRecorder(o.RecordFile, seed, o.SkipIntro);
        if (recorder is not null) owned.Add(recorder);
        var session = new GameSession(o, rt, script is null ? null : new ScriptedInput(script), recorder);
        session._owned.AddRange(owned);
        return session;
    }

    public void Dispose()
    {
        // at exit, unless it was written at its time already (a run shorter than that time writes it here)
        if (!_dumped && Options.DumpSceneFile is not null)
        {
            _dumped = true;
            SceneDump.WriteFile(Runtime, Options.DumpSceneFile);
        }
        // everything handed to the store writer is on the disk before the process ends
        PlayerPrefs.Save();
        SaveFile.Flush();
        StoreFile.Flush();
        for (var i = _owned.Count - 1; i >= 0; i--)
        {
            if (_owned[i] is ILogSink sink) Log.RemoveSink(sink);
            _owned[i].Dispose();
        }
        _owned.Clear();
    }
}
