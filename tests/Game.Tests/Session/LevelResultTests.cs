/*
 * Checks that a level keeps the first result it gets: after a win or a death, later blows,
 * completions, pauses and resumes must not change it. A typical test builds its own run, plays
 * until completions count, causes a result, sends a rival event and advances game time past the
 * point where a second panel would open. The outcome is read from panels, coins, stored keys and
 * analytics events. MainMenuManager.coins is static, so tests that check the balance set it first.
 * Further tests guard the time scale, which the start hold, the pause and the sprint hint all set.
 */
using System.Numerics;
using Silverback.Game.Combat;
using Silverback.Game.Menu;
using Silverback.Game.Session;
using Silverback.Game.Tests.Combat;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Game.Progress;

namespace Silverback.Game.Tests.Session;

/// <summary>A level has one result: completion and death exclude each other, whatever comes when.</summary>
public class LevelResultTests
{
    private static Health GorillaHealth(LevelFixture f) => f.Gpm.currentPlayer.GetComponent<Health>()!;

    /// <summary>
    /// Waits twice, because completions can already count while the boss's shot still hides the
    /// controls. The second wait gives up after 2000 frames, 40 s at 0.02 s each, so a stuck intro
    /// fails here and not in a later step.
    /// </summary>
    private static void AfterTheIntro(LevelFixture f)
    {
        f.PlayUntilAccepting();
        Assert.True(f.Host.RunUntil(() => f.Gpm.UI.activeSelf, 2000)); // after the boss's introduction
    }

    /// <summary>
    /// Compares whole names, so _LevelCompleted_2 would not also count _LevelCompleted_20.
    /// </summary>
    private static int Count(LevelFixture f, string evt) => f.Events.Count(e => e == evt);

    /// <summary>
    /// The rival event comes at the given second after the win, before or just after the pass panel
    /// opens at 8 s. The number in the label is only for reading; the float sets the time.
    /// </summary>
    [Theory]
    [InlineData("death 2 s later", 2f)]
    [InlineData("death 7.5 s later", 7.5f)]
    [InlineData("drowned 2 s later", 2f)]
    [InlineData("a blow 5 s later", 5f)]
    [InlineData("a second completion 1 s later", 1f)]
    [InlineData("a second completion at the pass panel", GamePlayManager.PassPanelAt + 0.1f)]
    public void After_a_win_nothing_takes_the_win_back_nor_pays_it_twice(string after, float seconds)
    {
        using var f = new LevelFixture(2);
        MainMenuManager.coins = 0;
        AfterTheIntro(f);
        // Read before the win, so that the balance is later compared with the amount in force when
        // the level was completed.
        int reward = GamePlayManager.Reward;
        f.Gpm.onComplete();
        f.AdvanceGameTime(seconds);
        var health = GorillaHealth(f);
        float before = health.currentHealth;
        // Picks the event by the start of its label: both deaths share one case, and both second
        // completions fall to the default.
        switch (after)
        {
            case var s when s.StartsWith("death"): f.Gpm.Death(); break;
            case var s when s.StartsWith("drowned"):
                // All the damage calls land within one frame, so the health check below sees their
                // whole effect with no time for it to recover.
                for (int k = 0; k < 1000; k++) f.Gpm.currentPlayer.GetComponent<RefillPower>()!.WaterDamage();
                break;
            case var s when s.StartsWith("a blow"): health.ChangeHealth(-100_000); break;
            default: f.Gpm.onComplete(); break;
        }
        Assert.Equal(before, health.currentHealth);
        Assert.False(health.isDead);
        // Long enough for a wrongly accepted death to show its fail panel 4 s later. A death at
        // 7.5 s would do so at 11.5 s, and this runs to 15.7 s. The pass panel slows the game to a
        // tenth, which the frame limit of AdvanceGameTime allows for.
        f.AdvanceGameTime(8.2f);

        Assert.True(f.Gpm.passpanel.activeSelf);
        Assert.False(f.Gpm.Fail_Panel.activeSelf);
        // The balance began at 0, so a second payment would show as twice the reward, both in
        // memory and in the store.
        Assert.Equal(reward, MainMenuManager.coins);
        Assert.Equal(reward, f.Store.ReadInt(StoreKeys.Coin));
        Assert.Equal(StoreKeys.Unlocked, f.Store.ReadString("3"));
        Assert.Equal(1, Count(f, "_LevelCompleted_2"));
        Assert.Equal(0, Count(f, "_LevelFailed_2"));
    }

