/*
 * Builds one level at a time in a LevelFixture, lets its host run frames, and checks what the
 * StageManager has set up: captions, active stage, spawn points, ground and pools, poison,
 * countdown and first-level tutorial. Checks of a freshly loaded level read it after a single
 * frame; checks of play first call PlayNow or PlayUntilAccepting and then run until a condition
 * holds. GamePlayManager.Reward, BonusAnimal.Kill and StageManager.location are static and so
 * outlive a fixture, which is why a test that needs a certain reward or kill count sets it itself,
 * after the level has started.
 */
using Silverback.Game.Animals;
using Silverback.Game.Session;
using Silverback.Platform.UI;
using Silverback.Game.Progress;
using Timer = Silverback.Game.Session.Timer;

namespace Silverback.Game.Tests.Session;

public class StageTests
{
    /// <summary>
    /// Gathers the four labels that must agree on the level's caption, so that one Assert.All
    /// catches a label left with another text.
    /// </summary>
    private static string[] Captions(StageManager sm) =>
        [sm.LevelNbrPass.text, sm.LevelNbrFail.text, sm.PausedLvlNbr.text, sm.ObjLvlNbr.text];

    /// <summary>
    /// The number in the caption falls one behind the level for each multiple of four already
    /// passed: level 14 has passed 4, 8 and 12, so it reads 14 - 3 = 11. The spawn index is that
    /// number less one, here 10.
    /// </summary>
    [Theory]
    [InlineData(1, "Level 1", 0)]
    [InlineData(5, "Level 4", 3)]
    [InlineData(9, "Level 7", 6)]
    [InlineData(14, "Level 11", 10)]
    [InlineData(19, "Level 15", 14)]
    public void A_boss_level_shows_its_number_and_starts_at_its_spawn(int level, string caption, int spawn)
    {
        using var f = new LevelFixture(level);
        f.Host.RunFrames(1);
        var sm = f.Sm;
        Assert.All(Captions(sm), c => Assert.Equal(caption, c));
        // Levels count from one and Stages from zero, hence the - 1. The next check makes sure no
        // second stage was left active beside it.
        Assert.True(sm.Stages[level - 1].activeSelf);
        Assert.Single(sm.Stages, s => s.activeSelf);
        Assert.Same(sm.GorillaPositions[spawn], StageManager.location);
        Assert.True(System.Numerics.Vector3.Distance(sm.GorillaPositions[spawn].position, f.Gpm.currentPlayer.position) < 0.5f,
            $"spawn {sm.GorillaPositions[spawn].position} player {f.Gpm.currentPlayer.position}");
        Assert.False(sm.Time.activeSelf);
        Assert.Equal(level != 1, sm.lockOnControl.activeSelf); // the first level's tutorial shows one control at a time
        // Reads as: the Next button is hidden on level 19 and shown on the other levels listed.
        Assert.Equal(level == 19, !sm.NextBtn.activeSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(18)]
    public void A_level_makes_only_its_own_ground_and_what_stands_on_it_stands_on_that_ground(int level)
    {
        using var f = new LevelFixture(level);
        f.Host.RunFrames(1);
        var grounds = new List<Silverback.Platform.World.Terrain>();
        // Inactive objects are counted too, so ground made for another stage fails the test even
        // if that stage is switched off.
        f.Host.Runtime.FindObjectsOfType(grounds, includeInactive: true);
        var ground = Assert.Single(grounds);
        Assert.Same(f.Sm.Stages[level - 1].transform, ground.transform.parent);
        var fields = new List<Silverback.Platform.Physics.HeightField>();
        f.Host.Runtime.FindObjectsOfType(fields, includeInactive: true);
        Assert.Single(fields);
        // the stage's trees and rocks were placed before its ground was made: on the very ground made later
        var props = new List<Silverback.Platform.Rendering.ModelRenderer>();
        f.Host.Runtime.FindObjectsOfType(props);
        int placed = 0;
        foreach (var p in props)
        {
            // Only static renderers directly under the stage are compared with the ground; movable
            // things and renderers nested deeper are passed over.
            if (!p.isStatic || p.transform.parent != f.Sm.Stages[level - 1].transform) continue;
            var at = p.transform.position;
            Assert.Equal(ground.SampleHeight(at.X, at.Z), at.Y, 4);
            placed++;
        }
        // Without this floor the loop would pass when it found nothing to compare. At least eleven
        // props must have been checked.
        Assert.True(placed > 10, $"{placed} props");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(10)]
    [InlineData(18)]
    public void Every_pool_of_a_boss_stage_lies_in_a_hollow_with_dry_ground_round_it(int level)
    {
        using var f = new LevelFixture(level);
        f.Host.RunFrames(1);
        var ground = Assert.Single(FindAll<Silverback.Platform.World.Terrain>(f));
        var boss = f.Host.Runtime.FindWithTag("Enemy")!.transform.position;
        var pools = FindAll<Silverback.Platform.World.Water>(f);
        // the fight's own pool beside the boss among them
        Assert.Contains(pools, w => System.Numerics.Vector3.Distance(w.transform.position, boss) < 20f);
        foreach (var w in pools)
        {
            // The ground at the centre must lie more than one unit below the water level.
            var c = w.transform.position;
            // water over its middle, and none floating over the ground at its corners
            Assert.True(ground.SampleHeight(c.X, c.Z) < w.level - 1f, $"{w.gameObject.name} at {c}");
            // Half of the X size is used along both axes, which reaches the corner on the plus X,
            // plus Z side. The ground there must rise above the water level.
            float half = w.size.X * 0.5f;
            Assert.True(ground.SampleHeight(c.X + half, c.Z + half) > w.level, $"{w.gameObject.name} corner at {c}");
        }
    }

    /// <summary>
    /// Returns a fresh list on each call. It does not pass includeInactive, unlike the ground test
    /// above, so the engine's default decides whether inactive objects count.
    /// </summary>
    private static List<T> FindAll<T>(LevelFixture f) where T : Silverback.Platform.Engine.Component
    {
        var all = new List<T>();
        f.Host.Runtime.FindObjectsOfType(all);
        return all;
    }

    [Fact]
    public void A_bonus_level_shows_bonus_runs_the_countdown_and_has_no_lock_on()
    {
        using var f = new LevelFixture(4);
        f.Host.RunFrames(1);
        var sm = f.Sm;
        Assert.All(Captions(sm), c => Assert.Equal("Bonus", c));
        Assert.True(sm.Time.activeSelf);
        Assert.False(sm.lockOnControl.activeSelf);
        // On a bonus level the two spawn references differ: location holds entry 14 while the
        // player stands within half a unit of entry 15. On a boss level both point at the same
        // entry.
        Assert.Same(sm.GorillaPositions[14], StageManager.location);
        Assert.True(System.Numerics.Vector3.Distance(sm.GorillaPositions[15].position, f.Gpm.currentPlayer.position) < 0.5f);
        Assert.Equal(60f, sm.Time.GetComponent<Timer>()!.startTime, 0.1f);
    }

    /// <summary>
    /// Poison belongs to single levels and does not start at a threshold: 12 lies between two
    /// poison levels and has none. Fog is the exact opposite of poison in each row.
    /// </summary>
    [Theory]
    [InlineData(11, true)]
    [InlineData(13, true)]
    [InlineData(10, false)]
    [InlineData(12, false)]
    public void Poison_levels_switch_the_poison_on_and_the_fog_off(int level, bool poison)
    {
        using var f = new LevelFixture(level);
        f.Host.RunFrames(1);
        Assert.Equal(poison, f.Sm.Poision.activeSelf);
        Assert.Equal(!poison, f.Sm.Fog.activeSelf);
    }

    /// <summary>
    /// Seeds 0 to 39 must between them hit each listed value and nothing outside the list. Level 16
    /// has one value, so all forty draws must give 11.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 30, 31, 32, 33, 34, 35 })]
    [InlineData(3, new[] { 35, 36, 37, 38, 39, 40 })]
    [InlineData(16, new[] { 11 })]
    public void The_reward_is_drawn_from_the_levels_range(int level, int[] values)
    {
        // Sorted, so the distinct rewards come out in ascending order like the expected arrays,
        // whatever order the seeds produced them in.
        var seen = new SortedSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            using var f = new LevelFixture(level, seed);
            f.Host.RunFrames(1);
            // Read before the next fixture is built, because Reward is static and the next level
            // draws over it.
            seen.Add(GamePlayManager.Reward);
        }
        Assert.Equal(values, seen);
    }

