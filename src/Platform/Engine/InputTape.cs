using System.Globalization;
using System.Numerics;
using System.Text;

namespace Silverback.Platform.Engine;

/// <summary>
/// One frame of what the host gives the game (the frame time, both input layers, the screen
/// size, the window's focus and whether it is minimised) as one line of text, written as changes since the frame before:
/// <c>f dt=0.02 Da:Horizontal=1 Vb:Attack=1 Vp=640,360 Vh=1 s=1280,720 F=0</c>.
/// A tape written while a run is played, read back frame by frame, feeds the game exactly the
/// same input again. Names are escaped so they hold no spaces.
/// </summary>
public sealed class InputTape
{
    private readonly LayerState _device = new(), _virtual = new();
    private float _dt = float.NaN;
    private int _w = -1, _h = -1;
    private bool _focused = true, _minimized;
    private readonly StringBuilder _sb = new();

    private sealed class LayerState
    {
        public readonly Dictionary<string, float> Axes = new();
        public readonly Dictionary<string, bool> Buttons = new();
        public Vector2? Pointer;
        public bool Held;
        // a key that went down in this frame only (not a state that lasts)
        public string? Key;
    }

    /// <summary>The line for this frame: what the runtime's input and screen hold now, before its tick.</summary>
    public string Capture(Runtime rt, float dt)
    {
        var sb = _sb.Clear().Append('f');
        if (BitConverter.SingleToInt32Bits(dt) != BitConverter.SingleToInt32Bits(_dt))
        {
            _dt = dt;
            sb.Append(" dt=").Append(F(dt));
        }
        Diff(sb, 'D', rt.Input.Device, _device);
        Diff(sb, 'V', rt.Input.Virtual, _virtual);
        if (rt.Screen.width != _w || rt.Screen.height != _h)
        {
            _w = rt.Screen.width;
            _h = rt.Screen.height;
            sb.Append(" s=").Append(_w.ToString(CultureInfo.InvariantCulture)).Append(',').Append(_h.ToString(CultureInfo.InvariantCulture));
        }
        if (rt.Application.isFocused != _focused)
        {
            _focused = rt.Application.isFocused;
            sb.Append(" F=").Append(_focused ? '1' : '0');
        }
        if (rt.Application.isMinimized != _minimized)
        {
            _minimized = rt.Application.isMinimized;
            sb.Append(" M=").Append(_minimized ? '1' : '0');
        }
        return sb.ToString();
    }

