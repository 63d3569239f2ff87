/*
 * Covers the roar, the sprint hint, the near form of the attack button, the revive and water
 * damage, all played on a level set up by CombatFixture. The tests set positions, input axes,
 * health or coins, then advance frames or game time and read the GamePlayManager's flags and the
 * scene objects. Many take one reading just before a limit and one just after, so the exact time
 * steps and distances matter. Input and time scale carry over from step to step within a test, but
 * each test builds its own fixture.
 */
using System.Numerics;
using Silverback.Game.Combat;
using Silverback.Game.Menu;
using Silverback.Game.Session;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;
using Silverback.Game.Progress;

namespace Silverback.Game.Tests.Combat;

public class RoarTests
{
    /// <summary>
    /// The range excludes 30 itself. On level 7 a target has to be a combat enemy with its AI on;
    /// on level 8, a hunt, combat enemies and plain animals are both hit, even with their AI off.
    /// </summary>
    [Theory]
    // level, AI of the extra character on, its distance, is it a combat enemy, damaged?
    [InlineData(7, true, 29.9f, true, true)]
    [InlineData(7, true, 30f, true, false)]
    [InlineData(5, false, 10f, true, false)]
    [InlineData(8, false, 29.9f, true, true)]
    [InlineData(8, false, 29.9f, false, true)]
    [InlineData(7, true, 10f, false, false)]
    public void The_roar_hits_targets_under_30_units_one_second_in_and_which_depends_on_the_level(int level, bool aiOn, float distance, bool combat, bool hit)
    {
        using var f = new CombatFixture(level == 8 ? 7 : level);
        if (level == 8) f.Level.Store.WriteInt(StoreKeys.Level, 8); // the hunt rule reads the key
        var me = f.Gorilla.transform.position;
        // Puts the boss at 80 units, far outside the roar, so that only the added target is in
        // question.
        f.Put(f.Boss.gameObject, me + new Vector3(0f, 0f, 80f));
        var go = new GameObject(f.Runtime, "Target") { tag = "Enemy" };
        go.transform.position = me + new Vector3(distance, 0f, 0f);
        AICharacter target = combat ? go.AddComponent<CombatAI>() : go.AddComponent<BaseAI>();
        // Hold also sets health to 5000, so it has to come before the 1000 set below.
        if (target is CombatAI c) CombatFixture.Hold(c);
        target.Health.maxHealth = 1000;
        target.Health.currentHealth = 1000;
        target.enabled = aiOn;

        f.Level.Gpm.roar();
        var sa = f.Level.Gpm.SAA[f.Level.Gpm.i];
        Assert.True(sa.specialAttack!.activeSelf);
        Assert.False(sa.roarButton!.interactable);
        // The readings at 0.98 and 1.02 seconds bracket the moment of damage: 1000 before, then
        // 700 for a target that is hit.
        f.Level.AdvanceGameTime(0.98f);
        Assert.Equal(target.Health.maxHealth, target.Health.currentHealth);
        f.Level.AdvanceGameTime(0.04f);
        Assert.Equal(hit ? target.Health.maxHealth - 300 : target.Health.maxHealth, target.Health.currentHealth);
        // About 2.5 seconds in, the roar's object is already off but the attack still counts as
        // running; the button comes back by 3.5 seconds.
        f.Level.AdvanceGameTime(1.5f);
        Assert.False(sa.specialAttack.activeSelf);
        Assert.True(f.Level.Gpm.specialAttackHappening);
        f.Level.AdvanceGameTime(1f);
        Assert.True(sa.roarButton.interactable);
        Assert.False(f.Level.Gpm.specialAttackHappening);
    }

    [Fact]
    public void The_roar_sets_the_time_scale_to_one_even_in_the_sprint_hint_and_holds_the_body_still_two_seconds()
    {
        using var f = new CombatFixture(2);
        f.Level.Time.timeScale = 0.3f;
        f.Level.Gpm.roar();
        Assert.Equal(1f, f.Level.Time.timeScale);
        var body = f.Gorilla.GetComponent<Rigidbody>()!;
        Assert.True(body.isKinematic);
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.constraints);
        var at = f.Gorilla.transform.position;
        // Full forward input is held during the roar, so standing still shows that the body is
        // locked and not merely idle.
        f.Runtime.Input.Virtual.SetAxis(InputActions.Vertical, 1f);
        f.Level.AdvanceGameTime(1.9f);
        Assert.True(Vector3.Distance(at, f.Gorilla.transform.position) < 0.05f);
        // This passes the two-second mark, where the body is released but keeps its rotation
        // frozen.
        f.Level.AdvanceGameTime(0.2f);
        Assert.False(body.isKinematic);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, body.constraints);
    }
}

