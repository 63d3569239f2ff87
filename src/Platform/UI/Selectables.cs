using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;

namespace Silverback.Platform.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>Colours a selectable shows in each state (multiplied into its graphic's colour).</summary>
public readonly record struct ColorBlock(Color normal, Color highlighted, Color pressed, Color disabled)
{
    public static ColorBlock Default => new(
        Color.white,
        new Color(0.9f, 0.95f, 1f),
        new Color(0.7f, 0.72f, 0.75f),
        new Color(0.6f, 0.6f, 0.6f, 0.55f));

    public Color For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => highlighted,
        SelectionState.Pressed => pressed,
        SelectionState.Disabled => disabled,
        _ => normal,
    };
}

/// <summary>
/// Base of what the pointer can work: hit tested by <see cref="UISystem"/> over its own
/// rect. A non-interactable one is passed over, so clicks fall through to what is below it.
/// </summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;
    public ColorBlock colors = ColorBlock.Default;

    /// <summary>Where keyboard focus starts when its screen opens.</summary>
    public bool preferredFocus;

    /// <summary>Whether the keyboard focus may land on it (an ad's picture is for the pointer only).</summary>
    public bool navigable = true;

    public bool isHovered { get; internal set; }
    public bool isPressed { get; internal set; }
    /// <summary>It holds the keyboard focus and the focus is shown.</summary>
    public bool isFocused { get; internal set; }

    public SelectionState currentState =>
        !interactable ? SelectionState.Disabled
        : isPressed ? SelectionState.Pressed
        : isHovered || isFocused ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>The graphic state colours apply to: an Image on this object.</summary>
    public Image? targetGraphic => GetComponent<Image>();

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Centre of the rect in screen pixels, origin bottom-left (for bots and tests).</summary>
    public Vector2 ScreenCenter => rectTransform.ScreenRect.center;

    internal virtual void PointerDown(Vector2 p) { }
    internal virtual void PointerDrag(Vector2 p) { }
    internal virtual void PointerClick() { }

    protected internal override void OnDisable()
    {
        isHovered = false;
        isPressed = false;
        isFocused = false;
    }
}

/// <summary>The handlers of one event of a control (a click, a value change): add, remove, invoke in order.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _handlers = new();

    public void AddListener(Action a) => _handlers.Add(a);
    public void RemoveListener(Action a) => _handlers.Remove(a);
    public void RemoveAllListeners() => _handlers.Clear();
    public int ListenerCount => _handlers.Count;

    private bool _reported;

    public void Invoke()
    {
        // index loop so a handler may add or remove handlers
        for (int i = 0; i < _handlers.Count; i++)
        {
            try
            {
                _handlers[i]();
            }
            catch (Exception e) when (Runtime.HasCurrent && !Runtime.Current.RethrowExceptions)
            {
                // one failing handler must not take the UI (and every other control) down with it
                if (_reported) continue;
                _reported = true;
                Runtime.Current.Log.Fault($"a control's handler failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}

public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _handlers = new();

    public void AddListener(Action<T> a) => _handlers.Add(a);
    public void RemoveListener(Action<T> a) => _handlers.Remove(a);
    public void RemoveAllListeners() => _handlers.Clear();

    public void Invoke(T value)
    {
        for (int i = 0; i < _handlers.Count; i++) _handlers[i](value);
    }
}

/// <summary>Clicked when the pointer goes down and comes up on it.</summary>
public sealed class Button : Selectable
{
    public UIEvent onClick { get; } = new();

    /// <summary>Clicks it as the player would have (for bots and keyboard confirm), if it can be clicked.</summary>
    public bool Click()
    {
        if (!isActiveAndEnabled || !interactable) return false;
        onClick.Invoke();
        return true;
    }

    internal override void PointerClick() => onClick.Invoke();
}

/// <summary>A horizontal value between min and max, set by pressing or dragging along it.</summary>
public sealed class Slider : Selectable
{
    private float _value;

    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public Color fillColor = new(0.95f, 0.7f, 0.25f);
    public Color trackColor = new(0.15f, 0.15f, 0.18f, 0.9f);
    public Color handleColor = Color.white;

    public UIEvent<float> onValueChanged { get; } = new();

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>Where the value sits between min and max, 0..1.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        if (notify) onValueChanged.Invoke(v);
    }

    internal override void PointerDown(Vector2 p) => PointerDrag(p);

    internal override void PointerDrag(Vector2 p)
    {
        var r = rectTransform.ScreenRect;
        if (r.width <= 0f) return;
        normalizedValue = (p.X - r.x) / r.width;
    }
}
