namespace Silverback.Platform.Engine;

/// <summary>
/// One running program: its objects, clock, routines, scenes and systems.
/// Frame order (see <see cref="Tick"/>): input; Start; fixed steps; Start (for behaviours
/// made during the fixed steps); Update; due scheduled
/// calls and routines; LateUpdate; pending destroys; pending scene load. The host draws after.
/// </summary>
public sealed class Runtime
{
    private static Runtime? _current;

    /// <summary>The runtime the static facades (Time, Input, SceneManager...) talk to.</summary>
    public static Runtime Current =>
        _current ?? throw new InvalidOperationException("no runtime is running");

    public static bool HasCurrent => _current != null;

    public TimeState Time { get; } = new();
    public InputState Input { get; } = new();
    public ScreenState Screen { get; } = new();
    public ApplicationState Application { get; } = new();
    public DebugLog Log { get; } = new();
    public RandomSource Random { get; } = new(0);
    public SceneManagerState Scenes { get; }
    internal Scheduler Scheduler { get; } = new();
    internal TransformStore Transforms { get; } = new(256);

    /// <summary>Tests want faults loud; the game logs them once and drops the behaviour.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>At most this many fixed steps per frame; the rest of the backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    internal readonly List<GameObject> Objects = new();
    private readonly RunList _fixedUpdaters = new();
    private readonly RunList _updaters = new();
    private readonly RunList _lateUpdaters = new();
    // by run slot: whether that behaviour may run its per-frame callbacks now (see RunList)
    internal bool[] Runnable = new bool[256];
    private int _runSlots;
    private int[] _freeRunSlots = new int[16];
    private int _freeRunSlotCount;
    // destroyed behaviours whose slots go back once the lists no longer hold them
    private readonly List<Behaviour> _slotsToFree = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBatch = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<EngineSystem> _systems = new();
    private readonly List<GameObject> _batchObjects = new();
    private readonly HashSet<Type> _reportedFaults = new();
    private int _batchDepth;
    private bool _listsDirty;
    private bool _objectsDirty;
    private long _nextId = 1;

    public Runtime()
    {
        Scenes = new SceneManagerState(this);
        Application.ListenerFailed = ListenerFault;
    }

    private void ListenerFault(string what)
    {
        FaultCount++;
        FirstFault ??= what;
        LastFault = what;
        // once per kind, as for behaviours: a listener that fails on every change must not flood the console
        if (_reportedListenerFaults.Add(what)) Log.Fault(what);
    }

    private readonly HashSet<string> _reportedListenerFaults = new();

    /// <summary>Makes this the runtime of the static facades for the whole process.</summary>
    public Runtime MakeCurrent()
    {
        _current = this;
        return this;
    }

    public static void ClearCurrent()
    {
        _current = null;
    }

    public int ObjectCount => Objects.Count;

    /// <summary>Bumped whenever an object's layer is set to another; systems that copy layers look again.</summary>
    internal int LayerChanges;

    /// <summary>The thread the runtime was made on; its frames run there.</summary>
    public int MainThreadId { get; } = Environment.CurrentManagedThreadId;

    private int _offThreadChanges;

    /// <summary>
    /// Objects made, switched, destroyed or texts set from another thread: always a fault (a
    /// network callback that skipped the hand-over to the main thread); tests look at it.
    /// </summary>
    public int OffThreadChanges => Volatile.Read(ref _offThreadChanges);

    internal void NoteChange()
    {
        if (Environment.CurrentManagedThreadId != MainThreadId) Interlocked.Increment(ref _offThreadChanges);
    }

    /// <summary>Frames the host asked for while the application was suspended (they advanced nothing).</summary>
    public long SuspendedFrames { get; private set; }

    internal long NextId() => _nextId++;

    // ---- systems ---------------------------------------------------------------------

