using System.Diagnostics;
using Raylib_cs;
using Silverback.Desktop.Rendering;
using Silverback.Platform.Engine;
using Silverback.Game.Progress;

namespace Silverback.Desktop.Host;

/// <summary>
/// The window: one loop of input, tick, sound, draw. F11 toggles fullscreen, F12 saves a
/// screenshot in the data folder, F3 shows the frame overlay. Closing the window ends the run.
/// </summary>
internal sealed class RaylibHost : IFrameHost, IDisposable
{
    private readonly GameSession _session;
    private readonly TextWriter _err;
    private readonly InputMap _input = new();
    private readonly Fonts _fonts = new();
    private readonly AudioOut _audio = new();
    private readonly QualityRenderer _quality = new();
    private readonly Stopwatch _work = new();
    private readonly FramePacer _pacer = new(60);
    private double _lastFrameMs;
    private SceneRenderer? _scene;
    private UIRenderer? _ui;
    private DebugOverlay? _overlay;
    private bool _open;
    private string? _finalShot;
    private bool _finalShotFailed;
    private bool _ownShot;
    private int _lastScene;
    private WindowPlacement? _placement;
    private int _appliedCap = -1;
    private bool _appliedVSync;

    public RaylibHost(GameSession session, TextWriter stderr)
    {
        _session = session;
        _err = stderr;
    }

    /// <summary>Opens the window (with the display already checked); false when it could not be made.</summary>
    public bool Open()
    {
        var o = _session.Options;
        if (o.Screenshot != null) _finalShot = Path.GetFullPath(o.Screenshot);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // the window as it was left, unless the command line says otherwise
        _placement = new WindowPlacement(ProgressStore.Instance);
        bool sized = o.Width.HasValue || o.Height.HasValue;
        var flags = ConfigFlags.ResizableWindow;
        if (_session.Runtime.Application.vSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(o.Width ?? (sized ? WindowPlacement.DefaultWidth : _placement.Width), o.Height ?? (sized ? WindowPlacement.DefaultHeight : _placement.Height), GameVersion.WindowTitle);
        if (!Raylib.IsWindowReady())
        {
            _err.WriteLine("silverback: could not open a window (no OpenGL 3.3?); run with --headless to play without one");
            return false;
        }
        _open = true;
        // only our keys act: Raylib's own F12 picture and GIF recorder are kept from the keyboard
        if (LibraryKeys.Install() is { } why) _session.Runtime.Log.Info($"F12 still reaches the drawing library: {why}");
        Raylib.SetWindowMinSize(320, 180);
        var icon = GameIcon.ToImage(64);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
        // Escape is the game's pause key, not a way out
        Raylib.SetExitKey(KeyboardKey.Null);
        if (!sized && _placement.Position is { } at && WindowPlacement.OnAMonitor(at, Raylib.GetScreenWidth(), Monitors()))
            Raylib.SetWindowPosition(at.X, at.Y);
        var opened = Raylib.GetWindowPosition();
        int openedW = Raylib.GetScreenWidth(), openedH = Raylib.GetScreenHeight();
        ApplyFrameRate(_session.Runtime.Application);
        if (o.Fullscreen || (!sized && _placement.Fullscreen)) ToggleFullscreen();
        _placement.Opened(openedW, openedH, (int)opened.X, (int)opened.Y, Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
        _fonts.Load(_err);
        _scene = new SceneRenderer();
        _ui = new UIRenderer(_fonts);
        _overlay = new DebugOverlay(_ui);
        _audio.Open(_err);
        return true;
    }

    public int Run()
    {
        if (!Open()) return ExitCodes.NoDisplay;
        _lastScene = _session.Runtime.Scenes.LoadCount;
        _session.Loop.Run(this, _session.Options.Frames ?? int.MaxValue);
        return _finalShotFailed ? ExitCodes.Failed : ExitCodes.Ok;
    }

    public float FrameDelta => _session.FrameDelta(Raylib.GetFrameTime());

    public bool BeginFrame(Runtime rt)
    {
        bool closing = Raylib.WindowShouldClose();
        _work.Restart();
        HostKeys();
        rt.Screen.width = Math.Max(1, Raylib.GetScreenWidth());
        rt.Screen.height = Math.Max(1, Raylib.GetScreenHeight());
        ApplyFrameRate(rt.Application);
        var pos = Raylib.GetWindowPosition();
        _placement?.Observe(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode), rt.Screen.width, rt.Screen.height, (int)pos.X, (int)pos.Y, Raylib.GetTime());
        rt.Application.ReportWindow(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
        if (rt.Application.cursorVisible == Raylib.IsCursorHidden())
        {
            if (rt.Application.cursorVisible) Raylib.ShowCursor();
            else Raylib.HideCursor();
        }
        if (!closing) _input.Fill(rt);
        return !closing;
    }

    public void AfterTick(Runtime rt)
    {
        _audio.Sync(rt);
        _session.Capture?.AfterTick(rt);
        if (rt.Scenes.LoadCount != _lastScene)
        {
            _lastScene = rt.Scenes.LoadCount;
            _scene!.ReleaseStale();
        }
    }

    public void Present(Runtime rt, bool last) => DrawFrame(rt, last ? _finalShot : null);

    private void HostKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        if (LibraryKeys.TakePress() || (!LibraryKeys.Installed && Raylib.IsKeyPressed(KeyboardKey.F12)
            && !Raylib.IsKeyDown(KeyboardKey.LeftControl) && !Raylib.IsKeyDown(KeyboardKey.RightControl))) _ownShot = true;
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _overlay!.Visible = !_overlay.Visible;
    }

    private static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    private static List<(int X, int Y, int W, int H)> Monitors()
    {
        var list = new List<(int, int, int, int)>();
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var p = Raylib.GetMonitorPosition(m);
            list.Add(((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m)));
        }
        return list;
    }

