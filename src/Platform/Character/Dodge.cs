using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Character;

/// <summary>
/// A quick roll out of harm's way on the Dodge action (or <see cref="TryDodge"/>, for an
/// on-screen button): along the movement input, or straight back without one. The first
/// <see cref="graceTime"/> seconds no harm lands; then it cools down for <see cref="cooldown"/>.
/// </summary>
public sealed class Dodge : Behaviour
{
    public float distance = 4.2f;
    public float duration = 0.38f;
    public float graceTime = 0.32f;
    public float cooldown = 0.9f;
    public string trigger = "Dodge";
    /// <summary>Off when the game reads the button itself.</summary>
    public bool readInput = true;

    private ThirdPersonController? _controller;
    private Health? _health;
    private Animator? _animator;
    private Vector3 _direction;
    private bool _backward;
    private float _time = -1f;
    private float _cooldownLeft;

    public bool IsDodging => _time >= 0f;
    public bool Ready => _cooldownLeft <= 0f && !IsDodging;
    /// <summary>0 just used, 1 ready again (for the control's fill).</summary>
    public float Charge => cooldown <= 0f ? 1f : Math.Clamp(1f - _cooldownLeft / (cooldown + duration), 0f, 1f);

    /// <summary>A roll began.</summary>
    public event Action? Dodged;

    protected internal override void Awake()
    {
        _controller = GetComponent<ThirdPersonController>();
        _health = GetComponent<Health>();
        _animator = GetComponentInChildren<Animator>();
    }

    /// <summary>Starts a roll; false while dead, held still, rolling or cooling down.</summary>
    public bool TryDodge()
    {
        if (!isActiveAndEnabled || !Ready) return false;
        if (_health != null && _health.isDead) return false;
        if (_controller != null && (!_controller.enabled || _controller.IsHeldStill)) return false;
        var input = _controller?.MoveInput ?? Vector3.Zero;
        _backward = input.LengthSquared() < 0.04f;
        _direction = _backward ? -MathEx.Flat(transform.forward) : input;
        _direction = MathEx.NormalizeOrZero(_direction);
        if (_direction == Vector3.Zero) _direction = -Vector3.UnitZ;
        _time = 0f;
        _cooldownLeft = cooldown + duration;
        if (_health != null) _health.inGrace = true;
        _animator?.SetTrigger(trigger);
        Dodged?.Invoke();
        return true;
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        _cooldownLeft -= dt;
        if (readInput && Input.GetButtonDown(InputActions.Dodge)) TryDodge();
        if (_time < 0f) return;
        _time += dt;
        if (_health != null && _time >= graceTime) _health.inGrace = false;
        if (_time >= duration)
        {
            End();
            return;
        }
        // fast out, easing into the landing
        float speed = distance / duration * 2f * (1f - _time / duration);
        if (_controller != null) _controller.Roll(_direction, speed, _backward);
        else transform.position += _direction * (speed * dt);
    }

    private void End()
    {
        _time = -1f;
        if (_health != null) _health.inGrace = false;
        _controller?.Stop();
    }

    protected internal override void OnDisable()
    {
        if (_time >= 0f) End();
    }
}
