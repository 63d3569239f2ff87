using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Game.Animals;

/// <summary>
/// Runs a herbivore's current state. It starts in Roaming; states ask for their transitions
/// through the Set...State operations, and two in one update both run, each with its full
/// exit and entry, the later one deciding where the animal ends up.
/// </summary>
public class HerbivorStateMachine : Behaviour
{
    public IStateMachine? currentState;

    /// <summary>The current state's display name; there to be inspected.</summary>
    public string state = "";

    public AnimalHandler _animalHandler = null!;

    protected override void Start()
    {
        _animalHandler = GetComponent<AnimalHandler>()!;
        // the handler and the animator flags must be ready before Roaming's entry uses them
        _animalHandler.GatherReferences();
        SetCurrentState(new State_Roaming());
    }

    protected override void Update() => currentState?.OnUpdate();

    // the waypoint the current state walks to and measures against every frame, and its
    // transform, noted as the state is entered (no state changes its waypoint later): the
    // hints then read only this object, not the state, whose own load may not have landed yet.
    // A waypoint serves animals all over a large herd, so between two of them it leaves the cache
    private GameObject? _waypoint;
    private Transform? _waypointTransform;

    // a large herd's state machines lie far apart: the state, the handler and the waypoint are
    // read first; of the state and the handler no more than they hold (32 and 120 bytes on a
    // 64-bit runtime), as what lies after them is another animal's or read by no one
    protected override void PrefetchHint()
    {
        Prefetch.Object(currentState, 32);
        Prefetch.Object(_animalHandler, 120);
        Prefetch.Object(_waypoint);
        Prefetch.Object(_waypointTransform);
    }

    // then the waypoint's position
    protected override void PrefetchHintNear() => Prefetch.Values(_waypointTransform);

    public void SetCurrentState(IStateMachine? next)
    {
        if (next == null) return;
        currentState?.OnExit();
        currentState = next;
        next.OnEnter(this);
        _waypoint = currentState switch
        {
            State_Roaming r => r.waypoint,
            State_Run r => r.waypoint,
            _ => null,
        };
        _waypointTransform = _waypoint?.transform;
    }

    public void SetIdleState() => SetCurrentState(new State_Idle());
    public void SetRoamingState() => SetCurrentState(new State_Roaming());
    public void SetRunningState() => SetCurrentState(new State_Run());

    /// <summary>Also the entry point for a hit: content calls it when the animal takes damage.</summary>
    public void SetGetHitState() => SetCurrentState(new State_GetHit());

    public void SetChaseState() => SetCurrentState(new State_Chase());
    public void SetAttackState() => SetCurrentState(new State_Attack());
    public void SetDeadState() => SetCurrentState(new State_Dead());

    // what every state reads afresh each frame

    internal Vector3 AnimalPosition => transform.position;

    /// <summary>Straight-line distance to the player; infinitely far when there is none.</summary>
    internal float PlayerDistance
    {
        get
        {
            var p = _animalHandler.player;
            return p == null || !p.IsAlive ? float.PositiveInfinity : Vector3.Distance(transform.position, p.transform.position);
        }
    }

    internal float DistanceTo(GameObject? waypoint) =>
        waypoint == null || !waypoint.IsAlive ? float.PositiveInfinity : Vector3.Distance(transform.position, waypoint.transform.position);
}
