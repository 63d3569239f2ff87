/*
 * Checks the ad controller against a simulated ad network by comparing what it requested, showed
 * and reported. A test builds an AdsFixture, which normally settles the start-up loads before the
 * body begins; with start: false the body acts before the controller's first frame. Calls on f.Ads
 * leave work in flight that f.Settle carries through, and only then are the network log and the
 * controller's view and ad fields read. CloseFullScreen also settles, so the load that follows a
 * close has finished when it returns.
 */
using Silverback.Game.Ads;
using Silverback.Game.Content;
using Silverback.Game.Menu;
using Silverback.Platform.AdsSdk;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Ads;

public class AdControllerTests
{
    /// <summary>
    /// Keeps the order of the log, so a comparison with an expected list checks sequence and count
    /// as well as content.
    /// </summary>
    private static List<(string, string)> Requests(AdsFixture f) =>
        f.Log.FindAll(e => e.Operation == "request").ConvertAll(e => (e.Format, e.Unit));

    [Fact]
    public void Test_mode_skips_consent_and_loads_each_format_in_order_from_the_sample_units()
    {
        using var f = new AdsFixture(testAds: true, appOpen: true);
        Assert.Equal(AdControllerState.Ready, f.Ads.State);
        Assert.DoesNotContain(f.Log, e => e.Format == "consent");
        // Banner and rectangle share one sample unit, so only the format tells their requests
        // apart.
        Assert.Equal([
            ("banner", AdNetwork.SampleIds.Banner), ("rectangle", AdNetwork.SampleIds.Banner),
            ("interstitial", AdNetwork.SampleIds.Interstitial), ("rewarded", AdNetwork.SampleIds.Rewarded),
            ("appopen", AdNetwork.SampleIds.AppOpen)], Requests(f));
        // the scene's own ids stay as they were
        Assert.Equal(AdsContent.LiveIds().BannerId, f.Ads.AndroidIds.BannerId);
        // start-up switched the whole log off
        Assert.False(f.Host.Runtime.Log.logEnabled);
    }

    [Theory]
    [InlineData(true, true, 4)]    // consent given: the live units load
    [InlineData(true, false, 0)]   // declined: no ads this run
    [InlineData(false, true, 0)]   // the consent update fails offline: no ads, no retry
    public void Normal_mode_loads_only_after_consent_allows_it(bool online, bool consent, int loads)
    {
        // Settle returns with the form still open: an unanswered form does not count as pending
        // network work, so the test has to answer it itself.
        using var f = new AdsFixture(testAds: false, online: online);
        // Offline there is no form to answer, and the fixture's own settle has already led to the
        // final state.
        if (online)
        {
            Assert.True(f.Network.Consent.FormShowing);
            Assert.Equal(AdControllerState.WaitingForConsent, f.Ads.State);
            f.Network.Consent.Answer(consent);
            f.Settle();
        }
        Assert.Equal(loads == 0 ? AdControllerState.NoAds : AdControllerState.Ready, f.Ads.State);
        // Four means banner, rectangle, interstitial and rewarded; the app-open format is off by
        // default in the fixture.
        Assert.Equal(loads, Requests(f).Count);
        if (loads > 0) Assert.Equal(("banner", AdsContent.LiveIds().BannerId), Requests(f)[0]);
        // The SDK itself must stay uninitialised without consent, not merely idle.
        Assert.Equal(loads > 0 ? 1 : 0, f.Count("sdk", "initialize"));
    }

    [Fact]
    public void A_second_controller_from_a_reloaded_menu_destroys_itself_and_the_first_keeps_its_ads()
    {
        // No frame runs before the menu is loaded, so the counts of one at the end span both menu
        // loads.
        using var f = new AdsFixture(start: false);
        f.Host.Runtime.Scenes.LoadSceneNow(SceneIndex.MainMenu);
        var first = GoogleAdMobControllerM.Instance!;
        // Must be set before Settle runs the first frame, because the controller decides at its
        // start whether to skip consent.
        first.TestAds = true;
        f.Settle();
        var banner = first.bannerView;
        Assert.NotNull(banner);

        f.Host.Runtime.Scenes.LoadSceneNow(SceneIndex.MainMenu);
        // The frames let the duplicate start and be removed; Settle then lets through anything it
        // might have requested, so the counts below would show it.
        f.Host.RunFrames(3);
        f.Settle();
        Assert.Same(first, GoogleAdMobControllerM.Instance);
        Assert.True(first.IsAlive);
        Assert.Same(banner, first.bannerView);
        var controllers = new List<GoogleAdMobControllerM>();
        // Inactive objects are included so that a duplicate merely switched off would still be
        // found.
        f.Host.Runtime.FindObjectsOfType(controllers, includeInactive: true);
        Assert.Single(controllers);
        // the duplicate did not start a second round of loads
        Assert.Equal(1, f.Count("banner", "request"));
        Assert.Equal(1, f.Count("sdk", "initialize"));
    }

