/*
 * Checks the main menu: buying and picking gorillas, the coin balance, the start of the menu,
 * going back through the screens, and the links. Tests act through visible buttons or call the
 * menu's methods directly, then compare panels, stored values, the order of writes and the
 * analytics events. Coins, sound and the start flag are static on MainMenuManager, so they outlive
 * a reload of the scene, and several tests use LoadMenu to see what a second menu start does with
 * them.
 */
using Silverback.Game.Content;
using Silverback.Game.Menu;
using Silverback.Game.Progress;

namespace Silverback.Game.Tests.Menu;

public class MainMenuTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_gorilla_costs_strictly_more_than_its_price_and_ownership_is_written_before_the_balance(int gorilla)
    {
        int price = gorilla == 2 ? GorillaShop.SilverGorillaPrice : GorillaShop.GoldenGorillaPrice;
        string key = "Gorilla" + gorilla;
        // The balance equals the price exactly, the edge at which the purchase must still be
        // refused.
        using var f = new MenuFixture(s => s.WriteInt(StoreKeys.Coin, price));
        var buy = gorilla == 2 ? f.Menu.unlockButton2 : f.Menu.unlockButton3;
        var select = gorilla == 2 ? f.Menu.next2 : f.Menu.next3;
        Action unlock = gorilla == 2 ? f.Menu.UnlockGorilla2 : f.Menu.UnlockGorilla3;

        // exactly the price: refused, with the notice and nothing else
        unlock();
        Assert.True(f.Menu.notEnoughCoins.activeSelf);
        Assert.Equal(price, MainMenuManager.coins);
        // The fixture empties the record before the menu loads, so an empty list shows that
        // neither the start nor the refusal wrote anything.
        Assert.Empty(f.Backend.Writes);
        Assert.DoesNotContain(f.Events, e => e.StartsWith("GorillaUnlocked", StringComparison.Ordinal));
        f.Screens.CloseNotice();
        Assert.False(f.Menu.notEnoughCoins.activeSelf);

        // one more: bought, leaving 1
        MainMenuManager.coins = price + 1;
        unlock();
        Assert.Equal(1, MainMenuManager.coins);
        // a crash between the two writes leaves the gorilla bought, never the coins gone for nothing
        Assert.Equal([key, "coin"], f.Backend.Writes);
        Assert.Equal(1, f.Store.ReadInt(StoreKeys.Coin));
        Assert.Equal("1", f.Menu.CoinDisplay.text);
        Assert.False(buy.activeSelf);
        Assert.True(select.activeSelf);
        // The purchase event has to be the last one sent.
        Assert.Equal(gorilla == 2 ? "GorillaUnlocked2_SilverGorilla" : "GorillaUnlocked3_GoldenGorilla", f.Events[^1]);

        // every later menu start shows the select button
        f.LoadMenu();
        // The reload makes new menu objects, so the buttons are looked up again; buy and select
        // still point at those of the earlier menu.
        Assert.False((gorilla == 2 ? f.Menu.unlockButton2 : f.Menu.unlockButton3).activeSelf);
        Assert.True((gorilla == 2 ? f.Menu.next2 : f.Menu.next3).activeSelf);
    }

    [Fact]
    public void The_launch_event_goes_out_once_per_run_and_every_menu_start_turns_the_sound_on()
    {
        using var f = new MenuFixture(s => s.WriteInt(StoreKeys.Coin, 7));
        // This event was sent during the first menu start, before the test did anything.
        Assert.Equal(["GameLaunched_MenuOnce"], f.Events);
        Assert.True(f.Analytics.Initialized);
        Assert.True(f.Menu.taptoStartPanel.activeSelf);
        Assert.False(f.Menu.HomePanel.activeSelf);
        Assert.Equal("7", f.Menu.CoinDisplay.text);

        f.Click("TapToStart");
        Assert.True(MainMenuManager.checkofStart);
        Assert.Equal(1, f.Store.ReadInt(StoreKeys.StartChecked));
        Assert.True(f.Menu.HomePanel.activeSelf);

        // The sound is switched off so that the later menu start has something to turn back on.
        f.Click("SoundButton");
        Assert.False(MainMenuManager.volume);
        Assert.Equal("SOUND: OFF", f.Rt.Find("SoundButton Label")!.GetComponent<Platform.UI.Text>()!.text);

        // into a level and back: no second launch event, the home panel at once, sound on again
        f.Rt.Scenes.LoadSceneNow(GameplayScene.BuildIndex);
        f.Host.RunFrames(5);
        f.LoadMenu();
        Assert.Equal(1, f.Events.Count(e => e == "GameLaunched_MenuOnce"));
        Assert.True(MainMenuManager.volume);
        Assert.True(f.Menu.HomePanel.activeSelf);
        // The start tap has been made in this run, so the tap panel is passed over.
        Assert.False(f.Menu.taptoStartPanel.activeSelf);
        Assert.True(f.Rt.Find("HomePanel")!.GetComponent<Platform.Animation.Animator>()!.enabled);
    }

    [Fact]
    public void A_missing_coin_key_keeps_the_balance_of_the_run()
    {
        using var f = new MenuFixture();
        Assert.Equal("0", f.Menu.CoinDisplay.text);
        // The value is set in memory only. With no coin key in the store, the next menu start must
        // leave it alone and not reset it to 0.
        MainMenuManager.coins = 25;
        f.LoadMenu();
        Assert.Equal(25, MainMenuManager.coins);
        Assert.Equal("25", f.Menu.CoinDisplay.text);
    }

    [Fact]
    public void Picking_a_gorilla_stores_it_and_covers_the_interstitial_for_two_seconds_of_real_time()
    {
        using var f = new MenuFixture();
        f.Click("TapToStart");
        f.Click("HomePlay");
        // With scaled time stopped, a wait that counted game time would never end.
        f.Rt.Time.timeScale = 0f; // the waits are real time
        f.Click("Select1");
        // Gorillas are stored counting from 0, so the first one is 0.
        Assert.Equal(0, f.Store.ReadInt(StoreKeys.SelectedGorilla));
        Assert.True(f.Menu.loadingAds.activeSelf);
        Assert.True(f.Screens.levelSelect.activeSelf);
        // Together with the frame run by the click this is about 0.92 s, just short of the
        // interstitial at one second. The next 0.2 s brings it, and one more second passes the two
        // seconds at which the overlay closes.
        f.Host.Advance(0.9f);
        Assert.Equal(0, f.InterstitialShows);
        f.Host.Advance(0.2f);
        Assert.Equal(1, f.InterstitialShows);
        Assert.True(f.Menu.loadingAds.activeSelf);
        f.Host.Advance(1f);
        Assert.False(f.Menu.loadingAds.activeSelf);
    }

    [Fact]
    public void Offline_a_pick_is_still_stored_and_no_overlay_shows()
    {
        // The third gorilla is stored as owned, and its index is 2.
        using var f = new MenuFixture(s => s.WriteInt(StoreKeys.Gorilla3, 1), offline: true);
        f.Menu.Next(2);
        Assert.Equal(2, f.Store.ReadInt(StoreKeys.SelectedGorilla));
        Assert.False(f.Menu.loadingAds.activeSelf);
        // Three seconds is longer than the whole overlay lasts online, so a show that was merely
        // late would be caught.
        f.Host.Advance(3f);
        Assert.Equal(0, f.InterstitialShows);
    }

    [Fact]
    public void Escape_goes_back_one_screen_and_asks_before_quitting_from_home()
    {
        using var f = new MenuFixture();
        f.Click("TapToStart");
        f.Click("HomePlay");
        f.Click("Select1");
        // The pick has raised the ad overlay; the wait lets it close before going back is tried.
        f.Host.Advance(2.5f);
        Assert.True(f.Screens.levelSelect.activeSelf);

        f.Screens.Back();
        Assert.True(f.Screens.shop.activeSelf);
        // There are no coins, so this raises the notice. The next Back must take away the notice
        // alone and leave the shop open.
        f.Menu.UnlockGorilla2();
        f.Screens.Back();
        Assert.False(f.Menu.notEnoughCoins.activeSelf);
        Assert.True(f.Screens.shop.activeSelf);
        f.Screens.Back();
        Assert.True(f.Screens.home.activeSelf);
        f.Click("SettingsButton");
        f.Screens.Back();
        Assert.False(f.Screens.Panel("Settings").activeSelf);
        Assert.False(f.Rt.Application.QuitRequested);
        // From home, Back only raises the question; the request to quit waits for the Yes button.
        f.Screens.Back();
        Assert.True(f.Screens.quitQuestion.activeSelf);
        Assert.False(f.Rt.Application.QuitRequested);
        f.Click("QuitYes");
        Assert.True(f.Rt.Application.QuitRequested);
    }

    [Fact]
    public void Rate_and_privacy_open_the_content_addresses()
    {
        using var f = new MenuFixture();
        f.Menu.Rate();
        f.Menu.privacyPolicyLink();
        // The addresses are compared in the order of the two calls.
        Assert.Equal([GorillaShop.StoreUrl, GorillaShop.PrivacyPolicyUrl], f.Rt.Application.OpenedUrls);
    }
}
