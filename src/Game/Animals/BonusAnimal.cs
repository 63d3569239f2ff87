using Silverback.Platform.Engine;

namespace Silverback.Game.Animals;

/// <summary>An animal of a bonus level: its death counts towards the level's reward.</summary>
public class BonusAnimal : Behaviour
{
    /// <summary>
    /// Bonus animals killed. Shared by all of them for the program run; the stage setup puts it
    /// back to 0 when a bonus level starts, so each hunt pays for its own kills.
    /// </summary>
    public static int Kill;

    /// <summary>Content calls it when the animal dies: one more kill, and the body goes 2.5 s later.</summary>
    public void _kill()
    {
        Kill += 1;
        Destroy(gameObject, 2.5f);
    }
}
