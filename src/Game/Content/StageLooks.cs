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

    /// <summary>How fast a stage's low mist thins upward, a metre: more than half of it is gone two metres up.</summary>
    public const float MistFalloff = 0.4f;

    /// <summary>The mist's floor: a little under the fighting ground, so hollows and pools lie deeper in it.</summary>
    public const float MistFloor = FightingGround - 0.5f;

    /// <summary>
    /// The low mist of a stage, in the stage's haze colour: as thick as its haze is near (a
    /// swamp's close, a savanna's far off).
    /// </summary>
    public static float MistDensity(StageLook look) => Math.Clamp(0.6f / look.FogStart, 0.005f, 0.03f);

    /// <summary>The look of a level's place; outside the catalogue, the first level's.</summary>
    public static StageLook ForLevel(int level) => ByPlace[(LevelCatalogue.Find(level) ?? LevelCatalogue.Levels[0]).Place];

    /// <summary>The look of a place by its name, or null when there is none.</summary>
    public static StageLook? Find(string place) => ByPlace.GetValueOrDefault(place);

    public static readonly StageLook[] All =
    [
        // 1 lion: the savanna at its golden hour, umbrella trees and a waterhole
        new(Place: "Savanna",
            Sky: Hex(0x8EC3E8), Haze: Hex(0xF2DDB0), FogStart: 60f, FogEnd: 190f,
            Ambient: Hex(0x6A5E50), Sun: Hex(0xFFEACC), SunIntensity: 0.9f, SunDirection: Evening,
            Shape: GroundShape.Rolling, Relief: 0.8f, Rim: 7f,
            Low: Hex(0xC8B880), Mid: Hex(0xA8A058), High: Hex(0x8A8A50), Steep: Hex(0x9A7A58),
            Trees: TreeKind.Acacia, Leaves: Hex(0x6E8A34), Bark: Hex(0x5A4030), TreeCount: 22,
            Rock: Hex(0xB09878), Crags: false, RockCount: 10,
            Pools: [new(58f, 50f, 30f)], ReedCount: 8),
        // 2 bear: a pine forest in the hills round a cold lake
        new(Place: "Pine forest",
            Sky: Hex(0x9CC4E4), Haze: Hex(0xC8D6DE), FogStart: 45f, FogEnd: 160f,
            Ambient: Hex(0x4E5A64), Sun: Hex(0xFFF4DE), SunIntensity: 0.85f, SunDirection: Noon,
            Shape: GroundShape.Hills, Relief: 1.3f, Rim: 12f,
            Low: Hex(0x8A8A6A), Mid: Hex(0x3E6A30), High: Hex(0x5A6A4A), Steep: Hex(0x6E6E6A),
            Trees: TreeKind.Pine, Leaves: Hex(0x24502A), Bark: Hex(0x4A3424), TreeCount: 60,
            Rock: Hex(0x8A8A88), Crags: false, RockCount: 18,
            Pools: [new(-60f, 55f, 36f)], ReedCount: 6),
        // 3 velociraptor: steaming jungle with a river pool
        new(Place: "Jungle",
            Sky: Hex(0x9CC8B8), Haze: Hex(0xB8D0B0), FogStart: 30f, FogEnd: 130f,
            Ambient: Hex(0x4A5A48), Sun: Hex(0xF0FFD8), SunIntensity: 0.8f, SunDirection: Noon,
            Shape: GroundShape.Hills, Relief: 1.0f, Rim: 10f,
            Low: Hex(0x6A6A3A), Mid: Hex(0x2E6A28), High: Hex(0x3A5A2A), Steep: Hex(0x5A5A40),
            Trees: TreeKind.Broadleaf, Leaves: Hex(0x2A7A2A), Bark: Hex(0x4A3A22), TreeCount: 55,
            Rock: Hex(0x6A705A), Crags: false, RockCount: 10,
            Pools: [new(62f, -40f, 34f), new(-55f, -60f, 24f)], ReedCount: 14),
        // 4 bonus: the first hunt, on a rolling green prairie under a high blue sky
        new(Place: "Open grassland",
            Sky: Hex(0x6AA8EC), Zenith: Hex(0x2E6AC8), Haze: Hex(0xDCEAF4), FogStart: 70f, FogEnd: 220f,
            Ambient: Hex(0x56606A), Sun: Hex(0xFFF6E0), SunIntensity: 0.95f, SunDirection: Noon,
            Shape: GroundShape.Rolling, Relief: 0.7f, Rim: 8f,
            Low: Hex(0xB0B070), Mid: Hex(0x8AA242), High: Hex(0x6A8A3A), Steep: Hex(0x8A8A6A),
            Trees: TreeKind.Broadleaf, Leaves: Hex(0x3E8A30), Bark: Hex(0x5A4030), TreeCount: 12,
            Rock: Hex(0x9A9A90), Crags: false, RockCount: 6,
            Pools: [new(70f, 60f, 26f)]),
        // 5 spinosaurus: river delta, wide water and reeds
        new(Place: "River delta",
            Sky: Hex(0x94C4E0), Haze: Hex(0xC0D8DC), FogStart: 50f, FogEnd: 170f,
            Ambient: Hex(0x4E5E66), Sun: Hex(0xFFF0D0), SunIntensity: 0.9f, SunDirection: Morning,
            Shape: GroundShape.Rolling, Relief: 0.6f, Rim: 6f,
            Low: Hex(0xB0A878), Mid: Hex(0x5A8A3A), High: Hex(0x6A7A4A), Steep: Hex(0x7A7060),
            Trees: TreeKind.Palm, Leaves: Hex(0x4A8A30), Bark: Hex(0x7A6040), TreeCount: 28,
            Rock: Hex(0x8A8478), Crags: false, RockCount: 8,
            Pools: [new(60f, 55f, 44f), new(-62f, 40f, 36f), new(0f, 85f, 30f)], ReedCount: 24),
        // 6 crocodile: a murky mangrove swamp
        new(Place: "Mangrove swamp",
            Sky: Hex(0x8AA89A), Haze: Hex(0x8A9A80), FogStart: 25f, FogEnd: 120f,
            Ambient: Hex(0x46503E), Sun: Hex(0xE8F0C8), SunIntensity: 0.75f, SunDirection: Noon,
            Shape: GroundShape.Rolling, Relief: 0.5f, Rim: 6f,
            Low: Hex(0x5A5A38), Mid: Hex(0x3E5A2A), High: Hex(0x4A5232), Steep: Hex(0x5A5444),
            Trees: TreeKind.Broadleaf, Leaves: Hex(0x2E4E22), Bark: Hex(0x3A3020), TreeCount: 40,
            Rock: Hex(0x5A5A4A), Crags: false, RockCount: 6,
            Pools: [new(58f, 52f, 40f), new(-58f, 56f, 34f), new(-60f, -50f, 30f)], Water: Hex(0x4A6A3A), ReedCount: 26),
        // 7 werewolf: a moonlit forest; cool light, deep blue mist
        new(Place: "Moonlit forest",
            Sky: Hex(0x24304E), Zenith: Hex(0x0C1430), Haze: Hex(0x3A4A6A), FogStart: 20f, FogEnd: 110f, Body: SkyBody.Moon,
            Ambient: Hex(0x3A4460), Sun: Hex(0xB8C8FF), SunIntensity: 0.75f, SunDirection: Evening,
            Shape: GroundShape.Hills, Relief: 1.2f, Rim: 12f,
            Low: Hex(0x3A4A48), Mid: Hex(0x2A4A38), High: Hex(0x3A4A4A), Steep: Hex(0x4A4E56),
            Trees: TreeKind.Pine, Leaves: Hex(0x1A3A2E), Bark: Hex(0x2A2420), TreeCount: 60,
            Rock: Hex(0x5A5E68), Crags: false, RockCount: 14,
            Pools: [new(-60f, -55f, 30f)], Water: Hex(0x2A4A7A)),
        // 8 bonus: dry golden savanna at sundown where the elephants graze, in a dusty glow
        new(Place: "Elephant grassland",
            Sky: Hex(0xE8B888), Zenith: Hex(0x5A70A8), Haze: Hex(0xF0C898), FogStart: 55f, FogEnd: 200f,
            Ambient: Hex(0x5E5246), Sun: Hex(0xFFD0A0), SunIntensity: 0.9f, SunDirection: Evening,
            Shape: GroundShape.Rolling, Relief: 0.45f, Rim: 6f,
            Low: Hex(0xC89A5E), Mid: Hex(0xC8A860), High: Hex(0xB08A50), Steep: Hex(0xA0603A),
            Trees: TreeKind.Acacia, Leaves: Hex(0x6A7A30), Bark: Hex(0x4A3020), TreeCount: 10,
            Rock: Hex(0xA87858), Crags: false, RockCount: 6,
            Pools: [new(-70f, 60f, 28f)], Water: Hex(0x5A7A7A)),
        // 9 rhinoceros: red-earth scrubland under flat-topped mesas
        new(Place: "Mesa scrubland",
            Sky: Hex(0x9CC8F0), Haze: Hex(0xF0D8B8), FogStart: 60f, FogEnd: 200f,
            Ambient: Hex(0x6A5A4E), Sun: Hex(0xFFE8C8), SunIntensity: 1.0f, SunDirection: Noon,
            Shape: GroundShape.Mesas, Relief: 1.4f, Rim: 10f,
            Low: Hex(0xC8A478), Mid: Hex(0xB08A5E), High: Hex(0xA06E48), Steep: Hex(0x9A5A38),
            Trees: TreeKind.Acacia, Leaves: Hex(0x7A8A3A), Bark: Hex(0x5A4030), TreeCount: 12,
            Rock: Hex(0xA8764E), Crags: true, RockCount: 20,
            Pools: [new(-65f, 55f, 22f)]),
        // 10 carnotaurus: volcanic badlands with a lava pool
        new(Place: "Volcanic badlands",
            Sky: Hex(0xC88A6A), Haze: Hex(0x8A6A5A), FogStart: 35f, FogEnd: 150f,
            Ambient: Hex(0x5A4440), Sun: Hex(0xFFC090), SunIntensity: 0.85f, SunDirection: Evening,
            Shape: GroundShape.Volcano, Relief: 1.0f, Rim: 12f,
            Low: Hex(0x4A3A34), Mid: Hex(0x5A4238), High: Hex(0x3A302C), Steep: Hex(0x2A2422),
            Trees: TreeKind.Dead, Leaves: Hex(0x3A3A30), Bark: Hex(0x2A2420), TreeCount: 16,
            Rock: Hex(0x2E2A2A), Crags: true, RockCount: 26,
            Pools: [new(62f, 48f, 30f, PoolKind.Lava)]),
        // 11 golem (poison): a toxic quarry of grey stone and green pools
        new(Place: "Toxic quarry",
            Sky: Hex(0x9AB08A), Haze: Hex(0x8AB070), FogStart: 20f, FogEnd: 110f,
            Ambient: Hex(0x4A5A44), Sun: Hex(0xE0FFC0), SunIntensity: 0.8f, SunDirection: Noon,
            Shape: GroundShape.Mesas, Relief: 1.2f, Rim: 12f,
            Low: Hex(0x6A6E5E), Mid: Hex(0x70745E), High: Hex(0x5E6252), Steep: Hex(0x505448),
            Trees: TreeKind.Dead, Leaves: Hex(0x3A3A30), Bark: Hex(0x3A3428), TreeCount: 22,
            Rock: Hex(0x7A7C74), Crags: true, RockCount: 30,
            Pools: [new(60f, 52f, 30f, PoolKind.Poison), new(-62f, -48f, 26f, PoolKind.Poison)]),
        // 12 bonus: a steaming clearing walled in by the jungle, home of the chimpanzees
        new(Place: "Jungle meadow",
            Sky: Hex(0xA8D0C0), Zenith: Hex(0x5A9AA8), Haze: Hex(0xC8DCC8), FogStart: 35f, FogEnd: 150f,
            Ambient: Hex(0x4A5A4C), Sun: Hex(0xF0FFE0), SunIntensity: 0.85f, SunDirection: Morning,
            Shape: GroundShape.Hills, Relief: 1.0f, Rim: 16f,
            Low: Hex(0x5A6A30), Mid: Hex(0x2A6222), High: Hex(0x24521E), Steep: Hex(0x4A4A34),
            Trees: TreeKind.Broadleaf, Leaves: Hex(0x1E6A26), Bark: Hex(0x4A3A22), TreeCount: 18,
            Rock: Hex(0x6A705A), Crags: false, RockCount: 6,
            Pools: [new(-65f, -60f, 26f)], Water: Hex(0x3A6A5A), ReedCount: 8),
        // 13 cyclops (poison): blighted highlands, purple rock and a poisoned tarn
        new(Place: "Blighted highlands",
            Sky: Hex(0x9A90B0), Haze: Hex(0x8AA878), FogStart: 20f, FogEnd: 110f,
            Ambient: Hex(0x4A4858), Sun: Hex(0xE8F0D0), SunIntensity: 0.8f, SunDirection: Morning,
            Shape: GroundShape.Peaks, Relief: 1.3f, Rim: 16f,
            Low: Hex(0x6A5A6A), Mid: Hex(0x5A6A4A), High: Hex(0x6A5E72), Steep: Hex(0x5A4E62),
            Trees: TreeKind.Dead, Leaves: Hex(0x3A3A30), Bark: Hex(0x3A3030), TreeCount: 24,
            Rock: Hex(0x6A5E70), Crags: true, RockCount: 20,
            Pools: [new(-58f, 58f, 34f, PoolKind.Poison)]),
        // 14 carnotaurus: a red canyon, walls all round
        new(Place: "Red canyon",
            Sky: Hex(0xA8C8E8), Haze: Hex(0xE8C8A8), FogStart: 50f, FogEnd: 180f,
            Ambient: Hex(0x6A5046), Sun: Hex(0xFFE0C0), SunIntensity: 1.0f, SunDirection: Evening,
            Shape: GroundShape.Canyon, Relief: 1.0f, Rim: 22f,
            Low: Hex(0xD8A880), Mid: Hex(0xB88060), High: Hex(0xA85A34), Steep: Hex(0x8A4A2E),
            Trees: TreeKind.Dead, Leaves: Hex(0x5A4A30), Bark: Hex(0x5A4030), TreeCount: 8,
            Rock: Hex(0xA8603A), Crags: true, RockCount: 30,
            Pools: [new(0f, 80f, 24f)]),
        // 15 ogre (poison): a bog of giant mushrooms and bubbling pools
        new(Place: "Poison bog",
            Sky: Hex(0x7A9A6A), Haze: Hex(0x7AA05A), FogStart: 18f, FogEnd: 100f,
            Ambient: Hex(0x424E38), Sun: Hex(0xD8F0A8), SunIntensity: 0.75f, SunDirection: Noon,
            Shape: GroundShape.Rolling, Relief: 0.7f, Rim: 8f,
            Low: Hex(0x4A4A2E), Mid: Hex(0x4E5A2A), High: Hex(0x424A2A), Steep: Hex(0x3A3A2A),
            Trees: TreeKind.Mushroom, Leaves: Hex(0x8A3A9A), Bark: Hex(0xD8D0B0), TreeCount: 30,
            Rock: Hex(0x4A4A3A), Crags: false, RockCount: 10,
            Pools: [new(58f, 54f, 36f, PoolKind.Poison), new(-60f, 50f, 28f, PoolKind.Poison), new(-55f, -60f, 26f, PoolKind.Poison)], ReedCount: 12),
        // 16 bonus: the pandas' misty terraced hills of bamboo
        new(Place: "Bamboo grassland",
            Sky: Hex(0xC8DCE0), Zenith: Hex(0x8AB0C8), Haze: Hex(0xE4ECE4), FogStart: 40f, FogEnd: 170f,
            Ambient: Hex(0x56645A), Sun: Hex(0xFFF8EC), SunIntensity: 0.85f, SunDirection: Morning,
            Shape: GroundShape.Mesas, Relief: 0.7f, Rim: 14f,
            Low: Hex(0xB0C098), Mid: Hex(0x86AE7A), High: Hex(0x6A9A68), Steep: Hex(0x8A8A78),
            Trees: TreeKind.Bamboo, Leaves: Hex(0x6AB040), Bark: Hex(0x8FB84A), TreeCount: 26,
            Rock: Hex(0x9A9A90), Crags: false, RockCount: 8,
            Pools: [new(62f, -58f, 26f)], Water: Hex(0x6A9AA0)),
        // 17 troll (poison): a cursed mountain pass, cold stone and green fumes
        new(Place: "Cursed pass",
            Sky: Hex(0x8AA0B0), Haze: Hex(0x90B088), FogStart: 20f, FogEnd: 110f,
            Ambient: Hex(0x44505A), Sun: Hex(0xE0F0FF), SunIntensity: 0.8f, SunDirection: Morning,
            Shape: GroundShape.Peaks, Relief: 1.8f, Rim: 20f,
            Low: Hex(0x6A7270), Mid: Hex(0x5A6A5A), High: Hex(0xC8D0D4), Steep: Hex(0x5A6068),
            Trees: TreeKind.Dead, Leaves: Hex(0x3A3A30), Bark: Hex(0x34302C), TreeCount: 22,
            Rock: Hex(0x6A7078), Crags: true, RockCount: 26,
            Pools: [new(60f, -56f, 28f, PoolKind.Poison)]),
        // 18 tyrannosaur: a prehistoric valley of tree ferns under a smoking volcano
        new(Place: "Prehistoric valley",
            Sky: Hex(0xB0C8D8), Haze: Hex(0xD8D0B8), FogStart: 45f, FogEnd: 170f,
            Ambient: Hex(0x5A5648), Sun: Hex(0xFFE8C0), SunIntensity: 0.9f, SunDirection: Evening,
            Shape: GroundShape.Volcano, Relief: 1.2f, Rim: 12f,
            Low: Hex(0x7A7048), Mid: Hex(0x5A7A30), High: Hex(0x4A4A34), Steep: Hex(0x4A4038),
            Trees: TreeKind.Fern, Leaves: Hex(0x3E7A2A), Bark: Hex(0x5A4028), TreeCount: 44,
            Rock: Hex(0x5A5448), Crags: false, RockCount: 14,
            Pools: [new(-60f, 52f, 32f)], ReedCount: 10),
        // 19 goblin (poison): the goblin king's wasteland at dusk, crystals and a toxic moat
        new(Place: "Goblin wasteland",
            Sky: Hex(0x4A3A6A), Zenith: Hex(0x1A1030), Haze: Hex(0x6A8A5A), FogStart: 18f, FogEnd: 100f, Body: SkyBody.Moon,
            Ambient: Hex(0x40384E), Sun: Hex(0xE0C8FF), SunIntensity: 0.8f, SunDirection: Evening,
            Shape: GroundShape.Dunes, Relief: 1.2f, Rim: 14f,
            Low: Hex(0x3A3440), Mid: Hex(0x463A4A), High: Hex(0x2E2834), Steep: Hex(0x282430),
            Trees: TreeKind.Crystal, Leaves: Hex(0x7A4AC8), Bark: Hex(0x3A3040), TreeCount: 26,
            Rock: Hex(0x3A3444), Crags: true, RockCount: 20,
            Pools: [new(60f, 52f, 32f, PoolKind.Poison), new(-60f, 52f, 32f, PoolKind.Poison), new(0f, -80f, 28f, PoolKind.Poison)]),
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
