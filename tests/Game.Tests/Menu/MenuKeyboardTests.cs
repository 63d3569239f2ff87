/*
 * Drives the menu through virtual button presses and checks where the keyboard focus lands. Each
 * test builds its own MenuFixture, some with seeded progress, moves with Press, reads the focus
 * back with Focused, and compares the stops that TabRound gathers with a sorted list of expected
 * names. SetSelected puts the focus straight on a button, so a test that uses it proves that the
 * key works there, not that the arrows lead there. The steps build on one another, since a press
 * acts on whatever screen the previous step left open.
 */
using Silverback.Game.Menu;
using Silverback.Platform.UI;
using Silverback.Game.Progress;

namespace Silverback.Game.Tests.Menu;

/// <summary>The whole menu by keyboard: every control reachable, Enter to confirm, Escape to go back.</summary>
public class MenuKeyboardTests
{
    /// <summary>
    /// Holds the button for two frames and then leaves it up for two, so that a second press of the
    /// same action starts from a released button instead of running into the first.
    /// </summary>
    private static void Press(MenuFixture f, string action)
    {
        var v = f.Rt.Input.Virtual;
        v.SetButton(action, true);
        f.Host.RunFrames(2);
        v.SetButton(action, false);
        f.Host.RunFrames(2);
    }

    /// <summary>
    /// Null when the focus is not being shown, even if a control is still selected, so a match with
    /// a name also proves that the focus is visible.
    /// </summary>
    private static string? Focused(MenuFixture f) => f.UI.FocusVisible ? f.UI.Selected?.name : null;

