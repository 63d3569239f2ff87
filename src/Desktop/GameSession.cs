using Silverback.Desktop.Showcase;
using Silverback.Platform.Engine;

namespace Silverback.Desktop;

/// <summary>
/// One program run: the runtime and its scenes, shared by both hosts. The game plugs its
/// scenes in through <c>registerScenes</c> (build index 0 is loaded first); when it registers
/// none, the desktop's own showcase scene is shown instead.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    private readonly LogFile _log;

    public Runtime Runtime { get; }
    public LaunchOptions Options { get; }
    public string DataDir { get; }

    /// <summary>True when no game scenes were given and the showcase is running.</summary>
    public bool ShowsShowcase { get; }

    /// <summary>The frame loop both hosts drive.</summary>
    public FrameLoop Loop { get; }

    /// <summary>Called before every frame's tick, after the devices were read (bots feed input here).</summary>
    public Action<Runtime>? BeforeFrame
    {
        get => Loop.BeforeFrame;
        set => Loop.BeforeFrame = value;
    }

    /// <summary>With --audio-out: mixes each frame's sound into its file.</summary>
    public Host.AudioCapture? Capture { get; set; }

    /// <summary>Asked after each drawn frame: a path to save that frame to, or null.</summary>
    public Func<string?>? ShotRequest { get; set; }

    public GameSession(LaunchOptions options, string dataDir, Action<Runtime>? registerScenes = null, int startScene = 0)
    {
        Options = options;
        DataDir = dataDir;
        Runtime = new Runtime().MakeCurrent();
        // the debug log is for the developer: it goes to a file, the terminal only hears faults
        _log = LogFile.Open(dataDir, Console.Error);
        Runtime.Log.Output = _log;
        Loop = new FrameLoop(Runtime);
        Runtime.Random.Seed(options.Seed ?? 0);
        Runtime.Application.DataPath = dataDir;
        registerScenes?.Invoke(Runtime);
        if (Runtime.Scenes.SceneCount == 0)
        {
            ShowcaseScene.Register(Runtime);
            ShowsShowcase = true;
        }
        if (!Runtime.Scenes.Has(startScene)) startScene = 0;
        if (Runtime.Scenes.Has(startScene)) Runtime.Scenes.LoadSceneNow(startScene);
        else Runtime.Log.Warning("no scene with build index 0 to start with");
    }

    /// <summary>How far the game moves this frame: exactly --fixed-dt when given, else the measured time.</summary>
    public float FrameDelta(float measured) => Options.FixedDt ?? measured;

    public int RunHeadless()
    {
        if (Options.Screenshot != null) Console.Error.WriteLine("silverback: --screenshot needs a window; nothing is drawn with --headless");
        Loop.Run(new FixedSteps(Options.FixedDt ?? DefaultFrameTime, Capture), Options.Frames ?? int.MaxValue);
        return ExitCodes.Ok;
    }

    /// <summary>The headless side of the loop: no devices, nothing shown, the same step every frame.</summary>
    private sealed class FixedSteps(float dt, Host.AudioCapture? capture) : IFrameHost
    {
        public float FrameDelta => dt;
        public bool BeginFrame(Runtime rt) => true;
        public void AfterTick(Runtime rt) => capture?.AfterTick(rt);
        public void Present(Runtime rt, bool last) { }
    }

    public void Dispose()
    {
        Runtime.ClearCurrent();
        _log.Dispose();
    }
}
