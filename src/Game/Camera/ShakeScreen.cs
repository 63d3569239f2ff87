using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Game.Camera;

/// <summary>Shakes the object it sits on (a camera rig) for a moment.</summary>
public class ShakeScreen : Behaviour
{
    public float shakeDuration = 0.5f;
    public float shakeMagnitude = 0.3f;
    private float _left;
    private Vector3 _rest;

    public bool IsShaking => _left > 0f;

    public void TriggerShake()
    {
        if (_left <= 0f) _rest = transform.localPosition;
        _left = shakeDuration;
    }

    protected internal override void LateUpdate()
    {
        if (_left <= 0f) return;
        _left -= Time.deltaTime;
        transform.localPosition = _left > 0f ? _rest + Rand.insideUnitSphere * shakeMagnitude : _rest;
    }
}
