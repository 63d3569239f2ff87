/*
 * Checks that the state of a program run belongs to its runtime. The first test changes settings
 * through one MenuFixture, disposes it, and expects a second fixture to show the defaults; the
 * second test expects GameRun.Begin to refuse a runtime that already has a run.
 */
using Silverback.Game.Analytics;
using Silverback.Game.Content;
using Silverback.Game.Menu;
using Silverback.Game.Tests.Menu;

namespace Silverback.Game.Tests.Campaign;

public class ProgramRunTests
{
    [Fact]
    public void A_new_runtime_is_a_fresh_program_run_with_nothing_reset_by_hand()
    {
        // one run changes all it keeps for itself: a key, a purchase, a volume, the launch event
        using (var first = new MenuFixture())
        {
            // Bind has to report success here, or the default keys seen later would prove nothing.
            Assert.True(KeyBindings.Of(first.Rt).Bind(KeyBindings.IndexOf(GameActions.LockOn), "G"));
            CoinBalance.Of(first.Rt).Spend(500, 380);
            Mixers.Of(first.Rt).Music.SetFloat("Music", -80f);
            Assert.Contains(GameAnalytics.GameLaunched, first.Events);
        }

        using var next = new MenuFixture();
        // From here on, each value changed in the first run is read again through the new runtime.
        Assert.Equal(["Space", "F"], KeyBindings.Of(next.Rt).KeysOf(GameActions.LockOn));
        Assert.Equal(0, CoinBalance.Of(next.Rt).Spent);
        Assert.True(Mixers.Of(next.Rt).Music.GetFloat("Music", out float db));
        Assert.Equal(0f, db);
        Assert.Same(next.Analytics, GameAnalytics.Of(next.Rt).Service);
        Assert.Equal([GameAnalytics.GameLaunched], next.Events);
    }

    [Fact]
    public void A_runtime_takes_one_program_run()
    {
        using var f = new MenuFixture();
        Assert.Throws<InvalidOperationException>(() => GameRun.Begin(f.Rt, f.Store, new Platform.AnalyticsSdk.AnalyticsService(null)));
    }
}
