using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Character;

/// <summary>
/// What fighting enemies and other AI characters share: a Health (added when missing), damage intake with a hit
/// reaction, and the death pose. Registered for <see cref="AICharacters"/> while awake.
/// </summary>
public abstract class AICharacter : Behaviour, IDamageable
{
    private Health? _health;
    private Animator? _animator;
    private bool _animatorLooked;
    private bool _deathHandled;

    /// <summary>Animator bool set when the character dies.</summary>
    public string deadBool = "isDead";

    /// <summary>How far the body reaches from its position, for blows aimed at it.</summary>
    public float bodyRadius = 0.5f;

    public Health Health
    {
        get
        {
            if (_health == null || !_health.IsAlive)
            {
                _health = GetComponent<Health>() ?? gameObject.AddComponent<Health>();
                _health.OnDeath += HandleDeath;
            }
            return _health;
        }
    }

    public Animator? Animator
    {
        get
        {
            if (!_animatorLooked || (_animator != null && !_animator.IsAlive))
            {
                _animator = GetComponentInChildren<Animator>(true);
                _animatorLooked = true;
            }
            return _animator;
        }
    }

    public Rigidbody? Rigidbody => GetComponent<Rigidbody>();
    public Vector3 Position => transform.position;
    public bool IsDead => Health.isDead;

    /// <summary>The last blow taken (null before the first).</summary>
    public DamageRecord? LastDamage { get; private set; }

    /// <summary>After a blow was applied to health (the record as given).</summary>
    public event Action<DamageRecord>? Damaged;

    /// <summary>Once, when this character dies (by a blow or by any change of its Health).</summary>
    public event Action<AICharacter>? Died;

    /// <summary>
    /// Applies a blow: health, the hit reaction on the animator, then the notifications.
    /// Blows on the dead are ignored. Works while the behaviour is disabled: a disabled AI does
    /// not act, but it can still be hurt.
    /// </summary>
    public virtual void TakeDamage(DamageRecord damage)
    {
        if (damage == null || IsDead) return;
        LastDamage = damage;
        Health.ChangeHealth(-Math.Max(0, damage.damageValue));
        // a body set on its own blow neither flinches nor gives way
        bool reacts = !IsDead && damage.reaction != HitReaction.None && Flinches;
        if (reacts && damage.hitTrigger.Length > 0) Animator?.SetTrigger(damage.hitTrigger);
        if (reacts) GetComponent<Knockback>()?.Push(damage.hitDirection, PushOf(damage.reaction));
        OnDamaged(damage);
        Damaged?.Invoke(damage);
    }

    /// <summary>Whether a blow makes the body flinch and gives it a shove now.</summary>
    protected virtual bool Flinches => true;

    /// <summary>How much harder than a plain blow each reaction shoves.</summary>
    public static float PushOf(HitReaction reaction) => reaction switch
    {
        HitReaction.Heavy => 4f,
        HitReaction.Knockdown => 6f,
        _ => 1f,
    };

    /// <summary>Subclass hook after a blow landed (before the Damaged event).</summary>
    protected virtual void OnDamaged(DamageRecord damage) { }

    /// <summary>Subclass hook on death (before the Died event).</summary>
    protected virtual void OnDied() { }

    private void HandleDeath()
    {
        if (_deathHandled) return;
        _deathHandled = true;
        Animator?.SetBool(deadBool, true);
        OnDied();
        Died?.Invoke(this);
    }

    /// <summary>Back to life at full health (pooled animals, a replayed fight).</summary>
    public virtual void Revive()
    {
        Health.Revive();
        _deathHandled = false;
        Animator?.SetBool(deadBool, false);
    }

    protected internal override void Awake()
    {
        _ = Health;
        AICharacters.Registry(Runtime).Add(this);
    }

    protected internal override void OnDestroy()
    {
        AICharacters.Registry(Runtime).Remove(this);
        if (_health != null) _health.OnDeath -= HandleDeath;
    }
}
