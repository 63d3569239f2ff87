using Silverback.Platform.Animation;
using System.Numerics;
using Silverback.Platform.Engine;
using Silverback.Platform.Navigation;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Character;

public enum CombatState { Idle, Chase, Attack, Dead }

/// <summary>
/// An enemy that fights: notices its target within sight, chases it (through its NavMeshAgent
/// when it has one, else straight over the ground), and attacks on a cooldown. An attack
/// fires one of <see cref="attackTriggers"/> and lands <see cref="attackHitDelay"/> seconds
/// later if the target is still in reach. Disabled, it does nothing at all.
/// With <see cref="moves"/> it fights readably instead: each attack is wound up (the pose held,
/// <see cref="Phase"/> telling the game to show it), lands by its shape (in front, on an area,
/// along a lunge), and leaves it open for its recovery, when blows hurt it more.
/// </summary>
public class CombatAI : AICharacter
{
    public Transform? target;
    /// <summary>When no target is set, the first active object with this tag is chased.</summary>
    public string targetTag = "Player";

    public float sightRange = 20f;
    /// <summary>Beyond this distance a chase is given up.</summary>
    public float loseSightRange = 35f;
    public float attackRange = 2.5f;
    public float attackCooldown = 1.5f;
    public float attackHitDelay = 0.4f;
    /// <summary>The hit still lands if the target stepped this far past the range meanwhile.</summary>
    public float hitTolerance = 0.75f;
    public int attackDamage = 10;
    public float moveSpeed = 4f;
    public float turnSpeed = 360f;
    public string[] attackTriggers = { "Attack" };
    public string speedFloat = "Speed";

    /// <summary>Readable attacks, taken in turn up close; a target standing off is charged. Empty: the plain triggers above.</summary>
    public AttackMove[] moves = Array.Empty<AttackMove>();
    /// <summary>A charge is started at targets up to this far away.</summary>
    public float chargeRange = 10f;
    public float chargeSpeed = 16f;
    /// <summary>Blows taken during a recovery are worth this much more.</summary>
    public float counterScale = 1.5f;
    /// <summary>Share of the wind-up during which it still turns (and aims) to follow its target.</summary>
    public float aimShare = 0.6f;
    /// <summary>Seconds the strike's follow-through is shown.</summary>
    public float strikeTime = 0.15f;

    private Health? _targetHealth;
    private Transform? _healthOf;
    private float _cooldown;
    private float _hitTimer = -1f;
    private float _retargetTimer;
    private float _repathTimer;
    private int _attackIndex;
    private NavMeshAgent? _agent;
    private bool _agentLooked;

    private int _moveIndex;
    private float _phaseTime;
    private bool _flinched;
    private bool _chargeHit;
    private Vector3 _chargeFrom;

    public CombatState State { get; private set; }
    public bool IsAttacking => _hitTimer >= 0f || Phase is AttackPhase.WindUp or AttackPhase.Strike;
    public AttackPhase Phase { get; private set; }
    /// <summary>The attack under way (or just recovered from); null before the first.</summary>
    public AttackMove? Move { get; private set; }
    /// <summary>Seconds into the current phase, and how long it lasts.</summary>
    public float PhaseTime => _phaseTime;
    public float PhaseLength => Move == null ? 0f : Phase switch
    {
        AttackPhase.WindUp => Move.WindUp,
        AttackPhase.Strike => StrikeLength(Move),
        AttackPhase.Recovery => Move.Recovery,
        _ => 0f,
    };
    /// <summary>Where a slam lands or a charge starts, on the ground (set from the wind-up on).</summary>
    public Vector3 MarkPoint { get; private set; }
    /// <summary>The flat direction of a charge, fixed once the aim is taken.</summary>
    public Vector3 MarkDirection { get; private set; }
    /// <summary>True once the wind-up stopped following the target: the attack will land where it shows.</summary>
    public bool AimTaken => Phase != AttackPhase.WindUp || Move == null || _phaseTime >= Move.WindUp * aimShare;
    /// <summary>The attack's reach as it will land: a strike's range, a slam's radius, a charge's length.</summary>
    public float MoveReach(AttackMove m) => m.Shape switch
    {
        AttackShape.Strike => m.Reach > 0f ? m.Reach : attackRange,
        AttackShape.Slam => m.Radius,
        _ => m.Reach > 0f ? m.Reach : attackRange * 2.5f,
    };

    /// <summary>A wind-up began (the game shows and sounds it).</summary>
    public event Action<AttackMove>? WindUpStarted;
    /// <summary>An attack resolved: whether it caught its target.</summary>
    public event Action<AttackMove, bool>? Struck;
    public Transform? CurrentTarget => target;

    /// <summary>A hit of this AI landed on its target's health (the target, the damage).</summary>
    public event Action<Health, int>? AttackLanded;