    [Fact]
    public void The_objective_types_one_letter_per_step_and_then_stops_the_sound()
    {
        using var f = new LevelFixture(2);
        var sm = f.Sm;
        const string text = "Kill a Bear to Accomplish the Level";
        var label = sm.ObjectiveText;
        f.Host.Frame();
        Assert.True(sm.typingSound!.isPlaying);

        // each wait is one step: the text grows by at most a letter a frame, always a prefix
        var shown = new List<string> { label.text };
        while (label.text != text && shown.Count < 1000)
        {
            f.Host.Frame();
            // The difference is zero in a frame where the wait has not run out and one where a
            // letter was added. Two would mean a letter was typed without its own step.
            Assert.True(label.text.Length - shown[^1].Length is 0 or 1);
            // The label is the expected beginning and the full sentence is the string being
            // tested, so a partly typed label passes.
            Assert.StartsWith(label.text, text);
            if (label.text != shown[^1]) shown.Add(label.text);
        }
        Assert.Equal(text, label.text);
        // The sound is still on in the frame that completes the text and stops only afterwards, so
        // the test has to run on before it can expect silence.
        Assert.True(sm.typingSound.isPlaying);
        f.Host.RunUntil(() => !sm.typingSound.isPlaying, 20);
        Assert.False(sm.typingSound.isPlaying);
    }

