/*
 * Runs a headless level through its life, from the start hold through play to completion, death,
 * pause, restart, next level and menu, and checks what each step does to time scale, panels,
 * events and saved keys. Tests call GamePlayManager directly or tap virtual buttons, then step
 * frames of exactly 0.02 s, so moments can be checked to the frame. PlayUntilAccepting comes first
 * where a completion must count, because early ones are refused. The manager, the coins and the
 * listener volume are static, so a test with two runs finishes with the first before it builds the
 * second.
 */
using Silverback.Game.Menu;
using Silverback.Game.Session;
using Silverback.Platform.Audio;
using Silverback.Platform.Engine;
using Silverback.Game.Progress;

namespace Silverback.Game.Tests.Session;

/// <summary>
/// These tests call the manager's methods directly, so they cover the rules of a level and not the
/// keys or buttons that lead to them.
/// </summary>
public class SessionTests
{
    [Fact]
    public void The_start_screen_holds_the_level_at_a_tenth_of_speed_until_play()
    {
        using var f = new LevelFixture(2);
        Assert.Same(f.Gpm.gorilla[0].transform, f.Gpm.currentPlayer);
        // Brackets the start of the hold: full speed after 11 frames, a tenth after 14, that is
        // between 0.22 and 0.28 s.
        f.Host.RunFrames(11); // 0.22 s
        Assert.Equal(1f, f.Time.timeScale);
        Assert.False(f.Gpm.WayPointCanvas.activeSelf);
        f.Host.RunFrames(3);
        Assert.Equal(0.1f, f.Time.timeScale);
        Assert.True(f.Gpm.gorilla[0].activeSelf);

        f.Gpm.PlayNow();
        Assert.Equal(1f, f.Time.timeScale);
        Assert.True(f.Gpm.WayPointCanvas.activeSelf);
        Assert.Equal(["_LevelStarted_2"], f.Events);
        // Either entry will do, as play may show a banner at once or first have to request one.
        Assert.True(f.AdLogged("banner", "show") || f.AdLogged("banner", "request"));
    }

    /// <summary>
    /// Calls PlayNow itself because PlayUntilAccepting would wait until the refusal is over.
    /// </summary>
    [Fact]
    public void A_completion_in_the_first_three_seconds_is_refused()
    {
        using var f = new LevelFixture(3);
        f.Host.RunFrames(20);
        f.Gpm.PlayNow();
        f.AdvanceGameTime(2f);
        f.Gpm.onComplete();
        // The flag is set even by a refused completion, so it does not mean the level was won;
        // Block and the event tell the two apart.
        Assert.True(f.Gpm.completeLevel);
        Assert.False(f.Gpm.Block.activeSelf);
        // Longer than the 8 s an accepted completion needs, so a refused one that was merely
        // delayed would show up.
        f.AdvanceGameTime(10f);
        Assert.False(f.Gpm.passpanel.activeSelf);
        Assert.DoesNotContain("_LevelCompleted_3", f.Events);
        Assert.Empty(f.Store.ReadString("4"));
    }

    [Fact]
    public void The_pass_panel_comes_eight_seconds_after_an_accepted_completion_and_pays_then()
    {
        using var f = new LevelFixture(3);
        MainMenuManager.coins = 0;
        f.PlayUntilAccepting();
        int reward = GamePlayManager.Reward;
        Assert.InRange(reward, 35, 40);
        // Drops the writes made so far, so the lists below hold only what the completion itself
        // saves.
        f.Backend.Writes.Clear();
        f.Backend.Commits.Clear();

        f.Gpm.onComplete();
        Assert.True(f.Gpm.Block.activeSelf);
        Assert.EndsWith("_LevelCompleted_3", f.Events[^1]);
        // 399 frames, one short of the eighth second. Nothing may be saved yet: the reward and the
        // unlocks are written only when the panel opens.
        f.AdvanceGameTime(7.98f);
        Assert.False(f.Gpm.passpanel.activeSelf);
        Assert.Empty(f.Backend.Writes);
        Assert.False(f.Gpm.UI.activeSelf); // hidden from the third step on

        f.Host.RunFrames(2);
        Assert.True(f.Gpm.passpanel.activeSelf);
        Assert.Equal(0.1f, f.Time.timeScale);
        Assert.Equal(reward, f.Store.ReadInt(StoreKeys.Coin));
        Assert.Equal(reward.ToString(), f.Gpm.RewardDisplay.text);
        Assert.Equal(["coin", "4", "5"], f.Backend.Writes);
        // one commit: a crash cannot pay the reward and leave the next levels shut
        Assert.Equal([["coin", "4", "5"]], f.Backend.Commits);
        Assert.Equal(StoreKeys.Unlocked, f.Store.ReadString("4"));
        Assert.Equal(StoreKeys.Unlocked, f.Store.ReadString("5"));
    }