    public T GetSystem<T>() where T : EngineSystem, new()
    {
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i] is T t) return t;
        var s = new T();
        AddSystem(s);
        return s;
    }

    public T? FindSystem<T>() where T : EngineSystem
    {
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i] is T t) return t;
        return null;
    }

    public void AddSystem(EngineSystem system)
    {
        system.Runtime = this;
        _systems.Add(system);
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    // ---- the frame -------------------------------------------------------------------

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void Tick(float realDelta)
    {
        // an application that may not run in the background stands still there, as if no
        // time passed: nothing the player cannot see may hurt the gorilla meanwhile
        if (Application.IsSuspended)
        {
            SuspendedFrames++;
            return;
        }
        var t = Time;
        t.BeginFrame(realDelta);

        // input
        Input.BeginFrame();
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.OnInput());

        // fixed steps; a new behaviour starts before its first FixedUpdate too
        InFrame = true;
        RunStarts();
        t.FixedAccumulator += t.DeltaTimeD;
        int steps = 0;
        const double epsilon = 1e-9;
        while (t.FixedAccumulator + epsilon >= t.fixedDeltaTime && t.timeScale > 0f)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                t.FixedAccumulator = 0;
                break;
            }
            t.FixedAccumulator -= t.fixedDeltaTime;
            t.InFixedStep = true;
            t.FixedTimeD += t.fixedDeltaTime;
            RunList(_fixedUpdaters, Phase.FixedUpdate);
            for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.OnFixedStep(s.Runtime.Time.fixedDeltaTime));
            t.InFixedStep = false;
            steps++;
        }

        RunStarts();
        RunList(_updaters, Phase.Update);
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.OnUpdate(s.Runtime.Time.deltaTime));
        Scheduler.RunDue(this);
        RunList(_lateUpdaters, Phase.LateUpdate);
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.OnLateUpdate());
        FlushDestroys();
        Scenes.ApplyPendingLoad();
        if (_listsDirty) CompactLists();
        t.frameCount++;
        InFrame = false;
    }

    private enum Phase { FixedUpdate, Update, LateUpdate }

    // how many behaviours ahead a phase starts loading the next ones (a herd's lie far apart)
    private const int PrefetchAhead = 24;

    // below this many, a phase's behaviours and what they read mostly stay in the cache from
    // frame to frame, and the second step of loading ahead would cost more than it saves
    private const int LargeList = 8192;

    private void RunList(RunList list, Phase phase)
    {
        // index loop: behaviours added during the loop are seen, but only once started. Only
        // the runnable are loaded ahead or called; whether one is runnable is read from the
        // runtime's flags (kept up to date as it changes), never from the behaviour or its object
        // (an object's behaviours follow one another: its transform is asked for once)
        Transform? askedFor = null, valuesFor = null;
        bool large = list.Count >= LargeList;
        for (int i = 0; i < list.Count; i++)
        {
            // the behaviour a few ahead, and of one nearer (whose own load has had time to land)
            // what most updates read of its transform: where its values are
            if (i + PrefetchAhead < list.Count)
            {
                ref readonly var ahead = ref list[i + PrefetchAhead];
                if (Runnable[ahead.Slot]) Prefetch.Object(ahead.Behaviour);
            }
            if (i + PrefetchAhead / 2 < list.Count)
            {
                ref readonly var e = ref list[i + PrefetchAhead / 2];
                if (Runnable[e.Slot])
                {
                    var near = e.Behaviour;
                    var t = near.TransformOrNull;
                    if (t != null && !ReferenceEquals(t, askedFor))
                    {
                        askedFor = t;
                        t.PrefetchSlot();
                    }
                    if ((near.Hints & Callbacks.PrefetchHint) != 0) near.PrefetchHint();
                }
            }
            // nearer still, what those lead to: the transform's values, and the hint's second step
            if (large && i + PrefetchAhead / 4 < list.Count)
            {
                ref readonly var e = ref list[i + PrefetchAhead / 4];
                if (Runnable[e.Slot])
                {
                    var nearer = e.Behaviour;
                    var t = nearer.TransformOrNull;
                    if (!ReferenceEquals(t, valuesFor))
                    {
                        valuesFor = t;
                        Prefetch.Values(t);
                    }
                    if ((nearer.Hints & Callbacks.PrefetchHintNear) != 0) nearer.PrefetchHintNear();
                }
            }
            ref readonly var entry = ref list[i];
            if (!Runnable[entry.Slot]) continue;
            var b = entry.Behaviour;
            try
            {
                switch (phase)
                {
                    case Phase.FixedUpdate: b.FixedUpdate(); break;
                    case Phase.Update: b.Update(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e) when (!RethrowExceptions)
            {
                Fault(b, e);
            }
        }
    }

    private void RunStarts()
    {
        // starts can create objects whose own Start must still run before this frame's Update
        for (int round = 0; round < 16 && _startQueue.Count > 0; round++)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var b = _startBatch[i];
                if (b.Started || b.Destroyed || !b.isActiveAndEnabled) continue;
                b.Started = true;
                RefreshRunnable(b);
                Invoke(b, static x => x.Start());
            }
        }
        _startBatch.Clear();
    }

    /// <summary>Calls one lifecycle callback; a throw takes the component out, unless tests want it loud.</summary>
    internal void Invoke<T>(T c, Action<T> call) where T : Component
    {
        if (c is Behaviour { Faulted: true }) return;
        try
        {
            call(c);
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            Fault(c, e);
        }
    }

    private void Guard(EngineSystem s, Action<EngineSystem> call)
    {
        if (s.Faulted) return;
        try
        {
            call(s);
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            // like a behaviour, a failing system is reported once and left out from then on
            s.Faulted = true;
            ReportFault(s.GetType(), s.GetType().Name, e);
        }
    }

    internal void Fault(Component c, Exception e)
    {
        if (c is Behaviour b)
        {
            b.Faulted = true;
            RefreshRunnable(b);
        }
        ReportFault(c.GetType(), $"{c.GetType().Name} on '{c.gameObject.name}'", e);
    }

    /// <summary>Faults caught so far (every one, not only the first of a kind), and the first of them.</summary>
    public int FaultCount { get; private set; }
    public string? FirstFault { get; private set; }
    public string? LastFault { get; private set; }

    private void ReportFault(Type type, string what, Exception e)
    {
        FaultCount++;
        LastFault = $"{what}: {e.GetType().Name}: {e.Message}";
        FirstFault ??= LastFault;
        // once per type: a fault in a per-frame callback must not flood the console
        if (_reportedFaults.Add(type))
            Log.Fault($"{what} failed and was stopped: {e.GetType().Name}: {e.Message}");
    }

    // ---- registration ----------------------------------------------------------------

    internal void Register(GameObject go)
    {
        Objects.Add(go);
        if (Indexed(go.tag)) Retag(go, Untagged);
        if (_batchDepth > 0) _batchObjects.Add(go);
    }

    /// <summary>
    /// Builds several objects as one unit: Awake and OnEnable run after the whole unit is
    /// wired, as they do when a scene or a template is loaded.
    /// </summary>
    public void Batch(Action build)
    {
        _batchDepth++;
        try
        {
            build();
        }
        finally
        {
            _batchDepth--;
            if (_batchDepth == 0) FlushBatch();
        }
    }

    internal bool Batching => _batchDepth > 0;

    /// <summary>True while a frame runs; a one-frame wait begun between frames ends in the next one.</summary>
    internal bool InFrame { get; private set; }

    private void FlushBatch()
    {
        // objects may be added while awakening; index loop picks them up
        for (int i = 0; i < _batchObjects.Count; i++)
        {
            var go = _batchObjects[i];
            if (!go.Destroyed && go.activeInHierarchy) go.Activate();
        }
        _batchObjects.Clear();
    }

    internal void OnAwake(Component c)
    {
        if (c is not Behaviour b) return;
        var f = CallbackTable.For(b.GetType());
        b.Hints = f & (Callbacks.PrefetchHint | Callbacks.PrefetchHintNear);
        if ((f & (Callbacks.FixedUpdate | Callbacks.Update | Callbacks.LateUpdate)) == 0) return;
        b.RunSlot = TakeRunSlot();
        RefreshRunnable(b);
        if (f.HasFlag(Callbacks.FixedUpdate)) _fixedUpdaters.Add(b);
        if (f.HasFlag(Callbacks.Update)) _updaters.Add(b);
        if (f.HasFlag(Callbacks.LateUpdate)) _lateUpdaters.Add(b);
    }

    private int TakeRunSlot()
    {
        if (_freeRunSlotCount > 0) return _freeRunSlots[--_freeRunSlotCount];
        if (_runSlots == Runnable.Length) Array.Resize(ref Runnable, Runnable.Length * 2);
        return _runSlots++;
    }

    /// <summary>Sets a behaviour's runnable flag from what it is now; called wherever any part of that changes.</summary>
    internal void RefreshRunnable(Behaviour b)
    {
        if (b.RunSlot >= 0) Runnable[b.RunSlot] = b.Started && !b.Faulted && !b.Asleep && b.isActiveAndEnabled;
    }

    /// <summary>The behaviours of an object whose active state just changed.</summary>
    internal void RefreshRunnable(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { RunSlot: >= 0 } b) RefreshRunnable(b);
    }

    /// <summary>For tests: the behaviours whose runnable flag differs from what it should be.</summary>
    internal int RunnableMismatches()
    {
        int bad = 0;
        foreach (var list in new[] { _fixedUpdaters, _updaters, _lateUpdaters })
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i].Behaviour;
                bool should = !b.Destroyed && b.Started && !b.Faulted && !b.Asleep && b.isActiveAndEnabled;
                if (Runnable[list[i].Slot] != should) bad++;
            }
        return bad;
    }

    internal void QueueStart(Behaviour b)
    {
        if (!b.Started) _startQueue.Add(b);
    }

    internal void QueueDestroy(EngineObject o)
    {
        if (!o.DestroyQueued)
        {
            o.DestroyQueued = true;
            _destroyQueue.Add(o);
        }
    }

    internal void FlushDestroys()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var o = _destroyQueue[i];
            if (o.Destroyed) continue;
            if (o is GameObject go) DestroyObjectNow(go);
            else if (o is Component c) DestroyComponentNow(c);
        }
        _destroyQueue.Clear();
        CompactObjects();
    }

    internal void CompactObjects()
    {
        if (!_objectsDirty) return;
        Objects.RemoveAll(static o => o.Destroyed);
        foreach (var (_, tagged) in _byTag) tagged.RemoveAll(static o => o.Destroyed);
        _objectsDirty = false;
    }

    /// <summary>The tag every object starts with; objects that keep it are not indexed (most of a scene is).</summary>
    public const string Untagged = "Untagged";

    // the objects of each tag, in the order they were made: a tag search (several a frame, one
    // from every marker over a target) reads only these instead of every object of the scene
    // (an object's id grows with the order objects are made in, which is the order they are registered)
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);

    private static bool Indexed(string? tag) => tag != null && !string.Equals(tag, Untagged, StringComparison.Ordinal);

    /// <summary>Moves an object from its old tag's list to its new one's, keeping the order objects were made in.</summary>
    internal void Retag(GameObject go, string? old)
    {
        if (Indexed(old) && _byTag.TryGetValue(old!, out var was)) was.Remove(go);
        var tag = go.tag;
        if (!Indexed(tag)) return;
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<GameObject>();
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].InstanceId < go.InstanceId) lo = mid + 1;
            else hi = mid;
        }
        list.Insert(lo, go);
    }

    internal void DestroyObjectNow(GameObject go)
    {
        if (go.Destroyed) return;
        // children first, as they hang off this object
        var t = go.transform;
        for (int i = t.childCount - 1; i >= 0; i--) DestroyObjectNow(t.GetChild(i).gameObject);
        bool wasActive = go.activeInHierarchy;
        var comps = go.ComponentList;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (wasActive && c is Behaviour { enabled: true, Awoken: true } b) Invoke(b, static x => x.OnDisable());
        }
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (c.Awoken) Invoke(c, static x => x.OnDestroy());
            c.Destroyed = true;
            ForgetRunSlot(c);
            Scheduler.CancelOwner(c);
        }
        go.Destroyed = true;
        // a delayed destroy still waiting for it would hold the object (and its old scene) until due
        Scheduler.CancelOwner(go);
        t.SetParentInternal(null);
        t.Detach();
        // taken out of the list in one pass at the end of the frame or the unload
        _objectsDirty = true;
        _listsDirty = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed || c is Transform) return;
        if (c is Behaviour { enabled: true, Awoken: true } b && c.gameObject.activeInHierarchy) Invoke(b, static x => x.OnDisable());
        if (c.Awoken) Invoke(c, static x => x.OnDestroy());
        c.Destroyed = true;
        ForgetRunSlot(c);
        Scheduler.CancelOwner(c);
        c.gameObject.ComponentList.Remove(c);
        _listsDirty = true;
    }

    // a destroyed behaviour never runs again; its slot is reused once the lists have let it go
    private void ForgetRunSlot(Component c)
    {
        if (c is not Behaviour { RunSlot: >= 0 } b) return;
        Runnable[b.RunSlot] = false;
        _slotsToFree.Add(b);
    }

    private void CompactLists()
    {
        _fixedUpdaters.RemoveDestroyed();
        _updaters.RemoveDestroyed();
        _lateUpdaters.RemoveDestroyed();
        for (int i = 0; i < _slotsToFree.Count; i++)
        {
            var b = _slotsToFree[i];
            if (_freeRunSlotCount == _freeRunSlots.Length) Array.Resize(ref _freeRunSlots, _freeRunSlots.Length * 2);
            _freeRunSlots[_freeRunSlotCount++] = b.RunSlot;
            b.RunSlot = -1;
        }
        _slotsToFree.Clear();
        _listsDirty = false;
    }

    internal void NotifySceneUnload()
    {
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.OnSceneUnload());
    }

    internal void NotifySceneLoaded()
    {
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.OnSceneLoaded());
    }

    // ---- finding ---------------------------------------------------------------------

    public GameObject? Find(string name)
    {
        for (int i = 0; i < Objects.Count; i++)
        {
            var go = Objects[i];
            if (go.activeInHierarchy && go.name == name) return go;
        }
        return null;
    }

    private static readonly List<GameObject> NoObjects = new();

    /// <summary>The objects a tag search walks: the tag's own list, or every object for the untagged.</summary>
    private List<GameObject> Tagged(string tag) =>
        !Indexed(tag) ? Objects : _byTag.TryGetValue(tag, out var list) ? list : NoObjects;

    /// <summary>The first active object with this tag, in the order objects were made.</summary>
    public GameObject? FindWithTag(string tag)
    {
        var list = Tagged(tag);
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (go.activeInHierarchy && go.tag == tag) return go;
        }
        return null;
    }

    /// <summary>Every active object with this tag, in the order objects were made.</summary>
    public void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        results.Clear();
        var list = Tagged(tag);
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (go.activeInHierarchy && go.tag == tag) results.Add(go);
        }
    }

    /// <summary>Components of kind T on active objects, in creation order.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        for (int i = 0; i < Objects.Count; i++)
        {
            var go = Objects[i];
            if (go.Destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            var comps = go.ComponentList;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is T t) results.Add(t);
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < Objects.Count; i++)
        {
            var go = Objects[i];
            if (go.Destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            var comps = go.ComponentList;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is T t) return t;
        }
        return null;
    }

    /// <summary>Objects of the program, in creation order (read only; for hosts and tools).</summary>
    public IReadOnlyList<GameObject> AllObjects => Objects;
}
