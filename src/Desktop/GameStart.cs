using System.Globalization;
using Silverback.Desktop.Replay;
using Silverback.Desktop.Host;
using Silverback.Game.Ads;
using Silverback.Game.Autoplay;
using Silverback.Game.Content;
using Silverback.Game.Menu;
using Silverback.Platform.AdsSdk;
using Silverback.Platform.AnalyticsSdk;
using Silverback.Platform.Engine;
using Silverback.Platform.Storage;
using Silverback.Game.Progress;

namespace Silverback.Desktop;

/// <summary>
/// Everything a program run of the game needs before its first frame: store, analytics,
/// scenes, bot; and around each frame, what --record, --replay and --monkey add.
/// </summary>
public sealed class GameStart : IDisposable, IFrameTap
{
    private readonly ProgressStore _store;
    private readonly AnalyticsService _analytics;
    /// <summary>The run's one line about a full disk, for every file it writes.</summary>
    private readonly DiskFull _diskFull;
    private readonly LaunchOptions _options;
    private readonly RunRecorder? _recorder;
    private readonly RunReplay? _replay;
    private readonly string _dataDir;
    private AutoplayBot? _bot;
    private Monkey? _monkey;
    private Invariants? _invariants;
    private string? _broken;
    private int _frames;
    private int _loads;
    private string? _scratch;
    /// <summary>Set when the data folder takes no writes: that was said once, the files say nothing more.</summary>
    private TextWriter? _quiet;

    /// <summary>The screenshot tour, with --gallery.</summary>
    public Gallery? Gallery { get; private set; }

    private GameStart(LaunchOptions options, ProgressStore store, AnalyticsService analytics, DiskFull diskFull, string dataDir, RunRecorder? recorder, RunReplay? replay)
    {
        _options = options;
        _store = store;
        _analytics = analytics;
        _diskFull = diskFull;
        _dataDir = dataDir;
        _recorder = recorder;
        _replay = replay;
    }

    /// <summary>The scene to load first: the level itself with --level, else the menu.</summary>
    public int StartScene => _options.Level.HasValue ? GameplayScene.BuildIndex : MenuScene.BuildIndex;

    /// <summary>Where --monkey writes its run when no --record file is given.</summary>
    public static string MonkeyReplayPath(string dataDir, int seed) =>
        Path.Combine(dataDir, string.Create(CultureInfo.InvariantCulture, $"monkey-{seed}.replay"));

