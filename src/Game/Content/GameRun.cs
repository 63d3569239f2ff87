using Silverback.Game.Ads;
using Silverback.Game.Analytics;
using Silverback.Game.Animals;
using Silverback.Game.Menu;
using Silverback.Game.Session;
using Silverback.Platform.AnalyticsSdk;
using Silverback.Game.Progress;

namespace Silverback.Game.Content;

/// <summary>The values that live for a whole program run, reset together.</summary>
public static class GameRun
{
    /// <summary>Puts every shared value back to how a fresh program run starts (tests call it).</summary>
    public static void NewProgramRun(ProgressStore? store = null, AnalyticsService? analytics = null)
    {
        GamePlayManager.instance = null;
        GamePlayManager.Reward = 0;
        StageManager.location = null;
        MainMenuManager.coins = 0;
        CoinBalance.Reset();
        Silverback.Platform.Storage.DiskFull.Reset();
        MainMenuManager.volume = false;
        MainMenuManager.checkofStart = false;
        MainMenuManager.notFirstTime = false;
        MainMenuManager.instance = null;
        Mixers.Reset();
        BonusAnimal.Kill = 0;
        GoogleAdMobControllerM.Instance = null;
        if (store != null) ProgressStore.Use(store);
        else ProgressStore.Reset();
        GameAnalytics.Service = analytics ?? new AnalyticsService(null);
        // the player's volumes from the last run, before any sound plays
        Graphics_Audio.ApplyKeptVolumes(ProgressStore.Instance, Mixers.Music, Mixers.Gorilla);
        KeyBindings.LoadFrom(ProgressStore.Instance);
    }
}
