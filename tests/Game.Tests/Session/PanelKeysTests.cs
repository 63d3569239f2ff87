using Silverback.Platform.Engine;
using Silverback.Platform.UI;
using Silverback.Game.Progress;

namespace Silverback.Game.Tests.Session;

/// <summary>The level's panels with the keys alone: the focus ring on pause, pass and fail, and Enter pressing one control only.</summary>
public class PanelKeysTests
{
    /// <summary>One key or pad button that gives several actions at once: held two frames, let go for two.</summary>
    private static void Together(LevelFixture f, params string[] actions)
    {
        var v = f.Host.Runtime.Input.Virtual;
        foreach (var a in actions) v.SetButton(a, true);
        f.Host.RunFrames(2);
        foreach (var a in actions) v.SetButton(a, false);
        f.Host.RunFrames(2);
    }

    /// <summary>Enter: the focus ring's Submit and the level's Confirm at once, as the keyboard gives them.</summary>
    private static void Enter(LevelFixture f) => Together(f, UIActions.Submit, InputActions.Confirm);

    /// <summary>The interstitial a panel brings, closed with Escape once it may be.</summary>
    private static void PastTheAd(LevelFixture f)
    {
        Assert.True(f.Host.RunUntil(() => !f.Gpm.loadingAds.activeSelf && f.Ads.Showing is null or { Closable: true }, 100_000));
        if (f.Ads.Showing != null) f.Tap(UIActions.Cancel);
        Assert.Null(f.Ads.Showing);
    }

    private static string? Focused(LevelFixture f)
    {
        var ui = f.Host.Runtime.GetSystem<UISystem>();
        return ui.FocusVisible ? ui.Selected?.name : null;
    }

    [Fact]
    public void On_the_pass_panel_the_arrows_reach_home_and_enter_goes_home_only()
    {
        using var f = new LevelFixture(2);
        f.PlayUntilAccepting();
        f.Gpm.onComplete();
        Assert.True(f.Host.RunUntil(() => f.Gpm.passpanel.activeInHierarchy, 100_000));
        PastTheAd(f);
        f.Tap(UIActions.Down);
        Assert.Equal("NextButton", Focused(f));
        f.Tap(UIActions.Left);
        Assert.Equal("PassPanelHome", Focused(f));
        Enter(f);
        Assert.Equal(0, f.Host.Runtime.Scenes.ActiveScene.buildIndex);
        Assert.Equal(2, f.Store.ReadInt(StoreKeys.Level));
    }

    [Fact]
    public void On_the_pause_panel_the_ring_starts_on_resume_and_during_play_it_stays_away()
    {
        using var f = new LevelFixture(2);
        f.PlayUntilAccepting();
        Assert.True(f.Host.RunUntil(() => f.Host.Runtime.FindObjectOfType<Silverback.Game.Animals.CutSceneAI>() == null, 100_000));
        f.Tap(UIActions.Down);                  // playing: the arrows are the gorilla's
        Assert.Null(Focused(f));
        f.Tap(InputActions.Pause);
        Assert.True(f.Gpm.pausepanel.activeSelf);
        PastTheAd(f);
        f.Tap(UIActions.Next);
        Assert.Equal("ResumeButton", Focused(f));
        Enter(f);
        Assert.False(f.Gpm.pausepanel.activeSelf);
        Assert.Null(Focused(f));
    }

    /// <summary>
    /// The pad's Y is both CANCEL DASH and REVIVE: the cancel shows only in play during a dash,
    /// the revive only on the fail panel after a death has hidden the play controls, so one
    /// press never reaches both, even for a gorilla that dies mid-dash.
    /// </summary>
    [Fact]
    public void The_pads_Y_cancels_a_dash_in_play_and_revives_on_the_fail_panel_never_both()
    {
        using var f = new LevelFixture(2);
        f.Store.WriteInt(StoreKeys.Coin, 50);
        f.PlayUntilAccepting();
        // past the boss's introduction, which hides the play controls
        Assert.True(f.Host.RunUntil(() => f.Host.Runtime.FindObjectOfType<Silverback.Game.Animals.CutSceneAI>() == null, 100_000));
        int cancels = 0, revives = 0;
        var buttons = new List<Button>();
        f.Gpm.UI.GetComponentsInChildren(buttons, includeInactive: true);
        buttons.Find(b => b.name == "CancelButton")!.onClick.AddListener(() => cancels++);
        f.Gpm.Fail_Panel.GetComponentsInChildren(buttons, includeInactive: true);
        buttons.Find(b => b.name == "ReviveButton")!.onClick.AddListener(() => revives++);
        void PadY() => Together(f, GameActions.Cancel, GameActions.Revive);

        var lockOn = f.Gpm.currentPlayer.GetComponent<Silverback.Game.Combat.LockOn>()!;
        lockOn.is_TargetLockAttack = true;
        f.Host.RunFrames(2);
        PadY();
        Assert.Equal((1, 0), (cancels, revives));

        lockOn.is_TargetLockAttack = true;
        f.Host.RunFrames(2);
        f.Gpm.Death();
        Assert.True(f.Host.RunUntil(() => f.Gpm.Fail_Panel.activeInHierarchy, 100_000));
        PastTheAd(f);
        PadY();
        Assert.Equal((1, 1), (cancels, revives));
        Assert.False(f.Gpm.Fail_Panel.activeInHierarchy);
    }
}
