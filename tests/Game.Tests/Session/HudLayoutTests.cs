/*
 * Looks for buttons and texts of the level that something covers while the first level's tutorial
 * and a dash are on screen. Hidden rebuilds the layout, finds the banner's rectangle, and compares
 * each needed node with the banner and with the images on higher canvases. The test calls it again
 * at each tutorial step, because what is showing changes as the steps are clicked through.
 */
using Silverback.Game.Camera;
using Silverback.Game.Combat;
using Silverback.Platform.AdsSdk;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Session;

/// <summary>Nothing the player needs sits under the bottom banner, nor under a panel of a canvas drawn above it.</summary>
public class HudLayoutTests
{
    /// <summary>
    /// Only nodes on these canvases are checked or counted as covering panels; the banner is found
    /// separately, on whatever canvas it is.
    /// </summary>
    private static readonly string[] LevelCanvases = ["GameCanvas", "PanelsCanvas", "MapCanvas"];

    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x) > 1f && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y) > 1f;

    /// <summary>The controls and texts on the screen now that something lies over.</summary>
    private static List<string> Hidden(LevelFixture f)
    {
        var ui = f.Host.Runtime.GetSystem<UISystem>();
        ui.Rebuild();
        var nodes = ui.Nodes;
        Rect? banner = null;
        foreach (var n in nodes)
            if (n.gameObject.GetComponent<AdCreative>() is { kind: CreativeKind.Banner }) banner = n.screenRect;
        // Without a banner the main check would have nothing to compare, so its absence fails the
        // test.
        Assert.NotNull(banner);

        var hidden = new List<string>();
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (!LevelCanvases.Contains(n.canvas.name)) continue;
            bool needed = n.gameObject.GetComponent<Button>() is { enabled: true }
                || n.gameObject.GetComponent<Text>() is { enabled: true, text.Length: > 0 };
            if (!needed) continue;
            if (Overlap(n.screenRect, banner.Value)) hidden.Add(n.gameObject.name + " under the banner");
            for (int j = i + 1; j < nodes.Count; j++)
            {
                var m = nodes[j];
                // Only an image on a canvas with a higher sortingOrder counts as a cover, so a
                // button's own background or a neighbour on the same canvas is not reported.
                if (m.canvas.sortingOrder <= n.canvas.sortingOrder || !LevelCanvases.Contains(m.canvas.name)) continue;
                if (m.gameObject.GetComponent<Image>() is { enabled: true } && Overlap(n.screenRect, m.screenRect))
                    hidden.Add(n.gameObject.name + " under " + m.gameObject.name);
            }
        }
        return hidden;
    }

    [Fact]
    public void Through_the_first_level_tutorial_and_a_dash_nothing_needed_lies_under_the_banner_or_a_panel()
    {
        using var f = new LevelFixture(1);
        f.PlayUntilAccepting();
        // Waits until no Camera_Setting is left in the scene before going through the tutorial
        // steps.
        Assert.True(f.Host.RunUntil(() => f.Host.Runtime.FindObjectOfType<Camera_Setting>() == null, 100_000));
        var sm = f.Sm;
        for (int step = 0; step < 5; step++)
        {
            Assert.True(f.Host.RunUntil(() => sm.okBtn[step].activeInHierarchy, 100_000), $"step {step} never came");
            f.Host.RunFrames(2);
            Assert.Empty(Hidden(f));
            // Clicking OK moves the tutorial on, so the layout has to be checked before this line.
            sm.okBtn[step].GetComponent<Button>()!.Click();
        }
        f.AdvanceGameTime(2.5f);
        Assert.Empty(Hidden(f));

        // during a dash the cancel control shows
        f.Gpm.currentPlayer.GetComponent<LockOn>()!.is_TargetLockAttack = true;
        f.Host.RunFrames(2);
        Assert.True(f.Host.Runtime.Find("CancelButton")!.GetComponent<Button>()!.enabled);
        Assert.Empty(Hidden(f));
    }
}
