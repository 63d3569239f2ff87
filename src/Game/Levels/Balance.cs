namespace Silverback.Game.Levels;

/// <summary>How one boss fights. Reach is in world units from its centre; speed in units per second.</summary>
public sealed record BossBalance(
    int Level,
    string Boss,
    float Speed,
    float Reach,
    int Damage,
    int Health,
    float Cooldown,
    string[] Pattern,
    string Why);

/// <summary>
/// The numbers a player feels: the gorilla's strength, each boss's speed, reach, damage,
/// health and attack rhythm, the prices of the two gorillas for sale, what a lost level pays
/// and what a revive costs. One place, so a change of balance is one edit here. The level
/// rewards are the catalogue's.
/// </summary>
public static class Balance
{
    // The black gorilla's health (see GorillaHealths): enough to take about forty heavy blows: a careless fight with a late boss is lost, but
    // a player who steps out of the heavy swings has room. The bot, which never dodges, ends
    // the tyrannosaur's fight with about a third of it left.
    public const int GorillaHealth = 300;

    // A swing every 0.6 s for 25 is about 40 a second, more with the lock-on dash and the
    // roar: the bot's fights run from about 12 s (the lion) to 55 s (the tyrannosaur), so a
    // player who walks, misses and dodges spends one to four minutes on a boss level, start
    // screen and victory included.
    public const int GorillaDamage = 25;

    // What each of the three gorillas brings: the silver one a fifth more health, blow and roar
    // than the black, the golden one two fifths more. Against the later bosses (which hit 12 to
    // 16 a blow and have 3000 to 3900 health) that is the difference between a fight of a minute
    // and a half with a dodge or two missed and one of a minute with room to spare.
    public static readonly int[] GorillaHealths = [GorillaHealth, 360, 420];
    public static readonly int[] GorillaDamages = [GorillaDamage, 30, 35];
    public static readonly int[] GorillaRoars = [300, 360, 420];

    /// <summary>The strength of gorilla <paramref name="k"/> (0 the black, 1 the silver, 2 the golden).</summary>
    public static (int Health, int Damage, int Roar) Gorilla(int k)
    {
        k = Math.Clamp(k, 0, GorillaHealths.Length - 1);
        return (GorillaHealths[k], GorillaDamages[k], GorillaRoars[k]);
    }

    // The boss levels pay 30 to 75 coins, rising along the campaign; a hunt pays 8 to 11 a kill,
    // about 150 to 220 for the bot's twenty kills, so a hunt is worth three or four boss levels
    // rather than twenty. Played in turn, the purse passes the silver gorilla's price after
    // level 7 (a third of the nineteen) and, starting again near zero, the golden one's after
    // level 13 (two thirds).
    public const int Gorilla2Price = 380;

    public const int Gorilla3Price = 580;

    // A lost level still pays a little, so a run of defeats never leaves the purse empty; less
    // than any win, so losing never pays better than playing on.
    public const int ConsolationMin = 3;
    public const int ConsolationMaxExclusive = 5;

    // The revive costs about one lost level's consolation and a half, so a death is felt but a
    // player a few coins up can always try again.
    public const int ReviveCost = 5;

    // A little over half the gorilla's health: a second chance, not a fresh start.
    public const int ReviveHealth = 180;