    private static void Diff(StringBuilder sb, char layer, InputLayer now, LayerState was)
    {
        foreach (var (name, v) in now.Axes)
        {
            if (was.Axes.TryGetValue(name, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(v)) continue;
            was.Axes[name] = v;
            sb.Append(' ').Append(layer).Append("a:").Append(Uri.EscapeDataString(name)).Append('=').Append(F(v));
        }
        foreach (var (name, held) in now.Buttons)
        {
            if (was.Buttons.TryGetValue(name, out var old) && old == held) continue;
            was.Buttons[name] = held;
            sb.Append(' ').Append(layer).Append("b:").Append(Uri.EscapeDataString(name)).Append('=').Append(held ? '1' : '0');
        }
        if (now.PointerPosition != was.Pointer)
        {
            was.Pointer = now.PointerPosition;
            sb.Append(' ').Append(layer).Append("p=");
            if (now.PointerPosition is { } p) sb.Append(F(p.X)).Append(',').Append(F(p.Y));
            else sb.Append('-');
        }
        if (now.PointerHeld != was.Held)
        {
            was.Held = now.PointerHeld;
            sb.Append(' ').Append(layer).Append("h=").Append(now.PointerHeld ? '1' : '0');
        }
        if (now.KeyPressed != null) sb.Append(' ').Append(layer).Append("k=").Append(Uri.EscapeDataString(now.KeyPressed));
    }

    /// <summary>
    /// Puts a frame line's input into the runtime and returns the frame time to tick with.
    /// The whole recorded state is written every frame, over whatever the host's devices put
    /// there, so a replay in the window is not disturbed by the keyboard.
    /// </summary>
    public float Apply(Runtime rt, string line)
    {
        Read(line);
        Put(_device, rt.Input.Device);
        Put(_virtual, rt.Input.Virtual);
        if (_w > 0)
        {
            rt.Screen.width = _w;
            rt.Screen.height = _h;
        }
        rt.Application.ReportWindow(_focused, _minimized);
        return _dt;
    }

    /// <summary>The longest frame time a line may give, in seconds (the game itself takes at most a third of one).</summary>
    public const float MaxFrameTime = 60f;

    /// <summary>The largest axis or pointer value a line may give.</summary>
    public const float MaxValue = 1e6f;

    /// <summary>
    /// Takes a frame line into the tape's state, checking every field: a recording is shared as a
    /// bug report, so it is untrusted, and nothing out of range (a NaN axis) may reach the game.
    /// Throws <see cref="FormatException"/> saying what is wrong.
    /// </summary>
    public void Read(string line)
    {
        if (line != "f" && !line.StartsWith("f ", StringComparison.Ordinal)) throw new FormatException("not a frame line");
        _device.Key = _virtual.Key = null;
        var tokens = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 1; i < tokens.Length; i++)
        {
            var t = tokens[i];
            int eq = t.IndexOf('=');
            if (eq < 0) throw new FormatException($"bad token '{Short(t)}'");
            string key = t[..eq], value = t[(eq + 1)..];
            switch (key)
            {
                case "dt":
                    _dt = Number(value, 0f, MaxFrameTime, "a frame time from 0 to 60 seconds", t);
                    break;
                case "s":
                    var wh = value.Split(',');
                    if (wh.Length != 2 || !int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) || !int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        || w is < 1 or > 16384 || h is < 1 or > 16384)
                        throw new FormatException($"'{Short(t)}' is not a screen size from 1,1 to 16384,16384");
                    _w = w;
                    _h = h;
                    break;
                case "F":
                    _focused = Flag(value, t);
                    break;
                case "M":
                    _minimized = Flag(value, t);
                    break;
                default:
                    var layer = key.Length < 2 ? null : key[0] switch
                    {
                        'D' => _device,
                        'V' => _virtual,
                        _ => null,
                    };
                    if (layer == null) throw new FormatException($"bad token '{Short(t)}'");
                    if (key.Length > 3 && key[1] == 'a' && key[2] == ':') layer.Axes[Uri.UnescapeDataString(key[3..])] = Number(value, -MaxValue, MaxValue, "a number", t);
                    else if (key.Length > 3 && key[1] == 'b' && key[2] == ':') layer.Buttons[Uri.UnescapeDataString(key[3..])] = Flag(value, t);
                    else if (key.Length == 2 && key[1] == 'p') layer.Pointer = value == "-" ? null : ParseVector(value, t);
                    else if (key.Length == 2 && key[1] == 'h') layer.Held = Flag(value, t);
                    else if (key.Length == 2 && key[1] == 'k') layer.Key = KeyName(value, t);
                    else throw new FormatException($"bad token '{Short(t)}'");
                    break;
            }
        }
        if (float.IsNaN(_dt)) throw new FormatException("the first frame gives no frame time");
    }

    private static string KeyName(string value, string token)
    {
        var name = Uri.UnescapeDataString(value);
        if (name.Length is 0 or > 24 || !name.All(char.IsAsciiLetterOrDigit)) throw new FormatException($"'{Short(token)}' is not a key name");
        return name;
    }

    private static string Short(string token) => token.Length <= 40 ? token : token[..40] + "...";

    private static bool Flag(string value, string token) => value switch
    {
        "1" => true,
        "0" => false,
        _ => throw new FormatException($"'{Short(token)}' is neither 0 nor 1"),
    };

    private static float Number(string value, float min, float max, string what, string token)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v >= min && v <= max))
            throw new FormatException($"'{Short(token)}' is not {what}");
        return v;
    }

    private static Vector2 ParseVector(string s, string token)
    {
        var xy = s.Split(',');
        if (xy.Length != 2) throw new FormatException($"'{Short(token)}' is not a point");
        return new Vector2(Number(xy[0], -MaxValue, MaxValue, "a point", token), Number(xy[1], -MaxValue, MaxValue, "a point", token));
    }

    private static void Put(LayerState from, InputLayer to)
    {
        to.Clear();
        foreach (var (name, v) in from.Axes) to.Axes[name] = v;
        foreach (var (name, held) in from.Buttons) to.Buttons[name] = held;
        to.PointerPosition = from.Pointer;
        to.PointerHeld = from.Held;
        to.KeyPressed = from.Key;
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
