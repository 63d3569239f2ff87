/*
 * Passes the herbivore states' flags to the Animator; a state raises its flag on entry and lowers
 * it on exit, as no setter clears the others.
 */
using Silverback.Platform.Animation;
using Silverback.Platform.Engine;

namespace Silverback.Game.Animals;

/// <summary>Sets a herbivore's six animation flags on its animator.</summary>
public class AnimatorController : Behaviour
{
    public Animator? animatorController;
    private bool _gathered;

    protected override void Start() => GatherReferences();

    internal void GatherReferences()
    {
        if (_gathered) return;
        // Set before the lookup, so an Animator missing now is not sought again and the setters
        // then do nothing.
        _gathered = true;
        animatorController = GetComponent<Animator>();
    }

    public void SetIdleAnimation(bool flag) => animatorController?.SetBool("isIdle", flag);
    public void SetWalkAnimation(bool flag) => animatorController?.SetBool("isWalk", flag);
    /// <summary>
    /// State_Run and State_Chase share this flag; the old state's exit runs before the new one's
    /// entry, so it ends true.
    /// </summary>
    public void SetRunAnimation(bool flag) => animatorController?.SetBool("isRun", flag);
    public void SetGetHitAnimation(bool flag) => animatorController?.SetBool("isGetHit", flag);
    public void SetAttackAnimation(bool flag) => animatorController?.SetBool("isAttack", flag);
    public void SetDeadAnimation(bool flag) => animatorController?.SetBool("isDead", flag);
}
