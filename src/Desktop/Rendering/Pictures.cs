/*
 * Paints one of four scenes into a rectangle with plain Raylib shapes, chosen by name; any name
 * not listed gets the volcano, so Draw returns true for all of them. Each scene is laid back to
 * front: sky, what stands against it, the ground, and last the gorilla in front. Places are
 * fractions of the rectangle that become pixels when drawn, so a scene stretches with it, and no
 * state is kept between calls.
 */
using System.Numerics;
using Raylib_cs;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// The loading screen's pictures, painted from a few shapes: a landscape of each part of the
/// campaign with a gorilla standing in it. Named "picture-...".
/// </summary>
internal static class Pictures
{
    public static bool Draw(string name, Rectangle r)
    {
        switch (name)
        {
            case "picture-jungle":
                Sky(r, new Color(120, 190, 150, 255), new Color(210, 235, 190, 255));
                Sun(r, 0.78f, 0.25f, new Color(255, 240, 170, 255));
                // The nine trees run from 0.06 to 0.98 of the width; the remainders of k vary
                // foot, size and shade so that neighbours differ.
                for (int k = 0; k < 9; k++) Tree(r, 0.06f + k * 0.115f, 0.72f + (k % 2) * 0.04f, 0.16f + (k % 3) * 0.03f, new Color(40 + k * 6, 110 + (k % 3) * 15, 45, 255));
                Ground(r, 0.78f, new Color(70, 120, 50, 255));
                break;
            case "picture-mountains":
                Sky(r, new Color(90, 150, 220, 255), new Color(200, 225, 245, 255));
                Mountain(r, 0.25f, 0.35f, 0.5f, new Color(110, 115, 130, 255), true);
                Mountain(r, 0.62f, 0.22f, 0.6f, new Color(95, 100, 118, 255), true);
                Mountain(r, 0.92f, 0.42f, 0.4f, new Color(120, 125, 140, 255), false);
                Ground(r, 0.8f, new Color(80, 130, 60, 255));
                break;
            case "picture-lake":
                Sky(r, new Color(250, 170, 110, 255), new Color(255, 220, 170, 255));
                // The disc reaches down to 0.55 + 0.09 = 0.64 of the height, so the ground laid
                // from 0.62 cuts off its lower rim like a setting sun.
                Sun(r, 0.5f, 0.55f, new Color(255, 200, 120, 255));
                Ground(r, 0.62f, new Color(60, 100, 55, 255));
                Raylib.DrawEllipse((int)(r.X + r.Width * 0.55f), (int)(r.Y + r.Height * 0.8f), r.Width * 0.38f, r.Height * 0.12f, new Color(70, 120, 180, 255));
                break;
            default: // volcano
                Sky(r, new Color(70, 30, 40, 255), new Color(220, 90, 50, 255));
                Mountain(r, 0.55f, 0.3f, 0.7f, new Color(45, 35, 40, 255), false);
                // The glow sits on the peak given to Mountain above, so the two places must change
                // together.
                Raylib.DrawCircleV(At(r, 0.55f, 0.3f), r.Height * 0.06f, new Color(255, 140, 40, 255));
                Ground(r, 0.82f, new Color(50, 40, 38, 255));
                break;
        }
        Gorilla(r, 0.2f, 0.84f, r.Height * 0.2f);
        return true;
    }

    private static Vector2 At(Rectangle r, float u, float v) => new(r.X + r.Width * u, r.Y + r.Height * v);

    private static void Sky(Rectangle r, Color top, Color bottom) =>
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, top, bottom);

    private static void Sun(Rectangle r, float u, float v, Color c) => Raylib.DrawCircleV(At(r, u, v), r.Height * 0.09f, c);

    private static void Ground(Rectangle r, float v, Color c) =>
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + r.Height * v, r.Width, r.Height * (1f - v)), c);

    private static void Tree(Rectangle r, float u, float v, float size, Color c)
    {
        var foot = At(r, u, v);
        float h = r.Height * size, w = h * 0.55f;
        Raylib.DrawRectangleRec(new Rectangle(foot.X - w * 0.08f, foot.Y - h * 0.2f, w * 0.16f, h * 0.3f), new Color(90, 60, 35, 255));
        for (int k = 0; k < 3; k++)
        {
            // Each tier is 0.42 h tall but starts only 0.28 h above the last, so they overlap by
            // 0.14 h. Their bases lie 0.15, 0.43 and 0.71 h above the foot, which puts the treetop
            // at 1.13 h.
            float y = foot.Y - h * (0.15f + k * 0.28f);
            float half = w * (0.5f - k * 0.12f);
            Raylib.DrawTriangle(new Vector2(foot.X, y - h * 0.42f), new Vector2(foot.X - half, y), new Vector2(foot.X + half, y), c);
        }
    }

    private static void Mountain(Rectangle r, float u, float peak, float width, Color c, bool snow)
    {
        var top = At(r, u, peak);
        // The base is fixed at 0.85 of the height, so a Ground drawn later from higher up, such as
        // 0.8, hides it.
        float baseY = r.Y + r.Height * 0.85f, half = r.Width * width * 0.5f;
        Raylib.DrawTriangle(top, new Vector2(top.X - half, baseY), new Vector2(top.X + half, baseY), c);
        if (!snow) return;
        float k = 0.22f;
        // Both lower corners of the cap lie 22% of the way down the slopes, so its sides follow
        // the mountain's at any width. Corners go top, left, right: counter-clockwise, as Raylib
        // needs to show a triangle.
        var l = Vector2.Lerp(top, new Vector2(top.X - half, baseY), k);
        var rr = Vector2.Lerp(top, new Vector2(top.X + half, baseY), k);
        Raylib.DrawTriangle(top, l, rr, new Color(240, 245, 250, 255));
    }

    private static void Gorilla(Rectangle r, float u, float v, float size)
    {
        // a silhouette on its knuckles: hunched back, head forward, long front arms
        var foot = At(r, u, v);
        var dark = new Color(25, 25, 30, 255);
        Raylib.DrawEllipse((int)foot.X, (int)(foot.Y - size * 0.62f), size * 0.55f, size * 0.33f, dark);
        Raylib.DrawCircleV(new Vector2(foot.X - size * 0.12f, foot.Y - size * 0.82f), size * 0.3f, dark);
        Raylib.DrawCircleV(new Vector2(foot.X + size * 0.55f, foot.Y - size * 0.8f), size * 0.19f, dark);
        // Both limbs end exactly at foot.Y, the front one starting higher (0.75 of size against
        // 0.5) to give the sloping back. A change to either top must change its height equally, or
        // the limb leaves the ground.
        Raylib.DrawRectangleRounded(new Rectangle(foot.X + size * 0.3f, foot.Y - size * 0.75f, size * 0.22f, size * 0.75f), 0.5f, 6, dark);
        Raylib.DrawRectangleRounded(new Rectangle(foot.X - size * 0.5f, foot.Y - size * 0.5f, size * 0.2f, size * 0.5f), 0.5f, 6, dark);
    }
}
