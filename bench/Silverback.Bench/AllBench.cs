/*
 * Runs the headless level and herd benchmarks in this process, then, unless told not to, the
 * windowed ones, and gathers the figures in one report object. The steps run in sequence and each
 * fills its own part of the report; only then is it rendered as a Markdown table, printed and,
 * given a folder, saved beside its JSON form. The exit code comes from the windowed frame
 * benchmark alone, so a headless run returns 0 however slow its figures are. The herd helper at
 * the end supplies the row type and the arena size that the herd measurements use.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Silverback.Game.Levels;

namespace Silverback.Bench;

/// <summary>
/// <c>all</c>: every figure in one run, printed as one table and written as JSON into the
/// folder given by <c>--out</c> (nothing is written without it).
/// Options: <c>--out DIR</c>, <c>--frames N</c> (measured frames per level), <c>--quick</c>
/// (short runs, for a smoke test), <c>--no-window</c>.
/// </summary>
internal static class AllBench
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        bool quick = Args.Flag(args, "--quick");
        string? outDir = Args.Text(args, "--out");
        if (outDir != null) outDir = Path.GetFullPath(outDir);
        // Applies to the levels only; the herds below take their own frame counts, which no option
        // changes.
        int frames = Args.Int(args, "--frames", quick ? 120 : 600);
        int warmup = quick ? 30 : 120;
        var report = new Report { Machine = MachineLine(), StartedUtc = DateTime.UtcNow.ToString("u", C) };

        // a throwaway level first, so every measured one runs compiled code
        LevelBench.Measure(1, 30, 60);
        for (int level = 1; level <= LevelCatalogue.Count; level++)
        {
            var r = LevelBench.Measure(level, warmup, frames);
            report.Levels.Add(r);
            // Progress goes to stderr, which keeps these lines out of a redirected table.
            Console.Error.WriteLine(string.Create(C, $"level {level}: {r.Frame.MedianMs:F3} ms, {r.AllocBytesPerFrame:F0} B/frame, {r.Objects} objects, {r.Outcome}"));
        }
        report.HeadlessPeakRssMiB = Mem.PeakRssMiB();

        int herdFrames = quick ? 60 : 200, herdWarmup = quick ? 30 : 90;
        foreach (int n in quick ? new[] { 100, 1000 } : new[] { 100, 1000, 10000 })
        {
            // at one density: the ground they roam grows with them
            var m = HerbivoreBenchmark.Measure(n, herdFrames, herdWarmup);
            // The herbivore measurement supplies a 90th percentile where the agents below supply a
            // 95th, and both land in the row's P95Ms; hence the table's "p90/p95" heading.
            var h = new HerdBench.Row(n, m.Median, m.P90, m.AllocPerFrame);
            report.Herbivores.Add(h);
            Console.Error.WriteLine(string.Create(C, $"herbivores {n}: {h.MedianMs:F3} ms"));
        }
        foreach (int n in quick ? new[] { 1000 } : new[] { 1000, 10000 })
        {
            var w = WorldBenchmark.Measure(n, herdFrames, herdWarmup, HerdBench.SideFor(n));
            report.Agents.Add(new HerdBench.Row(n, w.Median, w.P95, w.AllocPerFrame));
            Console.Error.WriteLine(string.Create(C, $"agents {n}: {w.Median:F3} ms"));
        }

        int rc = 0;
        if (!Args.Flag(args, "--no-window"))
        {
            // Without a display this returns early and leaves Startup null, but the frame
            // benchmark still runs, looks for a display itself and returns 3, which becomes the
            // exit code.
            Window(report, quick);
            // every level at both sizes beside the minimal program, with its budgets
            var a = new List<string> { "--levels", quick ? "1,4" : string.Join(',', Enumerable.Range(1, LevelCatalogue.Count)) };
            // With timing budgets off, a quick run can still fail on triangles, allocations,
            // picture difference, world size or a level that gave no result.
            if (quick) a.AddRange(["--quick", "--no-timing-budget"]);
            if (outDir != null) a.AddRange(["--out", outDir]);
            // Also tells Table that the window part ran: left empty, the line pointing to the
            // frame table is omitted.
            report.FrameCommand = "frame " + string.Join(' ', a);
            rc = FrameBench.Run(a.ToArray());
        }

        var table = Table(report);
        Console.WriteLine(table);
        if (outDir != null)
        {
            Directory.CreateDirectory(outDir);
            File.WriteAllText(Path.Combine(outDir, "bench-all.json"), JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
            File.WriteAllText(Path.Combine(outDir, "bench-all.md"), table);
            Console.WriteLine($"written: {Path.Combine(outDir, "bench-all.json")}");
        }
        return rc;
    }

    private static void Window(Report report, bool quick)
    {
        var (display, owned) = WindowBench.FindDisplay();
        // Disposed on leaving the method, so a display started here outlives every child launched
        // below.
        using var _ = owned;
        if (display == null)
        {
            Console.Error.WriteLine("bench: no DISPLAY and no Xvfb; window figures skipped");
            return;
        }
        var starts = new List<WindowBench.StartupResult>();
        for (int i = 0; i < (quick ? 1 : 3); i++)
            if (WindowBench.Child<WindowBench.StartupResult>(display, "window-startup") is { } s) starts.Add(s);
        // Takes the middle launch by time to first menu frame. Failed launches were dropped, so
        // three results give index 1, the median, while two also give index 1, the slower one.
        if (starts.Count > 0) report.Startup = starts.OrderBy(s => s.FirstMenuFrameMs).ElementAt(starts.Count / 2);
    }

    public sealed class Report
    {
        public string Machine { get; set; } = "";
        public string StartedUtc { get; set; } = "";
        /// <summary>
        /// The lists have no setter: the serializer writes them out, but by default does not fill
        /// them when reading the JSON back.
        /// </summary>
        public List<LevelBench.Row> Levels { get; } = new();
        public double HeadlessPeakRssMiB { get; set; }
        public List<HerdBench.Row> Herbivores { get; } = new();
        public List<HerdBench.Row> Agents { get; } = new();
        public string FrameCommand { get; set; } = "";
        public WindowBench.StartupResult? Startup { get; set; }
    }

    private static string Table(Report r)
    {
        var sb = new StringBuilder();
        // Ends lines with a bare newline on every platform, so the saved file does not vary with
        // the system.
        void L(string s) => sb.Append(s).Append('\n');
        L($"Machine: {r.Machine}");
        L("");
        L("| Level | Kind | Frame median ms | p95 ms | Share of 16.67 ms | Bytes allocated per frame | Objects | Scene load ms |");
        L("|---:|---|---:|---:|---:|---:|---:|---:|");
        foreach (var l in r.Levels)
            L(string.Create(C, $"| {l.Level} | {l.Kind} | {l.Frame.MedianMs:F3} | {l.Frame.P95Ms:F3} | {l.Frame.Share:P1} | {l.AllocBytesPerFrame:F0} | {l.Objects} | {l.LoadMs:F1} |"));
        L("");
        L("| Herd (one density) | Count | Frame median ms | p90/p95 ms | Bytes per frame | Growth over the smallest |");
        L("|---|---:|---:|---:|---:|---:|");
        Herd("herbivores", r.Herbivores);
        Herd("physics agents", r.Agents);
        L("");
        if (r.Startup != null) L(string.Create(C, $"Start-up to the first drawn menu frame: {r.Startup.FirstMenuFrameMs:F0} ms."));
        // Average throws on an empty list, hence the guard.
        double load = r.Levels.Count > 0 ? r.Levels.Average(l => l.LoadMs) : 0;
        L(string.Create(C, $"Gameplay scene load (headless, mean of the levels): {load:F1} ms."));
        L(string.Create(C, $"Peak resident memory: {r.HeadlessPeakRssMiB:F0} MiB headless (all levels and herds in one process)."));
        if (r.FrameCommand.Length > 0) L($"The levels in the window: the table of `{r.FrameCommand}` above.");
        return sb.ToString();

        void Herd(string what, List<HerdBench.Row> rows)
        {
            // Growth is measured against the first row, which is the smallest herd because Run
            // adds them in ascending order. Medians of 0.5 ms and then 6 ms print 1.00 and 12.00.
            // An empty list never reaches rows[0].
            foreach (var h in rows)
                L(string.Create(C, $"| {what} | {h.Count} | {h.MedianMs:F3} | {h.P95Ms:F3} | {h.AllocBytesPerFrame:F0} | {h.MedianMs / rows[0].MedianMs:F2} |"));
        }
    }

    private static string MachineLine()
    {
        string cpu = "unknown CPU";
        try
        {
            // Reads lazily and stops at the first match, keeping what follows the first colon. A
            // missing file raises an IOException, which leaves "unknown CPU" in place.
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
                if (line.StartsWith("model name", StringComparison.Ordinal)) { cpu = line[(line.IndexOf(':') + 1)..].Trim(); break; }
        }
        catch (IOException)
        {
        }
        // This is the memory the garbage collector may use, so a container limit shows here
        // instead of the machine's full memory.
        double memGiB = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024.0 * 1024 * 1024);
        return string.Create(C, $"{cpu}, {Environment.ProcessorCount} logical CPUs, {memGiB:F0} GiB, {RuntimeInformation.OSDescription}, .NET {Environment.Version}, software GL under Xvfb");
    }
}

/// <summary>Herds as dense as a bonus stage's: the square they roam grows with the count.</summary>
internal static class HerdBench
{
    public sealed record Row(int Count, double MedianMs, double P95Ms, double AllocBytesPerFrame);

    /// <summary>A bonus stage holds a few hundred animals in its arena; keep that density.</summary>
    public static float SideFor(int count) => MathF.Max(64f, 220f * MathF.Sqrt(count / 350f));

}
