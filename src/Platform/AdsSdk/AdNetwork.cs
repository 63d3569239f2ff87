using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Silverback.Platform.Engine;

namespace Silverback.Platform.AdsSdk;

/// <summary>How the simulated network behaves.</summary>
public sealed record AdNetworkSettings
{
    /// <summary>Fraction of loads that fill (0..1). Null: 0.9 for live units, always for the sample units.</summary>
    public double? FillRate { get; init; }

    /// <summary>Typical time a load or the consent step takes, in seconds.</summary>
    public double LatencySeconds { get; init; } = 0.5;

    /// <summary>Seed of the network's own dice (fills and latency jitter).</summary>
    public int Seed { get; init; }
}

/// <summary>
/// A local stand-in for a mobile ad network and its client library. Loads take a latency and
/// fill, fail with "no fill", "network error" or "invalid ad unit"; with no network every load
/// fails. Callbacks and ad events arrive on a thread-pool thread, as a real client may deliver
/// them, running beside the game's frame; <see cref="RunOnMainThread"/> is the way back. Every
/// request, load result, show, hide and destroy goes to the request log.
///
/// The clock is the host's (seconds, monotonic): <see cref="Pump"/> is called once a frame on
/// the main thread and hands what is due to the thread pool; <see cref="WaitForCallbacks"/> at
/// the frame's end sees it done, so a run with a fixed frame time sees the same results every
/// time.
/// </summary>
public sealed partial class AdNetwork
{
    /// <summary>The network's sample ad units (each format's <see cref="AdFormatInfo.SampleId"/>), for tests to name.</summary>
    public static class SampleIds
    {
        public const string Banner = "simnet-test-banner-0000";
        public const string Interstitial = "simnet-test-interstitial-0000";
        public const string Rewarded = "simnet-test-rewarded-0000";
        public const string AppOpen = "simnet-test-appopen-0000";
    }

    private const double DefaultLiveFill = 0.9;
    private static readonly TimeSpan PumpWait = TimeSpan.FromSeconds(5);

    private readonly Lock _lock = new();
    private readonly List<Delivery> _pending = new();
    private readonly List<Delivery> _due = new();
    private readonly ConcurrentQueue<Action> _mainThread = new();
    private readonly Random _random;
    // the network's own side rolls its dice apart from the game's calls: the two run at the
    // same time, and one sequence shared between them would make the results depend on timing
    private readonly Random _deliveryRandom;
    [ThreadStatic] private static bool _delivering;
    private readonly Func<double> _clock;
    private long _sequence;
    private ManualResetEventSlim? _inFlight;
    private int _inFlightCount;
    // main-thread actions whose callbacks had finished when the last frame ended
    private int _drainable;

    private readonly record struct Delivery(double Due, long Sequence, Action Run);

    public AdNetwork(AdNetworkSettings? settings = null, AdRequestLog? log = null, Func<double>? clock = null, ConsentStore? consent = null)
    {
        Settings = settings ?? new AdNetworkSettings();
        Log = log ?? new AdRequestLog(null);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        _clock = clock ?? (() => sw.Elapsed.TotalSeconds);
        _random = new Random(Settings.Seed);
        _deliveryRandom = new Random(unchecked(Settings.Seed * 31 + 17));
        Consent = new ConsentInformation(this, consent ?? new ConsentStore(null));
    }

    public AdNetworkSettings Settings { get; }
    public AdRequestLog Log { get; }
    public ConsentInformation Consent { get; }

    /// <summary>Whether the device has a network; the host keeps it current.</summary>
    public Func<bool> Online { get; set; } = static () => true;

    public double Now => _clock();

    public bool Initialized { get; private set; }

    /// <summary>Faults of callbacks the network ran (it goes on after them).</summary>
    public event Action<Exception>? CallbackFailed;

    // ---- the client library's entry points ----------------------------------------------

