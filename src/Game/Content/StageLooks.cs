using System.Numerics;
using Silverback.Game.Levels;
using Silverback.Platform.Rendering;
using static Silverback.Game.Content.ModelKit;

namespace Silverback.Game.Content;

/// <summary>The lie of the land outside the fighting ground.</summary>
public enum GroundShape { Plain, Rolling, Hills, Dunes, Mesas, Canyon, Peaks, Volcano }

/// <summary>What fills a pool: water to wade out of, poison, or lava.</summary>
public enum PoolKind { Water, Poison, Lava }

/// <summary>A pool of a stage, centred at (X, Z) in the world, Size across.</summary>
public sealed record Pool(float X, float Z, float Size, PoolKind Kind = PoolKind.Water);

/// <summary>
/// How one level's stage looks: where it is, its sky and light, the shape and colours of its
/// ground, what grows on it and where its water lies.
/// </summary>
public sealed record StageLook(
    string Place,
    Color Sky,
    Color Haze,
    float FogStart,
    float FogEnd,
    Color Ambient,
    Color Sun,
    float SunIntensity,
    Vector3 SunDirection,
    GroundShape Shape,
    float Relief,
    float Rim,
    Color Low,
    Color Mid,
    Color High,
    Color Steep,
    TreeKind Trees,
    Color Leaves,
    Color Bark,
    int TreeCount,
    Color Rock,
    bool Crags,
    int RockCount,
    Pool[] Pools,
    Color? Water = null,
    int ReedCount = 0,
    Color? Zenith = null,
    SkyBody Body = SkyBody.Sun);

/// <summary>The stages, one per place. Poison stages sit under a green haze with toxic pools and dead trees.</summary>
public static class StageLooks
{
    /// <summary>Height of the flat fighting ground in the middle of every stage.</summary>
    public const float FightingGround = 1.5f;

    /// <summary>Radius of the flat fighting ground around the arena's middle.</summary>
    public const float FlatRadius = 45f;

    /// <summary>Surface height of every pool.</summary>
    public const float PoolLevel = 1.2f;

    private static readonly Vector3 Noon = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
    private static readonly Vector3 Evening = Vector3.Normalize(new Vector3(-0.8f, -0.55f, 0.3f));
    private static readonly Vector3 Morning = Vector3.Normalize(new Vector3(0.7f, -0.7f, -0.2f));

    /// <summary>
    /// How much of its tint a stage's light keeps. The mood of a stage is in its sky, haze
    /// and ground; a strongly coloured light would turn the gorillas into other gorillas (the
    /// silver one pink under a red sun), so the light itself stays near white.
    /// </summary>
    public const float LightTint = 0.25f;

    /// <summary>The sun (or moon) light of a stage: its colour with most of the tint taken out.</summary>
    public static Color SunLight(StageLook look) => Balanced(look.Sun);

    /// <summary>The ambient light of a stage, balanced like the sun.</summary>
    public static Color AmbientLight(StageLook look) => Balanced(look.Ambient);

    /// <summary>The sky overhead: given, or the stage's sky deepened.</summary>
    public static Color ZenithOf(StageLook look) =>
        look.Zenith ?? new Color(look.Sky.r * 0.72f, look.Sky.g * 0.8f, MathF.Min(1f, look.Sky.b * 0.95f));

    /// <summary>The disc in the sky: the sun paler than its light, or a cold moon.</summary>
    public static Color BodyColor(StageLook look) => look.Body == SkyBody.Moon
        ? new Color(0.9f, 0.93f, 1f)
        : Color.Lerp(look.Sun, Color.white, 0.55f);

    private static Color Balanced(Color c)
    {
        float grey = 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;
        return new Color(grey + (c.r - grey) * LightTint, grey + (c.g - grey) * LightTint, grey + (c.b - grey) * LightTint, c.a);
    }

    /// <summary>The look of a level's place; outside the catalogue, the first level's.</summary>
    public static StageLook ForLevel(int level) => ByPlace[(LevelCatalogue.Find(level) ?? LevelCatalogue.Levels[0]).Place];

    /// <summary>The look of a place by its name, or null when there is none.</summary>
    public static StageLook? Find(string place) => ByPlace.GetValueOrDefault(place);

