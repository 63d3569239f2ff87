namespace Silverback.Desktop.Tests.Window;

/// <summary>The main menu in the real window from a fresh data folder, clicked through with the mouse.</summary>
[Collection("Window")]
public sealed class MenuWindowTests : IDisposable
{
    private readonly WindowFixture _x;
    private readonly string _dir = Directory.CreateTempSubdirectory("silverback-menu-").FullName;

    public MenuWindowTests(WindowFixture x) => _x = x;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_fresh_start_shows_tap_to_start_and_a_click_leads_to_a_level_select_with_only_level_one_open()
    {
        var data = Path.Combine(_dir, "data");
        var final = Path.Combine(_dir, "levels.png");
        // frames to spare: on a loaded machine the three clicks can come late
        using var p = _x.Start($"--offline --fixed-dt 0.0166667 --frames 900 --screenshot \"{final}\" --data-dir \"{data}\"");
        var stderr = p.StandardError.ReadToEndAsync();
        var window = _x.XDoTool("search --sync --onlyvisible --name ^Silverback").Split('\n')[0];
        var tap = _x.Screenshot(p, Path.Combine(data, "screenshots"));
        // at 1280x720: anywhere taps to start, then PLAY, then the first gorilla's SELECT
        _x.Click(window, 640, 400);
        _x.Click(window, 238, 232);
        _x.Click(window, 310, 644);
        Assert.True(p.WaitForExit(60_000), "the program did not finish");
        Assert.True(p.ExitCode == 0, await stderr);

        // the gold title over the clearing, and no coin bar yet (the home panel is not up)
        var title = tap.Mean(420, 170, 440, 60);
        Assert.True(title.R > 120 && title.R > title.B + 60, $"title {title}");
        var coinBar = tap.Mean(1060, 30, 160, 40);
        Assert.False(coinBar.R < 50 && coinBar.G < 50 && coinBar.B < 50, $"coin bar {coinBar}");

        // level 1's button is a plain control; level 2's is covered by its lock (both in the
        // first chapter's card, sampled by their left edges, clear of the number and the lock)
        var levels = Png.Load(final);
        var open = levels.Mean(44, 250, 14, 40);
        var locked = levels.Mean(136, 250, 14, 40);
        Assert.True(open.R + open.G + open.B > locked.R + locked.G + locked.B + 45, $"level 1 {open}, level 2 {locked}");
    }

    [Fact]
    public async Task Choosing_low_quality_in_the_settings_drops_the_shadows_at_once()
    {
        // at 1280x720: tap, then SETTINGS, LOW, CLOSE; the home panel shows the gorilla again
        var data = Path.Combine(_dir, "q");
        var final = Path.Combine(_dir, "low.png");
        // frames to spare: a fast window can reach its last frame before the four clicks are in
        using var p = _x.Start($"--offline --fixed-dt 0.0166667 --frames 1200 --screenshot \"{final}\" --data-dir \"{data}\"");
        var stderr = p.StandardError.ReadToEndAsync();
        var window = _x.XDoTool("search --sync --onlyvisible --name ^Silverback").Split('\n')[0];
        Thread.Sleep(800);
        _x.Click(window, 640, 400);
        _x.Key("F12");
        _x.Click(window, 238, 323);
        _x.Click(window, 440, 187);
        _x.Click(window, 770, 607);
        Assert.True(p.WaitForExit(60_000), "the program did not finish");
        Assert.True(p.ExitCode == 0, await stderr);

        var medium = Png.Load(Assert.Single(Directory.GetFiles(Path.Combine(data, "screenshots"), "*.png")));
        var low = Png.Load(final);
        // the chosen gorilla's shadow on the grass, cast to the left of its feet: there at Medium, gone
        // at Low. The gorilla idles, so where the shadow lies depends on the frame F12 caught: the
        // darkest tenth of the grass round its feet (its body left out) is the shadow at Medium, and
        // only the ground's own darker facets at Low
        int shadowMedium = DarkestGrass(medium, 640, 450, 100, 50);
        int shadowLow = DarkestGrass(low, 640, 450, 100, 50);
        Assert.True(shadowLow > shadowMedium + 15, $"darkest tenth of the grass: medium {shadowMedium}, low {shadowLow}");
    }

    /// <summary>The green of the darkest tenth of the grass in a box: pixels clearly green, so the gorilla's fur is left out.</summary>
    private static int DarkestGrass(Png png, int x0, int y0, int w, int h)
    {
        var greens = new List<int>();
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var (r, g, b) = png[x, y];
                if (g > r + 25 && g > b + 25) greens.Add(g);
            }
        Assert.True(greens.Count > w * h / 2, "the box round the gorilla's feet is not mostly grass");
        greens.Sort();
        return greens[greens.Count / 10];
    }
}
