using System.Collections;
using System.Globalization;
using Silverback.Game.Ads;
using Silverback.Game.Analytics;
using Silverback.Platform.Animation;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;
using Silverback.Game.Progress;

namespace Silverback.Game.Menu;

/// <summary>The main menu. Its static members are the values shared by the whole program run.</summary>
public partial class MainMenuManager
{
    /// <summary>Coin balance while the program runs; every change is written to "coin" at once.</summary>
    public static int coins;

    /// <summary>Sound on for the next level; set at every menu start, flipped by the sound control.</summary>
    public static bool volume;

    /// <summary>The tap-to-start screen has been passed in this run.</summary>
    public static bool checkofStart;

    /// <summary>The menu has started once in this run (the launch event went out).</summary>
    public static bool notFirstTime;

    /// <summary>Not set by the menu; left for the double-reward flow.</summary>
    public static MainMenuManager? instance;
}

/// <summary>
/// The main menu's controller: tap to start, the coin balance, the gorilla shop, the sound
/// switch, the store page and privacy policy, quitting, and the ads asked for at fixed points.
/// </summary>
public partial class MainMenuManager : Behaviour
{
    public Text CoinDisplay = null!;
    public GameObject HomePanel = null!;
    public GameObject loadingAds = null!;
    public GameObject taptoStartPanel = null!;
    public int unlockAmount2, unlockAmount3;
    public GameObject unlockButton2 = null!, unlockButton3 = null!;
    public GameObject next2 = null!, next3 = null!;
    public GameObject notEnoughCoins = null!;

    /// <summary>Web addresses the rate and privacy controls open (scene content).</summary>
    public string storeUrl = "", privacyPolicyUrl = "";

    private static ProgressStore Store => ProgressStore.Instance;

    private GameAnalytics Analytics => GameAnalytics.Of(Runtime);

    protected override void Start()
    {
        Analytics.Initialize();
        if (!notFirstTime)
        {
            Analytics.NewDesignEvent(GameAnalytics.GameLaunched);
            notFirstTime = true;
        }
        Cursor.visible = true;
        volume = true;
        if (checkofStart)
        {
            HomePanel.SetActive(true);
            taptoStartPanel.SetActive(false);
            EnableAnimator(HomePanel);
        }
        Coins();
        ShowOwnership(Store.ReadInt(StoreKeys.Gorilla2) == 1, unlockButton2, next2);
        ShowOwnership(Store.ReadInt(StoreKeys.Gorilla3) == 1, unlockButton3, next3);
        Application.runInBackground = false;
    }

    private static void ShowOwnership(bool owned, GameObject buy, GameObject select)
    {
        buy.SetActive(!owned);
        select.SetActive(owned);
    }

    private static void EnableAnimator(GameObject go)
    {
        var a = go.GetComponent<Animator>();
        if (a != null) a.enabled = true;
    }

    private void Coins()
    {
        coins = Store.ReadInt(StoreKeys.Coin, coins);
        ShowCoins();
    }

    private void ShowCoins() => CoinDisplay.text = coins.ToString(CultureInfo.InvariantCulture);

    public void startFirstTIme()
    {
        HomePanel.SetActive(true);
        EnableAnimator(HomePanel);
        if (!checkofStart)
        {
            checkofStart = true;
            Store.WriteInt(StoreKeys.StartChecked, 1);
        }
    }

    public void UnlockGorilla2() => Unlock(unlockAmount2, StoreKeys.Gorilla2, unlockButton2, next2, GameAnalytics.Gorilla2Unlocked);

    public void UnlockGorilla3() => Unlock(unlockAmount3, StoreKeys.Gorilla3, unlockButton3, next3, GameAnalytics.Gorilla3Unlocked);

    private void Unlock(int price, string key, GameObject buy, GameObject select, string designEvent)
    {
        // strictly more than the price: a balance equal to it is refused
        if (coins <= price)
        {
            notEnoughCoins.SetActive(true);
            return;
        }
        // the gorilla is saved before the coins it cost: a crash between the two writes must
        // not take the coins and leave the gorilla locked
        Store.WriteInt(key, 1);
        coins = CoinBalance.Of(Runtime).Spend(coins, price);
        Store.WriteInt(StoreKeys.Coin, coins);
        ShowCoins();
        ShowOwnership(true, buy, select);
        Analytics.NewDesignEvent(designEvent);
    }

    /// <summary>Picks gorilla <paramref name="n"/> (its index in the gameplay scene's list).</summary>
    public void Next(int n)
    {
        Store.WriteInt(StoreKeys.SelectedGorilla, n);
        showAd();
    }

    public void Volume() => volume = !volume;

    public void exit() => Application.Quit();

    public void Rate() => Application.OpenURL(storeUrl);

    public void privacyPolicyLink() => Application.OpenURL(privacyPolicyUrl);

    public void ReloadScene() => SceneManager.LoadScene(SceneIndex.MainMenu);

    public void showAd() => StartCoroutine(showAds());

    public void ShowRectBanner() => StartCoroutine(showRec());

    public void hideRec() => GoogleAdMobControllerM.Instance?.HideRectBanner();

    public void ShowTopRightBanner() => GoogleAdMobControllerM.Instance?.ShowBanner();

    public void HideTopRightBanner() => GoogleAdMobControllerM.Instance?.HideBanner();

    // offline, or the player declined ads: no ad can come, so nothing waits for one
    private static bool Offline => !GoogleAdMobControllerM.AdsCanCome;

    private IEnumerator showAds()
    {
        if (Offline)
        {
            loadingAds.SetActive(false);
            yield break;
        }
        loadingAds.SetActive(true);
        yield return new WaitForSecondsRealtime(1f);
        GoogleAdMobControllerM.Instance?.ShowInterstitialAd();
        yield return new WaitForSecondsRealtime(1f);
        loadingAds.SetActive(false);
    }

    private IEnumerator showRec()
    {
        if (Offline) yield break;
        yield return new WaitForSecondsRealtime(0.5f);
        GoogleAdMobControllerM.Instance?.ShowRectBanner();
    }
}
