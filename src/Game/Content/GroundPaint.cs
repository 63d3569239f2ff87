using System.Numerics;
using Silverback.Platform.Rendering;
using Silverback.Platform.World;
using static Silverback.Game.Content.ModelKit;

namespace Silverback.Game.Content;

/// <summary>
/// What covers a stage's ground besides its main grass: a second grass for patches, bare
/// earth (dirt, litter, ash), the shore round its water and the bed under it, and how much of
/// the flat ground is bare.
/// </summary>
public sealed record GroundCover(Color Grass, Color Bare, Color Shore, Color Bed, float BareShare);

/// <summary>Each place's ground cover, by the place's name.</summary>
public static class GroundCovers
{
    private static readonly Dictionary<string, GroundCover> ByPlace = new(StringComparer.Ordinal)
    {
        // dry gold grass, red earth, a sandy waterhole
        ["Savanna"] = new(Hex(0xC4B266), Hex(0xB08656), Hex(0xD2C088), Hex(0x8A7A5A), 0.32f),
        // needle litter and moss under the pines, grey gravel at the lake
        ["Pine forest"] = new(Hex(0x56602E), Hex(0x6A5036), Hex(0x8E8C78), Hex(0x55564C), 0.42f),
        // lush bright undergrowth over red laterite, the pool's banks of mud
        ["Jungle"] = new(Hex(0x3A7A24), Hex(0x7E4A2A), Hex(0x6A5834), Hex(0x3E3424), 0.24f),
        ["Open grassland"] = new(Hex(0xA2B652), Hex(0x9A8A5A), Hex(0xB8A874), Hex(0x7A7050), 0.1f),
        // silt bars and pale sand between the channels
        ["River delta"] = new(Hex(0x7EA04A), Hex(0xB4A276), Hex(0xDCCA92), Hex(0x8C7A5A), 0.34f),
        // black mud with a little grass on it
        ["Mangrove swamp"] = new(Hex(0x4E602E), Hex(0x463C2A), Hex(0x38301E), Hex(0x2A261C), 0.55f),
        ["Moonlit forest"] = new(Hex(0x2E523E), Hex(0x3A3A3E), Hex(0x4A4E58), Hex(0x2E3038), 0.3f),
        ["Elephant grassland"] = new(Hex(0xD4B672), Hex(0xB4784A), Hex(0xC89A5E), Hex(0x7A6246), 0.36f),
        ["Mesa scrubland"] = new(Hex(0x9A8E52), Hex(0xB4704E), Hex(0xCCA87A), Hex(0x8A6A4A), 0.42f),
        ["Volcanic badlands"] = new(Hex(0x3A302C), Hex(0x6A3A2A), Hex(0x241E1C), Hex(0x1E1A18), 0.5f),
        ["Toxic quarry"] = new(Hex(0x5E6A44), Hex(0x7E8078), Hex(0x8AA040), Hex(0x4A5A30), 0.42f),
        ["Jungle meadow"] = new(Hex(0x4A8E2A), Hex(0x6A4A2A), Hex(0x5A6A30), Hex(0x3A3A24), 0.16f),
        ["Blighted highlands"] = new(Hex(0x6A5A6C), Hex(0x5A4A54), Hex(0x7A9A3A), Hex(0x3A3A2E), 0.36f),
        ["Red canyon"] = new(Hex(0xCC9670), Hex(0xA85A34), Hex(0xDCAC84), Hex(0x8A5A3A), 0.42f),
        ["Poison bog"] = new(Hex(0x5A4A3A), Hex(0x3A3424), Hex(0x6A8A2A), Hex(0x2E2E1E), 0.46f),
        ["Bamboo grassland"] = new(Hex(0x9CC084), Hex(0x9A8A6A), Hex(0xB4C29A), Hex(0x6A7060), 0.14f),
        ["Cursed pass"] = new(Hex(0x6A7270), Hex(0x5A5A58), Hex(0x8AA070), Hex(0x3A403A), 0.4f),
        ["Prehistoric valley"] = new(Hex(0x6E8E3A), Hex(0x7A6040), Hex(0x7A7048), Hex(0x4A4030), 0.3f),
        ["Goblin wasteland"] = new(Hex(0x3A3442), Hex(0x544258), Hex(0x5A7A4A), Hex(0x2A2A22), 0.36f),
    };

