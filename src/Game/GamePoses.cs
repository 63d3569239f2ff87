using Silverback.Platform.Animation;

namespace Silverback.Game;

/// <summary>The game's own poses, numbered after the generic ones.</summary>
public static class GamePoses
{
    public const PoseKind Roar = PoseKind.Custom + 1;

    /// <summary>A boss's heavy blow: the attack wound up longer and struck harder.</summary>
    public const PoseKind HeavyAttack = PoseKind.Custom + 2;

    /// <summary>The gorilla's second swing: the other arm, back the other way.</summary>
    public const PoseKind SwipeLeft = PoseKind.Custom + 3;

    /// <summary>The gorilla's finisher: both fists brought down together.</summary>
    public const PoseKind Slam = PoseKind.Custom + 4;

    /// <summary>A quick crouching roll out of the way.</summary>
    public const PoseKind Dodge = PoseKind.Custom + 5;
}
