using Silverback.Platform.Engine;

namespace Silverback.Game.Animals;

// The seven states of a herbivore. Each reads the positions afresh every frame; a transition
// asked for by a state that is no longer current still acts on the machine.

/// <summary>Stands at a waypoint for five seconds; flees when the player comes within 5 m.</summary>
public sealed class State_Idle : IStateMachine
{
    public float timer;
    public HerbivorStateMachine HSM = null!;

    public void OnEnter(HerbivorStateMachine HSM)
    {
        this.HSM = HSM;
        timer = 0f;
        HSM.state = "Ideal";
        HSM._animalHandler._AnimatorController.SetIdleAnimation(true);
    }

    public void OnUpdate()
    {
        var machine = HSM._animalHandler._HerbivoreStateMachineBehaviour;
        timer += HSM.Runtime.Time.deltaTime;
        if (timer > 5f) machine.SetRoamingState();
        if (HSM.PlayerDistance <= 5f) machine.SetRunningState();
    }

    public void OnExit()
    {
        HSM._animalHandler._AnimatorController.SetIdleAnimation(false);
        HSM._animalHandler.agent.isStopped = false;
    }
}

/// <summary>Walks to a random waypoint; near the player it chases or flees, by temperament.</summary>
public sealed class State_Roaming : IStateMachine
{
    public GameObject? waypoint;
    public HerbivorStateMachine HSM = null!;

    public void OnEnter(HerbivorStateMachine HSM)
    {
        this.HSM = HSM;
        var h = HSM._animalHandler;
        waypoint = h._DestinationPoint!.GetRandomWaypoint();
        h.agent.SetDestination(waypoint.transform.position);
        h._AnimatorController.SetWalkAnimation(true);
        HSM.state = "Roaming";
    }

    public void OnUpdate()
    {
        var h = HSM._animalHandler;
        var machine = h._HerbivoreStateMachineBehaviour;
        if (HSM.DistanceTo(waypoint) <= 3f) machine.SetIdleState();
        if (HSM.PlayerDistance <= 5f)
        {
            if (h.isAttacking) machine.SetChaseState();
            else machine.SetRunningState();
        }
    }

    public void OnExit()
    {
        var h = HSM._animalHandler;
        h.agent.isStopped = true;
        h._AnimatorController.SetWalkAnimation(false);
    }
}

/// <summary>Flees to the waypoint farthest from it, paying the player no more attention.</summary>
public sealed class State_Run : IStateMachine
{
    public GameObject? waypoint;
    public HerbivorStateMachine HSM = null!;

    public void OnEnter(HerbivorStateMachine HSM)
    {
        this.HSM = HSM;
        var h = HSM._animalHandler;
        h._AnimatorController.SetRunAnimation(true);
        waypoint = h._DestinationPoint!.GetFarthestWaypoint(HSM.gameObject);
        h.agent.isStopped = false;
        h.agent.SetDestination(waypoint.transform.position);
        HSM.state = "Running";
    }

    public void OnUpdate()
    {
        if (HSM.DistanceTo(waypoint) <= 3f) HSM._animalHandler._HerbivoreStateMachineBehaviour.SetIdleState();
    }

    // the agent is not stopped: it finishes its path
    public void OnExit() => HSM._animalHandler._AnimatorController.SetRunAnimation(false);
}

/// <summary>Stands still for 1.2 s after a hit, then chases or flees; a hit that left no health kills.</summary>
public sealed class State_GetHit : IStateMachine
{
    public float currentHealth;
    public float timer;
    public HerbivorStateMachine HSM = null!;

    public void OnEnter(HerbivorStateMachine HSM)
    {
        this.HSM = HSM;
        var h = HSM._animalHandler;
        h._AnimatorController.SetGetHitAnimation(true);
        // read once: the state decides on the health the hit left
        currentHealth = h.CurrentHealth;
        h.agent.isStopped = true;
        HSM.state = "GetHit";
    }

    public void OnUpdate()
    {
        timer += HSM.Runtime.Time.deltaTime;
        if (currentHealth == 0f)
        {
            HSM._animalHandler._HerbivoreStateMachineBehaviour.SetDeadState();
            return;
        }
        if (timer > 1.2f) GoBackToRunningState();
    }

    public void GoBackToRunningState()
    {
        var h = HSM._animalHandler;
        if (h.isAttacking) h._HerbivoreStateMachineBehaviour.SetChaseState();
        else h._HerbivoreStateMachineBehaviour.SetRunningState();
    }

    public void OnExit() => HSM._animalHandler._AnimatorController.SetGetHitAnimation(false);
}

/// <summary>Runs after the player; attacks within 3 m, gives up at 10 m.</summary>
public sealed class State_Chase : IStateMachine
{
    public HerbivorStateMachine HSM = null!;

    public void OnEnter(HerbivorStateMachine HSM)
    {
        this.HSM = HSM;
        var h = HSM._animalHandler;
        h._AnimatorController.SetRunAnimation(true);
        h.agent.isStopped = false;
        HSM.state = "Chase";
    }

    public void OnUpdate()
    {
        var h = HSM._animalHandler;
        if (h.player != null && h.player.IsAlive) h.agent.SetDestination(h.player.transform.position);
        float d = HSM.PlayerDistance;
        if (d <= 3f) h._HerbivoreStateMachineBehaviour.SetAttackState();
        if (d >= 10f) h._HerbivoreStateMachineBehaviour.SetRoamingState();
    }

    public void OnExit() => HSM._animalHandler._AnimatorController.SetRunAnimation(false);
}

/// <summary>Holds its ground facing the player; the blow itself is the animation's.</summary>
public sealed class State_Attack : IStateMachine
{
    public float damping = 5f;
    public HerbivorStateMachine HSM = null!;

    public void OnEnter(HerbivorStateMachine HSM)
    {
        this.HSM = HSM;
        HSM._animalHandler._AnimatorController.SetAttackAnimation(true);
        HSM.state = "Attack";
    }

    public void OnUpdate()
    {
        var h = HSM._animalHandler;
        var t = HSM.transform;
        if (h.player != null && h.player.IsAlive)
        {
            var look = h.player.transform.position - t.position;
            if (look.LengthSquared() > 1e-8f)
                t.rotation = MathEx.Slerp(t.rotation, MathEx.LookRotation(look), HSM.Runtime.Time.deltaTime * damping);
        }
        h.agent.SetDestination(t.position);
        if (HSM.PlayerDistance >= 5f) h._HerbivoreStateMachineBehaviour.SetChaseState();
    }

    public void OnExit()
    {
        HSM._animalHandler._AnimatorController.SetAttackAnimation(false);
        Debug.Log("IsAttack Exit");
    }
}

/// <summary>Lies dead; the animal is removed five seconds later.</summary>
public sealed class State_Dead : IStateMachine
{
    public float timer;
    public HerbivorStateMachine HSM = null!;

    public void OnEnter(HerbivorStateMachine HSM)
    {
        this.HSM = HSM;
        HSM._animalHandler._AnimatorController.SetDeadAnimation(true);
        HSM.state = "Dead";
    }

    public void OnUpdate()
    {
        timer += HSM.Runtime.Time.deltaTime;
        if (timer > 5f) HSM._animalHandler.DestroyInstance();
    }

    public void OnExit() => HSM._animalHandler._AnimatorController.SetDeadAnimation(false);
}
