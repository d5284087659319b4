namespace Contrail.Engine;

/// <summary>
/// One running game world: its objects, per-frame lists, clock, input, schedules, routines and physics.
/// Hosts run it through a <see cref="FrameDriver"/>, where the whole frame is written down;
/// <see cref="Frame"/> is that frame with nothing to read, draw or present (tests). Additions to and
/// removals from the per-frame lists take effect at one fixed point (the start of the frame and after
/// destruction), never in the middle of a loop.
/// </summary>
public sealed class Runtime
{
    private readonly List<GameObject> _objects = new(1024);
    private readonly Dictionary<string, List<GameObject>> _byTag = new();
    private const int TagRoom = 256;
    private readonly NameIndex _byName = new();
    // the per-frame lists made with room for a busy city's clones all alive at once: kept clones entering play in
    // greater numbers than ever before would otherwise grow them mid-run
    private readonly BehaviourList _fixed = new(512);
    private readonly BehaviourList _update = new(2048);
    private readonly BehaviourList _late = new(512);
    private readonly BehaviourList _gui = new(64);
    private readonly BehaviourList _appEvents = new(64);
    private readonly List<Behaviour> _pendingLists = new(512);
    private readonly List<Behaviour> _startQueue = new(64);
    private readonly List<Behaviour> _startBatch = new(64);
    private readonly List<Behaviour> _awakeAfterBuild = new(256);
    // room for a busy frame's destructions (a wave of clones going at once), made with the runtime
    private readonly List<EngineObject> _destroyQueue = new(256);
    private readonly List<(EngineObject Target, double Due)> _delayedDestroy = new(32);
    private readonly List<GameObject> _scratchObjects = new(64);
    private int _buildDepth;
    private int _nextSceneIndex = -1;

    public Runtime(int? seed = null)
    {
        TurnLimit.Prepare();
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld(this);
        Scenes = new SceneRegistry(this);
        Context = EngineContext.Current;
        if (seed is int s) Context.Random.Reseed(s);
        MakeCurrent();
        Context.Log.Clock = new RuntimeClock(this);
    }

    /// <summary>The game this runtime belongs to: its log, stores, settings (the context it was made in).</summary>
    public EngineContext Context { get; }

    private readonly Dictionary<Type, object> _services = new();

    /// <summary>A service the game installed for this runtime (its outside services), or null.</summary>
    public T? Service<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Installs <paramref name="service"/> for this runtime; null removes it.</summary>
    public void SetService<T>(T? service) where T : class
    {
        if (service is null) _services.Remove(typeof(T));
        else _services[typeof(T)] = service;
    }

    private sealed class RuntimeClock : ILogClock
    {
        private readonly Runtime _rt;

        public RuntimeClock(Runtime rt) => _rt = rt;

        public int Frame => _rt.Clock.FrameCount;

        public double Time => _rt.Clock.UnscaledTime;
    }

    /// <summary>The runtime that static facades (Time, GameObject.Find, Destroy…) act on: the current game's.</summary>
    public static Runtime Current => _running is { } r && _runningVersion == RunningVersion ? r : CurrentOfFlow();

    private static Runtime CurrentOfFlow() => EngineContext.CurrentOrNull?.Runtime ?? throw new InvalidOperationException("No runtime: create a Runtime first.");

    /// <summary>
    /// The runtime whose frame this thread is running, while that is also the current one of the calling flow: the
    /// game's static calls (Time, Destroy, Instantiate…) read it instead of the flow's context, which costs a
    /// look-up each time. Set for the parts of a frame the runtime runs itself and forgotten as they end, and
    /// whenever the flow's context or a context's runtime changes, so it never answers otherwise than the flow.
    /// </summary>
    [ThreadStatic] private static Runtime? _running;

    [ThreadStatic] private static int _runningVersion;

    /// <summary>Grows whenever a context's runtime changes (on any thread): a running runtime seen before it is not used.</summary>
    internal static int RunningVersion;

    internal static void ForgetRunning() => _running = null;

