using System.Diagnostics;

namespace Silverback.Desktop.Tests.Window;

/// <summary>
/// A display for the window tests: the one in DISPLAY, or an Xvfb of our own on a free
/// number. No Xvfb is a failure, not a skip: these tests are how we know the window works.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly Process? _xvfb;

    public string Display { get; }
    /// <summary>A home with an ALSA null device, so the sound path runs without a sound card.</summary>
    public string Home { get; }

    public WindowFixture()
    {
        Home = Directory.CreateTempSubdirectory("silverback-home-").FullName;
        File.WriteAllText(Path.Combine(Home, ".asoundrc"), "pcm.!default { type null }\n");

        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(existing))
        {
            Display = existing;
            return;
        }
        var xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed (apt-get install xvfb); the window tests need it");
        int n = 90;
        while (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) n++;
        Display = $":{n}";
        _xvfb = Process.Start(new ProcessStartInfo(xvfb, $"{Display} -screen 0 1920x1080x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("Xvfb did not start");
        var sw = Stopwatch.StartNew();
        while (!File.Exists($"/tmp/.X11-unix/X{n}"))
        {
            if (_xvfb.HasExited) throw new InvalidOperationException($"Xvfb exited at once: {_xvfb.StandardError.ReadToEnd()}");
            if (sw.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("Xvfb did not come up in 10 s");
            Thread.Sleep(50);
        }
    }

    public static string? FindOnPath(string exe)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = Path.Combine(dir, exe);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    private Dictionary<string, string?> Env(bool withDisplay) => new()
    {
        ["HOME"] = Home,
        ["DISPLAY"] = withDisplay ? Display : null,
    };

    /// <summary>Starts the program on our display; the caller waits for it.</summary>
    public Process Start(string args, bool withDisplay = true, string? workingDir = null) => ProgramRun.Start(args, Env(withDisplay), workingDir);

    /// <summary>Runs the program to its end (at most a minute); exit code, stdout, stderr.</summary>
    public (int Code, string Out, string Err) Run(string args, bool withDisplay = true) => ProgramRun.Run(args, Env(withDisplay));

    /// <summary>
    /// F12 held until a new picture is in <paramref name="shots"/> (pressed again if the window
    /// missed it), then the picture. A test waits on this instead of sleeping: a file on disk
    /// proves the window drew frames with whatever input is held at the time.
    /// </summary>
    public Png Screenshot(Process program, string shots)
    {
        int had = Directory.Exists(shots) ? Directory.GetFiles(shots, "*.png").Length : 0;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(20))
        {
            XDoTool("keydown F12");
            var press = Stopwatch.StartNew();
            while (press.Elapsed < TimeSpan.FromSeconds(2))
            {
                var files = Directory.Exists(shots) ? Directory.GetFiles(shots, "*.png") : [];
                if (files.Length > had)
                {
                    XDoTool("keyup F12");
                    var newest = files.OrderBy(f => f, StringComparer.Ordinal).Last();
                    if (Png.TryLoad(newest) is { } png) return png;
                }
                Thread.Yield();
            }
            XDoTool("keyup F12");
            if (program.HasExited) throw new InvalidOperationException("the program ended before the screenshot");
        }
        throw new TimeoutException("F12 wrote no screenshot");
    }

    /// <summary>Runs xdotool on our display and returns what it printed.</summary>
    public string XDoTool(string args, int timeoutMs = 15_000)
    {
        var exe = FindOnPath("xdotool") ?? throw new InvalidOperationException("xdotool is not installed (apt-get install xdotool)");
        var psi = new ProcessStartInfo(exe, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(true);
            throw new TimeoutException($"xdotool {args} did not finish");
        }
        return output.Result.Trim();
    }

    /// <summary>A left click at a window's point, held long enough for a frame to see it.</summary>
    public void Click(string window, int x, int y)
    {
        XDoTool($"mousemove --window {window} {x} {y}");
        Thread.Sleep(150);
        XDoTool("mousedown 1");
        Thread.Sleep(80);
        XDoTool("mouseup 1");
        Thread.Sleep(700);
    }

    /// <summary>A key held for a few frames, then let go.</summary>
    public void Key(string key)
    {
        XDoTool($"keydown {key}");
        Thread.Sleep(100);
        XDoTool($"keyup {key}");
        Thread.Sleep(400);
    }

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            // a polite stop lets Xvfb remove its lock file; a kill would leave it behind
            Signals.Terminate(_xvfb.Id);
            if (!_xvfb.WaitForExit(5000)) _xvfb.Kill();
        }
        _xvfb?.Dispose();
        try { Directory.Delete(Home, true); } catch (IOException) { }
    }
}

public static class Signals
{
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    public static void Terminate(int pid) => Kill(pid, 15);
}

[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture> { }
