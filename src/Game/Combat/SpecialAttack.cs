using Silverback.Platform.Engine;

namespace Silverback.Game.Combat;

/// <summary>A gorilla's special attack (the smash effect of the lock-on and the roar).</summary>
public class SpecialAttack : Behaviour
{
}
