using Silverback.Desktop.Showcase;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Desktop.Tests.Window;

/// <summary>The real program in a real window under Xvfb, judged by its screenshots.</summary>
[Collection("Window")]
public sealed class WindowTests : IDisposable
{
    private const string Step = "--fixed-dt 0.0166667 --seed 7";
    // the moving scene shows faintly through the panel; text changes are far larger than that
    private const int Bleed = 90;
    private readonly WindowFixture _x;
    private readonly string _dir = Directory.CreateTempSubdirectory("silverback-window-").FullName;

    public WindowTests(WindowFixture x) => _x = x;

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("SILVERBACK_KEEP_SHOTS") == null)
            try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Args(string more) => $"--showcase {Step} --data-dir \"{Path.Combine(_dir, "data")}\" {more}";

    /// <summary>Where the showcase lays a named rect out at 1280x720, top-left origin as X11 and PNGs count.</summary>
    private static (int X, int Y, int W, int H) Layout(string objectName)
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        rt.Screen.width = 1280;
        rt.Screen.height = 720;
        rt.Scenes.Register(0, ShowcaseScene.Name, r => ShowcaseScene.Build(r, 0));
        rt.Scenes.LoadSceneNow(0);
        host.RunFrames(1);
        var ui = rt.GetSystem<UISystem>();
        var go = rt.Find(objectName) ?? throw new InvalidOperationException(objectName);
        Assert.True(ui.TryGetScreenRect(go, out var r));
        return ((int)r.x, (int)(720 - r.yMax), (int)r.width, (int)r.height);
    }

    [Fact]
    public void Screenshot_shows_the_scene_under_the_panel()
    {
        var shot = Path.Combine(_dir, "shot.png");
        var (code, _, err) = _x.Run(Args($"--frames 120 --screenshot \"{shot}\""));
        Assert.True(code == 0, err);
        var png = Png.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 200, "the frame is nearly blank");

        // the panel is dark and nearly opaque; the sky above the hills is blue; the ground is green
        var (px, py, _, ph) = Layout("InfoPanel");
        var panel = png.Mean(px + 8, py + ph / 2 + 20, 40, 20);
        Assert.True(panel.R < 60 && panel.G < 60 && panel.B < 70, $"panel {panel}");
        var sky = png.Mean(1100, 60, 100, 30);
        Assert.True(sky.B > sky.R + 40 && sky.B > 150, $"sky {sky}");
        var ground = png.Mean(560, 560, 160, 60);
        Assert.True(ground.G > ground.R + 20 && ground.G > ground.B + 20, $"ground {ground}");
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run_and_says_so()
    {
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");
        var (code, _, err) = _x.Run(Args($"--frames 5 --screenshot \"{Path.Combine(blocker, "shot.png")}\""));
        Assert.Equal(ExitCodes.Failed, code);
        Assert.Contains("could not write the screenshot", err);
        Assert.DoesNotContain("screenshot saved", err);
    }

    [Fact]
    public async Task Mouse_click_and_key_press_reach_the_game()
    {
        // the frame budget only bounds the run; every step below waits for its own effect
        using var p = _x.Start(Args("--frames 480"));
        var stderr = p.StandardError.ReadToEndAsync();
        var window = _x.XDoTool("search --sync --onlyvisible --name ^Silverback").Split('\n')[0];
        var shots = Path.Combine(_dir, "data", "screenshots");

        // each step waits for what it causes: a screenshot on disk proves frames were drawn
        // with the input held, so nothing here sleeps for a guessed time
        var before = Shot();
        var (bx, by, bw, bh) = Layout(ShowcaseScene.ButtonName);
        _x.XDoTool($"mousemove --window {window} {bx + bw / 2} {by + bh / 2}");
        _x.XDoTool("mousedown 1");
        Shot();
        _x.XDoTool("mouseup 1");
        Shot();
        var afterClick = Shot();
        _x.XDoTool("keydown r");
        Shot();
        _x.XDoTool("keyup r");
        var end = Shot();
        Assert.True(p.WaitForExit(60_000), "the program did not finish");
        Assert.True(p.ExitCode == 0, await stderr);

        var (mx, my, mw, mh) = Layout(ShowcaseScene.MessageName);
        Assert.True(Png.Differing(before, afterClick, mx, my, mw, mh, Bleed) > 100, "the click did not change the message");
        var (lx, ly, lw, lh) = Layout(ShowcaseScene.LastInputName);
        Assert.True(Png.Differing(before, afterClick, lx, ly, lw, lh, Bleed) < 20, "the last-input line changed before any game key");
        Assert.True(Png.Differing(afterClick, end, lx, ly, lw, lh, Bleed) > 100, "the R key did not reach the input layer");

        Png Shot() => _x.Screenshot(p, shots);
    }

    [Fact]
    public async Task Only_our_keys_act_F12_writes_into_the_data_folder_and_Ctrl_F12_with_a_shrinking_window_is_no_crash()
    {
        // the player's own files in the folder the game was started from, one of them a link
        var cwd = Directory.CreateDirectory(Path.Combine(_dir, "cwd")).FullName;
        File.WriteAllText(Path.Combine(cwd, "screenshot000.png"), "mine");
        var victim = Path.Combine(_dir, "victim");
        File.WriteAllText(victim, "victim");
        File.CreateSymbolicLink(Path.Combine(cwd, "screenshot001.png"), victim);
        var shots = Path.Combine(_dir, "data", "screenshots");

        using var p = _x.Start(Args("--frames 100000"), workingDir: cwd);
        var stderr = p.StandardError.ReadToEndAsync();
        var window = _x.XDoTool("search --sync --onlyvisible --name ^Silverback").Split('\n')[0];
        _x.Screenshot(p, shots);
        // the drawing library's GIF recorder key, then a smaller window: that used to crash
        _x.XDoTool("keydown ctrl");
        _x.XDoTool("keydown F12");
        Thread.Sleep(100);
        _x.XDoTool("keyup F12");
        _x.XDoTool("keyup ctrl");
        Thread.Sleep(300);
        _x.XDoTool($"windowsize {window} 400 240");
        Thread.Sleep(500);
        _x.XDoTool($"windowsize {window} 1000 560");
        _x.Screenshot(p, shots);
        Assert.False(p.HasExited, "the window closed");
        Signals.Terminate(p.Id);
        Assert.True(p.WaitForExit(30_000), "the program did not end on SIGTERM");
        Assert.True(p.ExitCode == 143, await stderr);

        Assert.Equal(["screenshot000.png", "screenshot001.png"], Directory.GetFileSystemEntries(cwd).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(cwd, "screenshot000.png")));
        Assert.Equal("victim", File.ReadAllText(victim));
        Assert.Empty(Directory.GetFiles(_dir, "*.gif", SearchOption.AllDirectories));
        Assert.True(Directory.GetFiles(shots, "silverback-*.png").Length >= 2);
    }
}
