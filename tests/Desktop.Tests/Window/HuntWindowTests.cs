/*
 * Plays the same level twice in the real window, stopping at an early and a later frame, and
 * counts orange pixels in the minimap's corner of each final screenshot. None may show early and a
 * herd's worth must show later.
 */
namespace Silverback.Desktop.Tests.Window;

/// <summary>A hunt in the real window: the herd's icons come up on the minimap.</summary>
[Collection("Window")]
public sealed class HuntWindowTests : IDisposable
{
    private readonly WindowFixture _x;
    private readonly string _dir = Directory.CreateTempSubdirectory("silverback-hunt-").FullName;

    public HuntWindowTests(WindowFixture x) => _x = x;

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("SILVERBACK_KEEP_SHOTS") == null)
            try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static int Count(Png png, int x0, int y0, int w, int h, Func<(byte R, byte G, byte B), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (match(png[x, y])) n++;
        return n;
    }

    [Fact]
    public void The_chimpanzees_of_level_twelve_show_on_the_minimap_once_the_hunt_is_on()
    {
        // Both runs share seed and time step, so only their length differs: 30 frames are 0.6 s of
        // game time, 260 are 5.2 s. Each has its own data folder, so the first leaves nothing for
        // the second.
        string Shot(int frames)
        {
            var path = Path.Combine(_dir, $"hunt{frames}.png");
            var (code, _, err) = _x.Run($"--level 12 --autoplay --fixed-dt 0.02 --seed 7 --frames {frames} --screenshot \"{path}\" --data-dir \"{Path.Combine(_dir, "data" + frames)}\"");
            Assert.True(code == 0, err);
            return path;
        }

        // the map sits in the top-right corner; a chimpanzee's icon is orange
        static bool Orange((byte R, byte G, byte B) c) => c.R > 170 && c.G is > 100 and < 180 && c.B < 110 && c.R - c.B > 90;
        var early = Png.Load(Shot(30));
        var later = Png.Load(Shot(260));
        // The box covers x 1066 to 1255 and y 104 to 293.
        Assert.Equal(0, Count(early, 1066, 104, 190, 190, Orange));
        Assert.True(Count(later, 1066, 104, 190, 190, Orange) >= 12, "no herd on the minimap");
    }
}
