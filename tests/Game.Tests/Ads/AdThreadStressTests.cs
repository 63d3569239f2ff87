/*
 * Plays a seeded random sequence of ad actions against the controller, one draw a frame, while the
 * network answers from pool threads. Storm returns the events the listeners saw, the runtime's
 * count of changes made off the main thread, and the number of listener calls made there. The test
 * demands zero for both counts, then repeats the seed on a fresh fixture and expects the same
 * events on the same frames.
 */
using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Ads;

/// <summary>
/// The network calls back on pool threads beside the frame: every handler of the controller
/// must hand its work to the main thread, and what the game sees must not depend on timing.
/// </summary>
public class AdThreadStressTests
{
    /// <summary>A random player for some thousand frames: shows, hides, closes, taps, leaves and comes back.</summary>
    private static (List<string> Seen, int OffThread, int OffMainListeners) Storm(int seed)
    {
        // With a fill rate of 0.7 loads both succeed and fail, and with printing on the handlers
        // also write to texts, which a handler on the wrong thread would change from there.
        using var f = new AdsFixture(fill: 0.7, appOpen: true, setup: c =>
        {
            c.IsPrint = true;
            var canvas = UIFactory.CreateCanvas(c.Runtime, "Status");
            c.BannerStatusText = UIFactory.CreateText(canvas, "B", "", Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
            c.InterstitialStatusText = UIFactory.CreateText(canvas, "I", "", Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
            c.RewardedStatusText = UIFactory.CreateText(canvas, "R", "", Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        });
        var rt = f.Host.Runtime;
        var seen = new List<string>();
        int offMain = 0;
        void Note(string what)
        {
            // Interlocked because the calls being looked for would come from other threads,
            // possibly at the same time.
            if (Environment.CurrentManagedThreadId != rt.MainThreadId) Interlocked.Increment(ref offMain);
            // The frame number makes the later comparison cover when an event arrived, not only
            // the order.
            seen.Add(what + "@" + rt.Time.frameCount);
        }
        f.Ads.OnAdLoadedEvent.AddListener(() => Note("loaded"));
        f.Ads.OnAdFailedToLoadEvent.AddListener(() => Note("failed"));
        f.Ads.OnAdOpeningEvent.AddListener(() => Note("opening"));
        f.Ads.OnAdClosedEvent.AddListener(() => Note("closed"));

        var dice = new Random(seed);
        for (int frame = 0; frame < 2500; frame++)
        {
            // Draws 0 to 13, and 12 and 13 have no case, so some frames pass without an action.
            switch (dice.Next(14))
            {
                case 0: f.Ads.ShowBanner(); break;
                case 1: f.Ads.HideBanner(); break;
                case 2: f.Ads.ShowRectBanner(); break;
                case 3: f.Ads.HideRectBanner(); break;
                case 4: f.Ads.ShowInterstitialAd(); break;
                case 5: f.Ads.ShowRewardedAd(); break;
                case 6: f.Network.Showing?.Close(); break;
                case 7: f.Network.Showing?.Click(); break;
                case 8:
                    // Without the check an empty list would be indexed at 0 and throw.
                    if (f.Network.Banners.Count > 0) f.Network.Banners[dice.Next(f.Network.Banners.Count)].Click();
                    break;
                case 9: f.Network.ReportAppState(dice.Next(2) == 0 ? AppState.Background : AppState.Foreground); break;
                case 10: f.Ads.RequestBannerAd(); break;
                case 11: f.Ads.ButtonClicked(); break;
            }
            f.Host.RunFrames(1);
        }
        // Answers still under way must land before the counts are read, or a late handler would go
        // unnoticed.
        f.Settle();
        return (seen, rt.OffThreadChanges, offMain);
    }

    [Fact]
    public void No_handler_touches_the_game_off_the_main_thread_and_a_run_sees_the_same_every_time()
    {
        var first = Storm(7);
        Assert.Equal(0, first.OffThread);
        Assert.Equal(0, first.OffMainListeners);
        // Proves that the run really reached closes and failed loads; the zero counts would say
        // little otherwise.
        Assert.Contains(first.Seen, s => s.StartsWith("closed", StringComparison.Ordinal));
        Assert.Contains(first.Seen, s => s.StartsWith("failed", StringComparison.Ordinal));

        var again = Storm(7);
        Assert.Equal(first.Seen, again.Seen);
    }
}
