using Silverback.Game.Camera;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Session;

/// <summary>The boss's introduction shot hides the controls: the marker goes with them, and a late press is kept.</summary>
public class IntroShotTests
{
    private static Camera_Setting? Shot(LevelFixture f) => f.Host.Runtime.FindObjectOfType<Camera_Setting>();

    /// <summary>Game time at which the level's introduction shot ends.</summary>
    private static double ShotEnd()
    {
        using var f = new LevelFixture(1);
        f.PlayUntilAccepting();
        Assert.True(f.Host.RunUntil(() => Shot(f) == null, 100_000));
        return f.Time.timeAsDouble;
    }

    [Theory]
    [InlineData(0.2, true)]    // in the last moment of the shot: kept for the pause control
    [InlineData(2.0, false)]   // well before its end: the shot had the screen
    public void A_pause_pressed_as_the_shot_ends_pauses_when_the_controls_come_back(double before, bool paused)
    {
        double end = ShotEnd();
        using var f = new LevelFixture(1);
        f.PlayUntilAccepting();
        var marker = f.Gpm.WayPointCanvas.GetComponent<Canvas>()!;
        Assert.NotNull(Shot(f));
        Assert.False(marker.isActiveAndEnabled);   // no marker over the boss in its own shot

        Assert.True(f.Host.RunUntil(() => f.Time.timeAsDouble >= end - before, 100_000));
        Assert.NotNull(Shot(f));
        f.Tap(InputActions.Pause);
        Assert.True(f.Host.RunUntil(() => Shot(f) == null, 100_000));
        f.Host.RunFrames(3);
        Assert.Equal(paused, f.Gpm.pausepanel.activeSelf);
        if (!paused) Assert.True(marker.isActiveAndEnabled);
    }
}
