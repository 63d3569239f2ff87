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

    private Health? _targetHealth;
    private Transform? _healthOf;
    private float _cooldown;
    private float _hitTimer = -1f;
    private float _retargetTimer;
    private float _repathTimer;
    private int _attackIndex;
    private NavMeshAgent? _agent;
    private bool _agentLooked;

    public CombatState State { get; private set; }
    public bool IsAttacking => _hitTimer >= 0f;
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
            Chase(target.position, to, dist, dt);
            return;
        }

        Halt();
        Face(to, dt);
        State = CombatState.Attack;
        if (_cooldown <= 0f) StartAttack();
    }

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
    }

    protected internal override void OnDisable()
    {
        // disabled mid-swing: the blow never lands
        _hitTimer = -1f;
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
        var agent = Agent;
        if (agent != null && agent.IsAlive) agent.isStopped = true;
        SetSpeed(0f);
    }

    public override void Revive()
    {
        base.Revive();
        State = CombatState.Idle;
        _cooldown = 0f;
    }
}
