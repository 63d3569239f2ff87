using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Character;

/// <summary>
/// The player's swing. The Attack action (or <see cref="Attack"/>, for an on-screen button)
/// fires <see cref="attackTrigger"/>; <see cref="hitDelay"/> seconds later every living AI
/// character within <see cref="range"/> and <see cref="arcDegrees"/> in front takes the blow.
/// </summary>
public sealed class PlayerMeleeAttack : Behaviour
{
    public float range = 2.5f;
    public float arcDegrees = 120f;
    public float cooldown = 0.6f;
    public float hitDelay = 0.25f;
    public int damage = 20;
    public HitReaction reaction = HitReaction.Small;
    public string attackTrigger = "WeakAttack";
    /// <summary>Off when the game reads the button itself and calls <see cref="Attack"/>.</summary>
    public bool readInput = true;

    private readonly List<AICharacter> _scratch = new();
    private float _cooldownLeft;
    private float _hitTimer = -1f;
    private Animator? _animator;
    private Health? _health;

    public bool IsAttacking => _hitTimer >= 0f;
    public bool Ready => _cooldownLeft <= 0f;

    /// <summary>A blow landed on an AI character.</summary>
    public event Action<AICharacter, DamageRecord>? HitLanded;

    /// <summary>Starts a swing; false while cooling down or dead.</summary>
    public bool Attack()
    {
        if (!isActiveAndEnabled || _cooldownLeft > 0f) return false;
        _health ??= GetComponent<Health>();
        if (_health != null && _health.isDead) return false;
        _cooldownLeft = cooldown;
        _hitTimer = hitDelay;
        _animator ??= GetComponentInChildren<Animator>();
        _animator?.SetTrigger(attackTrigger);
        return true;
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        _cooldownLeft -= dt;
        if (readInput && Input.GetButtonDown(InputActions.Attack)) Attack();
        if (_hitTimer >= 0f)
        {
            _hitTimer -= dt;
            if (_hitTimer < 0f) HitNow();
        }
    }

    /// <summary>Strikes everything in the arc now; returns how many were hit.</summary>
    public int HitNow()
    {
        _hitTimer = -1f;
        AICharacters.Registry(Runtime).List(_scratch);
        Vector3 me = transform.position, fwd = MathEx.NormalizeOrZero(MathEx.Flat(transform.forward));
        float cosHalf = MathF.Cos(arcDegrees * 0.5f * MathEx.Deg2Rad);
        int hits = 0;
        for (int i = 0; i < _scratch.Count; i++)
        {
            var ai = _scratch[i];
            if (ai.IsDead || ai.gameObject == gameObject) continue;
            var to = MathEx.Flat(ai.Position - me);
            float d = to.Length();
            if (d - ai.bodyRadius > range) continue;
            // standing on top of it counts as in front
            if (d > 1e-3f && Vector3.Dot(to / d, fwd) < cosHalf) continue;
            var record = new DamageRecord(damage, gameObject)
            {
                hitDirection = d > 1e-3f ? to / d : fwd,
                hitPosition = ai.Position,
                reaction = reaction,
            };
            ai.TakeDamage(record);
            HitLanded?.Invoke(ai, record);
            hits++;
        }
        _scratch.Clear();
        return hits;
    }

    protected internal override void OnDisable() => _hitTimer = -1f;
}
