/*
 * Holds the fixed table of levels as immutable rows and looks a row up by its level number.
 * GamePlayManager passes the stored level to Find when a level is won, and Next compares that
 * level with Count to choose between moving on and the main menu. Nothing here changes at run
 * time, so callers share the same rows.
 */
namespace Silverback.Game.Session;

/// <summary>One row of the level catalogue.</summary>
public sealed record LevelInfo(
    int Level,
    bool IsBonus,
    int ShownNumber,
    string Objective,
    int RewardMin,
    int RewardMaxExclusive,
    bool Poison = false,
    bool HideNext = false,
    string Boss = "",
    float Countdown = 0f);

/// <summary>The nineteen levels: fifteen boss levels and four timed bonus hunts.</summary>
public static class LevelCatalogue
{
    /// <summary>
    /// Must equal the number of rows in Levels, as nothing derives one from the other. Set too
    /// high, Find would index past the end and throw; too low, it would return null for the last
    /// rows and Next would go to the menu early.
    /// </summary>
    public const int Count = 19;

    /// <summary>
    /// Row order matters: Find reads index level - 1, so Find(4) returns Levels[3], the 60-second
    /// hunt. Hunts have ShownNumber 0 and are skipped in the shown numbering, so level 5 shows 4. A
    /// hunt's seconds stand in both Objective and Countdown; change them together.
    /// </summary>
    public static readonly IReadOnlyList<LevelInfo> Levels =
    [
        new(1, false, 1, "Kill a Lion to Accomplish the Level", 9, 12, Boss: "Lion"),
        new(2, false, 2, "Kill a Bear to Accomplish the Level", 9, 12, Boss: "Bear"),
        new(3, false, 3, "Kill a Velociraptor to Accomplish the Level", 13, 15, Boss: "Velociraptor"),
        new(4, true, 0, "Kill as many herbivore animals in limited countdown time 60 secs", 16, 18, Countdown: 60f),
        new(5, false, 4, "Kill a Spinosaurus to Accomplish the Level", 13, 15, Boss: "Spinosaurus"),
        new(6, false, 5, "Kill a Crocodile to Accomplish the Level", 9, 12, Boss: "Crocodile"),
        new(7, false, 6, "Kill a Werewolf to Accomplish the Level", 9, 12, Boss: "Werewolf"),
        new(8, true, 0, "Kill only specific herbivore animal (elephant) in limited countdown time 45 sec", 16, 18, Countdown: 45f),
        new(9, false, 7, "Kill a Rhinoceros to Accomplish the Level", 9, 12, Boss: "Rhinoceros"),
        new(10, false, 8, "Kill a Carnotaurus to Accomplish the Level", 13, 15, Boss: "Carnotaurus"),
        new(11, false, 9, "Kill a Golem to Accomplish the Level", 16, 18, Poison: true, Boss: "Golem"),
        new(12, true, 0, "Kill only specific herbivore animal (chimpanzee) in limited countdown time 45 secs", 16, 18, Countdown: 45f),
        new(13, false, 10, "Kill a Cyclops to Accomplish the Level", 16, 18, Poison: true, Boss: "Cyclops"),
        new(14, false, 11, "Kill a Carnotaurus to Accomplish the Level", 13, 15, Boss: "Carnotaurus"),
        new(15, false, 12, "Kill a Ogre to Accomplish the Level", 16, 18, Poison: true, Boss: "Ogre"),
        new(16, true, 0, "Kill only specific herbivore animal (panda) in limited countdown time 45 sec", 16, 18, Countdown: 45f),
        new(17, false, 13, "Kill a Troll to Accomplish the Level", 16, 18, Poison: true, Boss: "Troll"),
        new(18, false, 14, "Kill a Tyrannosaur to Accomplish the Level", 13, 15, Boss: "Tyrannosaur"),
        new(19, false, 15, "Kill a Goblin to Accomplish the Level", 16, 18, Poison: true, HideNext: true, Boss: "Goblin"),
    ];

    /// <summary>The row of a level, or null outside 1 to 19.</summary>
    public static LevelInfo? Find(int level) => level is >= 1 and <= Count ? Levels[level - 1] : null;
}
