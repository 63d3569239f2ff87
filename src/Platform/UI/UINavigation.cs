using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Platform.UI;

/// <summary>The input actions keyboard and pad navigation listens to; the host maps keys and pad buttons onto them.</summary>
public static class UIActions
{
    public const string Up = "UI Up";
    public const string Down = "UI Down";
    public const string Left = "UI Left";
    public const string Right = "UI Right";
    /// <summary>Tab: the next control in reading order, wrapping round.</summary>
    public const string Next = "UI Next";
    /// <summary>Shift+Tab.</summary>
    public const string Previous = "UI Previous";
    public const string Submit = "Submit";
    /// <summary>Back one screen; what that means is the content's business.</summary>
    public const string Cancel = "Cancel";
}

/// <summary>
/// Moves a visible focus between the controls of navigable canvases with arrows, Tab and a
/// pad, and presses the focused one on Submit. Only controls the pointer could reach count:
/// visible, interactable and not covered by a panel on top (so a notice blocks what is behind
/// it). A click with the pointer hides the focus until the next navigation key.
/// </summary>
internal sealed class UINavigator
{
    private const float RepeatDelay = 0.4f;
    private const float RepeatPeriod = 0.12f;
    // a slider moves by this share of its range per step
    private const float SliderStep = 0.1f;
    // pixels within which a new control counts as standing where the old one stood
    private const float SamePlace = 12f;

    private readonly UISystem _ui;
    private readonly List<Selectable> _candidates = new();
    private Selectable? _selected;
    private string? _heldDirection;
    // the focus was shown when its screen went away and nothing could take it yet (an overlay)
    private bool _wantFocus;
    // where the lost focus was: a control that takes its place there (BUY turning into SELECT) inherits it
    private Vector2? _lostAt;
    // controls that had the focus when something opened over them: it goes back to them when that closes
    private readonly List<Selectable> _covered = new();
    private double _nextRepeat;

    public UINavigator(UISystem ui) => _ui = ui;

    public Selectable? Selected => _selected;
    public bool FocusVisible { get; private set; }

    /// <summary>Submit pressed the focused control in this frame's input step.</summary>
    public bool SubmittedThisFrame { get; private set; }

    public void Select(Selectable? s, bool show = true)
    {
        if (_selected == s)
        {
            FocusVisible |= show && s != null;
            if (s != null) s.isFocused = FocusVisible;
            return;
        }
        if (_selected != null) _selected.isFocused = false;
        _selected = s;
        if (s != null) s.isFocused = show;
        FocusVisible = show && s != null;
    }

    /// <summary>The next screen or panel opens with its focus shown, whatever had it before.</summary>
    public void ShowFocusNext() => _wantFocus = true;

    public void Clear()
    {
        Select(null, false);
        _wantFocus = false;
        _lostAt = null;
        _covered.Clear();
    }

    public void Step(InputState input, double now)
    {
        SubmittedThisFrame = false;
        if (!_ui.HasNavigableCanvas())
        {
            Clear();
            return;
        }
        if (input.PointerDown)
        {
            _wantFocus = false;
            _lostAt = null;
            FocusVisible = false;
            if (_selected != null) _selected.isFocused = false;
        }

        // the focused control went away (its screen closed) or something opened over it (a
        // notice, a question, an ad): focus comes back on what is there now
        if (_selected != null && !Reachable(_selected))
        {
            var lost = _selected;
            bool wasVisible = FocusVisible;
            Select(null, false);
            _wantFocus |= wasVisible;
            _lostAt = Centre(lost);
            if (lost.isActiveAndEnabled && lost.interactable && !_covered.Contains(lost)) _covered.Add(lost);
        }
        if (_wantFocus && Default() is { } next)
        {
            _wantFocus = false;
            Select(next);
        }

        string? dir = Direction(input, now);
        if (dir != null) Move(dir);
        if (input.GetButtonDown(UIActions.Next)) Cycle(+1);
        if (input.GetButtonDown(UIActions.Previous)) Cycle(-1);
        if (input.GetButtonDown(UIActions.Submit)) Submit();
    }

    private string? Direction(InputState input, double now)
    {
        // a held key repeats after a pause, as text fields do
        string? down = input.GetButtonDown(UIActions.Up) ? UIActions.Up
            : input.GetButtonDown(UIActions.Down) ? UIActions.Down
            : input.GetButtonDown(UIActions.Left) ? UIActions.Left
            : input.GetButtonDown(UIActions.Right) ? UIActions.Right
            : null;
        if (down != null)
        {
            _heldDirection = down;
            _nextRepeat = now + RepeatDelay;
            return down;
        }
        if (_heldDirection == null) return null;
        if (!input.GetButton(_heldDirection))
        {
            _heldDirection = null;
            return null;
        }
        if (now < _nextRepeat) return null;
        _nextRepeat = now + RepeatPeriod;
        return _heldDirection;
    }

