/*
 * Follows a boss's ground mark through one attack, for a slam and for a horn charge. The test
 * starts the move directly, then steps frames through the wind-up before the aim, the wind-up
 * after it, and the end of the wind-up, checking the outline at each stage.
 */
using Silverback.Game.Combat;
using Silverback.Platform.Character;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Tests.Combat;

public class BossTellTests
{
    [Theory]
    [InlineData(2, "slam")]
    [InlineData(10, "horn charge")]
    public void The_ground_mark_brightens_once_the_aim_is_taken_and_goes_when_the_blow_lands(int level, string move)
    {
        using var f = new Session.LevelFixture(level);
        f.PlayUntilAccepting();
        var boss = f.Host.Runtime.FindWithTag("Enemy")!.GetComponent<CombatAI>()!;
        var tell = boss.GetComponent<BossTell>()!;
        var outline = tell.markOutline!;
        // Looks the model up on each call, because the mark shows its brighter form by drawing a
        // different model.
        string Drawn() => outline.GetComponent<ModelRenderer>()!.model!.Name;
        boss.StartMove(Array.Find(boss.moves, m => m.Name == move));
        f.Host.RunFrames(2);
        Assert.False(boss.AimTaken);
        Assert.True(outline.gameObject.activeSelf);
        Assert.DoesNotContain("Aimed", Drawn());
        f.Host.RunUntil(() => boss.AimTaken, 200);
        // One more frame lets the mark react to the state that ended the wait.
        f.Host.RunFrames(1);
        Assert.Contains("Aimed", Drawn());
        f.Host.RunUntil(() => boss.Phase != AttackPhase.WindUp, 200);
        f.Host.RunFrames(1);
        Assert.False(outline.gameObject.activeSelf);
    }
}
