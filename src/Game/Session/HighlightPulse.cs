using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Session;

/// <summary>Pulses a control while its highlight animator is enabled (the tutorial's pointer).</summary>
public class HighlightPulse : Behaviour
{
    private Animator? _animator;
    private RectTransform? _rect;
    private Vector2 _size;
    private bool _pulsing;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _rect = GetComponent<RectTransform>();
        if (_rect != null) _size = _rect.sizeDelta;
    }

    protected override void Update()
    {
        if (_rect == null) return;
        bool on = _animator != null && _animator.enabled;
        if (on)
        {
            // real time: the tutorial runs while the start screen slows the game
            float k = 1f + 0.12f * (0.5f + 0.5f * MathF.Sin(Time.unscaledTime * 6f));
            _rect.sizeDelta = _size * k;
        }
        else if (_pulsing)
        {
            _rect.sizeDelta = _size;
        }
        _pulsing = on;
    }
}
