using System.Numerics;

namespace Silverback.Platform.World;

/// <summary>
/// Heights on a square grid of samples (row by row along Z) over a rectangle, read between
/// the samples on the two triangles of each cell, split from its (x0, z0) corner to its
/// (x1, z1) corner. The drawn terrain and the physics ground both read it, so what stands on
/// the ground stands on what is drawn.
/// </summary>
public static class HeightGrid
{
    /// <summary>Height at a point in the grid's own space (0..size); outside, the nearest edge's.</summary>
    public static float Sample(ReadOnlySpan<float> heights, int resolution, Vector2 size, float localX, float localZ)
    {
        int n = resolution - 1;
        float gx = Math.Clamp(localX / size.X * n, 0f, n);
        float gz = Math.Clamp(localZ / size.Y * n, 0f, n);
        int ix = Math.Min((int)gx, n - 1), iz = Math.Min((int)gz, n - 1);
        float fx = gx - ix, fz = gz - iz;
        float h00 = heights[iz * resolution + ix], h10 = heights[iz * resolution + ix + 1];
        float h01 = heights[(iz + 1) * resolution + ix], h11 = heights[(iz + 1) * resolution + ix + 1];
        return fx >= fz
            ? h00 + (h10 - h00) * fx + (h11 - h10) * fz
            : h00 + (h11 - h01) * fx + (h01 - h00) * fz;
    }
}