public class SprintHintTests
{
    [Fact]
    public void Over_three_seconds_at_full_speed_without_sprinting_slows_time_until_the_player_sprints()
    {
        using var f = new CombatFixture(2);
        // With the boss inactive, nothing can get in the way of the run while the hint's timer
        // counts.
        f.Boss.gameObject.SetActive(false);
        var gpm = f.Level.Gpm;
        var v = f.Runtime.Input.Virtual;
        v.SetAxis(InputActions.Vertical, 1f);
        // The hint needs more than three seconds of running, so at 2.9 the time scale must still
        // be normal.
        f.Level.AdvanceGameTime(2.9f);
        Assert.Equal(1f, f.Level.Time.timeScale);
        Assert.False(gpm.runBtnCircle!.activeSelf);
        Assert.True(gpm.runBtnWhenNotRunning!.activeSelf);
        f.Level.Host.RunUntil(() => gpm.timeSlowed, 100);
        // The small range above 3 allows for the timer passing the limit partway through a frame.
        Assert.InRange(gpm.timeMrFreeman, 3f, 3.05f);
        Assert.Equal(0.3f, f.Level.Time.timeScale);
        Assert.True(gpm.runBtnCircle.activeSelf);
        Assert.True(gpm.SM.BG[0].activeSelf);

        // Sprinting is what the hint asks for: it restores the time scale, hides the hint and sets
        // the timer back to zero.
        v.SetButton(InputActions.Sprint, true);
        f.Level.Host.RunUntil(() => f.Level.Time.timeScale == 1f, 10);
        Assert.Equal(1f, f.Level.Time.timeScale);
        Assert.False(gpm.runBtnCircle.activeSelf);
        Assert.False(gpm.SM.BG[0].activeSelf);
        Assert.True(gpm.runBtnWhenRunning!.activeSelf);
        Assert.Equal(0f, gpm.timeMrFreeman);

        // back to a run: the flag left over is cleared by the next frame's hint end
        v.SetButton(InputActions.Sprint, false);
        f.Level.Host.RunFrames(3);
        Assert.False(gpm.timeSlowed);
        Assert.Equal(1f, f.Level.Time.timeScale);
    }

    [Fact]
    public void Slowing_down_ends_the_hint_and_a_roar_keeps_its_timer_at_zero()
    {
        using var f = new CombatFixture(2);
        f.Boss.gameObject.SetActive(false);
        var gpm = f.Level.Gpm;
        var v = f.Runtime.Input.Virtual;
        v.SetAxis(InputActions.Vertical, 1f);
        f.Level.Host.RunUntil(() => gpm.timeSlowed, 400);
        // A light push keeps the gorilla moving but below full speed, which ends the hint without
        // a sprint.
        v.SetAxis(InputActions.Vertical, 0.3f);
        f.Level.Host.RunUntil(() => !gpm.timeSlowed, 100);
        Assert.Equal(1f, f.Level.Time.timeScale);
        Assert.False(gpm.runBtnCircle!.activeSelf);

        v.SetAxis(InputActions.Vertical, 1f);
        // Four seconds at full speed would normally bring the hint; with this flag set the timer
        // has to stay at zero.
        gpm.specialAttackHappening = true;
        f.Level.AdvanceGameTime(4f);
        Assert.Equal(0f, gpm.timeMrFreeman);
        Assert.False(gpm.timeSlowed);
    }

