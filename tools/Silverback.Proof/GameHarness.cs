using Silverback.Game;
using Silverback.Game.Autoplay;
using Silverback.Game.Content;
using Silverback.Platform.AdsSdk;
using Silverback.Platform.AnalyticsSdk;
using Silverback.Platform.Engine;
using Silverback.Platform.Storage;
using Silverback.Game.Progress;

namespace Silverback.Proof;

/// <summary>
/// The game as the program sets it up headless (durable store, analytics log, ad network,
/// both scenes), in this process, with the bot playing from the menu and the invariants
/// checked after every frame.
/// </summary>
internal sealed class GameHarness : IDisposable
{
    public const float Step = 0.02f;

    public Runtime Runtime { get; }
    public AutoplayBot Bot { get; }
    public AdNetwork Ads { get; }
    public Invariants Invariants { get; }
    public string? Broken { get; private set; }
    private readonly ProgressStore _store;

    /// <param name="campaign">play every level once and quit; otherwise keep playing level after level</param>
    public GameHarness(string dataDir, AdNetworkSettings ads, bool campaign, int seed = 1, Func<string, bool>? expectedFaults = null)
    {
        Invariants = new Invariants { Expected = expectedFaults };
        Directory.CreateDirectory(dataDir);
        // one line about a full disk for the run, whichever file meets it first
        var diskFull = new DiskFull();
        _store = ProgressStore.OpenDurable(dataDir, diskFull: diskFull);
        Runtime = new Runtime().MakeCurrent();
        Runtime.Random.Seed(seed);
        Runtime.Log.logEnabled = false;
        Runtime.Application.DataPath = dataDir;
        GameRun.Begin(Runtime, _store, new AnalyticsService(Path.Combine(dataDir, "analytics.jsonl"), diskFull: diskFull));
        Runtime.Scenes.LoadSceneNow(SceneIndex.MainMenu);
        Ads = AdsSystem.Install(Runtime, ads with { Seed = seed },
            new AdRequestLog(Path.Combine(dataDir, "ads.jsonl"), diskFull: diskFull), new ConsentStore(Path.Combine(dataDir, "consent.json"), diskFull: diskFull));
        Bot = new AutoplayBot(TextWriter.Null, fromMenu: true, campaign: campaign);
    }

    /// <summary>One frame; false once the game quit or an invariant broke.</summary>
    public bool Frame()
    {
        if (Runtime.Application.QuitRequested || Broken != null) return false;
        if (!Runtime.Application.IsSuspended) Bot.Drive(Runtime);
        Runtime.Tick(Step);
        Broken = Invariants.Check(Runtime);
        return Broken == null;
    }

    public void Dispose()
    {
        Runtime.ClearCurrent();
        _store.Dispose();
    }
}