    /// <summary>
    /// The second row completes the level when the fail panel has already frozen the game. The last
    /// row uses level 4, where the rival completion comes from the countdown and not from a call by
    /// the test.
    /// </summary>
    [Theory]
    [InlineData("the boss falls 1 s later", 2, 1f)]
    [InlineData("the boss falls at the fail panel", 2, GamePlayManager.FailPanelAt + 0.1f)]
    [InlineData("the countdown runs out 1 s later", 4, 1f)]
    public void After_a_death_a_later_completion_completes_nothing(string what, int level, float seconds)
    {
        using var f = new LevelFixture(level);
        MainMenuManager.coins = 0;
        f.PlayUntilAccepting();
        var timer = f.Host.Runtime.FindObjectOfType<Silverback.Game.Session.Timer>();
        f.Gpm.Death();
        // With seconds at 1 this sets startTime to 0.5, less than the second played next, so the
        // countdown ends while the gorilla is already dead.
        if (what.Contains("countdown")) timer!.startTime = seconds - 0.5f;
        f.AdvanceGameTime(seconds);
        if (what.Contains("boss")) f.Gpm.onComplete();
        // Game time stops at the fail panel, so this call ends on its frame limit and returns
        // false. The result is ignored on purpose: the frames themselves give a wrong pass panel
        // its chance to open.
        f.AdvanceGameTime(9f);

        Assert.True(f.Gpm.Fail_Panel.activeSelf);
        Assert.False(f.Gpm.passpanel.activeSelf);
        Assert.InRange(MainMenuManager.coins, 3, 4); // the consolation only
        Assert.Empty(f.Store.ReadString((level + 1).ToString()));
        Assert.Equal(0, Count(f, $"_LevelCompleted_{level}"));
        Assert.Equal(1, Count(f, $"_LevelFailed_{level}"));
    }

    /// <summary>
    /// A completion held off by death is not lost. The countdown of 1 ends during the 4 s before
    /// the fail panel, and the level must complete by itself after the revive, since the test never
    /// calls onComplete.
    /// </summary>
    [Fact]
    public void A_hunt_whose_countdown_ran_out_during_the_fall_ends_once_the_gorilla_is_revived()
    {
        using var f = new LevelFixture(4);
        MainMenuManager.coins = 50;
        f.PlayUntilAccepting();
        f.Gpm.Death();
        f.Host.Runtime.FindObjectOfType<Silverback.Game.Session.Timer>()!.startTime = 1f;
        f.AdvanceGameTime(GamePlayManager.FailPanelAt + 0.1f);
        Assert.True(f.Gpm.Fail_Panel.activeSelf);
        f.Gpm.currentPlayer.GetComponent<RefillPower>()!.Refill();
        // The margin of 0.1 s is all the time the revived level has to notice the finished
        // countdown; a later completion would leave the pass panel closed here.
        f.AdvanceGameTime(GamePlayManager.PassPanelAt + 0.1f);
        Assert.True(f.Gpm.passpanel.activeSelf);
        Assert.Equal(1, Count(f, "_LevelCompleted_4"));
    }