    /// <param name="replay">a recording to play back: its store is used, in memory, and nothing is saved</param>
    public static GameStart Prepare(LaunchOptions options, string dataDir, RunReplay? replay = null)
    {
        ProgressStore store;
        AnalyticsService analytics;
        TextWriter? quiet = null;
        var diskFull = new DiskFull();
        if (replay != null)
        {
            store = ProgressStore.InMemory();
            RunRecording.Load(store, replay.StartStore);
            analytics = new AnalyticsService(null);
        }
        else
        {
            // a folder that takes no writes gets one line here, not one from each file in it
            if (!DataFolder.CanWrite(dataDir))
            {
                Console.Error.WriteLine($"silverback: the data folder '{dataDir}' cannot be written; progress is kept in memory for this session and its events are not logged");
                quiet = TextWriter.Null;
            }
            store = ProgressStore.OpenDurable(dataDir, quiet, diskFull);
            analytics = new AnalyticsService(Path.Combine(dataDir, "analytics.jsonl"), errors: quiet, diskFull: diskFull);
        }
        if (options.Level is int level) store.WriteInt(StoreKeys.Level, level);

        RunRecorder? recorder = null;
        string? recordPath = options.Record ?? (options.Monkey != null ? MonkeyReplayPath(dataDir, options.Seed ?? 0) : null);
        if (recordPath != null)
        {
            try
            {
                recorder = new RunRecorder(recordPath, HeaderOf(options, dataDir), store, dataDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                store.Dispose();
                throw new IOException($"cannot write the recording '{recordPath}': {e.Message}", e);
            }
        }
        return new GameStart(options, store, analytics, diskFull, dataDir, recorder, replay) { _quiet = quiet };
    }

    /// <summary>What a replay must set up as the recording did.</summary>
    private static IEnumerable<(string, string)> HeaderOf(LaunchOptions o, string dataDir)
    {
        var c = CultureInfo.InvariantCulture;
        yield return ("seed", (o.Seed ?? 0).ToString(c));
        if (o.Level is int level) yield return ("level", level.ToString(c));
        if (o.Offline) yield return ("offline", "1");
        if (o.Autoplay) yield return ("autoplay", "1");
        if (o.Monkey is int n) yield return ("monkey", n.ToString(c));
        if (o.AdFill is double fill) yield return ("ad-fill", fill.ToString("R", c));
        if (o.AdLatencyMs is int ms) yield return ("ad-latency", ms.ToString(c));
        if (o.TestAds) yield return ("test-ads", "1");
        if (o.AppOpenAds) yield return ("app-open-ads", "1");
        // the device the game saw, so a replay elsewhere sees the same
        yield return ("memory-mb", (o.MemoryMb ?? MachineMemoryMb()).ToString(c));
        // the consent decision the run started from
        string consent = Path.Combine(dataDir, ConsentFile);
        string? text = null;
        try
        {
            if (File.Exists(consent)) text = SafeFile.ReadAllText(consent, ConsentStore.MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        if (text != null) yield return ("consent", Uri.EscapeDataString(text));
    }

    private const string ConsentFile = "consent.json";

    /// <summary>The options a recording was made with, in place of the command line's own.</summary>
    public static LaunchOptions ReplayOptions(LaunchOptions cli, RunReplay replay)
    {
        var c = CultureInfo.InvariantCulture;
        return cli with
        {
            Seed = replay.Option("seed") is { } s ? int.Parse(s, c) : 0,
            Level = replay.Option("level") is { } l ? int.Parse(l, c) : null,
            Offline = replay.Option("offline") == "1",
            AdFill = replay.Option("ad-fill") is { } f ? double.Parse(f, c) : null,
            AdLatencyMs = replay.Option("ad-latency") is { } ms ? int.Parse(ms, c) : null,
            TestAds = replay.Option("test-ads") == "1",
            AppOpenAds = replay.Option("app-open-ads") == "1",
            MemoryMb = replay.Option("memory-mb") is { } mb ? int.Parse(mb, c) : null,
            DeclineConsent = false,
            Autoplay = false,
            Monkey = null,
            // every frame's time comes from the recording
            FixedDt = null,
        };
    }

    /// <summary>The showcase plays no game; the window still keeps its place in the store, and the player's keys hold.</summary>
    public void UseStoreOnly(Runtime rt)
    {
        ProgressStore.Use(_store);
        var keys = KeyBindings.Of(rt);
        keys.KnownKey = InputMap.IsKey;
        keys.LoadFrom(_store);
    }

    /// <summary>Makes the new runtime this program run of the game, before its first scene loads.</summary>
    public void RegisterScenes(Runtime rt)
    {
        // a stored key name this window does not know is not kept as a binding
        GameRun.Begin(rt, _store, _analytics, knownKey: InputMap.IsKey);
        if (_options.Volumes is { } v)
        {
            // as the settings' sliders would set them
            var mixers = Mixers.Of(rt);
            mixers.Music.SetFloat("Music", Graphics_Audio.Decibels(v[0]));
            mixers.Music.SetFloat("Music_G", Graphics_Audio.Decibels(v[1]));
            mixers.Gorilla.SetFloat("Music_Gorilla", Graphics_Audio.Decibels(v[2]));
        }
        // the menu turns the sound on when it starts; going straight to a level skips it
        if (_options.Level.HasValue) MainMenuManager.volume = true;
    }

    public void Attach(Runtime rt)
    {
        if (_options.Offline) rt.Application.internetReachability = NetworkReachability.NotReachable;
        AttachAds(rt);
        // random input and replays open no browser windows; the addresses are still noted
        if (_options.Monkey == null && _replay == null)
        {
            var opener = new UrlOpener(Console.Error);
            rt.Application.UrlOpened += opener.Open;
        }
        if (_options.Autoplay) _bot = new AutoplayBot(Console.Out, fromMenu: !_options.Level.HasValue, campaign: !_options.Level.HasValue) { DeclineConsent = _options.DeclineConsent };
        if (_options.Monkey is int n)
        {
            _monkey = new Monkey(n, _options.Seed ?? 0);
            _invariants = new Invariants();
        }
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
        // a replay keeps the ad log and the consent it starts from in a scratch folder of its own
        string adsDir = _dataDir;
        if (_replay != null)
        {
            _scratch = Directory.CreateTempSubdirectory("silverback-replay-").FullName;
            adsDir = _scratch;
            if (_replay.Option("consent") is { } consent) File.WriteAllText(Path.Combine(adsDir, ConsentFile), Uri.UnescapeDataString(consent));
        }
        AdsSystem.Install(rt, settings,
            new AdRequestLog(Path.Combine(adsDir, "ads.jsonl"), _quiet, _diskFull),
            new ConsentStore(Path.Combine(adsDir, ConsentFile), _quiet, _diskFull));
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

    float IFrameTap.BeforeTick(Runtime rt, float realDelta)
    {
        // the monkey is a careless person at the devices, not a bot: it goes on while the
        // game stands still in the background, or it could never bring the window back
        _monkey?.Drive(rt);
        if (_replay != null) return _replay.Done ? realDelta : _replay.BeforeTick(rt);
        _recorder?.BeforeTick(rt, realDelta);
        return realDelta;
    }

    void IFrameTap.AfterTick(Runtime rt)
    {
        _frames++;
        _loads = rt.Scenes.LoadCount;
        _recorder?.AfterTick(rt);
        if (_replay != null)
        {
            _replay.AfterTick(rt);
            if (_replay.Done) rt.Application.Quit();
        }
        if (_invariants != null && _broken == null)
        {
            _broken = _invariants.Check(rt);
            if (_broken != null || _monkey!.Done) rt.Application.Quit();
        }
    }

    /// <summary>Whether this run records, replays or checks invariants.</summary>
    public bool HasTap => _recorder != null || _replay != null || _invariants != null;

    /// <summary>A replay and a monkey give a verdict of their own, even when the run crashed.</summary>
    public bool GivesVerdict => _replay != null || _monkey != null;

    /// <summary>Ends the run: writes the recording's end, says how a replay or a monkey went; the exit code.</summary>
    public int Finish(Exception? crash)
    {
        if (crash != null && _broken == null) _broken = $"an exception left the frame loop: {crash.GetType().Name}: {crash.Message}";
        var events = _analytics.Events;
        _recorder?.Finish(events);
        int code = ExitCodes.Ok;
        if (_monkey != null)
        {
            var c = CultureInfo.InvariantCulture;
            int seed = _options.Seed ?? 0;
            Console.WriteLine(_broken == null
                ? string.Create(c, $"monkey: seed {seed}: {_monkey.Events} events over {_frames} frames and {_loads} scene loads, every invariant held; replay: {_recorder!.Path}")
                : string.Create(c, $"monkey: seed {seed}: broken at frame {_frames} after {_monkey.Events} events: {_broken}; replay: {_recorder!.Path}"));
            if (_broken != null) code = ExitCodes.Failed;
        }
        else if (_replay != null)
        {
            Console.WriteLine(RunRecording.ResultLine());
            var diffs = _replay.Compare(events);
            if (crash != null) diffs.Insert(0, _broken!);
            if (diffs.Count > 0 && _replay.BuildNote(GameBuild.Current) is { } note) diffs.Add(note);
            if (diffs.Count == 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"replay: the same as the recording: {_replay.FrameCount} frames, {_replay.ChecksumsChecked} world checksums{(_replay.RecordedResult.Length == 0 ? " (the recording was cut short; its end was not compared)" : ", the result, the store and the analytics events")}"));
            else
            {
                Console.WriteLine("replay: differs from the recording: " + diffs[0]);
                for (int i = 1; i < diffs.Count; i++) Console.WriteLine("replay: and " + diffs[i]);
                code = ExitCodes.Failed;
            }
        }
        return code;
    }

    public void Dispose()
    {
        if (_scratch != null)
        {
            try { Directory.Delete(_scratch, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        _recorder?.Dispose();
        _replay?.Dispose();
        _store.Dispose();
    }
}
