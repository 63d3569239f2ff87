using Silverback.Game.Ads;
using Silverback.Game.Analytics;
using Silverback.Game.Animals;
using Silverback.Game.Menu;
using Silverback.Game.Session;
using Silverback.Platform.AnalyticsSdk;
using Silverback.Platform.Engine;
using Silverback.Game.Progress;

namespace Silverback.Game.Content;

/// <summary>
/// A program run of the game on one runtime. What the run owns (the player's keys, the mixers,
/// the analytics, the coins spent) are the runtime's systems, so a new runtime starts them
/// afresh; the shared values the game's design keeps as statics start over here.
/// </summary>
public static class GameRun
{
    /// <summary>
    /// Makes <paramref name="rt"/> a fresh program run: the design's shared values at their
    /// start, <paramref name="store"/> as the program's store (else an empty one in memory), the
    /// analytics service, the player's keys and volumes from the store, and the game's scenes.
    /// </summary>
    /// <param name="knownKey">which key names the host knows; a stored key it does not know is not bound</param>
    public static void Begin(Runtime rt, ProgressStore? store = null, AnalyticsService? analytics = null, Func<string, bool>? knownKey = null)
    {
        // a second run on one runtime would send its events to the first run's service
        if (rt.FindSystem<KeyBindings>() != null || rt.FindSystem<GameAnalytics>() != null)
            throw new InvalidOperationException("this runtime already runs a program run of the game; make a new runtime for a new run");
        GamePlayManager.instance = null;
        GamePlayManager.Reward = 0;
        StageManager.location = null;
        MainMenuManager.coins = 0;
        MainMenuManager.volume = false;
        MainMenuManager.checkofStart = false;
        MainMenuManager.notFirstTime = false;
        MainMenuManager.instance = null;
        BonusAnimal.Kill = 0;
        GoogleAdMobControllerM.Instance = null;
        if (store != null) ProgressStore.Use(store);
        else ProgressStore.Reset();
        if (analytics != null) rt.AddSystem(new GameAnalytics(analytics));
        // the player's volumes and keys from the last run, before any sound plays or label is made
        var mixers = Mixers.Of(rt);
        Graphics_Audio.ApplyKeptVolumes(ProgressStore.Instance, mixers.Music, mixers.Gorilla);
        var keys = KeyBindings.Of(rt);
        keys.KnownKey = knownKey;
        keys.LoadFrom(ProgressStore.Instance);
        GameScenes.Register(rt);
    }
}