    public static readonly StageLook[] All =
    [
        // 1 lion: the savanna at its golden hour, umbrella trees and a waterhole
        new("Savanna", Hex(0x8EC3E8), Hex(0xF2DDB0), 60f, 190f, Hex(0x6A5E50), Hex(0xFFEACC), 0.9f, Evening,
            GroundShape.Rolling, 0.8f, 7f, Hex(0xC8B880), Hex(0xA8A058), Hex(0x8A8A50), Hex(0x9A7A58),
            TreeKind.Acacia, Hex(0x6E8A34), Hex(0x5A4030), 22, Hex(0xB09878), false, 10, [new(58f, 50f, 30f)], ReedCount: 8),
        // 2 bear: a pine forest in the hills round a cold lake
        new("Pine forest", Hex(0x9CC4E4), Hex(0xC8D6DE), 45f, 160f, Hex(0x4E5A64), Hex(0xFFF4DE), 0.85f, Noon,
            GroundShape.Hills, 1.3f, 12f, Hex(0x8A8A6A), Hex(0x3E6A30), Hex(0x5A6A4A), Hex(0x6E6E6A),
            TreeKind.Pine, Hex(0x24502A), Hex(0x4A3424), 60, Hex(0x8A8A88), false, 18, [new(-60f, 55f, 36f)], ReedCount: 6),
        // 3 velociraptor: steaming jungle with a river pool
        new("Jungle", Hex(0x9CC8B8), Hex(0xB8D0B0), 30f, 130f, Hex(0x4A5A48), Hex(0xF0FFD8), 0.8f, Noon,
            GroundShape.Hills, 1.0f, 10f, Hex(0x6A6A3A), Hex(0x2E6A28), Hex(0x3A5A2A), Hex(0x5A5A40),
            TreeKind.Broadleaf, Hex(0x2A7A2A), Hex(0x4A3A22), 55, Hex(0x6A705A), false, 10, [new(62f, -40f, 34f), new(-55f, -60f, 24f)], ReedCount: 14),
        // 4 bonus: the first hunt, on a rolling green prairie under a high blue sky
        new("Open grassland", Hex(0x6AA8EC), Hex(0xDCEAF4), 70f, 220f, Hex(0x56606A), Hex(0xFFF6E0), 0.95f, Noon,
            GroundShape.Rolling, 0.7f, 8f, Hex(0xB0B070), Hex(0x8AA242), Hex(0x6A8A3A), Hex(0x8A8A6A),
            TreeKind.Broadleaf, Hex(0x3E8A30), Hex(0x5A4030), 12, Hex(0x9A9A90), false, 6, [new(70f, 60f, 26f)], Zenith: Hex(0x2E6AC8)),
        // 5 spinosaurus: river delta, wide water and reeds
        new("River delta", Hex(0x94C4E0), Hex(0xC0D8DC), 50f, 170f, Hex(0x4E5E66), Hex(0xFFF0D0), 0.9f, Morning,
            GroundShape.Rolling, 0.6f, 6f, Hex(0xB0A878), Hex(0x5A8A3A), Hex(0x6A7A4A), Hex(0x7A7060),
            TreeKind.Palm, Hex(0x4A8A30), Hex(0x7A6040), 28, Hex(0x8A8478), false, 8, [new(60f, 55f, 44f), new(-62f, 40f, 36f), new(0f, 85f, 30f)], ReedCount: 24),
        // 6 crocodile: a murky mangrove swamp
        new("Mangrove swamp", Hex(0x8AA89A), Hex(0x8A9A80), 25f, 120f, Hex(0x46503E), Hex(0xE8F0C8), 0.75f, Noon,
            GroundShape.Rolling, 0.5f, 6f, Hex(0x5A5A38), Hex(0x3E5A2A), Hex(0x4A5232), Hex(0x5A5444),
            TreeKind.Broadleaf, Hex(0x2E4E22), Hex(0x3A3020), 40, Hex(0x5A5A4A), false, 6, [new(58f, 52f, 40f), new(-58f, 56f, 34f), new(-60f, -50f, 30f)], Hex(0x4A6A3A), 26),
        // 7 werewolf: a moonlit forest; cool light, deep blue mist
        new("Moonlit forest", Hex(0x24304E), Hex(0x3A4A6A), 20f, 110f, Hex(0x3A4460), Hex(0xB8C8FF), 0.75f, Evening,
            GroundShape.Hills, 1.2f, 12f, Hex(0x3A4A48), Hex(0x2A4A38), Hex(0x3A4A4A), Hex(0x4A4E56),
            TreeKind.Pine, Hex(0x1A3A2E), Hex(0x2A2420), 60, Hex(0x5A5E68), false, 14, [new(-60f, -55f, 30f)], Hex(0x2A4A7A),
            Zenith: Hex(0x0C1430), Body: SkyBody.Moon),
        // 8 bonus: dry golden savanna at sundown where the elephants graze, in a dusty glow
        new("Elephant grassland", Hex(0xE8B888), Hex(0xF0C898), 55f, 200f, Hex(0x5E5246), Hex(0xFFD0A0), 0.9f, Evening,
            GroundShape.Rolling, 0.45f, 6f, Hex(0xC89A5E), Hex(0xC8A860), Hex(0xB08A50), Hex(0xA0603A),
            TreeKind.Acacia, Hex(0x6A7A30), Hex(0x4A3020), 10, Hex(0xA87858), false, 6, [new(-70f, 60f, 28f)], Hex(0x5A7A7A), Zenith: Hex(0x5A70A8)),
        // 9 rhinoceros: red-earth scrubland under flat-topped mesas
        new("Mesa scrubland", Hex(0x9CC8F0), Hex(0xF0D8B8), 60f, 200f, Hex(0x6A5A4E), Hex(0xFFE8C8), 1.0f, Noon,
            GroundShape.Mesas, 1.4f, 10f, Hex(0xC8A478), Hex(0xB08A5E), Hex(0xA06E48), Hex(0x9A5A38),
            TreeKind.Acacia, Hex(0x7A8A3A), Hex(0x5A4030), 12, Hex(0xA8764E), true, 20, [new(-65f, 55f, 22f)]),
        // 10 carnotaurus: volcanic badlands with a lava pool
        new("Volcanic badlands", Hex(0xC88A6A), Hex(0x8A6A5A), 35f, 150f, Hex(0x5A4440), Hex(0xFFC090), 0.85f, Evening,
            GroundShape.Volcano, 1.0f, 12f, Hex(0x4A3A34), Hex(0x5A4238), Hex(0x3A302C), Hex(0x2A2422),
            TreeKind.Dead, Hex(0x3A3A30), Hex(0x2A2420), 16, Hex(0x2E2A2A), true, 26, [new(62f, 48f, 30f, PoolKind.Lava)]),
        // 11 golem (poison): a toxic quarry of grey stone and green pools
        new("Toxic quarry", Hex(0x9AB08A), Hex(0x8AB070), 20f, 110f, Hex(0x4A5A44), Hex(0xE0FFC0), 0.8f, Noon,
            GroundShape.Mesas, 1.2f, 12f, Hex(0x6A6E5E), Hex(0x70745E), Hex(0x5E6252), Hex(0x505448),
            TreeKind.Dead, Hex(0x3A3A30), Hex(0x3A3428), 22, Hex(0x7A7C74), true, 30, [new(60f, 52f, 30f, PoolKind.Poison), new(-62f, -48f, 26f, PoolKind.Poison)]),
        // 12 bonus: a steaming clearing walled in by the jungle, home of the chimpanzees
        new("Jungle meadow", Hex(0xA8D0C0), Hex(0xC8DCC8), 35f, 150f, Hex(0x4A5A4C), Hex(0xF0FFE0), 0.85f, Morning,
            GroundShape.Hills, 1.0f, 16f, Hex(0x5A6A30), Hex(0x2A6222), Hex(0x24521E), Hex(0x4A4A34),
            TreeKind.Broadleaf, Hex(0x1E6A26), Hex(0x4A3A22), 18, Hex(0x6A705A), false, 6, [new(-65f, -60f, 26f)], Hex(0x3A6A5A), 8, Zenith: Hex(0x5A9AA8)),
        // 13 cyclops (poison): blighted highlands, purple rock and a poisoned tarn
        new("Blighted highlands", Hex(0x9A90B0), Hex(0x8AA878), 20f, 110f, Hex(0x4A4858), Hex(0xE8F0D0), 0.8f, Morning,
            GroundShape.Peaks, 1.3f, 16f, Hex(0x6A5A6A), Hex(0x5A6A4A), Hex(0x6A5E72), Hex(0x5A4E62),
            TreeKind.Dead, Hex(0x3A3A30), Hex(0x3A3030), 24, Hex(0x6A5E70), true, 20, [new(-58f, 58f, 34f, PoolKind.Poison)]),
        // 14 carnotaurus: a red canyon, walls all round
        new("Red canyon", Hex(0xA8C8E8), Hex(0xE8C8A8), 50f, 180f, Hex(0x6A5046), Hex(0xFFE0C0), 1.0f, Evening,
            GroundShape.Canyon, 1.0f, 22f, Hex(0xD8A880), Hex(0xB88060), Hex(0xA85A34), Hex(0x8A4A2E),
            TreeKind.Dead, Hex(0x5A4A30), Hex(0x5A4030), 8, Hex(0xA8603A), true, 30, [new(0f, 80f, 24f)]),
        // 15 ogre (poison): a bog of giant mushrooms and bubbling pools
        new("Poison bog", Hex(0x7A9A6A), Hex(0x7AA05A), 18f, 100f, Hex(0x424E38), Hex(0xD8F0A8), 0.75f, Noon,
            GroundShape.Rolling, 0.7f, 8f, Hex(0x4A4A2E), Hex(0x4E5A2A), Hex(0x424A2A), Hex(0x3A3A2A),
            TreeKind.Mushroom, Hex(0x8A3A9A), Hex(0xD8D0B0), 30, Hex(0x4A4A3A), false, 10, [new(58f, 54f, 36f, PoolKind.Poison), new(-60f, 50f, 28f, PoolKind.Poison), new(-55f, -60f, 26f, PoolKind.Poison)], ReedCount: 12),
        // 16 bonus: the pandas' misty terraced hills of bamboo
        new("Bamboo grassland", Hex(0xC8DCE0), Hex(0xE4ECE4), 40f, 170f, Hex(0x56645A), Hex(0xFFF8EC), 0.85f, Morning,
            GroundShape.Mesas, 0.7f, 14f, Hex(0xB0C098), Hex(0x86AE7A), Hex(0x6A9A68), Hex(0x8A8A78),
            TreeKind.Bamboo, Hex(0x6AB040), Hex(0x8FB84A), 26, Hex(0x9A9A90), false, 8, [new(62f, -58f, 26f)], Hex(0x6A9AA0), Zenith: Hex(0x8AB0C8)),
        // 17 troll (poison): a cursed mountain pass, cold stone and green fumes
        new("Cursed pass", Hex(0x8AA0B0), Hex(0x90B088), 20f, 110f, Hex(0x44505A), Hex(0xE0F0FF), 0.8f, Morning,
            GroundShape.Peaks, 1.8f, 20f, Hex(0x6A7270), Hex(0x5A6A5A), Hex(0xC8D0D4), Hex(0x5A6068),
            TreeKind.Dead, Hex(0x3A3A30), Hex(0x34302C), 22, Hex(0x6A7078), true, 26, [new(60f, -56f, 28f, PoolKind.Poison)]),
        // 18 tyrannosaur: a prehistoric valley of tree ferns under a smoking volcano
        new("Prehistoric valley", Hex(0xB0C8D8), Hex(0xD8D0B8), 45f, 170f, Hex(0x5A5648), Hex(0xFFE8C0), 0.9f, Evening,
            GroundShape.Volcano, 1.2f, 12f, Hex(0x7A7048), Hex(0x5A7A30), Hex(0x4A4A34), Hex(0x4A4038),
            TreeKind.Fern, Hex(0x3E7A2A), Hex(0x5A4028), 44, Hex(0x5A5448), false, 14, [new(-60f, 52f, 32f)], ReedCount: 10),
        // 19 goblin (poison): the goblin king's wasteland at dusk, crystals and a toxic moat
        new("Goblin wasteland", Hex(0x4A3A6A), Hex(0x6A8A5A), 18f, 100f, Hex(0x40384E), Hex(0xE0C8FF), 0.8f, Evening,
            GroundShape.Dunes, 1.2f, 14f, Hex(0x3A3440), Hex(0x463A4A), Hex(0x2E2834), Hex(0x282430),
            TreeKind.Crystal, Hex(0x7A4AC8), Hex(0x3A3040), 26, Hex(0x3A3444), true, 20, [new(60f, 52f, 32f, PoolKind.Poison), new(-60f, 52f, 32f, PoolKind.Poison), new(0f, -80f, 28f, PoolKind.Poison)],
            Zenith: Hex(0x1A1030), Body: SkyBody.Moon),
    ];

