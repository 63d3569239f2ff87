/*
 * Pins down the engine's frame order and the lifetime rules for routines, scheduled calls, scenes,
 * tags, faults and logging. Small behaviours record or count their callbacks, and EngineTests
 * steps its own HeadlessHost by frames or seconds and compares the result. Objects made without
 * naming a runtime land in the current one, which is the host's unless a test switches it.
 * Destruction and LoadScene take effect at the end of a frame, so a frame has to run after asking
 * for either before the outcome can be seen.
 */
using System.Collections;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Tests.Engine;

/// <summary>Records its callbacks into a shared log.</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// Must be set before the component wakes, since Awake already writes to it; hence the Batch in
    /// Make and the initializer where a Recorder is built with new.
    /// </summary>
    public List<string> Log = null!;
    public string Id = "r";
    public bool RoutineOnStart;

    protected internal override void Awake() => Log.Add($"{Id}.Awake");
    protected internal override void OnEnable() => Log.Add($"{Id}.OnEnable");
    protected internal override void Start()
    {
        Log.Add($"{Id}.Start");
        if (RoutineOnStart) StartCoroutine(EveryFrame());
    }
    protected internal override void FixedUpdate() => Log.Add($"{Id}.FixedUpdate");
    protected internal override void Update() => Log.Add($"{Id}.Update");
    protected internal override void LateUpdate() => Log.Add($"{Id}.LateUpdate");
    protected internal override void OnDisable() => Log.Add($"{Id}.OnDisable");
    protected internal override void OnDestroy() => Log.Add($"{Id}.OnDestroy");

    private IEnumerator EveryFrame()
    {
        while (true)
        {
            // Yields before logging, so the step taken inside StartCoroutine leaves no entry and
            // the first Routine line appears a frame later.
            yield return null;
            Log.Add($"{Id}.Routine");
        }
    }
}

/// <summary>
/// Has no callbacks, so it can own routines and scheduled calls without adding anything to a test's
/// counts.
/// </summary>
internal sealed class Plain : Behaviour { }

/// <summary>Counts the prefetch hints it is given ahead of its update.</summary>
internal sealed class Hinted : Behaviour
{
    public int First, Near;
    protected internal override void Update() { }
    protected internal override void PrefetchHint() => First++;
    protected internal override void PrefetchHintNear() => Near++;
}

/// <summary>Updates but gives no hints.</summary>
internal sealed class Unhinted : Behaviour
{
    protected internal override void Update() { }
}

