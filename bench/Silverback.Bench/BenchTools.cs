using System.Diagnostics;
using System.Globalization;
using Silverback.Platform.Engine;

namespace Silverback.Bench;

/// <summary>What the simulation benchmarks share: their options and how a run of frames is timed.</summary>
internal static class BenchTools
{
    /// <summary>The integer after <paramref name="name"/>, else the fallback.</summary>
    public static int Int(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>A comma-separated list of integers after <paramref name="name"/>, else the fallback.</summary>
    public static int[] Ints(string[] args, string name, int[] fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length
            ? Array.ConvertAll(args[i + 1].Split(','), s => int.Parse(s, CultureInfo.InvariantCulture))
            : fallback;
    }

    public readonly record struct FrameTimes(double Median, double P90, double P95, double AllocPerFrame);

    /// <summary>Runs frames one by one, timing each and counting what the thread allocated.</summary>
    public static FrameTimes Time(HeadlessHost host, int frames)
    {
        var times = new double[frames];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(times);
        return new FrameTimes(times[frames / 2], times[(int)(frames * 0.9)], times[Math.Min(frames - 1, (int)(frames * 0.95))], (double)alloc / frames);
    }
}
