using Silverback.Platform.Engine;

namespace Silverback.Game.Content;

/// <summary>The game's two scenes, by build index.</summary>
public static class GameScenes
{
    public static void Register(Runtime rt)
    {
        rt.Scenes.Register(MenuScene.BuildIndex, "MainMenu", MenuScene.Build);
        rt.Scenes.Register(GameplayScene.BuildIndex, "Gameplay", GameplayScene.Build);
    }
}
