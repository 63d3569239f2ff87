using System.Numerics;
using Silverback.Platform.Rendering;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// A stage's light as the lit shaders have it: the sun (towards the ground, in the drawing
/// library's space), its colour, the ambient light and the stage's grade. Fixed for a stage, so
/// what never moves (the ground, the still props, the cover) is lit once as it is baked and its
/// shader only fogs it; whatever was baked under another light is baked again.
/// </summary>
internal readonly record struct BakedLight(Vector3 Direction, Vector3 Colour, Vector3 Ambient, ColorGrade Grade)
{
    /// <summary>A surface's colour lit as the plain shaders light it, graded.</summary>
    public Vector3 Plain(Vector3 colour, Vector3 normal)
    {
        float diffuse = MathF.Max(Vector3.Dot(normal, -Direction), 0f);
        // a little light from the sky side keeps shaded faces from going flat
        float sky = 0.5f + 0.5f * normal.Y;
        return Graded(colour * (Ambient * (0.75f + 0.35f * sky) + Colour * diffuse));
    }

    /// <summary>A plant's corner lit: much as the ground under it, darker down among the blades.</summary>
    public Vector3 Cover(Vector3 colour, float h, Vector3 normal)
    {
        var n = Vector3.Normalize(Vector3.Lerp(Vector3.UnitY, normal, 0.35f));
        float diffuse = MathF.Max(Vector3.Dot(n, -Direction), 0f);
        return Graded(colour * (0.7f + 0.45f * h) * (Ambient * 1.05f + Colour * diffuse));
    }

    private Vector3 Graded(Vector3 c)
    {
        float grey = Vector3.Dot(c, new Vector3(0.2126f, 0.7152f, 0.0722f));
        var g = Grade;
        return (new Vector3(grey) + (c - new Vector3(grey)) * g.Saturation) * new Vector3(g.Gain.r, g.Gain.g, g.Gain.b) + new Vector3(g.Lift.r, g.Lift.g, g.Lift.b);
    }

    /// <summary>A lit colour into a vertex's bytes, halved so light brighter than white keeps them (the shaders double it).</summary>
    public static Raylib_cs.Color Halved(Vector3 lit, byte alpha = 255) =>
        new(Color.ToByte(lit.X * 0.5f), Color.ToByte(lit.Y * 0.5f), Color.ToByte(lit.Z * 0.5f), alpha);
}
