using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Platform.UI;

/// <summary>One visible UI object in draw order, with its rect already in screen pixels.</summary>
public readonly record struct UINode(GameObject gameObject, Canvas canvas, Rect screenRect, float scale, int depth);

/// <summary>
/// Lays out the canvases, hit tests the pointer and clicks buttons. Draw order is canvases by
/// sort order (then by when they were enabled), each walked depth first in child order; the
/// pointer is tested in reverse, so what is drawn on top is hit first.
///
/// Hit rules: an object catches the pointer if it has an enabled selectable or an enabled
/// graphic that is a raycast target. The nearest selectable on it or above it takes the hit
/// when enabled and interactable; otherwise it lets the pointer through to what is below; a
/// catching object with no selectable (a panel) blocks it. A click is the pointer going
/// down and coming up on the same selectable.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<UINode> _nodes = new();
    private readonly List<Component> _scratch = new();
    private int _registrations;
    private bool _canvasOrderDirty;
    private Selectable? _hovered;
    private Selectable? _pressed;
    private readonly UINavigator _navigator;

    public UISystem() => _navigator = new UINavigator(this);

    public override int Order => -100;

    /// <summary>The control holding the keyboard focus, if any.</summary>
    public Selectable? Selected => _navigator.Selected;

    /// <summary>True while the focus is shown (after a navigation key, until the pointer is used).</summary>
    public bool FocusVisible => _navigator.FocusVisible;

    /// <summary>Submit pressed a focused control this frame (a key that also means something else can stand down).</summary>
    public bool SubmittedThisFrame => _navigator.SubmittedThisFrame;

    /// <summary>Gives a control the keyboard focus (null takes it away).</summary>
    public void SetSelected(Selectable? s, bool show = true) => _navigator.Select(s, show);

    /// <summary>
    /// What opens next (a question opened by a key) shows its focus at its preferred control;
    /// the control that had it gets it back when that closes.
    /// </summary>
    public void ShowFocusNext() => _navigator.ShowFocusNext();

    internal bool HasNavigableCanvas()
    {
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].keyboardNavigation && _canvases[i].isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The visible UI objects in draw order, as of the last <see cref="Rebuild"/>.</summary>
    public IReadOnlyList<UINode> Nodes => _nodes;

    public Selectable? Hovered => _hovered;
    public Selectable? Pressed => _pressed;

    /// <summary>True when the pointer was over something that catches it at the last input step.</summary>
    public bool PointerOverUI { get; private set; }

    /// <summary>Clicks delivered this run (for tests and the debug overlay).</summary>
    public int ClickCount { get; private set; }

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegistrationOrder = _registrations++;
        _canvases.Add(c);
        _canvasOrderDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        _canvases.Remove(c);
        if (_hovered != null && !_hovered.isActiveAndEnabled) _hovered = null;
        if (_pressed != null && !_pressed.isActiveAndEnabled) _pressed = null;
    }

    public override void OnSceneUnload()
    {
        _hovered = null;
        _pressed = null;
        _navigator.Clear();
        _nodes.Clear();
    }

    /// <summary>Lays the visible UI out again for the current screen size.</summary>
    public void Rebuild()
    {
        _nodes.Clear();
        if (_canvasOrderDirty)
        {
            _canvases.Sort(static (a, b) => a.sortingOrder != b.sortingOrder
                ? a.sortingOrder.CompareTo(b.sortingOrder)
                : a.RegistrationOrder.CompareTo(b.RegistrationOrder));
            _canvasOrderDirty = false;
        }
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.isActiveAndEnabled) continue;
            float s = c.scaleFactor;
            var rect = c.CanvasRect;
            _nodes.Add(new UINode(c.gameObject, c, Scale(rect, s), s, 0));
            var t = c.transform;
            for (int k = 0; k < t.childCount; k++) Visit(t.GetChild(k).gameObject, c, rect, s, 1);
        }
    }

    /// <summary>Call when content changes a canvas's sort order at run time.</summary>
    public void MarkOrderDirty() => _canvasOrderDirty = true;

    private void Visit(GameObject go, Canvas canvas, Rect parent, float s, int depth)
    {
        if (!go.activeInHierarchy) return;
        if (go.GetComponent<Canvas>() != null) return; // a nested canvas is its own root
        var rt = go.GetComponent<RectTransform>();
        var rect = rt != null ? rt.RectIn(parent) : parent;
        _nodes.Add(new UINode(go, canvas, Scale(rect, s), s, depth));
        var t = go.transform;
        for (int k = 0; k < t.childCount; k++) Visit(t.GetChild(k).gameObject, canvas, rect, s, depth + 1);
    }

    private static Rect Scale(Rect r, float s) => new(r.x * s, r.y * s, r.width * s, r.height * s);

    public override void OnInput()
    {
        Rebuild();
        var input = Runtime.Input;
        var p = input.mousePosition;
        var hit = HitTest(p, out bool caught);
        PointerOverUI = caught;

        if (input.PointerDown)
        {
            _pressed = hit;
            hit?.PointerDown(p);
        }
        else if (input.PointerHeld && _pressed != null)
        {
            if (!_pressed.isActiveAndEnabled || !_pressed.interactable) _pressed = null;
            else if (_pressed is Slider) _pressed.PointerDrag(p);
        }

        if (input.PointerUp && _pressed != null)
        {
            var target = _pressed;
            _pressed = null;
            if (target == hit && target.isActiveAndEnabled && target.interactable)
            {
                ClickCount++;
                target.PointerClick();
            }
        }

        SetHovered(input.PointerHeld && _pressed != null && hit != _pressed && _pressed is not Slider ? null : hit);
        for (int i = 0; i < _nodes.Count; i++)
        {
            var sel = _nodes[i].gameObject.GetComponent<Selectable>();
            if (sel != null) sel.isPressed = sel == _pressed && (sel == hit || sel is Slider) && input.PointerHeld;
        }
        _navigator.Step(input, Runtime.Time.unscaledTimeAsDouble);
    }

    private void SetHovered(Selectable? s)
    {
        if (_hovered == s) return;
        if (_hovered != null) _hovered.isHovered = false;
        _hovered = s;
        if (s != null) s.isHovered = true;
    }

    /// <summary>
    /// The selectable that would take a press at this screen point (origin bottom-left), from
    /// the last layout; <paramref name="caught"/> tells whether anything catches the point.
    /// </summary>
    public Selectable? HitTest(Vector2 point, out bool caught)
    {
        caught = false;
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            if (!n.screenRect.Contains(point) || !Catches(n.gameObject)) continue;
            var sel = NearestSelectable(n.gameObject, n.canvas);
            if (sel == null)
            {
                caught = true;
                return null;
            }
            if (sel.enabled && sel.interactable)
            {
                caught = true;
                return sel;
            }
        }
        return null;
    }

    /// <summary>
    /// True when a pointer could press this control now: it is laid out, and a press at its
    /// centre lands on it rather than on whatever covers it (a blocker, another panel).
    /// Shortcut keys check this so that they reach no more than a pointer would.
    /// </summary>
    public bool PointerCouldPress(Selectable control) =>
        TryGetScreenRect(control.gameObject, out var r) && ReferenceEquals(HitTest(r.center, out _), control);

    /// <summary>True when a press at this point would land on the UI rather than the world.</summary>
    public bool IsOverUI(Vector2 point)
    {
        HitTest(point, out bool caught);
        return caught;
    }

    private bool Catches(GameObject go)
    {
        go.GetComponents(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            if (_scratch[i] is Selectable) return true;
            if (_scratch[i] is Graphic { enabled: true, raycastTarget: true }) return true;
        }
        return false;
    }

    private static Selectable? NearestSelectable(GameObject go, Canvas canvas)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var s = t.gameObject.GetComponent<Selectable>();
            if (s != null) return s;
            if (t == canvas.transform) break;
        }
        return null;
    }

    /// <summary>
    /// A visible button whose object is named so, or whose own or child text reads so
    /// (for bots and tests that click through the input layer).
    /// </summary>
    public Button? FindButton(string nameOrLabel)
    {
        if (_nodes.Count == 0) Rebuild();
        for (int i = 0; i < _nodes.Count; i++)
        {
            var b = _nodes[i].gameObject.GetComponent<Button>();
            if (b == null || !b.isActiveAndEnabled) continue;
            if (b.gameObject.name == nameOrLabel || LabelOf(b.gameObject) == nameOrLabel) return b;
        }
        return null;
    }

    /// <summary>The screen rect of a visible object, from the last layout.</summary>
    public bool TryGetScreenRect(GameObject go, out Rect rect)
    {
        for (int i = 0; i < _nodes.Count; i++)
            if (_nodes[i].gameObject == go)
            {
                rect = _nodes[i].screenRect;
                return true;
            }
        rect = default;
        return false;
    }

    /// <summary>
    /// Centre of a visible button in screen pixels, origin bottom-left (the pointer's space).
    /// For a window tool such as xdotool, flip Y: <c>screenHeight - y</c>.
    /// </summary>
    public bool TryGetButtonCenter(string nameOrLabel, out Vector2 center)
    {
        var b = FindButton(nameOrLabel);
        if (b != null && TryGetScreenRect(b.gameObject, out var r))
        {
            center = r.center;
            return true;
        }
        center = default;
        return false;
    }

    private static string? LabelOf(GameObject go)
    {
        var own = go.GetComponent<Text>();
        if (own != null) return own.text;
        var child = go.GetComponentInChildren<Text>();
        return child?.text;
    }
}
