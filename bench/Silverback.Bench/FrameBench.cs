using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Raylib_cs;
using Silverback.Desktop.Rendering;
using Silverback.Game.Content;
using Silverback.Game.Levels;
using Silverback.Platform.Engine;

namespace Silverback.Bench;

/// <summary>
/// <c>frame</c>: every level's frame in the window, as the player gets it, beside the minimal
/// program drawing the same picture, with budgets that fail the run when missed.
/// Each level and size runs in a child process of its own (one window, a clean start): the
/// bot plays the level on a fixed step (the same fight every run), the first frames of the
/// fight warm the JIT, then blocks of our frames and of the minimal program's alternate, the
/// minimal program re-baking the picture at the start of each of its blocks. Each block starts
/// with a few frames not timed, on either side, so neither is timed in the caches the other left.
/// Options: <c>--levels 1,5,19</c>, <c>--sizes 1280x720,1920x1080</c>, <c>--quick</c> (short
/// blocks, for a smoke test), <c>--no-timing-budget</c> (report fps, fail only on triangles,
/// allocations and errors), <c>--out DIR</c> (table, JSON and a picture of each level).
/// </summary>
internal static class FrameBench
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    // the budgets: what a frame may cost on Medium in software GL on a quiet machine
    public const double FpsBudget = 60;
    public const double RatioBudget = 1.2;
    public const int TriangleBudget = 60_000;
    public const double MainAllocBudget = 256;
    public const double RenderAllocBudget = 1024;
    public const double WorldAllocBudget = 16;
    public const double LoadBudgetMs = 100;
    /// <summary>Per cent of a frame's pixels where the minimal program's picture may differ from ours (by more than 3 % in a channel).</summary>
    public const double PictureBudget = 1;

    // frames each side draws untimed at the start of its block, after the other side's
    private const int WarmFrames = 5;

    public sealed record Row(int Level, string Kind, int Width, int Height, int WorldWidth, int WorldHeight,
        double FpsMin, double FpsMedian, double FpsMax, double MedianMs, double P95Ms, int Frames,
        double MinimalMedianMs, double MinimalFpsMedian, double Ratio,
        int Triangles, int DrawCalls, int MinimalTriangles, int MinimalDrawCalls,
        double MainAllocBytes, double RenderAllocBytes, double WorldAllocBytes, double LoadMs, double SceneBuildMs, string? Picture,
        double LoadTickMs = 0, double LoadWorldMs = 0, double LoadUiMs = 0, double MenuLoadMs = 0,
        Spans? Ours = null, Spans? Minimal = null, double PictureDiff = 0);

    /// <summary>
    /// Where a frame's time goes on the main thread, medians of the measured frames in ms: the
    /// game's tick, the world handed to the GL (our code and the GL's own work on the vertices),
    /// the UI, and the swap (waiting for the rasteriser's threads, then the copy to the screen).
    /// </summary>
    public sealed record Spans(double TickMs, double WorldMs, double UiMs, double SwapMs);

    /// <summary>Per-frame spans, kept in arrays made before the timed frames.</summary>
    private sealed class SpanLog(int capacity)
    {
        private readonly double[][] _spans = [new double[capacity], new double[capacity], new double[capacity], new double[capacity]];
        private int _n;

        public void Add(long t0, long t1, long t2, long t3, long t4)
        {
            if (_n == _spans[0].Length) return;
            _spans[0][_n] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            _spans[1][_n] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            _spans[2][_n] = Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
            _spans[3][_n] = Stopwatch.GetElapsedTime(t3, t4).TotalMilliseconds;
            _n++;
        }

        public Spans Medians()
        {
            double M(double[] xs) => Median(xs.AsSpan(0, _n).ToArray().ToList());
            return new Spans(M(_spans[0]), M(_spans[1]), M(_spans[2]), M(_spans[3]));
        }
    }


    public static int Run(string[] args)
    {
        bool quick = Args.Flag(args, "--quick");
        bool timing = !Args.Flag(args, "--no-timing-budget");
        string? outDir = Args.Text(args, "--out");
        if (outDir != null) outDir = Path.GetFullPath(outDir);
        var levels = Args.Text(args, "--levels") is { } ls ? Array.ConvertAll(ls.Split(','), s => int.Parse(s, C)) : Enumerable.Range(1, LevelCatalogue.Count).ToArray();
        var sizes = (Args.Text(args, "--sizes") ?? "1280x720,1920x1080").Split(',').Select(s =>
        {
            var p = s.Split('x');
            return (W: int.Parse(p[0], C), H: int.Parse(p[1], C));
        }).ToArray();

        var (display, owned) = WindowBench.FindDisplay();
        using var _ = owned;
        if (display == null)
        {
            Console.Error.WriteLine("frame: no DISPLAY and no Xvfb to make one (apt-get install xvfb)");
            return 3;
        }
        var rows = new List<Row>();
        bool failedChild = false;
        var sw = Stopwatch.StartNew();
        foreach (var (w, h) in sizes)
            foreach (int level in levels)
            {
                var a = new List<string> { "frame-level", "--level", level.ToString(C), "--width", w.ToString(C), "--height", h.ToString(C) };
                if (quick) a.AddRange(["--skip", "120", "--blocks", "3", "--block-frames", "40"]);
                if (outDir != null) a.AddRange(["--out", outDir]);
                var r = WindowBench.Child<Row>(display, a.ToArray());
                if (r == null)
                {
                    failedChild = true;
                    continue;
                }
                rows.Add(r);
                Console.Error.WriteLine(string.Create(C, $"level {r.Level} {w}x{h}: {r.FpsMedian:F0} fps (min {r.FpsMin:F0}), minimal {r.MinimalFpsMedian:F0} fps, ratio {r.Ratio:F2}, {r.Triangles} triangles, {r.DrawCalls} calls, load {r.LoadMs:F0} ms (scene {r.SceneBuildMs:F0}, tick {r.LoadTickMs:F0}, world {r.LoadWorldMs:F0}, UI {r.LoadUiMs:F0}, swap {r.LoadMs - r.SceneBuildMs - r.LoadTickMs - r.LoadWorldMs - r.LoadUiMs:F0}), menu load {r.MenuLoadMs:F0} ms"));
            }

        var misses = Misses(rows, timing);
        var table = Table(rows, sw.Elapsed, timing);
        Console.WriteLine(table);
        foreach (var m in misses) Console.WriteLine("budget missed: " + m);
        if (outDir != null)
        {
            Directory.CreateDirectory(outDir);
            File.WriteAllText(Path.Combine(outDir, "frame.json"), JsonSerializer.Serialize(rows, new JsonSerializerOptions { WriteIndented = true }));
            File.WriteAllText(Path.Combine(outDir, "frame.md"), table + string.Concat(misses.Select(m => "budget missed: " + m + "\n")));
            Console.WriteLine($"written: {Path.Combine(outDir, "frame.md")}");
        }
        if (failedChild) Console.WriteLine("frame: a level gave no result");
        Console.WriteLine(misses.Count == 0 && !failedChild ? "frame: every budget met" : $"frame: {misses.Count} budgets missed");
        return misses.Count == 0 && !failedChild ? 0 : 1;
    }

    /// <summary>Every budget a row misses, one line each.</summary>
    public static List<string> Misses(IEnumerable<Row> rows, bool timing)
    {
        var misses = new List<string>();
        foreach (var r in rows)
        {
            string at = string.Create(C, $"level {r.Level} {r.Width}x{r.Height}");
            if (timing && r.FpsMedian < FpsBudget) misses.Add(string.Create(C, $"{at}: {r.FpsMedian:F0} fps, below {FpsBudget:F0}"));
            if (timing && r.Ratio > RatioBudget) misses.Add(string.Create(C, $"{at}: {r.Ratio:F2} times the minimal program's frame, above {RatioBudget:F1}"));
            if (timing && r.LoadMs > LoadBudgetMs) misses.Add(string.Create(C, $"{at}: loads in {r.LoadMs:F0} ms, above {LoadBudgetMs:F0}"));
            if (timing && r.MenuLoadMs > LoadBudgetMs) misses.Add(string.Create(C, $"{at}: the menu after it loads in {r.MenuLoadMs:F0} ms, above {LoadBudgetMs:F0}"));
            if (r.Triangles > TriangleBudget) misses.Add(string.Create(C, $"{at}: {r.Triangles} triangles, above {TriangleBudget}"));
            if (r.MainAllocBytes > MainAllocBudget) misses.Add(string.Create(C, $"{at}: the main thread allocates {r.MainAllocBytes:F0} B a frame, above {MainAllocBudget:F0}"));
            if (r.RenderAllocBytes > RenderAllocBudget) misses.Add(string.Create(C, $"{at}: drawing allocates {r.RenderAllocBytes:F0} B a frame, above {RenderAllocBudget:F0}"));
            if (r.PictureDiff > PictureBudget) misses.Add(string.Create(C, $"{at}: the minimal program's picture differs from ours in {r.PictureDiff:F2} % of the pixels, above {PictureBudget:F0}: it no longer draws our frame"));
            if (r.WorldAllocBytes > WorldAllocBudget) misses.Add(string.Create(C, $"{at}: the 3D renderer allocates {r.WorldAllocBytes:F0} B a frame, above {WorldAllocBudget:F0}"));
            if (r.WorldWidth < r.Width * 0.7 - 1) misses.Add(string.Create(C, $"{at}: the world is drawn at {r.WorldWidth}x{r.WorldHeight}, below 70 %"));
        }
        return misses;
    }

    private static string Table(List<Row> rows, TimeSpan took, bool timing)
    {
        var sb = new StringBuilder();
        void L(string s) => sb.Append(s).Append('\n');
        L(string.Create(C, $"Frame bench, Medium quality, {Environment.ProcessorCount} logical CPUs, software GL under Xvfb; {took.TotalMinutes:F1} min{(timing ? "" : "; timing budgets off")}"));
        L("");
        L("| Level | Kind | Window | World | fps min | fps median | fps max | p95 ms | Minimal fps | Ratio | Triangles | Draw calls | Minimal triangles | Main B/frame | Drawing B/frame | 3D B/frame | Load ms | Pictures apart % |");
        L("|---:|---|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var r in rows)
            L(string.Create(C, $"| {r.Level} | {r.Kind} | {r.Width}x{r.Height} | {r.WorldWidth}x{r.WorldHeight} | {r.FpsMin:F0} | {r.FpsMedian:F0} | {r.FpsMax:F0} | {r.P95Ms:F1} | {r.MinimalFpsMedian:F0} | {r.Ratio:F2} | {r.Triangles} | {r.DrawCalls} | {r.MinimalTriangles} | {r.MainAllocBytes:F0} | {r.RenderAllocBytes:F0} | {r.WorldAllocBytes:F0} | {r.LoadMs:F0} | {r.PictureDiff:F2} |"));
        L("");
        L("Where the frame goes on the main thread, median ms: the tick, the world handed to the GL, the UI, the swap (the rasteriser finishing, then the copy to the screen).");
        L("");
        L("| Level | Window | Tick | World | UI | Swap | Minimal world | Minimal UI | Minimal swap |");
        L("|---:|---|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var r in rows)
            if (r.Ours is { } o && r.Minimal is { } m)
                L(string.Create(C, $"| {r.Level} | {r.Width}x{r.Height} | {o.TickMs:F2} | {o.WorldMs:F2} | {o.UiMs:F2} | {o.SwapMs:F2} | {m.WorldMs:F2} | {m.UiMs:F2} | {m.SwapMs:F2} |"));
        L("");
        L(string.Create(C, $"Budgets: fps median >= {FpsBudget:F0}, ratio <= {RatioBudget:F1}, triangles <= {TriangleBudget}, main thread (game) <= {MainAllocBudget:F0} B/frame, drawing (3D and UI) <= {RenderAllocBudget:F0} B/frame of which the 3D renderer <= {WorldAllocBudget:F0}, load <= {LoadBudgetMs:F0} ms, world >= 70 % of the window, the minimal program's picture apart from ours in <= {PictureBudget:F0} % of the pixels."));
        return sb.ToString();
    }

    /// <summary>Child: one level at one size.</summary>
    public static int RunLevelChild(string[] args)
    {
        int w = Args.Int(args, "--width", 1280), h = Args.Int(args, "--height", 720);
        int level = Args.Int(args, "--level", 1);
        int skip = Args.Int(args, "--skip", 200), blocks = Args.Int(args, "--blocks", 8), blockFrames = Args.Int(args, "--block-frames", 50);
        string? outDir = Args.Text(args, "--out");

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(w, h, "Silverback frame bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("frame: could not open a window");
            return 3;
        }
        // no cap: the frame time is the work, swap included
        Raylib.SetTargetFPS(0);
        try
        {
            using var fonts = new Fonts();
            fonts.Load(TextWriter.Null);
            using var scene = new SceneRenderer();
            using var quality = new QualityRenderer();
            var ui = new UIRenderer(fonts);

            // a throwaway load and frame of another level, so the measured load runs compiled code
            using (var warm = new LevelRun(level == 1 ? 2 : 1))
            {
                warm.Runtime.Screen.width = w;
                warm.Runtime.Screen.height = h;
                warm.Frame();
                Raylib.BeginDrawing();
                quality.DrawWorld(warm.Runtime, scene);
                ui.Draw(warm.Runtime);
                Raylib.EndDrawing();
            }
            scene.ReleaseStale();

            var load = Stopwatch.StartNew();
            using var run = new LevelRun(level);
            double buildMs = load.Elapsed.TotalMilliseconds;
            var rt = run.Runtime;
            rt.Screen.width = w;
            rt.Screen.height = h;
            long mainAlloc = 0, renderAlloc = 0, worldAlloc = 0;
            long lastMain = 0, lastRender = 0, lastWorld = 0;
            // the last frame's span boundaries: start, tick done, world sent, UI sent, swapped
            var stamps = new long[5];
            Image oursShot = default, minimalShot = default;
            void Ours()
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                stamps[0] = Stopwatch.GetTimestamp();
                run.Frame();
                stamps[1] = Stopwatch.GetTimestamp();
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                Raylib.BeginDrawing();
                quality.DrawWorld(rt, scene);
                stamps[2] = Stopwatch.GetTimestamp();
                long aw = GC.GetAllocatedBytesForCurrentThread();
                ui.Draw(rt);
                stamps[3] = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                stamps[4] = Stopwatch.GetTimestamp();
                long a2 = GC.GetAllocatedBytesForCurrentThread();
                (lastWorld, lastMain, lastRender) = (aw - a1, a1 - a0, a2 - a1);
                worldAlloc += lastWorld;
                mainAlloc += lastMain;
                renderAlloc += lastRender;
            }
            // the load as the player waits for it: the scene and its first drawn frame, in spans
            double tickMs, worldMs, uiMs;
            {
                long s0 = Stopwatch.GetTimestamp();
                run.Frame();
                tickMs = Stopwatch.GetElapsedTime(s0).TotalMilliseconds;
                s0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                quality.DrawWorld(rt, scene);
                worldMs = Stopwatch.GetElapsedTime(s0).TotalMilliseconds;
                s0 = Stopwatch.GetTimestamp();
                ui.Draw(rt);
                uiMs = Stopwatch.GetElapsedTime(s0).TotalMilliseconds;
                Raylib.EndDrawing();
            }
            double loadMs = load.Elapsed.TotalMilliseconds;

            run.RunToPlay();
            for (int i = 0; i < skip && !run.Ended; i++) Ours();

            var ours = new List<double>();
            var minimal = new List<double>();
            var oursSpans = new SpanLog(blocks * blockFrames);
            var minimalSpans = new SpanLog(blocks * blockFrames);
            var tris = new List<int>();
            var calls = new List<int>();
            int minTris = 0, minCalls = 0;
            mainAlloc = renderAlloc = worldAlloc = 0;
            // a fight still undecided is measured up to where it is decided; one that is not in play
            // here (a level that plays otherwise) is measured to its end as before
            bool decides = run.InPlay, fighting = !run.Ended;
            // the bytes a frame of each block: the runtime now and then counts a fresh stretch of
            // its heap against whatever runs at the time (about 96 KiB, once, anywhere), so the
            // figure is the median of the blocks and one such frame moves one block only
            var blockMain = new List<double>();
            var blockRender = new List<double>();
            var blockWorld = new List<double>();
            for (int b = 0; b < blocks && fighting; b++)
            {
                // ours warms up after the minimal program's block as that one does after ours:
                // a few frames not counted, so neither side is timed with the other's caches
                for (int i = 0; i < WarmFrames && fighting; i++)
                {
                    Ours();
                    if (decides ? !run.InPlay : run.Ended) fighting = false;
                }
                if (!fighting) break;
                long m0 = mainAlloc, r0 = renderAlloc, w0 = worldAlloc;
                int f0 = ours.Count;
                for (int i = 0; i < blockFrames && fighting; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    Ours();
                    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    if (decides ? !run.InPlay : run.Ended)
                    {
                        // the fight was decided this frame: the level's end (its panels, rewards and
                        // saves) is an event of its own, not a frame of the fight
                        mainAlloc -= lastMain;
                        renderAlloc -= lastRender;
                        worldAlloc -= lastWorld;
                        fighting = false;
                        break;
                    }
                    ours.Add(ms);
                    oursSpans.Add(stamps[0], stamps[1], stamps[2], stamps[3], stamps[4]);
                    tris.Add(scene.TrianglesDrawn);
                    calls.Add(scene.DrawCalls);
                }
                if (ours.Count > f0)
                {
                    blockMain.Add((double)(mainAlloc - m0) / (ours.Count - f0));
                    blockRender.Add((double)(renderAlloc - r0) / (ours.Count - f0));
                    blockWorld.Add((double)(worldAlloc - w0) / (ours.Count - f0));
                }
                using var m = Capture();
                minTris = Math.Max(minTris, m.Triangles);
                minCalls = m.DrawCalls;
                for (int i = 0; i < WarmFrames; i++) Minimal(m);
                for (int i = 0; i < blockFrames; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    Minimal(m);
                    minimal.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    minimalSpans.Add(stamps[0], stamps[1], stamps[2], stamps[3], stamps[4]);
                }
            }
            // one more of our frames, not counted, with its draws written down for the minimal program to bake
            // (with a path, the frame is also saved as a picture)
            MinimalFrame Capture(string? saveTo = null, bool grab = false)
            {
                var drawn = new FrameRecord();
                scene.Record = drawn;
                run.Frame();
                Raylib.BeginDrawing();
                quality.DrawWorld(rt, scene);
                ui.Draw(rt);
                Save(saveTo);
                if (grab) oursShot = Grab();
                Raylib.EndDrawing();
                scene.Record = null;
                return MinimalFrame.Capture(rt, drawn, quality.WorldWidth, quality.WorldHeight, quality.Current.DrawDistance);
            }
            void Minimal(MinimalFrame m, string? saveTo = null, bool grab = false)
            {
                // it has no tick
                stamps[0] = stamps[1] = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                m.DrawWorld();
                stamps[2] = Stopwatch.GetTimestamp();
                ui.Draw(rt);
                Save(saveTo);
                if (grab) minimalShot = Grab();
                stamps[3] = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                stamps[4] = Stopwatch.GetTimestamp();
            }
            static Image Grab()
            {
                Rlgl.DrawRenderBatchActive();
                return Raylib.LoadImageFromScreen();
            }
            static void Save(string? path)
            {
                if (path == null) return;
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, path);
                Raylib.UnloadImage(img);
            }

            // one more frame of ours and the minimal program's picture of it, held side by side:
            // the floor must draw our picture, not a cheaper one (with --out, both are saved)
            string? picture = null;
            if (outDir != null)
            {
                Directory.CreateDirectory(outDir);
                picture = Path.Combine(outDir, $"frame-level{level:00}-{w}x{h}.png");
            }
            double pictureDiff;
            using (var m = Capture(picture, grab: true))
                Minimal(m, picture == null ? null : Path.ChangeExtension(picture, null) + "-minimal.png", grab: true);
            pictureDiff = PicturesApart(oursShot, minimalShot);
            Raylib.UnloadImage(oursShot);
            Raylib.UnloadImage(minimalShot);

            // and back to the menu, as the player waits for it: its scene and its first drawn frame
            var menuLoad = Stopwatch.StartNew();
            rt.Scenes.LoadSceneNow(MenuScene.BuildIndex);
            scene.ReleaseStale();
            rt.Tick(LevelRun.Step);
            Raylib.BeginDrawing();
            quality.DrawWorld(rt, scene);
            ui.Draw(rt);
            Raylib.EndDrawing();
            double menuMs = menuLoad.Elapsed.TotalMilliseconds;

            if (ours.Count == 0)
            {
                Console.Error.WriteLine($"frame: level {level} ended before its measured frames");
                return 1;
            }
            var o = FrameStats.Of(ours);
            var mn = FrameStats.Of(minimal);
            var info = LevelCatalogue.Find(level)!;
            var row = new Row(level, info.IsBonus ? "hunt" : info.Boss, w, h, quality.WorldWidth, quality.WorldHeight,
                1000.0 / ours.Max(), 1000.0 / o.MedianMs, 1000.0 / ours.Min(), o.MedianMs, o.P95Ms, ours.Count,
                mn.MedianMs, 1000.0 / mn.MedianMs, o.MedianMs / mn.MedianMs,
                Median(tris), Median(calls), minTris, minCalls,
                Median(blockMain), Median(blockRender), Median(blockWorld), loadMs, buildMs, picture,
                tickMs, worldMs, uiMs, menuMs, oursSpans.Medians(), minimalSpans.Medians(), pictureDiff);
            Console.WriteLine(WindowBench.RowTag + JsonSerializer.Serialize(row));
            return 0;
        }
        finally
        {
            Runtime.ClearCurrent();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Per cent of the pixels where two pictures of one size differ by more than 3 % in a channel (100 when their sizes differ).</summary>
    internal static unsafe double PicturesApart(Image a, Image b)
    {
        if (a.Width != b.Width || a.Height != b.Height || a.Width == 0 || a.Format != b.Format || a.Format != PixelFormat.UncompressedR8G8B8A8) return 100;
        int n = a.Width * a.Height, apart = 0;
        var pa = new ReadOnlySpan<byte>(a.Data, n * 4);
        var pb = new ReadOnlySpan<byte>(b.Data, n * 4);
        for (int i = 0; i < n; i++)
        {
            int k = i * 4;
            if (Math.Abs(pa[k] - pb[k]) > 8 || Math.Abs(pa[k + 1] - pb[k + 1]) > 8 || Math.Abs(pa[k + 2] - pb[k + 2]) > 8) apart++;
        }
        return 100.0 * apart / n;
    }

    private static double Median(List<double> xs)
    {
        var a = xs.ToArray();
        Array.Sort(a);
        return a.Length == 0 ? 0 : a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) * 0.5;
    }

    private static int Median(List<int> xs)
    {
        var a = xs.ToArray();
        Array.Sort(a);
        return a.Length == 0 ? 0 : a[a.Length / 2];
    }
}
