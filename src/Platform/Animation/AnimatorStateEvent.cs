using Silverback.Platform.Engine;

namespace Silverback.Platform.Animation;

/// <summary>
/// Calls back once each time the animator's state passes a point of its clip (an animation
/// event): for example the moment the fists of a smash land.
/// </summary>
public sealed class AnimatorStateEvent : Behaviour
{
    public Animator? animator;
    public string state = "";
    public int layer;
    /// <summary>Fraction of the clip (0 to 1) at which the call is made.</summary>
    public float at = 0.5f;
    public Action? call;

    private bool _fired;

    protected internal override void Update()
    {
        if (animator == null || call == null) return;
        var info = animator.GetCurrentAnimatorStateInfo(layer);
        if (!info.IsName(state))
        {
            _fired = false;
            return;
        }
        if (_fired || info.normalizedTime < at) return;
        _fired = true;
        call();
    }
}
