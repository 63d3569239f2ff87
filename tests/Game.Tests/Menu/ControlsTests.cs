/*
 * Checks rebinding of keys, from the controls screen through the store to the labels in a level.
 * Most tests open the screen through OpenControls, click a row, feed one key per frame through the
 * virtual input, then compare the row text, the live KeyBindings and the stored string. A row is
 * addressed by the index KeyBindings gives its action, which also ends the button's name. The last
 * two tests skip the screen: one reads the bindings right after start, the other loads a level and
 * reads its texts.
 */
using Silverback.Game.Content;
using Silverback.Game.Menu;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;
using Silverback.Game.Progress;

namespace Silverback.Game.Tests.Menu;

public class ControlsTests
{
    /// <summary>
    /// The action given as before fills the store ahead of the program start, so keys written there
    /// count as kept from an earlier run. The three clicks must stay in this order, because Click
    /// throws when the named button is not yet visible. The caller disposes the fixture.
    /// </summary>
    private static MenuFixture OpenControls(Action<ProgressStore>? before = null)
    {
        var f = new MenuFixture(before, offline: true);
        f.Click("TapToStart");
        f.Click("SettingsButton");
        f.Click("ControlsButton");
        return f;
    }

    private static ControlsScreen Screen(MenuFixture f) => f.Rt.FindObjectOfType<ControlsScreen>()!;

    /// <summary>
    /// The key is set before the frame runs, so that one frame is the one that sees it.
    /// </summary>
    private static void PressKey(MenuFixture f, string key)
    {
        f.Rt.Input.Virtual.KeyPressed = key;
        f.Host.RunFrames(1);
    }

    private static string Row(MenuFixture f, string action) => Screen(f).keyTexts[KeyBindings.IndexOf(action)].text;

    [Fact]
    public void A_chosen_row_takes_the_next_key_keeps_it_and_the_labels_show_it()
    {
        using var f = OpenControls();
        Assert.Equal("Space, F", Row(f, GameActions.LockOn));
        f.Click("ControlKeys" + KeyBindings.IndexOf(GameActions.LockOn));
        Assert.Equal(ControlsScreen.WaitingText, Row(f, GameActions.LockOn));
        Assert.True(f.Rt.Input.CapturingKey);
        // while it waits, the arrows and Escape do nothing else: no focus move, no screen closes
        var focused = f.UI.Selected;
        // Down is held over two frames, so a focus move would have had time to show before the
        // selection is compared.
        f.Rt.Input.Virtual.SetButton(UIActions.Down, true);
        f.Host.RunFrames(2);
        f.Rt.Input.Virtual.SetButton(UIActions.Down, false);
        Assert.Same(focused, f.UI.Selected);

        PressKey(f, "G");
        Assert.False(f.Rt.Input.CapturingKey);
        Assert.Equal(["G"], KeyBindings.Of(f.Rt).KeysOf(GameActions.LockOn));
        Assert.Equal("G", Row(f, GameActions.LockOn));
        // The kept form is the action, an equals sign and the key; only the changed action is in
        // it.
        Assert.Equal("LockOn=G", f.Store.ReadString(StoreKeys.Controls));
        // Both labels are built from the lock-on binding, so changing that one action must change
        // the smash label as well.
        Assert.Equal("LOCK ON\n[G / X]", GameplayScene.LockOnLabel(KeyBindings.Of(f.Rt)));
        Assert.Equal("SMASH!\n[G / X]", GameplayScene.SmashLabel(KeyBindings.Of(f.Rt)));
    }

    [Theory]
    [InlineData("J", "J IS TAKEN BY ATTACK")]
    [InlineData("W", "W IS TAKEN BY MOVE FORWARD")]
    [InlineData("F11", "F11 IS THE WINDOW'S OWN KEY")]
    [InlineData("Tab", "Tab IS THE WINDOW'S OWN KEY")]
    public void A_key_another_action_has_is_refused_with_a_word_and_the_wait_goes_on(string key, string word)
    {
        using var f = OpenControls();
        f.Click("ControlKeys" + KeyBindings.IndexOf(GameActions.LockOn));
        // With J the row for lock-on meets the key Attack holds by default, so the message names
        // Attack, the old keys stay, and the row still waits for another try.
        PressKey(f, key);
        Assert.StartsWith(word, Screen(f).message.text);
        Assert.Equal(["Space", "F"], KeyBindings.Of(f.Rt).KeysOf(GameActions.LockOn));
        Assert.True(Screen(f).Waiting);
        Assert.DoesNotContain("Controls", f.Backend.Writes);
        // its own key is no conflict; Escape gives up and keeps what was there
        PressKey(f, "Escape");
        Assert.False(Screen(f).Waiting);
        Assert.False(f.Rt.Input.CapturingKey);
        Assert.Equal("Space, F", Row(f, GameActions.LockOn));
        // Escape ends only the wait here; the screen itself must remain open.
        Assert.True(f.Screens.Panel("Controls").activeSelf);
    }