    private static readonly Dictionary<string, StageLook> ByPlace = All.ToDictionary(l => l.Place, StringComparer.Ordinal);

    /// <summary>The colour a pool of this kind is drawn in (see-through).</summary>
    public static Color PoolColor(StageLook look, PoolKind kind) => kind switch
    {
        PoolKind.Poison => new Color(0.45f, 0.95f, 0.2f, 0.72f),
        PoolKind.Lava => new Color(1f, 0.42f, 0.08f, 0.92f),
        _ => look.Water ?? new Color(0.2f, 0.45f, 0.65f, 0.62f),
    };

    /// <summary>
    /// Ground height at world (x, z): the flat fighting ground in the middle, the stage's own
    /// shape beyond it, a rim at the edge and a bowl under each pool.
    /// </summary>
    public static float HeightAt(StageLook look, float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        float outside = Math.Clamp((r - FlatRadius) / 30f, 0f, 1f);
        float rel = look.Relief;
        float shape = look.Shape switch
        {
            GroundShape.Plain => 0.6f * MathF.Sin(x * 0.03f) * MathF.Cos(z * 0.035f),
            GroundShape.Hills => 4.2f * MathF.Sin(x * 0.035f + 1f) * MathF.Cos(z * 0.04f) + 1.8f * MathF.Sin((x - z) * 0.08f) + 3f,
            GroundShape.Dunes => 3.2f * MathF.Abs(MathF.Sin(x * 0.055f + 0.8f * MathF.Sin(z * 0.04f))) + 0.6f * MathF.Sin(z * 0.1f),
            GroundShape.Mesas => Terrace(5f + 6f * MathF.Sin(x * 0.04f) * MathF.Cos(z * 0.035f + 0.5f), 3.2f),
            GroundShape.Canyon => 1.5f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.06f),
            GroundShape.Peaks => 9f * Ridge(x * 0.03f, z * 0.034f) - 1f,
            GroundShape.Volcano => 2f * MathF.Sin(x * 0.04f) * MathF.Cos(z * 0.05f) + Cone(x - 70f, z + 70f, 42f, 26f),
            _ => 2.2f * MathF.Sin(x * 0.045f) * MathF.Cos(z * 0.05f) + 1.2f * MathF.Sin((x + z) * 0.09f),
        };
        float h = FightingGround + shape * rel * outside;
        // the rim closes the stage in; a canyon's rim is a sheer wall
        float rimStart = look.Shape == GroundShape.Canyon ? 62f : 85f;
        float rimWidth = look.Shape == GroundShape.Canyon ? 8f : 20f;
        h += Math.Clamp((r - rimStart) / rimWidth, 0f, 1f) * look.Rim;
        for (int i = 0; i < look.Pools.Length; i++)
        {
            var p = look.Pools[i];
            float dx = x - p.X, dz = z - p.Z, half = p.Size * 0.5f;
            // keep the square's corners dry so the water reads as a round pool
            if (MathF.Abs(dx) < half + 2f && MathF.Abs(dz) < half + 2f) h = MathF.Max(h, PoolLevel + 0.35f);
            float d = MathF.Sqrt(dx * dx + dz * dz) / (half - 1f);
            if (d < 1f) h = MathF.Min(h, PoolLevel + 0.35f) - 4f * (1f - d * d);
        }
        return h;
    }

    private static float Terrace(float h, float step)
    {
        float k = h / step, f = k - MathF.Floor(k);
        // flat tops, short steep risers
        return (MathF.Floor(k) + Math.Clamp((f - 0.8f) / 0.2f, 0f, 1f)) * step;
    }

    private static float Ridge(float x, float z)
    {
        float a = 1f - MathF.Abs(MathF.Sin(x) * MathF.Cos(z));
        float b = 1f - MathF.Abs(MathF.Sin(x * 2.1f + 1.3f) * MathF.Cos(z * 1.9f));
        return a * a * 0.7f + b * b * 0.3f;
    }

    private static float Cone(float dx, float dz, float radius, float height)
    {
        float d = MathF.Sqrt(dx * dx + dz * dz) / radius;
        if (d >= 1f) return 0f;
        // a crater at the top
        float cone = (1f - d) * height;
        return d < 0.18f ? height * 0.82f - (0.18f - d) * height * 1.5f : cone;
    }
}
