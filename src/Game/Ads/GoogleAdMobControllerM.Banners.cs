/*
 * Creates, loads, shows and hides two banner views that share one ad-unit id but differ in size
 * and position. A request builds a view, subscribes its events through Wire, then starts the load;
 * HandleInitCompleteAction makes both requests once the network is ready. A null view field means
 * that the next show call has to request a view first.
 */
using Silverback.Platform.AdsSdk;

namespace Silverback.Game.Ads;

/// <summary>The banner and the rectangle banner: two views, shown and hidden on request.</summary>
public partial class GoogleAdMobControllerM
{
    public void RequestBannerAd()
    {
        // Checked before the destroy, so a request made while ads are not allowed leaves the
        // current view in place.
        if (!MayRequest) return;
        if (bannerView != null) bannerView.Destroy();
        var view = new BannerView(Network, currentIds.BannerId, AdSize.Banner, BannerAdPosition);
        bannerView = view;
        // Handlers go on before LoadAd, so that no result can arrive unheard.
        Wire(view, "Banner", statusLine: true);
        view.LoadAd(CreateAdRequest());
        if (!ShowBannerFromGameLaunching) view.Hide();
    }

    /// <summary>A banner view's events, each moved onto the main thread: its messages, the shared events and, for the banner, its status line.</summary>
    private void Wire(BannerView view, string name, bool statusLine)
    {
        view.OnBannerAdLoaded += () => OnMain(() =>
        {
            PrintStatus(name + " ad loaded.");
            OnAdLoadedEvent.Invoke();
            // Both views raise the shared events, but only the banner writes this line, so the
            // rectangle cannot overwrite it.
            if (statusLine) StatusLine(BannerStatusText, "banner loaded");
        });
        view.OnBannerAdLoadFailed += error => OnMain(() =>
        {
            string text = name + " ad failed to load with error: " + error.GetMessage();
            PrintStatus(text);
            OnAdFailedToLoadEvent.Invoke();
            if (statusLine) StatusLine(BannerStatusText, text);
        });
        view.OnAdImpressionRecorded += () => OnMain(() => PrintStatus(name + " ad recorded an impression."));
        view.OnAdClicked += () => OnMain(() => PrintStatus(name + " ad recorded a click."));
        view.OnAdFullScreenContentOpened += () => OnMain(() =>
        {
            PrintStatus(name + " ad opening.");
            OnAdOpeningEvent.Invoke();
        });
        view.OnAdFullScreenContentClosed += () => OnMain(() =>
        {
            PrintStatus(name + " ad closed.");
            OnAdClosedEvent.Invoke();
        });
        view.OnAdPaid += value => OnMain(() => PrintPaid(name + " ad received a paid event.", value));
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
        // Null makes the next ShowBanner build a new view instead of calling Show on a destroyed
        // one.
        bannerView = null;
    }

    public void RequestRectBannerAd()
    {
        if (!MayRequest) return;
        if (recBannerView != null) recBannerView.Destroy();
        var view = new BannerView(Network, currentIds.BannerId, AdSize.MediumRectangle, RecBannerAdPosition);
        recBannerView = view;
        Wire(view, "Rec Banner", statusLine: false);
        view.LoadAd(CreateAdRequest());
        // Hidden whatever ShowBannerFromGameLaunching says, unlike the banner.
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
        // With the flag on, a banner dropped by DestroyBannerAd is requested again here; an
        // existing one is left as it is.
        if (ShowBannerFromGameLaunching && bannerView == null) RequestBannerAd();
    }

    public void HideRectBanner() => recBannerView?.Hide();
}