    /// <summary>The start of a part of the frame: this runtime answers <see cref="Current"/> if the flow says so too.</summary>
    private void RunningHere()
    {
        _runningVersion = Volatile.Read(ref RunningVersion);
        _running = ReferenceEquals(EngineContext.CurrentOrNull?.Runtime, this) ? this : null;
    }

    public static bool HasCurrent => EngineContext.CurrentOrNull?.Runtime is not null;

    /// <summary>Makes this runtime's game current for the calling flow, and this runtime its current one.</summary>
    public void MakeCurrent()
    {
        var context = Context;
        context.Enter();
        context.Runtime = this;
    }

    public TimeState Clock { get; } = new();

    /// <summary>Keys, pointer and the input events waiting for the next frame.</summary>
    public InputState Input { get; } = new();

    internal Scheduler Scheduler { get; }

    internal RoutineRunner Routines { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>Where outside services deliver their results: ticked and drained at the start of every frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    public SceneRegistry Scenes { get; }

    /// <summary>Every object in play, in no particular order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    public int ObjectCount => _objects.Count;

    public int PeakObjectCount { get; private set; }

    /// <summary>
    /// Set for good once an object is parented under a destroyed one (its subtree no longer hears of changes above):
    /// from then on this game's objects answer <see cref="GameObject.ActiveInHierarchy"/> by a walk up their parents.
    /// </summary>
    internal bool ActiveByWalk;

    /// <summary>Bumped when static scenery changes, so a renderer that merged it can rebuild.</summary>
    public int StaticVersion { get; internal set; }

    public bool QuitRequested { get; internal set; }

    public int FrameCount => Clock.FrameCount;

    public int ScheduleCount => Scheduler.Count;

    public int RoutineCount => Routines.Count;

    /// <summary>Components that hosts and systems look up often, kept in lists as they enter and leave play.</summary>
    public ComponentLists Lists { get; } = new();

    /// <summary>The window the interface is laid out in (the drawn size; a headless run's chosen size).</summary>
    public UiScreen Screen { get; } = new();

    /// <summary>The focused button of keyboard and gamepad players, and whether its ring shows.</summary>
    public FocusNavigator Focus => _focus ??= new FocusNavigator(this);

    private FocusNavigator? _focus;

    /// <summary>Called between the per-frame calls and the end of the frame by hosts that draw nothing, so OnGUI still runs.</summary>
    public IImmediateGui HeadlessGui { get; set; } = NullGui.Instance;

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>One frame with no host: the driver's simulate, GUI pass and end of frame.</summary>
    public void Frame(float unscaledDeltaTime)
    {
        BeginFrame(unscaledDeltaTime);
        RunGui(HeadlessGui);
        EndFrame();
    }

    /// <summary>Delivers the queued input, advances the clock and runs everything up to and including LateUpdate.</summary>
    public void BeginFrame(float unscaledDeltaTime)
    {
        MakeCurrent();
        RunningHere();
        try
        {
            Simulate(unscaledDeltaTime);
        }
        finally
        {
            ForgetRunning();
        }
    }

    private void Simulate(float unscaledDeltaTime)
    {
        Input.Deliver(this);
        var clock = Clock;
        if (float.IsNaN(unscaledDeltaTime) || unscaledDeltaTime < 0f) unscaledDeltaTime = 0f;
        if (unscaledDeltaTime > clock.MaximumDeltaTime) unscaledDeltaTime = clock.MaximumDeltaTime;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = unscaledDeltaTime;
        clock.UnscaledTime += unscaledDeltaTime;
        clock.DeltaTime = unscaledDeltaTime * clock.TimeScale;
        clock.ScaledTime += clock.DeltaTime;

        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        MainThread.Pump(this, unscaledDeltaTime);
        ApplyPendingLists();
        RunStarts();
        var t1 = System.Diagnostics.Stopwatch.GetTimestamp();

        clock.FixedAccumulator += clock.DeltaTime;
        var step = clock.FixedDeltaTime;
        while (step > 0f && clock.FixedAccumulator >= step - 1e-7)
        {
            clock.FixedAccumulator -= step;
            clock.InFixedStep = true;
            RunPass<FrameCalls.FixedUpdate>(_fixed);
            Physics.Step(step);
            clock.InFixedStep = false;
        }
        var t2 = System.Diagnostics.Stopwatch.GetTimestamp();

        RunPass<FrameCalls.Update>(_update);
        var t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        Scheduler.Run();
        Routines.Run();
        var t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        Systems.AfterRoutines(this);
        RunPass<FrameCalls.LateUpdate>(_late);
        Systems.AfterLateUpdate(this);
        var t5 = System.Diagnostics.Stopwatch.GetTimestamp();
        var p = Profile;
        p.Starts += t1 - t0;
        p.Physics += t2 - t1;
        p.Update += t3 - t2;
        p.SchedulesAndRoutines += t4 - t3;
        p.LateAndSystems += t5 - t4;
    }

    /// <summary>Where frame time went, in Stopwatch ticks accumulated since start (benchmarks read it).</summary>
    public FrameProfile Profile { get; } = new();

    /// <summary>The immediate-mode pass: every behaviour that defines OnGUI, with the host's GUI.</summary>
    public void RunGui(IImmediateGui gui)
    {
        GUI.Backend = gui;
        RunningHere();
        try
        {
            RunPass<FrameCalls.OnGui>(_gui);
        }
        finally
        {
            ForgetRunning();
        }
        GUI.Backend = NullGui.Instance;
    }

    /// <summary>Routines waiting for the end of the frame, then destruction, scene loads and list changes.</summary>
    public void EndFrame()
    {
        RunningHere();
        try
        {
            FinishFrame();
        }
        finally
        {
            ForgetRunning();
        }
    }

    private void FinishFrame()
    {
        var e0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Routines.RunEndOfFrame();
        ProcessDestroys();
        Profile.EndOfFrame += System.Diagnostics.Stopwatch.GetTimestamp() - e0;
        if (_nextSceneIndex >= 0)
        {
            var index = _nextSceneIndex;
            _nextSceneIndex = -1;
            Scenes.LoadNow(index);
        }
        ApplyPendingLists();
        if (_objects.Count > PeakObjectCount) PeakObjectCount = _objects.Count;
        Input.EndFrame();
    }

    // reads the behaviour alone: its object's active flag is kept on it (unless this game walks, see ActiveByWalk)
    private bool Runnable(Behaviour b) => b.Started && b.Enabled && !b.IsDestroyed && (ActiveByWalk ? b.GameObject.ActiveInHierarchy : b.ObjectActive);

    /// <summary>
    /// One per-frame call to every runnable member of a list, in order. A member that throws is logged and the
    /// pass goes on with the next one; the list is read afresh at each step, as a scene load may change it.
    /// </summary>
    private void RunPass<TCall>(BehaviourList list) where TCall : struct, IFrameCall
    {
        var i = 0;
        Behaviour? current = null;
        while (true)
        {
            try
            {
                for (; i < list.Count; i++)
                {
                    current = list[i];
                    // the members lie scattered in memory: the next one is fetched while this one runs
                    list.Prefetch(i + 1);
                    if (Runnable(current)) TCall.Invoke(current);
                }
                return;
            }
            catch (Exception ex)
            {
                ReportException(current!, TCall.Name, ex);
                i++;
            }
        }
    }

    /// <summary>One life-cycle call; an exception is logged with its names and the caller goes on.</summary>
    private void Call<TCall>(Behaviour b) where TCall : struct, IFrameCall
    {
        try
        {
            TCall.Invoke(b);
        }
        catch (Exception ex)
        {
            ReportException(b, TCall.Name, ex);
        }
    }

    /// <summary>Calls into a behaviour; an exception is logged with its names and the frame goes on.</summary>
    internal void SafeCall(Behaviour b, Action<Behaviour> action, string what)
    {
        try
        {
            action(b);
        }
        catch (Exception ex)
        {
            ReportException(b, what, ex);
        }
    }

    internal void ReportException(Behaviour b, string what, Exception ex)
    {
        var objectName = b.IsDestroyed ? "(destroyed)" : b.GameObject.Name;
        Log.Error($"{ex.GetType().Name} in {b.GetType().Name}.{what} on '{objectName}': {ex.Message}");
        ExceptionCount++;
    }

    /// <summary>
    /// For game systems that call many behaviours in one pass: logs a failure of one of them in the same words as a
    /// failed engine call and counts it, so the pass can go on with the next.
    /// </summary>
    public void ReportBehaviourException(Behaviour b, string what, Exception ex) => ReportException(b, what, ex);

    internal void ReportOutsideException(string what, Exception ex)
    {
        Log.Error($"{ex.GetType().Name} in {what}: {ex.Message}");
        ExceptionCount++;
    }

    /// <summary>Clones made since start, kept ones made again included.</summary>
    public long ClonesMade { get; private set; }

    /// <summary>
    /// Objects and components made new since start (a clone that is not a kept one made again, a scene's build, an
    /// added component that is not a spare): a frame that makes none is a steady frame for the allocation figures.
    /// </summary>
    public long ObjectsMade { get; internal set; }

    /// <summary>Of the clones made, those that were kept clones made new again.</summary>
    public long ClonesReused { get; private set; }

    /// <summary>Objects (and their children) destroyed since start.</summary>
    public long ObjectsDestroyed { get; private set; }

    /// <summary>Components destroyed on their own, not with their object: while it stands, a component seen alive on a live object still is.</summary>
    public long ComponentsDestroyed { get; private set; }

    /// <summary>How many behaviour exceptions were logged (tests and soak runs check it).</summary>
    public int ExceptionCount { get; private set; }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        for (var i = 0; i < _startBatch.Count; i++)
        {
            var b = _startBatch[i];
            b.StartQueued = false;
            if (b.IsDestroyed || b.Started) continue;
            if (!b.Enabled || !b.GameObject.ActiveInHierarchy) continue; // queued again when enabled
            b.Started = true;
            Call<FrameCalls.Start>(b);
        }
        _startBatch.Clear();
        // behaviours made during Start join the lists now, so they too run from this frame's Update
        ApplyPendingLists();
        if (_startQueue.Count > 0) RunStarts();
    }

