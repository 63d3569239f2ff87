/*
 * Checks the level catalogue in three ways: the real levels name only known content, a misspelt
 * name yields one exact message, and the derived numbers match a table written out by hand. The
 * misspelling cases run LevelContent.Problems on altered copies, so the shared catalogue stays as
 * it was for the other tests.
 */
using Silverback.Game.Content;
using Silverback.Game.Levels;

namespace Silverback.Game.Tests.Campaign;

public sealed class LevelContentTests
{
    [Fact]
    public void Every_level_names_content_that_exists()
    {
        Assert.Empty(LevelContent.Problems(LevelCatalogue.Levels));
        // Nothing is returned to assert on: this line passes by not throwing.
        LevelContent.Check();
    }

    /// <summary>
    /// The first value selects which change the test makes, the second is the whole message
    /// expected for it.
    /// </summary>
    public static TheoryData<string, string> Misspellings => new()
    {
        { "boss", "level 7: no boss kind named 'Werwolf'" },
        { "herd", "level 8: no herbivore named 'Elefant'" },
        { "place", "level 2: no stage look for the place 'Pine Forest'" },
    };

    [Theory]
    [MemberData(nameof(Misspellings))]
    public void A_misspelt_name_is_reported_with_its_level(string what, string expected)
    {
        // Each case alters just one level through a with-copy and passes the rest on unchanged, so
        // any second message would come from a side effect of that one name.
        var levels = LevelCatalogue.Levels.Select(l => what switch
        {
            "boss" when l.Level == 7 => l with { Boss = "Werwolf" },
            "herd" when l.Level == 8 => l with { Herd = [new Herd("Elefant", 22, 7)] },
            "place" when l.Level == 2 => l with { Place = "Pine Forest" },
            _ => l,
        }).ToList();
        Assert.Equal([expected], LevelContent.Problems(levels));
    }

    [Fact]
    public void The_derived_numbers_follow_the_catalogue()
    {
        // level: shown number (0 for a hunt), spawn, revive point, what it opens
        var expected = new (int Shown, int Spawn, int Revive, string Opens)[]
        {
            (1, 0, 0, "2"), (2, 1, 1, "3"), (3, 2, 2, "4 5"), (0, 15, 14, ""), (4, 3, 3, "6"), (5, 4, 4, "7 8"),
            (6, 5, 5, ""), (0, 15, 14, "9"), (7, 6, 6, "10"), (8, 7, 7, "11"), (9, 8, 8, "12 13"), (0, 15, 14, ""),
            (10, 9, 9, "14"), (11, 10, 10, "15"), (12, 11, 11, "16 17"), (0, 15, 14, ""), (13, 12, 12, "18"),
            (14, 13, 13, "19"), (15, 14, 14, ""),
        };
        // Comparing the lengths first keeps the loop from indexing past the catalogue, or from
        // leaving added levels unchecked.
        Assert.Equal(expected.Length, LevelCatalogue.Count);
        for (int k = 0; k < expected.Length; k++)
        {
            var l = LevelCatalogue.Levels[k];
            Assert.Equal(expected[k], (l.ShownNumber, l.Spawn, l.RevivePoint, string.Join(' ', l.UnlockKeys)));
            Assert.Equal(l.IsBonus ? "Bonus" : $"Level {l.ShownNumber}", l.Caption);
        }
        // The numbered levels use spawns 0 to 14 and the hunts share spawn 15, which makes 16.
        Assert.Equal(16, LevelCatalogue.SpawnCount);
        Assert.Equal("Kill a Ogre to Accomplish the Level", LevelCatalogue.Find(15)!.Objective);
        // Keys run from 1 to 19 with hunts included, so 0 and 20 are the nearest keys outside on
        // either side.
        Assert.Null(LevelCatalogue.Find(0));
        Assert.Null(LevelCatalogue.Find(20));
    }
}
