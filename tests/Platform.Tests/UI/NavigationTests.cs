/*
 * Drives keyboard and pad focus in a headless runtime by setting virtual buttons and running
 * frames. Most tests build the six-button grid, send actions through Press, and then compare
 * Focused and the click counters with what is expected. Input and layout take effect only as
 * frames run, so a change to the scene is followed by at least one frame before the focus is read.
 */
using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback.Platform.Tests.UI;

/// <summary>Keyboard and pad focus: arrows, Tab, Enter, what a panel on top hides, the pointer taking over.</summary>
public sealed class NavigationTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Clicks per grid button, keyed by name; Grid sets the counters to zero.
    /// </summary>
    private readonly Dictionary<string, int> _clicks = new();
    private Runtime Rt => _host.Runtime;
    private UISystem UI => Rt.GetSystem<UISystem>();

    public void Dispose() => _host.Dispose();

    /// <summary>A 3 x 2 grid of buttons A B C / D E F on a navigable canvas.</summary>
    private Canvas Grid()
    {
        var canvas = UIFactory.CreateCanvas(Rt, "C");
        canvas.keyboardNavigation = true;
        string[] names = ["A", "B", "C", "D", "E", "F"];
        for (int i = 0; i < names.Length; i++)
        {
            // A fresh variable for each pass, so every click handler counts under its own button's
            // name.
            string n = names[i];
            _clicks[n] = 0;
            // The column comes from i % 3 and the row from i < 3: A (i = 0) sits at (-200, 100)
            // and F (i = 5) at (200, -100), with y growing upwards.
            UIFactory.CreateButton(canvas, n, n, new Vector2(0.5f, 0.5f), new Vector2((i % 3 - 1) * 200, i < 3 ? 100 : -100), new Vector2(150, 80), () => _clicks[n]++);
        }
        _host.RunFrames(1);
        return canvas;
    }

    /// <summary>Holds an action for two frames, then lets go for two.</summary>
    private void Press(string action)
    {
        // The frames after the release let the next Press of the same action count as a new press
        // instead of a continued hold.
        var v = Rt.Input.Virtual;
        v.SetButton(action, true);
        _host.RunFrames(2);
        v.SetButton(action, false);
        _host.RunFrames(2);
    }

    /// <summary>
    /// Null both when nothing is selected and when the selection exists but is not being shown.
    /// </summary>
    private string? Focused => UI.Selected is { } s && UI.FocusVisible ? s.name : null;

    [Fact]
    public void Arrows_move_the_focus_to_the_nearest_control_that_way_and_enter_presses_it()
    {
        Grid();
        Assert.Null(Focused);
        Press(UIActions.Down);          // the first key only shows the focus, on the first control
        Assert.Equal("A", Focused);
        Assert.True(Rt.Find("A")!.GetComponent<Button>()!.isFocused);
        Press(UIActions.Right);
        Assert.Equal("B", Focused);
        Press(UIActions.Down);
        Assert.Equal("E", Focused);
        Press(UIActions.Right);
        Press(UIActions.Right);         // nothing further right: the focus stays
        Assert.Equal("F", Focused);
        Press(UIActions.Up);
        Assert.Equal("C", Focused);
        Press(UIActions.Submit);
        Assert.Equal(1, _clicks["C"]);
        // The sum proves that no other button was pressed on the way to C.
        Assert.Equal(1, _clicks.Values.Sum());
    }

    [Fact]
    public void Tab_goes_through_every_control_in_reading_order_and_wraps()
    {
        Grid();
        var seen = new List<string?>();
        // Seven presses for six buttons: the last one shows the wrap from F back to A.
        for (int i = 0; i < 7; i++)
        {
            Press(UIActions.Next);
            seen.Add(Focused);
        }
        Assert.Equal(["A", "B", "C", "D", "E", "F", "A"], seen);
        // The focus is on A after the loop, so one step back wraps the other way, to F.
        Press(UIActions.Previous);
        Assert.Equal("F", Focused);
    }

    [Fact]
    public void A_panel_on_top_keeps_the_focus_to_itself_and_the_focus_comes_back_when_it_goes()
    {
        var canvas = Grid();
        Press(UIActions.Next);
        Assert.Equal("A", Focused);
        var cover = UIFactory.CreatePanel(canvas, "Cover", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.5f));
        // The panel is created with zero size; stretching it over the canvas is what makes it
        // cover the whole grid.
        cover.rectTransform.Stretch();
        int ok = 0;
        UIFactory.CreateButton(cover, "OK", "OK", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50), () => ok++);
        _host.RunFrames(1);
        // what is under the cover cannot hold the focus: it moves onto the notice's button
        Assert.Equal("OK", Focused);
        // Grid buttons lie to the left of and above OK, so these presses would leave it if covered
        // controls could be reached.
        Press(UIActions.Left);
        Press(UIActions.Up);
        Assert.Equal("OK", Focused);
        Press(UIActions.Submit);
        Assert.Equal(1, ok);
        // Hiding the cover also hides OK, and the focus returns to A, where it was before the
        // cover appeared.
        cover.gameObject.SetActive(false);
        _host.RunFrames(1);
        Assert.Equal("A", Focused);
        Assert.Equal(0, _clicks.Values.Sum());
    }

    [Fact]
    public void Enter_with_nothing_focused_presses_the_only_control_or_shows_the_preferred_one()
    {
        var canvas = UIFactory.CreateCanvas(Rt, "C");
        canvas.keyboardNavigation = true;
        int taps = 0;
        var only = UIFactory.CreateButton(canvas, "Only", "GO", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50), () => taps++);
        _host.RunFrames(1);
        Press(UIActions.Submit);
        Assert.Equal(1, taps);

        // Takes the lone button out, so that the grid offers several candidates and Submit can no
        // longer pick an only control.
        only.gameObject.SetActive(false);
        Grid();
        Rt.Find("E")!.GetComponent<Button>()!.preferredFocus = true;
        // Clears the selection so that Submit starts with nothing focused; it then shows E without
        // clicking it, which the zero sum below confirms.
        UI.SetSelected(null);
        Press(UIActions.Submit);
        Assert.Equal("E", Focused);
        Assert.Equal(0, _clicks.Values.Sum());
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_and_a_held_arrow_repeats()
    {
        var canvas = UIFactory.CreateCanvas(Rt, "C");
        canvas.keyboardNavigation = true;
        var slider = UIFactory.CreateSlider(canvas, "S", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 40), 0f, 1f, 0.5f);
        _host.RunFrames(1);
        Press(UIActions.Down);
        Assert.Equal("S", Focused);
        Press(UIActions.Right);
        // One press moves the value by a tenth of the 0 to 1 range, from 0.5 to 0.6.
        Assert.Equal(0.6f, slider.value, 4);

        // held for a second: one step at once, then repeats after the pause
        var v = Rt.Input.Virtual;
        v.SetButton(UIActions.Left, true);
        _host.Advance(1f);
        v.SetButton(UIActions.Left, false);
        _host.RunFrames(1);
        // A single step left would give 0.5; reaching 0.31 or less from 0.6 takes at least three
        // steps of 0.1, so the hold must have repeated.
        Assert.InRange(slider.value, 0f, 0.31f);
    }

    [Fact]
    public void The_pointer_hides_the_focus_and_canvases_without_navigation_are_left_alone()
    {
        Grid();
        Press(UIActions.Next);
        Assert.Equal("A", Focused);
        var v = Rt.Input.Virtual;
        v.PointerPosition = new Vector2(5, 5);
        v.PointerHeld = true;
        _host.RunFrames(2);
        v.PointerHeld = false;
        _host.RunFrames(2);
        Assert.Null(Focused);

        var plain = UIFactory.CreateCanvas(Rt, "Plain");
        UIFactory.CreateButton(plain, "Z", "Z", new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(100, 50));
        _host.RunFrames(1);
        // Eight presses are more than the six grid buttons, so a full round is made and Z would
        // turn up if its canvas took part.
        for (int i = 0; i < 8; i++)
        {
            Press(UIActions.Next);
            Assert.NotEqual("Z", Focused);
        }
    }
}