    private void ApplyPendingLists()
    {
        if (_pendingLists.Count > 0)
        {
            for (var i = 0; i < _pendingLists.Count; i++)
            {
                var b = _pendingLists[i];
                if (b.IsDestroyed) continue;
                var calls = b.Calls;
                if ((calls & BehaviourCalls.FixedUpdate) != 0) _fixed.Add(b);
                if ((calls & BehaviourCalls.Update) != 0) _update.Add(b);
                if ((calls & BehaviourCalls.LateUpdate) != 0) _late.Add(b);
                if ((calls & BehaviourCalls.OnGui) != 0) _gui.Add(b);
                if ((calls & BehaviourCalls.AppEvents) != 0) _appEvents.Add(b);
                if ((calls & BehaviourCalls.Listed) != 0) b.ListEntries++;
            }
            _pendingLists.Clear();
        }
        // only the lists that lost a member since the last time are walked, from where the first one stood
        _fixed.Compact();
        _update.Compact();
        _late.Compact();
        _gui.Compact();
        _appEvents.Compact();
        Lists.Compact();
    }

    /// <summary>A destroyed behaviour leaves the per-frame lists it is on, at their next compaction.</summary>
    private void LeaveLists(Behaviour b)
    {
        var entries = b.ListEntries;
        if (entries == 0) return;
        b.ListEntries = 0;
        // entered play more than once (moved under a template and back): it stands in its lists more than once
        var once = entries == 1;
        var calls = b.Calls;
        if ((calls & BehaviourCalls.FixedUpdate) != 0) _fixed.Gone(b, once);
        if ((calls & BehaviourCalls.Update) != 0) _update.Gone(b, once);
        if ((calls & BehaviourCalls.LateUpdate) != 0) _late.Gone(b, once);
        if ((calls & BehaviourCalls.OnGui) != 0) _gui.Gone(b, once);
        if ((calls & BehaviourCalls.AppEvents) != 0) _appEvents.Gone(b, once);
    }

