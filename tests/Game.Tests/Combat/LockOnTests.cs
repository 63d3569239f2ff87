/*
 * Plays the lock-on attack from arming to the end of its cool-down, using CombatFixture for a
 * level whose boss stands still. Launch arms the attack and presses its button; the gorilla then
 * dashes until it measures less than five units to the enemy, smashes, and waits while the button
 * refills. Tests follow this by running frames until moveTowardsEnemy goes false and then
 * advancing game time. Further cases cover the choice of target, a refused launch, a cancel and an
 * obstacle in the way.
 */
using System.Numerics;
using Silverback.Platform.Physics;

namespace Silverback.Game.Tests.Combat;

public class LockOnTests
{
    [Fact]
    public void The_first_listed_enemy_with_its_ai_on_is_chosen_even_over_a_nearer_one()
    {
        using var f = new CombatFixture(2);
        var me = f.Gorilla.transform.position;
        // The boss was created first and would be chosen; with its AI off it has to be passed
        // over.
        f.Boss.enabled = false;
        // Far is added before Near, so list order and distance point to different enemies and the
        // assertion can tell which one decides.
        var far = f.AddEnemy("Far", me + new Vector3(0f, 0f, 40f));
        f.AddEnemy("Near", me + new Vector3(0f, 0f, 8f));
        f.Launch();
        Assert.Same(far, f.LockOn.enemy);
        Assert.True(f.LockOn.specialAttacking);
    }

    [Fact]
    public void Arming_twice_makes_one_icon_and_the_launch_dashes_to_a_smash_under_five_units_then_300_damage()
    {
        using var f = new CombatFixture(2);
        f.PutGorillaBefore(f.Boss.transform.position, 20f);
        f.Level.Gpm.activateLockOn();
        var icon = f.Marker.lockonIcon;
        // The second arming must reuse the icon made by the first, or a stray one would be left
        // behind after launch.
        f.Level.Gpm.activateLockOn();
        Assert.NotNull(icon);
        Assert.Same(icon, f.Marker.lockonIcon);
        Assert.Equal(1f, f.Level.Time.timeScale);

        f.LockOn.ButtonSpecialAttack();
        Assert.True(f.Level.Gpm.lockOnInitiation);
        Assert.True(f.Level.Gpm.targetLockCam[f.Level.Gpm.i].activeSelf);
        Assert.False(icon!.activeSelf);
        Assert.False(f.Marker.WayPointf!.activeSelf);
        var steps = new List<float>();
        // The condition runs once per check, so it also serves to record the distance measured at
        // each step of the dash.
        f.Level.Host.RunUntil(() =>
        {
            steps.Add(f.LockOn.distForAttack);
            return !f.LockOn.moveTowardsEnemy;
        }, 600);
        // the first step measured under 5 is the smash; every earlier one was 5 or more
        Assert.True(f.LockOn.distForAttack < 5f);
        // The last entry is left out because it is the measurement that ended the dash.
        Assert.All(steps.Take(steps.Count - 1), d => Assert.True(d >= 5f, $"step at {d}"));
        // each frame closes at most the dash's 8 units a second plus the controller's sprint
        for (int k = 1; k < steps.Count - 1; k++) Assert.True(steps[k - 1] - steps[k] <= (8f + 8f) * 0.02f + 1e-3f);
        Assert.False(f.Level.Gpm.targetLockCam[f.Level.Gpm.i].activeSelf);

        float before = f.Boss.Health.currentHealth;
        // The damage is pinned between 1.9 and 2.1 seconds after the smash begins: unchanged at
        // the first reading, 300 lower at the second.
        f.Level.AdvanceGameTime(1.9f);
        Assert.Equal(before, f.Boss.Health.currentHealth);
        f.Level.AdvanceGameTime(0.2f);
        Assert.Equal(before - 300f, f.Boss.Health.currentHealth);
        Assert.True(f.Boss.Rigidbody!.isKinematic);
        f.Level.AdvanceGameTime(2.1f);
        Assert.True(f.Boss.enabled); // our gameplay scene keeps a smashed boss in its fight
    }

    [Theory]
    [InlineData(1)]
    [InlineData(13)]
    [InlineData(17)]
    [InlineData(18)]
    public void Even_the_largest_bosses_let_the_dash_come_under_five_units_and_smash(int level)
    {
        using var f = new CombatFixture(level);
        // From 25 units the dash has 20 to close. At 8 units a second that takes 2.5 seconds, or
        // 125 frames of 0.02 seconds, well inside the limit of 300.
        f.PutGorillaBefore(f.Boss.transform.position, 25f);
        f.Launch();
        Assert.True(f.Level.Host.RunUntil(() => !f.LockOn.moveTowardsEnemy, 300), $"still dashing at {f.LockOn.distForAttack}");
        Assert.True(f.LockOn.distForAttack < 5f);
    }

