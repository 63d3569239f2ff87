using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Game.Camera;

/// <summary>
/// Shakes its object in place: while the budget lasts, every frame puts it at a fresh random
/// point within <see cref="shakeMagnitude"/> of where it rests. The budget of 1.7 runs down at
/// <see cref="DampingSpeed"/> per second of game time, so a shake lasts about 5.7 s and does not
/// fade. Between shakes the object is held at rest.
/// </summary>
public class ShakeScreen : Behaviour
{
    public new Transform? transform;
    public float shakeDuration;
    public float shakeMagnitude = 0.2f;
    public float DampingSpeed = 0.3f;
    public Vector3 initialPosition;

    /// <summary>The budget a trigger starts.</summary>
    public const float Budget = 1.7f;

    public bool IsShaking => shakeDuration > 0f;

    protected override void Awake()
    {
        transform ??= base.transform;
    }

    protected override void OnEnable()
    {
        transform ??= base.transform;
        initialPosition = transform.localPosition;
    }

    protected override void Update()
    {
        var t = transform!;
        if (shakeDuration > 0f)
        {
            t.localPosition = initialPosition + Rand.insideUnitSphere * shakeMagnitude;
            shakeDuration -= Time.deltaTime * DampingSpeed;
        }
        else
        {
            shakeDuration = 0f;
            t.localPosition = initialPosition;
        }
    }

    /// <summary>Starts a shake; one already running starts over, it is not lengthened.</summary>
    public void TriggerShake() => shakeDuration = Budget;
}
