using Silverback.Platform.AnalyticsSdk;
using Silverback.Platform.Engine;

namespace Silverback.Game.Analytics;

/// <summary>The game's analytics service of one program run (the runtime's), and its design event ids.</summary>
public sealed class GameAnalytics : EngineSystem
{
    public const string GameLaunched = "GameLaunched_MenuOnce";
    public const string Gorilla2Unlocked = "GorillaUnlocked2_SilverGorilla";
    public const string Gorilla3Unlocked = "GorillaUnlocked3_GoldenGorilla";
    public const string LevelStarted = "_LevelStarted_";
    public const string LevelCompleted = "_LevelCompleted_";
    public const string LevelFailed = "_LevelFailed_";
    public const string LevelRestarted = "_LevelRestarted_";

    /// <summary>In memory until the host gives the run a service with a file.</summary>
    public AnalyticsService Service { get; }

    public GameAnalytics() : this(new AnalyticsService(null)) { }

    public GameAnalytics(AnalyticsService service) => Service = service;

    /// <summary>The analytics of a program run.</summary>
    public static GameAnalytics Of(Runtime rt) => rt.GetSystem<GameAnalytics>();

    public void Initialize() => Service.Initialize();

    public void NewDesignEvent(string eventId) => Service.NewDesignEvent(eventId);
}
