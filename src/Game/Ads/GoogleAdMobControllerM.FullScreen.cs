using System.Collections;
using System.Globalization;
using Silverback.Platform.AdsSdk;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Ads;

/// <summary>Interstitial, rewarded and app-open ads.</summary>
public partial class GoogleAdMobControllerM
{
    /// <summary>
    /// What differs between the full-screen formats: the name and the word for opening in their
    /// messages, what a load says, whether it obeys the memory rule and whether it replaces the
    /// ad it holds, and where that ad is kept. Start-up loads them in this order; after a close
    /// each loads its next one. A new format is a row here (and its row in the network's
    /// formats); one that shows as an interstitial does needs no more than a show like
    /// <see cref="ShowInterstitialAd"/>.
    /// </summary>
    /// <param name="Loaded">said once an ad came</param>
    /// <param name="LoadedLine">its status line's text then (null: it has no status line)</param>
    /// <param name="Restricted">off on a device with less memory than <see cref="RamRangeToRestrictAds"/></param>
    /// <param name="Replaces">a load destroys the ad held first; else the held one stays until the new one comes</param>
    /// <param name="Requesting">said before each load</param>
    /// <param name="Enabled">whether start-up loads one</param>
    /// <param name="Load">the network's load for the format (null: as an interstitial)</param>
    /// <param name="Held">the ad kept, read and set (null: kept with the controller's other ads)</param>
    /// <param name="OnLoaded">what else a loaded ad sets</param>
    private sealed record FullScreenFormat(
        AdFormat Format, string Name, string Opened, string Loaded,
        string? LoadedLine = null, Func<GoogleAdMobControllerM, Text?>? StatusText = null,
        bool Restricted = false, bool Replaces = true, string? Requesting = null,
        Func<GoogleAdMobControllerM, bool>? Enabled = null,
        Action<GoogleAdMobControllerM, string, Action<FullScreenAd?, LoadAdError?>>? Load = null,
        (Func<GoogleAdMobControllerM, FullScreenAd?> Get, Action<GoogleAdMobControllerM, FullScreenAd?> Set)? Held = null,
        Action<GoogleAdMobControllerM>? OnLoaded = null);

    private static readonly FullScreenFormat Interstitial = new(AdFormat.Interstitial, "Interstitial", "opening", "Interstitial ad loaded.",
        LoadedLine: "Interstitial ad loaded", StatusText: c => c.InterstitialStatusText, Restricted: true,
        Load: (c, unit, done) => InterstitialAd.Load(c.Network, unit, c.CreateAdRequest(), done),
        Held: (c => c.interstitialAd, (c, ad) => c.interstitialAd = (InterstitialAd?)ad));

    private static readonly FullScreenFormat Rewarded = new(AdFormat.Rewarded, "Rewarded", "opening", "Rewarded ad loaded.",
        LoadedLine: "rewarded ad loaded", StatusText: c => c.RewardedStatusText, Replaces: false,
        Load: (c, unit, done) => RewardedAd.Load(c.Network, unit, c.CreateAdRequest(), done),
        Held: (c => c.rewardedAd, (c, ad) => c.rewardedAd = (RewardedAd?)ad));

    private static readonly FullScreenFormat AppOpen = new(AdFormat.AppOpen, "App open", "opened", "App Open ad loaded. Please background the app and return.",
        Requesting: "Requesting App Open ad.", Enabled: c => c.IsAppOpenAd,
        Load: (c, unit, done) => AppOpenAd.Load(c.Network, unit, ScreenOrientation.LandscapeLeft, c.CreateAdRequest(), done),
        Held: (c => c.appOpenAd, (c, ad) => c.appOpenAd = (AppOpenAd?)ad),
        OnLoaded: c => c.appOpenExpireTime = c.LocalNow() + APPOPEN_TIMEOUT);

    private static readonly FullScreenFormat[] FullScreenFormats = [Interstitial, Rewarded, AppOpen];

    // the ads of formats that have no field of their own
    private readonly Dictionary<AdFormat, FullScreenAd?> _held = new();

    private FullScreenAd? HeldAd(FullScreenFormat f) => f.Held is { } h ? h.Get(this) : _held.GetValueOrDefault(f.Format);

    private void Hold(FullScreenFormat f, FullScreenAd? ad)
    {
        if (f.Held is { } h) h.Set(this, ad);
        else _held[f.Format] = ad;
    }

    /// <summary>Start-up: one ad of each full-screen format.</summary>
    private void LoadFullScreenAds()
    {
        foreach (var f in FullScreenFormats)
            if (f.Enabled?.Invoke(this) ?? true) LoadFullScreen(f);
    }

    private void LoadFullScreen(FullScreenFormat f)
    {
        if ((f.Restricted && MemoryRestricted) || !MayRequest) return;
        if (f.Requesting != null) PrintStatus(f.Requesting);
        if (f.Replaces) DestroyFullScreen(f);
        var load = f.Load ?? ((c, unit, done) => InterstitialAd.Load(c.Network, f.Format, unit, c.CreateAdRequest(), done));
        load(this, currentIds[f.Format], (ad, error) => OnMain(() =>
        {
            var line = f.StatusText?.Invoke(this);
            if (error != null || ad == null)
            {
                string text = error != null ? f.Name + " ad failed to load with error: " + error.GetMessage() : f.Name + " ad failed to load.";
                PrintStatus(text);
                StatusLine(line, text);
                return;
            }
            PrintStatus(f.Loaded);
            if (f.LoadedLine != null) StatusLine(line, f.LoadedLine);
            Hold(f, ad);
            f.OnLoaded?.Invoke(this);
            Wire(ad, f);
        }));
    }

