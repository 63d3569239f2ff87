using System.Globalization;

namespace Silverback.Game.Levels;

/// <summary>What ends a level: its boss's death, or a hunt's countdown.</summary>
public enum LevelKind { Boss, Hunt }

/// <summary>One herd of a hunt: the animal by its kind's name, how many, and how many of those fight back.</summary>
public sealed record Herd(string Kind, int Count, int Fierce);

/// <summary>
/// Where a boss level's fight happens: how far from the gorilla's start the boss waits and how
/// far the way there bends (degrees off the straight line), how many boulders give cover round
/// its ground (the side the gorilla comes from left open), and a pool beside the fight
/// ("Water", "Lava" or "Poison", on the right for +1 or the left for -1; none when empty) that
/// hurts whoever is pushed or rolls into it.
/// </summary>
public sealed record Arena(float Distance = 24f, float Bend = 0f, int Cover = 0, string Pool = "", float PoolSide = 1f);

/// <summary>
/// One level, whole: what ends it, what it shows, what it pays and opens, and where it
/// stands in the level select. Every other table of levels is derived from these rows.
/// </summary>
public sealed record LevelInfo
{
    public required int Level { get; init; }
    public required LevelKind Kind { get; init; }

    /// <summary>The place of its stage: the name of its stage look.</summary>
    public required string Place { get; init; }

    /// <summary>The boss's kind by name; empty on a hunt.</summary>
    public string Boss { get; init; } = "";

    /// <summary>0 for a boss kind's first beast; 1 for its second, darker one (the carnotaurus comes twice).</summary>
    public int BossVariant { get; init; }

    /// <summary>A boss level's fighting ground; the plain default on a hunt.</summary>
    public Arena Arena { get; init; } = new();

    /// <summary>What roams a hunt; empty on a boss level.</summary>
    public Herd[] Herd { get; init; } = [];

    /// <summary>The hunt's countdown in seconds; 0 on a boss level.</summary>
    public float Countdown { get; init; }

    public required string Objective { get; init; }
    public required int RewardMin { get; init; }
    public required int RewardMaxExclusive { get; init; }

    /// <summary>A poison stage: the poison effect on and the fog off.</summary>
    public bool Poison { get; init; }

    /// <summary>The last level: the pass panel has no next-level control.</summary>
    public bool HideNext { get; init; }

    /// <summary>The levels that completing this one opens.</summary>
    public required int[] Unlocks { get; init; }

    /// <summary>The level select's category that shows while this is the highest open level.</summary>
    public required int Chapter { get; init; }

    // ---- derived by the catalogue ---------------------------------------------------------

    /// <summary>The number a boss level is shown with (hunts do not count); 0 on a hunt.</summary>
    public int ShownNumber { get; internal init; }

    /// <summary>Index of the spawn point the gorilla starts on.</summary>
    public int Spawn { get; internal init; }

    /// <summary>Index of the spawn point a revived gorilla is put back on.</summary>
    public int RevivePoint { get; internal init; }

    /// <summary>The caption of the objective screen and the pause, pass and fail panels.</summary>
    public string Caption { get; internal init; } = "";

    /// <summary>The store keys of <see cref="Unlocks"/>.</summary>
    public string[] UnlockKeys { get; internal init; } = [];

    public bool IsBonus => Kind == LevelKind.Hunt;
}

/// <summary>The nineteen levels: fifteen boss levels and four timed bonus hunts.</summary>
public static class LevelCatalogue
{
    private static readonly LevelInfo[] Rows =
    [
        Boss(1, "Lion", "Savanna", reward: (30, 36), chapter: 0, unlocks: [2], arena: new(26f, 0f, 3)),
        Boss(2, "Bear", "Pine forest", reward: (32, 38), chapter: 0, unlocks: [3], arena: new(22f, -15f, 4, "Water", 1f)),
        Boss(3, "Velociraptor", "Jungle", reward: (35, 41), chapter: 0, unlocks: [4, 5], arena: new(20f, 20f, 5)),
        Hunt(4, "Kill as many herbivore animals in limited countdown time 60 secs", countdown: 60f,
            [new("Deer", 10, 0), new("Panda", 8, 2), new("Chimpanzee", 6, 3), new("Elephant", 4, 1)],
            "Open grassland", chapter: 1, unlocks: []),
        Boss(5, "Spinosaurus", "River delta", reward: (40, 46), chapter: 1, unlocks: [6], arena: new(26f, -20f, 2, "Water", -1f)),
        Boss(6, "Crocodile", "Mangrove swamp", reward: (42, 48), chapter: 1, unlocks: [7, 8], arena: new(22f, 15f, 2, "Water", 1f)),
        Boss(7, "Werewolf", "Moonlit forest", reward: (44, 50), chapter: 2, unlocks: [], arena: new(24f, -25f, 5)),
        Hunt(8, "Kill only specific herbivore animal (elephant) in limited countdown time 45 sec", countdown: 45f,
            [new("Elephant", 22, 7)], "Elephant grassland", chapter: 2, unlocks: [9]),
        Boss(9, "Rhinoceros", "Mesa scrubland", reward: (48, 54), chapter: 2, unlocks: [10], arena: new(30f, 0f, 1, "Water", -1f)),
        Boss(10, "Carnotaurus", "Volcanic badlands", reward: (50, 56), chapter: 3, unlocks: [11], arena: new(24f, 20f, 3, "Lava", 1f)),
        Boss(11, "Golem", "Toxic quarry", reward: (52, 58), chapter: 3, unlocks: [12, 13], arena: new(20f, -15f, 4, "Poison", -1f), poison: true),
        Hunt(12, "Kill only specific herbivore animal (chimpanzee) in limited countdown time 45 secs", countdown: 45f,
            [new("Chimpanzee", 30, 14)], "Jungle meadow", chapter: 3, unlocks: []),
        Boss(13, "Cyclops", "Blighted highlands", reward: (56, 62), chapter: 4, unlocks: [14], arena: new(24f, 25f, 3, "Poison", 1f), poison: true),
        Boss(14, "Carnotaurus", "Red canyon", reward: (58, 64), chapter: 4, unlocks: [15], arena: new(26f, -20f, 4, "Water", -1f), variant: 1),
        Boss(15, "Ogre", "Poison bog", reward: (60, 66), chapter: 4, unlocks: [16, 17], arena: new(22f, 15f, 3, "Poison", 1f), poison: true),
        Hunt(16, "Kill only specific herbivore animal (panda) in limited countdown time 45 sec", countdown: 45f,
            [new("Panda", 28, 6)], "Bamboo grassland", chapter: 5, unlocks: []),
        Boss(17, "Troll", "Cursed pass", reward: (64, 70), chapter: 5, unlocks: [18], arena: new(22f, -25f, 5, "Poison", -1f), poison: true),
        Boss(18, "Tyrannosaur", "Prehistoric valley", reward: (66, 72), chapter: 5, unlocks: [19], arena: new(30f, 10f, 3, "Water", 1f)),
        Boss(19, "Goblin", "Goblin wasteland", reward: (70, 76), chapter: 6, unlocks: [], arena: new(24f, 30f, 5, "Lava", -1f), poison: true, last: true),
    ];

