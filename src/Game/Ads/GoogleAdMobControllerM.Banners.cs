using Silverback.Platform.AdsSdk;

namespace Silverback.Game.Ads;

/// <summary>The banner and the rectangle banner: two views, shown and hidden on request.</summary>
public partial class GoogleAdMobControllerM
{
    public void RequestBannerAd()
    {
        if (!MayRequest) return;
        if (bannerView != null) bannerView.Destroy();
        var view = new BannerView(Network, currentIds.BannerId, AdSize.Banner, BannerAdPosition);
        bannerView = view;
        view.OnBannerAdLoaded += () => OnMain(() =>
        {
            PrintStatus("Banner ad loaded.");
            OnAdLoadedEvent.Invoke();
            StatusLine(BannerStatusText, "banner loaded");
        });
        view.OnBannerAdLoadFailed += error => OnMain(() =>
        {
            string text = "Banner ad failed to load with error: " + error.GetMessage();
            PrintStatus(text);
            OnAdFailedToLoadEvent.Invoke();
            StatusLine(BannerStatusText, text);
        });
        view.OnAdImpressionRecorded += () => OnMain(() => PrintStatus("Banner ad recorded an impression."));
        view.OnAdClicked += () => OnMain(() => PrintStatus("Banner ad recorded a click."));
        view.OnAdFullScreenContentOpened += () => OnMain(() =>
        {
            PrintStatus("Banner ad opening.");
            OnAdOpeningEvent.Invoke();
        });
        view.OnAdFullScreenContentClosed += () => OnMain(() =>
        {
            PrintStatus("Banner ad closed.");
            OnAdClosedEvent.Invoke();
        });
        view.OnAdPaid += value => OnMain(() => PrintPaid("Banner ad received a paid event.", value));
        view.LoadAd(CreateAdRequest());
        if (!ShowBannerFromGameLaunching) view.Hide();
    }

    public void ShowBanner()
    {
        if (bannerView != null) bannerView.Show();
        else RequestBannerAd();
    }

    public void HideBanner() => bannerView?.Hide();

    public void DestroyBannerAd()
    {
        if (bannerView == null) return;
        bannerView.Destroy();
        bannerView = null;
    }

    public void RequestRectBannerAd()
    {
        if (!MayRequest) return;
        if (recBannerView != null) recBannerView.Destroy();
        var view = new BannerView(Network, currentIds.BannerId, AdSize.MediumRectangle, RecBannerAdPosition);
        recBannerView = view;
        view.OnBannerAdLoaded += () => OnMain(() =>
        {
            PrintStatus("Rec Banner ad loaded.");
            OnAdLoadedEvent.Invoke();
        });
        view.OnBannerAdLoadFailed += error => OnMain(() =>
        {
            PrintStatus("Rec Banner ad failed to load with error: " + error.GetMessage());
            OnAdFailedToLoadEvent.Invoke();
        });
        view.OnAdImpressionRecorded += () => OnMain(() => PrintStatus("Rec Banner ad recorded an impression."));
        view.OnAdClicked += () => OnMain(() => PrintStatus("Rec Banner ad recorded a click."));
        view.OnAdFullScreenContentOpened += () => OnMain(() =>
        {
            PrintStatus("Rec Banner ad opening.");
            OnAdOpeningEvent.Invoke();
        });
        view.OnAdFullScreenContentClosed += () => OnMain(() =>
        {
            PrintStatus("Rec Banner ad closed.");
            OnAdClosedEvent.Invoke();
        });
        view.OnAdPaid += value => OnMain(() => PrintPaid("Rec Banner ad received a paid event.", value));
        view.LoadAd(CreateAdRequest());
        view.Hide();
    }

    public void ShowRectBanner()
    {
        if (recBannerView != null)
        {
            recBannerView.Show();
            return;
        }
        // the new rectangle stays hidden: this call shows nothing, the next one does
        RequestRectBannerAd();
        if (ShowBannerFromGameLaunching && bannerView == null) RequestBannerAd();
    }

    public void HideRectBanner() => recBannerView?.Hide();
}
