using Silverback.Platform.Character;
using Silverback.Platform.Engine;

namespace Silverback.Game.Session;

/// <summary>Flashes a character's model red for a moment when it is hurt.</summary>
public class HitFlash : Behaviour
{
    public float duration = 0.15f;
    private Health? _health;
    private Platform.Rendering.ModelRenderer? _model;
    private float _left;

    protected override void Awake()
    {
        _health = GetComponent<Health>();
        _model = GetComponent<Platform.Rendering.ModelRenderer>();
        if (_health != null) _health.OnDamaged += Flash;
    }

    protected override void OnDestroy()
    {
        if (_health != null) _health.OnDamaged -= Flash;
    }

    private void Flash(int amount) => _left = duration;

    protected override void Update()
    {
        if (_model == null || (_left <= 0f && _model.tint == Platform.Rendering.Color.white)) return;
        _left -= Time.unscaledDeltaTime;
        _model.tint = _left > 0f ? new Platform.Rendering.Color(1f, 0.45f, 0.45f) : Platform.Rendering.Color.white;
    }
}
