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
}
