using System.Collections;

namespace Silverback.Platform.Engine;

/// <summary>A part of a game object. Awake runs when the object is first active.</summary>
public abstract class Component : EngineObject
{
    internal bool Awoken;
    private GameObject? _gameObject;
    // kept beside the object: a read of transform then costs one load less, which over a
    // large herd is a cache miss less per component
    private Transform? _transform;

    protected Component() : base(Runtime.Current) { }

    private protected Component(Runtime runtime) : base(runtime) { }

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => _transform ?? throw new InvalidOperationException("component is not attached");
    internal Transform? TransformOrNull => _transform;
    internal GameObject? GameObjectOrNull => _gameObject;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;

    internal void Attach(GameObject go)
    {
        _gameObject = go;
        _transform = go.transform;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren(results, includeInactive);

    protected internal virtual void Awake() { }
    protected internal virtual void OnDestroy() { }
}

/// <summary>
/// A component with an enabled flag and the per-frame callbacks. Call order for one object:
/// Awake, OnEnable (when enabled), Start (before the first Update), then each frame
/// FixedUpdate (per fixed step), Update, LateUpdate; OnDisable and OnDestroy at the end.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Started;
    internal bool Faulted;
    // which of the prefetch hints its type fills in: the run of behaviours calls only those
    internal Callbacks Hints;
    // its flag in the runtime's runnable flags (-1: in no per-frame list), and whether it sleeps
    internal int RunSlot = -1;
    internal bool Asleep;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Runtime.RefreshRunnable(this);
            if (Destroyed || !Awoken || !gameObject.activeInHierarchy) return;
            if (value)
            {
                Runtime.Invoke(this, static b => b.OnEnable());
                Runtime.QueueStart(this);
            }
            else
            {
                Runtime.Invoke(this, static b => b.OnDisable());
            }
        }
    }

    public bool isActiveAndEnabled => _enabled && !Destroyed && Awoken && gameObject.activeInHierarchy;

    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }

    /// <summary>
    /// Called a few behaviours before this one's turn in a phase: start loading what its
    /// update will read (see <see cref="Engine.Prefetch"/>). Only hints; it must change nothing.
    /// </summary>
    protected internal virtual void PrefetchHint() { }

    /// <summary>
    /// Called nearer this one's turn, when what <see cref="PrefetchHint"/> asked for has had time
    /// to arrive: start loading what those objects lead to. Only hints, like the other.
    /// </summary>
    protected internal virtual void PrefetchHintNear() { }
    protected internal virtual void OnDisable() { }

    /// <summary>
    /// Leaves this behaviour out of the per-frame calls (FixedUpdate, Update, LateUpdate) until
    /// <see cref="Wake"/>: for one whose callbacks have nothing to do until it is told of a
    /// change. The run of behaviours then passes it without loading it. Nothing else changes.
    /// </summary>
    protected void Sleep()
    {
        if (Asleep) return;
        Asleep = true;
        Runtime.RefreshRunnable(this);
    }

    /// <summary>Back in the per-frame calls, from its own place in the order (this frame's too, if that is still to come).</summary>
    protected void Wake()
    {
        if (!Asleep) return;
        Asleep = false;
        Runtime.RefreshRunnable(this);
    }

    /// <summary>True between <see cref="Sleep"/> and <see cref="Wake"/>.</summary>
    public bool IsAsleep => Asleep;

    // routines: they stop when the object goes inactive or is destroyed, not on disable
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Scheduler.StartRoutine(this, routine);
    public void StopCoroutine(Coroutine? routine) => routine?.Stop();
    public void StopAllCoroutines() => Runtime.Scheduler.StopRoutines(this);

    // scheduled calls in game time: they run while the object is inactive, end when it is destroyed
    public void Invoke(Action call, float delay) =>
        Runtime.Scheduler.Add(this, call, static c => ((Action)c!)(), delay, -1f, true);

    public void Invoke<T>(Action<T> call, T context, float delay) where T : class =>
        Runtime.Scheduler.Add(this, context, o => call((T)o!), delay, -1f, false);

    public void InvokeRepeating(Action call, float delay, float period) =>
        Runtime.Scheduler.Add(this, call, static c => ((Action)c!)(), delay, period, true);

    public bool IsInvoking(Action call) => Runtime.Scheduler.IsInvoking(this, call);
    public bool IsInvoking() => Runtime.Scheduler.IsInvoking(this, null);
    public void CancelInvoke(Action call) => Runtime.Scheduler.Cancel(this, call);
    public void CancelInvoke() => Runtime.Scheduler.Cancel(this, null);
}
