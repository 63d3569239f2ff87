/*
 * Paints simulated ads with Raylib shapes and text inside a rectangle chosen by the caller. Draw
 * is the way in: it counts the call, picks a painter by the ad's kind, and puts the badge on top.
 * The banner and the medium rectangle take their measures from the rectangle itself, while the
 * full-screen ads place things around its centre by a UI scale. Wording is kept as zero-terminated
 * UTF-8 arrays, because the text helpers hand raw pointers to Raylib. Calls belong between
 * Raylib's begin and end of drawing, with the fonts loaded.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Silverback.Platform.AdsSdk;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// Paints the ad creatives of the simulated network: a strip banner, a medium rectangle, and the
/// full-screen interstitial, rewarded and app-open ads. Every one carries a "TEST AD" badge when
/// it comes from a sample unit, and an "Ad" mark otherwise. The advertisers are made up.
/// </summary>
internal sealed unsafe class AdCreatives
{
    /// <summary>
    /// Borrowed from the caller and not released here; it must stay loaded for as long as Draw is
    /// called.
    /// </summary>
    private readonly Fonts _fonts;
    /// <summary>
    /// The labels are encoded once and reused, so drawing a frame allocates no strings. New ones
    /// must go through Utf8 to get their closing zero.
    /// </summary>
    private static readonly byte[] TestBadge = Utf8("TEST AD");
    private static readonly byte[] AdBadge = Utf8("Ad");
    private static readonly byte[] MangoName = Utf8("Mango Rush");
    private static readonly byte[] MangoLine = Utf8("Match three. Squeeze the juice.");
    private static readonly byte[] PlayNow = Utf8("PLAY");
    private static readonly byte[] CampName = Utf8("Cloud Camp Tents");
    private static readonly byte[] CampLine = Utf8("Up in five minutes. Dry all night.");
    private static readonly byte[] ShopNow = Utf8("SHOP NOW");
    private static readonly byte[] BakeryName = Utf8("Pixel Bakery");
    private static readonly byte[] BakeryLine = Utf8("Fresh bread, square by square.");
    private static readonly byte[] Install = Utf8("INSTALL");
    private static readonly byte[] RewardLine = Utf8("Watch to the end for your reward");
    private static readonly byte[] WelcomeBack = Utf8("Welcome back");
    private static readonly byte[] OpenLine = Utf8("Brought to you by Cloud Camp Tents");

    public AdCreatives(Fonts fonts) => _fonts = fonts;

    /// <summary>
    /// Counts calls to Draw, not different ads: one ad shown for 60 frames adds 60. Nothing in this
    /// class resets it.
    /// </summary>
    public int Drawn { get; private set; }

    /// <summary>
    /// The extra byte stays zero, as new arrays are cleared, and ends the string for Raylib: "PLAY"
    /// becomes 5 bytes. Without it the native code would read on past the array.
    /// </summary>
    private static byte[] Utf8(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    /// <summary>
    /// The same ad, rectangle and scale give the same picture: movement comes from ad.age alone,
    /// and no clock is read.
    /// </summary>
    public void Draw(AdCreative ad, Rectangle r, float uiScale)
    {
        Drawn++;
        switch (ad.kind)
        {
            case CreativeKind.Banner: Banner(r); break;
            case CreativeKind.Rectangle: Rectangle(r); break;
            case CreativeKind.Rewarded: FullScreen(r, uiScale, ad.age, rewarded: true); break;
            case CreativeKind.AppOpen: AppOpen(r, uiScale); break;
            // Interstitials land here, and so would any kind without a case of its own.
            default: FullScreen(r, uiScale, ad.age, rewarded: false); break;
        }
        // Drawn last, since the painters fill the whole rectangle and would cover it. A banner 50
        // high gets size 11; elsewhere a scale of 0.5 would also give 11, but the floor raises it
        // to 14 to stay readable.
        Badge(r, ad.testAd, ad.kind is CreativeKind.Banner ? r.Height * 0.22f : MathF.Max(14f, 22f * uiScale));
    }

    /// <summary>
    /// Splits 0xRRGGBB: for 0xFF7A1A the shifts and byte casts, which keep the low eight bits, give
    /// FF, 7A and 1A.
    /// </summary>
    private static Color C(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    private void Text(byte[] text, float x, float y, float size, Color c, bool bold = false)
    {
        var font = bold ? _fonts.Bold : _fonts.Regular;
        // The array is pinned just for this call, so the garbage collector cannot move it while
        // Raylib reads it.
        fixed (byte* p = text) Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(x, y), size, 0f, c);
    }

    /// <summary>
    /// Must use the same font choice, size and zero spacing as Text, or centred labels and the
    /// badge's box would no longer fit the drawn words.
    /// </summary>
    private float Width(byte[] text, float size, bool bold = false)
    {
        var font = bold ? _fonts.Bold : _fonts.Regular;
        fixed (byte* p = text) return Raylib.MeasureTextEx(font, (sbyte*)p, size, 0f).X;
    }

    private void CentredText(byte[] text, float cx, float y, float size, Color c, bool bold = false) =>
        Text(text, cx - Width(text, size, bold) / 2f, y, size, c, bold);

    /// <summary>
    /// The label is half the button's height: a button 64 high gets size 32, with 16 left above and
    /// below. Its width is not fitted to the button.
    /// </summary>
    private void Cta(byte[] label, Rectangle r, Color back, Color fore)
    {
        Raylib.DrawRectangleRounded(r, 0.5f, 8, back);
        float size = r.Height * 0.5f;
        CentredText(label, r.X + r.Width / 2f, r.Y + (r.Height - size) / 2f, size, fore, bold: true);
    }

    private void Badge(Rectangle r, bool test, float size)
    {
        var label = test ? TestBadge : AdBadge;
        // The 0.6 is twice the 0.3 left margin used for the text below, so both sides get the same
        // space.
        float w = Width(label, size, bold: true) + size * 0.6f;
        var box = new Rectangle(r.X, r.Y, w, size * 1.25f);
        Raylib.DrawRectangleRec(box, test ? C(0xFFD21F) : C(0xFFFFFF, 220));
        Text(label, box.X + size * 0.3f, box.Y + size * 0.12f, size, C(0x111111), bold: true);
    }

    /// <summary>A mango: an orange ball with a leaf.</summary>
    private static void Mango(Vector2 c, float radius)
    {
        Raylib.DrawCircleV(c, radius, C(0xF29A1F));
        Raylib.DrawCircleV(c + new Vector2(-radius * 0.3f, -radius * 0.3f), radius * 0.35f, C(0xFFC34A));
        // The ellipse takes whole-pixel centres, hence the casts. At radius 80 the leaf's centre
        // is 40 right of the fruit's and 84 above it, just past its top edge.
        Raylib.DrawEllipse((int)(c.X + radius * 0.5f), (int)(c.Y - radius * 1.05f), radius * 0.45f, radius * 0.2f, C(0x3E9B3A));
    }

    private void Banner(Rectangle r)
    {
        Raylib.DrawRectangleGradientH((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, C(0xFF7A1A), C(0xFFC93C));
        float h = r.Height;
        // the badge takes the top-left corner; the fruit sits under it, the words after it
        Mango(new Vector2(r.X + h * 0.62f, r.Y + h * 0.64f), h * 0.27f);
        // The fruit's right edge is at 0.62 + 0.27 = 0.89 of the height, so words starting at 1.3
        // clear it.
        Text(MangoName, r.X + h * 1.3f, r.Y + h * 0.12f, h * 0.36f, C(0x3A1600), bold: true);
        Text(MangoLine, r.X + h * 1.3f, r.Y + h * 0.56f, h * 0.24f, C(0x4A2300));
        // Placed from the right edge: 1.45 - 1.3 leaves a gap of 0.15 of the height, 7.5 pixels on
        // a banner 50 high.
        Cta(PlayNow, new Rectangle(r.X + r.Width - h * 1.45f, r.Y + h * 0.24f, h * 1.3f, h * 0.52f), C(0x2D7D32), C(0xFFFFFF));
    }

    /// <summary>
    /// Shares its name with Raylib's struct: Rectangle(r) calls this method, while new
    /// Rectangle(...) makes the struct.
    /// </summary>
    private void Rectangle(Rectangle r)
    {
        // Lays the picture out as if it were 300 wide: at 600, u is 2 and the sizes given in u
        // double. The split between sky and panel follows the height instead.
        float u = r.Width / 300f;
        // sky, sun and hills with a tent
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)(r.Height * 0.62f), C(0x6FB7F0), C(0xCFE9FB));
        Raylib.DrawCircleV(new Vector2(r.X + 230 * u, r.Y + 45 * u), 24 * u, C(0xFFE066));
        Raylib.DrawEllipse((int)(r.X + 80 * u), (int)(r.Y + 155 * u), 130 * u, 45 * u, C(0x5FAE4E));
        Raylib.DrawEllipse((int)(r.X + 240 * u), (int)(r.Y + 160 * u), 120 * u, 40 * u, C(0x4C9A40));
        var a = new Vector2(r.X + 150 * u, r.Y + 70 * u);
        // Raylib wants the corners counter-clockwise on screen: top, left, right. In the other
        // order the triangle would not show.
        Raylib.DrawTriangle(a, new Vector2(r.X + 100 * u, r.Y + 140 * u), new Vector2(r.X + 200 * u, r.Y + 140 * u), C(0xE0533F));
        Raylib.DrawTriangle(a, new Vector2(r.X + 140 * u, r.Y + 140 * u), new Vector2(r.X + 160 * u, r.Y + 140 * u), C(0x7A2318));
        // Drawn after the hills to hide their lower halves. At 300 by 250 it starts at 155, the
        // line the left hill is centred on.
        var low = new Rectangle(r.X, r.Y + r.Height * 0.62f, r.Width, r.Height * 0.38f);
        Raylib.DrawRectangleRec(low, C(0xFFFFFF));
        Text(CampName, low.X + 12 * u, low.Y + 8 * u, 22 * u, C(0x1B2A3A), bold: true);
        Text(CampLine, low.X + 12 * u, low.Y + 36 * u, 15 * u, C(0x4A5868));
        Cta(ShopNow, new Rectangle(low.X + low.Width - 112 * u, low.Y + low.Height - 36 * u, 100 * u, 28 * u), C(0x2F7DD1), C(0xFFFFFF));
        // Comes after the fills so they don't cover it, and stays at least one pixel thick on
        // small ads.
        Raylib.DrawRectangleLinesEx(r, MathF.Max(1f, u), C(0x1B2A3A, 120));
    }

    private void FullScreen(Rectangle r, float s, float age, bool rewarded)
    {
        float cx = r.X + r.Width / 2f, cy = r.Y + r.Height / 2f;
        if (rewarded)
        {
            Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, C(0xFF8A2A), C(0x7A2E00));
            // Swings the fruit up to 10 scaled pixels either way; at age 0 it is at rest.
            float bob = MathF.Sin(age * 2.5f) * 10f * s;
            Mango(new Vector2(cx, cy - 110f * s + bob), 80f * s);
            CentredText(MangoName, cx, cy + 10f * s, 64f * s, C(0xFFF1C2), bold: true);
            CentredText(RewardLine, cx, cy + 90f * s, 30f * s, C(0xFFFFFF));
            Cta(PlayNow, new Rectangle(cx - 120f * s, cy + 150f * s, 240f * s, 64f * s), C(0x2D7D32), C(0xFFFFFF));
            // Keeps the bakery ad below from painting over this one.
            return;
        }
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, C(0x3B1F4A), C(0x12091A));
        // loaves that bob gently, so the screen is plainly alive
        for (int k = 0; k < 3; k++)
        {
            // The 1.3 per loaf shifts the phase, so the three do not rise and fall together.
            float bob = MathF.Sin(age * 2.2f + k * 1.3f) * 8f * s;
            // k - 1 runs over -1, 0 and 1. At scale 1 the left edges are cx - 260, cx - 70 and cx
            // + 120, which leaves 50 between loaves 140 wide.
            var loaf = new Rectangle(cx + (k - 1) * 190f * s - 70f * s, cy - 150f * s + bob, 140f * s, 110f * s);
            Raylib.DrawRectangleRounded(loaf, 0.45f, 8, C(0xD89A4E));
            Raylib.DrawRectangleRounded(new Rectangle(loaf.X + 12 * s, loaf.Y + 10 * s, loaf.Width - 24 * s, 30 * s), 0.6f, 8, C(0xF0C27A));
        }
        CentredText(BakeryName, cx, cy + 10f * s, 64f * s, C(0xFFB3C7), bold: true);
        CentredText(BakeryLine, cx, cy + 90f * s, 30f * s, C(0xFFFFFF));
        Cta(Install, new Rectangle(cx - 120f * s, cy + 150f * s, 240f * s, 64f * s), C(0xE0457B), C(0xFFFFFF));
    }

    /// <summary>
    /// Takes no age, so this one stands still. The two text lines use the same offsets from the
    /// centre as FullScreen, 10 and 90.
    /// </summary>
    private void AppOpen(Rectangle r, float s)
    {
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, C(0x6FB7F0), C(0xF6FBFF));
        float cx = r.X + r.Width / 2f, cy = r.Y + r.Height / 2f;
        var a = new Vector2(cx, cy - 170f * s);
        Raylib.DrawTriangle(a, new Vector2(cx - 110f * s, cy - 20f * s), new Vector2(cx + 110f * s, cy - 20f * s), C(0xE0533F));
        CentredText(WelcomeBack, cx, cy + 10f * s, 64f * s, C(0x1B2A3A), bold: true);
        CentredText(OpenLine, cx, cy + 90f * s, 30f * s, C(0x3A4858));
    }
}
