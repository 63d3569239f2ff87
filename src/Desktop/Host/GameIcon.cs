using System.Numerics;
using Raylib_cs;

namespace Silverback.Desktop.Host;

/// <summary>
/// The game's icon, a gorilla's face on a jungle-green disc with a gold rim, drawn from a few
/// shapes so no picture file has to travel with the game. Used for the window and written out
/// as the desktop entry's PNG by the packaging script.
/// </summary>
internal static class GameIcon
{
    private readonly record struct Shape(Func<Vector2, bool> Covers, uint Rgba);

    // in a 1x1 square, y down; later shapes lie over earlier ones
    private static readonly Shape[] Shapes =
    [
        new(p => Circle(p, 0.5f, 0.5f, 0.49f), 0xE0A826FF),        // gold rim
        new(p => Circle(p, 0.5f, 0.5f, 0.44f), 0x2E6B2EFF),        // jungle green
        new(p => Circle(p, 0.2f, 0.53f, 0.09f) || Circle(p, 0.8f, 0.53f, 0.09f), 0x26262BFF), // ears
        new(p => Circle(p, 0.2f, 0.53f, 0.045f) || Circle(p, 0.8f, 0.53f, 0.045f), 0x5E4E44FF),
        new(p => Ellipse(p, 0.5f, 0.3f, 0.2f, 0.17f) || Ellipse(p, 0.5f, 0.56f, 0.3f, 0.3f), 0x26262BFF), // crest and head
        new(p => Ellipse(p, 0.41f, 0.56f, 0.12f, 0.11f) || Ellipse(p, 0.59f, 0.56f, 0.12f, 0.11f)
                 || Ellipse(p, 0.5f, 0.7f, 0.19f, 0.15f), 0x4E423CFF), // face and muzzle
        new(p => Ellipse(p, 0.5f, 0.47f, 0.24f, 0.065f), 0x1C1C20FF), // the heavy brow
        new(p => Circle(p, 0.42f, 0.56f, 0.032f) || Circle(p, 0.58f, 0.56f, 0.032f), 0xE9C46AFF), // eyes
        new(p => Circle(p, 0.425f, 0.565f, 0.017f) || Circle(p, 0.585f, 0.565f, 0.017f), 0x111111FF),
        new(p => Ellipse(p, 0.455f, 0.675f, 0.04f, 0.028f) || Ellipse(p, 0.545f, 0.675f, 0.04f, 0.028f), 0x2A211CFF), // nostrils
        new(p => Ellipse(p, 0.5f, 0.765f, 0.09f, 0.012f), 0x2A211CFF), // mouth
    ];

    private static bool Circle(Vector2 p, float x, float y, float r) => Vector2.DistanceSquared(p, new Vector2(x, y)) <= r * r;

    private static bool Ellipse(Vector2 p, float x, float y, float rx, float ry)
    {
        float dx = (p.X - x) / rx, dy = (p.Y - y) / ry;
        return dx * dx + dy * dy <= 1f;
    }

    /// <summary>The icon as RGBA bytes, <paramref name="size"/> square, each pixel the mean of 4x4 samples.</summary>
    public static byte[] Paint(int size)
    {
        const int sub = 4;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int sy = 0; sy < sub; sy++)
                    for (int sx = 0; sx < sub; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / sub) / size, (y + (sy + 0.5f) / sub) / size);
                        for (int k = Shapes.Length - 1; k >= 0; k--)
                        {
                            if (!Shapes[k].Covers(p)) continue;
                            uint c = Shapes[k].Rgba;
                            r += c >> 24; g += (c >> 16) & 0xFF; b += (c >> 8) & 0xFF; a += c & 0xFF;
                            break;
                        }
                    }
                int i = (y * size + x) * 4;
                const float n = sub * sub;
                // colour weighted by coverage, so the rim fades into the transparent corners cleanly
                float cover = a / n;
                rgba[i] = (byte)(cover > 0 ? r / n * 255f / cover : 0);
                rgba[i + 1] = (byte)(cover > 0 ? g / n * 255f / cover : 0);
                rgba[i + 2] = (byte)(cover > 0 ? b / n * 255f / cover : 0);
                rgba[i + 3] = (byte)MathF.Round(cover);
            }
        return rgba;
    }

    /// <summary>The icon as a Raylib image (the caller unloads it); needs no window.</summary>
    public static Image ToImage(int size)
    {
        var px = Paint(size);
        var img = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                Raylib.ImageDrawPixel(ref img, x, y, new Color(px[i], px[i + 1], px[i + 2], px[i + 3]));
            }
        return img;
    }

    /// <summary>Writes the icon as a PNG; false when it could not be written.</summary>
    public static bool Export(string path, int size = 256)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var img = ToImage(size);
        try
        {
            return Raylib.ExportImage(img, path);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
