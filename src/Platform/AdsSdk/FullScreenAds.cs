namespace Silverback.Platform.AdsSdk;

/// <summary>
/// An ad that covers the screen until its close control is used: interstitial, rewarded and
/// app-open. Each loaded ad shows once. Show and destroy are main-thread calls; events arrive
/// on a pool thread.
/// </summary>
public abstract class FullScreenAd
{
    private protected readonly AdNetwork Network;
    private bool _shown;

    private protected FullScreenAd(AdNetwork network, AdFormat format, string unit)
    {
        Network = network;
        Format = format;
        AdUnitId = unit;
    }

    public AdFormat Format { get; }
    public string AdUnitId { get; }
    public bool Destroyed { get; private set; }
    public bool IsTestAd => AdNetwork.IsTestUnit(AdUnitId);

    /// <summary>Network time the ad went on screen.</summary>
    public double ShownAt { get; private set; }

    /// <summary>Seconds after showing when the close control appears.</summary>
    public double CloseAfter => AdFormats.Of(Format).CloseAfter;

    /// <summary>Seconds until the close control appears (0 once it is there).</summary>
    public double RemainingTime => Math.Max(0, ShownAt + CloseAfter - Network.Now);

    public bool Closable => Network.Showing == this && RemainingTime <= 0;

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action<AdValue>? OnAdPaid;

    private protected string Name => AdNetwork.FormatName(Format);

    /// <summary>True when a show would put it on the screen now.</summary>
    public bool CanShowAd() => !Destroyed && !_shown && Network.Showing == null;

    private protected void ShowCore()
    {
        string? problem = Destroyed || _shown ? AdErrors.NotReady : Network.Showing != null ? AdErrors.AnotherAdShowing : null;
        Network.Log.Write(Name, "show", AdUnitId, problem ?? "shown");
        if (problem != null)
        {
            Network.Post(() => OnAdFullScreenContentFailed?.Invoke(new AdError(problem)));
            return;
        }
        _shown = true;
        ShownAt = Network.Now;
        Network.Showing = this;
        var earning = Network.Earning(Format);
        Network.Post(() =>
        {
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(earning);
        });
    }

    /// <summary>The player used the close control (main thread); false while it is not there yet.</summary>
    public bool Close()
    {
        if (!Closable) return false;
        Network.Showing = null;
        Network.Log.Write(Name, "close", AdUnitId, "ok");
        OnClosing();
        Network.Post(() => OnAdFullScreenContentClosed?.Invoke());
        return true;
    }

    /// <summary>The player tapped the creative (main thread).</summary>
    public void Click()
    {
        if (Network.Showing != this) return;
        Network.Log.Write(Name, "click", AdUnitId, "ok");
        Network.Post(() => OnAdClicked?.Invoke());
    }

    private protected virtual void OnClosing() { }

    public void Destroy()
    {
        if (Destroyed) return;
        Destroyed = true;
        Network.Log.Write(Name, "destroy", AdUnitId, "ok");
        // an ad destroyed on the screen leaves it at once
        if (Network.Showing == this) Network.Showing = null;
    }

    /// <summary>Loads one ad and calls back (ad, null) or (null, error) on a pool thread.</summary>
    private protected static void LoadCore<T>(AdNetwork network, AdFormat format, string? unit, Func<T> make, Action<T?, LoadAdError?> onLoaded)
        where T : FullScreenAd
    {
        string name = AdNetwork.FormatName(format);
        unit ??= "";
        network.Log.Write(name, "request", unit, "");
        network.After(network.Latency(), () =>
        {
            var failure = network.Decide(format, unit);
            network.Log.Write(name, "load", unit, failure ?? "filled");
            if (failure != null) onLoaded(null, new LoadAdError(failure));
            else onLoaded(make(), null);
        });
    }
}

/// <summary>An ad that shows and closes, nothing more: the interstitial, and any full-screen format that is no more than that.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(AdNetwork n, AdFormat format, string unit) : base(n, format, unit) { }

    public static void Load(AdNetwork network, string? adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> onLoaded) =>
        Load(network, AdFormat.Interstitial, adUnitId, request, onLoaded);

    /// <summary>Loads an ad of <paramref name="format"/>, shown as an interstitial is.</summary>
    public static void Load(AdNetwork network, AdFormat format, string? adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> onLoaded) =>
        LoadCore(network, format, adUnitId, () => new InterstitialAd(network, format, adUnitId ?? ""), onLoaded);

    public void Show() => ShowCore();
}

public sealed class AppOpenAd : FullScreenAd
{
    private AppOpenAd(AdNetwork n, string unit, ScreenOrientation o) : base(n, AdFormat.AppOpen, unit) => Orientation = o;

    public ScreenOrientation Orientation { get; }

    public static void Load(AdNetwork network, string? adUnitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd?, LoadAdError?> onLoaded) =>
        LoadCore(network, AdFormat.AppOpen, adUnitId, () => new AppOpenAd(network, adUnitId ?? "", orientation), onLoaded);

    public void Show() => ShowCore();
}

/// <summary>A rewarded ad: the reward is granted when it is watched until its close control appears.</summary>
public sealed class RewardedAd : FullScreenAd
{
    private Action<Reward>? _onReward;

    private RewardedAd(AdNetwork n, string unit) : base(n, AdFormat.Rewarded, unit) { }

    public static void Load(AdNetwork network, string? adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> onLoaded) =>
        LoadCore(network, AdFormat.Rewarded, adUnitId, () => new RewardedAd(network, adUnitId ?? ""), onLoaded);

    public void Show(Action<Reward> onUserEarnedReward)
    {
        _onReward = onUserEarnedReward;
        ShowCore();
    }

    private protected override void OnClosing()
    {
        // the close control only appears once the ad was watched through, so closing earns it
        var reward = new Reward("coins", 10);
        var call = _onReward;
        _onReward = null;
        Network.Log.Write(Name, "reward", AdUnitId, reward.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (call != null) Network.Post(() => call(reward));
    }
}
