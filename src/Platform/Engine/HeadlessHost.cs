namespace Silverback.Platform.Engine;

/// <summary>
/// Runs the frame loop with no window: for tests and for --headless. The clock is manual:
/// every frame advances by exactly <see cref="FrameTime"/> seconds of real time.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public Runtime Runtime { get; }

    /// <summary>Real seconds per frame.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Called before every frame's tick, to feed input (bots, tests).</summary>
    public Action<Runtime>? BeforeFrame { get; set; }

    public HeadlessHost(bool rethrowExceptions = true, int seed = 0)
    {
        Runtime = new Runtime { RethrowExceptions = rethrowExceptions };
        Runtime.Random.Seed(seed);
        Runtime.MakeCurrent();
    }

    public void Frame(float? realDelta = null)
    {
        BeforeFrame?.Invoke(Runtime);
        Runtime.Tick(realDelta ?? FrameTime);
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n && !Runtime.Application.QuitRequested; i++) Frame();
    }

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

    public void Dispose()
    {
        if (Runtime.HasCurrent && ReferenceEquals(Runtime.Current, Runtime)) Runtime.ClearCurrent();
    }
}