    private void Move(string dir)
    {
        if (_selected == null || !FocusVisible)
        {
            // the first key only shows where the focus is
            Select(_selected ?? Default());
            return;
        }
        if (_selected is Slider slider && dir is UIActions.Left or UIActions.Right)
        {
            float step = (slider.maxValue - slider.minValue) * SliderStep;
            if (slider.wholeNumbers) step = MathF.Max(1f, MathF.Round(step));
            slider.value += dir == UIActions.Right ? step : -step;
            return;
        }
        var d = dir switch
        {
            UIActions.Up => new Vector2(0f, 1f),
            UIActions.Down => new Vector2(0f, -1f),
            UIActions.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };
        var best = Nearest(_selected, d);
        if (best != null) Select(best);
    }

    /// <summary>The reachable control nearest in a direction, favouring ones in line with it.</summary>
    private Selectable? Nearest(Selectable from, Vector2 d)
    {
        Collect();
        var p = Centre(from);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c == from) continue;
            var v = Centre(c) - p;
            float along = Vector2.Dot(v, d);
            if (along <= 1f) continue;
            float across = MathF.Abs(v.X * d.Y - v.Y * d.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    private void Cycle(int step)
    {
        Collect();
        if (_candidates.Count == 0) return;
        SortReadingOrder();
        int at = _selected != null && FocusVisible ? _candidates.IndexOf(_selected) : -1;
        int next = at < 0 ? (step > 0 ? 0 : _candidates.Count - 1) : (at + step + _candidates.Count) % _candidates.Count;
        Select(_candidates[next]);
    }

    private void Submit()
    {
        if (_selected != null && FocusVisible && Reachable(_selected))
        {
            if (_selected is Button b) SubmittedThisFrame = b.Click();
            return;
        }
        // nothing focused: the only control is pressed at once; with several, focus shows first
        Collect();
        if (_candidates.Count == 1 && _candidates[0] is Button only)
        {
            Select(only, false);
            SubmittedThisFrame = only.Click();
            return;
        }
        Select(Default());
    }

    /// <summary>The control a screen starts on: one marked as preferred, else the first in reading order.</summary>
    private Selectable? Default()
    {
        Collect();
        if (_candidates.Count == 0) return null;
        // the control under what just closed, the latest first; one whose screen has gone is forgotten
        for (int i = _covered.Count - 1; i >= 0; i--)
        {
            var c = _covered[i];
            if (!c.isActiveAndEnabled || !c.interactable || c.rectTransform.canvas is not { keyboardNavigation: true })
            {
                _covered.RemoveAt(i);
                continue;
            }
            if (!_candidates.Contains(c)) continue;
            _covered.RemoveRange(i, _covered.Count - i);
            _lostAt = null;
            return c;
        }
        if (_lostAt is Vector2 lost)
        {
            _lostAt = null;
            for (int i = 0; i < _candidates.Count; i++)
                if (Vector2.Distance(Centre(_candidates[i]), lost) < SamePlace) return _candidates[i];
        }
        for (int i = 0; i < _candidates.Count; i++)
            if (_candidates[i].preferredFocus) return _candidates[i];
        SortReadingOrder();
        return _candidates[0];
    }

    private void Collect()
    {
        _candidates.Clear();
        var nodes = _ui.Nodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            if (!nodes[i].canvas.keyboardNavigation) continue;
            var s = nodes[i].gameObject.GetComponent<Selectable>();
            if (s != null && s.navigable && Reachable(s) && !_candidates.Contains(s)) _candidates.Add(s);
        }
    }

    private void SortReadingOrder()
    {
        // rows from the top, then left to right; centres within a few pixels count as one row
        _candidates.Sort(static (a, b) =>
        {
            var ca = Centre(a);
            var cb = Centre(b);
            if (MathF.Abs(ca.Y - cb.Y) > 8f) return cb.Y.CompareTo(ca.Y);
            return ca.X.CompareTo(cb.X);
        });
    }

    private bool Reachable(Selectable s)
    {
        if (!s.isActiveAndEnabled || !s.interactable) return false;
        var canvas = s.rectTransform.canvas;
        if (canvas == null || !canvas.keyboardNavigation) return false;
        if (!_ui.TryGetScreenRect(s.gameObject, out var r) || r.width <= 0f || r.height <= 0f) return false;
        return _ui.HitTest(r.center, out _) == s;
    }

    private static Vector2 Centre(Selectable s) => s.rectTransform.ScreenRect.center;
}
