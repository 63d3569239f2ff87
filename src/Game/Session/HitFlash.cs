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
    public Platform.Rendering.Color glow = Platform.Rendering.Color.white;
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

    private void Flash(int amount) => _left = duration;

    /// <summary>A flash now, held for <paramref name="seconds"/> (a heavy blow shows longer).</summary>
    public void FlashFor(float seconds) => _left = MathF.Max(_left, seconds);

    protected override void Update()
    {
        if (_model == null || (_left <= 0f && _shown == glow)) return;
        _left -= Time.unscaledDeltaTime;
        _shown = _left > 0f ? Red : glow;
        _model.tint = _shown;
    }
}
