using Silverback.Desktop.Host;

namespace Silverback.Desktop.Tests.Host;

public sealed class ScreenshotsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("silverback-shots-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Each_picture_gets_a_fresh_name_and_nothing_is_written_through_a_link()
    {
        var now = new DateTime(2026, 12, 24, 20, 0, 0, 123);
        string data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        string victim = Path.Combine(_dir, "victim.png");
        File.WriteAllText(victim, "victim");
        string shots = Directory.CreateDirectory(Path.Combine(data, Screenshots.FolderName)).FullName;
        // the name the first picture would take is a planted link
        File.CreateSymbolicLink(Path.Combine(shots, "silverback-20261224-200000-123.png"), victim);

        string first = Screenshots.Save(data, [1, 2, 3], now);
        string second = Screenshots.Save(data, [4, 5], now);
        Assert.NotEqual(first, second);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(first));
        Assert.Equal([4, 5], File.ReadAllBytes(second));
        Assert.Equal("victim", File.ReadAllText(victim));

        // the folder itself a link: refused
        Directory.Delete(shots, true);
        string elsewhere = Directory.CreateDirectory(Path.Combine(_dir, "elsewhere")).FullName;
        Directory.CreateSymbolicLink(shots, elsewhere);
        Assert.Contains("is a link", Assert.Throws<IOException>(() => Screenshots.Save(data, [1], now)).Message);
        Assert.Empty(Directory.GetFiles(elsewhere));
    }
}
