using System.Diagnostics;
using Silverback.Game.Autoplay;
using Silverback.Game.Content;
using Silverback.Game.Menu;
using Silverback.Game.Session;
using Silverback.Platform.AnalyticsSdk;
using Silverback.Platform.Engine;
using Silverback.Game.Levels;
using Silverback.Game.Progress;

namespace Silverback.Bench;

/// <summary>
/// One level as the game plays it, with the bot at the controls, on an in-memory store and
/// a fixed 60 fps step. Both the headless and the window benchmarks drive it.
/// </summary>
internal sealed class LevelRun : IDisposable
{
    public const float Step = 1f / 60f;

    public Runtime Runtime { get; }
    public AutoplayBot Bot { get; }
    public int Level { get; }
    public double LoadMs { get; }

    public LevelRun(int level, int seed = 1)
    {
        Level = level;
        var store = ProgressStore.InMemory();
        store.WriteInt("Level", level);
        Runtime = new Runtime().MakeCurrent();
        Runtime.Random.Seed(seed);
        Runtime.Log.logEnabled = false;
        // no network: the ad network's threads and latencies stay out of the figures
        Runtime.Application.internetReachability = NetworkReachability.NotReachable;
        GameRun.Begin(Runtime, store, new AnalyticsService(null));
        MainMenuManager.volume = true;
        long t0 = Stopwatch.GetTimestamp();
        Runtime.Scenes.LoadSceneNow(GameplayScene.BuildIndex);
        LoadMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        // the bot gives up long after any level should end; a benchmark never wants it to
        Bot = new AutoplayBot(TextWriter.Null, giveUpAfter: float.MaxValue);
    }

    public bool Ended => Bot.Result != null;

    /// <summary>True while the fight goes on: the level started, undecided and not paused.</summary>
    public bool InPlay => GamePlayManager.instance is { IsAlive: true, InPlay: true } && !Ended;

    /// <summary>True once the start screen is gone and the level runs at full speed.</summary>
    public bool Playing => GamePlayManager.instance is { IsAlive: true } && Runtime.Time.timeScale >= 1f && !Ended;

    public void Frame()
    {
        Bot.Drive(Runtime);
        Runtime.Tick(Step);
    }

    /// <summary>Runs until the bot has pressed PLAY (false if it never did).</summary>
    public bool RunToPlay(int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (Playing) return true;
            Frame();
        }
        return Playing;
    }

    public void Dispose() => Runtime.ClearCurrent();
}

/// <summary>Headless cost of a frame per level, and what a frame allocates in steady play.</summary>
internal static class LevelBench
{
    public sealed record Row(int Level, string Kind, FrameStats Frame, double AllocBytesPerFrame, int Objects, double LoadMs, string Outcome);

    public static Row Measure(int level, int warmup, int frames)
    {
        var info = LevelCatalogue.Find(level)!;
        using var run = new LevelRun(level);
        run.RunToPlay();
        for (int i = 0; i < warmup && !run.Ended; i++) run.Frame();

        var times = new List<double>(frames);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int counted = 0;
        for (int i = 0; i < frames && !run.Ended; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            run.Frame();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            counted++;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        string outcome = run.Bot.Result is { } r ? r.Split(' ')[1] : "playing";
        return new Row(level, info.IsBonus ? "hunt" : info.Boss, FrameStats.Of(times), counted > 0 ? (double)alloc / counted : double.NaN,
            run.Runtime.ObjectCount, run.LoadMs, outcome);
    }
}
