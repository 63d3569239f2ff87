/*
 * Walks a ScreenStack through one full sequence: show a nested screen, open two overlays, then go
 * back until nothing is left. Plain game objects stand for screens and overlays, and their active
 * flags show what the stack did. The runtime is made current first and cleared at the end even if
 * an assertion fails, so it does not leak into other tests.
 */
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Platform.Tests.UI;

public sealed class ScreenStackTests
{
    [Fact]
    public void Back_closes_the_highest_open_overlay_then_walks_up_the_screens()
    {
        var rt = new Runtime().MakeCurrent();
        try
        {
            GameObject Make(string name) => new(rt, name);
            GameObject home = Make("home"), shop = Make("shop"), levels = Make("levels"), panel = Make("panel"), notice = Make("notice");
            var shown = new List<string>();
            // The callback records each screen shown. Parents form the chain levels, shop, home,
            // which Back climbs one step at a time.
            var stack = new ScreenStack(s => shown.Add(s.name))
                .Screen(home).Screen(shop, parent: home).Screen(levels, parent: shop)
                .Overlay(panel, () => panel.SetActive(false))
                .Overlay(notice, () => notice.SetActive(false));
            // Both overlays must start hidden, or the first Back would close one of them instead
            // of testing the order below.
            panel.SetActive(false);
            notice.SetActive(false);

            stack.Show(levels);
            Assert.Equal([false, false, true], new[] { home.activeSelf, shop.activeSelf, levels.activeSelf });
            // opened in either order, the later-registered overlay closes first
            notice.SetActive(true);
            panel.SetActive(true);
            Assert.True(stack.OverlayOpen);
            Assert.True(stack.Back());
            Assert.Equal([true, false], new[] { panel.activeSelf, notice.activeSelf });
            Assert.True(stack.Back());
            Assert.False(stack.OverlayOpen);

            Assert.True(stack.Back());
            Assert.Same(shop, stack.Current);
            Assert.True(stack.Back());
            Assert.Same(home, stack.Current);
            Assert.True(home.activeSelf && !shop.activeSelf && !levels.activeSelf);
            // Home has no parent and no overlay is open, so Back has nothing to do and returns
            // false.
            Assert.False(stack.Back());
            // Closing overlays adds nothing here: the callback ran for Show and for the two steps
            // up.
            Assert.Equal(["levels", "shop", "home"], shown);
        }
        finally
        {
            Runtime.ClearCurrent();
        }
    }
}
