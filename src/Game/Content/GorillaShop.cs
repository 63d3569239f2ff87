using Silverback.Game.Levels;

namespace Silverback.Game.Content;

/// <summary>
/// The shop's prices and the web addresses of the menu, in one place. A level pays about ten to
/// eighteen coins (the hunts more), and buying needs strictly more coins than the price.
/// </summary>
public static class GorillaShop
{
    /// <summary>The silver gorilla (the second): within reach after the first few levels.</summary>
    public const int SilverGorillaPrice = Balance.Gorilla2Price;

    /// <summary>The golden gorilla (the third): most of the campaign's earnings.</summary>
    public const int GoldenGorillaPrice = Balance.Gorilla3Price;

    public const string StoreUrl = "https://www.example.com/silverback/store";
    public const string PrivacyPolicyUrl = "https://www.example.com/silverback/privacy";
}