    [Theory]
    [InlineData(1023, 0)]
    [InlineData(1024, 1)]
    public void Interstitials_follow_the_memory_rule_strictly_below_the_threshold(int memoryMb, int expected)
    {
        using var f = new AdsFixture(memoryMb: memoryMb);
        Assert.Equal(expected, f.Count("interstitial", "request"));
        // At 1023 nothing was loaded at start-up and this call must not load or show one either;
        // at 1024 the start-up ad goes up.
        f.Ads.ShowInterstitialAd();
        f.Settle();
        Assert.Equal(expected, f.Count("interstitial", "show"));
        // the other formats ignore it
        Assert.Equal(1, f.Count("rewarded", "request"));
    }

    [Fact]
    public void Banners_the_first_rectangle_show_requests_a_hidden_one_and_two_requests_leave_one_view()
    {
        using var f = new AdsFixture(start: false);
        // Called before the controller's first frame, so no rectangle exists yet: this show only
        // leads to a hidden view, and the next one reveals it.
        f.Ads.ShowRectBanner();
        f.Settle();
        Assert.NotNull(f.Ads.recBannerView);
        Assert.False(f.Ads.recBannerView!.OnScreen);
        f.Ads.ShowRectBanner();
        Assert.True(f.Ads.recBannerView.OnScreen);
        // The view's own flag changes at once, while its overlay object is checked after a frame
        // has run.
        f.Host.RunFrames(1);
        Assert.True(f.Host.Runtime.GetSystem<AdsSystem>().Overlay.ObjectOf(f.Ads.recBannerView)!.activeInHierarchy);

        // the start-up banner loads hidden and shows on the first ShowBanner
        Assert.False(f.Ads.bannerView!.OnScreen);
        f.Ads.ShowBanner();
        Assert.True(f.Ads.bannerView.OnScreen);

        var firstView = f.Ads.bannerView;
        // Two requests with no frame between them: each replaces the view before it, so neither
        // the start-up banner nor the first of these two may stay registered with the network.
        f.Ads.RequestBannerAd();
        f.Ads.RequestBannerAd();
        f.Settle();
        Assert.True(firstView.Destroyed);
        Assert.Equal(2, f.Network.Banners.Count); // one banner, one rectangle
        f.Ads.DestroyBannerAd();
        // Hiding with no view left must neither throw nor create a new one.
        f.Ads.HideBanner();
        Assert.Null(f.Ads.bannerView);
    }

    [Fact]
    public void Rectangle_show_with_the_banner_from_launch_on_creates_both_views()
    {
        using var f = new AdsFixture(start: false, setup: c => c.ShowBannerFromGameLaunching = true);
        // Nothing settles after this call, so both views have to be created inside it.
        f.Ads.ShowRectBanner();
        Assert.NotNull(f.Ads.recBannerView);
        Assert.NotNull(f.Ads.bannerView);
    }

    [Fact]
    public void Interstitial_a_show_with_none_ready_loads_a_second_load_wins_and_a_close_asks_for_the_next()
    {
        using var f = new AdsFixture(start: false);
        // Requests add up through the test: these two shows find nothing loaded and make two, the
        // controller's start makes the third, and the close makes the fourth.
        f.Ads.ShowInterstitialAd();
        f.Ads.ShowInterstitialAd();
        Assert.Equal(2, f.Count("interstitial", "request"));
        Assert.Equal(0, f.Count("interstitial", "show"));
        f.Host.RunFrames(2); // Start: test mode initialises and queues its own load
        f.Settle();
        var held = f.Ads.interstitialAd!;
        Assert.Equal(3, f.Count("interstitial", "request"));

        f.Ads.ShowInterstitialAd();
        Assert.Same(held, f.Network.Showing);
        f.CloseFullScreen();
        Assert.Equal(4, f.Count("interstitial", "request"));
        // The fourth load has already arrived, so the field holds a fresh ad and not the one just
        // closed.
        Assert.NotSame(held, f.Ads.interstitialAd);
        Assert.NotNull(f.Ads.interstitialAd);
    }

    [Theory]
    [InlineData(3 * 60 + 59, true)]
    [InlineData(4 * 60, false)]
    public void App_open_ads_show_on_foreground_only_within_four_hours_of_their_load(int minutes, bool shows)
    {
        // The ad loads at 12:00 on the fixture's Clock, which moves only when a test moves it.
        // After 239 minutes it is 15:59 and the ad still shows; after 240 it is 16:00 and it does
        // not, so the limit itself is excluded.
        using var f = new AdsFixture(appOpen: true);
        var ad = f.Ads.appOpenAd!;
        f.Network.ReportAppState(AppState.Background);
        f.Settle();
        Assert.Null(f.Network.Showing);

        f.Clock += TimeSpan.FromMinutes(minutes);
        f.Network.ReportAppState(AppState.Foreground);
        f.Settle();
        Assert.Equal(shows, f.Network.Showing == ad);
        // Holds in both cases: an expired ad is passed over here without a new request.
        Assert.Equal(1, f.Count("appopen", "request"));
        if (!shows) return;
        f.CloseFullScreen();
        Assert.Equal(2, f.Count("appopen", "request"));
        // Exact equality works because Clock stands still while the replacement loads.
        Assert.Equal(f.Clock + GoogleAdMobControllerM.APPOPEN_TIMEOUT, f.Ads.appOpenExpireTime);
    }