    [Fact]
    public void The_cool_down_refills_from_a_fifth_in_six_point_four_seconds_of_scaled_time()
    {
        using var f = new CombatFixture(2);
        f.PutGorillaBefore(f.Boss.transform.position, 12f);
        f.Launch();
        f.Level.Host.RunUntil(() => !f.LockOn.moveTowardsEnemy, 600);
        var image = f.Level.Gpm.tl_Button_Image!;
        Assert.False(f.Level.Gpm.targetLockAttack!.enabled);
        f.Level.Time.timeScale = 0.5f; // twice the frames, the same game time
        // The fill rises by 0.8 in 6.4 seconds, or 0.125 a second, counted from the smash. After
        // 6.3 seconds it is about 0.2 + 0.7875 = 0.9875, just short of full.
        f.Level.AdvanceGameTime(6.3f);
        Assert.InRange(image.fillAmount, 0.98f, 0.999f);
        Assert.True(f.LockOn.specialAttacking);
        Assert.False(f.LockOn.hideControlls[0].activeSelf);
        // At 6.45 seconds the refill is over, and the same step has to free the button, bring back
        // the controls and start the roar animation.
        f.Level.AdvanceGameTime(0.15f);
        Assert.Equal(1f, image.fillAmount);
        Assert.False(f.LockOn.specialAttacking);
        Assert.False(f.LockOn.is_TargetLockAttack);
        Assert.True(f.Level.Gpm.targetLockAttack.enabled);
        Assert.All(f.LockOn.hideControlls, c => Assert.True(c.activeSelf));
        Assert.True(f.Level.Gpm.PlayerAn[f.Level.Gpm.i].GetCurrentAnimatorStateInfo(0).IsName("Roar"));
    }

    [Fact]
    public void A_launch_refused_while_an_attack_runs_still_hides_the_marker_and_the_icon()
    {
        using var f = new CombatFixture(2);
        f.PutGorillaBefore(f.Boss.transform.position, 12f);
        f.Launch();
        f.Level.Host.RunUntil(() => !f.LockOn.moveTowardsEnemy, 600);
        // Kept so that the refused launch can be shown to leave the running cool-down alone. No
        // frame runs before the comparison, so the values must be exactly equal.
        float fill = f.Level.Gpm.tl_Button_Image!.fillAmount;
        f.Runtime.Log.logEnabled = true;
        f.Level.Gpm.activateLockOn(); // arming again is allowed: the launch cleared it
        var icon = f.Marker.lockonIcon!;
        // The first launch hid the marker, so it is shown again here; otherwise the check that the
        // refused launch hides it would pass by itself.
        f.Marker.WayPointf!.SetActive(true);
        Assert.True(f.LockOn.oneLockOn);

        f.LockOn.ButtonSpecialAttack();
        Assert.False(icon.activeSelf);
        Assert.False(f.Marker.WayPointf.activeSelf);
        Assert.False(f.Marker.targetActivate);
        Assert.False(f.Marker.lockOnActivate);
        Assert.False(f.LockOn.oneLockOn);
        Assert.Equal(fill, f.Level.Gpm.tl_Button_Image.fillAmount);
        Assert.Contains("specialAttacking...True", f.Runtime.Log.Recent);
    }

    [Fact]
    public void A_launch_next_to_the_enemy_with_a_full_button_ends_with_the_camera_off_and_the_controls_back()
    {
        using var f = new CombatFixture(2);
        // Three units is already inside the smash distance, so there is no dash to run.
        f.PutGorillaBefore(f.Boss.transform.position, 3f);
        Assert.Equal(1f, f.Level.Gpm.tl_Button_Image!.fillAmount);
        f.Launch();
        // the dash was started after the launch set the fill to 0.2, so the smash began at once
        // but its cool-down runs its whole course
        Assert.False(f.LockOn.moveTowardsEnemy);
        Assert.InRange(f.Level.Gpm.tl_Button_Image.fillAmount, 0.2f, 0.21f);
        Assert.True(f.LockOn.is_TargetLockAttack);
        // Slightly more than the 6.4 seconds of the cool-down, so everything it gives back must be
        // back.
        f.Level.AdvanceGameTime(6.5f);
        Assert.False(f.LockOn.is_TargetLockAttack);
        Assert.False(f.Level.Gpm.targetLockCam[f.Level.Gpm.i].activeSelf);
        Assert.All(f.LockOn.hideControlls, c => Assert.True(c.activeSelf));
        Assert.True(f.Level.Gpm.targetLockAttack!.enabled);
    }