    /// <summary>The cover of a stage; a place without its own takes one made from its bands.</summary>
    public static GroundCover For(StageLook look) => ByPlace.GetValueOrDefault(look.Place)
        ?? new GroundCover(look.Mid * 1.1f, look.Steep, look.Low, look.Low * 0.7f, 0.25f);
}

/// <summary>What grows over a place: plants a square metre where it is fully grown, and which.</summary>
public sealed record StagePlants(float Density, CoverPlant[] Plants);

/// <summary>
/// Each place's ground cover, by the place's name: tufts and flowers on its grass, pebbles on
/// its bare earth, reeds by its water. The colours are the plants' own; a tuft takes half its
/// colour from the ground it grows on, so it sits in the drifts of the paint.
/// </summary>
public static class StagePlantings
{
    private static CoverPlant Tuft(uint hex, float height, float share = 1f) => new(CoverShape.Tuft, Hex(hex), height, share);
    private static CoverPlant Flower(uint hex, float share) => new(CoverShape.Flower, Hex(hex), 0.45f, share);
    private static CoverPlant Pebble(uint hex, float share, float size = 0.22f) => new(CoverShape.Pebble, Hex(hex), size, share);
    private static CoverPlant Reed(uint hex, float share = 1f) => new(CoverShape.Reed, Hex(hex), 1.3f, share);

    private static readonly Dictionary<string, StagePlants> ByPlace = new(StringComparer.Ordinal)
    {
        ["Savanna"] = new(2.2f, [Tuft(0xD8C070, 0.6f), Flower(0xF0D040, 0.05f), Pebble(0xA08060, 0.25f), Reed(0x9AA050)]),
        ["Pine forest"] = new(2.4f, [Tuft(0x5E7032, 0.4f), Flower(0xD8D0F0, 0.06f), Pebble(0x8A8A84, 0.4f), Reed(0x6A7A40)]),
        ["Jungle"] = new(3f, [Tuft(0x3A8A2A, 0.65f), Flower(0xE04A3A, 0.06f), Pebble(0x6A604A, 0.15f), Reed(0x4A8A34)]),
        ["Open grassland"] = new(3f, [Tuft(0x9AB84A, 0.5f), Flower(0xF4DC3A, 0.1f), Flower(0xF4F0E8, 0.08f), Pebble(0x9A9A90, 0.1f)]),
        ["River delta"] = new(2.6f, [Tuft(0x7AA048, 0.5f), Flower(0xE8E0F0, 0.05f), Pebble(0xB8A880, 0.2f), Reed(0x8AA050, 1.4f)]),
        ["Mangrove swamp"] = new(2.2f, [Tuft(0x4E6A2E, 0.5f), Pebble(0x4A4230, 0.2f), Reed(0x5A7036, 1.4f)]),
        ["Moonlit forest"] = new(2f, [Tuft(0x2E5A44, 0.4f), Flower(0xA8C8FF, 0.05f), Pebble(0x5A5E68, 0.3f), Reed(0x3A5A48)]),
        ["Elephant grassland"] = new(2.4f, [Tuft(0xE0C070, 0.75f), Pebble(0xA87858, 0.2f), Reed(0xB0A060)]),
        ["Mesa scrubland"] = new(1.2f, [Tuft(0xA09050, 0.45f), Pebble(0xA8764E, 0.6f, 0.28f)]),
        ["Volcanic badlands"] = new(1f, [Pebble(0x2A2422, 1f, 0.3f), Tuft(0x4A4030, 0.3f, 0.15f)]),
        ["Toxic quarry"] = new(1.2f, [Tuft(0x7A8040, 0.35f, 0.5f), Pebble(0x7A7C74, 1f, 0.26f)]),
        ["Jungle meadow"] = new(3f, [Tuft(0x4A9A2A, 0.55f), Flower(0xF08A3A, 0.08f), Flower(0xE870B0, 0.06f), Pebble(0x6A705A, 0.1f), Reed(0x4A8A34)]),
        ["Blighted highlands"] = new(1.4f, [Tuft(0x7A7A48, 0.35f, 0.6f), Pebble(0x6A5E70, 0.6f), Flower(0xB0E040, 0.04f)]),
        ["Red canyon"] = new(1f, [Tuft(0xA89050, 0.4f, 0.3f), Pebble(0xA8603A, 1f, 0.28f)]),
        ["Poison bog"] = new(2f, [Tuft(0x6A7A30, 0.45f), Pebble(0xA050B0, 0.25f, 0.16f), Reed(0x5A6A2A)]),
        ["Bamboo grassland"] = new(2.8f, [Tuft(0x8AC070, 0.45f), Flower(0xF4C8D8, 0.08f), Flower(0xF8F4EC, 0.05f), Pebble(0x9A9A90, 0.1f)]),
        ["Cursed pass"] = new(1.2f, [Tuft(0x6A7260, 0.35f, 0.5f), Pebble(0x6A7270, 1f, 0.26f)]),
        ["Prehistoric valley"] = new(2.6f, [Tuft(0x5A8A30, 0.7f), Pebble(0x5A5448, 0.2f), Reed(0x4A7A2A)]),
        ["Goblin wasteland"] = new(1.2f, [Pebble(0x7A4AC8, 0.4f, 0.2f), Pebble(0x3A3444, 1f, 0.26f), Tuft(0x4A4A38, 0.3f, 0.2f)]),
    };

