namespace Silverback.Platform.AdsSdk;

/// <summary>
/// A banner slot on the screen. It is visible from creation until hidden; it draws once a load
/// has filled. Create, show, hide and destroy are main-thread calls; its events arrive on a pool
/// thread.
/// </summary>
public sealed class BannerView
{
    private readonly AdNetwork _network;
    private int _loadGeneration;
    private bool _impressionRecorded;

    public BannerView(AdNetwork network, string? adUnitId, AdSize size, AdPosition position)
    {
        _network = network;
        AdUnitId = adUnitId ?? "";
        Size = size;
        Position = position;
        network.AddBanner(this);
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool Visible { get; private set; } = true;
    public bool Loaded { get; private set; }
    public bool Destroyed { get; private set; }
    public bool IsTestAd => AdNetwork.IsTestUnit(AdUnitId);

    /// <summary>On the screen: visible, filled and not destroyed.</summary>
    public bool OnScreen => Visible && Loaded && !Destroyed;

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdValue>? OnAdPaid;

    private string SizeName => Size == AdSize.MediumRectangle ? "rectangle" : "banner";

    public void LoadAd(AdRequest request)
    {
        if (Destroyed) return;
        int generation = ++_loadGeneration;
        _network.Log.Write(SizeName, "request", AdUnitId, "");
        _network.After(_network.Latency(), () =>
        {
            // a newer load or a destroy made this answer stale
            if (Destroyed || generation != _loadGeneration) return;
            var failure = _network.Decide(AdFormat.Banner, AdUnitId);
            _network.Log.Write(SizeName, "load", AdUnitId, failure ?? "filled");
            if (failure != null)
            {
                OnBannerAdLoadFailed?.Invoke(new LoadAdError(failure));
                return;
            }
            Loaded = true;
            OnBannerAdLoaded?.Invoke();
            if (Visible) RecordImpression();
        });
    }

    public void Show()
    {
        if (Destroyed) return;
        _network.Log.Write(SizeName, "show", AdUnitId, Loaded ? "shown" : "not loaded");
        Visible = true;
        if (Loaded) _network.Post(RecordImpression);
    }

    public void Hide()
    {
        if (Destroyed) return;
        _network.Log.Write(SizeName, "hide", AdUnitId, "ok");
        Visible = false;
    }

    public void Destroy()
    {
        if (Destroyed) return;
        _network.Log.Write(SizeName, "destroy", AdUnitId, "ok");
        Destroyed = true;
        Visible = false;
        _network.RemoveBanner(this);
    }

    /// <summary>
    /// The player tapped the creative (main thread). Its landing page stands in for the
    /// advertiser's: it opens and is left again at once, so the game keeps the screen.
    /// </summary>
    public void Click()
    {
        if (!OnScreen) return;
        _network.Log.Write(SizeName, "click", AdUnitId, "ok");
        _network.Post(() =>
        {
            OnAdClicked?.Invoke();
            OnAdFullScreenContentOpened?.Invoke();
            OnAdFullScreenContentClosed?.Invoke();
        });
    }

    private void RecordImpression()
    {
        // one impression per fill, as a network counts it
        if (_impressionRecorded || Destroyed || !Visible) return;
        _impressionRecorded = true;
        OnAdImpressionRecorded?.Invoke();
        OnAdPaid?.Invoke(_network.Earning(AdFormat.Banner));
    }
}