    [Theory]
    [InlineData(4.99f, true)]
    [InlineData(5f, false)]
    public void An_enemy_under_five_units_brings_out_the_near_form_of_the_attack_button(float distance, bool near)
    {
        using var f = new CombatFixture(2);
        var me = f.Gorilla.transform.position;
        f.Put(f.Boss.gameObject, me + new Vector3(distance, 0f, 0f));
        // Kinematic, so that contact with the gorilla cannot push the boss away from the measured
        // distance.
        f.Boss.GetComponent<Rigidbody>()!.isKinematic = true;
        f.Runtime.GetSystem<PhysicsWorld>().SyncTransforms();
        f.Level.Host.Frame();
        // The gorilla may have shifted during the first frame, so the boss is placed again from
        // its current position just before the frame that counts.
        f.Put(f.Boss.gameObject, f.Gorilla.transform.position + new Vector3(distance, 0f, 0f));
        f.Level.Host.Frame();
        // the bodies may push apart a little; measure as the frame did
        Assert.Equal(near, f.Level.Gpm.attackRange);
        Assert.Equal(near, f.Level.Gpm.atkBtnWhenNearEnemy!.activeSelf);
        Assert.Equal(!near, f.Level.Gpm.atkBtnWhenNotNearEnemy!.activeSelf);
    }
}

public class ReviveAndWaterTests
{
    /// <summary>
    /// A revive costs five coins but needs a sixth in hand: six leave one, while exactly five are
    /// refused and kept.
    /// </summary>
    [Theory]
    [InlineData(6, true, 1)]
    [InlineData(5, false, 5)]
    public void A_revive_needs_more_than_five_coins(int coins, bool revived, int left)
    {
        using var f = new CombatFixture(2);
        var gpm = f.Level.Gpm;
        var health = f.Gorilla.GetComponent<Health>()!;
        // Moves the gorilla away first, so that finding it at the stage's location later shows
        // that the revive put it there.
        f.Put(f.Gorilla, f.Gorilla.transform.position + new Vector3(5f, 0f, 5f));
        health.ChangeHealth(-1000);
        f.Level.AdvanceGameTime(GamePlayManager.FailPanelAt + 0.1f);
        Assert.True(gpm.Fail_Panel.activeSelf);
        Assert.Equal(0f, f.Level.Time.timeScale);
        // The coin count is static and not tied to the fixture, so each case sets it before the
        // refill reads it.
        MainMenuManager.coins = coins;

        f.Gorilla.GetComponent<RefillPower>()!.Refill();
        Assert.Equal(left, MainMenuManager.coins);
        Assert.Equal(revived, !gpm.Fail_Panel.activeSelf);
        var notEnough = f.Gorilla.GetComponent<RefillPower>()!.NotEnough!;
        Assert.Equal(!revived, notEnough.enabled);
        // A refused revive leaves the fail panel up, so the checks on the revived state do not
        // apply.
        if (!revived) return;
        // The new count must also reach the store, not just the static field.
        Assert.Equal(1, f.Level.Store.ReadInt(StoreKeys.Coin));
        Assert.False(health.isDead);
        Assert.Equal(180f, health.currentHealth);
        Assert.True(Vector3.Distance(StageManager.location!.position, f.Gorilla.transform.position) < 0.01f);
        Assert.Equal(1f, f.Level.Time.timeScale);
        Assert.True(gpm.UI.activeSelf);
        Assert.False(gpm.Block.activeSelf);
        Assert.True(gpm.WayPointCanvas.activeSelf);
        Assert.True(f.Gorilla.GetComponent<CapsuleCollider>()!.enabled);
        // and it plays again
        f.Level.Host.RunFrames(2);
        Assert.True(f.Gorilla.GetComponent<ThirdPersonController>()!.enabled);
    }

    [Fact]
    public void Two_water_volumes_drain_two_points_a_physics_step()
    {
        using var f = new CombatFixture(2);
        var me = f.Gorilla.transform.position;
        // Both ponds are put at the same spot, so the gorilla is inside two volumes at once and
        // their damage adds up.
        for (int k = 0; k < 2; k++)
        {
            var pond = new GameObject(f.Runtime, "Pond" + k) { tag = water.Tag };
            pond.transform.position = me + new Vector3(0f, 1f, 0f);
            Content.GameplayScene.MakeWaterHazard(pond, new Vector2(6f, 6f));
        }
        var health = f.Gorilla.GetComponent<Health>()!;
        // A few frames let the contact with both ponds begin before the first reading is taken.
        f.Level.Host.RunFrames(3);
        float before = health.currentHealth;
        f.Level.Host.RunFrames(10); // a fixed step a frame
        // Ten steps at one point for each of the two ponds make 20.
        Assert.Equal(before - 20f, health.currentHealth);
    }
}
