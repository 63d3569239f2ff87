using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Character;

/// <summary>
/// The player's swing. The Attack action (or <see cref="Attack"/>, for an on-screen button)
/// fires <see cref="attackTrigger"/>; <see cref="hitDelay"/> seconds later every living AI
/// character whose hide is within <see cref="range"/> and <see cref="arcDegrees"/> in front takes the blow.
/// A swing turns the attacker to the nearest enemy within <see cref="softLockRange"/> (a soft
/// lock), and that enemy is struck even if the attacker has turned away meanwhile. One press
/// made while a swing cools down is kept and swung as soon as it can be. With a
/// <see cref="combo"/>, presses that follow each other within <see cref="comboWindow"/> of the
/// cool-down's end go on to the next swing of the chain (its own trigger, damage and reaction);
/// a pause starts it over.
/// </summary>
public sealed class PlayerMeleeAttack : Behaviour
{
    /// <summary>One swing of a chain: its animator trigger, its damage as a share of <see cref="damage"/>, how hard it shoves.</summary>
    public readonly record struct ComboSwing(string Trigger, float DamageScale, HitReaction Reaction, float CooldownScale = 1f);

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
    /// <summary>The chain of swings; empty: every swing is the plain one above.</summary>
    public ComboSwing[] combo = Array.Empty<ComboSwing>();
    public float comboWindow = 0.5f;
    /// <summary>How far a swing may step in, before it lands, to keep a soft-locked enemy within reach (0: it stays put).</summary>
    public float lunge;

    private readonly List<AICharacter> _scratch = new();
    private float _cooldownLeft;
    private float _hitTimer = -1f;
    private bool _queued;
    private AICharacter? _locked;
    private Animator? _animator;
    private Health? _health;
    private int _step = -1;
    private float _sinceReady;
    private float _lungeLeft;
    private ThirdPersonController? _controller;
    private Dodge? _dodge;

    public bool IsAttacking => _hitTimer >= 0f;
    public bool Ready => _cooldownLeft <= 0f;
    /// <summary>A press is waiting for the cool-down to end.</summary>
    public bool HasQueuedPress => _queued;
    /// <summary>The enemy the current swing turned to, if any.</summary>
    public AICharacter? LockedTarget => _locked;
    /// <summary>Which swing of the chain is under way or was last swung (0 the first).</summary>
    public int ComboStep => Math.Max(0, _step);
    /// <summary>The current swing closes the chain (the finisher).</summary>
    public bool IsFinisher => combo.Length > 1 && _step == combo.Length - 1;

    /// <summary>A swing started (its place in the chain).</summary>
    public event Action<int>? SwingStarted;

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
        // pressed again soon enough after the last swing: the next one of the chain
        _step = combo.Length == 0 || _step < 0 || _step >= combo.Length - 1 || _sinceReady > comboWindow ? 0 : _step + 1;
        var swing = combo.Length > 0 ? combo[_step] : new ComboSwing(attackTrigger, 1f, reaction);
        _cooldownLeft = cooldown * swing.CooldownScale;
        _sinceReady = 0f;
        _hitTimer = hitDelay;
        _locked = softLockRange > 0f ? Nearest(softLockRange) : null;
        _lungeLeft = 0f;
        if (_locked != null)
        {
            var to = MathEx.Flat(_locked.Position - transform.position);
            if (to.LengthSquared() > 1e-6f) transform.rotation = MathEx.LookRotation(to, Vector3.UnitY);
            _lungeLeft = lunge;
        }
        _animator ??= GetComponentInChildren<Animator>();
        _animator?.SetTrigger(swing.Trigger);
        SwingStarted?.Invoke(_step);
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
            float gap = GapTo(ai, me);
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
        if (_cooldownLeft <= 0f) _sinceReady += dt;
        if (readInput && Input.GetButtonDown(InputActions.Attack)) Attack();
        else if (_queued && _cooldownLeft <= 0f) Attack();
        if (_hitTimer >= 0f)
        {
            StepIn(dt);
            _hitTimer -= dt;
            if (_hitTimer < 0f) HitNow();
        }
    }

    private readonly List<Collider> _colliders = new();

    /// <summary>
    /// How far the enemy's hide is: to its solid body where it has one (a long beast's head sticks
    /// out well past its <see cref="AICharacter.bodyRadius"/>), else to that radius round its middle.
    /// </summary>
    private float GapTo(AICharacter ai, Vector3 me)
    {
        ai.gameObject.GetComponents(_colliders);
        float gap = MathEx.Flat(ai.Position - me).Length() - ai.bodyRadius;
        for (int k = 0; k < _colliders.Count; k++)
        {
            var c = _colliders[k];
            if (!c.enabled || c.isTrigger) continue;
            gap = MathEx.Flat(c.ClosestPoint(me) - me).Length();
            break;
        }
        _colliders.Clear();
        return gap;
    }

    /// <summary>One frame of the swing's step toward its enemy, spread over the time before it lands.</summary>
    private void StepIn(float dt)
    {
        if (_lungeLeft <= 0f || dt <= 0f || _locked == null || _locked.IsDead) return;
        // a roll out of harm's way wins over the step in
        _dodge ??= GetComponent<Dodge>();
        if (_dodge != null && _dodge.IsDodging)
        {
            _lungeLeft = 0f;
            return;
        }
        var to = MathEx.Flat(_locked.Position - transform.position);
        // out of reach (or stepping back out of it): close the gap so the blow lands a little inside the range
        float gap = GapTo(_locked, transform.position) - range * 0.8f;
        if (gap <= 0f) return;
        float step = Math.Min(Math.Min(gap, _lungeLeft), lunge / Math.Max(hitDelay, 1e-3f) * dt);
        _lungeLeft -= step;
        var dir = MathEx.NormalizeOrZero(to);
        _controller ??= GetComponent<ThirdPersonController>();
        if (_controller != null) _controller.Roll(dir, step / dt);
        else transform.position += dir * step;
    }

    /// <summary>Strikes everything in the arc now (and the soft-locked enemy); returns how many were hit.</summary>
    public int HitNow()
    {
        // struck without a chain (or without a swing): the plain blow
        bool chained = combo.Length > 0 && _step >= 0 && _step < combo.Length;
        int blow = chained ? (int)MathF.Round(damage * combo[_step].DamageScale) : damage;
        var shove = chained ? combo[_step].Reaction : reaction;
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
            if (GapTo(ai, me) > range) continue;
            // standing on top of it counts as in front; the soft-locked enemy was aimed at
            if (d > 1e-3f && ai != _locked && Vector3.Dot(to / d, fwd) < cosHalf) continue;
            var record = new DamageRecord(blow, gameObject)
            {
                hitDirection = d > 1e-3f ? to / d : fwd,
                hitPosition = ai.Position,
                reaction = shove,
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
        _lungeLeft = 0f;
        _queued = false;
        _locked = null;
        _step = -1;
    }
}
