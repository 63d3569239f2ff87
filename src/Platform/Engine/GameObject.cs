/*
 * Holds a scene object's components and drives their Awake, OnEnable and OnDisable calls as the
 * object becomes active or inactive. The object's own flag and its parent's state combine into a
 * cached hierarchy flag, and a change to it travels down the transform tree. Adding a component
 * and activating the object both end in the same awaken-and-enable step, which queues Start with
 * the runtime. While the runtime is batching, that step is left out and Activate performs it
 * later. Lookups walk the component list in the order of adding and pass over destroyed
 * components.
 */
namespace Silverback.Platform.Engine;

/// <summary>A scene object: name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of this object's own flag and its ancestors' flags; UpdateActiveInHierarchy
    /// keeps it current, so reading it needs no walk up the parents.
    /// </summary>
    private bool _activeInHierarchy;
    internal bool SurvivesLoads;

    public string name;
    private string _tag = Runtime.Untagged;
    private int _layer;

    /// <summary>The object's tag; the runtime keeps its objects by tag, so finding one reads only those.</summary>
    public string tag
    {
        get => _tag;
        set
        {
            if (string.Equals(_tag, value, StringComparison.Ordinal)) return;
            var old = _tag;
            _tag = value;
            // Called once the new tag is in place, with the old one passed along, so the runtime
            // has both when it moves the object between its tags.
            Runtime.Retag(this, old);
        }
    }

    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // physics keeps a copy of each collider's layer
            Runtime.LayerChanges++;
        }
    }
    public Transform transform { get; }

    /// <summary>The scene this object belongs to (build index); -1 for objects that survive loads.</summary>
    public int SceneIndex { get; internal set; }

    public GameObject(string name = "GameObject") : this(Runtime.Current, name) { }

    public GameObject(Runtime runtime, string name) : base(runtime)
    {
        this.name = name;
        SceneIndex = runtime.Scenes.BuildingIndex;
        transform = new Transform(runtime);
        transform.Attach(this);
        ComponentList.Add(transform);
        // Marked as awoken by hand because the transform goes into the list without
        // AttachComponent; a later activation then doesn't call Awake on it.
        transform.Awoken = true;
        _activeInHierarchy = true;
        runtime.Register(this);
    }

    public GameObject(string name, params Type[] components) : this(name)
    {
        // Components are added in array order. On an active object outside a batch, each one has
        // had Awake and OnEnable before the next is created, so an earlier one can't find a later
        // one in its Awake.
        foreach (var t in components) AddComponent(t);
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy && !Destroyed;
    public bool CompareTag(string t) => tag == t;
    public IReadOnlyList<Component> Components => ComponentList;

    public T AddComponent<T>() where T : Component, new()
    {
        // The constructor runs before the component is attached, so reading gameObject or
        // transform inside it throws; such work belongs in Awake.
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>
    /// Adds a component made beforehand (with <c>new</c>, in this object's runtime, on no object
    /// yet): it takes its place in the order of this object's components now, as AddComponent
    /// would have made it. Lets a builder make the parts a frame reads together, so that they
    /// lie side by side in memory, and still add them in their own order.
    /// </summary>
    public T AddComponent<T>(T made) where T : Component
    {
        ArgumentNullException.ThrowIfNull(made);
        if (made.GameObjectOrNull != null) throw new ArgumentException($"{made.GetType().Name} is already on '{made.GameObjectOrNull.name}'", nameof(made));
        if (made.Runtime != Runtime) throw new ArgumentException($"{made.GetType().Name} was made in another runtime", nameof(made));
        if (made is Transform) throw new ArgumentException("an object has its one transform", nameof(made));
        AttachComponent(made);
        return made;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException(type.Name));
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        c.Attach(this);
        ComponentList.Add(c);
        // On an inactive object the component only joins the list, and its Awake waits until the
        // object is activated.
        if (activeInHierarchy && !Runtime.Batching) AwakenAndEnable(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t && !ComponentList[i].Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < ComponentList.Count; i++)
            if (ComponentList[i] is T t && !ComponentList[i].Destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree, since no descendant of it can be active in
        // the hierarchy.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        // The recursion goes through a local function because calling the public method for each
        // child would clear the results gathered so far.
        Collect(this, results, includeInactive);

        static void Collect(GameObject go, List<T> results, bool includeInactive)
        {
            if (!includeInactive && !go.activeInHierarchy) return;
            for (int i = 0; i < go.ComponentList.Count; i++)
                if (go.ComponentList[i] is T t && !go.ComponentList[i].Destroyed) results.Add(t);
            for (int i = 0; i < go.transform.childCount; i++) Collect(go.transform.GetChild(i).gameObject, results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself and then climbs to the root; active state plays no part.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || Destroyed) return;
        Runtime.NoteChange();
        _activeSelf = value;
        // A root counts as having an active parent, so its own flag alone decides.
        bool parentActive = transform.parent == null || transform.parent.gameObject.activeInHierarchy;
        UpdateActiveInHierarchy(parentActive);
    }

    internal void UpdateActiveInHierarchy(bool parentActive)
    {
        bool now = parentActive && _activeSelf;
        // Stops the walk where nothing changes. With an inactive parent, SetActive(true) on a
        // child sets only its own flag: false && true is still false. When the parent is activated
        // later, the loop below reaches the child and it wakes then.
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        // The flag is already updated here, so the runtime refreshes its runnable state from the
        // new value before callbacks run.
        Runtime.RefreshRunnable(this);
        if (now)
        {
            if (!Runtime.Batching) ActivateSelf();
        }
        else
        {
            DeactivateSelf();
        }
        // Children follow after this object's own callbacks, so a parent is enabled or disabled
        // before its descendants.
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.UpdateActiveInHierarchy(now);
    }

    /// <summary>Awakens and enables this object and its active children (after a batch).</summary>
    internal void Activate()
    {
        if (!activeInHierarchy) return;
        ActivateSelf();
    }

    private void ActivateSelf()
    {
        // index loop: Awake may add components
        for (int i = 0; i < ComponentList.Count; i++)
        {
            // Checked at each step because a callback may deactivate or destroy the object, and
            // the remaining components must then not be enabled.
            if (!activeInHierarchy) return;
            AwakenAndEnable(ComponentList[i]);
        }
    }

    private void AwakenAndEnable(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Awoken)
        {
            // Set before the call so that an Awake which switches the object off and on again
            // isn't run a second time.
            c.Awoken = true;
            Runtime.OnAwake(c);
            Runtime.Invoke(c, static x => x.Awake());
        }
        // State is read again after Awake, which may have disabled the component, deactivated the
        // object or destroyed either; OnEnable and Start are then skipped.
        if (c is Behaviour { enabled: true } b && activeInHierarchy && !c.Destroyed)
        {
            Runtime.Invoke(b, static x => x.OnEnable());
            Runtime.QueueStart(b);
        }
    }

    private void DeactivateSelf()
    {
        for (int i = 0; i < ComponentList.Count; i++)
        {
            // A behaviour that never awoke has had no OnEnable, so it gets no OnDisable.
            if (ComponentList[i] is not Behaviour { Awoken: true, Destroyed: false } b) continue;
            if (b.enabled) Runtime.Invoke(b, static x => x.OnDisable());
            // Outside the enabled check because routines keep running on a disabled behaviour and
            // must still stop when its object goes inactive.
            Runtime.Scheduler.StopRoutines(b);
        }
    }

    public override string ToString() => name;

    // finding, as game code is used to it
    public static GameObject? Find(string name) => Runtime.Current.Find(name);
    public static GameObject? FindWithTag(string tag) => Runtime.Current.FindWithTag(tag);
    public static GameObject? FindGameObjectWithTag(string tag) => Runtime.Current.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        Runtime.Current.FindGameObjectsWithTag(tag, list);
        return list.ToArray();
    }
}
