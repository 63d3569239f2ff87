using System.Collections;
using Silverback.Game.Ads;
using Silverback.Game.Analytics;
using Silverback.Game.Camera;
using Silverback.Game.Combat;
using Silverback.Game.Menu;
using Silverback.Platform.Animation;
using Silverback.Platform.Audio;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;
using Silverback.Game.Levels;
using Silverback.Game.Progress;

namespace Silverback.Game.Session;

/// <summary>
/// The spine of one level: activates the chosen gorilla, holds the level behind its start
/// screen, and owns the three ways out: completion, death and leaving.
/// </summary>
public partial class GamePlayManager : Behaviour
{
    public static GamePlayManager? instance;

    /// <summary>Coins paid for completing the current level; set by the stage setup.</summary>
    public static int Reward;

    // per gorilla, indexed by i
    public GameObject[] gorilla = Array.Empty<GameObject>();
    public Animator[] PlayerAn = Array.Empty<Animator>();
    public GameObject[] rotateCam = Array.Empty<GameObject>();
    public GameObject[] confetti1 = Array.Empty<GameObject>();
    public GameObject[] confetti2 = Array.Empty<GameObject>();
    public GameObject[] targetLockCam = Array.Empty<GameObject>();
    public SpecialAttack[] SAA = Array.Empty<SpecialAttack>();

    // scene references
    public GameObject loadingAds = null!;
    public GameObject passpanel = null!;
    public GameObject pausepanel = null!;
    public GameObject Fail_Panel = null!;
    public GameObject MapCanvas = null!;
    public GameObject Block = null!;
    public GameObject UI = null!;
    public GameObject WayPointCanvas = null!;
    public ShakeScreen? Sh;
    public AudioSource? WinSound, BG, FailSound, confettiAudio;
    public Text RewardDisplay = null!;
    public Text OnFailRewardDisplay = null!;
    public Text TotalBananas = null!;
    public StageManager SM = null!;
    public Image? tl_Button_Image;
    public Button? targetLockAttack;

    // level flow
    public int i;
    public Transform currentPlayer = null!;
    public bool checkFininsh;
    public bool completeLevel;

    /// <summary>The level's one result so far; a revive takes a death back.</summary>
    public LevelResult Result { get; private set; }

    /// <summary>How many times the gorilla was revived in this level.</summary>
    public int Revives { get; private set; }

    /// <summary>Play has begun, nothing is paused and the level has no result: only then do the controls set the time scale.</summary>
    public bool InPlay => _played && Result == LevelResult.None && !pausepanel.activeSelf;

    // in-level actions
    public AudioSource? footsteps, footstepsSprint;
    public bool attackRange, lockOnInitiation, timeSlowed, specialAttackHappening;
    public float timeMrFreeman;
    public GameObject? atkBtnWhenNotNearEnemy, atkBtnWhenNearEnemy, runBtnWhenRunning, runBtnWhenNotRunning, runBtnCircle;

    // tutorial
    public GameObject[] tutorial = Array.Empty<GameObject>();

    private static ProgressStore Store => ProgressStore.Instance;

    private GameAnalytics Analytics => GameAnalytics.Of(Runtime);

    protected override void Awake()
    {
        instance = this;
        i = Store.ReadInt(StoreKeys.SelectedGorilla);
        // a value the game never writes must not take the level down: fall back to the first gorilla
        if (i < 0 || i >= gorilla.Length) i = 0;
        currentPlayer = gorilla[i].transform;
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        Analytics.Initialize();
        gorilla[i].SetActive(true);
        checkFininsh = false;
        if (!MainMenuManager.volume) AudioListener.volume = 0f;
        MainMenuManager.coins = Store.ReadInt(StoreKeys.Coin, MainMenuManager.coins);
        yield return new WaitForSeconds(0.2f);
        // the target marker stays once Play was pressed, however early
        if (!_played) WayPointCanvas.SetActive(false);
        Invoke(Checked, 3f);
        Invoke(StartWait, 0.05f);
    }

    private void Checked() => checkFininsh = true;

    // a Play pressed before the hold began must not be undone by it (the level would crawl on)
    private bool _played;

    private void StartWait()
    {
        if (!_played) Time.timeScale = 0.1f;
    }

    private static string LevelEvent(string prefix) => prefix + Store.ReadInt(StoreKeys.Level).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void PlayNow()
    {
        _played = true;
        WayPointCanvas.SetActive(true);
        Time.timeScale = 1f;
        Analytics.NewDesignEvent(LevelEvent(GameAnalytics.LevelStarted));
        GoogleAdMobControllerM.Instance?.ShowBanner();
    }