    /// <summary>Everything Tab reaches on the screen showing, going round more than once, sorted.</summary>
    private static string[] TabRound(MenuFixture f)
    {
        var seen = new HashSet<string>();
        // Twenty presses must stay above the number of stops on the fullest screen, or the result
        // comes back incomplete. The settings screen already has fourteen fixed controls besides
        // its opening buttons.
        for (int i = 0; i < 20; i++)
        {
            Press(f, UIActions.Next);
            if (Focused(f) is { } n) seen.Add(n);
        }
        return seen.Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>The opening buttons of the screens registered on <paramref name="host"/>.</summary>
    private static string[] OpenersOn(string host) =>
        [.. Content.MenuScene.Overlays().Where(o => o.OpensFrom == host).Select(o => o.Name + "Button")];

    /// <summary>
    /// Ordinal order, the same as in TabRound, because Assert.Equal compares the arrays position by
    /// position and the same names in another order would fail.
    /// </summary>
    private static string[] Sorted(params string[] names) => names.Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// One fixture is carried through home, settings, controls, shop and level select. The opening
    /// buttons in the expected lists come from Overlays(), so a newly registered screen is expected
    /// on its host without a change here.
    /// </summary>
    [Fact]
    public void Every_control_is_reachable_and_a_level_starts_with_the_keyboard_alone()
    {
        // The seed marks level 2 as unlocked, which is why the level select further down is
        // expected to offer Level1 and Level2 and nothing higher.
        using var f = new MenuFixture(s => s.WriteString("2", StoreKeys.Unlocked), offline: true);
        Press(f, UIActions.Submit); // the tap-to-start screen's only control
        Assert.True(f.Menu.HomePanel.activeSelf);
        Assert.Equal(Sorted(["HomePlay", .. OpenersOn(Content.MenuOverlay.Home), "SoundButton", "RateButton", "PrivacyButton", "ExitButton"]), TabRound(f));

        Press(f, UIActions.Down);
        f.UI.SetSelected(f.UI.FindButton("SettingsButton"));
        Press(f, UIActions.Submit);
        Assert.True(f.Screens.Panel("Settings").activeSelf);
        Assert.Equal(Sorted(["GorillaSlider", "EffectsSlider", "MusicSlider", "QualityHIGH", "QualityLOW", "QualityMEDIUM",
            "TextSize100", "TextSize125", "TextSize150", "FramesVSYNC", "Frames30", "Frames60", "Frames120", .. OpenersOn("Settings"), "SettingsClose"]), TabRound(f));
        f.UI.SetSelected(f.UI.FindButton("ControlsButton"));
        Press(f, UIActions.Submit);
        Assert.True(f.Screens.Panel("Controls").activeSelf);
        // One control per entry in KeyBindings.Actions, named by its index: three actions would
        // give ControlKeys0 to ControlKeys2, plus the two buttons.
        Assert.Equal(Sorted([.. Enumerable.Range(0, KeyBindings.Actions.Length).Select(i => "ControlKeys" + i), "ControlsReset", "ControlsBack"]), TabRound(f));
        Press(f, UIActions.Cancel); // back to the settings, then out of them
        Assert.False(f.Screens.Panel("Controls").activeSelf);
        Assert.True(f.Screens.Panel("Settings").activeSelf);
        Press(f, UIActions.Cancel);
        Assert.False(f.Screens.Panel("Settings").activeSelf);

        f.UI.SetSelected(f.UI.FindButton("HomePlay"));
        Press(f, UIActions.Submit);
        Assert.True(f.Screens.shop.activeSelf);
        // The seed holds no purchase, so gorillas 2 and 3 offer a Buy button and only the first
        // can be selected.
        Assert.Equal(Sorted("Buy2", "Buy3", "Select1", "ShopBack"), TabRound(f));
        f.UI.SetSelected(f.UI.FindButton("ShopBack"));
        Press(f, UIActions.Submit);
        Assert.True(f.Screens.home.activeSelf);
        Assert.Equal("HomePlay", Focused(f)); // the focus comes back on PLAY
        Press(f, UIActions.Submit);
        Assert.True(f.Screens.shop.activeSelf);
        f.UI.SetSelected(f.UI.FindButton("Select1"));
        Press(f, UIActions.Submit);
        f.Host.Advance(2.5f);
        Assert.True(f.Screens.levelSelect.activeSelf);
        Assert.Equal("Level2", Focused(f)); // the highlighted level holds the focus
        Assert.Equal(Sorted("Level1", "Level2", "LevelBack"), TabRound(f));
        f.UI.SetSelected(f.UI.FindButton("Level2"));
        Press(f, UIActions.Submit);
        // The start is judged by the level number saved in the store, not by a loaded level.
        Assert.Equal(2, f.Store.ReadInt(StoreKeys.Level));
    }

    /// <summary>
    /// The balance is one coin over the price, so the purchase goes through. Buy2 then gives way to
    /// Select2, and the focus has to move to that new control instead of being lost with the old
    /// one.
    /// </summary>
    [Fact]
    public void After_a_purchase_the_focus_stays_where_the_buy_button_was()
    {
        using var f = new MenuFixture(s => s.WriteInt(StoreKeys.Coin, Content.GorillaShop.SilverGorillaPrice + 1), offline: true);
        f.Click("TapToStart");
        f.Click("HomePlay");
        f.UI.SetSelected(f.UI.FindButton("Buy2"));
        Press(f, UIActions.Submit);
        Assert.Equal(1, f.Store.ReadInt(StoreKeys.Gorilla2));
        Assert.Equal("Select2", Focused(f));
    }

    [Theory]
    [InlineData(false)] // the tap-to-start screen
    [InlineData(true)]  // the home panel
    public void Escape_on_the_first_screens_asks_before_quitting_with_the_focus_on_no(bool home)
    {
        using var f = new MenuFixture(offline: true);
        if (home) Press(f, UIActions.Submit);
        string? before = Focused(f);

        Press(f, UIActions.Cancel);
        Assert.True(f.Screens.quitQuestion.activeSelf);
        Assert.Equal("QuitNo", Focused(f));
        Press(f, UIActions.Submit);                   // No
        Assert.False(f.Screens.quitQuestion.activeSelf);
        // If no focus was visible before the question opened, before is null and the focus must
        // land on the main control of the screen underneath: HomePlay on the home panel,
        // TapToStart on the first screen.
        Assert.Equal(before ?? (home ? "HomePlay" : "TapToStart"), Focused(f));

        Press(f, UIActions.Cancel);
        Press(f, UIActions.Cancel);                   // Escape again closes the question
        Assert.False(f.Screens.quitQuestion.activeSelf);
        Press(f, UIActions.Cancel);
        // The question has been opened afresh and starts on No again, so one step left reaches
        // Yes.
        Press(f, UIActions.Left);
        Assert.Equal("QuitYes", Focused(f));
        Press(f, UIActions.Next);                     // Tab goes round the two
        Assert.Equal("QuitNo", Focused(f));
        // Yes has only held the focus so far; reaching it without Enter must not request the quit.
        Assert.False(f.Rt.Application.QuitRequested);
        Press(f, UIActions.Next);
        Press(f, UIActions.Submit);                   // Enter on Yes
        Assert.True(f.Rt.Application.QuitRequested);
    }

    /// <summary>Each registered screen: on its button Enter opens it with the focus inside it, Escape shuts it and the focus is back on the button.</summary>
    [Fact]
    public void Every_opened_screen_comes_and_goes_by_keys_from_its_button()
    {
        var all = Content.MenuScene.Overlays();
        // Guards the loop below: if no screen had an opener, each pass would be skipped and the
        // test would succeed without checking anything.
        Assert.Contains(all, o => o.OpensFrom != null);
        foreach (var o in all)
        {
            if (o.OpensFrom == null) continue;
            using var f = new MenuFixture(offline: true);
            Press(f, UIActions.Submit); // tap to start
            // Follows OpensFrom up to the home panel and clicks the button of each host on the
            // way. Controls opens from Settings, so SettingsButton is clicked once and the loop
            // ends. Each host needs an OpensFrom of its own that leads to Home, or the search
            // finds nothing to follow.
            for (var host = o.OpensFrom; host != Content.MenuOverlay.Home;)
            {
                var h = Array.Find(all, x => x.Name == host)!;
                f.Click(h.Name + "Button");
                host = h.OpensFrom!;
            }
            f.UI.SetSelected(f.UI.FindButton(o.Name + "Button"));
            Press(f, UIActions.Submit);
            var panel = f.Screens.Panel(o.Name);
            Assert.True(panel.activeSelf, o.Name);
            // Climbs from the focused control through its parents. It stops at the panel when the
            // focus is inside; it ends as null when the focus is elsewhere or not shown, so the
            // one check after the loop covers both cases.
            var t = f.UI.FocusVisible ? f.UI.Selected?.transform : null;
            while (t != null && t != panel.transform) t = t.parent;
            Assert.True(t != null, o.Name + " opens without the focus in it");
            Press(f, UIActions.Cancel);
            Assert.False(panel.activeSelf, o.Name);
            Assert.Equal(o.Name + "Button", Focused(f));
            // Escape may close one screen only, so the host that held the button must still be
            // open.
            if (o.OpensFrom != Content.MenuOverlay.Home) Assert.True(f.Screens.Panel(o.OpensFrom).activeSelf, o.Name);
            else Assert.True(f.Screens.home.activeSelf);
        }
    }

    [Theory]
    [InlineData(UIActions.Submit)]
    [InlineData(UIActions.Cancel)]
    public void When_the_not_enough_notice_closes_the_focus_goes_back_to_the_control_that_opened_it(string close)
    {
        // No coins are seeded, so Buy3 cannot be afforded and brings up the notice instead of a
        // purchase.
        using var f = new MenuFixture(offline: true);
        f.Click("TapToStart");
        f.Click("HomePlay");
        f.UI.SetSelected(f.UI.FindButton("Buy3"));
        Press(f, UIActions.Submit);
        Assert.True(f.Menu.notEnoughCoins.activeSelf);
        Assert.Equal("NoticeOk", Focused(f));
        Press(f, close);
        Assert.False(f.Menu.notEnoughCoins.activeSelf);
        Assert.Equal("Buy3", Focused(f));
    }

    [Fact]
    public void On_the_level_select_the_arrows_read_the_chapters_in_order()
    {
        using var f = new MenuFixture(s =>
        {
            // Unlocks levels 1 to 19, which opens the whole first row of twelve and seven cards of
            // the second.
            for (int k = 1; k <= 19; k++) s.WriteString(k.ToString(System.Globalization.CultureInfo.InvariantCulture), StoreKeys.Unlocked);
        }, offline: true);
        f.Click("TapToStart");
        f.Click("HomePlay");
        f.Click("Select1");
        f.Host.Advance(2.5f);
        // Right walks each row of chapter cards level by level; Down goes to the row below
        string[] Walk(string from, string key, int presses)
        {
            f.UI.SetSelected(f.UI.FindButton(from));
            // The starting card is recorded before any press, so the result has one entry more
            // than there are presses: eleven presses from Level1 give the twelve names of the
            // first row.
            var seen = new List<string> { Focused(f)! };
            for (int i = 0; i < presses; i++)
            {
                Press(f, key);
                seen.Add(Focused(f)!);
            }
            return [.. seen];
        }
        var firstRow = Enumerable.Range(1, 12).Select(k => "Level" + k).ToArray();
        var secondRow = Enumerable.Range(13, 7).Select(k => "Level" + k).ToArray();
        Assert.Equal(firstRow, Walk("Level1", UIActions.Right, 11));
        Assert.Equal(secondRow, Walk("Level13", UIActions.Right, 6));
        Assert.Equal(["Level19", "Level18"], Walk("Level19", UIActions.Left, 1));
        // Index 1 is the card reached by the single press. Only its row is checked, not which card
        // it is, so cards may shift sideways within a row without failing the test.
        string down = Walk("Level5", UIActions.Down, 1)[1];
        Assert.Contains(down, secondRow);
        Assert.Contains(Walk(down, UIActions.Up, 1)[1], firstRow);
        Assert.Equal("LevelBack", Walk("Level1", UIActions.Up, 1)[1]);
    }
}
