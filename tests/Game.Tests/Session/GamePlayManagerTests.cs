/*
 * Plays levels through LevelFixture and checks the manager's edge cases: the coin limit, an early
 * start, death during a pause and keys pressed after the win. Most tests wait until play is
 * accepted, trigger an ending with onComplete or Death, and then advance game time just past
 * PassPanelAt or FailPanelAt before looking at the panel.
 */
using Silverback.Game.Session;
using Silverback.Platform.Audio;
using Silverback.Platform.Engine;
using Silverback.Game.Progress;

namespace Silverback.Game.Tests.Session;

/// <summary>Faults of the level's flow found by playing: coins, early play, death during a pause, keys past the blocker.</summary>
public class GamePlayManagerTests
{
    [Fact]
    public void Coins_stop_at_the_largest_balance_instead_of_wrapping()
    {
        using (var f = new LevelFixture(3))
        {
            // Only 7 below the limit, so the level's reward reaches the cap; plain int addition
            // would wrap to a negative balance.
            f.Store.WriteInt(StoreKeys.Coin, int.MaxValue - 7);
            f.PlayUntilAccepting();
            f.Gpm.onComplete();
            f.AdvanceGameTime(GamePlayManager.PassPanelAt + 0.1f);
            Assert.True(f.Gpm.passpanel.activeSelf);
            Assert.Equal(int.MaxValue, f.Store.ReadInt(StoreKeys.Coin));
        }
        using (var f = new LevelFixture(5))
        {
            // A lost level pays coins too, so the same cap is checked on the fail path, from one
            // below the limit.
            f.Store.WriteInt(StoreKeys.Coin, int.MaxValue - 1);
            f.PlayUntilAccepting();
            f.Gpm.Death();
            f.AdvanceGameTime(GamePlayManager.FailPanelAt + 0.1f);
            Assert.True(f.Gpm.Fail_Panel.activeSelf);
            Assert.Equal(int.MaxValue, f.Store.ReadInt(StoreKeys.Coin));
        }
    }

    [Fact]
    public void Play_pressed_before_the_start_hold_keeps_the_target_marker_canvas()
    {
        using var f = new LevelFixture(2);
        f.Host.RunFrames(2);
        // Called after two frames instead of through PlayUntilAccepting, so that it arrives before
        // the start hold.
        f.Gpm.PlayNow();
        f.Host.RunFrames(60);
        Assert.True(f.Gpm.WayPointCanvas.activeSelf);
    }

    [Fact]
    public void Dying_while_paused_closes_the_pause_and_resume_then_does_nothing()
    {
        using var f = new LevelFixture(5);
        f.PlayUntilAccepting();
        Assert.True(f.Host.RunUntil(() => f.Gpm.UI.activeSelf, 2000)); // after the boss's introduction
        f.Gpm.Pause();
        f.Gpm.Death();
        Assert.False(f.Gpm.pausepanel.activeSelf);
        // Death has to undo the pause, clock and sound included, as the fail panel below is
        // awaited in game time.
        Assert.Equal(1f, f.Time.timeScale);
        Assert.Equal(1f, AudioListener.volume);
        f.AdvanceGameTime(GamePlayManager.FailPanelAt + 0.1f);
        Assert.True(f.Gpm.Fail_Panel.activeSelf);

        f.Gpm.resume();
        // The fail panel holds the clock at 0. A resume that still acted would set time running
        // and bring the controls back behind the panel.
        Assert.Equal(0f, f.Time.timeScale);
        Assert.False(f.Gpm.UI.activeSelf);
        Assert.False(f.Gpm.pausepanel.activeSelf);
    }

    [Fact]
    public void Keys_press_nothing_the_blocker_covers_after_the_boss_dies()
    {
        using var f = new LevelFixture(2);
        f.PlayUntilAccepting();
        Assert.True(f.Host.RunUntil(() => f.Gpm.UI.activeSelf, 2000)); // after the boss's introduction
        f.Gpm.onComplete();
        f.AdvanceGameTime(1f);
        f.Tap(InputActions.Pause);
        Assert.False(f.Gpm.pausepanel.activeSelf);
        Assert.Equal(1f, f.Time.timeScale);

        // One second has already been played since the win, so this covers the rest of the wait
        // plus a margin of 0.2.
        f.AdvanceGameTime(GamePlayManager.PassPanelAt - 1f + 0.2f);
        Assert.True(f.Gpm.passpanel.activeSelf);
        f.Tap(InputActions.Pause);
        Assert.False(f.Gpm.pausepanel.activeSelf);
        Assert.False(f.Gpm.UI.activeSelf);
        Assert.Equal(0.1f, f.Time.timeScale);
    }
}
