namespace Contrail.Engine;

/// <summary>
/// The engine's own state for one game in this process — one application run, or one test: the
/// current runtime, the log's sinks and clock, the preference and save stores, the data folders,
/// the random generator, the render settings and the application's values. The static facades the
/// game calls (<see cref="Time"/>, <see cref="Input"/>, <see cref="PlayerPrefs"/>, <see cref="Log"/>,
/// <see cref="RenderSettings"/> …) act on the context current for the calling flow of execution, so
/// two games (two tests) can run side by side in one process without sharing any of it.
///
/// The current context follows the flow of execution (it flows into tasks and threads started from
/// it); a flow that has none gets a fresh one on first use, except where a host has made its context
/// the process's own (<see cref="MakeProcessDefault"/>), which threads without one then use.
/// A runtime belongs to the context it was made in and makes it current again when it runs a frame.
/// </summary>
public sealed class EngineContext
{
    private static readonly AsyncLocal<EngineContext?> Flow = new();
    private static EngineContext? _processDefault;

    /// <summary>The context of the calling flow; made on first use.</summary>
    public static EngineContext Current
    {
        get
        {
            var c = Flow.Value;
            if (c is not null) return c;
            c = Volatile.Read(ref _processDefault) ?? new EngineContext();
            Flow.Value = c;
            Engine.Runtime.ForgetRunning();
            return c;
        }
    }

    internal static EngineContext? CurrentOrNull => Flow.Value ?? Volatile.Read(ref _processDefault);

    /// <summary>A fresh context for the calling flow (a new session, a test): nothing of the previous one is seen.</summary>
    public static EngineContext Begin()
    {
        var c = new EngineContext();
        Flow.Value = c;
        Engine.Runtime.ForgetRunning();
        return c;
    }

    /// <summary>
    /// Back to a freshly launched game's values, as a relaunch in the same process would find them:
    /// in-memory preferences and save file, folders from the environment, default render and
    /// application settings, a random generator seeded from the clock. The log keeps its sinks, and the
    /// current runtime stays until a new one is made.
    /// </summary>
    public void Restart()
    {
        Prefs = PreferenceStore.InMemory();
        Save = SaveFileStore.InMemory();
        Folders = null;
        Random.Reseed(Environment.TickCount);
        Render.Reset();
        App = new ApplicationState();
    }

    /// <summary>Makes this context current for the calling flow.</summary>
    public void Enter()
    {
        if (ReferenceEquals(Flow.Value, this)) return;
        Flow.Value = this;
        Engine.Runtime.ForgetRunning();
    }

    /// <summary>The application's own context: threads started without one (outside callbacks) log and read settings here.</summary>
    public void MakeProcessDefault()
    {
        Volatile.Write(ref _processDefault, this);
        Engine.Runtime.ForgetRunning();
    }

    /// <summary>The runtime that static facades act on (the last one made or run in this context).</summary>
    public Runtime? Runtime
    {
        get => _runtime;
        internal set
        {
            if (ReferenceEquals(_runtime, value)) return;
            _runtime = value;
            // from any thread: every thread's running runtime is checked against this
            Interlocked.Increment(ref Engine.Runtime.RunningVersion);
        }
    }

    private Runtime? _runtime;

    public LogHub Log { get; } = new();

    public PreferenceStore Prefs { get; set; } = PreferenceStore.InMemory();

    public SaveFileStore Save { get; set; } = SaveFileStore.InMemory();

    /// <summary>The thread that writes this game's stores (made on first use, idle threads end).</summary>
    public StoreWriter StoreWriter { get; } = new();

    internal DataPaths.Folders? Folders { get; set; }

    public RandomState Random { get; } = new(Environment.TickCount);

    public RenderValues Render { get; } = new();

    public ApplicationState App { get; private set; } = new();
}
