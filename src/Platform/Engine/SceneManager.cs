namespace Silverback.Platform.Engine;

public readonly record struct Scene(int buildIndex, string name)
{
    public bool IsValid => buildIndex >= 0;
}

/// <summary>
/// Scenes are built by code. A load asked for during a frame takes effect at the end of that
/// frame: every object not marked to survive loads is destroyed, with its routines and calls.
/// </summary>
public sealed class SceneManagerState
{
    private readonly Runtime _rt;
    private readonly SortedDictionary<int, (string Name, Action<Runtime> Build)> _scenes = new();
    private int _pending = -1;

    internal SceneManagerState(Runtime rt) => _rt = rt;

    public Scene ActiveScene { get; private set; } = new(-1, "");

    /// <summary>Build index that new objects are given (the scene being built or the active one).</summary>
    internal int BuildingIndex => ActiveScene.buildIndex;

    public int SceneCount => _scenes.Count;

    public int PendingLoad => _pending;

    /// <summary>Loads fired this run, in order (for tests and tools).</summary>
    public int LoadCount { get; private set; }

    public void Register(int buildIndex, string name, Action<Runtime> build) => _scenes[buildIndex] = (name, build);

    public bool Has(int buildIndex) => _scenes.ContainsKey(buildIndex);

    public void LoadScene(int buildIndex)
    {
        if (!_scenes.ContainsKey(buildIndex))
        {
            _rt.Log.Warning($"no scene with build index {buildIndex}");
            return;
        }
        _pending = buildIndex;
    }

    public void LoadScene(string name)
    {
        foreach (var (index, s) in _scenes)
            if (s.Name == name)
            {
                LoadScene(index);
                return;
            }
        _rt.Log.Warning($"no scene named '{name}'");
    }

    /// <summary>Loads now, outside the frame (program start and tests).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        LoadScene(buildIndex);
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        // the load lives in its own method: its closure would otherwise be allocated every frame
        if (_pending >= 0) Load();
    }

    private void Load()
    {
        int index = _pending;
        _pending = -1;
        Unload();
        var (name, build) = _scenes[index];
        ActiveScene = new Scene(index, name);
        LoadCount++;
        _rt.Batch(() => build(_rt));
        _rt.NotifySceneLoaded();
    }

    private void Unload()
    {
        var objects = _rt.Objects;
        // roots only; children go with them
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            if (i >= objects.Count) continue;
            var go = objects[i];
            if (go.transform.parent == null && !go.SurvivesLoads) _rt.DestroyObjectNow(go);
        }
        _rt.FlushDestroys();
        _rt.NotifySceneUnload();
    }
}

/// <summary>The scene manager of the current runtime, the way game code reads it.</summary>
public static class SceneManager
{
    public static void LoadScene(int buildIndex) => Runtime.Current.Scenes.LoadScene(buildIndex);
    public static void LoadScene(string name) => Runtime.Current.Scenes.LoadScene(name);
    public static Scene GetActiveScene() => Runtime.Current.Scenes.ActiveScene;
    public static int sceneCountInBuildSettings => Runtime.Current.Scenes.SceneCount;
}
