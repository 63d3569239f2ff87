using System.Globalization;
using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback.Platform.AdsSdk;

/// <summary>What an ad creative on the screen is, for the host that paints it.</summary>
public enum CreativeKind { Banner, Rectangle, Interstitial, Rewarded, AppOpen }

/// <summary>
/// The painted part of an ad: the host draws its art in this rect. It blocks the pointer, as an
/// ad on a phone screen does.
/// </summary>
public sealed class AdCreative : Graphic
{
    public CreativeKind kind;
    public bool testAd;
    public string adUnitId = "";

    /// <summary>Seconds the ad has been on the screen (for the host's animation).</summary>
    public float age;
}

/// <summary>
/// The on-screen side of the network: the banners at their anchors, the full-screen ad with its
/// close control, and the consent form. Built from UI objects on canvases of their own, over the
/// game's, surviving scene loads; the host draws them like the rest of the UI.
/// </summary>
public sealed class AdOverlay
{
    public const string CloseButtonName = "AdCloseButton";
    public const string ConsentAcceptName = "ConsentAccept";
    public const string ConsentDeclineName = "ConsentDecline";

    private readonly Runtime _rt;
    private readonly AdNetwork _network;
    private readonly Dictionary<BannerView, GameObject> _bannerObjects = new();
    private readonly List<BannerView> _stale = new();
    private Canvas? _bannerCanvas;
    private GameObject? _fullScreen;
    private AdCreative? _fullCreative;
    private GameObject? _close;
    private Text? _countdown;
    private int _countdownShown = -1;
    private GameObject? _consent;
    private FullScreenAd? _shownAd;

    internal AdOverlay(Runtime rt, AdNetwork network)
    {
        _rt = rt;
        _network = network;
    }

    /// <summary>The object standing for a banner view, if it has one (tests).</summary>
    public GameObject? ObjectOf(BannerView view) => _bannerObjects.GetValueOrDefault(view);

    public GameObject? FullScreenObject => _fullScreen;
    public GameObject? ConsentObject => _consent;

    /// <summary>Brings the views in line with the network (once a frame, main thread).</summary>
    public void Sync()
    {
        SyncBanners();
        SyncFullScreen();
        SyncConsent();
    }

    private static Vector2 AnchorOf(AdPosition p) => p switch
    {
        AdPosition.Top => new(0.5f, 1f),
        AdPosition.Bottom => new(0.5f, 0f),
        AdPosition.TopLeft => new(0f, 1f),
        AdPosition.TopRight => new(1f, 1f),
        AdPosition.BottomLeft => new(0f, 0f),
        AdPosition.BottomRight => new(1f, 0f),
        _ => new(0.5f, 0.5f),
    };

    private Canvas MakeCanvas(string name, int order)
    {
        var c = UIFactory.CreateCanvas(_rt, name, order);
        EngineObject.DontDestroyOnLoad(c.gameObject);
        return c;
    }

    private void SyncBanners()
    {
        var banners = _network.Banners;
        foreach (var (view, _) in _bannerObjects)
            if (view.Destroyed) _stale.Add(view);
        for (int i = 0; i < _stale.Count; i++)
        {
            EngineObject.Destroy(_bannerObjects[_stale[i]]);
            _bannerObjects.Remove(_stale[i]);
        }
        _stale.Clear();

        for (int i = 0; i < banners.Count; i++)
        {
            var view = banners[i];
            if (!_bannerObjects.TryGetValue(view, out var go))
            {
                if (!view.OnScreen) continue;
                _bannerCanvas ??= MakeCanvas("AdBannerCanvas", 50);
                go = MakeBanner(view);
                _bannerObjects[view] = go;
            }
            if (go.activeSelf != view.OnScreen) go.SetActive(view.OnScreen);
            if (view.OnScreen) go.GetComponent<AdCreative>()!.age += _rt.Time.unscaledDeltaTime;
        }
    }

    private GameObject MakeBanner(BannerView view)
    {
        bool rect = view.Size == AdSize.MediumRectangle;
        var r = UIFactory.CreateRect(_bannerCanvas!, rect ? "AdRectangle" : "AdBanner", AnchorOf(view.Position), Vector2.Zero, new Vector2(view.Size.Width, view.Size.Height));
        var creative = r.gameObject.AddComponent<AdCreative>();
        creative.kind = rect ? CreativeKind.Rectangle : CreativeKind.Banner;
        creative.testAd = view.IsTestAd;
        creative.adUnitId = view.AdUnitId;
        var button = r.gameObject.AddComponent<Button>();
        button.onClick.AddListener(view.Click);
        return r.gameObject;
    }