    /// <summary>The plants of a place; a place without its own grows a plain grass.</summary>
    public static StagePlants For(StageLook look) => ByPlace.GetValueOrDefault(look.Place)
        ?? new StagePlants(1.5f, [new CoverPlant(CoverShape.Tuft, look.Mid * 1.1f, 0.45f, 1f)]);

    /// <summary>A seed from the place's name that stays the same from run to run (unlike a string's hash code).</summary>
    public static int SeedOf(string place)
    {
        uint h = 2166136261;
        foreach (char c in place) h = (h ^ c) * 16777619;
        return (int)(h & 0x7FFFFFFF);
    }
}

/// <summary>
/// Paints a stage's ground by slope, height and place: rock on steep faces, bare earth on the
/// slopes below them and in patches over the flat, two grasses in drifts, the stage's high
/// colour up on the hills, a shore round each pool and its bed under the water. Worked out
/// when the ground is built, once a triangle: it costs the frame nothing. It also says where
/// its plants grow (<see cref="ITerrainCover"/>), from the same drifts.
/// </summary>
public sealed class GroundPaint : ITerrainPaint, ITerrainCover
{
    private readonly StageLook _look;
    private readonly GroundCover _cover;
    private readonly StagePlants _plants;
    private readonly float _seed;

    public GroundPaint(StageLook look, GroundCover cover, StagePlants? plants = null)
    {
        _look = look;
        _cover = cover;
        _plants = plants ?? StagePlantings.For(look);
        _seed = (look.Place.Length * 37 + look.Place[0]) * 1.37f;
        Seed = StagePlantings.SeedOf(look.Place);
    }

    public int Seed { get; }

    public float Density => _plants.Density;

    public IReadOnlyList<CoverPlant> Plants => _plants.Plants;

    public CoverSoil SoilAt(float worldX, float worldZ, float localHeight, Vector3 normal)
    {
        float up = normal.Y;
        float fine = Noise(worldX / 7f - _seed, worldZ / 7f + 3.1f);
        float bare = Smooth(1f - _cover.BareShare - 0.08f, 1f - _cover.BareShare + 0.08f, Noise(worldX / 15f - 7.7f, worldZ / 15f + _seed) * 0.75f + fine * 0.25f);
        bare = MathF.Max(bare, Smooth(0.93f, 0.86f, up));
        // the same bands as the paint: nothing on the rock, the shore's sand or the bed
        float open = Smooth(0.8f, 0.88f, up) * (1f - Shore(worldX, worldZ)) * (1f - Smooth(StageLooks.PoolLevel + 0.3f, StageLooks.PoolLevel - 0.1f, localHeight));
        return new CoverSoil((1f - bare) * open, bare * open, Damp(worldX, worldZ) * open);
    }

