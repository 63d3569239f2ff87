using System.Numerics;
using System.Text;
using Raylib_cs;
using Silverback.Desktop.Rendering;
using Silverback.Platform.Engine;

namespace Silverback.Desktop.Host;

/// <summary>
/// F3: the whole frame's time (input, tick, drawing and the swap, without the wait for the next
/// frame), frames per second, triangles and draw calls, the world's drawing resolution, and the
/// objects; its text is rebuilt a few times a second.
/// </summary>
internal sealed class DebugOverlay
{
    private readonly UIRenderer _ui;
    private readonly byte[][] _lines = new byte[5][];
    private double _workSum;
    private double _frameSum;
    private int _samples;
    private double _nextRefresh;

    public bool Visible { get; set; }

    public DebugOverlay(UIRenderer ui)
    {
        _ui = ui;
        for (int i = 0; i < _lines.Length; i++) _lines[i] = new byte[] { 0 };
    }

    public void Draw(Runtime rt, SceneRenderer scene, UIRenderer ui, QualityRenderer quality, double lastFrameMs)
    {
        _workSum += lastFrameMs;
        _frameSum += Raylib.GetFrameTime();
        _samples++;
        if (!Visible) return;
        double now = Raylib.GetTime();
        if (now >= _nextRefresh)
        {
            _nextRefresh = now + 0.25;
            double avg = _workSum / Math.Max(1, _samples);
            double frame = _frameSum / Math.Max(1, _samples) * 1000.0;
            _workSum = 0;
            _frameSum = 0;
            _samples = 0;
            Set(0, $"frame {avg:0.0} ms, swap included");
            Set(1, $"{(frame > 0 ? 1000.0 / frame : 0):0} fps ({frame:0.0} ms apart)");
            Set(2, $"{scene.TrianglesDrawn:N0} triangles, {scene.DrawCalls} draw calls");
            Set(3, $"world {quality.WorldWidth}x{quality.WorldHeight} ({quality.Current.Name}), {ui.ItemsDrawn} ui items");
            Set(4, $"{rt.ObjectCount} objects, {scene.ModelsDrawn} models, {scene.PartsDrawn} parts");
        }
        float s = MathF.Max(14f, Raylib.GetScreenHeight() / 720f * 18f);
        // top-right, clear of the game's usual top-left panels
        float w = s * 24f;
        var box = new Rectangle(Raylib.GetScreenWidth() - w - 8, 8, w, s * 1.3f * _lines.Length + 12);
        Raylib.DrawRectangleRec(box, new Color(0, 0, 0, 170));
        for (int i = 0; i < _lines.Length; i++)
            _ui.DrawRaw(_lines[i], new Vector2(box.X + 8, 14 + i * s * 1.3f), s, Silverback.Platform.Rendering.Color.white);
    }

    private void Set(int i, string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _lines[i] = bytes;
    }
}
