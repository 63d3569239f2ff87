/*
 * Checks the control that doubles a level's reward in return for an ad, and the ads that a pause
 * brings up. The reward tests build that control on a bare canvas over an AdsFixture, set the
 * static reward and coin balance, and advance the clock through the wait and the payment. The
 * pause test uses a whole level and checks that a resume cancels the pending ads, while a pause
 * left open gets them.
 */
using Silverback.Game.Ads;
using Silverback.Game.Menu;
using Silverback.Game.Session;
using Silverback.Game.Tests.Session;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;
using Silverback.Game.Progress;

namespace Silverback.Game.Tests.Ads;

public class RewardedTests
{
    /// <summary>
    /// The control sits on the canvas object and not on the button, so hiding the button after
    /// payment leaves the control itself active.
    /// </summary>
    private static (Rewarded Control, Text Shown) DoubleRewardControl(AdsFixture f)
    {
        var canvas = UIFactory.CreateCanvas(f.Host.Runtime, "Pass");
        var shown = UIFactory.CreateText(canvas, "RewardDisplay", "150", default, default, default);
        var button = UIFactory.CreateButton(canvas, "DoubleRewardButton", "AD: x2", default, default, default);
        var control = canvas.gameObject.AddComponent<Rewarded>();
        control.Rewardshowtext = shown.gameObject;
        control.rewardObject = button.gameObject;
        return (control, shown);
    }

    /// <summary>
    /// In the second row the reward is 1073741833; doubled it would be 2147483666, so it stops at
    /// 2147483647. The coins grow by half of that capped value, 1073741823, and not by the reward
    /// passed in. In the third row the reward doubles normally and the balance is what hits the
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(150, 1000, 300, 1150)]
    // doubling saturates instead of wrapping the reward and the balance negative
    [InlineData(int.MaxValue / 2 + 10, 1000, int.MaxValue, 1000 + int.MaxValue / 2)]
    [InlineData(1000, int.MaxValue - 10, 2000, int.MaxValue)]
    public void The_double_reward_pays_the_reward_again_after_the_ad(int reward, int coins, int doubled, int balance)
    {
        using var f = new AdsFixture();
        var (control, shown) = DoubleRewardControl(f);
        GamePlayManager.Reward = reward;
        MainMenuManager.coins = coins;
        control.ShowRewardedAd();
        control.ShowRewardedAd(); // a second tap while the ad comes up pays nothing more
        f.Host.Advance(1.05f);
        // The ad that goes up is the controller's interstitial, not its rewarded one, and nothing
        // has been checked as paid yet; that follows after the second wait.
        Assert.Same(f.Ads.interstitialAd, f.Network.Showing);
        f.Host.Advance(1.05f);
        Assert.Equal(doubled, GamePlayManager.Reward);
        Assert.Equal(balance, MainMenuManager.coins);
        // The new balance must be in the store as well as in memory.
        Assert.Equal(balance, f.Store.ReadInt(StoreKeys.Coin));
        Assert.Equal(doubled.ToString(System.Globalization.CultureInfo.InvariantCulture), shown.text);
        Assert.False(control.rewardObject.activeSelf);
    }

    [Fact]
    public void With_no_network_the_double_reward_pays_nothing_and_stays_offered()
    {
        using var f = new AdsFixture(online: false);
        var (control, shown) = DoubleRewardControl(f);
        var overlay = UIFactory.CreatePanel(control, "Loading", default, default, default, default).gameObject;
        control.loadingAds = overlay;
        GamePlayManager.Reward = 150;
        MainMenuManager.coins = 1000;
        control.ShowRewardedAd();
        // Longer than the 2.1 seconds the paying case takes, so a late payment would be caught.
        f.Host.Advance(3f);
        Assert.Equal(150, GamePlayManager.Reward);
        Assert.Equal(1000, MainMenuManager.coins);
        Assert.Equal("150", shown.text);
        Assert.True(control.rewardObject.activeSelf);
        Assert.False(overlay.activeSelf);
    }

    [Fact]
    public void A_resume_inside_the_pause_panels_wait_opens_no_full_screen_ad_over_play()
    {
        using var f = new LevelFixture(2);
        f.PlayUntilAccepting();
        // An interstitial must be ready first; otherwise its absence after the resume would prove
        // nothing.
        Assert.True(f.Host.RunUntil(() => f.Ads.PendingCount == 0 && GoogleAdMobControllerM.Instance!.interstitialAd != null, 500));
        f.Gpm.Pause();
        f.Host.Advance(0.5f);
        f.Gpm.resume();
        // Runs well past the point where a pause left open has its ad, so a wait that outlived the
        // resume would show itself here.
        f.Host.Advance(3f);
        Assert.Null(f.Ads.Showing);
        Assert.False(f.AdLogged("interstitial", "show"));
        Assert.False(f.AdLogged("rectangle", "show"));
        Assert.False(f.Gpm.loadingAds.activeSelf);
        Assert.Equal(1f, f.Time.timeScale);

        // a pause that stays open gets both
        f.Gpm.Pause();
        f.Host.Advance(2.1f);
        Assert.NotNull(f.Ads.Showing);
        Assert.True(f.AdLogged("rectangle", "show"));

        // while the ad has the screen the pause key does not reach the game; after it, it does
        PressPause(f);
        // Had the press got through, it would have closed the panel, as the same press does below.
        Assert.True(f.Gpm.pausepanel.activeSelf);
        f.Host.Advance((float)f.Ads.Showing!.CloseAfter);
        Assert.True(f.Ads.Showing.Close());
        // Lets the closed ad give up the input before the key is pressed again.
        f.Host.RunFrames(2);
        PressPause(f);
        Assert.False(f.Gpm.pausepanel.activeSelf);
    }

    /// <summary>
    /// Releases the key as well, so that a second call is seen as a new press.
    /// </summary>
    private static void PressPause(LevelFixture f)
    {
        var v = f.Host.Runtime.Input.Virtual;
        v.SetButton(InputActions.Pause, true);
        f.Host.RunFrames(2);
        v.SetButton(InputActions.Pause, false);
        f.Host.RunFrames(2);
    }
}
