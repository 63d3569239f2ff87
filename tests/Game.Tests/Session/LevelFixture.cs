using Silverback.Game.Ads;
using Silverback.Game.Content;
using Silverback.Game.Session;
using Silverback.Platform.AdsSdk;
using Silverback.Platform.AnalyticsSdk;
using Silverback.Platform.Engine;
using Silverback.Platform.Storage;
using Silverback.Game.Progress;

namespace Silverback.Game.Tests.Session;

/// <summary>Remembers the order of writes, and which of them were committed together.</summary>
internal sealed class RecordingBackend : IKeyValueBackend
{
    private readonly MemoryKeyValueBackend _inner = new();
    public readonly List<string> Writes = new();
    /// <summary>The keys of each commit: one per write, one per transaction.</summary>
    public readonly List<string[]> Commits = new();
    private List<string>? _open;

    public bool TryGetInt(string key, out int value) => _inner.TryGetInt(key, out value);
    public bool TryGetString(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value) => _inner.TryGetString(key, out value);
    public void SetInt(string key, int value) { Wrote(key); _inner.SetInt(key, value); }
    public void SetString(string key, string value) { Wrote(key); _inner.SetString(key, value); }

    public void InTransaction(Action writes)
    {
        if (_open != null)
        {
            writes();
            return;
        }
        _open = new List<string>();
        try
        {
            _inner.InTransaction(writes);
            if (_open.Count > 0) Commits.Add(_open.ToArray());
        }
        finally
        {
            _open = null;
        }
    }

    private void Wrote(string key)
    {
        Writes.Add(key);
        if (_open != null) _open.Add(key);
        else Commits.Add([key]);
    }

    public void Dispose() => _inner.Dispose();
}

/// <summary>A fresh program run with the gameplay scene of one level loaded, stepped by exact frames.</summary>
internal sealed class LevelFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly RecordingBackend Backend = new();
    public readonly ProgressStore Store;
    public readonly AnalyticsService Analytics = new(null);

    /// <param name="testAds">the controller in test mode (no consent form over the level), as most tests want it</param>
    public LevelFixture(int level, int seed = 1, int? selectedGorilla = null, bool load = true, bool testAds = true)
    {
        Store = new ProgressStore(Backend);
        Host = new HeadlessHost(seed: seed) { FrameTime = 0.02f };
        GameRun.Begin(Host.Runtime, Store, Analytics);
        Store.WriteInt(StoreKeys.Level, level);
        if (selectedGorilla.HasValue) Store.WriteInt(StoreKeys.SelectedGorilla, selectedGorilla.Value);
        Backend.Writes.Clear();
        Backend.Commits.Clear();
        if (!load) return;
        Host.Runtime.Scenes.LoadSceneNow(GameplayScene.BuildIndex);
        GoogleAdMobControllerM.Instance!.TestAds = testAds;
    }

    public GamePlayManager Gpm => GamePlayManager.instance!;
    public StageManager Sm => Gpm.SM;
    public TimeState Time => Host.Runtime.Time;
    public List<string> Events => Analytics.Events;
    public AdNetwork Ads => Host.Runtime.GetSystem<AdsSystem>().Network;

    /// <summary>True when the network's log holds this format and operation (e.g. "interstitial", "show").</summary>
    public bool AdLogged(string format, string operation) => Ads.Log.Entries.Exists(e => e.Format == format && e.Operation == operation);

    /// <summary>
    /// Runs frames until this much game time has passed (frames of 0.02 s real time); false
    /// when the game froze first.
    /// </summary>
    public bool AdvanceGameTime(float seconds)
    {
        double end = Time.timeAsDouble + seconds;
        int frames = (int)(seconds / 0.002f) + 10;
        return Host.RunUntil(() => Time.timeAsDouble >= end - 1e-6, frames);
    }

    /// <summary>Past the start screen: plays, and waits until completions are accepted.</summary>
    public void PlayUntilAccepting()
    {
        Host.RunFrames(20);
        Gpm.PlayNow();
        Host.RunUntil(() => Gpm.checkFininsh, 100_000);
    }

    /// <summary>Holds a virtual button for two frames and lets it go for two, as a player's key press.</summary>
    public void Tap(string action)
    {
        var v = Host.Runtime.Input.Virtual;
        v.SetButton(action, true);
        Host.RunFrames(2);
        v.SetButton(action, false);
        Host.RunFrames(2);
    }

    public void Dispose() => Host.Dispose();
}
