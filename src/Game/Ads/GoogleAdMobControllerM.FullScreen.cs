using System.Collections;
using System.Globalization;
using Silverback.Platform.AdsSdk;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Ads;

/// <summary>Interstitial, rewarded and app-open ads.</summary>
public partial class GoogleAdMobControllerM
{
    /// <summary>What differs between the full-screen formats' events: the name their messages use, the word for opening, the load that follows a close.</summary>
    private sealed record FullScreenFormat(string Name, string Opened, Action<GoogleAdMobControllerM> Reload);

    private static class FullScreenFormats
    {
        public static readonly FullScreenFormat Interstitial = new("Interstitial", "opening", c => c.RequestAndLoadInterstitialAd());
        public static readonly FullScreenFormat Rewarded = new("Rewarded", "opening", c => c.RequestAndLoadRewardedAd());
        public static readonly FullScreenFormat AppOpen = new("App open", "opened", c => c.RequestAndLoadAppOpenAd());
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
            format.Reload(this);
        });
        ad.OnAdImpressionRecorded += () => OnMain(() => PrintStatus(name + " ad recorded an impression."));
        ad.OnAdClicked += () => OnMain(() => PrintStatus(name + " ad recorded a click."));
        ad.OnAdFullScreenContentFailed += e => OnMain(() => PrintStatus(name + " ad failed to show with error: " + e.GetMessage()));
        ad.OnAdPaid += value => OnMain(() => PrintPaid(name + " ad received a paid event.", value));
    }

    // ---- interstitial -------------------------------------------------------------------

    public void RequestAndLoadInterstitialAd()
    {
        if (MemoryRestricted || !MayRequest) return;
        if (interstitialAd != null)
        {
            interstitialAd.Destroy();
            interstitialAd = null;
        }
        InterstitialAd.Load(Network, currentIds.InterstitialId, CreateAdRequest(), (ad, error) => OnMain(() =>
        {
            if (error != null)
            {
                string text = "Interstitial ad failed to load with error: " + error.GetMessage();
                PrintStatus(text);
                StatusLine(InterstitialStatusText, text);
                return;
            }
            if (ad == null)
            {
                PrintStatus("Interstitial ad failed to load.");
                StatusLine(InterstitialStatusText, "Interstitial ad failed to load.");
                return;
            }
            PrintStatus("Interstitial ad loaded.");
            StatusLine(InterstitialStatusText, "Interstitial ad loaded");
            interstitialAd = ad;
            Wire(ad, FullScreenFormats.Interstitial);
        }));
    }

    public void ShowInterstitialAd()
    {
        if (MemoryRestricted || AdOnScreen) return;
        if (interstitialAd != null && interstitialAd.CanShowAd())
        {
            interstitialAd.Show();
            return;
        }
        // nothing ready: load one for the next time, show nothing now
        RequestAndLoadInterstitialAd();
    }

    public void DestroyInterstitialAd()
    {
        if (interstitialAd == null) return;
        interstitialAd.Destroy();
        interstitialAd = null;
    }

    // ---- rewarded -----------------------------------------------------------------------

    public void RequestAndLoadRewardedAd()
    {
        // no memory rule; an ad already held stays until this load replaces it
        if (!MayRequest) return;
        RewardedAd.Load(Network, currentIds.RewardedId, CreateAdRequest(), (ad, error) => OnMain(() =>
        {
            if (error != null)
            {
                string text = "Rewarded ad failed to load with error: " + error.GetMessage();
                PrintStatus(text);
                StatusLine(RewardedStatusText, text);
                return;
            }
            if (ad == null)
            {
                PrintStatus("Rewarded ad failed to load.");
                StatusLine(RewardedStatusText, "Rewarded ad failed to load.");
                return;
            }
            PrintStatus("Rewarded ad loaded.");
            StatusLine(RewardedStatusText, "rewarded ad loaded");
            rewardedAd = ad;
            Wire(ad, FullScreenFormats.Rewarded);
        }));
    }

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

    public void RequestAndLoadAppOpenAd()
    {
        if (!MayRequest) return;
        PrintStatus("Requesting App Open ad.");
        if (appOpenAd != null) DestroyAppOpenAd();
        AppOpenAd.Load(Network, currentIds.AppOpenId, ScreenOrientation.LandscapeLeft, CreateAdRequest(), (ad, error) => OnMain(() =>
        {
            if (error != null)
            {
                PrintStatus("App open ad failed to load with error: " + error.GetMessage());
                return;
            }
            if (ad == null)
            {
                PrintStatus("App open ad failed to load.");
                return;
            }
            PrintStatus("App Open ad loaded. Please background the app and return.");
            appOpenAd = ad;
            appOpenExpireTime = LocalNow() + APPOPEN_TIMEOUT;
            Wire(ad, FullScreenFormats.AppOpen);
        }));
    }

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

    public void DestroyAppOpenAd()
    {
        if (appOpenAd == null) return;
        appOpenAd.Destroy();
        appOpenAd = null;
    }
}