    /// <summary>
    /// The chain is not simply the next number. Level 6 opens 7 and 8, so 7 has nothing left to
    /// open, and the last level, 19, opens none. For an empty row the coin must be the only write.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "2" })]
    [InlineData(6, new[] { "7", "8" })]
    [InlineData(7, new string[0])]
    [InlineData(8, new[] { "9" })]
    [InlineData(16, new string[0])]
    [InlineData(18, new[] { "19" })]
    [InlineData(19, new string[0])]
    public void Completing_a_level_opens_the_levels_of_the_unlock_chain(int level, string[] opened)
    {
        using var f = new LevelFixture(level);
        f.PlayUntilAccepting();
        f.Backend.Writes.Clear();
        f.Gpm.onComplete();
        f.AdvanceGameTime(GamePlayManager.PassPanelAt + 0.1f);
        Assert.True(f.Gpm.passpanel.activeSelf);
        Assert.Equal(new[] { "coin" }.Concat(opened), f.Backend.Writes);
    }

    /// <summary>
    /// The seed varies the random bonus. Only the range is checked, so no seed is tied to a
    /// particular amount.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Dying_pays_three_or_four_and_freezes_the_game_behind_the_fail_panel(int seed)
    {
        using var f = new LevelFixture(5, seed);
        MainMenuManager.coins = 20;
        f.PlayUntilAccepting();
        f.Gpm.Death();
        Assert.Equal("_LevelFailed_5", f.Events[^1]);
        Assert.True(f.Gpm.Block.activeSelf);
        Assert.False(f.Gpm.UI.activeSelf);
        double diedAt = f.Time.timeAsDouble;
        f.AdvanceGameTime(3.9f);
        Assert.False(f.Gpm.Fail_Panel.activeSelf);
        // The target is 4.1 s after death, but time stops at 4, so the clock never gets there and
        // the call returns false after its limit of about 110 frames.
        Assert.False(f.AdvanceGameTime(0.2f)); // the game freezes at the fail panel
        Assert.True(f.Gpm.Fail_Panel.activeSelf);
        // Allows one frame after the fourth second, and a hair before it for rounding.
        Assert.InRange(f.Time.timeAsDouble - diedAt, 4.0 - 1e-4, 4.02);
        Assert.Equal(0f, f.Time.timeScale);
        // The bonus is read from the panel, and the same number must then explain the balance, the
        // total shown and the saved coins: a bonus of 3 gives 23 in all three places.
        int bonus = int.Parse(f.Gpm.OnFailRewardDisplay.text);
        Assert.InRange(bonus, 3, 4);
        Assert.Equal(20 + bonus, MainMenuManager.coins);
        Assert.Equal((20 + bonus).ToString(), f.Gpm.TotalBananas.text);
        Assert.Equal(20 + bonus, f.Store.ReadInt(StoreKeys.Coin));
    }

    [Fact]
    public void Killing_the_boss_completes_and_the_gorillas_death_fails_the_level()
    {
        using var f = new LevelFixture(2);
        f.PlayUntilAccepting();
        // Stages counts from 0, so level 2 has its boss in entry 1.
        var boss = f.Sm.Stages[1].GetComponentInChildren<Platform.Character.Health>()!;
        boss.ChangeHealth(-100_000);
        // No frame runs between the blow and this check, so the result must follow within the
        // ChangeHealth call itself.
        Assert.Equal("_LevelCompleted_2", f.Events[^1]);

        using var g = new LevelFixture(2);
        g.PlayUntilAccepting();
        g.Gpm.currentPlayer.GetComponent<Platform.Character.Health>()!.ChangeHealth(-100_000);
        Assert.Equal("_LevelFailed_2", g.Events[^1]);
    }

    [Fact]
    public void Next_goes_to_the_next_level_number_and_back_to_the_menu_after_the_last()
    {
        using var f = new LevelFixture(7);
        f.Host.RunFrames(5);
        f.Gpm.Next();
        f.Host.RunFrames(1);
        Assert.Equal(8, f.Store.ReadInt(StoreKeys.Level));
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        // The fixture's own load is the first and Next is the second, so a scene loaded twice by
        // one press would fail here.
        Assert.Equal(2, f.Host.Runtime.Scenes.LoadCount);

        using var g = new LevelFixture(19);
        g.Host.RunFrames(5);
        g.Gpm.Next();
        g.Host.RunFrames(1);
        // After the last level the stored number stays at 19 instead of moving to a level that
        // does not exist, and speed and sound are back to normal for the menu.
        Assert.Equal(19, g.Store.ReadInt(StoreKeys.Level));
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(1f, g.Time.timeScale);
        Assert.Equal(1f, AudioListener.volume);
    }

    /// <summary>
    /// With the sound flag off, resume still sets the listener to 1, so the flag has no say in this
    /// volume.
    /// </summary>
    [Fact]
    public void Pause_and_resume_set_the_listener_volume_whatever_the_sound_flag()
    {
        using var f = new LevelFixture(2);
        MainMenuManager.volume = false;
        f.PlayUntilAccepting();
        f.Gpm.Pause();
        Assert.True(f.Gpm.pausepanel.activeSelf);
        Assert.Equal(0f, AudioListener.volume);
        Assert.Equal(0.1f, f.Time.timeScale);
        f.Gpm.resume();
        Assert.False(f.Gpm.pausepanel.activeSelf);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(1f, f.Time.timeScale);
    }

