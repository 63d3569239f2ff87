using Silverback.Game.Progress;

namespace Silverback.Desktop.Host;

/// <summary>
/// The window as the player left it: its size and position (while windowed) and whether it
/// was fullscreen, kept in the store and put back at the next start. A size the player is still
/// dragging is written once it has rested for a second, not every frame.
/// </summary>
internal sealed class WindowPlacement
{
    public const string WidthKey = "WindowWidth", HeightKey = "WindowHeight", XKey = "WindowX", YKey = "WindowY", FullscreenKey = "WindowFullscreen";
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    private const double RestSeconds = 1.0;

    private readonly ProgressStore _store;
    private (int W, int H, int X, int Y) _kept, _seen;
    private bool _keptFullscreen;
    private double _changedAt = -1;

    public WindowPlacement(ProgressStore store)
    {
        _store = store;
        int w = store.ReadInt(WidthKey, 0), h = store.ReadInt(HeightKey, 0);
        if (w is >= 320 and <= 16384 && h is >= 180 and <= 16384) (Width, Height) = (w, h);
        if (store.TryReadInt(XKey, out int x) && store.TryReadInt(YKey, out int y) && x is > -100_000 and < 100_000 && y is > -100_000 and < 100_000)
            Position = (x, y);
        Fullscreen = store.ReadInt(FullscreenKey, 0) == 1;
        _keptFullscreen = Fullscreen;
        _kept = _seen = (Width, Height, Position?.X ?? int.MinValue, Position?.Y ?? int.MinValue);
    }

    public int Width { get; } = DefaultWidth;
    public int Height { get; } = DefaultHeight;
    /// <summary>Where the window's top-left corner was, when the desktop told us.</summary>
    public (int X, int Y)? Position { get; }
    public bool Fullscreen { get; }

    /// <summary>Whether a kept position still lies on a monitor (one may have been unplugged since).</summary>
    public static bool OnAMonitor((int X, int Y) at, int width, IReadOnlyList<(int X, int Y, int W, int H)> monitors)
    {
        // the title bar's middle must be on some monitor, so the window can be grabbed
        int cx = at.X + width / 2, cy = at.Y + 10;
        foreach (var m in monitors)
            if (cx >= m.X && cx < m.X + m.W && cy >= m.Y && cy < m.Y + m.H) return true;
        return false;
    }

    /// <summary>
    /// The window as it opened: a size the command line chose (or a place the desktop gave
    /// instead of the kept one) is not kept unless the player changes it.
    /// </summary>
    public void Opened(int width, int height, int x, int y, bool fullscreen)
    {
        _kept = _seen = (width, height, x, y);
        _keptFullscreen = fullscreen;
    }

    /// <summary>Called every frame with what the window is now; writes what has rested.</summary>
    public void Observe(bool fullscreen, int width, int height, int x, int y, double now)
    {
        if (fullscreen != _keptFullscreen)
        {
            _keptFullscreen = fullscreen;
            _store.WriteInt(FullscreenKey, fullscreen ? 1 : 0);
        }
        // fullscreen's size is the monitor's, not the window's to come back to
        if (fullscreen) return;
        var now_ = (width, height, x, y);
        if (now_ != _seen)
        {
            _seen = now_;
            _changedAt = now;
        }
        if (_seen != _kept && _changedAt >= 0 && now - _changedAt >= RestSeconds) Keep();
    }

    /// <summary>Writes what is waiting (the window is closing).</summary>
    public void Flush()
    {
        if (_seen != _kept) Keep();
    }

    private void Keep()
    {
        // all four, so the store holds one placement, not pieces of two
        var (w, h, x, y) = _seen;
        _store.WriteInt(WidthKey, w);
        _store.WriteInt(HeightKey, h);
        _store.WriteInt(XKey, x);
        _store.WriteInt(YKey, y);
        _kept = _seen;
    }
}