    /// <summary>An attack started (the trigger just fired).</summary>
    public event Action? AttackStarted;

    private NavMeshAgent? Agent
    {
        get
        {
            if (!_agentLooked || (_agent != null && !_agent.IsAlive))
            {
                _agent = GetComponent<NavMeshAgent>();
                _agentLooked = true;
            }
            return _agent;
        }
    }

    protected internal override void Update()
    {
        if (IsDead)
        {
            State = CombatState.Dead;
            return;
        }
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        _cooldown -= dt;
        ResolveTarget(dt);
        var th = TargetHealth();

        if (_hitTimer >= 0f)
        {
            _hitTimer -= dt;
            if (_hitTimer < 0f) LandHit(th);
        }
        if (Phase != AttackPhase.None)
        {
            RunMove(th, dt);
            if (Phase != AttackPhase.None) return;
        }

        if (target == null || th == null || th.isDead)
        {
            State = CombatState.Idle;
            Halt();
            return;
        }

        Vector3 me = transform.position, to = MathEx.Flat(target.position - me);
        float dist = to.Length();
        if (State == CombatState.Idle && dist <= sightRange) State = CombatState.Chase;
        else if (State != CombatState.Idle && dist > loseSightRange) State = CombatState.Idle;

        if (State == CombatState.Idle)
        {
            Halt();
            return;
        }

        if (IsAttacking)
        {
            Halt();
            Face(to, dt);
            return;
        }

        if (dist > attackRange * 0.9f)
        {
            State = CombatState.Chase;
            if (_cooldown <= 0f && dist <= chargeRange && TryCharge()) return;
            Chase(target.position, to, dist, dt);
            return;
        }

        Halt();
        Face(to, dt);
        State = CombatState.Attack;
        if (_cooldown > 0f) return;
        if (moves.Length > 0) StartMove(NextMelee());
        else StartAttack();
    }

    // up close every attack takes its turn (a charge then runs through the target's place)
    private AttackMove? NextMelee() => moves.Length == 0 ? null : moves[_moveIndex++ % moves.Length];

    private bool TryCharge()
    {
        for (int n = 0; n < moves.Length; n++)
            if (moves[n].Shape == AttackShape.Charge)
            {
                StartMove(moves[n]);
                return true;
            }
        return false;
    }

    /// <summary>Starts an attack's wind-up now (content and tests may call it; null does nothing).</summary>
    public void StartMove(AttackMove? move)
    {
        if (move == null || IsDead) return;
        Move = move;
        Phase = AttackPhase.WindUp;
        _phaseTime = 0f;
        _flinched = false;
        _cooldown = attackCooldown;
        State = CombatState.Attack;
        Halt();
        Aim();
        Pose(0f);
        WindUpStarted?.Invoke(move);
    }

    private float StrikeLength(AttackMove m) =>
        m.Shape == AttackShape.Charge ? MoveReach(m) / Math.Max(1f, chargeSpeed) : strikeTime;

    private void RunMove(Health? th, float dt)
    {
        var m = Move!;
        _phaseTime += dt;
        switch (Phase)
        {
            case AttackPhase.WindUp:
                if (_phaseTime < m.WindUp * aimShare) Aim(dt);
                else HoldAim();
                Pose(0.36f * Math.Clamp(_phaseTime / Math.Max(1e-3f, m.WindUp), 0f, 1f));
                if (_phaseTime < m.WindUp) return;
                Phase = AttackPhase.Strike;
                _phaseTime = 0f;
                _chargeHit = false;
                _chargeFrom = transform.position;
                if (m.Shape != AttackShape.Charge)
                {
                    bool caught = Resolve(m, th);
                    Struck?.Invoke(m, caught);
                }
                return;
            case AttackPhase.Strike:
            {
                HoldAim();
                float len = StrikeLength(m);
                if (m.Shape == AttackShape.Charge) Lunge(m, th, dt);
                Pose(0.36f + 0.24f * Math.Clamp(_phaseTime / Math.Max(1e-3f, len), 0f, 1f));
                if (_phaseTime < len) return;
                if (m.Shape == AttackShape.Charge) Struck?.Invoke(m, _chargeHit);
                Phase = AttackPhase.Recovery;
                _phaseTime = 0f;
                return;
            }
            case AttackPhase.Recovery:
                if (!_flinched) Pose(0.6f + 0.39f * Math.Clamp(_phaseTime / Math.Max(1e-3f, m.Recovery), 0f, 1f));
                if (_phaseTime < m.Recovery) return;
                Phase = AttackPhase.None;
                _phaseTime = 0f;
                return;
        }
    }

