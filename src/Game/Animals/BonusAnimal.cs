using Silverback.Platform.Engine;

namespace Silverback.Game.Animals;

/// <summary>An animal of a bonus level; counts its kills for the whole program run.</summary>
public class BonusAnimal : Behaviour
{
    /// <summary>Bonus animals killed since the program started.</summary>
    public static int Kill;
}
