namespace Silverback.Platform.Character;

/// <summary>
/// A character the game moves itself (wandering animals, say): health, blows and death.
/// It never moves on its own; the game's state machine does.
/// </summary>
public class BaseAI : AICharacter
{
}
