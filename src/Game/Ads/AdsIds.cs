using Silverback.Platform.AdsSdk;

namespace Silverback.Game.Ads;

/// <summary>The ad-unit ids the controller loads from; empty until set.</summary>
public sealed class AdsIds
{
    /// <summary>Used by both the banner and the rectangle banner.</summary>
    public string BannerId = "";
    public string InterstitialId = "";
    public string RewardedId = "";
    public string AppOpenId = "";

    // a format added later than the four above keeps its id here
    private readonly Dictionary<AdFormat, string> _more = new();

    /// <summary>The id of a format's unit.</summary>
    public string this[AdFormat format]
    {
        get => format switch
        {
            AdFormat.Banner => BannerId,
            AdFormat.Interstitial => InterstitialId,
            AdFormat.Rewarded => RewardedId,
            AdFormat.AppOpen => AppOpenId,
            _ => _more.GetValueOrDefault(format, ""),
        };
        set
        {
            switch (format)
            {
                case AdFormat.Banner: BannerId = value; break;
                case AdFormat.Interstitial: InterstitialId = value; break;
                case AdFormat.Rewarded: RewardedId = value; break;
                case AdFormat.AppOpen: AppOpenId = value; break;
                default: _more[format] = value; break;
            }
        }
    }
}
