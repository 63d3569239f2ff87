using Silverback.Platform.Engine;

namespace Silverback.Game.Ads;

/// <summary>
/// The ad controller. One lives for the whole run: the first one marks itself to survive scene
/// loads, any later one destroys itself. For now it only records what was asked of it.
/// </summary>
public class GoogleAdMobControllerM : Behaviour
{
    public static GoogleAdMobControllerM? Instance;

    /// <summary>Requests in order, e.g. "ShowBanner" (tests and the request log read them).</summary>
    public readonly List<string> Requests = new();

    protected override void Awake()
    {
        if (Instance != null && Instance != this && Instance.IsAlive)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public void ShowBanner() => Requests.Add(nameof(ShowBanner));
    public void HideBanner() => Requests.Add(nameof(HideBanner));
    public void ShowRectBanner() => Requests.Add(nameof(ShowRectBanner));
    public void HideRectBanner() => Requests.Add(nameof(HideRectBanner));
    public void ShowInterstitialAd() => Requests.Add(nameof(ShowInterstitialAd));
}
