using System.Collections;
using System.Globalization;
using Silverback.Platform.AdsSdk;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Ads;

/// <summary>Interstitial, rewarded and app-open ads.</summary>
public partial class GoogleAdMobControllerM
{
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
            ad.OnAdFullScreenContentOpened += () => OnMain(() =>
            {
                PrintStatus("Interstitial ad opening.");
                OnAdOpeningEvent.Invoke();
            });
            ad.OnAdFullScreenContentClosed += () => OnMain(() =>
            {
                PrintStatus("Interstitial ad closed.");
                OnAdClosedEvent.Invoke();
                RequestAndLoadInterstitialAd();
            });
            ad.OnAdImpressionRecorded += () => OnMain(() => PrintStatus("Interstitial ad recorded an impression."));
            ad.OnAdClicked += () => OnMain(() => PrintStatus("Interstitial ad recorded a click."));
            ad.OnAdFullScreenContentFailed += e => OnMain(() => PrintStatus("Interstitial ad failed to show with error: " + e.GetMessage()));
            ad.OnAdPaid += value => OnMain(() => PrintPaid("Interstitial ad received a paid event.", value));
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
            ad.OnAdFullScreenContentOpened += () => OnMain(() =>
            {
                PrintStatus("Rewarded ad opening.");
                OnAdOpeningEvent.Invoke();
            });
            ad.OnAdFullScreenContentClosed += () => OnMain(() =>
            {
                PrintStatus("Rewarded ad closed.");
                OnAdClosedEvent.Invoke();
                RequestAndLoadRewardedAd();
            });
            ad.OnAdImpressionRecorded += () => OnMain(() => PrintStatus("Rewarded ad recorded an impression."));
            ad.OnAdClicked += () => OnMain(() => PrintStatus("Rewarded ad recorded a click."));
            ad.OnAdFullScreenContentFailed += e => OnMain(() => PrintStatus("Rewarded ad failed to show with error: " + e.GetMessage()));
            ad.OnAdPaid += value => OnMain(() => PrintPaid("Rewarded ad received a paid event.", value));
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
            ad.OnAdFullScreenContentOpened += () => OnMain(() =>
            {
                PrintStatus("App open ad opened.");
                OnAdOpeningEvent.Invoke();
            });
            ad.OnAdFullScreenContentClosed += () => OnMain(() =>
            {
                PrintStatus("App open ad closed.");
                OnAdClosedEvent.Invoke();
                RequestAndLoadAppOpenAd();
            });
            ad.OnAdImpressionRecorded += () => OnMain(() => PrintStatus("App open ad recorded an impression."));
            ad.OnAdClicked += () => OnMain(() => PrintStatus("App open ad recorded a click."));
            ad.OnAdFullScreenContentFailed += e => OnMain(() => PrintStatus("App open ad failed to show with error: " + e.GetMessage()));
            ad.OnAdPaid += value => OnMain(() => PrintPaid("App open ad received a paid event.", value));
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
