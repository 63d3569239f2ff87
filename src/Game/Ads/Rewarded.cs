using System.Collections;
using System.Globalization;
using Silverback.Game.Menu;
using Silverback.Game.Session;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;
using Silverback.Game.Progress;

namespace Silverback.Game.Ads;

/// <summary>
/// The double-reward control of the pass panel: after an ad, the level's reward is paid once
/// more. The ad it shows is an interstitial; the coins are paid whether or not one came up.
/// </summary>
public class Rewarded : Behaviour
{
    /// <summary>The object whose text shows the reward after doubling.</summary>
    public GameObject Rewardshowtext = null!;

    /// <summary>The control itself; it goes away once the reward is paid.</summary>
    public GameObject rewardObject = null!;

    /// <summary>This control's own loading overlay, shown while the ad comes up.</summary>
    public GameObject? loadingAds;

    private bool _running;

    // an offer of an ad to a player who declined ads would lead nowhere
    protected override void OnEnable()
    {
        if (GoogleAdMobControllerM.Instance is { IsAlive: true, AdsAllowed: false }) rewardObject.SetActive(false);
    }

    public void ShowRewardedAd()
    {
        // a second tap while the first one's ad comes up must not pay twice
        if (_running || !rewardObject.activeInHierarchy) return;
        StartCoroutine(showAdmobInterstitial());
    }

    private IEnumerator showAdmobInterstitial()
    {
        // offline, or no ads for this run: no ad can come, so nothing is waited for
        if (!GoogleAdMobControllerM.AdsCanCome)
        {
            loadingAds?.SetActive(false);
            yield break;
        }
        _running = true;
        loadingAds?.SetActive(true);
        yield return new WaitForSecondsRealtime(1f);
        GoogleAdMobControllerM.Instance?.ShowInterstitialAd();
        yield return new WaitForSecondsRealtime(1f);
        loadingAds?.SetActive(false);
        HandleUserEarnedReward();
        _running = false;
    }

    public void HandleUserEarnedReward()
    {
        // doubling saturates: a huge reward must not wrap the balance negative
        int doubled = Saturate(2L * GamePlayManager.Reward);
        GamePlayManager.Reward = doubled;
        MainMenuManager.coins = Saturate((long)MainMenuManager.coins + doubled / 2);
        ProgressStore.Instance.WriteInt(StoreKeys.Coin, MainMenuManager.coins);
        var text = Rewardshowtext.GetComponent<Text>();
        if (text != null) text.text = doubled.ToString(CultureInfo.InvariantCulture);
        rewardObject.SetActive(false);
    }

    private static int Saturate(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);
}
