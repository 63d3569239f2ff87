/*
 * Checks who gets the input while a consent form or full-screen ad covers the game, and what the
 * controller does when ads are refused or one is already up. Keys go in through the runtime's
 * virtual input, and a KeyProbe on an object of its own records any that leak through to the game.
 * Outcomes are read from the consent decision, the ad being shown and the network log after
 * Settle. The pause tests repeat the consent cases in a level, where the loading screen may appear
 * only if an ad can come.
 */
using Silverback.Game.Ads;
using Silverback.Platform.AdsSdk;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Ads;

/// <summary>What covers the screen (the consent form, a full-screen ad) with keys and a pad, no ads without consent, one ad at a time.</summary>
public class AdCoverTests
{
    /// <summary>Counts the presses the game itself sees, to show that a cover keeps them.</summary>
    private sealed class KeyProbe : Behaviour
    {
        public int Seen;

        protected override void Update()
        {
            // Adds at most one a frame. A held Submit counts on each frame, Cancel only on the
            // frame it goes down, so zero means that neither presses nor a held Submit got
            // through.
            if (Input.GetButtonDown(UIActions.Submit) || Input.GetButtonDown(UIActions.Cancel) || Input.GetButton(UIActions.Submit)) Seen++;
        }
    }

    private static KeyProbe Probe(AdsFixture f) => new GameObject(f.Host.Runtime, "Probe").AddComponent<KeyProbe>();

    /// <summary>
    /// Frames run after the press and again after the release, so the next call with the same
    /// action is a new press and not a longer hold.
    /// </summary>
    private static void Press(AdsFixture f, string action)
    {
        var v = f.Host.Runtime.Input.Virtual;
        v.SetButton(action, true);
        f.Host.RunFrames(2);
        v.SetButton(action, false);
        f.Host.RunFrames(2);
    }

    /// <summary>
    /// Tracing the rows: the first key only reveals the focus, which rests on the refusing control,
    /// so Next then Submit denies. A second Next, or Right after Down, moves on to the consenting
    /// control, and Submit grants.
    /// </summary>
    [Theory]
    [InlineData(ConsentDecision.Denied, UIActions.Next, UIActions.Submit)]
    [InlineData(ConsentDecision.Granted, UIActions.Next, UIActions.Next, UIActions.Submit)]
    [InlineData(ConsentDecision.Granted, UIActions.Down, UIActions.Right, UIActions.Submit)]
    // the first press only shows where the focus is; the pad's A is the same Submit
    [InlineData(ConsentDecision.Denied, UIActions.Submit, UIActions.Submit)]
    public void The_consent_form_is_answered_with_keys_alone_and_the_game_hears_none_of_them(ConsentDecision expected, params string[] keys)
    {
        using var f = new AdsFixture(testAds: false);
        Assert.True(f.Network.Consent.FormShowing);
        var probe = Probe(f);
        foreach (var k in keys) Press(f, k);
        Assert.False(f.Network.Consent.FormShowing);
        Assert.Equal(expected, f.Network.Consent.Decision);
        f.Settle();
        Assert.Equal(expected == ConsentDecision.Granted ? AdControllerState.Ready : AdControllerState.NoAds, f.Ads.State);
        Assert.Equal(0, probe.Seen);
    }

