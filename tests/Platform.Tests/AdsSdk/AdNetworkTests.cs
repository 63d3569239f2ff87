/*
 * Drives the simulated ad network without real waiting: each test builds an AdNetwork on a clock
 * the test owns, starts loads, and moves time with Advance, which pumps the network and waits for
 * its callbacks. Answers are delivered on pool threads, so results are read only after that wait.
 * Consent and the request log are tested through files in a temporary folder, where a new network
 * on the same path plays the part of the next run.
 */
using Silverback.Platform.AdsSdk;
using Silverback.Platform.Tests.Storage;

namespace Silverback.Platform.Tests.AdsSdk;

/// <summary>The simulated network on a manual clock: latency, fills and failures, threads, the log.</summary>
public class AdNetworkTests
{
    /// <summary>
    /// Seconds on the manual clock. The networks read it through a lambda, so a change here reaches
    /// every network the test has built.
    /// </summary>
    private double _now;

    /// <summary>
    /// A null fill leaves the rate unset, and a null logPath or consent is passed on as it is, so a
    /// test names only what it is about.
    /// </summary>
    private AdNetwork Network(double? fill = null, double latency = 0.5, string? logPath = null, ConsentStore? consent = null) =>
        new(new AdNetworkSettings { FillRate = fill, LatencySeconds = latency }, new AdRequestLog(logPath), () => _now, consent);

    /// <summary>Moves the clock and delivers what fell due, as a frame would.</summary>
    private void Advance(AdNetwork n, double seconds)
    {
        // The order matters: Pump looks for answers due at the new time, and the wait lets their
        // callbacks finish before the test reads what they wrote.
        _now += seconds;
        n.Pump();
        n.WaitForCallbacks();
    }

    /// <summary>
    /// Sample ids fill with no rate set, while a live id follows the rate: 0.0 gives no fill and
    /// 1.0 fills. An empty id, or a banner id used for an interstitial, is refused as an invalid
    /// unit, and being offline fails even a good id.
    /// </summary>
    [Theory]
    [InlineData(AdNetwork.SampleIds.Interstitial, true, null, "filled")]
    [InlineData(AdNetwork.SampleIds.Interstitial, false, null, AdErrors.NetworkError)]
    [InlineData("", true, null, AdErrors.InvalidAdUnit)]
    [InlineData(AdNetwork.SampleIds.Banner, true, null, AdErrors.InvalidAdUnit)]
    [InlineData("simnet-live-interstitial-abcd", true, 0.0, AdErrors.NoFill)]
    [InlineData("simnet-live-interstitial-abcd", true, 1.0, "filled")]
    public void A_load_answers_after_its_latency_on_a_pool_thread(string unit, bool online, double? fill, string expected)
    {
        var n = Network(fill);
        n.Online = () => online;
        int testThread = Environment.CurrentManagedThreadId;
        int callbackThread = -1;
        InterstitialAd? ad = null;
        LoadAdError? error = null;
        int calls = 0;
        InterstitialAd.Load(n, unit, new AdRequest(), (a, e) =>
        {
            callbackThread = Environment.CurrentManagedThreadId;
            ad = a;
            error = e;
            calls++;
        });

        // With a latency of 0.5 the clock stands at 0.3 here and at 0.8 after the next step, so
        // the callback must come in the second one, and once.
        Advance(n, 0.3);
        Assert.Equal(0, calls);
        Advance(n, 0.5);
        Assert.Equal(1, calls);
        Assert.NotEqual(testThread, callbackThread);
        // A load without an error counts as "filled", so one expected string covers both outcomes
        // and can be compared with the log's result as well.
        Assert.Equal(expected, error?.Message ?? "filled");
        Assert.Equal(expected == "filled", ad != null);
        var log = n.Log.Entries;
        Assert.Equal(("interstitial", "request"), (log[0].Format, log[0].Operation));
        Assert.Equal(("interstitial", "load", expected), (log[1].Format, log[1].Operation, log[1].Result));
    }

