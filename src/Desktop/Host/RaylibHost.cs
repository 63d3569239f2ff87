using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Silverback.Desktop.Rendering;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Desktop.Host;

/// <summary>
/// The window: one loop of input, tick, sound, draw. F11 toggles fullscreen, F12 saves a
/// screenshot in the data folder, F3 shows the frame overlay. Closing the window ends the run.
/// </summary>
internal sealed class RaylibHost : IDisposable
{
    public const string Title = "Silverback";

    private readonly GameSession _session;
    private readonly TextWriter _err;
    private readonly InputMap _input = new();
    private readonly Fonts _fonts = new();
    private readonly AudioOut _audio = new();
    private SceneRenderer? _scene;
    private UIRenderer? _ui;
    private DebugOverlay? _overlay;
    private bool _open;
    private string? _finalShot;
    private string _shotDir = "";
    private readonly DateTime _started = DateTime.UtcNow;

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
        // Raylib also saves its own screenshotNNN.png on F12, into the working folder and
        // restarting its count each run; keep that inside the data folder and tidy it away
        _shotDir = Path.Combine(_session.DataDir, "screenshots");
        try
        {
            Directory.CreateDirectory(_shotDir);
            Directory.SetCurrentDirectory(_shotDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _err.WriteLine($"silverback: cannot use the screenshot folder: {e.Message}");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(o.Width ?? 1280, o.Height ?? 720, Title);
        if (!Raylib.IsWindowReady())
        {
            _err.WriteLine("silverback: could not open a window (no OpenGL 3.3?); run with --headless to play without one");
            return false;
        }
        _open = true;
        Raylib.SetWindowMinSize(320, 180);
        // Escape is the game's pause key, not a way out
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        if (o.Fullscreen) ToggleFullscreen();
        _fonts.Load(_err);
        _scene = new SceneRenderer();
        _ui = new UIRenderer(_fonts);
        _overlay = new DebugOverlay(_ui);
        _audio.Open(_err);
        return true;
    }

    public int Run()
    {
        if (!Open()) return 3;
        var rt = _session.Runtime;
        var o = _session.Options;
        int frames = o.Frames ?? int.MaxValue;
        var work = new Stopwatch();
        int lastScene = rt.Scenes.LoadCount;
        for (int i = 0; i < frames; i++)
        {
            bool closing = Raylib.WindowShouldClose() || rt.Application.QuitRequested;
            work.Restart();
            HostKeys();
            rt.Screen.width = Math.Max(1, Raylib.GetScreenWidth());
            rt.Screen.height = Math.Max(1, Raylib.GetScreenHeight());
            rt.Application.ReportFocus(Raylib.IsWindowFocused());
            if (!closing)
            {
                _input.Fill(rt);
                _session.BeforeFrame?.Invoke(rt);
                rt.Tick(_session.FrameDelta(Raylib.GetFrameTime()));
                _audio.Sync(rt);
                if (rt.Scenes.LoadCount != lastScene)
                {
                    lastScene = rt.Scenes.LoadCount;
                    _scene!.ReleaseStale();
                }
            }

            bool last = closing || i == frames - 1;
            DrawFrame(rt, work);
            if (last && _finalShot != null) Capture(_finalShot);
            bool shot = _shotRequested;
            if (shot)
            {
                _shotRequested = false;
                SaveScreenshot();
            }
            Raylib.EndDrawing();
            if (shot) RemoveRaylibShots();
            if (closing) break;
        }
        return 0;
    }

    private bool _shotRequested;

    private void HostKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) _shotRequested = true;
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _overlay!.Visible = !_overlay.Visible;
    }

    private static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Draws one frame; EndDrawing is left to the caller so a capture can read the finished frame first.</summary>
    private void DrawFrame(Runtime rt, Stopwatch work)
    {
        Raylib.BeginDrawing();
        _scene!.DrawSky(rt);
        _scene.Draw(rt);
        _ui!.Draw(rt);
        _overlay!.Draw(rt, _scene, _ui, work.Elapsed.TotalMilliseconds);
    }

    /// <summary>Writes the frame drawn so far to a PNG.</summary>
    private void Capture(string path)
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
            if (!ok) _err.WriteLine($"silverback: could not write the screenshot '{path}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _err.WriteLine($"silverback: could not write the screenshot '{path}': {e.Message}");
        }
    }

    /// <summary>Deletes the copies Raylib wrote this run beside ours (only files it named and made since start).</summary>
    private void RemoveRaylibShots()
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(Directory.GetCurrentDirectory(), "screenshot???.png"))
                if (File.GetLastWriteTimeUtc(f) >= _started) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a stray copy is harmless; ours is already saved
        }
    }

    private void SaveScreenshot()
    {
        var path = Path.Combine(_shotDir, $"silverback-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        Capture(path);
        _session.Runtime.Log.Info($"screenshot saved: {path}");
    }

    public void Dispose()
    {
        _audio.Dispose();
        if (!_open) return;
        _scene?.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }
}
