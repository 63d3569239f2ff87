/*
 * Checks how command-line options are parsed and how a game session starts, runs and repeats, all
 * without a window. The parsing tests hand Parse two StringWriters and look at the options, exit
 * code and text that come back. The session tests build a GameSession over a temporary folder,
 * with or without a callback that registers scenes, then read its Runtime. The current Runtime
 * outlives a session, so it is cleared after each test.
 */
using Silverback.Desktop.Showcase;
using Silverback.Platform.Engine;

namespace Silverback.Desktop.Tests;

public sealed class LaunchOptionsTests
{
    [Theory]
    [InlineData("--fixed-dt 0")]
    [InlineData("--fixed-dt -0.1")]
    [InlineData("--fixed-dt fast")]
    [InlineData("--fixed-dt 2")]
    [InlineData("--frames -1")]
    [InlineData("--width 100")]
    [InlineData("--height 50000")]
    [InlineData("--no-such-flag")]
    [InlineData("--level 0")]
    [InlineData("--level 20")]
    public void Bad_arguments_give_one_line_and_code_2(string args)
    {
        var err = new StringWriter();
        // Splitting on spaces turns "--fixed-dt 0" into two arguments, so no value in the test
        // data may itself hold a space.
        var (opts, code) = LaunchOptions.Parse(args.Split(' '), new StringWriter(), err);
        Assert.Null(opts);
        Assert.Equal(2, code);
        Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Every_option_is_read()
    {
        var (o, _) = LaunchOptions.Parse(
            "--headless --frames 9 --fixed-dt 0.025 --seed 42 --screenshot a.png --data-dir d --width 800 --height 600 --fullscreen --level 7 --autoplay --offline --showcase".Split(' '),
            new StringWriter(), new StringWriter());
        // The expected options are a separate instance, so this passes only while LaunchOptions
        // compares by value.
        Assert.Equal(new LaunchOptions
        {
            Headless = true, Frames = 9, FixedDt = 0.025f, Seed = 42, Screenshot = "a.png", DataDir = "d", Width = 800, Height = 600, Fullscreen = true,
            Level = 7, Autoplay = true, Offline = true, Showcase = true,
        }, o);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var outw = new StringWriter();
        var (o, code) = LaunchOptions.Parse(new[] { "--help" }, outw, new StringWriter());
        Assert.Null(o);
        Assert.Equal(0, code);
        foreach (var flag in new[] { "--headless", "--frames", "--fixed-dt", "--seed", "--screenshot", "--data-dir", "--width", "--height", "--fullscreen", "--level", "--autoplay", "--offline", "--showcase" })
            Assert.Contains(flag, outw.ToString());
    }
}

public sealed class GameSessionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("silverback-session-").FullName;

    public void Dispose()
    {
        // Runs after the test's own using has disposed the session, so nothing here still needs
        // the runtime or the folder.
        Runtime.ClearCurrent();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Game_scenes_replace_the_showcase_and_scene_0_starts()
    {
        bool built = false;
        using var s = new GameSession(new LaunchOptions(), _dir, rt =>
        {
            rt.Scenes.Register(0, "Menu", _ => built = true);
            rt.Scenes.Register(1, "Gameplay", _ => { });
        });
        Assert.False(s.ShowsShowcase);
        // Nothing has run a frame yet: the constructor alone must have loaded scene 0.
        Assert.True(built);
        Assert.Equal("Menu", s.Runtime.Scenes.ActiveScene.name);
    }

    [Fact]
    public void Without_game_scenes_the_showcase_runs_headless()
    {
        using var s = new GameSession(new LaunchOptions { Frames = 30, FixedDt = 0.05f }, _dir);
        Assert.True(s.ShowsShowcase);
        Assert.Equal(ShowcaseScene.Name, s.Runtime.Scenes.ActiveScene.name);
        Assert.Equal(0, s.RunHeadless());
        // 30 frames of 0.05 s make 1.5 s, compared to three decimals because float steps add up
        // with rounding.
        Assert.Equal(30 * 0.05f, s.Runtime.Time.unscaledTime, 3);
        Assert.NotNull(s.Runtime.Find(ShowcaseScene.ButtonName));
    }

    [Fact]
    public void The_seed_makes_runs_repeat()
    {
        // The value is read before the using disposes the session, so the sessions sharing _dir
        // never overlap.
        float First(int seed)
        {
            using var s = new GameSession(new LaunchOptions { Seed = seed }, _dir, rt => rt.Scenes.Register(0, "S", _ => { }));
            return s.Runtime.Random.value;
        }
        Assert.Equal(First(5), First(5));
        Assert.NotEqual(First(5), First(6));
    }
}