public class EngineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so host and log start fresh. At 0.02
    /// s a frame, each frame in the order tests has one FixedUpdate, which their expected lists
    /// rely on.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameTime = 0.02f };
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    private Recorder Make(string id, bool routine = false)
    {
        Recorder r = null!;
        // Waking is held back until the batch ends, so Log, Id and RoutineOnStart are in place
        // when Awake runs; without the batch AddComponent would wake r while Log is still null.
        _host.Runtime.Batch(() =>
        {
            var go = new GameObject(id);
            r = go.AddComponent<Recorder>();
            r.Log = _log;
            r.Id = id;
            r.RoutineOnStart = routine;
        });
        return r;
    }

    [Fact]
    public void One_frame_runs_in_engine_order()
    {
        var r = Make("a", routine: true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, _log);
        _log.Clear();

        _host.Frame();
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, _log);
        _log.Clear();

        EngineObject.Destroy(r.gameObject);
        _host.Frame();
        // Destroy was called before this frame, yet the object still gets all of it, with
        // OnDisable and OnDestroy after LateUpdate. The routine resumes between Update and
        // LateUpdate.
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.Routine", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, _log);
        _log.Clear();
        _host.RunFrames(3);
        Assert.Empty(_log);
    }

    [Fact]
    public void An_object_made_during_update_starts_before_its_first_update()
    {
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        spawner.Make = () => Make("child");
        _host.Frame();
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, _log);
        _log.Clear();
        _host.Frame();
        Assert.Equal(new[] { "child.Start", "child.FixedUpdate", "child.Update", "child.LateUpdate" }, _log);
    }

    private sealed class Spawner : Behaviour
    {
        public Action? Make;
        protected internal override void Update()
        {
            Make?.Invoke();
            // Cleared after one use; otherwise the second frame would make another child and add
            // its Awake and OnEnable to the log.
            Make = null;
        }
    }

    [Fact]
    public void A_routine_runs_its_first_step_inside_the_call_that_starts_it()
    {
        var b = new GameObject("b").AddComponent<Plain>();
        var steps = new List<int>();
        IEnumerator Body()
        {
            steps.Add(1);
            yield return null;
            steps.Add(2);
        }
        // The body runs up to its first yield before StartCoroutine returns, so step 1 is recorded
        // with no frame run.
        var c = b.StartCoroutine(Body());
        Assert.Equal(new[] { 1 }, steps);
        Assert.True(c.IsRunning);
        _host.Frame();
        Assert.Equal(new[] { 1, 2 }, steps);
        Assert.False(c.IsRunning);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.1f, 10f)]
    [InlineData(0.3f, 3.3333f)]
    public void A_game_time_wait_stretches_with_the_time_scale(float scale, float expectedRealSeconds)
    {
        var b = new GameObject("b").AddComponent<Plain>();
        _host.Runtime.Time.timeScale = scale;
        float? endedAt = null;
        IEnumerator Body()
        {
            yield return new WaitForSeconds(1f);
            endedAt = _host.Runtime.Time.unscaledTime;
        }
        b.StartCoroutine(Body());
        // At scale 0.1 each frame adds 0.002 s of game time, so the 1 s wait takes about 500
        // frames, or 10 s of real time; the limit of 2000 frames leaves room for that.
        _host.RunUntil(() => endedAt.HasValue, 2000);
        Assert.NotNull(endedAt);
        // A wait can only end on a frame, so it may run over by one frame of 0.02 s; the other
        // 0.001 s on each side allows for rounding.
        Assert.InRange(endedAt!.Value, expectedRealSeconds - 0.001f, expectedRealSeconds + 0.021f);
    }

    [Fact]
    public void At_time_scale_zero_game_waits_never_end_but_real_time_waits_do()
    {
        var b = new GameObject("b").AddComponent<Plain>();
        _host.Runtime.Time.timeScale = 0f;
        bool game = false, real = false, invoked = false;
        IEnumerator Game() { yield return new WaitForSeconds(0.5f); game = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.5f); real = true; }
        b.StartCoroutine(Game());
        b.StartCoroutine(Real());
        b.Invoke(() => invoked = true, 0.5f);
        // Thirty real seconds are sixty times each delay, yet game time stays at 0, so only the
        // real-time wait can end.
        _host.Advance(30f);
        Assert.True(real);
        Assert.False(game);
        Assert.False(invoked);
        Assert.Equal(0f, _host.Runtime.Time.time);
    }

    [Fact]
    public void A_wait_of_exactly_its_length_ends_on_that_frame()
    {
        var b = new GameObject("b").AddComponent<Plain>();
        var endedOn = new List<int>();
        // 0.25 is exact in binary, so four frames sum to exactly 1 and rounding cannot shift the
        // end by a frame.
        _host.FrameTime = 0.25f;
        IEnumerator Body() { yield return new WaitForSeconds(1f); endedOn.Add(_host.Runtime.Time.frameCount); }
        b.StartCoroutine(Body());
        _host.RunFrames(5);
        Assert.Equal([3], endedOn); // frames 0..3 each add 0.25 s; the fourth reaches 1 s
    }

    [Fact]
    public void Scheduled_calls_fire_in_game_time_and_repeat_with_their_period()
    {
        var b = new GameObject("b").AddComponent<Plain>();
        int once = 0, repeated = 0, now = 0;
        b.Invoke(() => once++, 0.1f);
        b.InvokeRepeating(() => repeated++, 0.1f, 0.2f);
        b.Invoke(() => now++, 0f);
        _host.Frame();
        Assert.Equal(1, now);
        // Brings game time to 1.02 s, past the fifth repeat at 0.9 s and short of the sixth at 1.1
        // s.
        _host.Advance(1.0f);
        Assert.Equal(1, once);
        Assert.Equal(5, repeated); // 0.1, 0.3, 0.5, 0.7, 0.9
        b.CancelInvoke();
        _host.Advance(1f);
        Assert.Equal(5, repeated);
    }

    [Fact]
    public void Deactivating_stops_routines_but_not_scheduled_calls_and_disabling_stops_neither()
    {
        var b = new GameObject("b").AddComponent<Plain>();
        int ticks = 0, calls = 0;
        IEnumerator Body() { while (true) { yield return null; ticks++; } }
        var r = b.StartCoroutine(Body());
        b.InvokeRepeating(() => calls++, 0f, 0.1f);

        // Disabling the behaviour leaves both its routine and its repeating call running; it takes
        // the later SetActive(false) on its object to end the routine.
        b.enabled = false;
        _host.Advance(0.2f);
        Assert.True(ticks > 0);
        Assert.True(r.IsRunning);

        b.gameObject.SetActive(false);
        int ticksBefore = ticks, callsBefore = calls;
        _host.Advance(0.5f);
        Assert.False(r.IsRunning);
        Assert.Equal(ticksBefore, ticks);
        Assert.True(calls > callsBefore);

        EngineObject.Destroy(b.gameObject);
        _host.Frame();
        // Read again after the frame that carries out the Destroy, because calls may still fire
        // during that frame.
        callsBefore = calls;
        _host.Advance(0.5f);
        Assert.Equal(callsBefore, calls);
    }

    [Fact]
    public void Destroy_after_a_delay_waits_in_game_time()
    {
        var go = new GameObject("doomed");
        EngineObject.Destroy(go, 0.5f);
        _host.Advance(0.4f);
        Assert.True(go.IsAlive);
        _host.Advance(0.2f);
        Assert.False(go.IsAlive);
        Assert.Null(GameObject.Find("doomed"));
    }

    /// <summary>
    /// Static state that a scene load must leave alone: set to 41 before the load and read back
    /// after it.
    /// </summary>
    private static int _counter;

    private sealed class Counter : Behaviour
    {
        public int Value;
        protected internal override void Update() => Value++;
    }

    [Fact]
    public void A_scene_load_replaces_the_old_scene_and_keeps_survivors_and_statics()
    {
        var rt = _host.Runtime;
        int routineSteps = 0, calls = 0;
        Counter survivor = null!;
        rt.Scenes.Register(0, "Menu", _ =>
        {
            var b = new GameObject("menuThing").AddComponent<Plain>();
            b.tag = "Thing";
            b.StartCoroutine(Forever());
            b.InvokeRepeating(() => calls++, 0f, 0.05f);
        });
        rt.Scenes.Register(1, "Play", _ => new GameObject("playThing"));
        IEnumerator Forever() { while (true) { routineSteps++; yield return null; } }

        rt.Scenes.LoadSceneNow(0);
        // Made while the Menu scene is loaded, so it would go with that scene were it not marked
        // by DontDestroyOnLoad.
        survivor = new GameObject("keeper").AddComponent<Counter>();
        EngineObject.DontDestroyOnLoad(survivor.gameObject);
        _counter = 41;
        _host.RunFrames(3);

        SceneManager.LoadScene(1);
        Assert.NotNull(GameObject.Find("menuThing")); // takes effect at the end of the frame
        _host.Frame();
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Null(GameObject.Find("menuThing"));
        Assert.Null(GameObject.FindWithTag("Thing"));
        Assert.NotNull(GameObject.Find("playThing"));

        // Baselines are taken after the frame that swaps the scenes, since the old scene's routine
        // and calls may still run during it.
        int steps = routineSteps, c = calls, kept = survivor.Value;
        _host.RunFrames(5);
        Assert.Equal(steps, routineSteps);
        Assert.Equal(c, calls);
        Assert.True(survivor.IsAlive);
        Assert.Equal(kept + 5, survivor.Value);
        Assert.Equal(41, _counter);
    }

    [Fact]
    public void A_component_made_beforehand_takes_its_place_when_added_and_wakes_as_any_other()
    {
        var log = new List<string>();
        // A component built with new belongs to the runtime current at that moment, here the
        // host's. Log is set at once because adding the component wakes it.
        var early = new Recorder { Log = log, Id = "early" };
        var go = new GameObject("herd animal");
        go.AddComponent<Plain>();
        Assert.Same(early, go.AddComponent(early));
        go.AddComponent<Hinted>();
        // The Transform comes with the GameObject; the others stand in the order they were added,
        // the ready-made one included.
        Assert.Equal(new[] { typeof(Transform), typeof(Plain), typeof(Recorder), typeof(Hinted) }, go.Components.Select(c => c.GetType()));
        Assert.Same(early, go.GetComponent<Recorder>());
        _host.Frame();
        Assert.Equal(new[] { "early.Awake", "early.OnEnable", "early.Start", "early.FixedUpdate" }, log.Take(4));
        Assert.Contains("early.Update", log);

        // one already on an object, or made in another runtime, is refused
        Assert.Throws<ArgumentException>(() => new GameObject("other").AddComponent(early));
        var elsewhere = new Runtime().MakeCurrent();
        var stranger = new Plain();
        // Makes the host's runtime current again, so that the refusal below comes from where
        // stranger was built and not from which runtime is current.
        _host.Runtime.MakeCurrent();
        Assert.Throws<ArgumentException>(() => go.AddComponent(stranger));
        GC.KeepAlive(elsewhere);
    }

    [Fact]
    public void Finding_by_kind_and_tag_follows_creation_order_and_skips_inactive()
    {
        var a = new GameObject("a") { tag = "Enemy" }.AddComponent<Counter>();
        var b = new GameObject("b") { tag = "Enemy" }.AddComponent<Counter>();
        var c = new GameObject("c") { tag = "Enemy" }.AddComponent<Counter>();
        b.gameObject.SetActive(false);
        var found = new List<Counter>();
        _host.Runtime.FindObjectsOfType(found);
        Assert.Equal(new[] { a, c }, found);
        Assert.Equal(new[] { "a", "c" }, GameObject.FindGameObjectsWithTag("Enemy").Select(g => g.name));
        Assert.Same(a.gameObject, GameObject.FindWithTag("Enemy"));
    }

    [Fact]
    public void Finding_by_tag_keeps_creation_order_through_retagging_and_leaves_the_destroyed_out()
    {
        // tags are kept in lists of their own: a tag given late, taken away or given again must
        // find the objects in the order they were made, as a walk over every object would
        var a = new GameObject("a");
        var b = new GameObject("b") { tag = "Enemy" };
        var c = new GameObject("c") { tag = "Enemy" };
        // Tagged last but made first, so it has to come out ahead of b and c.
        a.tag = "Enemy";
        Assert.Equal(new[] { "a", "b", "c" }, GameObject.FindGameObjectsWithTag("Enemy").Select(g => g.name));
        b.tag = "Player";
        Assert.Equal(new[] { "a", "c" }, GameObject.FindGameObjectsWithTag("Enemy").Select(g => g.name));
        Assert.Same(b, GameObject.FindWithTag("Player"));
        b.tag = "Enemy";
        Assert.Equal(new[] { "a", "b", "c" }, GameObject.FindGameObjectsWithTag("Enemy").Select(g => g.name));
        EngineObject.Destroy(a);
        // Once this frame has run a is gone, and b, the next oldest, becomes the first match.
        _host.Frame();
        Assert.Same(b, GameObject.FindWithTag("Enemy"));
        c.tag = Runtime.Untagged;
        Assert.Equal(new[] { "b" }, GameObject.FindGameObjectsWithTag("Enemy").Select(g => g.name));
        // the untagged are found by walking every object, as before
        Assert.Contains(c, GameObject.FindGameObjectsWithTag(Runtime.Untagged));
        Assert.Null(GameObject.FindWithTag("Nobody"));
    }

    [Fact]
    public void A_faulting_behaviour_is_reported_once_and_dropped_while_the_game_goes_on()
    {
        // With rethrowing on, the exception would leave RunFrames and end the test.
        _host.Runtime.RethrowExceptions = false;
        var output = new StringWriter();
        _host.Runtime.Log.Output = output;
        new GameObject("bad").AddComponent<Thrower>();
        var ok = new GameObject("ok").AddComponent<Counter>();
        _host.RunFrames(5);
        Assert.Equal(5, ok.Value);
        // The throwing Update is dropped after its first call, so five frames leave one entry and
        // not five.
        Assert.Single(_host.Runtime.Log.Recent, l => l.Contains("Thrower"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_large_run_of_behaviours_gives_each_hinting_one_both_hints_once_a_frame()
    {
        // a large herd's run: the behaviours that fill in the hints among ones that do not
        var hinted = new List<Hinted>();
        _host.Runtime.Batch(() =>
        {
            for (int i = 0; i < 4200; i++)
            {
                var go = new GameObject("a" + i);
                go.AddComponent<Unhinted>();
                // Each object puts an Unhinted before its Hinted, so the run alternates between
                // the two and holds 8400 behaviours.
                hinted.Add(go.AddComponent<Hinted>());
            }
        });
        _host.Frame();
        // all but the first few, which come before the hints start
        Assert.All(hinted.Skip(12), h => Assert.Equal((1, 1), (h.First, h.Near)));
    }

    [Fact]
    public void The_log_switch_silences_the_whole_program()
    {
        var output = new StringWriter();
        _host.Runtime.Log.Output = output;
        Debug.Log("one");
        Debug.Logger.logEnabled = false;
        Debug.Log("two");
        Debug.LogError("three");
        Assert.Equal("one" + Environment.NewLine, output.ToString());
    }

    [Fact]
    public void The_random_source_is_seedable_and_in_range()
    {
        var r = _host.Runtime.Random;
        r.Seed(7);
        var first = Enumerable.Range(0, 20).Select(_ => r.Range(0, 5)).ToArray();
        r.Seed(7);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => r.Range(0, 5)).ToArray());
        // The integer range leaves out its upper bound, so Range(0, 5) gives 0 to 4, yet an empty
        // range such as Range(3, 3) returns its lower bound and does not throw.
        Assert.All(first, v => Assert.InRange(v, 0, 4));
        Assert.Equal(3, r.Range(3, 3));
        for (int i = 0; i < 200; i++)
        {
            Assert.True(r.insideUnitSphere.LengthSquared() <= 1f);
            Assert.InRange(r.Range(2f, 3f), 2f, 3f);
        }
    }
}