    /// <summary>The settings' frame rate: vertical sync held to the display's rate, or a plain cap.</summary>
    private void ApplyFrameRate(ApplicationState app)
    {
        int cap = app.targetFrameRate;
        if (app.vSync)
        {
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            cap = refresh is >= 30 and <= 360 ? refresh : 60;
        }
        cap = Math.Clamp(cap, 15, 360);
        if (cap == _appliedCap && app.vSync == _appliedVSync) return;
        if (app.vSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        // we keep the rate ourselves, after the swap, so the frame's own time can be shown whole;
        // with vsync the swap itself waits for the screen
        Raylib.SetTargetFPS(0);
        _pacer.Fps = app.vSync ? 0 : cap;
        _appliedCap = cap;
        _appliedVSync = app.vSync;
    }

    /// <summary>One frame, BeginDrawing to EndDrawing; a capture reads the finished frame before it is shown.</summary>
    private void DrawFrame(Runtime rt, string? capture)
    {
        Raylib.BeginDrawing();
        _quality.DrawWorld(rt, _scene!);
        _ui!.Draw(rt);
        _overlay!.Draw(rt, _scene!, _ui, _quality, _lastFrameMs);
        if (capture != null && !Capture(capture)) _finalShotFailed = true;
        if (_session.ShotRequest?.Invoke() is string requested) Capture(requested);
        if (_ownShot)
        {
            _ownShot = false;
            SaveOwnShot();
        }
        Raylib.EndDrawing();
        // the whole frame: input, the tick, drawing and the swap, without the wait for the next one
        _lastFrameMs = _work.Elapsed.TotalMilliseconds;
        _pacer.Wait();
    }

    /// <summary>Writes the frame drawn so far to a PNG; false (and one line) when it could not.</summary>
    private bool Capture(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // what is still batched must reach the back buffer before it is read
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
            if (ok) return true;
            _err.WriteLine($"silverback: could not write the screenshot '{path}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _err.WriteLine($"silverback: could not write the screenshot '{path}': {e.Message}");
        }
        return false;
    }

    /// <summary>F12: the frame drawn so far, encoded here and written into the data folder's screenshots/.</summary>
    private unsafe void SaveOwnShot()
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        byte[] png;
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(img, (sbyte*)type, &size);
            if (data == null || size <= 0)
            {
                _err.WriteLine("silverback: could not make the screenshot");
                return;
            }
            png = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
        try
        {
            string path = Screenshots.Save(_session.DataDir, png, DateTime.Now);
            _session.Runtime.Log.Info($"screenshot saved: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _err.WriteLine($"silverback: could not write the screenshot: {e.Message}");
        }
    }

    public void Dispose()
    {
        _audio.Dispose();
        if (!_open) return;
        _placement?.Flush();
        _quality.Dispose();
        _scene?.Dispose();
        _ui?.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }
}
