using System.Diagnostics;

namespace Silverback.Desktop.Host;

/// <summary>
/// Holds the loop to a frame rate after the swap: sleeps most of what is left of the frame and
/// spins the last moment, since a sleep wakes a millisecond or so late. A late frame starts the
/// next one at once, with no catching up. At 0 frames a second it does not wait.
/// </summary>
internal sealed class FramePacer(int fps)
{
    private readonly Stopwatch _since = Stopwatch.StartNew();

    public int Fps { get; set; } = fps;

    public void Wait()
    {
        if (Fps > 0)
        {
            double period = 1000.0 / Fps;
            double left = period - _since.Elapsed.TotalMilliseconds;
            if (left > 2.0) Thread.Sleep(TimeSpan.FromMilliseconds(left - 1.5));
            while (_since.Elapsed.TotalMilliseconds < period) Thread.SpinWait(20);
        }
        _since.Restart();
    }
}
