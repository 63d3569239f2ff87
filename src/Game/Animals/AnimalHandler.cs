using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.Navigation;

namespace Silverback.Game.Animals;

/// <summary>A herbivore's references and temperament, gathered once when it starts.</summary>
public class AnimalHandler : Behaviour
{
    public NavMeshAgent agent = null!;
    public GameObject? player;

    /// <summary>True: the animal chases and attacks the player. False: it flees. Set by content.</summary>
    public bool isAttacking;

    public AnimatorController _AnimatorController = null!;
    public DestinationPoint? _DestinationPoint;
    public HerbivorStateMachine _HerbivoreStateMachineBehaviour = null!;

    private Health? _health;
    private bool _gathered;

    /// <summary>The animal's health as it stands now.</summary>
    public float CurrentHealth
    {
        get
        {
            _health ??= GetComponent<Health>();
            return _health?.currentHealth ?? 0f;
        }
    }

    protected override void Start() => GatherReferences();

    /// <summary>Looks everything up once; the state machine calls it too, so start order does not matter.</summary>
    internal void GatherReferences()
    {
        if (_gathered) return;
        _gathered = true;
        agent = GetComponent<NavMeshAgent>()!;
        player = GameObject.FindWithTag("Player");
        _AnimatorController = GetComponent<AnimatorController>()!;
        _AnimatorController.GatherReferences();
        _DestinationPoint = Registry<DestinationPoint>.Of(Runtime).First();
        _HerbivoreStateMachineBehaviour = GetComponent<HerbivorStateMachine>()!;
    }

    /// <summary>Removes the whole animal (at the end of the frame).</summary>
    public void DestroyInstance() => Destroy(agent != null ? agent.gameObject : gameObject);
}