    [Fact]
    public void A_full_screen_ad_shows_once_and_closes_only_when_its_close_control_is_there()
    {
        var n = Network(latency: 0);
        RewardedAd? ad = null;
        RewardedAd.Load(n, AdNetwork.SampleIds.Rewarded, new AdRequest(), (a, _) => ad = a);
        Advance(n, 0);
        var events = new List<string>();
        ad!.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.OnAdFullScreenContentFailed += e => events.Add("failed: " + e.Message);
        ad.OnAdPaid += v => events.Add("paid " + v.CurrencyCode);
        double reward = 0;

        Assert.True(ad.CanShowAd());
        ad.Show(r => reward = r.Amount);
        Assert.Same(ad, n.Showing);
        Assert.False(ad.CanShowAd());
        Advance(n, 1);
        Assert.Equal(["opened", "paid USD"], events);
        // Only one second has passed since Show, so Close is refused and the ad stays up. Once
        // CloseAfter more seconds are gone the same call succeeds.
        Assert.False(ad.Close());
        Advance(n, AdFormats.Of(AdFormat.Rewarded).CloseAfter);
        Assert.True(ad.Close());
        Assert.Null(n.Showing);
        // Showing is cleared by Close at once, but the closed event is a callback and arrives only
        // when the network is pumped.
        Advance(n, 0);
        Assert.Equal(["opened", "paid USD", "closed"], events);
        Assert.True(reward > 0);

        // The ad is spent. A second Show reports NotReady through the failed event instead of
        // throwing, and does not take the screen.
        ad.Show(_ => { });
        Advance(n, 0);
        Assert.Equal("failed: " + AdErrors.NotReady, events[^1]);
        Assert.Null(n.Showing);
    }

    [Fact]
    public void A_banner_is_on_screen_once_filled_and_a_newer_load_wins_over_a_stale_answer()
    {
        var n = Network(latency: 0.5);
        var view = new BannerView(n, AdNetwork.SampleIds.Banner, AdSize.Banner, AdPosition.Bottom);
        int loaded = 0;
        view.OnBannerAdLoaded += () => loaded++;
        view.LoadAd(new AdRequest());
        Advance(n, 0.2);
        // The first load is due at 0.5 and this one at 0.7. The clock then moves to 2.2, when both
        // are due, yet only the newer may raise the loaded event.
        view.LoadAd(new AdRequest());
        Assert.False(view.OnScreen);
        Advance(n, 2);
        Assert.Equal(1, loaded);
        Assert.True(view.OnScreen);
        view.Hide();
        Assert.False(view.OnScreen);
        view.Destroy();
        Assert.Empty(n.Banners);
    }

    [Fact]
    public void The_consent_answer_is_stored_and_honoured_on_the_next_run_and_a_damaged_file_asks_again()
    {
        using var dir = new TempDir();
        var path = dir.File("consent.json");

        // An update made offline reports a network error, and the next run on the same path still
        // finds consent required.
        var first = Network(latency: 0, consent: new ConsentStore(path));
        first.Online = () => false;
        FormError? offline = null;
        first.Consent.Update(new ConsentRequestParameters(), e => offline = e);
        Advance(first, 0);
        Assert.Equal(AdErrors.NetworkError, offline?.Message);

        var run1 = Network(latency: 0, consent: new ConsentStore(path));
        run1.Consent.Update(new ConsentRequestParameters(), _ => { });
        Advance(run1, 0);
        Assert.Equal(ConsentStatus.Required, run1.Consent.ConsentStatus);
        bool formDone = false;
        run1.Consent.LoadAndShowConsentFormIfRequired(e => formDone = e == null);
        Assert.True(run1.Consent.FormShowing);
        // A refusal is an answer as well: the form finishes without error, but ads may not be
        // requested.
        run1.Consent.Answer(false);
        Advance(run1, 0);
        Assert.True(formDone);
        Assert.False(run1.Consent.CanRequestAds());

        var run2 = Network(latency: 0, consent: new ConsentStore(path));
        run2.Consent.Update(new ConsentRequestParameters(), _ => { });
        Advance(run2, 0);
        // Obtained means that an answer is stored, not that it was yes. The status and
        // CanRequestAds therefore have to be checked separately.
        Assert.Equal(ConsentStatus.Obtained, run2.Consent.ConsentStatus);
        Assert.False(run2.Consent.CanRequestAds());
        run2.Consent.LoadAndShowConsentFormIfRequired(_ => { });
        Assert.False(run2.Consent.FormShowing);

        // Cut off in the middle of the JSON, so no decision can be read and the status returns to
        // Required.
        File.WriteAllText(path, "{\"decision\":");
        var run3 = Network(latency: 0, consent: new ConsentStore(path));
        run3.Consent.Update(new ConsentRequestParameters(), _ => { });
        Advance(run3, 0);
        Assert.Equal(ConsentStatus.Required, run3.Consent.ConsentStatus);
    }

