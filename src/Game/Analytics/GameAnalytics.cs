using Silverback.Platform.AnalyticsSdk;

namespace Silverback.Game.Analytics;

/// <summary>The game's one analytics service and its design event ids.</summary>
public static class GameAnalytics
{
    public const string GameLaunched = "GameLaunched_MenuOnce";
    public const string Gorilla2Unlocked = "GorillaUnlocked2_SilverGorilla";
    public const string Gorilla3Unlocked = "GorillaUnlocked3_GoldenGorilla";
    public const string LevelStarted = "_LevelStarted_";
    public const string LevelCompleted = "_LevelCompleted_";
    public const string LevelFailed = "_LevelFailed_";
    public const string LevelRestarted = "_LevelRestarted_";

    /// <summary>The service of this program run; in memory until the host gives it a file.</summary>
    public static AnalyticsService Service { get; set; } = new(null);

    public static void Initialize() => Service.Initialize();

    public static void NewDesignEvent(string eventId) => Service.NewDesignEvent(eventId);
}
