using Contrail.Desktop.Input;
using Contrail.Engine;

namespace Contrail.Desktop.Host;

/// <summary>
/// One run of the game in this process: data folder, stores, log sinks, the runtime with the game
/// loaded, and the scripted input. Windowed and headless hosts share it.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly List<IDisposable> _owned = new();

    private GameSession(HostOptions options, Runtime runtime, ScriptedInput? input)
    {
        Options = options;
        Runtime = runtime;
        Input = input;
    }

    public HostOptions Options { get; }

    public Runtime Runtime { get; }

    public ScriptedInput? Input { get; }

    public static GameSession Start(HostOptions o, InputScript? script)
    {
        DataPaths.Configure(o.DataDir);
        Log.ClearSinks();
        Log.AddSink(new ConsoleLogSink());
        var owned = new List<IDisposable>();
        var dataDir = DataPaths.EnsureDataDir();
        var file = new FileLogSink(Path.Combine(dataDir, "contrail.log"));
        owned.Add(file);
        Log.AddSink(file);
        if (o.TraceFile is not null)
        {
            var trace = new TraceLogSink(o.TraceFile);
            owned.Add(trace);
            Log.AddSink(trace);
        }
        PlayerPrefs.Use(new PreferenceStore(dataDir));
        SaveFile.Use(new SaveFileStore(dataDir));
        Application.UrlOpener = new UrlOpener();
        Application.PauseRequested = false;
        Engine.Input.Reset();
        RenderSettings.Reset();

        var seed = o.Seed ?? script?.Seed ?? Environment.TickCount & 0x7fffffff;
        var rt = new Runtime(seed);
        Log.Info($"Contrail {Application.Version} starting (seed {seed}{(o.Headless ? ", headless" : "")})");
        GameLauncher.Launch(rt, o);
        var session = new GameSession(o, rt, script is null ? null : new ScriptedInput(script));
        session._owned.AddRange(owned);
        return session;
    }

    public void Dispose()
    {
        PlayerPrefs.Save();
        for (var i = _owned.Count - 1; i >= 0; i--)
        {
            Log.RemoveSink((ILogSink)_owned[i]);
            _owned[i].Dispose();
        }
        _owned.Clear();
    }
}
