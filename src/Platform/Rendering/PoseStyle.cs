using System.Numerics;
using Silverback.Platform.Animation;

namespace Silverback.Platform.Rendering;

/// <summary>
/// How the poser moves a kind of body: the same roles swing differently on a cat, a charging
/// beast or a heap of stones. A game gives each of its models one; <see cref="BasicPoses"/>
/// is the plain swing, <see cref="Still"/> never moves.
/// </summary>
public abstract class PoseStyle
{
    /// <summary>Never posed: trees, rocks, props.</summary>
    public static readonly PoseStyle Still = new StillStyle();

    /// <summary>True for <see cref="Still"/>: the parts stay where the model puts them.</summary>
    public virtual bool IsStill => false;

    /// <summary>The whole model's offset for this pose (bob, lunge, rear up, fall).</summary>
    public abstract Matrix4x4 Body(Model model, in PoseInput input, float height);

    /// <summary>The turn of a part of this role about its joint.</summary>
    public abstract Quaternion Limb(PartRole role, in PoseInput input);

    /// <summary>Whether the body comes apart in this pose, each part falling on its own.</summary>
    public virtual bool Crumbles(in PoseInput input) => false;

    /// <summary>Where a part of a crumbling body falls to.</summary>
    public virtual Matrix4x4 Crumble(ModelPart part, int index, float normalizedTime) => Matrix4x4.Identity;

    private sealed class StillStyle : PoseStyle
    {
        public override bool IsStill => true;
        public override Matrix4x4 Body(Model model, in PoseInput input, float height) => Matrix4x4.Identity;
        public override Quaternion Limb(PartRole role, in PoseInput input) => Quaternion.Identity;
    }
}
