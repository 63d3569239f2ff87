/*
 * Exercises layout, hit testing and pointer handling of the UI in a headless runtime. Tests set a
 * screen size, build controls through UIFactory, move a virtual pointer and run frames, then
 * compare click counters, control states and rectangles. Positions are in screen pixels with the
 * origin at the bottom left. At 1280 x 720 the canvas scale is 1, which lets most tests use canvas
 * sizes directly as pixels.
 */
using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback.Platform.Tests.UI;

public sealed class UISystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private Runtime Rt => _host.Runtime;

    public void Dispose() => _host.Dispose();

    private void Screen(int w, int h)
    {
        Rt.Screen.width = w;
        Rt.Screen.height = h;
    }

    /// <summary>Presses at a point for two frames, releases at another for two frames.</summary>
    private void Click(Vector2 down, Vector2? up = null)
    {
        // Without a second point the release happens where the press did. The pointer stays at the
        // last position afterwards, so a control there can remain highlighted.
        var v = Rt.Input.Virtual;
        v.PointerPosition = down;
        v.PointerHeld = true;
        _host.RunFrames(2);
        v.PointerPosition = up ?? down;
        v.PointerHeld = false;
        _host.RunFrames(2);
    }

    /// <summary>
    /// The counter is a captured local, so it is handed back as a function; returning the int
    /// itself would freeze it at zero.
    /// </summary>
    private (Button Button, Func<int> Clicks) MakeButton(Component parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        int clicks = 0;
        var b = UIFactory.CreateButton(parent, name, name, anchor, pos, size, () => clicks++);
        return (b, () => clicks);
    }

    [Theory]
    // a top-right button 200x80 inset by 20: at the reference size, and at half and double scale
    [InlineData(1280, 720, 1)]
    [InlineData(640, 360, 0.5)]
    [InlineData(2560, 1440, 2)]
    // a wider screen: the scale follows the height, the button still hugs the right edge
    [InlineData(1920, 720, 1)]
    public void Anchored_button_is_hit_where_it_is_laid_out(int w, int h, float scale)
    {
        Screen(w, h);
        var canvas = UIFactory.CreateCanvas(Rt, "HUD");
        var (b, clicks) = MakeButton(canvas, "Pause", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 80));
        _host.RunFrames(1);

        // At 640 x 360 the scale is 0.5, so the rectangle starts at x = 640 - 110 = 530 and y =
        // 360 - 50 = 310 and is 100 wide. The 220 and 100 are the button's size plus its inset of
        // 20.
        var r = Rt.GetSystem<UISystem>().Nodes.First(n => n.gameObject == b.gameObject).screenRect;
        Assert.Equal(w - 220 * scale, r.x, 3);
        Assert.Equal(h - 100 * scale, r.y, 3);
        Assert.Equal(200 * scale, r.width, 3);

        // Two pixels left of the edge must miss, and the centre must hit, so the clickable area
        // agrees with the layout.
        Click(new Vector2(r.x - 2, r.center.Y));
        Assert.Equal(0, clicks());
        Click(r.center);
        Assert.Equal(1, clicks());
        Assert.True(Rt.GetSystem<UISystem>().TryGetButtonCenter("Pause", out var c));
        Assert.Equal(r.center, c);
    }

    [Fact]
    public void Stretched_rect_follows_the_parent_with_margins()
    {
        Screen(1280, 720);
        var canvas = UIFactory.CreateCanvas(Rt, "C");
        var panel = UIFactory.CreatePanel(canvas, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300), Color.black);
        var inner = UIFactory.CreateRect(panel, "Inner", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch(10, 20, 30, 40);
        _host.RunFrames(1);
        var r = inner.ScreenRect;
        // The centred 400 x 300 panel starts at (440, 210). Margins are left, bottom, right, top,
        // so 10 + 30 comes off the width and 20 + 40 off the height: (450, 230) with size 360 x
        // 240.
        Assert.Equal(new Rect(440 + 10, 210 + 20, 400 - 40, 300 - 60), r);
    }

    [Fact]
    public void Topmost_wins_by_sort_order_then_hierarchy_order()
    {
        Screen(1280, 720);
        // The canvas with the higher order is created first, so a rule based on creation order
        // alone would pick the wrong button.
        var high = UIFactory.CreateCanvas(Rt, "High", sortingOrder: 5);
        var low = UIFactory.CreateCanvas(Rt, "Low", sortingOrder: 0);
        var size = new Vector2(200, 100);
        var (lowA, lowAClicks) = MakeButton(low, "LowA", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var (lowB, lowBClicks) = MakeButton(low, "LowB", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var (_, highClicks) = MakeButton(high, "High", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var centre = new Vector2(640, 360);

        Click(centre);
        Assert.Equal((0, 0, 1), (lowAClicks(), lowBClicks(), highClicks()));

        // with the high canvas gone, the later sibling is on top
        high.gameObject.SetActive(false);
        Click(centre);
        Assert.Equal((0, 1, 1), (lowAClicks(), lowBClicks(), highClicks()));

        lowB.gameObject.SetActive(false);
        Click(centre);
        Assert.Equal((1, 1, 1), (lowAClicks(), lowBClicks(), highClicks()));
        // Keeps the otherwise unread variable in use.
        _ = lowA;
    }

    [Fact]
    public void Non_interactable_and_disabled_buttons_are_passed_over_but_panels_block()
    {
        Screen(1280, 720);
        var canvas = UIFactory.CreateCanvas(Rt, "C");
        var size = new Vector2(200, 100);
        var (under, underClicks) = MakeButton(canvas, "Under", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var (over, overClicks) = MakeButton(canvas, "Over", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var centre = new Vector2(640, 360);

        // Over was created later and lies on top, yet the click falls through to Under while Over
        // cannot be used.
        over.interactable = false;
        Click(centre);
        Assert.Equal((1, 0), (underClicks(), overClicks()));
        Assert.Equal(SelectionState.Disabled, over.currentState);

        over.interactable = true;
        // A disabled component is passed over in the same way even though interactable is true
        // again, so Under gets its second click.
        over.enabled = false;
        Click(centre);
        Assert.Equal((2, 0), (underClicks(), overClicks()));

        // a panel on top catches the pointer: nothing under it is clicked
        var panel = UIFactory.CreatePanel(canvas, "Modal", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400), Color.black);
        Click(centre);
        Assert.Equal(2, underClicks());
        Assert.True(Rt.GetSystem<UISystem>().PointerOverUI);

        // The panel still covers both buttons but no longer catches the pointer. Over is still
        // disabled, so the click reaches Under.
        panel.raycastTarget = false;
        Click(centre);
        Assert.Equal(3, underClicks());
        _ = under;
    }

    [Fact]
    public void Down_on_one_button_and_up_on_another_clicks_neither()
    {
        Screen(1280, 720);
        var canvas = UIFactory.CreateCanvas(Rt, "C");
        // A spans x from 390 to 590 and B from 690 to 890, so the two do not overlap.
        var (a, aClicks) = MakeButton(canvas, "A", new Vector2(0.5f, 0.5f), new Vector2(-150, 0), new Vector2(200, 100));
        var (b, bClicks) = MakeButton(canvas, "B", new Vector2(0.5f, 0.5f), new Vector2(150, 0), new Vector2(200, 100));
        _host.RunFrames(1);

        Click(a.ScreenCenter, b.ScreenCenter);
        Assert.Equal((0, 0), (aClicks(), bClicks()));

        // a press that wanders off and comes back still counts, as on a phone
        var v = Rt.Input.Virtual;
        v.PointerPosition = a.ScreenCenter;
        v.PointerHeld = true;
        _host.RunFrames(2);
        Assert.Equal(SelectionState.Pressed, a.currentState);
        v.PointerPosition = b.ScreenCenter;
        _host.RunFrames(2);
        // The button is still held, but A shows as pressed only while the pointer is over it.
        Assert.Equal(SelectionState.Normal, a.currentState);
        v.PointerPosition = a.ScreenCenter;
        _host.RunFrames(2);
        v.PointerHeld = false;
        _host.RunFrames(2);
        Assert.Equal((1, 0), (aClicks(), bClicks()));
        // After the release the pointer still rests on A, hence Highlighted and not Normal.
        Assert.Equal(SelectionState.Highlighted, a.currentState);
    }

    [Fact]
    public void Button_inside_an_inactive_parent_is_not_hit()
    {
        Screen(1280, 720);
        var canvas = UIFactory.CreateCanvas(Rt, "C");
        var group = UIFactory.CreateRect(canvas, "Menu", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720));
        var (_, clicks) = MakeButton(group, "Play", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        // Only the parent is switched off; the button's own flag is untouched, so both the hit
        // test and the lookup by name must take ancestors into account.
        group.gameObject.SetActive(false);
        Click(new Vector2(640, 360));
        Assert.Equal(0, clicks());
        Assert.Null(Rt.GetSystem<UISystem>().FindButton("Play"));
    }

    [Fact]
    public void Slider_follows_the_pointer_and_reports_changes()
    {
        Screen(1280, 720);
        var canvas = UIFactory.CreateCanvas(Rt, "C");
        var s = UIFactory.CreateSlider(canvas, "Volume", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40), 0f, 10f, 5f);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        var v = Rt.Input.Virtual;
        // The 400 wide slider starts at x = 440, so 100 pixels in is a quarter of the range 0 to
        // 10, which is 2.5.
        v.PointerPosition = new Vector2(440 + 100, 360);
        v.PointerHeld = true;
        _host.RunFrames(2);
        Assert.Equal(2.5f, s.value, 3);
        // dragging beyond the end clamps
        v.PointerPosition = new Vector2(2000, 100);
        // The point is far above or below the slider's height as well as past its end; the drag
        // goes on because the pointer was never released.
        _host.RunFrames(2);
        v.PointerHeld = false;
        _host.RunFrames(1);
        Assert.Equal(10f, s.value);
        // Four held frames give two reports: holding still does not raise the event again.
        Assert.Equal(new[] { 2.5f, 10f }, seen);
    }

    [Fact]
    public void A_throwing_click_handler_is_reported_once_and_the_other_controls_still_answer()
    {
        // A host of its own, told not to rethrow, so that the handler's exception goes to the log
        // instead of ending the test inside RunFrames.
        using var host = new HeadlessHost(rethrowExceptions: false);
        var rt = host.Runtime;
        var canvas = UIFactory.CreateCanvas(rt, "HUD");
        var bad = UIFactory.CreateButton(canvas, "Bad", "BAD", new Vector2(0, 0), new Vector2(20, 20), new Vector2(200, 80), () => throw new NotSupportedException("no log"));
        int good = 0;
        var ok = UIFactory.CreateButton(canvas, "Good", "GOOD", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 80), () => good++);
        host.RunFrames(1);
        var ui = rt.GetSystem<UISystem>();

        // Works like Click, but on the local host and aimed at the button's laid-out centre, which
        // needs a frame to have run first.
        void Press(Button b)
        {
            Assert.True(ui.TryGetScreenRect(b.gameObject, out var r));
            var v = rt.Input.Virtual;
            v.PointerPosition = r.center;
            v.PointerHeld = true;
            host.RunFrames(2);
            v.PointerHeld = false;
            host.RunFrames(2);
        }

        Press(bad);
        // The second press throws the same exception again, yet the log must hold a single line
        // for it.
        Press(bad);
        Press(ok);
        Assert.Equal(1, good);
        Assert.Single(rt.Log.Recent, l => l.Contains("no log", StringComparison.Ordinal));
    }
}
