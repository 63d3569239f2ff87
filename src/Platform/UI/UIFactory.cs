/*
 * Builds common UI objects from code, from a canvas down to single controls. CreateCanvas makes a
 * root object straight from a Runtime. The other methods take a parent component, share its
 * Runtime and get their object from CreateRect, then add and set up their own components on it.
 * The class keeps no state, so callers adjust the returned component as they need.
 */
using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;

namespace Silverback.Platform.UI;

/// <summary>Short ways to build common UI objects from code (content builds its screens with these).</summary>
public static class UIFactory
{
    public static Canvas CreateCanvas(Runtime rt, string name, int sortingOrder = 0)
    {
        var go = new GameObject(rt, name);
        go.layer = 5;
        var c = go.AddComponent<Canvas>();
        // UISystem sorts canvases only after a registration or MarkOrderDirty, so changing this
        // value later needs a MarkOrderDirty call.
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A child object with a rect, parented without moving it.</summary>
    public static RectTransform CreateRect(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(parent.Runtime, name) { layer = 5 };
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<RectTransform>().Anchor(anchor, position, size);
    }

    /// <summary>A panel: a rect with an image that blocks the pointer.</summary>
    public static Image CreatePanel(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var rt = CreateRect(parent, name, anchor, position, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        return img;
    }

    public static Text CreateText(Component parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 24f, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = CreateRect(parent, name, anchor, position, size);
        // Text turns its own raycastTarget off, so a plain text lets the pointer through to what
        // lies below.
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        return t;
    }

    /// <summary>A button with a background image and a centred label stretched over it.</summary>
    public static Button CreateButton(Component parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick = null, Color? color = null, float fontSize = 26f)
    {
        var rt = CreateRect(parent, name, anchor, position, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color ?? new Color(0.22f, 0.24f, 0.28f, 0.95f);
        img.roundness = 0.3f;
        var b = rt.gameObject.AddComponent<Button>();
        // The label sits on a child object, where UISystem.FindButton reads it, so the button can
        // also be found by its visible text.
        var labelRt = CreateRect(rt, name + " Label", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        labelRt.Stretch();
        var t = labelRt.gameObject.AddComponent<Text>();
        t.text = label;
        t.fontSize = fontSize;
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    public static Slider CreateSlider(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        float min = 0f, float max = 1f, float value = 0f)
    {
        var rt = CreateRect(parent, name, anchor, position, size);
        var s = rt.gameObject.AddComponent<Slider>();
        s.minValue = min;
        s.maxValue = max;
        // The setter clamps to the current range, so min and max must come first: for a range of 0
        // to 10, a value of 5 set before them would be cut to the default maximum of 1. No
        // rounding happens here, as wholeNumbers is still false.
        s.SetValueWithoutNotify(value);
        return s;
    }
}
