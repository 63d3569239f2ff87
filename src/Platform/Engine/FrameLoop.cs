namespace Silverback.Platform.Engine;

/// <summary>
/// What a host does around each frame of <see cref="FrameLoop"/>: read its devices before the
/// tick and show the result after it. The window and the headless host are the two.
/// </summary>
public interface IFrameHost
{
    /// <summary>Reads the devices for the coming frame; false when the host is closing (the frame is shown, not ticked).</summary>
    bool BeginFrame(Runtime rt);

    /// <summary>Real seconds this frame advances the game by.</summary>
    float FrameDelta { get; }

    /// <summary>After the tick: sound and other state that follows the game.</summary>
    void AfterTick(Runtime rt);

    /// <summary>Shows the frame; <paramref name="last"/> on the run's final frame.</summary>
    void Present(Runtime rt, bool last);
}

/// <summary>Sees each frame just before and after its tick: a recording writes it down, a replay supplies it.</summary>
public interface IFrameTap
{
    /// <summary>After all input is in, before the tick; returns the frame time to tick with.</summary>
    float BeforeTick(Runtime rt, float realDelta);

    void AfterTick(Runtime rt);
}

/// <summary>
/// The one frame loop. Per frame: the host reads its devices, <see cref="BeforeFrame"/> feeds
/// virtual input (bots, tests), the runtime ticks, the host presents. It stops after the frame
/// budget, when the game asks to quit, or when the host closes.
/// </summary>
public sealed class FrameLoop
{
    public Runtime Runtime { get; }

    /// <summary>Called before every frame's tick, after the devices were read.</summary>
    public Action<Runtime>? BeforeFrame { get; set; }

    /// <summary>Records or replays the frames (null for a plain run).</summary>
    public IFrameTap? Tap { get; set; }

    public FrameLoop(Runtime runtime) => Runtime = runtime;

    /// <summary>One frame's game work: the input hook, then the tick.</summary>
    public void Step(float realDelta)
    {
        // a bot must not press on while the game stands still in the background
        if (!Runtime.Application.IsSuspended) BeforeFrame?.Invoke(Runtime);
        if (Tap != null) realDelta = Tap.BeforeTick(Runtime, realDelta);
        Runtime.Tick(realDelta);
        Tap?.AfterTick(Runtime);
    }

    /// <summary>Runs up to <paramref name="frames"/> frames; returns how many were ticked.</summary>
    public int Run(IFrameHost host, int frames)
    {
        int ticked = 0;
        for (int i = 0; i < frames; i++)
        {
            bool closing = !host.BeginFrame(Runtime) || Runtime.Application.QuitRequested;
            if (!closing)
            {
                Step(host.FrameDelta);
                host.AfterTick(Runtime);
                ticked++;
            }
            host.Present(Runtime, closing || i == frames - 1);
            if (closing) break;
        }
        return ticked;
    }
}