    [Fact]
    public void The_request_log_is_one_json_object_a_line_and_survives_a_torn_line()
    {
        using var dir = new TempDir();
        var path = dir.File("ads.jsonl");
        // Half an entry with no line end. New entries must start on a fresh line, or the first
        // would be lost with the torn one.
        File.WriteAllText(path, "{\"time\":\"2026-01-01T00:00:00.000Z\",\"form");
        var n = Network(latency: 0, logPath: path);
        var view = new BannerView(n, AdNetwork.SampleIds.Banner, AdSize.MediumRectangle, AdPosition.TopLeft);
        view.LoadAd(new AdRequest());
        view.Hide();
        Advance(n, 0);
        var read = AdRequestLog.Read(path);
        // The load comes last even with zero latency, because its answer waits for the pump while
        // hide is logged at once. The torn entry is skipped.
        Assert.Equal(["request", "hide", "load"], read.ConvertAll(e => e.Operation));
        Assert.All(read, e => Assert.Equal("rectangle", e.Format));
        Assert.Equal(AdNetwork.SampleIds.Banner, read[0].Unit);
    }

    [Fact]
    public void A_callback_that_throws_is_reported_and_the_rest_still_arrive()
    {
        var n = Network(latency: 0);
        var faults = new List<Exception>();
        n.CallbackFailed += faults.Add;
        int after = 0;
        // This load is queued first, so its exception is thrown while the second callback is still
        // owed.
        InterstitialAd.Load(n, AdNetwork.SampleIds.Interstitial, new AdRequest(), (_, _) => throw new InvalidOperationException("boom"));
        InterstitialAd.Load(n, AdNetwork.SampleIds.Interstitial, new AdRequest(), (_, _) => after++);
        Advance(n, 0);
        Assert.Single(faults);
        Assert.Equal(1, after);
    }

    [Fact]
    public void Callbacks_run_beside_the_frame_and_what_they_hand_back_arrives_at_the_next_update()
    {
        var n = Network(latency: 0);
        using var frameWorked = new ManualResetEventSlim(false);
        bool sawTheFrame = false;
        int handed = 0;
        InterstitialAd.Load(n, AdNetwork.SampleIds.Interstitial, new AdRequest(), (_, _) =>
        {
            // a real network's callback does not hold the game up, nor wait for it
            sawTheFrame = frameWorked.Wait(TimeSpan.FromSeconds(2));
            n.RunOnMainThread(() => handed++);
        });
        // Must return while the callback is still blocked. A Pump that ran callbacks inline would
        // sit out the two seconds and leave sawTheFrame false.
        n.Pump();
        frameWorked.Set();           // the rest of the frame, while the callback runs
        n.DrainMainThread();         // this frame's update: the answer is not in yet
        Assert.Equal(0, handed);
        Assert.True(n.WaitForCallbacks());
        Assert.True(sawTheFrame);
        // Work handed over with RunOnMainThread runs inside DrainMainThread, on the thread that
        // calls it, so handed changes only there.
        n.Pump();
        n.DrainMainThread();         // the next frame's update
        Assert.Equal(1, handed);
    }
}
