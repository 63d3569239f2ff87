using Silverback.Platform.Animation;

namespace Silverback.Game;

/// <summary>The game's own poses, numbered after the generic ones.</summary>
public static class GamePoses
{
    public const PoseKind Roar = PoseKind.Custom + 1;

    /// <summary>A boss's heavy blow: the attack wound up longer and struck harder.</summary>
    public const PoseKind HeavyAttack = PoseKind.Custom + 2;
}