    /// <summary>Turns to the target and puts the mark where the attack would land now.</summary>
    private void Aim(float dt = -1f)
    {
        var m = Move!;
        if (target != null)
        {
            var to = MathEx.Flat(target.position - transform.position);
            if (dt < 0f) { if (to.LengthSquared() > 1e-8f) transform.rotation = MathEx.LookRotation(to, Vector3.UnitY); }
            else Face(to, dt);
        }
        var me = transform.position;
        var fwd = MathEx.NormalizeOrZero(MathEx.Flat(transform.forward));
        MarkDirection = fwd;
        if (m.Shape == AttackShape.Slam)
        {
            // on the target, but never past what the arms (or the shout) can reach
            float ahead = m.Reach;
            if (ahead <= 0f && target != null) ahead = Math.Min(MathEx.Flat(target.position - me).Length(), attackRange);
            MarkPoint = me + fwd * Math.Max(0f, ahead);
        }
        else MarkPoint = me;
    }

    /// <summary>Once aimed, the body keeps the way the blow will go, whatever turned it meanwhile.</summary>
    private void HoldAim()
    {
        if (MarkDirection.LengthSquared() > 1e-6f) transform.rotation = MathEx.LookRotation(MarkDirection, Vector3.UnitY);
    }

    private void Pose(float normalizedTime)
    {
        var m = Move;
        if (m == null || m.State.Length == 0) return;
        Animator?.Play(m.State, 0, normalizedTime);
    }

    /// <summary>Whether the target stands where the attack lands now.</summary>
    private bool Resolve(AttackMove m, Health? th)
    {
        if (target == null || th == null || th.isDead) return false;
        var me = transform.position;
        var to = MathEx.Flat(target.position - me);
        float d = to.Length();
        bool caught = m.Shape switch
        {
            AttackShape.Slam => MathEx.Flat(target.position - MarkPoint).Length() <= m.Radius,
            _ => d <= MoveReach(m) + hitTolerance
                 && (d < 1e-3f || Vector3.Dot(to / d, MarkDirection) >= MathF.Cos(m.Arc * 0.5f * MathEx.Deg2Rad)),
        };
        return caught && Deal(th, (int)MathF.Round(attackDamage * m.DamageScale), m.Shape == AttackShape.Strike ? 1f : 2.5f);
    }

    /// <summary>One step of a charge; the target is caught once if the path passes within its width.</summary>
    private void Lunge(AttackMove m, Health? th, float dt)
    {
        float left = MoveReach(m) - MathEx.Flat(transform.position - _chargeFrom).Length();
        float step = Math.Min(chargeSpeed * dt, Math.Max(0f, left));
        if (target != null)
        {
            // never runs into (or through) the body in its way: it stops against it
            var ahead = MathEx.Flat(target.position - transform.position);
            float along0 = Vector3.Dot(ahead, MarkDirection);
            float side0 = (ahead - MarkDirection * along0).Length();
            if (side0 < bodyRadius + 0.7f && along0 > 0f) step = Math.Min(step, Math.Max(0f, along0 - bodyRadius - 0.9f));
        }
        var p = transform.position + MarkDirection * step;
        var rb = Rigidbody;
        if ((rb == null || rb.isKinematic) && PhysicsWorld.Of(Runtime).TryGetGroundHeight(p.X, p.Z, out float gy)) p.Y = gy;
        transform.position = p;
        if (step <= 1e-4f && left > 1e-3f) _phaseTime = StrikeLength(m);
        if (_chargeHit || target == null || th == null || th.isDead) return;
        var off = MathEx.Flat(target.position - transform.position);
        float along = Vector3.Dot(off, MarkDirection);
        float side = (off - MarkDirection * along).Length();
        if (along > bodyRadius + 1f || along < -bodyRadius - 1f || side > m.Radius) return;
        _chargeHit = Deal(th, (int)MathF.Round(attackDamage * m.DamageScale), 4f);
        // a charge that meets its target stops against it
        if (_chargeHit) _phaseTime = StrikeLength(m);
    }

    private bool Deal(Health th, int damage, float push)
    {
        if (th.IsShielded) return false;
        var dir = Vector3.Normalize(MathEx.Flat(target!.position - transform.position) + new Vector3(0, 0, 1e-6f));
        var victim = th.GetComponent<IDamageable>();
        if (victim != null) victim.TakeDamage(new DamageRecord(damage, gameObject) { hitDirection = dir });
        else th.ChangeHealth(-damage);
        th.GetComponent<Knockback>()?.Push(dir, push);
        AttackLanded?.Invoke(th, damage);
        return true;
    }

    public override void TakeDamage(DamageRecord damage)
    {
        // caught open after its own attack: the counter hurts more, and it flinches out of the pose
        if (damage != null && Phase == AttackPhase.Recovery && !IsDead)
        {
            damage.damageValue = (int)MathF.Round(damage.damageValue * counterScale);
            if (damage.reaction != HitReaction.None) _flinched = true;
        }
        base.TakeDamage(damage!);
    }

