using Silverback.Game.Combat;
using Silverback.Game.Menu;
using Silverback.Platform.Engine;
using Silverback.Game.Progress;

namespace Silverback.Game.Content;

/// <summary>The game's two scenes, by build index.</summary>
public static class GameScenes
{
    public static void Register(Runtime rt)
    {
        rt.Scenes.Register(MenuScene.BuildIndex, "MainMenu", MenuScene.Build);
        // The gameplay scene carries the name under which a smashed boss keeps its fight (and
        // can be locked on again): under any other name one smash leaves it standing idle for
        // the rest of the level, which makes every fight after the first smash a formality.
        rt.Scenes.Register(GameplayScene.BuildIndex, LockOn.SideViewScene, GameplayScene.Build);
        // the quality the player chose last time, from the first frame on
        rt.Application.qualityLevel = Graphics_Audio.KeptQuality(ProgressStore.Instance);
        DisplaySettings.Apply(rt.Application, ProgressStore.Instance);
    }
}
