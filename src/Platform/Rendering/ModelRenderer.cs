using Silverback.Platform.Animation;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Rendering;

/// <summary>
/// Draws a <see cref="Model"/> at this object's transform, posed from the animator on this
/// object or a parent. Drawn while the object is active in the hierarchy and this is enabled.
/// </summary>
public sealed class ModelRenderer : Behaviour
{
    protected internal override void OnEnable() => Registry<ModelRenderer>.Of(Runtime).Join(this);

    protected internal override void OnDisable() => Registry<ModelRenderer>.Of(Runtime).Leave(this);

    private Animator? _animator;
    private bool _animatorResolved;

    public Model? model;

    /// <summary>Multiplies every part's colour (a hit flash, a ghosted look).</summary>
    public Color tint = Color.white;

    /// <summary>Content's promise that this never moves or changes: the renderer may bake it together with its neighbours.</summary>
    public bool isStatic;

    /// <summary>Off for props that must never be posed even under an animated parent.</summary>
    public bool usePose = true;

    /// <summary>Set by content to pick an animator explicitly; otherwise found on this object or a parent.</summary>
    public Animator? animator
    {
        get
        {
            if (!usePose) return null;
            if (_animator != null && !_animator.IsAlive) _animatorResolved = false;
            if (!_animatorResolved)
            {
                _animator = GetComponentInParent<Animator>();
                _animatorResolved = true;
            }
            return _animator;
        }
        set
        {
            _animator = value;
            _animatorResolved = true;
        }
    }

    /// <summary>Forgets the found animator (after re-parenting).</summary>
    public void RefreshAnimator() => _animatorResolved = false;
}