    protected override bool Flinches => Phase is AttackPhase.None or AttackPhase.Recovery;

    private void ResolveTarget(float dt)
    {
        if (target != null && target.IsAlive && target.gameObject.activeInHierarchy) return;
        target = null;
        _retargetTimer -= dt;
        if (_retargetTimer > 0f || targetTag.Length == 0) return;
        // a tag search walks every object: not every frame
        _retargetTimer = 0.5f;
        target = Runtime.FindWithTag(targetTag)?.transform;
    }

    private Health? TargetHealth()
    {
        if (target == null) return null;
        if (_healthOf != target || _targetHealth == null || !_targetHealth.IsAlive)
        {
            _healthOf = target;
            _targetHealth = target.GetComponentInParent<Health>();
        }
        return _targetHealth;
    }

    private void StartAttack()
    {
        _cooldown = attackCooldown;
        _hitTimer = attackHitDelay;
        if (attackTriggers.Length > 0)
        {
            Animator?.SetTrigger(attackTriggers[_attackIndex % attackTriggers.Length]);
            _attackIndex++;
        }
        AttackStarted?.Invoke();
    }

    private void LandHit(Health? th)
    {
        _hitTimer = -1f;
        if (target == null || th == null || th.isDead) return;
        float dist = MathEx.Flat(target.position - transform.position).Length();
        if (dist > attackRange + hitTolerance) return;
        var victim = th.GetComponent<IDamageable>();
        if (victim != null) victim.TakeDamage(new DamageRecord(attackDamage, gameObject) { hitDirection = Vector3.Normalize(MathEx.Flat(target.position - transform.position) + new Vector3(0, 0, 1e-6f)) });
        else th.ChangeHealth(-attackDamage);
        th.GetComponent<Knockback>()?.Push(target.position - transform.position);
        AttackLanded?.Invoke(th, attackDamage);
    }

    private void Chase(Vector3 goal, Vector3 flatTo, float dist, float dt)
    {
        var agent = Agent;
        if (agent != null && agent.isActiveAndEnabled)
        {
            agent.speed = moveSpeed;
            agent.stoppingDistance = attackRange * 0.8f;
            agent.isStopped = false;
            _repathTimer -= dt;
            if (_repathTimer <= 0f || !agent.hasPath)
            {
                _repathTimer = 0.25f;
                agent.SetDestination(goal);
            }
            SetSpeed(agent.velocity.Length() / Math.Max(0.01f, moveSpeed));
            return;
        }

        Face(flatTo, dt);
        float step = Math.Min(moveSpeed * dt, Math.Max(0f, dist - attackRange * 0.8f));
        var p = transform.position + flatTo / Math.Max(dist, 1e-5f) * step;
        var rb = Rigidbody;
        // a falling body keeps its own height; otherwise walk on the ground
        if ((rb == null || rb.isKinematic) && PhysicsWorld.Of(Runtime).TryGetGroundHeight(p.X, p.Z, out float gy)) p.Y = gy;
        transform.position = p;
        SetSpeed(step / dt / Math.Max(0.01f, moveSpeed));
    }

    private void Face(Vector3 flatTo, float dt)
    {
        if (flatTo.LengthSquared() < 1e-8f) return;
        var want = MathEx.LookRotation(flatTo, Vector3.UnitY);
        transform.rotation = MathEx.RotateTowards(transform.rotation, want, turnSpeed * dt);
    }

    private void Halt()
    {
        var agent = Agent;
        if (agent != null && agent.isActiveAndEnabled) agent.isStopped = true;
        SetSpeed(0f);
    }

    private void SetSpeed(float s)
    {
        if (speedFloat.Length > 0) Animator?.SetFloat(speedFloat, s);
        Animator?.SetFloat(AnimatorParameters.GroundSpeed, s * moveSpeed);
    }

    protected internal override void OnDisable()
    {
        // disabled mid-swing: the blow never lands
        _hitTimer = -1f;
        Phase = AttackPhase.None;
        var agent = Agent;
        if (agent != null && agent.IsAlive) agent.isStopped = true;
        SetSpeed(0f);
    }

    protected override void OnDamaged(DamageRecord damage)
    {
        // a blow from out of sight still starts the fight
        if (enabled && State == CombatState.Idle && !IsDead) State = CombatState.Chase;
    }

    protected override void OnDied()
    {
        State = CombatState.Dead;
        _hitTimer = -1f;
        Phase = AttackPhase.None;
        var agent = Agent;
        if (agent != null && agent.IsAlive) agent.isStopped = true;
        SetSpeed(0f);
    }

    public override void Revive()
    {
        base.Revive();
        State = CombatState.Idle;
        _cooldown = 0f;
        Phase = AttackPhase.None;
    }
}
