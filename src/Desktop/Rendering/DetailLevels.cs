namespace Silverback.Desktop.Rendering;

/// <summary>
/// Which of a mesh's detail levels to draw, by the size a thing covers on the screen: what is
/// a few pixels across needs few triangles, and on a software rasteriser triangles are the
/// cost. Any mesh that comes in <see cref="Count"/> levels (the unit shapes, a character's own
/// mesh) picks its level here.
/// </summary>
internal static class DetailLevels
{
    public const int Count = 4;

    /// <summary>Pixels per world unit at a distance of one unit, for a view this many pixels high.</summary>
    public static float Focal(float viewHeight, float fovDegrees) => viewHeight / (2f * MathF.Tan(fovDegrees * 0.5f * MathF.PI / 180f));

    /// <summary>
    /// Level 0 (full) from twice <paramref name="detailPixels"/> of radius on the screen up,
    /// level 1 from it, level 2 from a third of it, level 3 below.
    /// </summary>
    public static int For(float radius, float distance, float focal, float detailPixels)
    {
        float px = radius * focal / MathF.Max(distance, 0.01f);
        return px >= detailPixels * 2f ? 0 : px >= detailPixels ? 1 : px >= detailPixels / 3f ? 2 : 3;
    }
}
