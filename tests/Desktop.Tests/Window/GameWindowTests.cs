namespace Silverback.Desktop.Tests.Window;

/// <summary>The game's own levels in the real window, judged by their screenshots.</summary>
[Collection("Window")]
public sealed class GameWindowTests : IDisposable
{
    private readonly WindowFixture _x;
    private readonly string _dir = Directory.CreateTempSubdirectory("silverback-game-").FullName;

    public GameWindowTests(WindowFixture x) => _x = x;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Data(string name) => Path.Combine(_dir, name);

    [Theory]
    [InlineData(2, true)]
    [InlineData(8, false)]
    public void A_level_shows_its_stage_and_controls_in_the_window(int level, bool greenGround)
    {
        var shot = Data($"level{level}.png");
        var (code, _, stderr) = _x.Run($"--level {level} --fixed-dt 0.0166667 --frames 90 --offline --screenshot \"{shot}\" --data-dir \"{Data("w")}\"");
        Assert.True(code == 0, stderr);
        var png = Png.Load(shot);
        Assert.True(png.DistinctColours() > 200, "the frame is nearly blank");
        // the ground fills the lower half: the pine forest's is green, the elephants' grassland
        // golden; the start screen is a dark panel at the top
        var ground = png.Mean(420, 600, 120, 60);
        if (greenGround) Assert.True(ground.G > ground.R + 15 && ground.G > ground.B + 15, $"ground {ground}");
        else Assert.True(ground.R > ground.B + 40 && ground.G > ground.B + 40 && ground.R > ground.G - 25, $"ground {ground}");
        var panel = png.Mean(330, 40, 100, 20);
        Assert.True(panel.R < 70 && panel.G < 70 && panel.B < 80, $"start panel {panel}");
    }
}
