namespace Silverback.Game.Ads;

/// <summary>The ad-unit ids the controller loads from; empty until set.</summary>
public sealed class AdsIds
{
    /// <summary>Used by both the banner and the rectangle banner.</summary>
    public string BannerId = "";
    public string InterstitialId = "";
    public string RewardedId = "";
    public string AppOpenId = "";
}