    private void DestroyFullScreen(FullScreenFormat f)
    {
        var ad = HeldAd(f);
        if (ad == null) return;
        ad.Destroy();
        Hold(f, null);
    }

    /// <summary>Shows the format's ad as an interstitial shows; with none ready it loads one for the next time.</summary>
    private void ShowFullScreen(FullScreenFormat f)
    {
        if ((f.Restricted && MemoryRestricted) || AdOnScreen) return;
        if (HeldAd(f) is InterstitialAd ad && ad.CanShowAd())
        {
            ad.Show();
            return;
        }
        // nothing ready: load one for the next time, show nothing now
        LoadFullScreen(f);
    }

    /// <summary>A loaded full-screen ad's events, each moved onto the main thread: its messages, the shared opening and closing events, and the next load once it closes.</summary>
    private void Wire(FullScreenAd ad, FullScreenFormat format)
    {
        string name = format.Name;
        ad.OnAdFullScreenContentOpened += () => OnMain(() =>
        {
            PrintStatus(name + " ad " + format.Opened + ".");
            OnAdOpeningEvent.Invoke();
        });
        ad.OnAdFullScreenContentClosed += () => OnMain(() =>
        {
            PrintStatus(name + " ad closed.");
            OnAdClosedEvent.Invoke();
            LoadFullScreen(format);
        });
        ad.OnAdImpressionRecorded += () => OnMain(() => PrintStatus(name + " ad recorded an impression."));
        ad.OnAdClicked += () => OnMain(() => PrintStatus(name + " ad recorded a click."));
        ad.OnAdFullScreenContentFailed += e => OnMain(() => PrintStatus(name + " ad failed to show with error: " + e.GetMessage()));
        ad.OnAdPaid += value => OnMain(() => PrintPaid(name + " ad received a paid event.", value));
    }

    // ---- interstitial -------------------------------------------------------------------

    public void RequestAndLoadInterstitialAd() => LoadFullScreen(Interstitial);

    public void ShowInterstitialAd() => ShowFullScreen(Interstitial);

    public void DestroyInterstitialAd() => DestroyFullScreen(Interstitial);

    // ---- rewarded -----------------------------------------------------------------------

    public void RequestAndLoadRewardedAd() => LoadFullScreen(Rewarded);

    public void ShowRewardedAd()
    {
        if (AdOnScreen) return;
        if (rewardedAd != null && rewardedAd.CanShowAd())
        {
            rewardedAd.Show(reward => OnMain(() =>
            {
                PrintStatus("Rewarded ad granted a reward: " + reward.Amount.ToString(CultureInfo.InvariantCulture));
                GrantRewards();
            }));
            return;
        }
        RequestAndLoadRewardedAd();
        if (TestAds) StartCoroutine(ShowTestingRewardedTestAd());
    }

    /// <summary>The simulated rewarded ad of test mode: a panel that grants after a second.</summary>
    public IEnumerator ShowTestingRewardedTestAd()
    {
        Time.timeScale = 1f;
        // a scene without the template has no simulated panel to show
        if (DummyRewardedAd == null) yield break;
        dummyRewardedAd = DummyRewardedAd(Runtime);
        var remaining = GameObject.Find("rewardRemainingTime")?.GetComponent<Text>();
        var close = GameObject.Find("Close ad btn");
        close?.SetActive(false);
        close?.GetComponent<Button>()?.onClick.AddListener(ButtonClicked);
        yield return new WaitForSeconds(1f);
        if (remaining != null) remaining.text = "Reward Granted";
        close?.SetActive(true);
        GrantRewards();
        yield return null;
    }

    public void ButtonClicked()
    {
        if (dummyRewardedAd != null) Destroy(dummyRewardedAd);
    }

    /// <summary>The reward hook: the coins of a double reward are paid by the Rewarded control, not here.</summary>
    public void GrantRewards() => Runtime.Log.Info("rewards Granted");

    // ---- app open -----------------------------------------------------------------------

    public void RequestAndLoadAppOpenAd() => LoadFullScreen(AppOpen);

    public bool IsAppOpenAdAvailable => appOpenAd != null && appOpenAd.CanShowAd() && LocalNow() < appOpenExpireTime;

    public void OnAppStateChanged(AppState state)
    {
        // straight to the log, whatever IsPrint says (and it is off after start-up)
        Runtime.Log.Info("App State is " + state);
        OnMain(() =>
        {
            if (state == AppState.Foreground) ShowAppOpenAd();
        });
    }

    public void ShowAppOpenAd()
    {
        // a stale ad is neither shown nor replaced
        if (IsAppOpenAdAvailable) appOpenAd!.Show();
    }

    public void DestroyAppOpenAd() => DestroyFullScreen(AppOpen);
}