    [Fact]
    public void The_won_gorilla_stands_still_for_its_victory_whatever_is_held()
    {
        using var f = new LevelFixture(2);
        AfterTheIntro(f);
        f.Gpm.onComplete();
        f.Host.RunFrames(2);
        // Taken two frames after the win, so only movement during the victory is measured. The
        // check below drops Y, so settling in height does not count as walking.
        var start = f.Gpm.currentPlayer.position;
        var v = f.Host.Runtime.Input.Virtual;
        v.SetAxis(InputActions.Vertical, 1f);
        v.SetButton(InputActions.Sprint, true);
        f.AdvanceGameTime(2f);
        v.SetAxis(InputActions.Vertical, 0f);
        v.SetButton(InputActions.Sprint, false);
        var moved = f.Gpm.currentPlayer.position - start;
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.05f, $"moved {moved}");
    }

    /// <summary>
    /// The gorilla is killed 0.2 s into a dash from 25 units away, through its Health and not
    /// through Death, so the link from health to the level is covered too.
    /// </summary>
    [Fact]
    public void Death_stops_a_lock_on_dash_at_once_and_its_smash_never_lands()
    {
        using var f = new CombatFixture(2);
        f.PutGorillaBefore(f.Boss.transform.position, 25f);
        f.Launch();
        f.Level.Host.RunFrames(10);
        Assert.True(f.LockOn.moveTowardsEnemy);
        GorillaHealth(f.Level).ChangeHealth(-100_000);
        var at = f.Gorilla.transform.position;
        float boss = f.Boss.Health.currentHealth;
        // Stays just under the 4 s at which the fail panel freezes the game; past that, a gorilla
        // standing still would prove nothing.
        f.Level.AdvanceGameTime(3.9f);
        Assert.True(Vector3.Distance(at, f.Gorilla.transform.position) < 0.3f, $"moved {Vector3.Distance(at, f.Gorilla.transform.position)}");
        Assert.Equal(boss, f.Boss.Health.currentHealth);
    }

    /// <summary>
    /// Death falls halfway to the damage: 1 s into a smash that hits at 2 s, or 0.5 s into a roar
    /// that hits at 1 s. The 2.5 s played afterwards pass both moments and still end before the
    /// fail panel's freeze.
    /// </summary>
    [Theory]
    [InlineData("smash")]
    [InlineData("roar")]
    public void A_gorilla_that_dies_in_its_blow_lands_nothing(string blow)
    {
        using var f = new CombatFixture(2);
        if (blow == "smash")
        {
            f.PutGorillaBefore(f.Boss.transform.position, 6f);
            f.Launch();
            // The smash starts when the dash ends, so the wait is for moveTowardsEnemy to clear,
            // and the second below is counted from there.
            Assert.True(f.Level.Host.RunUntil(() => !f.LockOn.moveTowardsEnemy, 300));
            f.Level.AdvanceGameTime(1f); // the damage comes 2 s into the smash
        }
        else
        {
            f.PutGorillaBefore(f.Boss.transform.position, 10f);
            f.Level.Gpm.roar();
            f.Level.AdvanceGameTime(0.5f); // the damage comes 1 s into the roar
        }
        float boss = f.Boss.Health.currentHealth;
        GorillaHealth(f.Level).ChangeHealth(-100_000);
        f.Level.AdvanceGameTime(2.5f);
        Assert.Equal(boss, f.Boss.Health.currentHealth);
    }

    /// <summary>
    /// Pausing slows the game to a tenth, so a result must also restore full speed, or its sequence
    /// would crawl.
    /// </summary>
    [Theory]
    [InlineData("complete")]
    [InlineData("die")]
    public void A_result_while_paused_closes_the_pause_and_resume_then_does_nothing(string result)
    {
        using var f = new LevelFixture(5);
        AfterTheIntro(f);
        f.Gpm.Pause();
        if (result == "complete") f.Gpm.onComplete();
        else f.Gpm.Death();
        Assert.False(f.Gpm.pausepanel.activeSelf);
        Assert.Equal(1f, f.Time.timeScale);
        f.Gpm.resume();
        Assert.False(f.Gpm.UI.activeSelf);
        // Also reaches the fail panel, which comes earlier; in that case the game freezes and the
        // call ends on its frame limit.
        f.AdvanceGameTime(GamePlayManager.PassPanelAt + 0.1f);
        var panel = result == "complete" ? f.Gpm.passpanel : f.Gpm.Fail_Panel;
        Assert.True(panel.activeSelf);
        // Recorded instead of written as a number because it differs by result: 0.1 behind the
        // pass panel, 0 behind the fail panel.
        float scale = f.Time.timeScale;

        // nor may a pause open over the result, nor a resume act under it
        f.Gpm.Pause();
        Assert.False(f.Gpm.pausepanel.activeSelf);
        f.Gpm.resume();
        Assert.Equal(scale, f.Time.timeScale);
        Assert.False(f.Gpm.UI.activeSelf);
    }

    [Fact]
    public void No_pause_opens_over_the_victory_sequence()
    {
        using var f = new LevelFixture(2);
        AfterTheIntro(f);
        f.Gpm.onComplete();
        f.AdvanceGameTime(1f);
        f.Gpm.Pause();
        Assert.False(f.Gpm.pausepanel.activeSelf);
        Assert.Equal(1f, f.Time.timeScale);
        // Adds up to 8.2 s since the win, so the refused pause must not have delayed the pass
        // panel.
        f.AdvanceGameTime(GamePlayManager.PassPanelAt - 1f + 0.2f);
        Assert.True(f.Gpm.passpanel.activeSelf);
    }

    /// <summary>
    /// After 20 frames, 0.4 s, the hold is in force. Resume is the subtle case: it must return to
    /// the held 0.1, not to full speed.
    /// </summary>
    [Theory]
    [InlineData("roar")]
    [InlineData("lock-on arming")]
    [InlineData("pause and resume")]
    public void Only_play_releases_the_start_hold(string what)
    {
        using var f = new LevelFixture(2);
        f.Host.RunFrames(20);
        Assert.Equal(0.1f, f.Time.timeScale);
        switch (what)
        {
            case "roar": f.Gpm.roar(); break;
            case "lock-on arming": f.Gpm.activateLockOn(); break;
            default: f.Gpm.Pause(); f.Host.RunFrames(3); f.Gpm.resume(); break;
        }
        f.Host.RunFrames(5);
        Assert.Equal(0.1f, f.Time.timeScale);
        Assert.False(f.Gpm.WayPointCanvas.activeSelf);

        f.Gpm.PlayNow();
        Assert.Equal(1f, f.Time.timeScale);
    }

    /// <summary>
    /// The hint and the pause both set the time scale. Whether the hint falls due under the pause
    /// or is ended there by letting go, the pause's 0.1 must stay.
    /// </summary>
    [Theory]
    [InlineData("held while paused")]
    [InlineData("let go while paused")]
    public void The_sprint_hint_leaves_the_pause_at_its_speed(string how)
    {
        using var f = new LevelFixture(2);
        // offline: no ad covers the pause panel and takes the held key away
        f.Host.Runtime.Application.internetReachability = NetworkReachability.NotReachable;
        AfterTheIntro(f);
        var v = f.Host.Runtime.Input.Virtual;
        if (how == "held while paused")
        {
            // the run began in play; the hint's three seconds run out under the pause
            v.SetAxis(InputActions.Vertical, 1f);
            f.AdvanceGameTime(2f);
            Assert.Equal(1f, f.Time.timeScale);
            f.Gpm.Pause();
            // Brings the held run to 4 s of game time, past the hint's three. At a tenth of speed
            // this takes about 1000 frames.
            f.AdvanceGameTime(2f);
        }
        else
        {
            v.SetAxis(InputActions.Vertical, 1f);
            Assert.True(f.Host.RunUntil(() => f.Time.timeScale == GamePlayManager.SprintHintTimeScale, 1000), "no sprint hint");
            f.Gpm.Pause();
            v.SetAxis(InputActions.Vertical, 0f);
            f.Host.RunFrames(20);
        }
        Assert.True(f.Gpm.pausepanel.activeSelf);
        Assert.Equal(0.1f, f.Time.timeScale);
        v.SetAxis(InputActions.Vertical, 0f);
    }

    [Fact]
    public void A_revive_in_the_tutorial_gives_back_every_control_of_the_level()
    {
        using var f = new LevelFixture(1);
        MainMenuManager.coins = 50;
        f.PlayUntilAccepting();
        Assert.True(f.Sm.firstLevel);
        Assert.False(f.Sm.obj[3].activeSelf); // the tutorial shows one control at a time
        GorillaHealth(f).ChangeHealth(-100_000);
        f.AdvanceGameTime(GamePlayManager.FailPanelAt + 0.1f);
        Assert.True(f.Gpm.Fail_Panel.activeSelf);
        f.Gpm.currentPlayer.GetComponent<RefillPower>()!.Refill();
        f.Host.RunFrames(2);
        Assert.False(f.Gpm.Fail_Panel.activeSelf);
        // Uses activeInHierarchy, so a control that is on but sits under a hidden parent fails as
        // well.
        for (int k = 0; k < StageManager.TutorialSteps; k++)
            Assert.True(f.Sm.obj[k].activeInHierarchy, $"control {k} ({f.Sm.obj[k].name}) is hidden");

        // and the level can still be won after it
        f.Gpm.onComplete();
        f.AdvanceGameTime(GamePlayManager.PassPanelAt + 0.1f);
        Assert.True(f.Gpm.passpanel.activeSelf);
    }
}
