using System.Diagnostics;

namespace Silverback.Desktop.Host;

/// <summary>
/// Holds the loop to a frame rate after the swap: sleeps most of what is left of the frame and
/// spins the last moment, since a sleep wakes a millisecond or so late. A late frame starts the
/// next one at once, with no catching up.
/// </summary>
internal sealed class FramePacer(int fps)
{
    private readonly double _periodMs = 1000.0 / fps;
    private readonly Stopwatch _since = Stopwatch.StartNew();

    public void Wait()
    {
        double left = _periodMs - _since.Elapsed.TotalMilliseconds;
        if (left > 2.0) Thread.Sleep(TimeSpan.FromMilliseconds(left - 1.5));
        while (_since.Elapsed.TotalMilliseconds < _periodMs) Thread.SpinWait(20);
        _since.Restart();
    }
}
