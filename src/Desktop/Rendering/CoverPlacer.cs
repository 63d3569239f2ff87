using System.Numerics;
using Silverback.Platform.World;
using PColor = Silverback.Platform.Rendering.Color;

namespace Silverback.Desktop.Rendering;

/// <summary>One plant of the ground cover where it stands: its kind, place, the ground's colour there, and its own numbers.</summary>
internal readonly record struct PlacedPlant(CoverPlant Plant, Vector3 At, PColor Ground, float Rank, float Yaw, float Size, float Shade);

/// <summary>
/// Where a terrain's cover grows: one candidate in each cell of a fine grid, jittered, its
/// kind, its chance and its looks all drawn from the cell's hash with the cover's seed. The
/// same square gives the same plants whenever and in whatever pieces it is asked for, and
/// the game's own random numbers are never touched.
/// </summary>
internal static class CoverPlacer
{
    /// <summary>Cells a metre along each axis: the densest a place can grow is this squared.</summary>
    public const float Grid = 2.2f;

    /// <summary>Adds the plants standing in [x0, x1) by [z0, z1) (the game's axes) to <paramref name="into"/>.</summary>
    public static void Place(Terrain t, ITerrainCover cover, float x0, float z0, float x1, float z1, List<PlacedPlant> into)
    {
        var plants = cover.Plants;
        float total = 0f;
        for (int i = 0; i < plants.Count; i++) total += MathF.Max(0f, plants[i].Share);
        if (total <= 0f) return;
        float chance = cover.Density / (Grid * Grid);
        int cx0 = (int)MathF.Floor(x0 * Grid), cz0 = (int)MathF.Floor(z0 * Grid);
        int cx1 = (int)MathF.Floor(x1 * Grid), cz1 = (int)MathF.Floor(z1 * Grid);
        var o = t.Origin;
        for (int cz = cz0; cz <= cz1; cz++)
            for (int cx = cx0; cx <= cx1; cx++)
            {
                uint h = Hash(cover.Seed, cx, cz);
                float x = (cx + Unit(h, 0)) / Grid, z = (cz + Unit(h, 1)) / Grid;
                // a plant belongs to the one square it stands in, so neighbours never share one
                if (x < x0 || x >= x1 || z < z0 || z >= z1 || !t.Contains(x, z)) continue;
                var plant = Pick(plants, Unit(h, 2) * total);
                float y = t.SampleHeight(x, z);
                var n = t.SampleNormal(x, z);
                var soil = cover.SoilAt(x, z, y - o.Y, n);
                if (Unit(h, 3) >= chance * soil.For(plant.Shape)) continue;
                into.Add(new PlacedPlant(plant, new Vector3(x, y, z), t.ColorAt(x, z, y - o.Y, n),
                    Rank: Unit(h, 4), Yaw: Unit(h, 5) * MathF.Tau, Size: 0.7f + 0.6f * Unit(h, 6), Shade: 0.88f + 0.24f * Unit(h, 7)));
            }
    }

    private static CoverPlant Pick(IReadOnlyList<CoverPlant> plants, float at)
    {
        for (int i = 0; i < plants.Count; i++)
        {
            at -= MathF.Max(0f, plants[i].Share);
            if (at < 0f) return plants[i];
        }
        return plants[^1];
    }

    /// <summary>A cell's own number from the seed.</summary>
    private static uint Hash(int seed, int x, int z)
    {
        uint h = (uint)seed * 0x9E3779B1u ^ (uint)x * 0x85EBCA77u ^ (uint)z * 0xC2B2AE3Du;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        return h ^ (h >> 15);
    }

    /// <summary>The k-th number in 0..1 drawn from a cell's hash.</summary>
    private static float Unit(uint h, int k)
    {
        uint v = h + (uint)k * 0x6D2B79F5u;
        v = (v ^ (v >> 15)) * (v | 1u);
        v ^= v + (v ^ (v >> 7)) * (v | 61u);
        return ((v ^ (v >> 14)) & 0xFFFFFF) / 16777216f;
    }
}
