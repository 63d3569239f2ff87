/*
 * Samples the colours and soil weights that GroundPaint gives for the stage looks and compares
 * them with thresholds and with the looks' own palette colours. Paint builds a painter from a look
 * and its ground cover, and each test then calls ColorAt or SoilAt with a position, a height and a
 * surface normal. Flat ground is read over a grid from -40 to 40 in x and -30 to 50 in z, while
 * cliffs, pool beds and shores are read at single chosen points. The tests keep no state between
 * them, so their order doesn't matter.
 */
using System.Numerics;
using Silverback.Game.Content;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Tests.Campaign;

public class GroundPaintTests
{
    private static GroundPaint Paint(StageLook look) => new(look, GroundCovers.For(look));

    /// <summary>
    /// Averages 41 by 41 samples, two units apart, so that local patches cancel out and only the
    /// overall tint of the place is left to compare.
    /// </summary>
    private static Color MeanOfTheFightingGround(StageLook look)
    {
        var paint = Paint(look);
        float r = 0f, g = 0f, b = 0f;
        int n = 0;
        for (float x = -40f; x <= 40f; x += 2f)
            for (float z = -30f; z <= 50f; z += 2f)
            {
                var c = paint.ColorAt(x, z, StageLooks.FightingGround, Vector3.UnitY);
                r += c.r;
                g += c.g;
                b += c.b;
                n++;
            }
        return new Color(r / n, g / n, b / n);
    }

    [Fact]
    public void The_forest_jungle_delta_and_swamp_grounds_no_longer_look_alike()
    {
        string[] places = ["Pine forest", "Jungle", "River delta", "Mangrove swamp"];
        var means = places.Select(p => MeanOfTheFightingGround(StageLooks.Find(p)!)).ToArray();
        // Starting j at i + 1 compares each pair once and no place with itself: four places give
        // six pairs.
        for (int i = 0; i < places.Length; i++)
            for (int j = i + 1; j < places.Length; j++)
            {
                var a = means[i];
                var b = means[j];
                // Straight-line distance in RGB. A difference of 0.03 in all three channels gives
                // about 0.052 and passes, while 0.02 in all three gives about 0.035 and fails.
                float apart = MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));
                Assert.True(apart > 0.05f, $"{places[i]} {a} and {places[j]} {b} are only {apart:0.000} apart");
            }
    }

    [Fact]
    public void Every_stage_s_flat_ground_is_patched_not_one_colour()
    {
        foreach (var look in StageLooks.All)
        {
            var paint = Paint(look);
            var seen = new HashSet<(int, int, int)>();
            for (float x = -40f; x <= 40f; x += 4f)
                for (float z = -30f; z <= 50f; z += 4f)
                {
                    var c = paint.ColorAt(x, z, StageLooks.FightingGround, Vector3.UnitY);
                    // Scaling by 20 and truncating sorts each channel into steps of 0.05, so 0.41
                    // and 0.44 both become 8 and count as one shade, while 0.46 becomes 9.
                    seen.Add(((int)(c.r * 20f), (int)(c.g * 20f), (int)(c.b * 20f)));
                }
            Assert.True(seen.Count >= 3, $"{look.Place}: {seen.Count} shades over the fighting ground");
        }
    }

    [Fact]
    public void Cliffs_are_stone_the_bed_under_a_pool_is_its_bed_and_its_edge_is_shore()
    {
        foreach (var look in StageLooks.All)
        {
            var paint = Paint(look);
            var cover = GroundCovers.For(look);
            // The normalised vector has a y of about 0.45, a slope some 63 degrees from level,
            // which has to be painted as cliff even at the middle of the stage.
            var cliff = paint.ColorAt(0f, 0f, 3f, Vector3.Normalize(new Vector3(1f, 0.5f, 0f)));
            Assert.True(Between(cliff, look.Steep, look.Rock), $"{look.Place}: a cliff is {cliff}");
            var pool = look.Pools[0];
            var bed = paint.ColorAt(pool.X, pool.Z, StageLooks.PoolLevel - 1.5f, Vector3.UnitY);
            // Giving the same colour for both ends turns the range check into equality within the
            // tolerance of In.
            Assert.True(Between(bed, cover.Bed, cover.Bed), $"{look.Place}: the bed is {bed}");
            // where the bowl under the pool comes up through its surface
            float edge = (pool.Size * 0.5f - 1f) * 0.955f;
            // For a pool of size 20 the edge lies (10 - 1) * 0.955 = 8.595 units from its centre.
            // The sample is taken half a unit above the pool level.
            var shore = paint.ColorAt(pool.X + edge, pool.Z, StageLooks.PoolLevel + 0.5f, Vector3.UnitY);
            Assert.True(Between(shore, cover.Shore, cover.Shore), $"{look.Place}: the shore is {shore}");
        }
    }

    [Fact]
    public void Every_place_grows_its_own_plants_on_its_fighting_ground_and_none_on_rock_shore_or_bed()
    {
        foreach (var look in StageLooks.All)
        {
            var paint = Paint(look);
            // a place missing from the plantings (a misspelt name) would grow the one plain grass
            Assert.True(paint.Plants.Count >= 2, $"{look.Place}: {paint.Plants.Count} plants");
            var pool = look.Pools[0];
            float edge = (pool.Size * 0.5f - 1f) * 0.955f;
            var barren = new[]
            {
                ("cliff", paint.SoilAt(0f, 0f, 3f, Vector3.Normalize(new Vector3(1f, 0.5f, 0f)))),
                ("bed", paint.SoilAt(pool.X, pool.Z, StageLooks.PoolLevel - 1.5f, Vector3.UnitY)),
                ("shore", paint.SoilAt(pool.X + edge, pool.Z, StageLooks.PoolLevel + 0.5f, Vector3.UnitY)),
            };
            // The weights are added up so that a small amount of any one of them is enough to fail
            // the barren spot.
            foreach (var (where, soil) in barren)
                Assert.True(soil.Grass + soil.Bare + soil.Damp < 0.01f, $"{look.Place}: the {where} grows {soil}");
            float grown = 0f;
            for (float x = -40f; x <= 40f; x += 4f)
                for (float z = -30f; z <= 50f; z += 4f)
                {
                    var soil = paint.SoilAt(x, z, StageLooks.FightingGround, Vector3.UnitY);
                    // Keeps the best weight over all plants and grid points, so one plant growing
                    // well at one point satisfies the check below.
                    foreach (var plant in paint.Plants) grown = MathF.Max(grown, soil.For(plant.Shape));
                }
            Assert.True(grown > 0.5f, $"{look.Place}: nothing of its own grows on the fighting ground");
        }
    }

    /// <summary>
    /// Tests each channel on its own, so it accepts any blend of the two colours, and also a colour
    /// whose channels are blended in different proportions.
    /// </summary>
    private static bool Between(Color c, Color a, Color b) =>
        In(c.r, a.r, b.r) && In(c.g, a.g, b.g) && In(c.b, a.b, b.b);

    /// <summary>
    /// Min and Max let the two bounds come in either order, and the 1e-4 margin absorbs float
    /// rounding.
    /// </summary>
    private static bool In(float v, float a, float b) => v >= MathF.Min(a, b) - 1e-4f && v <= MathF.Max(a, b) + 1e-4f;
}
