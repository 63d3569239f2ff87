using Silverback.Platform.Rendering;
using Silverback.Platform.Engine;

namespace Silverback.Platform.UI;

/// <summary>Something drawn in a UI rect. A raycast target catches the pointer: clicks under it do not reach what lies below.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
}

public enum FillMethod
{
    /// <summary>The whole rect is drawn.</summary>
    None,
    /// <summary>From the left edge; fillAmount is the drawn fraction of the width.</summary>
    Horizontal,
    /// <summary>From the bottom edge.</summary>
    Vertical,
    /// <summary>A pie clockwise from the top.</summary>
    Radial360,
}

/// <summary>A coloured rect, optionally an icon by name, optionally partly filled (bars, cooldowns).</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Name of an icon the host knows how to draw ("circle", "heart", "arrow-left"...); null for a plain rect.</summary>
    public string? sprite;
    public FillMethod fillMethod = FillMethod.None;
    /// <summary>0 square corners, 1 fully rounded ends.</summary>
    public float roundness;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A line (or lines, split at '\n') of text in a rect; font size is in canvas units.</summary>
public sealed class Text : Graphic
{
    private string _text = "";

    public float fontSize = 24f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>Draws a dark outline, for text over the 3D view.</summary>
    public bool outline;
    public bool bold;
    /// <summary>Breaks lines between words so they fit the rect's width.</summary>
    public bool wrap = true;

    public Text() => raycastTarget = false;

    /// <summary>Bumped on every change, so the host re-measures and re-encodes only then.</summary>
    public int Version { get; private set; }

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            Runtime.NoteChange();
            _text = value;
            Version++;
        }
    }
}
