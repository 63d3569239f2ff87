using Silverback.Platform.Character;
using Silverback.Platform.Engine;

namespace Silverback.Game.Session;

/// <summary>
/// Flashes a character's model red for a moment when it is hurt (longer and brighter for a big
/// blow); between flashes the model shows <see cref="glow"/> (a boss's wind-up).
/// </summary>
public class HitFlash : Behaviour
{
    public float duration = 0.15f;
    private Platform.Rendering.Color _glow = Platform.Rendering.Color.white;

    /// <summary>What the model shows between flashes.</summary>
    public Platform.Rendering.Color glow
    {
        get => _glow;
        set
        {
            if (_glow == value) return;
            _glow = value;
            Wake();
        }
    }
    private static readonly Platform.Rendering.Color Red = new(1f, 0.45f, 0.45f);
    private Health? _health;
    private Platform.Rendering.ModelRenderer? _model;
    private float _left;
    // what the model shows: nothing else tints it, so a frame with nothing to change need not read the model
    private Platform.Rendering.Color _shown;

    protected override void Awake()
    {
        _health = GetComponent<Health>();
        _model = GetComponent<Platform.Rendering.ModelRenderer>();
        if (_model != null) _shown = _model.tint;
        if (_health != null) _health.OnDamaged += Flash;
    }

    protected override void OnDestroy()
    {
        if (_health != null) _health.OnDamaged -= Flash;
    }

    private void Flash(int amount)
    {
        _left = duration;
        Wake();
    }

    /// <summary>A flash now, held for <paramref name="seconds"/> (a heavy blow shows longer).</summary>
    public void FlashFor(float seconds)
    {
        _left = MathF.Max(_left, seconds);
        Wake();
    }

    protected override void Update()
    {
        // nothing to show until a flash or another glow: out of the frame's walk till then (a herd has one each)
        if (_model == null || (_left <= 0f && _shown == _glow))
        {
            Sleep();
            return;
        }
        _left -= Time.unscaledDeltaTime;
        _shown = _left > 0f ? Red : _glow;
        _model.tint = _shown;
    }
}
