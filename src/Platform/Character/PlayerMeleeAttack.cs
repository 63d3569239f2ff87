using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Character;

/// <summary>
/// The player's swing. The Attack action (or <see cref="Attack"/>, for an on-screen button)
/// fires <see cref="attackTrigger"/>; <see cref="hitDelay"/> seconds later every living AI
/// character within <see cref="range"/> and <see cref="arcDegrees"/> in front takes the blow.
/// A swing turns the attacker to the nearest enemy within <see cref="softLockRange"/> (a soft
/// lock), and that enemy is struck even if the attacker has turned away meanwhile. One press
/// made while a swing cools down is kept and swung as soon as it can be.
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
    /// <summary>How far (from the enemy's body) a swing looks for an enemy to turn to; 0 turns to none.</summary>
    public float softLockRange = 4f;

    private readonly List<AICharacter> _scratch = new();
    private float _cooldownLeft;
    private float _hitTimer = -1f;
    private bool _queued;
    private AICharacter? _locked;
    private Animator? _animator;
    private Health? _health;

    public bool IsAttacking => _hitTimer >= 0f;
    public bool Ready => _cooldownLeft <= 0f;
    /// <summary>A press is waiting for the cool-down to end.</summary>
    public bool HasQueuedPress => _queued;
    /// <summary>The enemy the current swing turned to, if any.</summary>
    public AICharacter? LockedTarget => _locked;

    /// <summary>A blow landed on an AI character.</summary>
    public event Action<AICharacter, DamageRecord>? HitLanded;

    /// <summary>Starts a swing; false while dead, or while cooling down (the press is then kept for later).</summary>
    public bool Attack()
    {
        if (!isActiveAndEnabled) return false;
        _health ??= GetComponent<Health>();
        if (_health != null && _health.isDead) return false;
        if (_cooldownLeft > 0f)
        {
            _queued = true;
            return false;
        }
        _queued = false;
        _cooldownLeft = cooldown;
        _hitTimer = hitDelay;
        _locked = softLockRange > 0f ? Nearest(softLockRange) : null;
        if (_locked != null)
        {
            var to = MathEx.Flat(_locked.Position - transform.position);
            if (to.LengthSquared() > 1e-6f) transform.rotation = MathEx.LookRotation(to, Vector3.UnitY);
        }
        _animator ??= GetComponentInChildren<Animator>();
        _animator?.SetTrigger(attackTrigger);
        return true;
    }

    /// <summary>The living AI character nearest to this one whose body is within <paramref name="reach"/>.</summary>
    public AICharacter? Nearest(float reach)
    {
        AICharacters.Registry(Runtime).List(_scratch);
        var me = transform.position;
        AICharacter? best = null;
        float bestGap = float.MaxValue;
        for (int i = 0; i < _scratch.Count; i++)
        {
            var ai = _scratch[i];
            if (ai.IsDead || ai.gameObject == gameObject) continue;
            float gap = MathEx.Flat(ai.Position - me).Length() - ai.bodyRadius;
            if (gap > reach || gap >= bestGap) continue;
            bestGap = gap;
            best = ai;
        }
        _scratch.Clear();
        return best;
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        _cooldownLeft -= dt;
        if (readInput && Input.GetButtonDown(InputActions.Attack)) Attack();
        else if (_queued && _cooldownLeft <= 0f) Attack();
        if (_hitTimer >= 0f)
        {
            _hitTimer -= dt;
            if (_hitTimer < 0f) HitNow();
        }
    }

    /// <summary>Strikes everything in the arc now (and the soft-locked enemy); returns how many were hit.</summary>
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
            // standing on top of it counts as in front; the soft-locked enemy was aimed at
            if (d > 1e-3f && ai != _locked && Vector3.Dot(to / d, fwd) < cosHalf) continue;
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
        _locked = null;
        return hits;
    }

    protected internal override void OnDisable()
    {
        _hitTimer = -1f;
        _queued = false;
        _locked = null;
    }
}