    /// <summary>1 just beyond a water's shore, gone some metres further out.</summary>
    private float Damp(float x, float z)
    {
        float best = 0f;
        var pools = _look.Pools;
        for (int i = 0; i < pools.Length; i++)
        {
            var p = pools[i];
            if (p.Kind != PoolKind.Water) continue;
            float edge = (p.Size * 0.5f - 1f) * 0.955f;
            float d = MathF.Sqrt((x - p.X) * (x - p.X) + (z - p.Z) * (z - p.Z)) - edge;
            best = MathF.Max(best, Smooth(11f, 5f, d));
        }
        return best;
    }

    public Color ColorAt(float worldX, float worldZ, float localHeight, Vector3 normal)
    {
        float up = normal.Y;
        // drifts: two grasses and bare earth, a few tens of metres across
        float drift = Noise(worldX / 23f + _seed, worldZ / 23f);
        float fine = Noise(worldX / 7f - _seed, worldZ / 7f + 3.1f);
        var c = Color.Lerp(_look.Mid, _cover.Grass, Smooth(0.35f, 0.75f, drift * 0.8f + fine * 0.2f));
        float bare = Smooth(1f - _cover.BareShare - 0.08f, 1f - _cover.BareShare + 0.08f, Noise(worldX / 15f - 7.7f, worldZ / 15f + _seed) * 0.75f + fine * 0.25f);
        c = Color.Lerp(c, _cover.Bare, bare);

        // up on the hills the stage's high ground shows through
        float high = Smooth(5.5f, 8.5f, localHeight + (fine - 0.5f) * 2f);
        c = Color.Lerp(c, _look.High, high);

        // slopes wear to earth, then to rock
        c = Color.Lerp(c, _cover.Bare, Smooth(0.93f, 0.86f, up));
        c = Color.Lerp(c, Color.Lerp(_look.Steep, _look.Rock, fine), Smooth(0.84f, 0.74f, up));

        // the shore round the water, and its bed below the surface
        float wet = Shore(worldX, worldZ);
        if (wet > 0f) c = Color.Lerp(c, _cover.Shore, wet);
        float under = Smooth(StageLooks.PoolLevel + 0.3f, StageLooks.PoolLevel - 0.4f, localHeight);
        if (under > 0f) c = Color.Lerp(c, _cover.Bed, under);
        return c with { a = 1f };
    }

    /// <summary>1 at a pool's edge, falling off over a few metres onto the dry ground.</summary>
    private float Shore(float x, float z)
    {
        float best = 0f;
        var pools = _look.Pools;
        for (int i = 0; i < pools.Length; i++)
        {
            var p = pools[i];
            float half = p.Size * 0.5f;
            // where the bowl under the pool comes up through its surface
            float edge = (half - 1f) * 0.955f;
            float d = MathF.Sqrt((x - p.X) * (x - p.X) + (z - p.Z) * (z - p.Z)) - edge;
            float width = p.Kind == PoolKind.Water ? 4.5f : 3f;
            best = MathF.Max(best, Smooth(width, 0f, d));
        }
        return best;
    }

    private static float Smooth(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Smooth value noise in 0..1.</summary>
    private static float Noise(float x, float z)
    {
        float fx = MathF.Floor(x), fz = MathF.Floor(z);
        int ix = (int)fx, iz = (int)fz;
        float tx = x - fx, tz = z - fz;
        tx = tx * tx * (3f - 2f * tx);
        tz = tz * tz * (3f - 2f * tz);
        float a = Hash(ix, iz), b = Hash(ix + 1, iz), c = Hash(ix, iz + 1), d = Hash(ix + 1, iz + 1);
        return a + (b - a) * tx + (c - a) * tz + (a - b - c + d) * tx * tz;
    }

    private static float Hash(int x, int z)
    {
        uint h = (uint)(x * 374761393 + z * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