    [Fact]
    public void Without_app_open_ads_foreground_changes_are_not_observed()
    {
        using var f = new AdsFixture(appOpen: false);
        f.Network.ReportAppState(AppState.Foreground);
        f.Settle();
        Assert.Equal(0, f.Count("appopen", "request"));
        Assert.Null(f.Network.Showing);
    }

    [Fact]
    public void Handlers_run_on_the_main_thread_although_the_network_called_back_on_another()
    {
        using var f = new AdsFixture();
        int main = Environment.CurrentManagedThreadId;
        // Thread ids start at -1 so that a callback that never ran cannot pass for one on another
        // thread.
        int sdkThread = -1, handlerThread = -1, opened = 0;
        f.Ads.OnAdLoadedEvent.AddListener(() => handlerThread = Environment.CurrentManagedThreadId);
        f.Ads.OnAdOpeningEvent.AddListener(() => opened++);
        f.Ads.RequestBannerAd();
        // The view exists as soon as the request is made, and its answer comes only after the
        // simulated latency, so subscribing here is early enough.
        f.Ads.bannerView!.OnBannerAdLoaded += () => sdkThread = Environment.CurrentManagedThreadId;
        f.Settle();
        Assert.NotEqual(-1, sdkThread);
        Assert.NotEqual(main, sdkThread);
        Assert.Equal(main, handlerThread);

        f.Ads.ShowInterstitialAd();
        f.Settle();
        Assert.Equal(1, opened);
    }

    [Fact]
    public void Status_lines_are_written_only_with_IsPrint_on()
    {
        // A fill rate of zero makes each load fail. The texts start as a dash, so an unchanged
        // dash proves that nothing was written.
        foreach (bool print in new[] { false, true })
        {
            Text? banner = null, inter = null, rewarded = null;
            using var f = new AdsFixture(fill: 0.0, setup: c =>
            {
                var canvas = UIFactory.CreateCanvas(c.Runtime, "Status");
                banner = c.BannerStatusText = UIFactory.CreateText(canvas, "B", "-", default, default, default);
                inter = c.InterstitialStatusText = UIFactory.CreateText(canvas, "I", "-", default, default, default);
                rewarded = c.RewardedStatusText = UIFactory.CreateText(canvas, "R", "-", default, default, default);
                c.IsPrint = print;
            });
            Assert.Equal(print ? "Banner ad failed to load with error: no fill" : "-", banner!.text);
            Assert.Equal(print ? "Interstitial ad failed to load with error: no fill" : "-", inter!.text);
            Assert.Equal(print ? "Rewarded ad failed to load with error: no fill" : "-", rewarded!.text);
        }
    }

    [Fact]
    public void The_simulated_rewarded_panel_grants_after_a_second_and_pays_no_coins()
    {
        using var f = new AdsFixture(fill: 0.0);
        MainMenuManager.coins = 40;
        f.Ads.ShowRewardedAd();
        // One request failed at start-up and the show made another; with no ad to be had, the
        // simulated panel stands in.
        Assert.Equal(2, f.Count("rewarded", "request"));
        var text = GameObject.Find("rewardRemainingTime")!.GetComponent<Text>()!;
        Assert.Null(GameObject.Find("Close ad btn"));
        // Just over the one second the panel counts down; its close button does not exist before
        // that.
        f.Host.Advance(1.05f);
        Assert.Equal("Reward Granted", text.text);
        var close = GameObject.Find("Close ad btn")!;
        Assert.True(close.GetComponent<Button>()!.Click());
        f.Host.RunFrames(1);
        Assert.False(f.Ads.dummyRewardedAd!.IsAlive);
        Assert.Equal(40, MainMenuManager.coins);
    }

    [Fact]
    public void A_real_rewarded_ad_grants_through_its_close_and_changes_no_coins()
    {
        using var f = new AdsFixture();
        MainMenuManager.coins = 40;
        var ad = f.Ads.rewardedAd!;
        f.Ads.ShowRewardedAd();
        Assert.Same(ad, f.Network.Showing);
        f.CloseFullScreen();
        Assert.Equal(1, f.Count("rewarded", "reward"));
        // The start-up load, and the one that follows the close.
        Assert.Equal(2, f.Count("rewarded", "request"));
        Assert.Equal(40, MainMenuManager.coins);
    }
}
