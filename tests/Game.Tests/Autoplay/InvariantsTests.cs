/*
 * Tests Invariants, whose Check looks over a running game and returns null, or a message naming
 * the rule that is broken. Check remembers what it saw: a falling balance, a level that closes
 * again or a long stretch without controls shows only against earlier calls. So the tests first
 * make a clean call, then break one rule or play on, and call it again on the same instance. Both
 * directions are covered: broken states must be named, and normal play must stay silent.
 */
using Silverback.Game.Ads;
using Silverback.Game.Autoplay;
using Silverback.Game.Menu;
using Silverback.Game.Session;
using Silverback.Game.Tests.Session;
using Silverback.Platform.Engine;
using Silverback.Game.Progress;

namespace Silverback.Game.Tests.Autoplay;

public class InvariantsTests
{
    /// <summary>
    /// The first string picks the case in the switch below, the second is how the message must
    /// begin. A row without a matching case breaks nothing, so Check returns null and the row
    /// fails.
    /// </summary>
    public static TheoryData<string, string> Breaks => new()
    {
        { "negative balance", "the balance is negative" },
        { "negative saved balance", "the saved balance is negative" },
        { "odd level key", "level key 5 holds \"open\"" },
        { "level closes", "level 4 closed again" },
        { "second ad controller", "2 ad controllers" },
        { "odd time scale", "time scale 0.5" },
        { "a fault", "an exception reached the engine: Thrower on 'thrower': InvalidOperationException: boom" },
        { "balance drops", "the balance went down from 10 to 7 with nothing bought or revived" },
        { "saved balance drops", "the saved balance went down from 10 to 9 with nothing bought or revived" },
        { "pass and fail panels", "panels up together: pass fail" },
        { "pause over a panel", "panels up together: fail pause" },
        { "two results", "a second result before the level started again: _LevelCompleted_2" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Each_broken_invariant_is_named(string what, string message)
    {
        using var f = new LevelFixture(2);
        // Lets the engine keep a thrown exception to itself, so the fault row reaches Check and
        // does not end the test inside RunFrames.
        f.Host.Runtime.RethrowExceptions = false;
        var inv = new Invariants();
        f.Host.RunFrames(5);
        f.Store.WriteString("4", StoreKeys.Unlocked);
        MainMenuManager.coins = 10;
        f.Store.WriteInt(StoreKeys.Coin, 10);
        Analytics.GameAnalytics.Of(f.Host.Runtime).NewDesignEvent("_LevelFailed_2");
        // Besides proving the start is sound, this call records the baseline: 10 coins in memory
        // and in the store, level 4 open, and one result already logged for level 2. The rows on
        // drops, closing and a second result are measured against it.
        Assert.Null(inv.Check(f.Host.Runtime));

        switch (what)
        {
            // Going from 10 to -1 is a drop as well; the message must begin with the negative
            // balance.
            case "negative balance": MainMenuManager.coins = -1; break;
            case "negative saved balance": f.Store.WriteInt(StoreKeys.Coin, -3); break;
            case "odd level key": f.Store.WriteString("5", "open"); break;
            case "level closes": f.Store.WriteString("4", ""); break;
            case "second ad controller": new GameObject(f.Host.Runtime, "extra").AddComponent<Extra>(); break;
            case "odd time scale": f.Time.timeScale = 0.5f; break;
            // The exception comes from Update, so a frame has to run before there is a fault to
            // report.
            case "a fault": new GameObject(f.Host.Runtime, "thrower").AddComponent<Thrower>(); f.Host.RunFrames(1); break;
            case "balance drops": MainMenuManager.coins = 7; break;
            case "saved balance drops": f.Store.WriteInt(StoreKeys.Coin, 9); break;
            case "pass and fail panels": f.Gpm.passpanel.SetActive(true); f.Gpm.Fail_Panel.SetActive(true); break;
            case "pause over a panel": f.Gpm.Fail_Panel.SetActive(true); f.Gpm.pausepanel.SetActive(true); break;
            case "two results": Analytics.GameAnalytics.Of(f.Host.Runtime).NewDesignEvent("_LevelCompleted_2"); break;
        }
        // Compares only the beginning, so the checker may add further detail after it.
        Assert.StartsWith(message, inv.Check(f.Host.Runtime));
    }

    [Fact]
    public void Spending_dying_reviving_and_winning_break_nothing()
    {
        using var f = new LevelFixture(2);
        var inv = new Invariants();
        MainMenuManager.coins = 20;
        // Memory and store start level, so neither looks like a drop at the first check.
        f.Store.WriteInt(StoreKeys.Coin, 20);
        // Runs by game time and checks after every frame, so a rule broken for a single frame is
        // caught too. The cap of 5000 frames ends the loop if the game clock stands still.
        void Frames(float seconds)
        {
            double end = f.Time.timeAsDouble + seconds;
            for (int k = 0; k < 5000 && f.Time.timeAsDouble < end; k++)
            {
                f.Host.Frame();
                Assert.Null(inv.Check(f.Host.Runtime));
            }
        }
        Frames(0.3f);
        f.Gpm.PlayNow();
        Frames(3.5f);
        f.Gpm.Death();
        Frames(GamePlayManager.FailPanelAt + 0.1f);
        Assert.True(f.Gpm.Fail_Panel.activeSelf);
        f.Gpm.currentPlayer.GetComponent<Silverback.Game.Combat.RefillPower>()!.Refill(); // the balance drops by the revive
        Frames(1f);
        // A second result in the same level, but with a revive since the failure, so it must not
        // be taken for the doubled result of the table above.
        f.Gpm.onComplete();
        Frames(GamePlayManager.PassPanelAt + 0.1f);
        Assert.True(f.Gpm.passpanel.activeSelf);
        Assert.Equal(["_LevelStarted_2", "_LevelFailed_2", "_LevelCompleted_2"], f.Events);
    }

    [Fact]
    public void A_screen_with_nothing_to_press_for_half_a_minute_is_a_dead_end()
    {
        using var f = new LevelFixture(2);
        var inv = new Invariants();
        f.Host.RunFrames(5);
        Assert.Null(inv.Check(f.Host.Runtime));
        // With the canvases off nothing can be pressed, while the game itself runs on.
        foreach (var c in FindCanvases(f.Host.Runtime)) c.SetActive(false);
        for (int i = 0; i < 29 * 50; i++) // 0.02 s frames
        {
            f.Host.Frame();
            Assert.Null(inv.Check(f.Host.Runtime));
        }
        // 1450 silent frames are 29 s, and these 100 bring it to 31 s. Check is not called during
        // them, so the half minute has to be measured on the clock and not by the number of calls.
        f.Host.RunFrames(100);
        Assert.StartsWith("no control to press", inv.Check(f.Host.Runtime));
    }

    private static List<GameObject> FindCanvases(Runtime rt)
    {
        var canvases = new List<Silverback.Platform.UI.Canvas>();
        rt.FindObjectsOfType(canvases);
        return canvases.Select(c => c.gameObject).ToList();
    }

    // not the real controller: a second one that does not step aside
    private sealed class Extra : GoogleAdMobControllerM
    {
        protected override void Awake() { }
    }

    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// The expected message in the table contains this class's name, the object's name and the
        /// text "boom", so they have to change together.
        /// </summary>
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
