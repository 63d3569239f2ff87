using Silverback.Desktop.Showcase;
using Silverback.Platform.Engine;

namespace Silverback.Desktop.Tests;

public sealed class GameSessionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("silverback-session-").FullName;

    public void Dispose()
    {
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
        Assert.Equal(30 * 0.05f, s.Runtime.Time.unscaledTime, 3);
        Assert.NotNull(s.Runtime.Find(ShowcaseScene.ButtonName));
    }

    [Fact]
    public void The_seed_makes_runs_repeat()
    {
        float First(int seed)
        {
            using var s = new GameSession(new LaunchOptions { Seed = seed }, _dir, rt => rt.Scenes.Register(0, "S", _ => { }));
            return s.Runtime.Random.value;
        }
        Assert.Equal(First(5), First(5));
        Assert.NotEqual(First(5), First(6));
    }

    [Fact]
    public void The_debug_log_goes_to_a_bounded_file_in_the_data_folder_started_afresh_each_run()
    {
        var log = Path.Combine(_dir, LogFile.FileName);
        var stderr = Console.Error;
        var terminal = new StringWriter();
        Console.SetError(terminal);
        try
        {
            using (var s = new GameSession(new LaunchOptions(), _dir, rt => rt.Scenes.Register(0, "S", _ => { })))
            {
                s.Runtime.Log.Info("Function Called");
                s.Runtime.Log.logEnabled = false;
                s.Runtime.Log.Info("silenced");
            }
            Assert.Equal("", terminal.ToString());
            var text = File.ReadAllText(log);
            Assert.Contains("Function Called", text);
            Assert.DoesNotContain("silenced", text);

            using (var s = new GameSession(new LaunchOptions(), _dir, rt => rt.Scenes.Register(0, "S", _ => { })))
            {
                var line = new string('x', 1000);
                for (int i = 0; i < 3000; i++) s.Runtime.Log.Info(line);
            }
            Assert.DoesNotContain("Function Called", File.ReadAllText(log));
            Assert.InRange(new FileInfo(log).Length, LogFile.MaxBytes / 2, LogFile.MaxBytes + 4096);
        }
        finally
        {
            Console.SetError(stderr);
        }
    }
}