    [Fact]
    public void The_smash_lands_with_its_dust_its_flash_for_one_and_a_half_seconds_and_its_sound()
    {
        using var f = new CombatFixture(2);
        f.PutGorillaBefore(f.Boss.transform.position, 3f);
        var fx = f.Gorilla.GetComponent<Silverback.Game.Combat._GorrilaEffect>()!;
        f.Launch();
        Assert.True(f.Level.Host.RunUntil(() => fx.smashVFX!.activeSelf, 120), "the flash never came");
        Assert.NotNull(f.Runtime.Find("SmashDust"));
        // The flash is still on at 1.45 seconds and off at 1.55, which brackets its length of one
        // and a half seconds.
        f.Level.AdvanceGameTime(1.45f);
        Assert.True(fx.smashVFX!.activeSelf);
        f.Level.AdvanceGameTime(0.1f);
        Assert.False(fx.smashVFX.activeSelf);
    }

    [Fact]
    public void A_cancel_stops_the_dash_and_gives_the_controls_back_at_once()
    {
        using var f = new CombatFixture(2);
        f.PutGorillaBefore(f.Boss.transform.position, 25f);
        f.Launch();
        // Five frames close only a small part of the 20 units, so the cancel surely arrives in
        // mid-dash.
        f.Level.Host.RunFrames(5);
        Assert.True(f.LockOn.moveTowardsEnemy);
        f.LockOn.CancletargetLockAttack();
        f.Level.Host.RunFrames(2);
        Assert.False(f.LockOn.moveTowardsEnemy);
        Assert.False(f.LockOn.specialAttacking);
        Assert.True(f.Level.Gpm.targetLockAttack!.enabled);
        Assert.All(f.LockOn.hideControlls, c => Assert.True(c.activeSelf));
        var d = f.LockOn.distForAttack;
        f.Level.Host.RunFrames(10);
        Assert.True(Vector3.Distance(f.Gorilla.transform.position, f.Boss.transform.position) > 5f, $"moved on from {d}");
    }

    [Fact]
    public void An_obstacle_hit_during_the_attack_is_passable_until_the_gorilla_is_ten_units_past_it()
    {
        using var f = new CombatFixture(2);
        var boss = f.Boss.transform.position;
        f.PutGorillaBefore(boss, 30f);
        var rock = new Platform.Engine.GameObject(f.Runtime, "TestWall");
        // The gorilla starts 30 units before the boss and the wall stands 22 before it, so the
        // wall lies across the straight path of both the walk and the dash.
        rock.transform.position = boss + new Vector3(0f, 0f, -22f);
        var col = rock.AddComponent<BoxCollider>(); // a wall: nothing to slide round
        col.size = new Vector3(8f, 4f, 1f);

        // walking into it changes nothing
        var cam = f.Level.Gpm.gorilla[0].GetComponent<Platform.Character.ThirdPersonController>()!.cameraTransform!;
        // With the camera at yaw 0, pushing the vertical axis forward walks the gorilla along +Z,
        // straight at the wall.
        cam.GetComponent<Platform.Character.ThirdPersonCamera>()!.yaw = 0f;
        f.Level.Host.RunFrames(2);
        f.Level.Host.Runtime.Input.Virtual.SetAxis(Platform.Engine.InputActions.Vertical, 1f);
        f.Level.Host.RunFrames(150);
        f.Level.Host.Runtime.Input.Virtual.SetAxis(Platform.Engine.InputActions.Vertical, 0f);
        Assert.True(col.enabled);
        Assert.True(f.Gorilla.transform.position.Z < rock.transform.position.Z, $"the rock stopped the gorilla: {f.Gorilla.transform.position} rock {rock.transform.position}");

        // a step back, so that the dash makes a new contact
        f.Put(f.Gorilla, f.Gorilla.transform.position - new Vector3(0f, 0f, 3f));
        f.Level.Host.RunFrames(2);
        f.Runtime.Log.logEnabled = true;
        f.Launch();
        bool passed = false;
        // The |= remembers that the collider was seen off, and the wait ends on that frame.
        f.Level.Host.RunUntil(() => passed |= !col.enabled, 300);
        Assert.True(passed);
        Assert.Same(rock, f.LockOn.target);
        Assert.Contains("OnCollisionEnter...TestWall", f.Runtime.Log.Recent);
        // The collider comes back only after the gorilla has left the wall behind; the distance
        // below confirms that it did not close around it.
        f.Level.Host.RunUntil(() => col.enabled, 600);
        Assert.True(col.enabled);
        Assert.True(Vector3.Distance(f.Gorilla.transform.position, rock.transform.position) > 10f);
        Assert.Contains("OnCollisionExit...TestWall", f.Runtime.Log.Recent);
    }
}