    private void SyncFullScreen()
    {
        var ad = _network.Showing;
        if (ad == null)
        {
            if (_fullScreen is { activeSelf: true }) _fullScreen.SetActive(false);
            _shownAd = null;
            return;
        }
        if (_fullScreen == null) BuildFullScreen();
        if (_shownAd != ad)
        {
            _shownAd = ad;
            _fullCreative!.kind = AdFormats.Of(ad.Format).Creative;
            _fullCreative.testAd = ad.IsTestAd;
            _fullCreative.adUnitId = ad.AdUnitId;
            _fullCreative.age = 0f;
            _countdownShown = -1;
        }
        if (!_fullScreen!.activeSelf) _fullScreen.SetActive(true);
        _fullCreative!.age += _rt.Time.unscaledDeltaTime;

        int left = (int)Math.Ceiling(ad.RemainingTime);
        if (left != _countdownShown)
        {
            _countdownShown = left;
            _countdown!.text = left <= 0 ? "" : AdFormats.Of(ad.Format).Countdown + left.ToString(CultureInfo.InvariantCulture);
        }
        bool closable = ad.Closable;
        if (_close!.activeSelf != closable) _close.SetActive(closable);
    }

    private void BuildFullScreen()
    {
        var canvas = MakeCanvas("AdFullScreenCanvas", 60);
        // its close control takes the same keys and pad as the menus
        canvas.keyboardNavigation = true;
        var panel = UIFactory.CreateRect(canvas, "AdFullScreen", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Stretch();
        _fullCreative = panel.gameObject.AddComponent<AdCreative>();
        var body = panel.gameObject.AddComponent<Button>();
        // a key must never open the advertiser's page: the picture is clicked with the pointer only
        body.navigable = false;
        body.onClick.AddListener(() => _network.Showing?.Click());
        _countdown = UIFactory.CreateText(panel, "AdCountdown", "", new Vector2(1f, 1f), new Vector2(-24, -24), new Vector2(260, 50), 26f, TextAnchor.MiddleRight);
        _countdown.outline = true;
        var close = UIFactory.CreateButton(panel, CloseButtonName, "Close", new Vector2(1f, 1f), new Vector2(-24, -24), new Vector2(150, 56),
            () => _network.Showing?.Close(), new Color(0f, 0f, 0f, 0.8f), 26f);
        close.preferredFocus = true;
        _close = close.gameObject;
        _close.SetActive(false);
        _fullScreen = panel.gameObject;
    }

    private void SyncConsent()
    {
        bool showing = _network.Consent.FormShowing;
        if (_consent == null)
        {
            if (!showing) return;
            BuildConsent();
        }
        if (_consent!.activeSelf != showing) _consent.SetActive(showing);
    }

    private void BuildConsent()
    {
        var canvas = MakeCanvas("ConsentCanvas", 70);
        // answered with Tab, the arrows and Enter, or the pad, as well as with the pointer
        canvas.keyboardNavigation = true;
        var shade = UIFactory.CreatePanel(canvas, "ConsentForm", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.72f));
        shade.rectTransform.Stretch();
        var card = UIFactory.CreatePanel(shade, "ConsentCard", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 430), new Color(0.97f, 0.97f, 0.95f));
        card.roundness = 0.08f;
        var title = UIFactory.CreateText(card, "ConsentTitle", "Your choice about ads", new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(640, 50), 34f);
        title.color = new Color(0.1f, 0.1f, 0.12f);
        title.bold = true;
        var body = UIFactory.CreateText(card, "ConsentBody",
            "This game is free and shows ads. With your consent, the ad network may store and read data on this device to choose and measure the ads you see.\n\n" +
            "Without it you play the same game with no ads. Your answer is kept on this device; delete consent.json in the game's data folder to be asked again.",
            new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(640, 210), 21f, TextAnchor.UpperLeft);
        body.color = new Color(0.2f, 0.2f, 0.24f);
        var consent = _network.Consent;
        UIFactory.CreateButton(card, ConsentAcceptName, "Consent", new Vector2(0.5f, 0f), new Vector2(150, 36), new Vector2(260, 64),
            () => consent.Answer(true), Color.FromHex(0x2F7DD1), 28f);
        UIFactory.CreateButton(card, ConsentDeclineName, "Do not consent", new Vector2(0.5f, 0f), new Vector2(-150, 36), new Vector2(260, 64),
            () => consent.Answer(false), Color.FromHex(0x5A5F66), 28f);
        _consent = shade.gameObject;
    }
}