    [Fact]
    public void The_first_level_walks_through_five_tutorial_steps()
    {
        using var f = new LevelFixture(1);
        f.Host.RunFrames(2);
        var sm = f.Sm;
        f.Gpm.PlayNow();
        // firstLevel holds from here until the last step has been dismissed and its wait is over,
        // which the end of the test checks.
        Assert.True(sm.firstLevel);
        for (int n = 0; n < 5; n++)
        {
            f.Host.RunUntil(() => sm.okBtn[n].activeSelf, 1000);
            Assert.True(sm.BG[n].activeSelf && sm.tutorialArrow[n].activeSelf && sm.tutorialText[n].activeSelf);
            // While step n is open its own control is the only one of the five shown.
            for (int k = 0; k < 5; k++) Assert.Equal(k == n, sm.obj[k].activeSelf);
            // The first control keeps its animator on a nested child, the second child of its
            // second child; the other four carry it on the control itself.
            var highlight = n == 0
                ? sm.obj[0].transform.GetChild(1).GetChild(1).gameObject.GetComponent<Platform.Animation.Animator>()!
                : sm.obj[n].GetComponent<Platform.Animation.Animator>()!;
            Assert.True(highlight.enabled);

            Assert.True(sm.okBtn[n].GetComponent<Button>()!.Click());
            Assert.False(sm.okBtn[n].activeSelf);
            Assert.False(highlight.enabled);
            // The next step comes two seconds after the OK click, so at 1.9 seconds it must still
            // be hidden. RunUntil at the top of the loop covers the rest of the wait.
            f.AdvanceGameTime(1.9f);
            // The n == 4 test comes first so that the last step does not read okBtn[5], which lies
            // past the five steps.
            Assert.True(n == 4 || !sm.okBtn[n + 1].activeSelf);
        }
        // Together with the 1.9 seconds above this makes 2.1 after the last click, just past the
        // wait, when all five controls return.
        f.AdvanceGameTime(0.2f);
        Assert.All(sm.obj, o => Assert.True(o.activeSelf));
        Assert.False(sm.firstLevel);
    }

    /// <summary>
    /// The rows fit rounding to whole seconds before splitting into minutes: 59.6 becomes 60 and
    /// reads "1:0", 125.4 becomes 125 and reads "2:5". Anything below zero is held at "0:0", even
    /// -0.6, which would round to -1.
    /// </summary>
    [Theory]
    [InlineData(125.4f, "2:5")]
    [InlineData(59.4f, "0:59")]
    [InlineData(45f, "0:45")]
    [InlineData(5f, "0:5")]
    [InlineData(-0.01f, "0:0")]
    [InlineData(-0.6f, "0:0")]
    // a whole minute reads as one, never as "0:60"
    [InlineData(59.6f, "1:0")]
    [InlineData(60f, "1:0")]
    [InlineData(60.4f, "1:0")]
    [InlineData(119.5f, "2:0")]
    [InlineData(0.4f, "0:0")]
    public void The_countdown_reads_minutes_and_unpadded_seconds(float left, string shown) =>
        Assert.Equal(shown, Timer.Format(left));

