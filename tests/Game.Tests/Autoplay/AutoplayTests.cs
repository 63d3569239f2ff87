/*
 * Plays whole levels with AutoplayBot and checks what the game is left with. The bot's Drive is
 * hooked in before every frame and acts from there, while the test waits for a result, a line of
 * the bot's output or a state of the game. The outcome is then read from the store, the logged
 * events and the bot's result text. Fights are not scripted, so rewards are checked as ranges or
 * sets and not as one number.
 */
using Silverback.Game.Animals;
using Silverback.Game.Autoplay;
using Silverback.Game.Session;
using Silverback.Game.Tests.Session;
using Silverback.Game.Progress;

namespace Silverback.Game.Tests.Autoplay;

public class AutoplayTests
{
    [Fact]
    public void The_bot_plays_level_three_through_the_input_layer_and_wins()
    {
        using var f = new LevelFixture(3);
        var output = new StringWriter();
        var bot = new AutoplayBot(output);
        f.Host.BeforeFrame = bot.Drive;
        // The limit only stops a bot that never finishes. Its result would then still be null, and
        // the match below would fail.
        f.Host.RunUntil(() => bot.Result != null, 60 * 60 * 5);
        // the bot takes the double reward on the pass panel: the level's reward is paid twice
        Assert.Matches("^result: pass level 3 balance (70|72|74|76|78|80)$", bot.Result);
        // Even values from 70 to 80 are a reward of 35 to 40 paid twice, on a store that began
        // without coins.
        Assert.InRange(f.Store.ReadInt(StoreKeys.Coin), 70, 80);
        Assert.Equal(StoreKeys.Unlocked, f.Store.ReadString("4"));
        Assert.Equal(StoreKeys.Unlocked, f.Store.ReadString("5"));
        // Started on a level, the bot asks the application to quit when it is done; started from
        // the menu it must not, as the menu test checks.
        Assert.True(f.Host.Runtime.Application.QuitRequested);
        Assert.Equal(["_LevelStarted_3", "_LevelCompleted_3"], f.Events);
    }

    [Fact]
    public void With_twenty_coins_the_bot_wins_level_two_with_a_lock_on_smash()
    {
        using var f = new LevelFixture(2);
        // Saved before the first frame, so the level starts with the money for a lock-on already
        // there.
        f.Store.WriteInt(StoreKeys.Coin, 20);
        var output = new StringWriter();
        var bot = new AutoplayBot(output);
        f.Host.BeforeFrame = bot.Drive;
        f.Host.RunFrames(2);
        var boss = f.Host.Runtime.FindObjectOfType<Platform.Character.CombatAI>()!;
        int smashes = 0;
        // Smashes are told from ordinary blows by their damage of exactly 300. If that value
        // changes in the game, this count stays at zero.
        boss.Damaged += d => { if (d.damageValue == 300) smashes++; };
        f.Host.RunUntil(() => bot.Result != null, 60 * 60 * 5);
        Assert.StartsWith("result: pass level 2", bot.Result);
        Assert.Contains("lock-on launch", output.ToString());
        Assert.True(smashes >= 1);
    }

    [Fact]
    public void A_bot_that_dies_with_the_coins_for_it_revives_and_plays_on()
    {
        using var f = new LevelFixture(5);
        var output = new StringWriter();
        var bot = new AutoplayBot(output);
        f.Host.BeforeFrame = bot.Drive;
        f.Host.RunFrames(2);
        // Sets the balance held in memory, after the level's first frames, so that starting up
        // cannot overwrite it.
        Silverback.Game.Menu.MainMenuManager.coins = 12;
        var health = f.Gpm.gorilla[f.Gpm.i].GetComponent<Platform.Character.Health>()!;
        f.Host.RunUntil(() => f.Gpm.lockOnInitiation, 60 * 30);
        // The death is dealt by hand, so the test does not depend on the bot losing its fight.
        health.ChangeHealth(-1000);
        // The message is put together after the wait has ended, so it shows the panel, the death
        // flag and the lock-on state as they were when the wait gave up.
        Assert.True(f.Host.RunUntil(() => output.ToString().Contains("revive"), 60 * 30), output.ToString() + f.Gpm.Fail_Panel.activeSelf + health.isDead + f.Gpm.lockOnInitiation);
        // The output line may come before the revive has taken hold, so a few frames pass before
        // the health and the panel are read.
        f.Host.RunFrames(20);
        Assert.False(health.isDead);
        Assert.False(f.Gpm.Fail_Panel.activeSelf);
        Assert.Null(bot.Result);
        Assert.InRange(Silverback.Game.Menu.MainMenuManager.coins, 10, 11); // 12 and the 3 or 4 of the fail panel, less 5
    }
}

public class MenuAutoplayTests
{
    [Fact]
    public void From_the_menu_the_bot_plays_level_one_comes_back_and_picks_level_two()
    {
        using var f = new Menu.MenuFixture();
        var output = new StringWriter();
        var bot = new AutoplayBot(output, fromMenu: true);
        f.Host.BeforeFrame = bot.Drive;
        Assert.True(f.Host.RunUntil(() => bot.Results.Count == 1, 60 * 60 * 10), "no result from level 1");
        Assert.StartsWith("result: pass level 1 balance ", bot.Result);
        Assert.True(f.Host.RunUntil(() => bot.ChosenLevelFromMenu == 2, 60 * 60), "the bot did not come back for level 2");
        Assert.Equal(StoreKeys.Unlocked, f.Store.ReadString("2"));
        Assert.False(f.Rt.Application.QuitRequested);
        // The bot comes back to the menu after level 1, so the menu is up a second time; the
        // launch event must not be logged again.
        Assert.Equal(1, f.Events.Count(e => e == "GameLaunched_MenuOnce"));
        Assert.Equal(["GameLaunched_MenuOnce", "_LevelStarted_1", "_LevelCompleted_1"], f.Events);
    }
}

public class AutoplayHuntTests
{
    [Fact]
    public void The_bot_hunts_level_four_until_the_countdown_and_is_paid_the_reward_times_the_kills()
    {
        using var f = new LevelFixture(4);
        var output = new StringWriter();
        var bot = new AutoplayBot(output);
        f.Host.BeforeFrame = bot.Drive;
        f.Host.RunFrames(2);
        // Read once the level has had two frames to set it. A reward of 10 with 3 kills, for
        // example, would have to leave 30 coins, or 60 if doubled.
        int reward = GamePlayManager.Reward;
        var timer = f.Sm.Time.GetComponent<Silverback.Game.Session.Timer>()!;
        Assert.True(f.Host.RunUntil(() => timer.timeover, 60 * 70));
        // what the countdown paid for: kills in the victory sequence come too late
        int kills = BonusAnimal.Kill;
        Assert.True(kills >= 1, "no kill");
        f.Host.RunUntil(() => bot.Result != null, 60 * 60);
        Assert.StartsWith("result: pass level 4", bot.Result);
        // the bot may take the doubled reward after an ad as well
        Assert.Contains(f.Store.ReadInt(StoreKeys.Coin), new[] { reward * kills, 2 * reward * kills });
    }
}
