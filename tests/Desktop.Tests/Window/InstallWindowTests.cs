using Silverback.Desktop.Host;
using Silverback.Game.Menu;
using Silverback.Game.Progress;

namespace Silverback.Desktop.Tests.Window;

/// <summary>What a player sets once and finds again: a rebound key, the window's size.</summary>
[Collection("Window")]
public sealed class InstallWindowTests : IDisposable
{
    private readonly WindowFixture _x;
    private readonly string _dir = Directory.CreateTempSubdirectory("silverback-install-").FullName;

    public InstallWindowTests(WindowFixture x) => _x = x;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>The ints under <paramref name="keys"/> in the folder's store, "-" for none, comma-separated.</summary>
    private static string KeptInts(string data, params string[] keys)
    {
        using var store = ProgressStore.OpenDurable(data);
        return string.Join(",", keys.Select(k => store.TryReadInt(k, out int v) ? v.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-"));
    }

    private static string KeptText(string data, string key)
    {
        using var store = ProgressStore.OpenDurable(data);
        return store.ReadString(key);
    }

    [Fact]
    public async Task A_key_chosen_on_the_controls_screen_is_kept_and_named_on_the_next_start()
    {
        // at 1280x720: tap, SETTINGS, CONTROLS, the LOCK ON row's keys, then G
        var data = Path.Combine(_dir, "keys");
        var final = Path.Combine(_dir, "controls.png");
        // frames to spare: a fast window can reach its last frame before the clicks and keys are in
        using (var p = _x.Start($"--offline --fixed-dt 0.0166667 --frames 1500 --screenshot \"{final}\" --data-dir \"{data}\""))
        {
            var stderr = p.StandardError.ReadToEndAsync();
            var window = _x.XDoTool("search --sync --onlyvisible --name ^Silverback").Split('\n')[0];
            Thread.Sleep(800);
            _x.Click(window, 640, 400);
            _x.Click(window, 238, 323);
            _x.Click(window, 510, 607);
            _x.Click(window, 695, 385);
            _x.Key("j"); // ATTACK's: refused, the wait goes on
            _x.Key("g");
            Assert.True(p.WaitForExit(60_000), "the program did not finish");
            Assert.True(p.ExitCode == 0, await stderr);
        }
        Assert.Equal("LockOn=G", KeptText(data, "Controls"));
        // the row reads G now: its middle holds light text on the dark button, "Space, F" was wider
        var shot = Png.Load(final);
        Assert.True(shot.Mean(640, 372, 30, 26).R < shot.Mean(686, 372, 20, 26).R, "the row's key is not drawn where G stands");

        // the next run starts with it: the level's lock-on control names G
        var (code, _, err) = _x.Run($"--headless --offline --level 2 --frames 5 --data-dir \"{data}\"");
        Assert.True(code == 0, err);
        using (var store = ProgressStore.OpenDurable(data))
        {
            var keys = new KeyBindings();
            keys.LoadFrom(store);
            Assert.Equal("LOCK ON\n[G / X]", global::Silverback.Game.Content.GameplayScene.LockOnLabel(keys));
        }
    }

    [Fact]
    public async Task The_window_comes_back_at_the_size_it_was_left()
    {
        var data = Path.Combine(_dir, "size");
        using (var p = _x.Start($"--offline --fixed-dt 0.0166667 --frames 900 --data-dir \"{data}\""))
        {
            var stderr = p.StandardError.ReadToEndAsync();
            var window = _x.XDoTool("search --sync --onlyvisible --name ^Silverback").Split('\n')[0];
            Thread.Sleep(500);
            _x.XDoTool($"windowsize {window} 1000 600");
            Assert.True(p.WaitForExit(60_000), "the program did not finish");
            Assert.True(p.ExitCode == 0, await stderr);
        }
        Assert.Equal("1000,600", KeptInts(data, WindowPlacement.WidthKey, WindowPlacement.HeightKey));

        // started again with no size given: the same size, seen in its last frame
        var final = Path.Combine(_dir, "again.png");
        var (code, _, err) = _x.Run($"--offline --fixed-dt 0.0166667 --frames 40 --screenshot \"{final}\" --data-dir \"{data}\"");
        Assert.True(code == 0, err);
        var shot = Png.Load(final);
        Assert.Equal((1000, 600), (shot.Width, shot.Height));
        // a size on the command line is for that run only: what was kept stays kept
        var (code2, _, err2) = _x.Run($"--offline --fixed-dt 0.0166667 --frames 20 --width 800 --height 450 --screenshot \"{final}\" --data-dir \"{data}\"");
        Assert.True(code2 == 0, err2);
        Assert.Equal(800, Png.Load(final).Width);
        Assert.Equal("1000,600", KeptInts(data, WindowPlacement.WidthKey, WindowPlacement.HeightKey));
    }
}