    [Fact]
    public void The_countdown_never_shows_sixty_seconds_on_the_way_down()
    {
        using var f = new LevelFixture(4);
        f.Gpm.currentPlayer.GetComponent<Platform.Character.Health>()!.maxHealth = 1_000_000;
        f.PlayUntilAccepting();
        var timer = f.Sm.Time.GetComponent<Timer>()!;
        // Starting one second above the minute brings the crossing from "1:0" to "0:59" within a
        // few seconds of play.
        timer.startTime = 61f;
        var shown = new HashSet<string>();
        // The condition doubles as a recorder: each time it is evaluated it stores the text on
        // show, and the set drops repeats.
        f.Host.RunUntil(() =>
        {
            shown.Add(timer.timeText.text);
            return timer.startTime < 58f;
        }, 100_000);
        Assert.Contains("1:0", shown);
        Assert.Contains("0:59", shown);
        Assert.DoesNotContain("0:60", shown);
    }

    [Fact]
    public void The_countdown_completes_once_and_multiplies_the_reward_by_the_kills()
    {
        using var f = new LevelFixture(8);
        // the elephants fight back; this gorilla only stands and waits for the clock
        f.Gpm.currentPlayer.GetComponent<Platform.Character.Health>()!.maxHealth = 1_000_000;
        f.PlayUntilAccepting();
        var timer = f.Sm.Time.GetComponent<Timer>()!;
        // Set only after play has begun, because loading the level draws a reward of its own. At
        // the end 17 x 6 kills must give 102.
        GamePlayManager.Reward = 17;
        BonusAnimal.Kill = 6;
        f.Host.RunUntil(() => timer.timeover, 10_000);
        // The clock may overshoot zero by the last frame only, hence the narrow band below it.
        Assert.True(timer.startTime <= 0f && timer.startTime > -0.05f);
        Assert.Single(f.Events, e => e == "_LevelCompleted_8");
        Assert.Equal(102, GamePlayManager.Reward);
        string last = timer.timeText.text;
        Assert.Equal("0:0", last);
        // Nine more seconds must change nothing: the text stays, the completion event is not sent
        // again, and the stored coins hold the 102 just once.
        f.AdvanceGameTime(9f);
        Assert.Equal(last, timer.timeText.text);
        Assert.Single(f.Events, e => e == "_LevelCompleted_8");
        Assert.Equal(102, f.Store.ReadInt(StoreKeys.Coin));
    }

    [Fact]
    public void A_hunt_counts_its_kills_beside_the_clock_and_its_pass_panel_says_what_they_made()
    {
        using var f = new LevelFixture(12);
        f.Gpm.currentPlayer.GetComponent<Platform.Character.Health>()!.maxHealth = 1_000_000;
        f.PlayUntilAccepting();
        var timer = f.Sm.Time.GetComponent<Timer>()!;
        var score = f.Sm.Time.GetComponentInChildren<HuntScore>()!;
        GamePlayManager.Reward = 16;
        BonusAnimal.Kill = 1;
        // The label follows BonusAnimal.Kill by itself as frames run; nothing here tells it that
        // the count changed.
        f.Host.RunFrames(2);
        Assert.True(score.gameObject.activeInHierarchy);
        Assert.Equal("KILLS 1", score.text!.text);
        BonusAnimal.Kill = 9;
        f.Host.RunFrames(2);
        Assert.Equal("KILLS 9", score.text.text);
        f.Host.RunUntil(() => f.Gpm.passpanel.activeInHierarchy, 20_000);
        var summary = f.Gpm.passpanel.GetComponentInChildren<HuntSummary>()!;
        // The summary spells out the product, 9 x 16 = 144, and the reward display must show the
        // same total.
        Assert.Equal("9 kills x 16 = 144", summary.text!.text);
        Assert.Equal("144", f.Gpm.RewardDisplay.text);
    }
}
