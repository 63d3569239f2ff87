/*
 * Drives a GameHarness frame by frame in a temporary folder and judges whether memory and object
 * counts level off. Time is counted in frames of GameHarness.Step seconds, so the simulated length
 * does not depend on the machine's speed. Run samples heap, objects and resident memory into three
 * parallel lists, then compares the second sample with the last. It returns 1 when a frame fails
 * or a figure outgrows its margin, otherwise 0.
 */
using System.Globalization;
using Silverback.Game.Menu;
using Silverback.Platform.AdsSdk;

namespace Silverback.Proof;

/// <summary>
/// A campaign played round and round, headless, for hours of game time: every simulated ten
/// minutes one line of objects, managed heap (after a full collection), resident memory and
/// levels played. After the warm-up (the first line) they must stay flat.
/// usage: soak [--hours 2] [--every-minutes 10] [--offline] [--ad-fill R]
/// </summary>
internal static class Soak
{
    public static int Run(string[] args)
    {
        var c = CultureInfo.InvariantCulture;
        double hours = Arg(args, "--hours", 2), every = Arg(args, "--every-minutes", 10);
        var dir = Directory.CreateTempSubdirectory("silverback-soak-").FullName;
        int lines = 0;
        var heap = new List<double>();
        var objects = new List<int>();
        var rss = new List<double>();
        try
        {
            double? fill = Array.IndexOf(args, "--ad-fill") is int fi and >= 0 && fi + 1 < args.Length ? double.Parse(args[fi + 1], CultureInfo.InvariantCulture) : null;
            using var h = new GameHarness(dir, new AdNetworkSettings { FillRate = fill }, campaign: false);
            if (Array.IndexOf(args, "--offline") >= 0) h.Runtime.Application.internetReachability = Silverback.Platform.Engine.NetworkReachability.NotReachable;
            // Both lengths become whole frame counts, so sampling is an exact modulo test with no
            // drifting clock. With the defaults a line falls due every 600 simulated seconds out
            // of 7200, which gives 12 lines.
            long frames = 0, perLine = (long)Math.Round(every * 60 / GameHarness.Step), total = (long)Math.Round(hours * 3600 / GameHarness.Step);
            var wall = System.Diagnostics.Stopwatch.StartNew();
            Console.WriteLine($"soak: {hours:0.##} h of game time in steps of {GameHarness.Step} s, a line every {every:0.##} simulated minutes");
            while (frames < total)
            {
                if (!h.Frame())
                {
                    Console.WriteLine($"soak: FAILED at {frames * GameHarness.Step / 60:0.0} min: {h.Broken ?? "the game quit"}");
                    return 1;
                }
                frames++;
                if (frames % perLine != 0) continue;
                // The forced collection leaves out garbage merely waiting to be collected, which
                // would otherwise look like growth.
                double mib = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
                heap.Add(mib);
                objects.Add(h.Runtime.ObjectCount);
                rss.Add(Rss());
                lines++;
                Console.WriteLine(string.Create(c,
                    $"soak: {frames * GameHarness.Step / 60,6:0} min  objects {h.Runtime.ObjectCount,6}  heap {mib,7:0.0} MiB  resident {rss[^1],6:0} MiB  levels {h.Bot.Results.Count,4}  balance {MainMenuManager.coins,7}  ({wall.Elapsed.TotalSeconds:0} s real)"));
            }
        }
        finally
        {
            // The harness is scoped to the try block, so it is disposed before its folder is
            // deleted, also on the early return above. A failed delete must not replace the run's
            // result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        // Index 0 is warm-up, so a comparison needs indexes 1 and 2 at least. For example, 24
        // minutes at the default interval gives two lines and passes unjudged.
        if (lines < 3)
        {
            Console.WriteLine("soak: too short to judge");
            return 0;
        }
        // flat: after the warm-up line, nothing climbs past a small margin over its early value
        double heapGrowth = heap[^1] - heap[1], rssGrowth = rss[^1] - rss[1];
        int objectGrowth = objects[^1] - objects[1];
        // Each margin is the larger of a fixed floor and a share of the second sample, so small
        // baselines don't fail on noise. A 12 MiB heap may grow by less than 2 MiB, a 50 MiB one
        // by less than 5; 1000 objects may gain up to 50, 300 objects up to 20.
        bool flat = heapGrowth < Math.Max(2.0, heap[1] * 0.1) && rssGrowth < Math.Max(16.0, rss[1] * 0.1) && objectGrowth <= Math.Max(20, objects[1] / 20);
        Console.WriteLine(string.Create(c,
            $"soak: {(flat ? "flat" : "GROWS")} after warm-up: objects {objectGrowth:+0;-0;0}, heap {heapGrowth:+0.0;-0.0;0.0} MiB, resident {rssGrowth:+0;-0;0} MiB between the second and the last line"));
        return flat ? 0 : 1;
    }

    private static double Arg(string[] args, string name, double fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    private static double Rss()
    {
        // The kernel reports this value in kB, so "VmRSS: 204800 kB" becomes 200 MiB. WorkingSet
        // is in bytes, hence the different divisor when no such line is found.
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
        return Environment.WorkingSet / 1048576.0;
    }
}
