/*
 * Shows that a level stands still while its window is not in front: over 500 frames without focus,
 * neither the game clock nor the player's health changes. The same number of frames with the focus
 * back must cost health, which proves that the enemy could have hurt the player all along.
 */
using System.Numerics;
using Silverback.Platform.Character;

namespace Silverback.Game.Tests.Session;

public class BackgroundTests
{
    [Fact]
    public void Behind_another_window_the_boss_cannot_hurt_the_gorilla()
    {
        using var f = new LevelFixture(2);
        f.PlayUntilAccepting();
        var me = f.Gpm.currentPlayer;
        var health = me.GetComponent<Health>()!;
        var enemies = new List<CombatAI>();
        AICharacters.ListCombatEnemies(enemies);
        // Puts the first enemy two units from the player, so that unchanged health cannot be
        // explained by distance.
        enemies[0].transform.position = me.position + new Vector3(2f, 0f, 0f);
        double time = f.Time.timeAsDouble;
        float before = health.currentHealth;

        f.Host.Runtime.Application.ReportFocus(false);
        f.Host.RunFrames(500);
        Assert.Equal(before, health.currentHealth);
        Assert.Equal(time, f.Time.timeAsDouble);

        // back in front, the bear gets its paws on the gorilla
        f.Host.Runtime.Application.ReportFocus(true);
        f.Host.RunFrames(500);
        Assert.True(health.currentHealth < before);
    }
}
