/*
 * Checks the level-1 tutorial in laid-out screen rectangles and in time. One test shows each
 * step's panel in turn and compares it with the start panel and the middle of the screen; the
 * other completes the level while a step is pending and expects all steps to stay hidden.
 */
using Silverback.Game.Session;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Session;

/// <summary>The level-1 tutorial as a player sees it: where it sits and when it goes.</summary>
public class TutorialTests
{
    /// <summary>
    /// Throws when no object has this name and fails when it has no layout, so a renamed panel
    /// cannot pass as one that covers nothing.
    /// </summary>
    private static Rect RectOf(LevelFixture f, string name)
    {
        var ui = f.Host.Runtime.GetSystem<UISystem>();
        var go = f.Host.Runtime.Find(name) ?? throw new InvalidOperationException(name);
        Assert.True(ui.TryGetScreenRect(go, out var r), name + " is not laid out");
        return r;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: spans 0 to
    /// 10 and 10 to 20 are apart.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Fact]
    public void The_tutorial_covers_neither_the_start_panel_nor_the_middle_of_the_screen()
    {
        using var f = new LevelFixture(1);
        f.Host.RunFrames(30);
        var start = RectOf(f, "StartScreen");
        var w = f.Host.Runtime.Screen.width;
        var h = f.Host.Runtime.Screen.height;
        // where the gorilla stands and the fight happens
        var middle = new Rect(w * 0.3f, h * 0.35f, w * 0.4f, h * 0.35f);
        for (int n = 0; n < StageManager.TutorialSteps; n++)
        {
            f.Sm.BG[n].SetActive(true);
            f.Host.RunFrames(1);
            var panel = RectOf(f, "TutorialBG" + n);
            Assert.False(Overlap(panel, start), $"step {n} covers the start panel");
            Assert.False(Overlap(panel, middle), $"step {n} covers the fight");
        }
    }

    [Fact]
    public void A_result_panel_ends_the_tutorial_and_no_later_step_comes_back()
    {
        using var f = new LevelFixture(1);
        f.PlayUntilAccepting();
        f.Sm.CallEndTutorialFunction(0); // the next step is due two seconds later
        f.Gpm.onComplete();
        f.AdvanceGameTime(GamePlayManager.PassPanelAt + 0.1f);
        Assert.True(f.Gpm.passpanel.activeSelf);
        for (int n = 0; n < StageManager.TutorialSteps; n++)
        {
            Assert.False(f.Sm.BG[n].activeSelf, $"step {n} shows over the pass panel");
            Assert.False(f.Sm.okBtn[n].activeSelf);
        }
    }
}
