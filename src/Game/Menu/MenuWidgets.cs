using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Menu;

/// <summary>The home panel's animation: once its animator is enabled, the panel rises into place and stays.</summary>
public class PanelIntro : Behaviour
{
    public Vector2 offset = new(0f, -60f);
    public float duration = 0.35f;

    private Animator? _animator;
    private RectTransform? _rect;
    private Vector2 _rest;
    private float _started = -1f;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _rect = GetComponent<RectTransform>();
        if (_rect != null) _rest = _rect.anchoredPosition;
    }

    protected override void Update()
    {
        if (_rect == null || _animator == null || !_animator.enabled) return;
        if (_started < 0f) _started = Time.unscaledTime;
        float t = Math.Clamp((Time.unscaledTime - _started) / duration, 0f, 1f);
        float ease = 1f - (1f - t) * (1f - t);
        _rect.anchoredPosition = _rest + offset * (1f - ease);
    }
}

/// <summary>Fades a text in and out, so "tap to start" asks to be tapped.</summary>
public class TextBlink : Behaviour
{
    public float period = 1.4f;
    private Text? _text;

    protected override void Update()
    {
        _text ??= GetComponent<Text>();
        if (_text == null) return;
        float k = 0.5f + 0.5f * MathF.Cos(Time.unscaledTime * MathF.Tau / period);
        _text.color = _text.color with { a = 0.35f + 0.65f * k };
    }
}

/// <summary>Turns a gorilla on its stand slowly, so the shop shows it from every side.</summary>
public class Turntable : Behaviour
{
    public float degreesPerSecond = 25f;

    protected override void Update() =>
        transform.rotation = MathEx.Euler(0f, Time.unscaledDeltaTime * degreesPerSecond, 0f) * transform.rotation;
}
