/*
 * Plays one gameplay level in a single window and times it at quality levels 0, 1 and 2 in turn.
 * Run sets up the runtime and renderers once, then for each level draws unrecorded warm-up frames
 * followed by the recorded ones, sorts the times and prints a row. The three medians are kept
 * until the end for the ratio. Exit code 3 means that there was no display or no window.
 */
using System.Diagnostics;
using Raylib_cs;
using Silverback.Desktop.Rendering;
using Silverback.Game;
using Silverback.Game.Content;
using Silverback.Platform.Engine;
using Silverback.Game.Progress;

namespace Silverback.Bench;

/// <summary>
/// Frame times of a boss level at 1280x720 at each graphics quality level, the whole frame
/// through (tick, world at the level's settings, UI, swap). The last line is
/// <c>quality ratio: X</c>, the median High frame over the median Low one.
/// </summary>
internal static class QualityBench
{
    private const int Width = 1280, Height = 720;

    public static int Run(string[] args)
    {
        int frames = Arg(args, "--frames", 200);
        int warmup = Arg(args, "--warmup", 40);
        int level = Arg(args, "--level", 2);
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("quality: needs a display; run it with DISPLAY set (an Xvfb will do)");
            return 3;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Width, Height, "Silverback quality bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("quality: could not open a window");
            return 3;
        }
        // Zero lifts the frame cap; with one, a fast frame would be timed with its waiting
        // included.
        Raylib.SetTargetFPS(0);
        try
        {
            var rt = new Runtime().MakeCurrent();
            rt.Screen.width = Width;
            rt.Screen.height = Height;
            rt.Log.logEnabled = false;
            rt.Application.internetReachability = NetworkReachability.NotReachable;
            GameRun.Begin(rt);
            // The level number goes into the store after GameRun.Begin and before the scene loads,
            // so it is in place when the gameplay scene starts.
            ProgressStore.Instance.WriteInt(StoreKeys.Level, level);
            rt.Scenes.LoadSceneNow(SceneIndex.Gameplay);

            using var fonts = new Fonts();
            fonts.Load(Console.Error);
            using var scene = new SceneRenderer();
            using var quality = new QualityRenderer();
            var ui = new UIRenderer(fonts);

            var medians = new double[3];
            string[] names = ["low", "medium", "high"];
            for (int q = 0; q < 3; q++)
            {
                // Only the setting changes here; the scene is not reloaded, so play runs on from
                // one pass to the next. With the defaults, low covers ticks 0 to 239, medium 240
                // to 479 and high 480 to 719. The warm-up keeps the first frames after a switch
                // out of the times.
                rt.Application.qualityLevel = q;
                var times = new double[frames];
                var sw = new Stopwatch();
                for (int i = 0; i < warmup + frames; i++)
                {
                    sw.Restart();
                    rt.Tick(1f / 60f);
                    Raylib.BeginDrawing();
                    quality.DrawWorld(rt, scene);
                    ui.Draw(rt);
                    Raylib.EndDrawing();
                    if (i >= warmup) times[i - warmup] = sw.Elapsed.TotalMilliseconds;
                }
                Array.Sort(times);
                // Reads by rank from the sorted times: with 200 frames, index 100 is the median
                // and index 190 the 95th percentile.
                medians[q] = times[frames / 2];
                Console.WriteLine($"quality {names[q],-6}: median {medians[q],6:0.00} ms ({1000.0 / medians[q],5:0} fps), p95 {times[(int)(frames * 0.95)],6:0.00} ms, {scene.PartsDrawn} parts, {scene.DrawCalls} draw calls");
            }
            Console.WriteLine($"quality ratio: {medians[2] / medians[0]:0.00}");
            return 0;
        }
        finally
        {
            // The using variables belong to the try block, so fonts and renderers are disposed
            // before this closes the window and its graphics context.
            Runtime.ClearCurrent();
            Raylib.CloseWindow();
        }
    }

    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
