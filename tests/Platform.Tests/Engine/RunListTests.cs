/*
 * Checks that the engine updates the right behaviours in the right order while they sleep, wake,
 * fault, are switched off or are destroyed. Tickers add themselves to a shared log from Update,
 * and the tests compare that log, order included, with a list worked out separately.
 * RunnableMismatches gives the engine's own count of disagreements, which must be 0. Where a
 * change needs a frame to settle, one is run before the frame that is measured.
 */
using Silverback.Platform.Engine;

namespace Silverback.Platform.Tests.Engine;

/// <summary>Notes each Update in a shared log; can be told to sleep, wake, throw, or act on others.</summary>
internal sealed class Ticker : Behaviour
{
    public List<Ticker> Log = null!;
    public List<Ticker>? Woken;
    public bool Throws;
    public Action? During;

    // the run's order is the order behaviours wake in (one under an inactive parent wakes with it)
    protected internal override void Awake() => Woken?.Add(this);

    protected internal override void Update()
    {
        Log.Add(this);
        During?.Invoke();
        if (Throws) throw new InvalidOperationException("boom");
    }

    public void Rest() => Sleep();
    public void Rouse() => Wake();
}

public sealed class RunListTests : IDisposable
{
    /// <summary>
    /// Without rethrowing, a throwing Ticker is marked as faulted and the frame carries on, which
    /// the random test relies on.
    /// </summary>
    private readonly HeadlessHost _host = new(rethrowExceptions: false);

    public void Dispose() => _host.Dispose();

    private static bool ShouldRun(Ticker t) => t.isActiveAndEnabled && !t.IsAsleep && !t.Faulted;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_run_calls_exactly_the_live_behaviours_in_their_order_through_any_mix_of_changes(int seed)
    {
        _host.Runtime.Log.Output = TextWriter.Null;
        var rnd = new Random(seed);
        var log = new List<Ticker>();
        var all = new List<Ticker>();
        var woken = new List<Ticker>();
        var objects = new List<GameObject>();
        var parents = new List<GameObject>();
        for (int p = 0; p < 3; p++) parents.Add(new GameObject("parent" + p));

        // filled in before they wake: made in one unit, as a template is
        void Make() => _host.Runtime.Batch(() =>
        {
            var go = new GameObject("o" + objects.Count);
            if (rnd.Next(3) > 0) go.transform.SetParent(parents[rnd.Next(parents.Count)].transform);
            objects.Add(go);
            for (int k = 0; k < 2; k++)
            {
                var t = go.AddComponent<Ticker>();
                t.Log = log;
                t.Woken = woken;
                all.Add(t);
            }
        });

        for (int i = 0; i < 12; i++) Make();
        int runs = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            for (int change = rnd.Next(4); change > 0; change--)
            {
                // Destroyed tickers stay in this list, so the changes below also strike dead ones.
                var t = all[rnd.Next(all.Count)];
                switch (rnd.Next(10))
                {
                    // switched on more often than off, so that most of them run most of the time
                    case 0: t.enabled = rnd.Next(4) > 0; break;
                    case 1: t.Rest(); break;
                    case 2: case 3: t.Rouse(); break;
                    case 4: parents[rnd.Next(parents.Count)].SetActive(rnd.Next(4) > 0); break;
                    case 5: t.gameObject.SetActive(rnd.Next(4) > 0); break;
                    // Faults and destruction are not undone, so they are kept rare: Throws is set
                    // in about one change of 80, a ticker destroyed in one of 40 and an object in
                    // one of 60, while Make adds two tickers in one of 20.
                    case 6: if (rnd.Next(8) == 0) t.Throws = true; break;
                    case 7: if (rnd.Next(4) == 0) EngineObject.Destroy(t); break;
                    case 8: if (rnd.Next(6) == 0) EngineObject.Destroy(t.gameObject); break;
                    default: if (rnd.Next(2) == 0) Make(); break;
                }
                Assert.Equal(0, _host.Runtime.RunnableMismatches());
            }
            // what is destroyed goes at the end of a frame; a frame's starts come before its updates
            _host.Frame();
            log.Clear();
            // Worked out between the two frames, when a running ticker with Throws set has already
            // faulted and ShouldRun leaves it out. The order comes from woken and not from all,
            // because a ticker made under an inactive parent wakes later than its turn.
            var expected = woken.Where(ShouldRun).ToList();
            _host.Frame();
            Assert.Equal(expected, log);
            runs += log.Count;
            Assert.Equal(0, _host.Runtime.RunnableMismatches());
            log.Clear();
        }
        // Guards against a run that has dwindled to nothing, where two empty lists would match:
        // more than 1500 updates are needed, or five a frame on average.
        Assert.True(runs > 300 * 5, $"only {runs} updates in 300 frames");
    }

    [Fact]
    public void A_change_during_the_run_holds_for_the_rest_of_that_run()
    {
        var log = new List<Ticker>();
        var go = new GameObject("herd");
        var first = go.AddComponent<Ticker>();
        var disabledLater = go.AddComponent<Ticker>();
        var wokenLater = go.AddComponent<Ticker>();
        var sleptEarlier = go.AddComponent<Ticker>();
        foreach (var t in new[] { first, disabledLater, wokenLater, sleptEarlier }) t.Log = log;
        _host.Frame();
        wokenLater.Rest();
        _host.Frame();
        log.Clear();

        first.During = () =>
        {
            disabledLater.enabled = false;
            wokenLater.Rouse();
        };
        // Both changes are made by the first ticker and concern later ones, so the disabled one is
        // skipped and the woken one runs within this same frame.
        _host.Frame();
        Assert.Equal(new[] { first, wokenLater, sleptEarlier }, log);

        // one put to sleep by a later one has already run this frame, and is left out from the next
        log.Clear();
        first.During = null;
        sleptEarlier.During = () => first.Rest();
        _host.Frame();
        Assert.Equal(new[] { first, wokenLater, sleptEarlier }, log);
        log.Clear();
        _host.Frame();
        Assert.Equal(new[] { wokenLater, sleptEarlier }, log);
    }

    [Fact]
    public void A_large_run_skips_sleepers_and_reuses_the_slots_of_the_destroyed()
    {
        var log = new List<Ticker>();
        var herd = new List<Ticker>();
        _host.Runtime.Batch(() =>
        {
            for (int i = 0; i < 9000; i++)
            {
                var t = new GameObject("a" + i).AddComponent<Ticker>();
                t.Log = log;
                herd.Add(t);
            }
        });
        _host.Frame();
        for (int i = 0; i < herd.Count; i += 2) herd[i].Rest();
        // The even indexes sleep and 1, 5, 9 and so on are destroyed, which leaves those with
        // remainder 3 when divided by 4: 2250 of the 9000.
        for (int i = 1; i < herd.Count; i += 4) EngineObject.Destroy(herd[i].gameObject);
        _host.Frame();
        var born = new List<Ticker>();
        for (int i = 0; i < 100; i++)
        {
            var t = new GameObject("b" + i).AddComponent<Ticker>();
            t.Log = log;
            born.Add(t);
        }
        log.Clear();
        _host.Frame();
        // The newborns come after the herd whatever slots they take, so the log holds 2250 and
        // then 100 updates in creation order.
        Assert.Equal(herd.Where((t, i) => i % 4 == 3).Concat(born), log);
        Assert.Equal(0, _host.Runtime.RunnableMismatches());
    }
}
