namespace Silverback.Platform.AdsSdk;

/// <summary>The formats the network serves; each has its row in <see cref="AdFormats"/>.</summary>
public enum AdFormat { Banner, Interstitial, Rewarded, AppOpen }

/// <summary>
/// What the network knows of one format: its name in ad-unit ids, the basis of what an
/// impression earns (millionths of a unit of currency), how its creative is drawn, the words
/// before a full-screen ad's countdown and the seconds until its close control appears.
/// </summary>
public sealed record AdFormatInfo(AdFormat Format, string Name, long EarningBasis, CreativeKind Creative, string Countdown, double CloseAfter)
{
    /// <summary>The network's sample unit of the format: always fills (unless a fill rate is set), marked as a test ad.</summary>
    public string SampleId => "simnet-test-" + Name + "-0000";
}

/// <summary>The formats, one row each: a new format is a value of <see cref="AdFormat"/> and a row here.</summary>
public static class AdFormats
{
    private static readonly AdFormatInfo[] Rows =
    [
        new(AdFormat.Banner, "banner", 400, CreativeKind.Banner, "", CloseAfter: 0),
        new(AdFormat.Interstitial, "interstitial", 9_000, CreativeKind.Interstitial, "Close in ", CloseAfter: 3.0),
        new(AdFormat.Rewarded, "rewarded", 14_000, CreativeKind.Rewarded, "Reward in ", CloseAfter: 5.0),
        new(AdFormat.AppOpen, "appopen", 6_000, CreativeKind.AppOpen, "Close in ", CloseAfter: 2.0),
    ];

    public static IReadOnlyList<AdFormatInfo> All => Rows;

    public static AdFormatInfo Of(AdFormat format) => Rows[(int)format];
}
