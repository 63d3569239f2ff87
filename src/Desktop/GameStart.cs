using Silverback.Game;
using Silverback.Game.Analytics;
using Silverback.Game.Autoplay;
using Silverback.Game.Content;
using Silverback.Game.Menu;
using Silverback.Platform.AnalyticsSdk;
using Silverback.Platform.Engine;

namespace Silverback.Desktop;

/// <summary>Everything a program run of the game needs before its first frame: store, analytics, scenes, bot.</summary>
public sealed class GameStart : IDisposable
{
    private readonly ProgressStore _store;
    private readonly LaunchOptions _options;
    private AutoplayBot? _bot;

    private GameStart(LaunchOptions options, ProgressStore store)
    {
        _options = options;
        _store = store;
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
        return new GameStart(options, store);
    }

    public void RegisterScenes(Runtime rt) => GameScenes.Register(rt);

    public void Attach(Runtime rt)
    {
        if (_options.Offline) rt.Application.internetReachability = NetworkReachability.NotReachable;
        if (_options.Autoplay) _bot = new AutoplayBot(Console.Out);
    }

    public void BeforeFrame(Runtime rt) => _bot?.Drive(rt);

    public void Dispose() => _store.Dispose();
}
