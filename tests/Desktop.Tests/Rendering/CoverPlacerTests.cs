/*
 * Grows plants with CoverPlacer on a small uneven terrain, using a cover that is meadow on one
 * side of x = 0 and rock on the other. Where a plant stands must depend on the seed and the world
 * position and not on the rectangle asked for, so that ground can be filled piece by piece without
 * gaps or doubles. The second test checks the density, the bare soil, the height of each plant and
 * the mix of kinds.
 */
using System.Numerics;
using Silverback.Desktop.Rendering;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.World;

namespace Silverback.Desktop.Tests.Rendering;

public sealed class CoverPlacerTests
{
    /// <summary>Grass everywhere west of x = 0, bare rock east of it.</summary>
    private sealed class HalfMeadow(int seed, float density) : ITerrainCover
    {
        public int Seed => seed;
        public float Density => density;
        /// <summary>
        /// The last number of each plant is its share: 3 to 1 makes a quarter of them flowers.
        /// </summary>
        public IReadOnlyList<CoverPlant> Plants { get; } = [new(CoverShape.Tuft, Color.green, 0.5f, 3f), new(CoverShape.Flower, Color.red, 0.4f, 1f)];
        /// <summary>
        /// The default soil is all zeros, so nothing may grow there. Height and slope are ignored,
        /// which leaves x alone to decide.
        /// </summary>
        public CoverSoil SoilAt(float worldX, float worldZ, float localHeight, Vector3 normal) => worldX < 0f ? new CoverSoil(1f, 0f, 0f) : default;
    }

    private static Terrain Ground(HeadlessHost host)
    {
        var t = new GameObject(host.Runtime, "T").AddComponent<Terrain>();
        t.transform.position = new Vector3(-20f, 0f, -20f);
        t.size = new Vector2(40f, 40f);
        // The ground waves along x and rises along z, so a plant placed at a constant height would
        // fail the height check.
        t.Generate(21, static (x, z) => MathF.Sin(x * 0.3f) + z * 0.05f);
        return t;
    }

    private static List<PlacedPlant> Place(Terrain t, ITerrainCover cover, float x0, float z0, float x1, float z1)
    {
        var into = new List<PlacedPlant>();
        CoverPlacer.Place(t, cover, x0, z0, x1, z1, into);
        return into;
    }

    [Fact]
    public void A_square_grows_the_same_plants_whole_or_in_pieces_and_each_seed_its_own()
    {
        using var host = new HeadlessHost();
        var t = Ground(host);
        var cover = new HalfMeadow(seed: 7, density: 3f);
        var whole = Place(t, cover, -16f, -10f, -2f, 6f).Select(p => p.At).ToHashSet();
        var pieces = new List<Vector3>();
        foreach (var (x0, x1) in new[] { (-16f, -9.5f), (-9.5f, -2f) })
            foreach (var (z0, z1) in new[] { (-10f, -1.25f), (-1.25f, 6f) })
                pieces.AddRange(Place(t, cover, x0, z0, x1, z1).Select(p => p.At));
        // Set comparison ignores repeats, so the counts are compared first to catch a plant grown
        // by two pieces along a shared edge. The positions must then match exactly, with no
        // tolerance.
        Assert.Equal(whole.Count, pieces.Count);
        Assert.True(whole.SetEquals(pieces), "the pieces grew other plants than the whole");
        Assert.True(whole.SetEquals(Place(t, cover, -16f, -10f, -2f, 6f).Select(p => p.At)), "the same square grew other plants the second time");
        var other = Place(t, new HalfMeadow(seed: 8, density: 3f), -16f, -10f, -2f, 6f).Select(p => p.At).ToHashSet();
        // About 14 × 16 × 3 = 672 plants are expected here, so two seeds may share fewer than
        // about 67 positions.
        Assert.True(other.Intersect(whole).Count() < whole.Count / 10, "another seed grew the same plants");
    }

    [Fact]
    public void Plants_grow_as_dense_as_the_cover_asks_and_none_where_the_soil_takes_none()
    {
        using var host = new HeadlessHost();
        var t = Ground(host);
        var plants = Place(t, new HalfMeadow(seed: 3, density: 2f), -18f, -18f, 18f, 18f);
        // the meadow half is 18 by 36 metres
        Assert.InRange(plants.Count, 2f * 18f * 36f * 0.85f, 2f * 18f * 36f * 1.15f);
        Assert.All(plants, p => Assert.True(p.At.X < 0f, $"a plant on the rock at {p.At}"));
        Assert.All(plants, p => Assert.Equal(t.SampleHeight(p.At.X, p.At.Z), p.At.Y, 4));
        // the shares: about three tufts to a flower
        float flowers = plants.Count(p => p.Plant.Shape == CoverShape.Flower) / (float)plants.Count;
        // The expected share is 1 / (3 + 1) = 0.25, with 0.05 either way for chance.
        Assert.InRange(flowers, 0.2f, 0.3f);
    }
}