    internal void CallTrigger(Behaviour b, Collider other, int kind)
    {
        try
        {
            if (kind == 0) b.OnTriggerEnter(other);
            else if (kind == 1) b.OnTriggerStay(other);
            else b.OnTriggerExit(other);
        }
        catch (Exception ex)
        {
            ReportException(b, kind == 0 ? "OnTriggerEnter" : kind == 1 ? "OnTriggerStay" : "OnTriggerExit", ex);
        }
    }

    // ---- application events ----------------------------------------------------------------

    public void SendApplicationPause(bool paused)
    {
        for (var i = 0; i < _appEvents.Count; i++)
        {
            var b = _appEvents[i];
            if (!b.IsDestroyed && b.Awoken) SafeCall(b, x => x.OnApplicationPause(paused), "OnApplicationPause");
        }
    }

    public void SendApplicationFocus(bool focused)
    {
        for (var i = 0; i < _appEvents.Count; i++)
        {
            var b = _appEvents[i];
            if (!b.IsDestroyed && b.Awoken) SafeCall(b, x => x.OnApplicationFocus(focused), "OnApplicationFocus");
        }
    }

    // ---- objects entering and leaving play -----------------------------------------------------

    /// <summary>
    /// Builds a scene: objects made inside get Awake and OnEnable only when the outermost build ends,
    /// after every field has been set, as a scene loaded from a file would.
    /// </summary>
    public IDisposable BeginBuild()
    {
        MakeCurrent();
        _buildDepth++;
        return new BuildScope(this);
    }