    [Fact]
    public void The_press_that_chose_the_row_is_not_taken_as_the_new_key()
    {
        using var f = OpenControls();
        // Selecting the row directly lets Submit press it, the keyboard path that a click would
        // pass by.
        f.UI.SetSelected(f.UI.FindButton("ControlKeys" + KeyBindings.IndexOf(InputActions.Attack)));
        // Enter goes down: the focus ring presses the row in the same frame the key is reported
        f.Rt.Input.Virtual.KeyPressed = "Enter";
        f.Rt.Input.Virtual.SetButton(UIActions.Submit, true);
        f.Host.RunFrames(1);
        f.Rt.Input.Virtual.SetButton(UIActions.Submit, false);
        // Two further frames pass after the release, so a late capture of Enter would show up as a
        // lost J or an ended wait.
        f.Host.RunFrames(2);
        Assert.True(Screen(f).Waiting);
        Assert.Equal(["J"], KeyBindings.Of(f.Rt).KeysOf(InputActions.Attack));
        PressKey(f, "K");
        Assert.Equal(["K"], KeyBindings.Of(f.Rt).KeysOf(InputActions.Attack));
    }

    [Fact]
    public void Reset_puts_every_default_back_and_a_closed_screen_stops_waiting()
    {
        using var f = OpenControls(s => s.WriteString(StoreKeys.Controls, "LockOn=G;Attack=K"));
        Assert.Equal("G", Row(f, GameActions.LockOn));
        f.Click("ControlsReset");
        Assert.Equal("Space, F", Row(f, GameActions.LockOn));
        Assert.Equal("J", Row(f, InputActions.Attack));
        Assert.Equal("", f.Store.ReadString(StoreKeys.Controls));

        // The row is left waiting on purpose. Leaving the screen has to release the capture, or
        // the input would go on holding keys for a row nobody can see.
        f.Click("ControlKeys0");
        f.Click("ControlsBack");
        Assert.False(f.Rt.Input.CapturingKey);
        Assert.False(f.Screens.Panel("Controls").activeSelf);
    }

    /// <summary>
    /// Pairs are split by semicolons and keys by commas, and the first key of each action is
    /// compared. "LockOn=G,H" gives G, while Attack keeps J. "LockOn=J" collides with the default
    /// of Attack, so lock-on falls back to Space. The last row shows that an empty pair and spaces
    /// around a name or key do no harm.
    /// </summary>
    [Theory]
    [InlineData("LockOn=G;Attack=K", "G", "K")]
    [InlineData("LockOn=G,H", "G", "J")]
    [InlineData("LockOn=J", "Space", "J")]            // one key for two actions: none of it is used
    [InlineData("Attack=K;LockOn=K", "Space", "J")]
    [InlineData("LockOn=F11;Nope=G;=;Attack", "Space", "J")]
    [InlineData("LockOn=Foo", "Space", "J")]          // a key the window does not know
    [InlineData("LockOn=G;;Attack = K ", "G", "K")]
    public void Kept_keys_are_used_at_start_and_a_bad_value_falls_back_to_the_defaults(string stored, string lockOn, string attack)
    {
        // No screen is opened: the bindings must already be right once the fixture has started the
        // run. The knownKey function refuses Foo alone.
        using var f = new MenuFixture(s => s.WriteString(StoreKeys.Controls, stored), knownKey: k => k != "Foo");
        Assert.Equal(lockOn, KeyBindings.Of(f.Rt).KeysOf(GameActions.LockOn)[0]);
        Assert.Equal(attack, KeyBindings.Of(f.Rt).KeysOf(InputActions.Attack)[0]);
    }

    [Fact]
    public void A_level_names_the_players_keys_on_its_controls_and_in_its_tutorial()
    {
        // The scene is held back so that the bindings are in place before the level builds its
        // labels.
        using var f = new Session.LevelFixture(1, load: false);
        f.Store.WriteString(StoreKeys.Controls, "LockOn=G;Attack=K;Move Forward=I;Move Back=K2");
        // The string was written after the fixture was made, so the bindings are told to read the
        // store again.
        KeyBindings.Of(f.Host.Runtime).LoadFrom(f.Store);
        f.Host.Runtime.Scenes.LoadSceneNow(SceneIndex.Gameplay);
        f.Host.RunFrames(2);
        var texts = new List<Text>();
        // Inactive texts are included because a tutorial step that is not on show must carry the
        // right keys too.
        f.Host.Runtime.FindObjectsOfType(texts, includeInactive: true);
        // a control's own text, or the text of the button's label
        string Text(string name) => texts.First(t => t.name == name || t.transform.parent?.gameObject.name == name).text;
        Assert.Equal("LOCK ON\n[G / X]", Text("LockOnButton"));
        Assert.Equal("ATTACK\n[K / A]", Text("AttackButton"));
        Assert.StartsWith("Move with I A K2 D. Drag", Text("TutorialText0"));
        Assert.StartsWith("Press K or click ATTACK", Text("TutorialText1"));
        Assert.StartsWith("Press G or tap LOCK ON", Text("TutorialText4"));
    }
}
