using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Animation;

/// <summary>The kinds of body the game's creatures move with (see <see cref="StyledPoses"/>).</summary>
public enum BodyStyle
{
    /// <summary>Knuckle-walking on long arms; swipes with one arm, rears up to roar.</summary>
    Ape,
    /// <summary>A cat: gallops when running, pounces with both front paws.</summary>
    Feline,
    /// <summary>Heavy four-legged walker that rears onto its hind legs to strike.</summary>
    Bear,
    /// <summary>Lowers its head and charges, tossing the head up at the end.</summary>
    Charger,
    /// <summary>Two legs, a horizontal body balanced by the tail; bites with a lunge of the head.</summary>
    Biped,
    /// <summary>Low, sprawling legs and a body that snakes from side to side; snaps its jaws.</summary>
    Crawler,
    /// <summary>Upright giant that swings a weapon or fist overhead and brings it down.</summary>
    Brute,
    /// <summary>Stiff, heavy steps, a two-fisted slam, and it crumbles when it falls.</summary>
    Stone,
    /// <summary>Hunched two-legged hunter that rakes with both claws.</summary>
    Beast,
}

/// <summary>The pose styles the game gives its models: one per kind of body, and the plain one that roars.</summary>
public static class CreaturePoses
{
    /// <summary>The plain swing, with the game's roar.</summary>
    public static readonly PoseStyle Plain = new BasicPoses(GamePoses.Roar);

    public static readonly PoseStyle Ape = new Styled(BodyStyle.Ape);
    public static readonly PoseStyle Feline = new Styled(BodyStyle.Feline);
    public static readonly PoseStyle Bear = new Styled(BodyStyle.Bear);
    public static readonly PoseStyle Charger = new Styled(BodyStyle.Charger);
    public static readonly PoseStyle Biped = new Styled(BodyStyle.Biped);
    public static readonly PoseStyle Crawler = new Styled(BodyStyle.Crawler);
    public static readonly PoseStyle Brute = new Styled(BodyStyle.Brute);
    public static readonly PoseStyle Stone = new Styled(BodyStyle.Stone);
    public static readonly PoseStyle Beast = new Styled(BodyStyle.Beast);

    /// <summary>A kind of body, posed by <see cref="StyledPoses"/>.</summary>
    public sealed class Styled(BodyStyle body) : PoseStyle
    {
        public BodyStyle Kind { get; } = body;

        public override Matrix4x4 Body(Model model, in PoseInput input, float height) =>
            StyledPoses.Body(Kind, input, height, PoseSolver.HalfWidth(model));

        public override Quaternion Limb(PartRole role, in PoseInput input) => StyledPoses.Limb(Kind, role, input);

        // stone comes apart when it falls
        public override bool Crumbles(in PoseInput input) => Kind == BodyStyle.Stone && input.Pose == PoseKind.Dead;

        public override Matrix4x4 Crumble(ModelPart part, int index, float normalizedTime) => StyledPoses.Crumble(part, index, normalizedTime);
    }
}