    /// <summary>Starts the client; the callback comes once, on a pool thread.</summary>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        Log.Write("sdk", "initialize", "", "ok");
        After(Latency() * 0.5, () =>
        {
            Initialized = true;
            onComplete(new InitializationStatus());
        });
    }

    /// <summary>Runs an action on the game's main thread at the next frame update.</summary>
    public void RunOnMainThread(Action action) => _mainThread.Enqueue(action);

    /// <summary>App-state changes, delivered on a pool thread.</summary>
    public event Action<AppState>? AppStateChanged;

    /// <summary>The host tells the network the app left the screen or came back.</summary>
    public void ReportAppState(AppState state)
    {
        Log.Write("sdk", "app-state", "", state.ToString());
        Post(() => AppStateChanged?.Invoke(state));
    }

    /// <summary>Opens the diagnostic inspector; the callback gets an error when it cannot open.</summary>
    public void OpenAdInspector(Action<AdError?> onDone)
    {
        bool online = Online();
        Log.Write("sdk", "inspector", "", online ? "ok" : AdErrors.NetworkError);
        Post(() => onDone(online ? null : new AdError(AdErrors.NetworkError)));
    }

    // ---- frame hooks (main thread) ------------------------------------------------------

    /// <summary>
    /// Hands what is due to a pool thread, where it runs beside the rest of the frame (called
    /// once a frame, at input). It does not wait: <see cref="WaitForCallbacks"/> does, at the
    /// end of the frame.
    /// </summary>
    public void Pump()
    {
        // the last batch is normally seen done at the end of its frame already
        WaitForCallbacks();
        double now = Now;
        _due.Clear();
        lock (_lock)
        {
            // a plain loop, not RemoveAll with a lambda: nothing may allocate on a frame with nothing due
            int kept = 0;
            for (int i = 0; i < _pending.Count; i++)
            {
                if (_pending[i].Due <= now + 1e-9) _due.Add(_pending[i]);
                else _pending[kept++] = _pending[i];
            }
            if (_due.Count == 0) return;
            _pending.RemoveRange(kept, _pending.Count - kept);
        }
        Deliver();
    }

    // apart from Pump, so what the pool's closure captures is only made when something is due
    private void Deliver()
    {
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        var batch = _due.ToArray();
        var done = new ManualResetEventSlim(false);
        _inFlight = done;
        _inFlightCount = batch.Length;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try
            {
                _delivering = true;
                foreach (var d in batch) RunGuarded(d.Run);
            }
            finally
            {
                _delivering = false;
                done.Set();
            }
        }, null);
    }

    /// <summary>
    /// Waits for the callbacks handed out by the last <see cref="Pump"/> (main thread, at the end
    /// of the frame), then lets what they queued for the main thread run at the next update.
    /// The callbacks ran beside the frame; waiting here only fixes the frame their results
    /// arrive in, so a run with a fixed frame time sees the same results every time. A callback
    /// that hangs does not freeze the game: after a few seconds the frame goes on, and what is
    /// late arrives when it arrives. False when the batch overran.
    /// </summary>
    public bool WaitForCallbacks()
    {
        var batch = _inFlight;
        bool inTime = true;
        if (batch != null)
        {
            inTime = batch.Wait(PumpWait);
            // one that overran is left to the collector rather than disposed under its setter
            if (inTime) batch.Dispose();
            _inFlight = null;
            _inFlightCount = 0;
        }
        _drainable = _mainThread.Count;
        return inTime;
    }

    /// <summary>
    /// Runs what was queued for the main thread by the end of the last frame (called once a
    /// frame, at update): an action queued later, or by one of these, waits a frame. A failing
    /// action is reported and the rest still run, unless <paramref name="rethrow"/> (tests).
    /// </summary>
    public void DrainMainThread(bool rethrow = false)
    {
        int n = _drainable;
        _drainable = 0;
        for (int i = 0; i < n && _mainThread.TryDequeue(out var a); i++)
        {
            if (rethrow) a();
            else RunGuarded(a);
        }
    }

    /// <summary>Actions waiting for the next main-thread update (tests).</summary>
    public int MainThreadQueued => _mainThread.Count;

    /// <summary>Deliveries not yet made (tests).</summary>
    public int PendingCount
    {
        get
        {
            lock (_lock) return _pending.Count + _inFlightCount;
        }
    }

    private void RunGuarded(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            CallbackFailed?.Invoke(e);
        }
    }

    // ---- internals shared by the formats ------------------------------------------------

    /// <summary>Delivers on a pool thread at the next pump.</summary>
    internal void Post(Action a) => After(0, a);

    internal void After(double seconds, Action a)
    {
        lock (_lock) _pending.Add(new Delivery(Now + Math.Max(0, seconds), _sequence++, a));
    }

    private Random Dice => _delivering ? _deliveryRandom : _random;

    /// <summary>A latency around the setting, a little different every time.</summary>
    internal double Latency()
    {
        double f;
        lock (_lock) f = 0.75 + 0.5 * Dice.NextDouble();
        return Math.Max(0, Settings.LatencySeconds) * f;
    }

    private static readonly Regex UnitPattern = new("^simnet-(test|live)-(" + string.Join("|", AdFormats.All.Select(f => f.Name)) + ")-[0-9a-z]{4,16}$", RegexOptions.CultureInvariant);

    internal static string FormatName(AdFormat f) => AdFormats.Of(f).Name;

    /// <summary>True for one of the network's sample units.</summary>
    public static bool IsTestUnit(string? unit) => unit != null && unit.StartsWith("simnet-test-", StringComparison.Ordinal);

    /// <summary>Whether a load for this unit fills; null when it does, else the failure.</summary>
    internal string? Decide(AdFormat format, string? unit)
    {
        if (!Online()) return AdErrors.NetworkError;
        var m = UnitPattern.Match(unit ?? "");
        if (!m.Success || m.Groups[2].Value != FormatName(format)) return AdErrors.InvalidAdUnit;
        double fill = Settings.FillRate ?? (m.Groups[1].Value == "test" ? 1.0 : DefaultLiveFill);
        double roll;
        lock (_lock) roll = Dice.NextDouble();
        return roll < fill ? null : AdErrors.NoFill;
    }

    /// <summary>A made-up earning for an impression, in millionths of a unit of currency.</summary>
    internal AdValue Earning(AdFormat format)
    {
        long basis = AdFormats.Of(format).EarningBasis;
        lock (_lock) return new AdValue("USD", basis + Dice.Next(0, (int)basis));
    }

    // ---- what is on the screen --------------------------------------------------------

    private readonly List<BannerView> _banners = new();

    /// <summary>Banner views that exist (main thread; the overlay draws them).</summary>
    public IReadOnlyList<BannerView> Banners => _banners;

    internal void AddBanner(BannerView b) => _banners.Add(b);
    internal void RemoveBanner(BannerView b) => _banners.Remove(b);

    /// <summary>The full-screen ad on the screen, or null.</summary>
    public FullScreenAd? Showing { get; internal set; }
}
