namespace Silverback.Platform.AdsSdk;

/// <summary>
/// What the network knows of one format: its name in ad-unit ids, the basis of what an
/// impression earns (millionths of a unit of currency), how its creative is drawn, and the
/// words before a full-screen ad's countdown.
/// </summary>
public sealed record AdFormatInfo(AdFormat Format, string Name, long EarningBasis, CreativeKind Creative, string Countdown);

/// <summary>The formats, one row each: a new format is a value of <see cref="AdFormat"/> and a row here.</summary>
public static class AdFormats
{
    private static readonly AdFormatInfo[] Rows =
    [
        new(AdFormat.Banner, "banner", 400, CreativeKind.Banner, ""),
        new(AdFormat.Interstitial, "interstitial", 9_000, CreativeKind.Interstitial, "Close in "),
        new(AdFormat.Rewarded, "rewarded", 14_000, CreativeKind.Rewarded, "Reward in "),
        new(AdFormat.AppOpen, "appopen", 6_000, CreativeKind.AppOpen, "Close in "),
    ];

    public static IReadOnlyList<AdFormatInfo> All => Rows;

    public static AdFormatInfo Of(AdFormat format) => Rows[(int)format];
}
