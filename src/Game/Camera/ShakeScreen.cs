using Silverback.Platform.Engine;

namespace Silverback.Game.Camera;

/// <summary>Shakes a camera for a moment, after it has been placed for the frame.</summary>
public class ShakeScreen : Behaviour
{
    public float shakeDuration = 0.6f;
    public float shakeMagnitude = 0.35f;
    /// <summary>What shakes; this object when unset.</summary>
    public Transform? target;

    private float _left;

    public bool IsShaking => _left > 0f;

    public void TriggerShake() => _left = shakeDuration;

    protected override void LateUpdate()
    {
        if (_left <= 0f) return;
        _left -= Time.unscaledDeltaTime;
        float fade = Math.Clamp(_left / shakeDuration, 0f, 1f);
        (target ?? transform).position += Rand.insideUnitSphere * (shakeMagnitude * fade);
    }
}