    // Each boss hurts at 3.7 to 5.7 a second while its health grows from 1600 to 8800 along the
    // campaign, so every fight is longer and costlier than the one before it. The health is
    // what a fight played by hand needs to last a minute or more, with the smash (every 6.4 s,
    // and the boss fights on after it) counted in; the last five hit softer so that their
    // longer fights stay winnable.
    // With the wind-ups, the dodge, the chain of swings and the counter in the recovery, a
    // practised player deals half as much again as before and takes far less; and the silver
    // and golden gorillas hit a fifth and two fifths harder. So each boss's health grows by 9 %
    // more than the one before (the first unchanged, the last 2.26 times), and the fights run
    // from about one minute (the lion) to three or four (the tyrannosaur, the goblin).
    // Attack names: "Attack" the quick strike, "Attack2" the heavy one that plays longer
    // (easier to see coming), "Roar" a shout that still hurts at close range.
    public static readonly BossBalance[] Bosses =
    [
        new(1, "Lion", 4.2f, 2.6f, 6, 1600, 1.6f, ["Attack", "Attack2"],
            "The first boss: quick on its feet so the chase teaches moving, but soft-hitting and slow to swing so the tutorial player survives."),
        new(2, "Bear", 3.4f, 2.8f, 10, 1950, 2.2f, ["Attack", "Attack", "Attack2"],
            "Slower than the lion and easy to outrun, but it hits half again as hard: the lesson is not to trade blows standing still."),
        new(3, "Velociraptor", 5.2f, 2.2f, 5, 2300, 1.1f, ["Attack"],
            "Fast and relentless with small bites: it cannot be outrun, so the player learns to turn and fight; short reach makes stepping back work."),
        new(5, "Spinosaurus", 3.6f, 3.4f, 10, 2650, 2.0f, ["Attack", "Attack2"],
            "Big and long-snouted: its reach is the first that outranges the gorilla's arms, so the player closes in between swings."),
        new(6, "Crocodile", 2.8f, 3.0f, 13, 3050, 2.4f, ["Attack2", "Attack"],
            "Sluggish on land with a long slow cycle, but its snap hurts: a patience fight of striking from the side after each bite."),
        new(7, "Werewolf", 5.0f, 2.4f, 7, 3500, 1.3f, ["Attack", "Attack", "Attack2"],
            "A side level's hunter: fast and frequent claws that punish standing still; modest damage keeps it fair."),
        new(9, "Rhinoceros", 4.6f, 3.0f, 14, 3950, 2.5f, ["Attack2"],
            "Every attack is the same heavy charge with a long pause after it: big damage, easy to read, a reward for timing."),
        new(10, "Carnotaurus", 4.8f, 3.2f, 10, 4400, 1.7f, ["Attack", "Attack2"],
            "Quick and horned: the first boss that is fast, far-reaching and strong together, the campaign's middle exam."),
        new(11, "Golem", 2.6f, 3.2f, 16, 5150, 2.8f, ["Attack2", "Attack"],
            "Stone is slow: the slowest walker with the longest pause, but a fist of 16 in the poison; hit and step away."),
        new(13, "Cyclops", 3.2f, 3.8f, 12, 5700, 2.3f, ["Attack", "Attack2"],
            "A giant with a club: long reach forces fighting up close, health makes it a long fight."),
        new(14, "Carnotaurus", 5.2f, 3.3f, 9, 6250, 1.7f, ["Attack", "Attack", "Attack2"],
            "The older carnotaurus: the level-10 beast made faster and tougher, so the second meeting is not a repeat."),
        new(15, "Ogre", 3.4f, 3.6f, 13, 6850, 2.4f, ["Attack2", "Attack"],
            "Heavier than the cyclops, a little slower to swing: the hardest blow so far but time to dodge it."),
        new(17, "Troll", 3.8f, 4.2f, 11, 7500, 2.1f, ["Attack", "Attack2", "Roar"],
            "Long arms give it the widest reach of the giants and its roar hurts at close range: keep moving."),
        new(18, "Tyrannosaur", 4.4f, 4.4f, 12, 8150, 2.6f, ["Attack", "Attack", "Roar"],
            "The big one: the strongest bite and the longest reach, ten bites kill the gorilla; its roar gives the player a moment to strike."),
        new(19, "Goblin", 5.6f, 2.6f, 5, 8800, 1.0f, ["Attack", "Attack", "Attack2"],
            "The last boss is small but the quickest of all, striking every second: a test of everything, with a short reach to exploit."),
    ];

    /// <summary>The balance of a boss level, or null for a bonus level or a number outside 1 to 19.</summary>
    public static BossBalance? ForLevel(int level)
    {
        for (int i = 0; i < Bosses.Length; i++)
            if (Bosses[i].Level == level) return Bosses[i];
        return null;
    }
}
