namespace Silverback.Platform.Engine;

/// <summary>Base of objects and components: identity, name and destruction.</summary>
public abstract class EngineObject
{
    internal bool Destroyed;
    internal bool DestroyQueued;

    public long InstanceId { get; }

    protected EngineObject(Runtime runtime)
    {
        runtime.NoteChange();
        Runtime = runtime;
        InstanceId = runtime.NextId();
    }

    public Runtime Runtime { get; }

    /// <summary>False once destroyed (the end of the frame after Destroy).</summary>
    public bool IsAlive => !Destroyed;

    /// <summary>True from a Destroy call until the end of the frame that carries it out.</summary>
    public bool IsBeingDestroyed => DestroyQueued && !Destroyed;

    /// <summary>Destroys at the end of the current frame, or after a delay in game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj == null || obj.Destroyed) return;
        obj.Runtime.NoteChange();
        if (delay <= 0f)
        {
            obj.Runtime.QueueDestroy(obj);
            return;
        }
        obj.Runtime.Scheduler.Add(null, obj, static o => ((EngineObject)o!).Runtime.QueueDestroy((EngineObject)o), delay, -1f, false);
    }

    /// <summary>Destroys right away; for tools and tests, not for gameplay code.</summary>
    public static void DestroyImmediate(GameObject obj)
    {
        obj.Runtime.DestroyObjectNow(obj);
        obj.Runtime.CompactObjects();
    }

    public static void DontDestroyOnLoad(GameObject go) => go.transform.root.gameObject.SurvivesLoads = true;

    public static T? FindObjectOfType<T>() where T : class => Runtime.Current.FindObjectOfType<T>();

    public static void FindObjectsOfType<T>(List<T> results) where T : class => Runtime.Current.FindObjectsOfType(results);
}
