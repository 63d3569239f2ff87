/*
 * Paints a screen-space UI with Raylib, one frame per call to Draw. Draw has the UI system
 * rebuild, then walks its nodes in list order, so later nodes cover earlier ones, and hands each
 * enabled component to the method for its kind. Text takes the longest path: Fitted picks a size,
 * Prepare lays the lines out through LayOut, Measure and AddLine, and DrawText paints them. Both
 * Fitted and Prepare keep their results in one cache entry per Text, which is reused until an
 * input changes and dropped some time after the text was last drawn. The scratch list and buffers
 * are shared between calls, so the drawing methods must not run side by side.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Silverback.Platform.AdsSdk;
using Silverback.Platform.Engine;
using Silverback.Platform.Minimap;
using Silverback.Platform.UI;
using PColor = Silverback.Platform.Rendering.Color;
using Image = Silverback.Platform.UI.Image;
using Text = Silverback.Platform.UI.Text;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// Draws the Platform UI model over the 3D view: panels and images, fills, icons, sliders and
/// text, with buttons showing hover, pressed and disabled. Text is encoded to UTF-8 only when
/// it changes (Raylib's string overloads would encode it every frame).
/// </summary>
internal sealed unsafe class UIRenderer : IDisposable
{
    private readonly Fonts _fonts;
    /// <summary>
    /// The keys are strong references, so an entry keeps its Text reachable until ForgetOldTexts
    /// removes it.
    /// </summary>
    private readonly Dictionary<Text, TextCache> _texts = new();
    private readonly List<Component> _components = new();
    private readonly List<Text> _textScratch = new();

    /// <summary>
    /// Restarts at zero with each Draw: an image or icon counts one, a slider three, a text one per
    /// line, and a minimap whatever its renderer returns.
    /// </summary>
    public int ItemsDrawn { get; private set; }

    private sealed class TextCache
    {
        /// <summary>
        /// Version and the Measured fields say which layout Lines and Widths hold now. MeasuredSize
        /// starts at -1, which no real size equals because sizes are at least 1, so a fresh entry
        /// is laid out on first use.
        /// </summary>
        public int Version = -1;
        // the lines' UTF-8, each ending in a zero; the buffers stay for the next layout, so a
        // clock that changes every second lays itself out again without allocating
        public byte[][] Lines = Array.Empty<byte[]>();
        public float[] Widths = Array.Empty<float>();
        /// <summary>
        /// The number of valid entries in Lines and Widths. The arrays may be longer, and slots
        /// past this count hold leftovers of an earlier layout or null.
        /// </summary>
        public int LineCount;
        public float MeasuredSize = -1f;
        public float MeasuredWidth = -1f;
        public bool MeasuredBold;
        public int LastFrame;
        // the size the text-size setting gave it, and what that was worked out for
        public float FittedSize = -1f;
        public int FitVersion = -1;
        /// <summary>
        /// These are kept apart from the Measured fields because a fit measures at the enlarged
        /// size and the final layout then overwrites that at the fitted size. FitBase starts at 0
        /// while a designed size is at least 1, so a fresh entry never passes for a finished fit.
        /// </summary>
        public float FitBase, FitScale, FitWidth, FitHeight;
        public bool FitBold;
    }

    private readonly AdCreatives _ads;
    private float _textScale = 1f;

    public UIRenderer(Fonts fonts)
    {
        _fonts = fonts;
        _ads = new AdCreatives(fonts);
    }

    public void Draw(Runtime rt)
    {
        // Reset before the early return below, so the count reads zero when there is no UI system.
        ItemsDrawn = 0;
        _textScale = Math.Clamp(rt.Application.textScale, 1f, 2f);
        var ui = rt.FindSystem<UISystem>();
        if (ui == null) return;
        ui.Rebuild();
        int screenH = rt.Screen.height;
        var nodes = ui.Nodes;
        int frame = rt.Time.frameCount;
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            var go = n.gameObject;
            var r = n.screenRect;
            // UI rectangles measure y upwards from the bottom of the screen, Raylib downwards from
            // the top, so the top edge is worked out here. On a screen 720 high, a rectangle with
            // y 20 and height 50 starts at 720 - 20 - 50 = 650.
            var rect = new Rectangle(r.x, screenH - r.y - r.height, r.width, r.height);
            go.GetComponents(_components);
            var sel = go.GetComponent<Selectable>();
            for (int c = 0; c < _components.Count; c++)
            {
                // A node may carry several drawable components, and they are painted in the order
                // the list holds them. A disabled one matches no case and is passed over.
                switch (_components[c])
                {
                    case Image { enabled: true } img:
                        DrawImage(img, rect, sel);
                        break;
                    case Slider { enabled: true } slider:
                        DrawSlider(slider, rect, n.scale);
                        break;
                    case Text { enabled: true } text:
                        DrawText(text, rect, n.scale, frame, Dimmed(go, n.canvas));
                        break;
                    case Minimap { enabled: true } map:
                        DrawMinimap(map, rect);
                        break;
                    case AdCreative { enabled: true } ad:
                        _ads.Draw(ad, rect, n.scale);
                        break;
                }
            }
        }
        // Runs on frames divisible by 256, so the whole cache is not searched every frame.
        if ((frame & 255) == 0) ForgetOldTexts(frame);
    }

    /// <summary>
    /// Tells whether a label belongs to a control that cannot be used. The climb starts at the
    /// label's own object and the nearest Selectable decides, even if one further up differs. The
    /// canvas's own object is still checked before the climb stops, and with no Selectable found
    /// the label is not dimmed.
    /// </summary>
    private static bool Dimmed(GameObject go, Canvas canvas)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var s = t.gameObject.GetComponent<Selectable>();
            if (s != null) return !s.interactable;
            if (t == canvas.transform) break;
        }
        return false;
    }

    private void DrawImage(Image img, Rectangle rect, Selectable? sel)
    {
        var color = img.color;
        var state = SelectionState.Normal;
        // Only the graphic the control names as its target takes the state's tint; other images on
        // the same object keep their own colour and the Normal state.
        if (sel != null && sel.targetGraphic == img && sel.enabled)
        {
            state = sel.currentState;
            color *= sel.colors.For(state);
            if (state == SelectionState.Pressed)
            {
                // sink a little under the finger
                float dx = rect.Width * 0.03f, dy = rect.Height * 0.05f;
                // The inset is taken from both sides, so the image shrinks about its centre: 100
                // by 40 becomes 94 by 36.
                rect = new Rectangle(rect.X + dx, rect.Y + dy, rect.Width - 2 * dx, rect.Height - 2 * dy);
            }
        }
        if (color.a <= 0.001f) return;
        var rc = RlMath.ToRl(color);
        ItemsDrawn++;

        // A drawn icon is finished here, so fill and roundness do not apply to it. A sprite name
        // DrawIcon does not draw returns false and the image goes on as a plain rectangle.
        if (img.sprite != null && DrawIcon(img.sprite, rect, rc)) return;

        switch (img.fillMethod)
        {
            case FillMethod.Horizontal:
                rect.Width *= img.fillAmount;
                break;
            case FillMethod.Vertical:
            {
                float h = rect.Height * img.fillAmount;
                // Screen y grows downwards, so the top edge moves down to make the bar fill from
                // the bottom. At height 40 and fill 0.25 the bar is 10 high and starts 30 lower.
                rect.Y += rect.Height - h;
                rect.Height = h;
                break;
            }
            case FillMethod.Radial360:
            {
                var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
                float radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
                // Raylib's -90 degrees points straight up and angles grow clockwise on screen, so
                // the sector opens from the top. A fill of 0.5 runs from -90 to 90 and covers the
                // right half.
                Raylib.DrawCircleSector(centre, radius, -90f, -90f + 360f * img.fillAmount, 48, rc);
                return;
            }
        }
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        if (img.roundness > 0f) Raylib.DrawRectangleRounded(rect, img.roundness, 8, rc);
        else Raylib.DrawRectangleRec(rect, rc);

        // Focus wins over the hover outline, so a control shows one of them at a time. The target
        // is tested again for focus because isFocused belongs to the whole control; Highlighted
        // needs no such test, as state leaves Normal only for the target graphic.
        if (sel != null && sel.isFocused && sel.targetGraphic == img) DrawFocus(rect, img.roundness);
        else if (sel != null && state == SelectionState.Highlighted)
        {
            var edge = new Raylib_cs.Color(255, 255, 255, 150);
            float thick = MathF.Max(1.5f, MathF.Min(rect.Width, rect.Height) * 0.04f);
            if (img.roundness > 0f) Raylib.DrawRectangleRoundedLinesEx(rect, img.roundness, 8, thick, edge);
            else Raylib.DrawRectangleLinesEx(rect, thick, edge);
        }
    }

    /// <summary>The keyboard focus: a bright ring just outside the control, so it reads from across the room.</summary>
    private static void DrawFocus(Rectangle rect, float roundness)
    {
        float thick = MathF.Max(3f, MathF.Min(rect.Width, rect.Height) * 0.06f);
        // Grown by its own thickness on each side. For a 100 by 40 control 6% of the shorter side
        // is 2.4, the minimum of 3 applies, and the ring's rectangle is 106 by 46.
        var ring = new Rectangle(rect.X - thick, rect.Y - thick, rect.Width + 2 * thick, rect.Height + 2 * thick);
        var gold = new Raylib_cs.Color(255, 214, 64, 255);
        if (roundness > 0f) Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 8, thick, gold);
        else Raylib.DrawRectangleLinesEx(ring, thick, gold);
    }

    /// <summary>
    /// Draws a named icon centred in the rectangle, sized by its shorter side, and returns whether
    /// anything was drawn so the caller can fall back. Raylib culls triangles wound the other way,
    /// so each triangle here lists its corners anticlockwise as seen on screen; keep that order
    /// when changing a shape.
    /// </summary>
    private static bool DrawIcon(string sprite, Rectangle r, Raylib_cs.Color c)
    {
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float rad = MathF.Min(r.Width, r.Height) * 0.5f;
        switch (sprite)
        {
            case "circle":
                Raylib.DrawCircleV(centre, rad, c);
                return true;
            case "ring":
                Raylib.DrawRing(centre, rad * 0.75f, rad, 0f, 360f, 48, c);
                return true;
            case "heart":
            {
                float k = rad * 0.5f;
                Raylib.DrawCircleV(centre + new Vector2(-k * 0.95f, -k * 0.4f), k * 1.05f, c);
                Raylib.DrawCircleV(centre + new Vector2(k * 0.95f, -k * 0.4f), k * 1.05f, c);
                Raylib.DrawTriangle(centre + new Vector2(-rad * 0.98f, -k * 0.1f), centre + new Vector2(0f, rad * 0.95f), centre + new Vector2(rad * 0.98f, -k * 0.1f), c);
                return true;
            }
            case "star":
                for (int i = 0; i < 5; i++)
                {
                    // The points stand 72 degrees apart starting from straight up, each with an
                    // inner corner 36 degrees to either side. The first point is at -90, with
                    // inner corners at -126 and -54.
                    float a = (-90f + i * 72f) * MathF.PI / 180f, a1 = a + 36f * MathF.PI / 180f, a0 = a - 36f * MathF.PI / 180f;
                    var tip = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
                    var l = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * rad * 0.42f;
                    var rr = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * rad * 0.42f;
                    Raylib.DrawTriangle(tip, l, rr, c);
                    // Fills the wedge between the centre and the two inner corners; without it the
                    // star would have a hole in the middle.
                    Raylib.DrawTriangle(centre, rr, l, c);
                }
                return true;
            case "play" or "arrow-right":
                Raylib.DrawTriangle(centre + new Vector2(-rad * 0.6f, -rad * 0.8f), centre + new Vector2(-rad * 0.6f, rad * 0.8f), centre + new Vector2(rad * 0.8f, 0f), c);
                return true;
            case "arrow-left":
                Raylib.DrawTriangle(centre + new Vector2(rad * 0.6f, -rad * 0.8f), centre + new Vector2(-rad * 0.8f, 0f), centre + new Vector2(rad * 0.6f, rad * 0.8f), c);
                return true;
            case "arrow-up":
                Raylib.DrawTriangle(centre + new Vector2(0f, -rad * 0.8f), centre + new Vector2(-rad * 0.8f, rad * 0.6f), centre + new Vector2(rad * 0.8f, rad * 0.6f), c);
                return true;
            case "arrow-down":
                Raylib.DrawTriangle(centre + new Vector2(-rad * 0.8f, -rad * 0.6f), centre + new Vector2(0f, rad * 0.8f), centre + new Vector2(rad * 0.8f, -rad * 0.6f), c);
                return true;
            case "pause":
                Raylib.DrawRectangleRec(new Rectangle(centre.X - rad * 0.6f, centre.Y - rad * 0.7f, rad * 0.4f, rad * 1.4f), c);
                Raylib.DrawRectangleRec(new Rectangle(centre.X + rad * 0.2f, centre.Y - rad * 0.7f, rad * 0.4f, rad * 1.4f), c);
                return true;
            case "close" or "x":
                Raylib.DrawLineEx(centre + new Vector2(-rad, -rad) * 0.7f, centre + new Vector2(rad, rad) * 0.7f, rad * 0.25f, c);
                Raylib.DrawLineEx(centre + new Vector2(-rad, rad) * 0.7f, centre + new Vector2(rad, -rad) * 0.7f, rad * 0.25f, c);
                return true;
            case "banana":
                // a thick crescent with a dark stalk
                Raylib.DrawRing(centre + new Vector2(0f, -rad * 0.55f), rad * 0.8f, rad * 1.35f, 30f, 150f, 24, c);
                // The stalk has a fixed colour, so the image's tint does not reach it.
                Raylib.DrawCircleV(centre + new Vector2(-rad * 0.9f, -rad * 0.05f), rad * 0.16f, new Raylib_cs.Color(90, 60, 20, 255));
                return true;
            case "lock":
            {
                var body = new Rectangle(centre.X - rad * 0.62f, centre.Y - rad * 0.1f, rad * 1.24f, rad * 0.95f);
                // Angles 180 to 360 are the upper half of the ring on screen, which makes the
                // shackle above the body.
                Raylib.DrawRing(centre + new Vector2(0f, -rad * 0.12f), rad * 0.3f, rad * 0.46f, 180f, 360f, 20, c);
                Raylib.DrawRectangleRounded(body, 0.25f, 6, c);
                Raylib.DrawCircleV(new Vector2(centre.X, body.Y + body.Height * 0.42f), rad * 0.12f, new Raylib_cs.Color(30, 30, 34, 255));
                return true;
            }
            default:
                // Picture names are passed on with the full rectangle rather than the centred
                // square, and their own result is returned. Other unknown names give false.
                return sprite.StartsWith("picture-", StringComparison.Ordinal) && Pictures.Draw(sprite, r);
        }
    }

    private void DrawSlider(Slider s, Rectangle rect, float scale)
    {
        var state = s.currentState;
        float alpha = state == SelectionState.Disabled ? 0.5f : 1f;
        float trackH = MathF.Max(4f, rect.Height * 0.35f);
        var track = new Rectangle(rect.X, rect.Y + (rect.Height - trackH) * 0.5f, rect.Width, trackH);
        Raylib.DrawRectangleRounded(track, 1f, 8, RlMath.ToRl(s.trackColor with { a = s.trackColor.a * alpha }));
        var fill = track with { Width = track.Width * s.normalizedValue };
        if (fill.Width > 0.5f) Raylib.DrawRectangleRounded(fill, 1f, 8, RlMath.ToRl(s.fillColor with { a = s.fillColor.a * alpha }));
        // The knob's radius, as a share of the control's height: at height 40 it is 16.8 at rest,
        // 18.4 when highlighted and 20 when pressed.
        float knob = rect.Height * (state == SelectionState.Pressed ? 0.5f : state == SelectionState.Highlighted ? 0.46f : 0.42f);
        // The knob's centre sits exactly where the fill ends, so at value 0 it is on the track's
        // left end and half the knob hangs outside the track.
        var centre = new Vector2(track.X + track.Width * s.normalizedValue, track.Y + trackH * 0.5f);
        // A slightly larger dark disc goes down first and shows as a rim around the knob, at least
        // one pixel wide.
        Raylib.DrawCircleV(centre, knob + MathF.Max(1f, scale * 1.5f), new Raylib_cs.Color(0, 0, 0, (int)(90 * alpha)));
        Raylib.DrawCircleV(centre, knob, RlMath.ToRl(s.handleColor with { a = s.handleColor.a * alpha }));
        ItemsDrawn += 3;
        if (s.isFocused) DrawFocus(rect, 0.5f);
    }

    private void DrawText(Text t, Rectangle rect, float scale, int frame, bool dimmed)
    {
        if (t.text.Length == 0) return;
        var color = t.color;
        if (dimmed) color = color with { a = color.a * 0.55f };
        if (color.a <= 0.001f) return;
        var font = t.bold ? _fonts.Bold : _fonts.Regular;
        // Fitted must come before Prepare: it may lay the same cache entry out at the enlarged
        // size, and Prepare then brings the entry to the size really drawn.
        float size = Fitted(t, font, MathF.Max(1f, t.fontSize * scale), rect, frame);
        var cache = Prepare(t, font, size, frame, t.wrap ? rect.Width : float.PositiveInfinity);
        // The line spacing of 1.18 is also written into FitSize; the two must agree, or a text
        // judged to fit would be drawn taller or shorter than was worked out.
        float lineH = size * 1.18f;
        float total = lineH * cache.LineCount;
        int a = (int)t.alignment;
        // The alignment counts along rows of three: the remainder gives left, centre or right and
        // the quotient top, middle or bottom. Value 5 gives row 1 and column 2, so middle right.
        int col = a % 3, row = a / 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) * 0.5f,
            _ => rect.Y + rect.Height - total,
        };
        var rc = RlMath.ToRl(color);
        // Scaled by the text's own alpha, so the outline fades with the text.
        var shadow = new Raylib_cs.Color(0, 0, 0, (int)(200 * color.a));
        float o = MathF.Max(1f, size * 0.06f);
        for (int i = 0; i < cache.LineCount; i++)
        {
            float w = cache.Widths[i];
            float x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) * 0.5f,
                _ => rect.X + rect.Width - w,
            };
            // whole pixels keep the glyphs crisp
            var pos = new Vector2(MathF.Round(x), MathF.Round(y + (lineH - size) * 0.5f));
            fixed (byte* p = cache.Lines[i])
            {
                if (t.outline)
                {
                    // The outline is the same line drawn in shadow at four diagonal offsets; the
                    // coloured line must come last to lie on top of them.
                    Raylib.DrawTextEx(font, (sbyte*)p, pos + new Vector2(o, o), size, 0f, shadow);
                    Raylib.DrawTextEx(font, (sbyte*)p, pos + new Vector2(-o, o), size, 0f, shadow);
                    Raylib.DrawTextEx(font, (sbyte*)p, pos + new Vector2(o, -o), size, 0f, shadow);
                    Raylib.DrawTextEx(font, (sbyte*)p, pos + new Vector2(-o, -o), size, 0f, shadow);
                }
                Raylib.DrawTextEx(font, (sbyte*)p, pos, size, 0f, rc);
            }
            y += lineH;
            ItemsDrawn++;
        }
    }

    /// <summary>
    /// The text size setting makes text larger as far as its box lets it: a label that would
    /// run out of its box at the larger size gives back what does not fit, never going below
    /// its designed size. Worked out again only when the text, its box or the setting changes.
    /// </summary>
    private float Fitted(Text t, Font font, float designed, Rectangle rect, int frame)
    {
        // At the normal setting no fit is needed, and this method makes no cache entry.
        if (_textScale <= 1f) return designed;
        if (!_texts.TryGetValue(t, out var c)) _texts[t] = c = new TextCache();
        if (c.FitVersion == t.Version && c.FitBase == designed && c.FitScale == _textScale && c.FitWidth == rect.Width
            && c.FitHeight == rect.Height && c.FitBold == t.bold) return c.FittedSize;
        float size = designed * _textScale;
        // This is the same object as c, since both come from _texts under the same key. The widths
        // and line count must be read now, before DrawText lays the entry out again at the fitted
        // size.
        var laid = Prepare(t, font, size, frame, t.wrap ? rect.Width : float.PositiveInfinity);
        float widest = 0f;
        for (int i = 0; i < laid.LineCount; i++) widest = MathF.Max(widest, laid.Widths[i]);
        c.FittedSize = FitSize(designed, size, widest, laid.LineCount, rect.Width, rect.Height);
        c.FitVersion = t.Version;
        c.FitBase = designed;
        c.FitScale = _textScale;
        c.FitWidth = rect.Width;
        c.FitHeight = rect.Height;
        c.FitBold = t.bold;
        return c.FittedSize;
    }

    /// <summary>
    /// The size a text at <paramref name="scaled"/> keeps in its box: smaller where its widest
    /// line (<paramref name="widest"/>, measured at that size) or its lines would run out, but
    /// never under <paramref name="designed"/>. Wrapping cannot break a single word, so a line
    /// wider than the box counts whether the text wraps or not.
    /// </summary>
    internal static float FitSize(float designed, float scaled, float widest, int lines, float width, float height)
    {
        // With designed 20, scaled 30 and a widest line of 200 in a box 150 wide, fit is 0.75 and
        // the result 22.5. In a box 100 wide it would be 15, so the designed 20 is returned and
        // the line overruns. When both width and height are short, the smaller ratio holds.
        float fit = 1f;
        if (widest > width) fit = width / widest;
        float tall = lines * scaled * 1.18f;
        if (tall > height) fit = MathF.Min(fit, height / tall);
        return MathF.Max(designed, scaled * fit);
    }

    /// <summary>
    /// Returns the text's cache entry laid out for exactly this size, weight and width. An
    /// unwrapped text passes infinity as its width, which equals itself, so it is served from the
    /// cache too. The frame is stamped even on a cache hit; otherwise a text that never changes
    /// would be forgotten while still on screen.
    /// </summary>
    private TextCache Prepare(Text t, Font font, float size, int frame, float maxWidth)
    {
        if (!_texts.TryGetValue(t, out var c)) _texts[t] = c = new TextCache();
        c.LastFrame = frame;
        // laid out again only when the text, its size or its room changes
        if (c.Version == t.Version && c.MeasuredSize == size && c.MeasuredBold == t.bold && c.MeasuredWidth == maxWidth) return c;
        // Only the count is cleared; AddLine writes over the old buffers.
        c.LineCount = 0;
        var text = t.text.AsSpan();
        while (true)
        {
            int nl = text.IndexOf('\n');
            // Each newline ends a paragraph and the remainder is always laid out, so blank lines
            // keep their height: "a\n\nb" gives three lines. The trim removes the carriage return
            // of a Windows line ending, which would otherwise be measured and drawn.
            LayOut(c, font, (nl < 0 ? text : text[..nl]).TrimEnd('\r'), size, maxWidth);
            if (nl < 0) break;
            text = text[(nl + 1)..];
        }
        c.Version = t.Version;
        c.MeasuredSize = size;
        c.MeasuredBold = t.bold;
        c.MeasuredWidth = maxWidth;
        return c;
    }

    /// <summary>One paragraph into lines no wider than <paramref name="maxWidth"/>, broken at spaces.</summary>
    private void LayOut(TextCache c, Font font, ReadOnlySpan<char> paragraph, float size, float maxWidth)
    {
        float whole = Measure(font, paragraph, size);
        // A paragraph that fits is kept as it stands, spaces included; the loop below runs only
        // for one that must be broken.
        if (float.IsPositiveInfinity(maxWidth) || whole <= maxWidth)
        {
            AddLine(c, paragraph, whole);
            return;
        }
        // the line so far is paragraph[from..to]; each word is tried on the end of it
        int from = 0, to = 0, word = 0;
        float width = 0f;
        while (true)
        {
            int space = paragraph[word..].IndexOf(' ');
            int end = space < 0 ? paragraph.Length : word + space;
            bool empty = to == from;
            // While the line has no text yet it starts at the current word, which drops spaces
            // left over at a break.
            int start = empty ? word : from;
            float w = Measure(font, paragraph[start..end], size);
            // The test for an empty line lets a word wider than the box stand on a line of its own
            // instead of adding a blank line before it.
            if (w > maxWidth && !empty)
            {
                // The line is closed before the word that did not fit, and that word opens the
                // next. If "aa bb" fits and "aa bb cc" does not, the lines are "aa bb" and "cc",
                // and the space between them belongs to neither.
                AddLine(c, paragraph[from..to], width);
                from = word;
                width = Measure(font, paragraph[word..end], size);
            }
            else
            {
                from = start;
                width = w;
            }
            to = end;
            if (space < 0) break;
            word = end + 1;
        }
        // The loop adds a line only when a later word overflows it, so the last one is still
        // waiting here.
        AddLine(c, paragraph[from..to], width);
    }

    private static void AddLine(TextCache c, ReadOnlySpan<char> line, float width)
    {
        int i = c.LineCount++;
        if (c.Lines.Length <= i)
        {
            Array.Resize(ref c.Lines, Math.Max(2, c.Lines.Length * 2));
            // Widths follows the new length of Lines, so one index serves both; the lengths go 0,
            // 2, 4, 8.
            Array.Resize(ref c.Widths, c.Lines.Length);
        }
        int n = Encoding.UTF8.GetByteCount(line);
        // The reference must be taken after the resize, or a new buffer would be stored in the
        // array just replaced. New slots are null until filled.
        ref var buf = ref c.Lines[i];
        if (buf == null || buf.Length < n + 1) buf = new byte[Math.Max(n + 1, 16)];
        Encoding.UTF8.GetBytes(line, buf);
        // Raylib reads up to the zero, so leftover bytes of a longer earlier line behind it are
        // not drawn.
        buf[n] = 0;
        c.Widths[i] = width;
    }

    // one buffer for every measure: the text is encoded into it, zero-ended, and measured
    private byte[] _measure = new byte[256];

    private float Measure(Font font, ReadOnlySpan<char> s, float size)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        // At least doubled when too small, so slowly growing texts do not allocate at each step;
        // one byte is kept for the closing zero.
        if (_measure.Length < n + 1) _measure = new byte[Math.Max(n + 1, _measure.Length * 2)];
        Encoding.UTF8.GetBytes(s, _measure);
        _measure[n] = 0;
        fixed (byte* p = _measure) return Raylib.MeasureTextEx(font, (sbyte*)p, size, 0f).X;
    }

    private readonly MinimapRenderer _minimap = new();

    private void DrawMinimap(Minimap map, Rectangle rect) => ItemsDrawn += _minimap.Draw(map, rect);

    public void Dispose() => _minimap.Dispose();

    private void ForgetOldTexts(int frame)
    {
        _textScratch.Clear();
        // An entry goes once its Text is dead or has not been drawn for more than 120 frames. One
        // last drawn at frame 130 goes at frame 256, one at 140 stays until 512. Dropping one
        // loses nothing, as Prepare makes it again.
        foreach (var (t, c) in _texts)
            if (frame - c.LastFrame > 120 || !t.IsAlive) _textScratch.Add(t);
        for (int i = 0; i < _textScratch.Count; i++) _texts.Remove(_textScratch[i]);
    }

    /// <summary>Draws a plain line of pre-encoded text (the debug overlay).</summary>
    public void DrawRaw(byte[] utf8, Vector2 pos, float size, PColor color)
    {
        // Only a pointer is passed, with no length, so the bytes must already end in a zero.
        fixed (byte* p = utf8) Raylib.DrawTextEx(_fonts.Regular, (sbyte*)p, pos, size, 0f, RlMath.ToRl(color));
    }
}
