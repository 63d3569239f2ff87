/*
 * Measures the rectangles that UISystem lays out and lists what a player would see as a fault:
 * words or controls that overlap, leave the screen or are too small. Faults does the measuring for
 * one root object, and a test passes when its list is empty. The menu test walks from screen to
 * screen at two screen sizes, while the level tests play up to a panel, run Faults on it, and for
 * result and pause panels call SolidWithBananas for the box and the coin icons. A panel has to be
 * active before it is measured.
 */
using Silverback.Game.Content;
using Silverback.Game.Tests.Session;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Menu;

/// <summary>
/// What each menu screen and result panel shows, laid out as drawn: no word or control runs
/// into another, none leaves the screen, and no word is smaller than the smallest the look allows.
/// </summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// Both the shared width and the shared height must exceed 1, so edges that touch or cross by a
    /// rounding error do not count. Spans 0 to 100 and 95 to 150 share 5 and count if the heights
    /// meet too; 0 to 100 and 99.5 to 150 share 0.5 and do not.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x) > 1f && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y) > 1f;

    /// <summary>
    /// An object counts as under itself, because the climb starts at its own transform.
    /// </summary>
    private static bool Under(GameObject go, GameObject root)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject == root) return true;
        return false;
    }

    /// <summary>
    /// A button and its own label overlap by design, so pairs where either one contains the other
    /// are left out of the overlap check.
    /// </summary>
    private static bool Inside(GameObject a, GameObject b) => Under(a, b) || Under(b, a);

    /// <summary>Every fault of the screen under <paramref name="root"/>, one line each.</summary>
    private static List<string> Faults(Runtime rt, GameObject root)
    {
        var ui = rt.GetSystem<UISystem>();
        // Panels may have been switched or the screen resized since the last layout, so the nodes
        // are rebuilt before any rectangle is read.
        ui.Rebuild();
        var shown = new List<UINode>();
        foreach (var n in ui.Nodes)
        {
            if (!Under(n.gameObject, root)) continue;
            bool word = n.gameObject.GetComponent<Text>() is { enabled: true, text.Length: > 0 };
            if (word || n.gameObject.GetComponent<Selectable>() is { enabled: true }) shown.Add(n);
        }
        // A closed panel has nothing shown and would therefore have no faults; this keeps such a
        // panel from passing as clean.
        Assert.NotEmpty(shown);
        var faults = new List<string>();
        float w = rt.Screen.width, h = rt.Screen.height;
        for (int i = 0; i < shown.Count; i++)
        {
            var n = shown[i];
            var r = n.screenRect;
            if (r.x < -1f || r.y < -1f || r.xMax > w + 1f || r.yMax > h + 1f) faults.Add(n.gameObject.name + " off the screen");
            if (n.gameObject.GetComponent<Text>() is { enabled: true, text.Length: > 0 } t && t.fontSize < UiTheme.SmallestText)
                faults.Add($"{n.gameObject.name} at {t.fontSize}");
            // Starting at i + 1 reports each pair once and never compares a node with itself.
            for (int j = i + 1; j < shown.Count; j++)
                if (!Inside(n.gameObject, shown[j].gameObject) && Overlap(r, shown[j].screenRect))
                    faults.Add(n.gameObject.name + " runs into " + shown[j].gameObject.name);
        }
        return faults;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_menu_screen_reads_cleanly(int width, int height)
    {
        // eight levels open, as a player part way in
        using var f = new MenuFixture(s =>
        {
            for (int k = 1; k <= 8; k++) s.WriteString(k.ToString(System.Globalization.CultureInfo.InvariantCulture), Progress.StoreKeys.Unlocked);
        }, offline: true);
        // Faults takes its bounds from these same values, so each case is judged against its own
        // screen size.
        f.Rt.Screen.width = width;
        f.Rt.Screen.height = height;
        f.Click("TapToStart");
        f.Host.Advance(1f); // the home panel slides in
        Assert.Empty(Faults(f.Rt, f.Screens.home));
        f.Click("HomePlay");
        Assert.Empty(Faults(f.Rt, f.Screens.shop));
        f.Click("Select1");
        f.Host.Advance(2.5f);
        Assert.Empty(Faults(f.Rt, f.Screens.levelSelect));
        f.Click("LevelBack");
        f.Click("ShopBack");
        f.Click("SettingsButton");
        Assert.Empty(Faults(f.Rt, f.Screens.Panel("Settings")));
        f.Click("ControlsButton");
        Assert.Empty(Faults(f.Rt, f.Screens.Panel("Controls")));
        // and every screen opened over the home panel, alone
        foreach (var o in f.Screens.overlays)
        {
            // Panels are switched directly, not through their buttons, so a screen that has no
            // opening button is measured too.
            foreach (var other in f.Screens.overlays) other.Panel.SetActive(other == o);
            Assert.Empty(Faults(f.Rt, o.Panel));
        }
    }

    /// <summary>The panel's box is solid, and each amount of coins on it has the banana just before it, on its row.</summary>
    private static void SolidWithBananas(Runtime rt, GameObject panel, params Text[] amounts)
    {
        // The box is taken to be the panel's first child, so an object inserted ahead of it would
        // be tested in its place.
        var box = panel.transform.GetChild(0).gameObject.GetComponent<Image>()!;
        Assert.True(box.color.a >= 0.99f, $"{box.name} lets the level through ({box.color.a})");
        var ui = rt.GetSystem<UISystem>();
        ui.Rebuild();
        foreach (var amount in amounts)
        {
            // The icon is found by the name of its text plus "Icon", so the two must be renamed
            // together.
            var icon = rt.Find(amount.name + "Icon");
            Assert.True(icon != null && icon.GetComponent<Image>()!.sprite == "banana", $"no banana by {amount.name}");
            Assert.True(ui.TryGetScreenRect(amount.gameObject, out var at));
            Assert.True(ui.TryGetScreenRect(icon!, out var ir));
            // The icon may run at most 1 into the text, and the gap must stay under 20. For a text
            // starting at 300, an icon ending at 290 passes, and one ending at 275 fails with a
            // gap of 25.
            Assert.True(ir.xMax <= at.x + 1f && at.x - ir.xMax < 20f, $"{amount.name}'s banana is not just before it");
            Assert.True(MathF.Abs(ir.center.Y - at.center.Y) < 2f, $"{amount.name}'s banana is off its row");
        }
    }

    [Fact]
    public void The_pause_and_pass_panels_read_cleanly_and_stand_solid_over_the_level()
    {
        using var f = new LevelFixture(2);
        f.PlayUntilAccepting();
        f.Gpm.Pause();
        f.Host.RunFrames(2);
        Assert.Empty(Faults(f.Host.Runtime, f.Gpm.pausepanel));
        // With no amounts passed, only the solidity of the box is checked.
        SolidWithBananas(f.Host.Runtime, f.Gpm.pausepanel);
        f.Gpm.resume();
        f.Gpm.onComplete();
        Assert.True(f.Host.RunUntil(() => f.Gpm.passpanel.activeInHierarchy, 100_000));
        // the double reward's control shows beside the reward when an ad is ready
        f.Host.Runtime.Find("DoubleRewardButton")!.SetActive(true);
        f.Host.RunFrames(1);
        Assert.Empty(Faults(f.Host.Runtime, f.Gpm.passpanel));
        SolidWithBananas(f.Host.Runtime, f.Gpm.passpanel, f.Gpm.RewardDisplay);
    }

    [Fact]
    public void The_fail_panel_reads_cleanly_with_its_warning_and_stands_solid_over_the_level()
    {
        using var f = new LevelFixture(3);
        f.PlayUntilAccepting();
        f.Gpm.Death();
        Assert.True(f.Host.RunUntil(() => f.Gpm.Fail_Panel.activeInHierarchy, 100_000));
        // The warning is switched on by hand so that the panel is measured with all its words
        // showing.
        f.Host.Runtime.Find("NotEnough")!.GetComponent<Text>()!.enabled = true;
        Assert.Empty(Faults(f.Host.Runtime, f.Gpm.Fail_Panel));
        SolidWithBananas(f.Host.Runtime, f.Gpm.Fail_Panel, f.Gpm.OnFailRewardDisplay, f.Gpm.TotalBananas);
    }

    [Fact]
    public void A_hunts_clock_and_its_kills_stand_side_by_side()
    {
        using var f = new LevelFixture(4);
        f.PlayUntilAccepting();
        // Confirms that level 4 shows the clock at all before its layout is judged.
        Assert.True(f.Sm.Time.activeInHierarchy);
        Assert.Empty(Faults(f.Host.Runtime, f.Sm.Time));
    }
}
