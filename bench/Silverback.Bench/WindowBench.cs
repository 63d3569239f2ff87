using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Raylib_cs;
using Silverback.Desktop.Rendering;
using Silverback.Game.Content;
using Silverback.Platform.AnalyticsSdk;
using Silverback.Platform.Engine;
using Silverback.Game.Progress;

namespace Silverback.Bench;

/// <summary>
/// The time from process start to the first drawn menu frame, in a child process of its own
/// (a window per process, a clean start-up); the level frames are <see cref="FrameBench"/>'s.
/// </summary>
internal static class WindowBench
{
    public sealed record StartupResult(double FirstMenuFrameMs, double PeakRssMiB);

    /// <summary>What a child's result line starts with.</summary>
    public const string RowTag = "@row ";

    /// <summary>Child: from this process's start to the first menu frame on the screen, as the game starts.</summary>
    public static int RunStartupChild()
    {
        var data = Directory.CreateTempSubdirectory("silverback-bench-");
        try
        {
            if (!OpenWindow(1280, 720)) return 3;
            using var fonts = new Fonts();
            fonts.Load(TextWriter.Null);
            using var scene = new SceneRenderer();
            using var quality = new QualityRenderer();
            var ui = new UIRenderer(fonts);
            using var store = ProgressStore.OpenDurable(data.FullName);
            var rt = new Runtime().MakeCurrent();
            rt.Log.logEnabled = false;
            rt.Application.internetReachability = NetworkReachability.NotReachable;
            rt.Screen.width = 1280;
            rt.Screen.height = 720;
            GameRun.Begin(rt, store, new AnalyticsService(Path.Combine(data.FullName, "analytics.jsonl")));
            rt.Scenes.LoadSceneNow(MenuScene.BuildIndex);
            rt.Tick(LevelRun.Step);
            Raylib.BeginDrawing();
            quality.DrawWorld(rt, scene);
            ui.Draw(rt);
            Raylib.EndDrawing();
            double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Console.WriteLine(RowTag + JsonSerializer.Serialize(new StartupResult(ms, Mem.PeakRssMiB())));
            Runtime.ClearCurrent();
            Raylib.CloseWindow();
            return 0;
        }
        finally
        {
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    private static bool OpenWindow(int w, int h)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(w, h, "Silverback bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bench: could not open a window");
            return false;
        }
        // no vsync, no frame cap: the frame time is the work
        Raylib.SetTargetFPS(0);
        return true;
    }

    /// <summary>Runs one child of this benchmark and returns its result row (null when it failed).</summary>
    public static T? Child<T>(string display, params string[] args) where T : class
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(System.Reflection.Assembly.GetEntryAssembly()!.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var child = Process.Start(psi)!;
        var err = child.StandardError.ReadToEndAsync();
        string? row = null;
        while (child.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith(RowTag, StringComparison.Ordinal)) row = line[RowTag.Length..];
        child.WaitForExit();
        if (row == null)
        {
            Console.Error.WriteLine($"bench: {string.Join(' ', args)} gave no result (exit {child.ExitCode}): {err.Result.Trim()}");
            return null;
        }
        return JsonSerializer.Deserialize<T>(row);
    }

    /// <summary>A display to open windows on: DISPLAY when set, else an Xvfb of our own (stopped by the returned handle).</summary>
    public static (string? Display, IDisposable? Owned) FindDisplay()
    {
        var env = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(env)) return (env, null);
        int n = 95;
        while (File.Exists($"/tmp/.X{n}-lock")) n++;
        try
        {
            var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1920x1080x24 -nolisten tcp") { UseShellExecute = false, RedirectStandardError = true })!;
            var sw = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{n}") && sw.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            return (string.Create(CultureInfo.InvariantCulture, $":{n}"), new XvfbHandle(xvfb));
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (null, null);
        }
    }

    private sealed class XvfbHandle(Process p) : IDisposable
    {
        public void Dispose()
        {
            // SIGTERM, so Xvfb takes its lock file with it
            Process.Start("kill", $"-TERM {p.Id}")?.WaitForExit(2000);
            if (!p.WaitForExit(5000)) p.Kill();
            p.Dispose();
        }
    }
}
