namespace Silverback.Platform.AdsSdk;

/// <summary>Where a banner view sits on the screen.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>The screen orientation an app-open ad is made for.</summary>
public enum ScreenOrientation { Portrait, LandscapeLeft, LandscapeRight }

/// <summary>A banner's size in density-independent units (the UI's canvas units).</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static AdSize Banner => new(320, 50);
    public static AdSize MediumRectangle => new(300, 250);
}

/// <summary>Why something failed; the message is the network's own words.</summary>
public class AdError(string message)
{
    public string Message { get; } = message;
    public string GetMessage() => Message;
    public override string ToString() => Message;
}

/// <summary>A load that came back without an ad.</summary>
public sealed class LoadAdError(string message) : AdError(message);

/// <summary>The consent step failed.</summary>
public sealed class FormError(string message) : AdError(message);

/// <summary>The earnings of one impression: currency code and value in millionths.</summary>
public readonly record struct AdValue(string CurrencyCode, long Value);

/// <summary>What a rewarded ad grants once watched.</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>
/// A request for one ad. It carries nothing today: no keywords, extras or targeting; each
/// load takes a fresh one.
/// </summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; } = Array.Empty<string>();
}

/// <summary>What initialisation reports; the network has one adapter, always ready.</summary>
public sealed class InitializationStatus
{
    public IReadOnlyDictionary<string, bool> AdapterReady { get; } = new Dictionary<string, bool> { ["simulated"] = true };
}

/// <summary>The messages the network fails with.</summary>
public static class AdErrors
{
    public const string NoFill = "no fill";
    public const string NetworkError = "network error";
    public const string InvalidAdUnit = "invalid ad unit";
    public const string NotReady = "ad not ready";
    public const string AnotherAdShowing = "another ad is showing";
}