    public void onComplete()
    {
        completeLevel = true;
        if (!checkFininsh) return;
        // one result per level: a second completion pays nothing, a dead gorilla wins nothing
        if (Result != LevelResult.None) return;
        Result = LevelResult.Completed;
        ClosePause();
        EndSprintHint();
        HoldForVictory();
        PlayerAn[i].ResetTrigger("WeakAttack");
        Analytics.NewDesignEvent(LevelEvent(GameAnalytics.LevelCompleted));
        StartCoroutine(CompleteWait());
        Block.SetActive(true);
        WayPointCanvas.SetActive(false);
        SM.StopTutorial();
    }

    // the victory, in game time from the completion: the win sound, the roar under the
    // circling camera, the confetti, and the pass panel with the reward paid
    public const float WinSoundAt = 0.5f;
    public const float VictoryRoarAt = 3f;
    public const float ConfettiAt = 4f;
    public const float PassPanelAt = 8f;

    /// <summary>From the death to the fail panel with its consolation, in game time.</summary>
    public const float FailPanelAt = 4f;

    private IEnumerator CompleteWait()
    {
        yield return new WaitForSeconds(WinSoundAt);
        BG?.Stop();
        WinSound?.Play();
        yield return new WaitForSeconds(VictoryRoarAt - WinSoundAt);
        UI.SetActive(false);
        MapCanvas.SetActive(false);
        PlayerAn[i].SetTrigger("Roar");
        rotateCam[i].SetActive(true);
        Sh?.TriggerShake();
        Handheld.Vibrate();
        yield return new WaitForSeconds(ConfettiAt - VictoryRoarAt);
        confetti1[i].SetActive(true);
        confettiAudio?.Play();
        confetti2[i].SetActive(true);
        yield return new WaitForSeconds(PassPanelAt - ConfettiAt);
        confettiAudio?.Stop();
        Time.timeScale = 0.1f;
        MainMenuManager.coins = CoinBalance.Add(MainMenuManager.coins, Reward);
        RewardDisplay.text = Reward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // the reward and the levels it opens are saved together: a crash between them must not
        // leave the coins paid and the next level shut
        Store.InTransaction(() =>
        {
            Store.WriteInt(StoreKeys.Coin, MainMenuManager.coins);
            var done = LevelCatalogue.Find(Store.ReadInt(StoreKeys.Level));
            if (done != null)
                foreach (var key in done.UnlockKeys) Store.WriteString(key, StoreKeys.Unlocked);
        });
        passpanel.SetActive(true);
        StartCoroutine(showRec(passpanel));
        StartCoroutine(showAds(passpanel));
    }

    /// <summary>The won gorilla is out of the fight: nothing hurts it and its controls no longer move it.</summary>
    private void HoldForVictory()
    {
        var g = gorilla[i];
        var health = g.GetComponent<Health>();
        if (health != null) health.invulnerable = true;
        var ctl = g.GetComponent<ThirdPersonController>();
        if (ctl != null)
        {
            ctl.Stop();
            ctl.enabled = false;
        }
        var melee = g.GetComponent<PlayerMeleeAttack>();
        if (melee != null) melee.enabled = false;
        var shove = g.GetComponent<Knockback>();
        if (shove != null) shove.enabled = false;
        g.GetComponent<LockOn>()?.StopDash();
    }

    /// <summary>A result ends a pause first, so no result opens under the pause panel nor waits at its speed.</summary>
    private void ClosePause()
    {
        if (!pausepanel.activeSelf) return;
        pausepanel.SetActive(false);
        AudioListener.volume = 1f;
        Time.timeScale = 1f;
        hideRec();
    }

    public void Death()
    {
        // a won level is not lost, and a death is told once
        if (Result != LevelResult.None) return;
        Result = LevelResult.Failed;
        ClosePause();
        EndSprintHint();
        gorilla[i].GetComponent<LockOn>()?.StopForDeath();
        FailSound?.Play();
        SM.StopTutorial();
        Block.SetActive(true);
        UI.SetActive(false);
        MapCanvas.SetActive(false);
        Analytics.NewDesignEvent(LevelEvent(GameAnalytics.LevelFailed));
        Invoke(onDeathWait, FailPanelAt);
        WayPointCanvas.SetActive(false);
    }