    [Theory]
    [InlineData(UIActions.Cancel)]   // Escape, Backspace, the pad's B
    [InlineData(UIActions.Submit)]   // Enter, Space, the pad's A on the close control
    public void A_full_screen_ad_closes_by_key_once_its_close_control_is_there_and_the_key_stays_with_it(string key)
    {
        using var f = new AdsFixture();
        int closed = 0;
        f.Ads.OnAdClosedEvent.AddListener(() => closed++);
        f.Ads.ShowInterstitialAd();
        var ad = f.Network.Showing!;
        f.Host.RunFrames(2);
        // Added once the ad is up, so it can count only input that gets past the cover.
        var probe = Probe(f);

        Press(f, key);
        Assert.Same(ad, f.Network.Showing);                 // too early: nothing happens
        Assert.Equal(0, f.Count("interstitial", "click"));  // and a key never clicks the ad itself
        f.Host.Advance((float)ad.CloseAfter);

        var v = f.Host.Runtime.Input.Virtual;
        // Held by hand instead of through Press: the ad closes during the hold, and the remaining
        // frames must not turn into input for the game.
        v.SetButton(key, true);
        f.Host.RunFrames(6);                                // held on after the ad went
        Assert.Null(f.Network.Showing);
        v.SetButton(key, false);
        f.Host.RunFrames(2);
        // The closed event reaches listeners through the main-thread queue, so it is counted only
        // after settling.
        f.Settle();
        Assert.Equal(1, closed);
        Assert.Equal(0, probe.Seen);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_show_while_a_full_screen_ad_is_up_leaves_it_and_its_close_is_still_reported(bool rewardedSecond)
    {
        using var f = new AdsFixture();
        int closed = 0;
        f.Ads.OnAdClosedEvent.AddListener(() => closed++);
        f.Ads.ShowInterstitialAd();
        var ad = f.Network.Showing!;
        // Taken while the first ad is up; an equal count later shows that the refused show did not
        // start a load either.
        int requests = f.Log.Count(e => e.Operation == "request");

        if (rewardedSecond) f.Ads.ShowRewardedAd();
        else f.Ads.ShowInterstitialAd();
        f.Settle();
        Assert.Same(ad, f.Network.Showing);
        Assert.False(ad.Destroyed);
        Assert.Equal(requests, f.Log.Count(e => e.Operation == "request"));
        // A refused rewarded show must not fall back to the simulated panel, which would cover the
        // ad.
        Assert.Null(f.Ads.dummyRewardedAd);

        f.CloseFullScreen();
        Assert.Equal(1, closed);
    }

    [Fact]
    public void After_do_not_consent_nothing_is_ever_requested_and_nothing_waits_for_an_ad()
    {
        using var f = new AdsFixture(testAds: false);
        f.Network.Consent.Answer(false);
        f.Settle();
        Assert.Equal(AdControllerState.NoAds, f.Ads.State);
        Assert.False(GoogleAdMobControllerM.AdsCanCome);

        // Each format is asked for directly, and Settle then gives any delayed request time to
        // reach the log.
        f.Ads.ShowBanner();
        f.Ads.ShowRectBanner();
        f.Ads.ShowInterstitialAd();
        f.Ads.ShowRewardedAd();
        f.Ads.RequestAndLoadAppOpenAd();
        f.Settle();
        Assert.DoesNotContain(f.Log, e => e.Operation == "request");
        Assert.Empty(f.Network.Banners);
    }
}

/// <summary>The pause panel's wait for an ad, in a level.</summary>
public class PauseAdWaitTests
{
    [Theory]
    [InlineData("declined", false)]
    [InlineData("offline", false)]
    [InlineData("granted", true)]
    public void Pausing_shows_the_loading_screen_only_when_an_ad_can_come(string how, bool waits)
    {
        using var f = new Session.LevelFixture(2, testAds: false);
        // Offline no form is awaited; in the other two cases it needs some frames to appear before
        // it can be answered.
        if (how == "offline") f.Host.Runtime.Application.internetReachability = NetworkReachability.NotReachable;
        else
        {
            Assert.True(f.Host.RunUntil(() => f.Ads.Consent.FormShowing, 500));
            f.Ads.Consent.Answer(how == "granted");
        }
        f.PlayUntilAccepting();
        f.Gpm.Pause();
        f.Host.RunFrames(1);
        // Loading screen and requests must agree: a wait without a request would hold the player
        // up for nothing.
        Assert.Equal(waits, f.Gpm.loadingAds.activeSelf);
        Assert.Equal(waits, f.Ads.Log.Entries.Exists(e => e.Operation == "request"));
    }
}
