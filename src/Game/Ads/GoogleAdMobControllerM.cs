using System.Globalization;
using Silverback.Platform.AdsSdk;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Ads;

/// <summary>Where the controller is in its start-up.</summary>
public enum AdControllerState { Created, WaitingForConsent, Initialising, Ready, NoAds }

/// <summary>
/// The game's one ad controller and the only code that talks to the ad network and its consent
/// step. The first one marks itself to survive scene loads; any later one destroys itself.
/// It asks for consent (or, in test mode, goes straight on), initialises the network, picks
/// the ad-unit ids and loads one ad of each format.
///
/// Threads: the network calls back on pool threads. Everything that touches the controller's
/// fields, the status lines or the notification events is moved to the main thread first,
/// through the network's run-at-next-update queue.
/// </summary>
public partial class GoogleAdMobControllerM : Behaviour
{
    public static GoogleAdMobControllerM? Instance;

    // settings (scene content)
    public AdsIds AndroidIds = new();
    public AdPosition BannerAdPosition = AdPosition.Top;
    public AdPosition RecBannerAdPosition = AdPosition.Top;
    public bool TestAds;
    public bool ShowBannerFromGameLaunching;
    public bool IsAppOpenAd;
    public int RamRangeToRestrictAds = 1024;
    public Text? BannerStatusText, InterstitialStatusText, RewardedStatusText;
    /// <summary>Template of the simulated rewarded panel: builds it and returns its root.</summary>
    public Func<Runtime, GameObject>? DummyRewardedAd;
    public bool IsPrint;
    public UIEvent OnAdLoadedEvent = new();
    public UIEvent OnAdFailedToLoadEvent = new();
    public UIEvent OnAdOpeningEvent = new();
    public UIEvent OnAdClosedEvent = new();

    // runtime state
    public AdsIds currentIds = new();
    public BannerView? bannerView, recBannerView;
    public InterstitialAd? interstitialAd;
    public RewardedAd? rewardedAd;
    public GameObject? dummyRewardedAd;
    public AppOpenAd? appOpenAd;
    public DateTime appOpenExpireTime = DateTime.MinValue;
    public static readonly TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);

    /// <summary>The local clock that app-open freshness is measured on (tests set it).</summary>
    public Func<DateTime> LocalNow = static () => DateTime.Now;

    public AdControllerState State { get; private set; } = AdControllerState.Created;

    private const string PaidFormat = "{0} (currency: {1}, value: {2}";
    private bool _duplicate;
    private AdNetwork? _network;

    private AdNetwork Network => _network ??= Runtime.GetSystem<AdsSystem>().Network;

    protected override void Awake()
    {
        if (Instance != null && Instance != this && Instance.IsAlive)
        {
            // the destroy lands at the end of a frame; until then this one must stay quiet
            _duplicate = true;
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (_duplicate) return;
        var network = Network;
        if (TestAds)
        {
            State = AdControllerState.Initialising;
            network.Initialize(HandleInitCompleteAction);
        }
        else
        {
            State = AdControllerState.WaitingForConsent;
            var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
            network.Consent.Update(request, OnConsentInfoUpdated);
        }
        if (IsAppOpenAd) network.AppStateChanged += OnAppStateChanged;
        // from here on the whole game's log is silent; the status lines are not
        Runtime.Log.logEnabled = false;
    }

    /// <summary>Runs an action on the main thread at the next update, unless this controller is gone.</summary>
    private void OnMain(Action action) => Network.RunOnMainThread(() =>
    {
        if (IsAlive) action();
    });

    private void OnConsentInfoUpdated(FormError? error)
    {
        // the consent step's callbacks touch the controller's state: take them to the main thread
        OnMain(() =>
        {
            if (error != null)
            {
                Runtime.Log.Info(error.Message);
                State = AdControllerState.NoAds;
                return;
            }
            Network.Consent.LoadAndShowConsentFormIfRequired(formError => OnMain(() =>
            {
                if (formError != null)
                {
                    Runtime.Log.Info(formError.Message);
                    State = AdControllerState.NoAds;
                    return;
                }
                if (Network.Consent.CanRequestAds())
                {
                    State = AdControllerState.Initialising;
                    Network.Initialize(HandleInitCompleteAction);
                }
                else
                {
                    State = AdControllerState.NoAds;
                }
            }));
        });
    }

    private void HandleInitCompleteAction(InitializationStatus status)
    {
        // the id choice happens here, on the network's thread; the loads go to the main thread
        if (TestAds)
        {
            foreach (var f in AdFormats.All) currentIds[f.Format] = f.SampleId;
        }
        else
        {
            currentIds = AndroidIds;
        }
        OnMain(() =>
        {
            State = AdControllerState.Ready;
            RequestBannerAd();
            RequestRectBannerAd();
            LoadFullScreenAds();
        });
    }

    public AdRequest CreateAdRequest() => new();

    /// <summary>
    /// Ads may be asked for: in test mode, or once the player consented. Before the answer, and
    /// for good after a refusal or a failed consent step, nothing is requested at all.
    /// </summary>
    public bool AdsAllowed => TestAds || State is AdControllerState.Initialising or AdControllerState.Ready;

    private bool MayRequest => AdsAllowed;

    /// <summary>A full-screen ad is up: another show must leave it be.</summary>
    private bool AdOnScreen => Network.Showing != null;

    /// <summary>
    /// Whether an ad could come now (the run's controller allows ads and the device is online):
    /// a caller that would wait on a loading screen for one waits only then.
    /// </summary>
    public static bool AdsCanCome =>
        Instance is { IsAlive: true, AdsAllowed: true } && Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>Interstitials are off on devices with less memory than the threshold (strictly less).</summary>
    private bool MemoryRestricted => Runtime.Application.systemMemorySize < RamRangeToRestrictAds;

    public void PrintStatus(string message)
    {
        if (IsPrint) Runtime.Log.Info(message);
    }

    private void StatusLine(Text? line, string text)
    {
        if (IsPrint && line != null) line.text = text;
    }

    private void PrintPaid(string sentence, AdValue value) =>
        PrintStatus(string.Format(CultureInfo.InvariantCulture, PaidFormat, sentence, value.CurrencyCode, value.Value));

    public void OpenAdInspector()
    {
        Network.OpenAdInspector(error => OnMain(() =>
        {
            if (error != null) PrintStatus("ad Inspector failed to open with error: " + error);
            else PrintStatus("Ad Inspector opened successfully.");
        }));
    }
}
