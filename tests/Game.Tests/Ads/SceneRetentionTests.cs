using System.Runtime.CompilerServices;
using Silverback.Game.Content;
using Silverback.Game.Tests.Session;
using Silverback.Platform.AdsSdk;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Ads;

public class SceneRetentionTests
{
    /// <summary>
    /// The banner's on-screen object survives scene loads and is a button; a scene that hooked
    /// its click sound onto it must not stay in memory once the next levels are loaded.
    /// </summary>
    [Fact]
    public void An_old_gameplay_scene_is_collected_while_the_banner_outlives_it()
    {
        using var f = new LevelFixture(1);
        StartLevel(f);
        Assert.True(f.Host.RunUntil(() => SurvivingButtons(f.Host.Runtime) > 0, 2000), "the banner never came on the screen");

        // this scene starts with the banner's button already there
        f.Host.Runtime.Scenes.LoadSceneNow(GameplayScene.BuildIndex);
        StartLevel(f);
        var old = Track(f.Host.Runtime);

        for (int i = 0; i < 3; i++)
        {
            f.Host.Runtime.Scenes.LoadSceneNow(GameplayScene.BuildIndex);
            StartLevel(f);
        }
        Assert.True(SurvivingButtons(f.Host.Runtime) > 0, "the banner's button must still be there for the check to mean anything");

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(old.manager.IsAlive, "an old gameplay scene is still reachable");
        Assert.False(old.clicks.IsAlive, "an old scene's click wiring is still reachable");
    }

    private static void StartLevel(LevelFixture f)
    {
        f.Host.RunFrames(20);
        f.Gpm.PlayNow();
        f.Host.RunFrames(20);
    }

    // apart, so no local of the test's own frame keeps the scene alive
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference manager, WeakReference clicks) Track(Runtime rt) =>
        (new WeakReference(Silverback.Game.Session.GamePlayManager.instance), new WeakReference(rt.FindObjectOfType<ButtonClicks>(includeInactive: true)));

    private static int SurvivingButtons(Runtime rt)
    {
        var buttons = new List<Button>();
        rt.FindObjectsOfType(buttons, includeInactive: true);
        return buttons.FindAll(b => b.gameObject.GetComponent<AdCreative>() != null).Count;
    }
}