    public bool IsBuilding => _buildDepth > 0;

    private sealed class BuildScope : IDisposable
    {
        private Runtime? _rt;

        public BuildScope(Runtime rt) => _rt = rt;

        public void Dispose()
        {
            var rt = _rt;
            if (rt is null) return;
            _rt = null;
            if (--rt._buildDepth > 0) return;
            // awake in creation order; objects made during these Awakes wake as usual
            for (var i = 0; i < rt._awakeAfterBuild.Count; i++)
            {
                var b = rt._awakeAfterBuild[i];
                if (!b.IsDestroyed && b.GameObject.InPlay && b.GameObject.ActiveInHierarchy) rt.Activate(b);
            }
            rt._awakeAfterBuild.Clear();
        }
    }

    internal void Register(GameObject go)
    {
        go.PlayIndex = _objects.Count;
        _objects.Add(go);
        AddToTag(go, go.Tag);
        _byName.Add(go);
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++) EnterPlay(comps[i]);
    }

    private void EnterPlay(Component c)
    {
        // physics keeps each collider's trigger receivers until this grows (a behaviour's calls are set here)
        if (c.GameObjectOrNull is { } go) go.StampHierarchy();
        c.OnEnterPlay(this);
        if (c is Behaviour b)
        {
            b.Calls = MethodCache.FindCalls(b.GetType());
            _pendingLists.Add(b);
            if (_buildDepth > 0) _awakeAfterBuild.Add(b);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        EnterPlay(c);
        if (c is Behaviour b && _buildDepth == 0 && c.GameObject.ActiveInHierarchy) Activate(b);
    }

    /// <summary>Moves a subtree into or out of play (a child parented under a template, or the reverse).</summary>
    internal void MoveIntoPlayState(GameObject go, bool inPlay)
    {
        if (go.InPlay == inPlay) return;
        go.InPlay = inPlay;
        if (inPlay) Register(go);
        else LeavePlay(go);
        for (var i = 0; i < go.Transform.ChildCount; i++) MoveIntoPlayState(go.Transform.GetChild(i).GameObject, inPlay);
    }

    private void LeavePlay(GameObject go)
    {
        RemoveObject(go);
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++) comps[i].OnLeavePlay(this);
    }

    private void RemoveObject(GameObject go)
    {
        var index = go.PlayIndex;
        if (index >= 0 && index < _objects.Count && _objects[index] == go)
        {
            var last = _objects[^1];
            _objects[index] = last;
            last.PlayIndex = index;
            _objects.RemoveAt(_objects.Count - 1);
        }
        go.PlayIndex = -1;
        RemoveFromTag(go, go.Tag);
        _byName.Remove(go, go.Name);
    }

    internal void OnNameChanged(GameObject go, string? oldName)
    {
        _byName.Remove(go, oldName);
        _byName.Add(go);
    }

    internal void OnTagChanged(GameObject go, string oldTag)
    {
        RemoveFromTag(go, oldTag);
        AddToTag(go, go.Tag);
    }

    private void AddToTag(GameObject go, string tag)
    {
        // a tag's list made with room for its objects at their most (traffic, threats): no growth as they come and go
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<GameObject>(TagRoom);
        go.TagIndex = list.Count;
        go.TagList = list;
        list.Add(go);
    }

    // swapped out by index: most objects share "Untagged", and a search of that list per removal
    // made destroying clones cost more the bigger the scene
    private void RemoveFromTag(GameObject go, string tag)
    {
        // the list it joined (its tag's, as a tag's list is never replaced), without hashing the tag again
        var list = go.TagList;
        go.TagList = null;
        if (list is null && !_byTag.TryGetValue(tag, out list)) return;
        var i = go.TagIndex;
        go.TagIndex = -1;
        if (i < 0 || i >= list.Count || list[i] != go)
        {
            list.Remove(go);
            return;
        }
        var last = list[^1];
        list[i] = last;
        last.TagIndex = i;
        list.RemoveAt(list.Count - 1);
    }

    internal void OnActiveChanged(GameObject go, bool active)
    {
        // the whole subtree changes with its root, except parts that are inactive themselves
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            if (active)
            {
                if (_buildDepth > 0 && !b.Awoken) continue; // woken when the build ends
                Activate(b);
            }
            else Deactivate(b);
        }
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            var child = go.Transform.GetChild(i).GameObject;
            if (child.ActiveSelf) OnActiveChanged(child, active);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.GameObject.ActiveInHierarchy || !b.Awoken) return;
        if (b.Enabled) Activate(b);
        else if (b.EnabledCalled)
        {
            b.EnabledCalled = false;
            Call<FrameCalls.OnDisable>(b);
        }
    }

    private void Activate(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            Call<FrameCalls.Awake>(b);
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        }
        if (b.Enabled && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            Call<FrameCalls.OnEnable>(b);
        }
        if (b.Enabled && !b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    private void Deactivate(Behaviour b)
    {
        if (b.EnabledCalled)
        {
            b.EnabledCalled = false;
            Call<FrameCalls.OnDisable>(b);
        }
        Routines.StopAll(b);
    }

    // ---- cloning -------------------------------------------------------------------------------

    internal GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var clone = CloneUnder(template, parent);
        clone.Transform.Position = position;
        clone.Transform.Rotation = rotation;
        return EnterPlayAsClone(clone, parent);
    }

    /// <summary>Clones under <paramref name="parent"/>: the template's own placement is read as local to the parent, or kept in the world.</summary>
    internal GameObject Instantiate(GameObject template, Transform? parent, bool worldPositionStays)
    {
        var worldPosition = template.Transform.Position;
        var worldRotation = template.Transform.Rotation;
        var clone = CloneUnder(template, parent);
        if (worldPositionStays)
        {
            clone.Transform.Position = worldPosition;
            clone.Transform.Rotation = worldRotation;
        }
        return EnterPlayAsClone(clone, parent);
    }

    /// <summary>Destroyed clones kept for reuse (templates marked <see cref="GameObject.ReuseClones"/>).</summary>
    internal ClonePool Pool => _pool ??= new ClonePool(this);

    private ClonePool? _pool;

    /// <summary>Destroyed clones kept for reuse now (tests and benchmarks read it).</summary>
    public int KeptCloneCount => _pool?.KeptCount ?? 0;

    private GameObject CloneUnder(GameObject template, Transform? parent)
    {
        if (!template) throw new ArgumentException("Cannot clone a destroyed or missing template.", nameof(template));
        MakeCurrent();
        GameObject clone;
        if (template.ReuseClones)
        {
            var kept = Pool.Take(template);
            if (kept is not null) ClonesReused++;
            clone = kept ?? NewTrackedClone(template);
        }
        else clone = Cloner.Clone(template, this);
        ClonesMade++;
        if (parent is not null) clone.Transform.SetParentRaw(parent);
        return clone;
    }

    /// <summary>
    /// Makes clones of a template marked <see cref="GameObject.ReuseClones"/> ahead of need and keeps them, so the
    /// first clones in play are reused ones too: a scene builds them with the rest, while nothing is timed yet.
    /// They never enter play until taken, and do not count as clones made.
    /// </summary>
    public void KeepClones(GameObject template, int count)
    {
        if (!template.ReuseClones) throw new InvalidOperationException("Only clones of a template marked ReuseClones are kept.");
        MakeCurrent();
        for (var i = 0; i < count; i++) Pool.KeepNew(template, NewTrackedClone(template));
        // what each class's first reuse would look up (its calls, its field copier), looked up now with the scene
        Cloner.Prepare(template);
        // and the lists of its tags, which the first of them in play would make
        ReserveTags(template.Transform);
    }

    private void ReserveTags(Transform t)
    {
        if (!_byTag.ContainsKey(t.GameObject.Tag)) _byTag[t.GameObject.Tag] = new List<GameObject>(TagRoom);
        for (var i = 0; i < t.ChildCount; i++) ReserveTags(t.GetChild(i));
    }

    private GameObject NewTrackedClone(GameObject template)
    {
        var clone = Cloner.Clone(template, this, out var map);
        Pool.Track(template, clone, map);
        return clone;
    }

    private GameObject EnterPlayAsClone(GameObject clone, Transform? parent)
    {
        var inPlay = parent is null || parent.GameObject.InPlay;
        if (inPlay)
        {
            MoveIntoPlayState(clone, true);
            if (_buildDepth == 0 && clone.ActiveInHierarchy) OnActiveChanged(clone, true);
        }
        return clone;
    }

    // ---- destruction ---------------------------------------------------------------------------

    internal void Destroy(EngineObject? target, float delay)
    {
        if (target is null || target.IsDestroyed) return;
        if (target is Transform) throw new InvalidOperationException("Destroy the object, not its transform.");
        if (delay > 0f)
        {
            _delayedDestroy.Add((target, Clock.ScaledTime + delay));
            return;
        }
        if (target is GameObject go)
        {
            if (go.PendingDestroy) return;
            go.PendingDestroy = true;
        }
        else if (target is Component c)
        {
            if (c.PendingDestroy) return;
            c.PendingDestroy = true;
        }
        var owner = target as GameObject ?? (target as Component)?.GameObjectOrNull;
        // a component going changes what its object's colliders hear (a body, a receiver); the whole object going, nothing heard again
        if (target is GameObject gone) gone.StampDestroyed();
        else if (owner is not null) owner.StampHierarchy();
        if (owner is not null && owner.InPlay && owner.MayHoldStaticScenery()) Physics.StructureVersion++;
        _destroyQueue.Add(target);
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroy.Count > 0)
        {
            var now = Clock.ScaledTime;
            for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroy[i].Due > now) continue;
                var t = _delayedDestroy[i].Target;
                _delayedDestroy.RemoveAt(i);
                Destroy(t, 0f);
            }
        }
        // destroying can queue more (OnDestroy may destroy other objects): drain until empty
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            var target = _destroyQueue[i];
            if (target.IsDestroyed) continue;
            if (target is GameObject go) DestroyObjectNow(go);
            else if (target is Component c) DestroyComponentNow(c);
        }
        _destroyQueue.Clear();
    }

    /// <summary>Destroys at once, with OnDisable and OnDestroy (children first). Used at frame end and by scene loads.</summary>
    internal void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        ObjectsDestroyed++;
        var wasActive = go.InPlay && go.ActiveInHierarchy;
        while (go.Transform.ChildCount > 0)
        {
            var child = go.Transform.GetChild(go.Transform.ChildCount - 1).GameObject;
            DestroyObjectNow(child);
        }
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && !b.IsDestroyed)
            {
                if (wasActive && b.EnabledCalled)
                {
                    b.EnabledCalled = false;
                    Call<FrameCalls.OnDisable>(b);
                }
                if (b.Awoken) Call<FrameCalls.OnDestroy>(b);
                Scheduler.DropOwner(b);
                Routines.StopAll(b);
            }
        }
        // marked first, so the component lists drop them in one compaction instead of a search each
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            c.IsDestroyed = true;
            if (c is Behaviour b) LeaveLists(b);
            if (go.InPlay) c.OnLeavePlay(this);
        }
        if (go.InPlay) RemoveObject(go);
        go.Transform.Parent?.RemoveChildRaw(go.Transform);
        go.IsDestroyed = true;
        go.ShapeChanged();
        go.Transform.Destroyed();
        if (go.IsStatic) StaticVersion++;
        if (go.PoolEntry is not null) Pool.Keep(go, _delayedDestroy);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.EnabledCalled)
            {
                b.EnabledCalled = false;
                Call<FrameCalls.OnDisable>(b);
            }
            if (b.Awoken) Call<FrameCalls.OnDestroy>(b);
            Scheduler.DropOwner(b);
            Routines.StopAll(b);
        }
        c.IsDestroyed = true;
        ComponentsDestroyed++;
        if (c is Behaviour gone) LeaveLists(gone);
        if (c.GameObject.InPlay) c.OnLeavePlay(this);
        c.GameObject.RemoveComponent(c);
    }

    internal void DontDestroyOnLoad(GameObject go) => go.Transform.Root.GameObject.SurvivesSceneLoad = true;

    internal void RequestSceneLoad(int buildIndex) => _nextSceneIndex = buildIndex;

    /// <summary>Destroys every root that does not survive scene loads (used when a scene loads).</summary>
    internal void ClearScene()
    {
        _scratchObjects.Clear();
        for (var i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go.Transform.Parent is null && !go.SurvivesSceneLoad) _scratchObjects.Add(go);
        }
        for (var i = 0; i < _scratchObjects.Count; i++) DestroyObjectNow(_scratchObjects[i]);
        _scratchObjects.Clear();
        _pool = null; // the old scene's templates go with it
        _delayedDestroy.Clear();
        ApplyPendingLists();
    }

    // ---- look-ups ------------------------------------------------------------------------------

    internal GameObject? FindByName(string name)
    {
        if (name is not null) return _byName.Find(name, _objects);
        for (var i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (!go.PendingDestroy && go.Name == name && go.ActiveInHierarchy) return go;
        }
        return null;
    }

    /// <summary>Every object in play named <paramref name="name"/> into <paramref name="results"/>, in the order of <see cref="Objects"/>.</summary>
    internal void ObjectsNamed(string name, List<GameObject> results) => _byName.All(name, _objects, results);

    /// <summary>Room for the objects of one name while a click by name looks for its button.</summary>
    internal List<GameObject> ClickCandidates { get; } = new(8);

    internal GameObject[] FindAllWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list) || list.Count == 0) return Array.Empty<GameObject>();
        _scratchObjects.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].ActiveInHierarchy) _scratchObjects.Add(list[i]);
        }
        var result = _scratchObjects.ToArray();
        _scratchObjects.Clear();
        return result;
    }

    /// <summary>Adds every active object with this tag to <paramref name="results"/>; allocates nothing (per-frame safe).</summary>
    public void GetObjectsWithTag(string tag, List<GameObject> results)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].ActiveInHierarchy && !list[i].PendingDestroy) results.Add(list[i]);
        }
    }

    internal GameObject? FindFirstWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].ActiveInHierarchy) return list[i];
        }
        return null;
    }

    /// <summary>How many objects in play carry this tag (active or not); cheap, for tests and meters.</summary>
    public int CountWithTag(string tag) => _byTag.TryGetValue(tag, out var list) ? list.Count : 0;
}
