namespace Silverback.Game.Animals;

/// <summary>
/// One behaviour of a herbivore. A fresh instance is made for every transition, so its
/// counters start at zero on each entry; the machine that runs it owns it.
/// </summary>
public interface IStateMachine
{
    /// <summary>Once, when the state becomes current; <paramref name="HSM"/> is the machine running it.</summary>
    void OnEnter(HerbivorStateMachine HSM);

    /// <summary>Once per frame while current.</summary>
    void OnUpdate();

    /// <summary>Once, when the state stops being current.</summary>
    void OnExit();
}
