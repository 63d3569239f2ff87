using Silverback.Desktop.Host;
using Silverback.Game.Progress;

namespace Silverback.Desktop.Tests.Host;

public sealed class WindowPlacementTests
{
    [Fact]
    public void A_size_is_kept_once_it_has_rested_and_fullscreen_keeps_the_windowed_size()
    {
        var store = ProgressStore.InMemory();
        var w = new WindowPlacement(store);
        Assert.Equal((1280, 720, null, false), (w.Width, w.Height, w.Position, w.Fullscreen));
        w.Opened(1280, 720, 100, 50, fullscreen: false);
        w.Observe(false, 1280, 720, 100, 50, 0.0);
        Assert.False(store.TryReadInt(WindowPlacement.WidthKey, out _));
        // a drag: many sizes, none written until one has rested a second
        w.Observe(false, 1100, 650, 100, 50, 1.0);
        w.Observe(false, 1000, 600, 100, 50, 1.5);
        w.Observe(false, 1000, 600, 100, 50, 2.4);
        Assert.False(store.TryReadInt(WindowPlacement.WidthKey, out _));
        w.Observe(false, 1000, 600, 100, 50, 2.6);
        Assert.Equal(1000, store.ReadInt(WindowPlacement.WidthKey));
        // fullscreen is kept at once; its monitor-sized window is not the size to come back to
        w.Observe(true, 1920, 1080, 0, 0, 3.0);
        w.Observe(true, 1920, 1080, 0, 0, 9.0);
        Assert.Equal(1, store.ReadInt(WindowPlacement.FullscreenKey));
        Assert.Equal(1000, store.ReadInt(WindowPlacement.WidthKey));
        // closing at once after a change still keeps it
        w.Observe(false, 900, 500, 30, 40, 10.0);
        w.Flush();
        var again = new WindowPlacement(store);
        Assert.Equal((900, 500, (30, 40), false), (again.Width, again.Height, again.Position, again.Fullscreen));
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(2000, 100, true)]      // on the second monitor
    [InlineData(3900, 100, false)]     // that monitor was unplugged
    [InlineData(-900, 100, false)]     // the title bar's middle is off every screen
    [InlineData(100, 1075, false)]
    public void A_kept_position_is_used_only_on_a_monitor(int x, int y, bool used)
    {
        var monitors = new[] { (0, 0, 1920, 1080), (1920, 0, 1920, 1080) };
        Assert.Equal(used, WindowPlacement.OnAMonitor((x, y), 1280, monitors));
        Assert.False(WindowPlacement.OnAMonitor((2000, 100), 1280, new[] { (0, 0, 1920, 1080) }));
    }

    [Theory]
    [InlineData(100, 720)]
    [InlineData(1280, 99999)]
    public void A_kept_size_out_of_range_is_not_used(int width, int height)
    {
        var store = ProgressStore.InMemory();
        store.WriteInt(WindowPlacement.WidthKey, width);
        store.WriteInt(WindowPlacement.HeightKey, height);
        var w = new WindowPlacement(store);
        Assert.Equal((1280, 720), (w.Width, w.Height));
    }
}
