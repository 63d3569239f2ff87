using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Platform.UI;

/// <summary>A rectangle in screen pixels, origin bottom-left, Y up (the pointer's space).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vector2 min => new(x, y);
    public Vector2 size => new(width, height);

    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
}

public enum CanvasScaleMode
{
    /// <summary>Fits the reference resolution inside the screen: scale = min(w / refW, h / refH).</summary>
    ScaleWithScreenSize,
    /// <summary>Scale = h / refH; wide screens get more room at the sides.</summary>
    MatchHeight,
    /// <summary>One canvas unit is one pixel.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a UI tree drawn over the 3D view, covering the whole screen. Children with a
/// <see cref="RectTransform"/> are laid out in canvas units (the reference resolution); the
/// host scales them to the window. Higher sort orders draw on top and are hit first.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution = new(1280f, 720f);
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public int sortingOrder;
    /// <summary>Its controls take part in keyboard and pad focus navigation.</summary>
    public bool keyboardNavigation;

    internal int RegistrationOrder;

    /// <summary>Pixels per canvas unit on a screen of this size.</summary>
    public float ScaleFactor(int screenWidth, int screenHeight) => scaleMode switch
    {
        CanvasScaleMode.MatchHeight => Math.Max(1, screenHeight) / referenceResolution.Y,
        CanvasScaleMode.ConstantPixelSize => 1f,
        _ => MathF.Min(Math.Max(1, screenWidth) / referenceResolution.X, Math.Max(1, screenHeight) / referenceResolution.Y),
    };

    public float scaleFactor => ScaleFactor(Runtime.Screen.width, Runtime.Screen.height);

    /// <summary>The canvas's own rect in canvas units: the screen divided by the scale.</summary>
    public Rect CanvasRect
    {
        get
        {
            float s = scaleFactor;
            return new Rect(0f, 0f, Runtime.Screen.width / s, Runtime.Screen.height / s);
        }
    }

    protected internal override void OnEnable() => Runtime.GetSystem<UISystem>().Register(this);
    protected internal override void OnDisable() => Runtime.GetSystem<UISystem>().Unregister(this);
    protected internal override void OnDestroy() => Runtime.GetSystem<UISystem>().Unregister(this);
}

/// <summary>
/// Where a UI object sits inside its parent's rect (or the canvas). Anchors are fractions of
/// the parent; when they differ the object stretches with the parent. Units are canvas units.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Anchors to one point of the parent (e.g. (0,1) top-left) with pivot there too.</summary>
    public RectTransform Anchor(Vector2 anchorAndPivot, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchorAndPivot;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        return this;
    }

    /// <summary>The canvas this object draws on: the nearest one above it (or on it).</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>The rect in canvas units, given the parent's rect in canvas units.</summary>
    public Rect RectIn(Rect parent)
    {
        var pmin = parent.min;
        var psize = parent.size;
        var aMin = pmin + anchorMin * psize;
        var aMax = pmin + anchorMax * psize;
        var size = aMax - aMin + sizeDelta;
        var pivotPos = Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition;
        var min = pivotPos - pivot * size;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The rect in canvas units, walking up to the canvas.</summary>
    public Rect CanvasSpaceRect
    {
        get
        {
            var parentRt = transform.parent?.gameObject.GetComponent<RectTransform>();
            if (parentRt != null && GetComponent<Canvas>() == null) return RectIn(parentRt.CanvasSpaceRect);
            var c = canvas;
            return RectIn(c?.CanvasRect ?? new Rect(0f, 0f, Runtime.Screen.width, Runtime.Screen.height));
        }
    }

    /// <summary>The rect in screen pixels, origin bottom-left.</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = CanvasSpaceRect;
            float s = canvas?.scaleFactor ?? 1f;
            return new Rect(r.x * s, r.y * s, r.width * s, r.height * s);
        }
    }

    /// <summary>The rect of an object, or an empty rect when it has no RectTransform.</summary>
    public static Rect ScreenRectOf(GameObject go) => go.GetComponent<RectTransform>()?.ScreenRect ?? default;
}