    /// <summary>
    /// Restart is called while the time scale is 0, so it must not depend on game time passing. The
    /// analytics service belongs to the fixture and outlives the scene, which is why one list holds
    /// the events from before and after the reload.
    /// </summary>
    [Fact]
    public void Start_die_and_restart_send_the_level_events_in_order()
    {
        using var f = new LevelFixture(1);
        f.PlayUntilAccepting();
        f.Gpm.Death();
        f.AdvanceGameTime(GamePlayManager.FailPanelAt + 0.1f);
        Assert.True(f.Gpm.Fail_Panel.activeSelf);
        Assert.Equal(0f, f.Time.timeScale);
        f.Gpm.restart();
        f.Host.RunFrames(2);
        Assert.Equal(["_LevelStarted_1", "_LevelFailed_1", "_LevelRestarted_1"], f.Events);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.True(f.Analytics.InitializeCount >= 2);
    }

    [Fact]
    public void Ads_ask_after_real_time_waits_and_not_at_all_offline()
    {
        using var f = new LevelFixture(2);
        f.PlayUntilAccepting();
        f.Gpm.Pause();
        Assert.True(f.Gpm.loadingAds.activeSelf);
        // Advances real time: at the pause's tenth of speed only about 0.21 s of game time pass,
        // so a wait counted in game time would not be over yet.
        f.Host.Advance(2.1f);
        Assert.True(f.AdLogged("interstitial", "show"));
        Assert.True(f.AdLogged("rectangle", "show"));
        Assert.False(f.Gpm.loadingAds.activeSelf);

        using var g = new LevelFixture(2);
        g.Host.Runtime.Application.internetReachability = NetworkReachability.NotReachable;
        g.PlayUntilAccepting();
        g.Gpm.Pause();
        Assert.False(g.Gpm.loadingAds.activeSelf);
        g.Host.Advance(3f);
        Assert.False(g.AdLogged("interstitial", "show"));
        Assert.False(g.AdLogged("rectangle", "show"));
    }

    /// <summary>
    /// The fixture stores the choice before it loads the scene, so the level meets the bad value at
    /// its start. One row lies above the range and one below.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_stored_gorilla_outside_the_three_plays_the_first_one(int stored)
    {
        using var f = new LevelFixture(2, selectedGorilla: stored);
        f.Host.RunFrames(5);
        Assert.Equal(0, f.Gpm.i);
        Assert.True(f.Gpm.gorilla[0].activeSelf);
    }

    /// <summary>
    /// 0 and 20 lie just outside the levels 1 to 19. Play, pause and home must still work without a
    /// stage, or the player would be stuck there.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    public void A_level_outside_the_catalogue_sets_up_no_stage_but_can_still_be_left(int level)
    {
        using var f = new LevelFixture(level);
        f.Host.RunFrames(20);
        Assert.All(f.Sm.Stages, s => Assert.False(s.activeSelf));
        f.Gpm.PlayNow();
        f.Gpm.Pause();
        Assert.True(f.Gpm.pausepanel.activeSelf);
        f.Gpm.home();
        f.Host.RunFrames(1);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
    }
}

/// <summary>
/// Covers play pressed at 0.04 s, before the hold sets in; the hold must then be dropped, not
/// merely put off.
/// </summary>
public class EarlyPlayTests
{
    [Fact]
    public void Play_pressed_before_the_start_hold_keeps_the_game_at_full_speed()
    {
        using var f = new LevelFixture(2);
        f.Host.RunFrames(2);
        f.Gpm.PlayNow();
        // 0.6 s, well past the moment when the hold would have begun.
        f.Host.RunFrames(30);
        Assert.Equal(1f, f.Time.timeScale);
    }
}

/// <summary>
/// Goes through the virtual buttons, so the path from key to control is tested along with its
/// effect.
/// </summary>
public class ShortcutTests
{
    [Fact]
    public void Confirm_presses_play_and_pause_toggles_the_pause_panel()
    {
        using var f = new LevelFixture(2);
        // offline: no ad covers the pause panel (a key presses only what a pointer could)
        f.Host.Runtime.Application.internetReachability = NetworkReachability.NotReachable;
        // Lets the start hold set in first, so that the full speed checked below can only come
        // from Confirm.
        f.Host.RunFrames(30);
        f.Tap(InputActions.Confirm);
        Assert.Equal(["_LevelStarted_2"], f.Events);
        Assert.Equal(1f, f.Time.timeScale);

        // Tap holds the button for two frames, yet the panel must toggle once per press; a toggle
        // on each held frame would close it again.
        f.Tap(InputActions.Pause);
        Assert.True(f.Gpm.pausepanel.activeSelf);
        f.Tap(InputActions.Pause);
        Assert.False(f.Gpm.pausepanel.activeSelf);
        Assert.Equal(1f, f.Time.timeScale);
    }
}
