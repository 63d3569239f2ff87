/*
 * Build hangs the looping music and the one-shot sounds on a single "Audio" object and hands each
 * source to the component that holds it. The background source is made first, because the loop
 * passes that same source to the StageMusic of the bonus levels.
 */
using Silverback.Game.Levels;
using Silverback.Game.Session;
using Silverback.Platform.Engine;
using static Silverback.Game.Content.SceneKit;

namespace Silverback.Game.Content;

/// <summary>The level's music and the sounds of its panels; the hunts' stages get their own, quicker music.</summary>
internal static class AudioBuilder
{
    public static void Build(Runtime rt, GamePlayManager gpm, StageManager sm, StageSet stages)
    {
        var go = new GameObject(rt, "Audio");
        gpm.BG = Source(go, Sounds.Music, loop: true, volume: 0.7f);
        gpm.BG.playOnAwake = true;
        for (int level = 1; level <= LevelCatalogue.Count; level++)
        {
            // Levels count from 1 and stages from 0, so level 3 looks up Stages[2].
            if (!LevelCatalogue.Find(level)!.IsBonus) continue;
            var music = stages.Stages[level - 1].AddComponent<StageMusic>();
            music.background = gpm.BG;
            music.music = Sounds.HuntMusic;
        }
        gpm.WinSound = Source(go, Sounds.Win, volume: 0.8f);
        gpm.FailSound = Source(go, Sounds.Fail, volume: 0.8f);
        gpm.confettiAudio = Source(go, Sounds.Confetti, loop: true, volume: 0.5f);
        sm.typingSound = Source(go, Sounds.Typing, loop: true, volume: 0.5f);
        sm.okButtonSound = Source(go, Sounds.Click);
        go.AddComponent<ButtonClicks>().click = Source(go, Sounds.Click, volume: 0.6f);
    }
}