    private void onDeathWait()
    {
        int bonus = Rand.Range(Balance.ConsolationMin, Balance.ConsolationMaxExclusive);
        MainMenuManager.coins = CoinBalance.Add(MainMenuManager.coins, bonus);
        OnFailRewardDisplay.text = bonus.ToString(System.Globalization.CultureInfo.InvariantCulture);
        TotalBananas.text = MainMenuManager.coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Store.WriteInt(StoreKeys.Coin, MainMenuManager.coins);
        Time.timeScale = 0f;
        passpanel.SetActive(false);
        Fail_Panel.SetActive(true);
        StartCoroutine(showAds(Fail_Panel));
        StartCoroutine(showRec(Fail_Panel));
    }

    public void Pause()
    {
        // nothing to pause once the level has its result
        if (Result != LevelResult.None) return;
        AudioListener.volume = 0f;
        Time.timeScale = 0.1f;
        MapCanvas.SetActive(false);
        UI.SetActive(false);
        pausepanel.SetActive(true);
        WayPointCanvas.SetActive(false);
        StartCoroutine(showAds(pausepanel));
        StartCoroutine(showRec(pausepanel));
    }

    public void resume()
    {
        // only a paused game resumes (a stray resume would bring the HUD back over a result panel)
        if (!pausepanel.activeSelf || Result != LevelResult.None) return;
        AudioListener.volume = 1f;
        UI.SetActive(true);
        // a pause taken on the start screen goes back to its hold: only PLAY starts the level
        Time.timeScale = _played ? 1f : 0.1f;
        MapCanvas.SetActive(true);
        pausepanel.SetActive(false);
        WayPointCanvas.SetActive(_played);
        hideRec();
    }

    public void restart()
    {
        Analytics.NewDesignEvent(LevelEvent(GameAnalytics.LevelRestarted));
        AudioListener.volume = 1f;
        Time.timeScale = 1f;
        SceneManager.LoadScene(SceneIndex.Gameplay);
        hideRec();
    }

    public void Next()
    {
        GoogleAdMobControllerM.Instance?.HideBanner();
        hideRec();
        int level = Store.ReadInt(StoreKeys.Level);
        if (level < LevelCatalogue.Count)
        {
            Store.WriteInt(StoreKeys.Level, level + 1);
            SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
        }
        else
        {
            SceneManager.LoadScene(SceneIndex.MainMenu);
        }
        Time.timeScale = 1f;
        AudioListener.volume = 1f;
    }

    public void home()
    {
        GoogleAdMobControllerM.Instance?.HideBanner();
        hideRec();
        AudioListener.volume = 1f;
        Time.timeScale = 1f;
        SceneManager.LoadScene(SceneIndex.MainMenu);
    }

    public void showAdNow() => StartCoroutine(showAds());

    // offline, or the player declined ads: no ad can come, so nothing waits for one
    private static bool Online => GoogleAdMobControllerM.AdsCanCome;

    private IEnumerator showAds(GameObject? askedBy = null)
    {
        if (!Online)
        {
            loadingAds.SetActive(false);
            yield break;
        }
        loadingAds.SetActive(true);
        yield return new WaitForSecondsRealtime(1f);
        // a panel closed during the wait (a quick resume) must not get a full-screen ad over play
        if (!StillOpen(askedBy))
        {
            loadingAds.SetActive(false);
            yield break;
        }
        GoogleAdMobControllerM.Instance?.ShowInterstitialAd();
        yield return new WaitForSecondsRealtime(1f);
        loadingAds.SetActive(false);
    }

    private IEnumerator showRec(GameObject? askedBy = null)
    {
        if (!Online) yield break;
        yield return new WaitForSecondsRealtime(2f);
        if (StillOpen(askedBy)) GoogleAdMobControllerM.Instance?.ShowRectBanner();
    }

    private static bool StillOpen(GameObject? panel) => panel == null || panel.activeInHierarchy;

    public void hideRec() => GoogleAdMobControllerM.Instance?.HideRectBanner();

    /// <summary>The revive of the fail panel: the death is taken back and the level plays on.</summary>
    public void Revived()
    {
        if (Result != LevelResult.Failed) return;
        Result = LevelResult.None;
        Revives++;
        SM.ShowAllControls();
        gorilla[i].GetComponent<LockOn>()?.Revived();
    }

    public void CloseTutorial()
    {
        tutorial = GameObject.FindGameObjectsWithTag("Tutorial");
        foreach (var t in tutorial) t.SetActive(false);
    }
}

/// <summary>How a level has ended so far.</summary>
public enum LevelResult
{
    None,
    Completed,
    Failed,
}
