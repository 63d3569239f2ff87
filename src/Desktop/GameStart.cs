using Silverback.Desktop.Host;
using Silverback.Game;
using Silverback.Game.Ads;
using Silverback.Game.Autoplay;
using Silverback.Game.Content;
using Silverback.Game.Menu;
using Silverback.Platform.AdsSdk;
using Silverback.Platform.AnalyticsSdk;
using Silverback.Platform.Engine;

namespace Silverback.Desktop;

/// <summary>Everything a program run of the game needs before its first frame: store, analytics, scenes, bot.</summary>
public sealed class GameStart : IDisposable
{
    private readonly ProgressStore _store;
    private readonly LaunchOptions _options;
    private readonly string _dataDir;
    private AutoplayBot? _bot;

    /// <summary>The screenshot tour, with --gallery.</summary>
    public Gallery? Gallery { get; private set; }

    private GameStart(LaunchOptions options, ProgressStore store, string dataDir)
    {
        _options = options;
        _store = store;
        _dataDir = dataDir;
    }

    /// <summary>The scene to load first: the level itself with --level, else the menu.</summary>
    public int StartScene => _options.Level.HasValue ? GameplayScene.BuildIndex : MenuScene.BuildIndex;

    public static GameStart Prepare(LaunchOptions options, string dataDir)
    {
        var store = ProgressStore.OpenDurable(dataDir);
        GameRun.NewProgramRun(store, new AnalyticsService(Path.Combine(dataDir, "analytics.jsonl")));
        if (options.Level is int level)
        {
            store.WriteInt(StoreKeys.Level, level);
            // the menu turns the sound on when it starts; going straight to a level skips it
            MainMenuManager.volume = true;
        }
        return new GameStart(options, store, dataDir);
    }

    public void RegisterScenes(Runtime rt) => GameScenes.Register(rt);

    public void Attach(Runtime rt)
    {
        if (_options.Offline) rt.Application.internetReachability = NetworkReachability.NotReachable;
        AttachAds(rt);
        var opener = new UrlOpener(Console.Error);
        rt.Application.UrlOpened += opener.Open;
        if (_options.Autoplay) _bot = new AutoplayBot(Console.Out, fromMenu: !_options.Level.HasValue, campaign: !_options.Level.HasValue) { DeclineConsent = _options.DeclineConsent };
        if (_options.Gallery != null) Gallery = new Gallery(_options.Gallery, _store);
    }

    /// <summary>The ad network with its log and stored consent in the data folder, and the ad options.</summary>
    private void AttachAds(Runtime rt)
    {
        var settings = new AdNetworkSettings
        {
            FillRate = _options.AdFill,
            LatencySeconds = (_options.AdLatencyMs ?? 500) / 1000.0,
            Seed = _options.Seed ?? 0,
        };
        AdsSystem.Install(rt, settings,
            new AdRequestLog(Path.Combine(_dataDir, "ads.jsonl")),
            new ConsentStore(Path.Combine(_dataDir, "consent.json")));
        rt.Application.systemMemorySize = _options.MemoryMb ?? MachineMemoryMb();
        // the first scene's controller has woken but not started: its settings can still change
        if (GoogleAdMobControllerM.Instance is { } ads)
        {
            ads.TestAds = _options.TestAds;
            ads.IsAppOpenAd = _options.AppOpenAds;
        }
    }

    /// <summary>The machine's total memory in megabytes: /proc/meminfo where there is one, else what the runtime sees.</summary>
    internal static int MachineMemoryMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out long kb))
                    return (int)Math.Min(int.MaxValue, kb / 1024);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 4096;
    }

    public void BeforeFrame(Runtime rt)
    {
        _bot?.Drive(rt);
        Gallery?.Drive(rt);
    }

    /// <summary>A screenshot the host should save after drawing this frame (taken once).</summary>
    public string? TakePendingShot()
    {
        var shot = Gallery?.PendingShot;
        if (Gallery != null) Gallery.PendingShot = null;
        return shot;
    }

    public void Dispose() => _store.Dispose();
}
