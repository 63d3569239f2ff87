using System.Numerics;
using Silverback.Game.Menu;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;
using Silverback.Game.Levels;

namespace Silverback.Game.Autoplay;

/// <summary>
/// The bot's way through the main menu, reading only what the screen shows: tap to start,
/// PLAY, buy the dearest gorilla it can afford, pick the best gorilla it owns, then the
/// highest open level. It answers with the control to click next; the caller clicks it.
/// </summary>
public sealed class MenuBot
{
    /// <summary>Real seconds a person looks at a screen before pressing something on it.</summary>
    public const float ReadingTime = 0.6f;

    private double _waitUntil;
    private string? _lastScreen;

    /// <summary>The level the bot chose last (its button's number), 0 before any.</summary>
    public int ChosenLevel { get; private set; }

    private readonly HashSet<int> _passed = new();
    private readonly Dictionary<int, int> _tries = new();

    /// <summary>
    /// Playing the campaign: each open level in turn, lowest first, until every one is passed;
    /// a failed level is tried again, at most <see cref="MaxTries"/> times in all.
    /// </summary>
    public bool Campaign { get; init; }

    public const int MaxTries = 3;

    /// <summary>True once the campaign has no level left to play (all passed, or the rest out of tries or closed).</summary>
    public bool CampaignOver { get; private set; }

    /// <summary>The result of the level just played, so the campaign knows what is left.</summary>
    public void Played(int level, bool passed)
    {
        if (passed) _passed.Add(level);
        _tries[level] = _tries.GetValueOrDefault(level) + 1;
    }

    public int PassedCount => _passed.Count;

    /// <summary>The next control to click, or false while there is nothing to press (yet).</summary>
    public bool TryNext(Runtime rt, out Vector2 clickAt)
    {
        clickAt = default;
        var ui = rt.GetSystem<UISystem>();
        ui.Rebuild();
        var menu = rt.FindObjectOfType<MainMenuManager>();
        if (menu == null || Busy(rt, menu)) return false;

        string screen = ScreenOf(ui);
        double now = rt.Time.unscaledTimeAsDouble;
        if (screen != _lastScreen)
        {
            // a new screen: read it first
            _lastScreen = screen;
            _waitUntil = now + ReadingTime;
        }
        if (now < _waitUntil) return false;

        string? button = screen switch
        {
            "notice" => "NoticeOk",
            "tap" => "TapToStart",
            "home" => "HomePlay",
            "shop" => ShopChoice(ui, menu),
            "levels" => Campaign ? NextCampaignLevel(ui) : HighestOpenLevel(ui),
            _ => null,
        };
        if (button == null || !ui.TryGetButtonCenter(button, out clickAt)) return false;
        if (button.StartsWith("Level", StringComparison.Ordinal) && int.TryParse(button.AsSpan(5), out int level)) ChosenLevel = level;
        // the next look comes after this press has had its effect
        _waitUntil = now + ReadingTime;
        return true;
    }

    private static bool Busy(Runtime rt, MainMenuManager menu) =>
        menu.loadingAds.activeInHierarchy || rt.Find("Loading") != null;

    private static string ScreenOf(UISystem ui)
    {
        if (ui.FindButton("NoticeOk") != null) return "notice";
        if (ui.FindButton("TapToStart") != null) return "tap";
        if (ui.FindButton("Level1") != null) return "levels";
        if (ui.FindButton("Select1") != null) return "shop";
        if (ui.FindButton("HomePlay") != null) return "home";
        return "other";
    }

    private static string ShopChoice(UISystem ui, MainMenuManager menu)
    {
        // buying needs strictly more coins than the price
        if (ui.FindButton("Buy3") != null && MainMenuManager.coins > menu.unlockAmount3) return "Buy3";
        if (ui.FindButton("Buy2") != null && MainMenuManager.coins > menu.unlockAmount2) return "Buy2";
        if (ui.FindButton("Select3") != null) return "Select3";
        if (ui.FindButton("Select2") != null) return "Select2";
        return "Select1";
    }

    private string? NextCampaignLevel(UISystem ui)
    {
        for (int k = 1; k <= LevelCatalogue.Count; k++)
        {
            if (_passed.Contains(k) || _tries.GetValueOrDefault(k) >= MaxTries) continue;
            var b = ui.FindButton("Level" + k);
            if (b != null && b.interactable) return b.gameObject.name;
        }
        CampaignOver = true;
        return null;
    }

    private static string? HighestOpenLevel(UISystem ui)
    {
        for (int k = LevelCatalogue.Count; k >= 1; k--)
        {
            var b = ui.FindButton("Level" + k);
            if (b != null && b.interactable) return b.gameObject.name;
        }
        return null;
    }
}
