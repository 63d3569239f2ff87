namespace Silverback.Platform.Engine;

/// <summary>
/// Runs the frame loop with no window: for tests and for --headless. The clock is manual:
/// every frame advances by exactly <see cref="FrameTime"/> seconds of real time.
/// </summary>
public sealed class HeadlessHost : IFrameHost, IDisposable
{
    private readonly FrameLoop _loop;

    public Runtime Runtime => _loop.Runtime;

    /// <summary>Real seconds per frame.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Called before every frame's tick, to feed input (bots, tests).</summary>
    public Action<Runtime>? BeforeFrame
    {
        get => _loop.BeforeFrame;
        set => _loop.BeforeFrame = value;
    }

    public HeadlessHost(bool rethrowExceptions = true, int seed = 0)
    {
        _loop = new FrameLoop(new Runtime { RethrowExceptions = rethrowExceptions });
        Runtime.Random.Seed(seed);
        Runtime.MakeCurrent();
    }

    /// <summary>One frame, even after a quit was asked for (tests look at what follows).</summary>
    public void Frame(float? realDelta = null) => _loop.Step(realDelta ?? FrameTime);

    /// <summary>Runs up to n frames, stopping early when the game asks to quit.</summary>
    public void RunFrames(int n) => _loop.Run(this, n);

    /// <summary>Runs frames until the condition holds; false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Runtime.Application.QuitRequested) return false;
            Frame();
        }
        return condition();
    }

    /// <summary>Advances real time by whole frames; the last frame is shortened to land exactly.</summary>
    public void Advance(float seconds)
    {
        double left = seconds;
        while (left > 1e-9)
        {
            float dt = (float)Math.Min(FrameTime, left);
            Frame(dt);
            left -= dt;
        }
    }

    bool IFrameHost.BeginFrame(Runtime rt) => true;
    float IFrameHost.FrameDelta => FrameTime;
    void IFrameHost.AfterTick(Runtime rt) { }
    void IFrameHost.Present(Runtime rt, bool last) { }

    public void Dispose()
    {
        if (Runtime.HasCurrent && ReferenceEquals(Runtime.Current, Runtime)) Runtime.ClearCurrent();
    }
}
