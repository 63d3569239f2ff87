/*
 * Holds the small helpers for benchmarks: frame-time statistics, the memory use of the process,
 * and command-line options. They keep no state between calls, so they can be used in any order.
 */
using System.Diagnostics;
using System.Globalization;

namespace Silverback.Bench;

/// <summary>Median and 95th percentile of a set of frame times.</summary>
internal readonly record struct FrameStats(double MedianMs, double P95Ms, int Frames)
{
    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. An empty list gives NaN figures and a
    /// count of 0 instead of an index error. For an even count the upper middle value is taken: 1,
    /// 2, 3, 4 gives 3.
    /// </summary>
    public static FrameStats Of(List<double> ms)
    {
        if (ms.Count == 0) return new FrameStats(double.NaN, double.NaN, 0);
        var a = ms.ToArray();
        Array.Sort(a);
        return new FrameStats(a[a.Length / 2], a[Math.Min(a.Length - 1, (int)(a.Length * 0.95))], a.Length);
    }

    /// <summary>Share of a 60 fps frame (16.67 ms).</summary>
    public double Share => MedianMs / (1000.0 / 60.0);
}

internal static class Mem
{
    /// <summary>Peak resident memory of this process in MiB (Linux; else the working set).</summary>
    public static double PeakRssMiB()
    {
        // The kernel reports kB, so "VmHWM: 204800 kB" becomes 200 MiB. Without /proc the read
        // throws an IOException, and the working set below answers instead.
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException)
        {
        }
        return Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0;
    }

    public static double RssMiB()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException)
        {
        }
        return Process.GetCurrentProcess().WorkingSet64 / 1048576.0;
    }
}

internal static class Args
{
    /// <summary>
    /// Falls back when the option is absent, comes last, or is followed by something other than an
    /// integer.
    /// </summary>
    public static int Int(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    public static string? Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public static bool Flag(string[] args, string name) => Array.IndexOf(args, name) >= 0;
}
