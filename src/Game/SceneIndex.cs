namespace Silverback.Game;

/// <summary>The build indices of the game's two scenes.</summary>
public static class SceneIndex
{
    public const int MainMenu = 0;
    public const int Gameplay = 1;
}
