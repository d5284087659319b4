using System.Collections;

namespace Contrail.Engine;

/// <summary>
/// Base of every game behaviour. Override only the calls you need: the runtime scans each class
/// once and puts a behaviour on a per-frame list only if its class overrides that call.
///
/// Life-cycle, in order:
/// <list type="number">
/// <item><see cref="Awake"/> — once, when the object first becomes active in play (at once for a clone or an
///   AddComponent on an active object; after the whole scene is built for objects of a scene being built).
///   Publish registry entries here. Inactive objects get Awake when first activated.</item>
/// <item><see cref="OnEnable"/> — after Awake, and each time the behaviour or its object becomes enabled/active.</item>
/// <item><see cref="Start"/> — once, at the beginning of the first frame in which the behaviour is enabled and
///   active (so before its first FixedUpdate/Update), never in the frame it was created mid-way.</item>
/// <item>Each frame: fixed physics steps (0.02 s of scaled time each, as many as the frame's scaled time holds):
///   <see cref="FixedUpdate"/> for all, then the physics step with trigger calls
///   <see cref="OnTriggerEnter"/> / <see cref="OnTriggerStay"/> / <see cref="OnTriggerExit"/>
///   (these also reach disabled behaviours, so one can enable itself on contact);
///   then <see cref="Update"/>; then due schedules (<see cref="Invoke"/>, <see cref="InvokeRepeating"/>);
///   then staged routines; then animation players; then <see cref="LateUpdate"/>;
///   then the host draws and runs the immediate-mode pass <see cref="OnGUI"/>;
///   then routines waiting for the end of the frame; then destruction and list changes take effect.</item>
/// <item><see cref="OnApplicationPause"/> / <see cref="OnApplicationFocus"/> — when the host reports them.</item>
/// <item><see cref="OnDisable"/> — when disabled or deactivated, and before destruction.</item>
/// <item><see cref="OnDestroy"/> — when destruction takes effect. Pending schedules and routines are dropped unrun.</item>
/// </list>
/// Where these sit in the whole frame (input, outside results, drawing, presenting) is written on
/// <see cref="FrameDriver"/>. An exception thrown from any of these, or from a click listener, is logged
/// with the class and object name; the frame goes on.
/// Disabling a behaviour stops its per-frame calls but not its schedules or routines; deactivating its
/// object stops its routines (schedules go on, as they would in a mainstream engine).
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledCalled;
    internal BehaviourCalls Calls;

    /// <summary>How many times this behaviour joined the per-frame lists of its calls since it last left them.</summary>
    internal int ListEntries;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var go = GameObjectOrNull;
            if (go is not null && go.InPlay && !IsDestroyed) go.Runtime.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObjectOrNull is { } go && go.ActiveInHierarchy;

    internal override void OnCloned(CloneMap map)
    {
        // a copy of a live behaviour is a new behaviour: it gets its own Awake, OnEnable and Start
        Awoken = false;
        Started = false;
        StartQueued = false;
        EnabledCalled = false;
        Calls = BehaviourCalls.None;
        ListEntries = 0;
    }

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnGUI() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerStay(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnApplicationFocus(bool focused) { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    // ---- schedules by name ------------------------------------------------------------------

    /// <summary>Runs this behaviour's method <paramref name="methodName"/> once after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => GameObject.Runtime.Scheduler.Add(this, methodName, delay, -1f);

    /// <summary>Runs <paramref name="methodName"/> after <paramref name="delay"/>, then every <paramref name="period"/> seconds (scaled).</summary>
    public void InvokeRepeating(string methodName, float delay, float period) => GameObject.Runtime.Scheduler.Add(this, methodName, delay, MathF.Max(0f, period));

    public void CancelInvoke() => GameObject.Runtime.Scheduler.Cancel(this, null);

    public void CancelInvoke(string methodName) => GameObject.Runtime.Scheduler.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => GameObject.Runtime.Scheduler.IsScheduled(this, methodName);

    public bool IsInvoking() => GameObject.Runtime.Scheduler.IsScheduled(this, null);

    // ---- staged routines --------------------------------------------------------------------

    /// <summary>
    /// Starts a routine and runs it at once up to its first yield. See <see cref="Coroutine"/> for every yield form.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameObject.Runtime.Routines.Start(this, routine, null);

    /// <summary>
    /// Makes a routine ahead of its start (at load), so that starting it in play with <see cref="StartCoroutine(Coroutine)"/>
    /// makes nothing new; a prepared routine starts once.
    /// </summary>
    public Coroutine PrepareCoroutine(IEnumerator routine) => GameObject.Runtime.Routines.Prepare(this, routine);

    /// <summary>Starts a routine made by <see cref="PrepareCoroutine"/>, as <see cref="StartCoroutine(IEnumerator)"/> would start its enumerator.</summary>
    public Coroutine StartCoroutine(Coroutine prepared) => GameObject.Runtime.Routines.StartPrepared(prepared);

    /// <summary>Starts this behaviour's method <paramref name="methodName"/> (returning IEnumerator) as a routine.</summary>
    public Coroutine? StartCoroutine(string methodName)
    {
        var factory = MethodCache.FindRoutine(GetType(), methodName);
        if (factory is null)
        {
            Log.Error($"{GetType().Name} on '{Name}': no routine named \"{methodName}\"");
            return null;
        }
        IEnumerator routine;
        try
        {
            routine = factory(this);
        }
        catch (Exception ex)
        {
            GameObject.Runtime.ReportException(this, methodName, ex);
            return null;
        }
        return GameObject.Runtime.Routines.Start(this, routine, methodName);
    }

    internal void StartCoroutineFromCache(IEnumerator routine, string name) => GameObject.Runtime.Routines.Start(this, routine, name);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) GameObject.Runtime.Routines.Stop(routine);
    }

    /// <summary>Stops the routine started from this very enumerator (the one passed to StartCoroutine).</summary>
    public void StopCoroutine(IEnumerator routine)
    {
        if (routine is not null) GameObject.Runtime.Routines.StopByRoutine(this, routine);
    }

    public void StopCoroutine(string methodName) => GameObject.Runtime.Routines.StopByName(this, methodName);

    public void StopAllCoroutines() => GameObject.Runtime.Routines.StopAll(this);
}

/// <summary>Which overridable calls a behaviour's class actually defines (found once per class).</summary>
[Flags]
internal enum BehaviourCalls
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    OnGui = 8,
    TriggerEnter = 16,
    AppEvents = 32,
    TriggerStay = 64,
    TriggerExit = 128,

    /// <summary>The calls that make a behaviour one of its colliders' trigger receivers.</summary>
    Triggers = TriggerEnter | TriggerStay | TriggerExit,

    /// <summary>The calls that put a behaviour on a per-frame list.</summary>
    Listed = FixedUpdate | Update | LateUpdate | OnGui | AppEvents,
}