    /// <summary>Every level, in order, with its derived numbers filled in.</summary>
    public static readonly IReadOnlyList<LevelInfo> Levels = Derive(Rows);

    public static readonly int Count = Levels.Count;

    /// <summary>How many boss levels there are; each has its own spawn point.</summary>
    public static readonly int BossCount = Levels.Count(l => !l.IsBonus);

    /// <summary>Spawn points: one per boss level in order, then the one the hunts share.</summary>
    public static readonly int SpawnCount = BossCount + 1;

    /// <summary>How many categories the level select shows.</summary>
    public static readonly int ChapterCount = Levels.Max(l => l.Chapter) + 1;

    /// <summary>The row of a level, or null outside 1 to <see cref="Count"/>.</summary>
    public static LevelInfo? Find(int level) => level >= 1 && level <= Count ? Levels[level - 1] : null;

    private static LevelInfo Boss(int level, string boss, string place, (int Min, int MaxExclusive) reward, int chapter, int[] unlocks,
        Arena arena, bool poison = false, int variant = 0, bool last = false) => new()
        {
            Arena = arena,
            Level = level,
            Kind = LevelKind.Boss,
            Boss = boss,
            BossVariant = variant,
            Place = place,
            Objective = "Kill a " + boss + " to Accomplish the Level",
            RewardMin = reward.Min,
            RewardMaxExclusive = reward.MaxExclusive,
            Poison = poison,
            HideNext = last,
            Chapter = chapter,
            Unlocks = unlocks,
        };

    // a hunt pays its reward once per kill: 8 a kill on the first, 11 on the last, so a good
    // hunt (about 20 kills) pays a few boss levels' worth and a poor one about one
    private static LevelInfo Hunt(int level, string objective, float countdown, Herd[] herd, string place, int chapter, int[] unlocks) => new()
    {
        Level = level,
        Kind = LevelKind.Hunt,
        Herd = herd,
        Countdown = countdown,
        Place = place,
        Objective = objective,
        RewardMin = PerKill(level),
        RewardMaxExclusive = PerKill(level) + 1,
        Chapter = chapter,
        Unlocks = unlocks,
    };

    private static int PerKill(int level) => level switch { <= 4 => 8, <= 8 => 9, <= 12 => 10, _ => 11 };

    private static LevelInfo[] Derive(LevelInfo[] rows)
    {
        int bosses = rows.Count(r => r.Kind == LevelKind.Boss);
        var all = new LevelInfo[rows.Length];
        int shown = 0;
        for (int k = 0; k < rows.Length; k++)
        {
            var r = rows[k];
            if (r.Level != k + 1) throw new InvalidOperationException($"level {k + 1} is listed as level {r.Level}");
            bool hunt = r.Kind == LevelKind.Hunt;
            if (!hunt) shown++;
            all[k] = r with
            {
                ShownNumber = hunt ? 0 : shown,
                // the hunts share the spawn after the boss levels' own; a revived hunter is
                // put back on the last boss level's spawn, as the scenes always had it
                Spawn = hunt ? bosses : shown - 1,
                RevivePoint = hunt ? bosses - 1 : shown - 1,
                Caption = hunt ? "Bonus" : "Level " + shown.ToString(CultureInfo.InvariantCulture),
                UnlockKeys = r.Unlocks.Select(u => u.ToString(CultureInfo.InvariantCulture)).ToArray(),
            };
        }
        return all;
    }
}
