/*
 * Exercises what an animal carries besides its state machine: the kill counter, contact damage,
 * the minimap icon, the mark left by a kill and the charge cry, plus the intro camera. Most tests
 * build a HerdFixture, act by a direct call or by moving the player, then step 0.02 s frames and
 * assert on both sides of a delay. Frame counts are therefore tight, and the frame that the
 * fixture's Animal method runs by itself is part of the timing. BonusAnimal.Kill is static and
 * outlives a fixture, so a test that reads it must first bring it to a known value.
 */
using System.Numerics;
using Silverback.Game.Animals;
using Silverback.Game.Tests.Session;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.Minimap;
using Silverback.Platform.Physics;
using Silverback.Game.Content;

namespace Silverback.Game.Tests.Animals;

public class AnimalAddOnTests
{
    [Fact]
    public void Each_kill_counts_and_the_body_goes_two_and_a_half_seconds_later()
    {
        using var f = new HerdFixture(new Vector3(0f, 0f, 60f));
        // The counts below are absolute, so the static counter has to stand at zero from here on.
        GameRun.Begin(f.Runtime);
        var a = f.Animal(Vector3.Zero, bonus: true, health: 20).gameObject;
        var b = f.Animal(new Vector3(10f, 0f, 0f), bonus: true, health: 20).gameObject;
        // One animal dies by damage equal to its whole health, the other by a direct call. The
        // counter reads 2 before any frame has run, so the counting happens inside these calls.
        a.GetComponent<AICharacter>()!.TakeDamage(new DamageRecord(20));
        b.GetComponent<BonusAnimal>()!._kill();
        Assert.Equal(2, BonusAnimal.Kill);
        // The repeated call adds to the count but does not put off the removal: this body is gone
        // at the same check as the other one.
        b.GetComponent<BonusAnimal>()!._kill(); // still lying there: it counts again
        Assert.Equal(3, BonusAnimal.Kill);
        f.Host.RunFrames(124); // 2.48 s
        Assert.True(a.IsAlive && b.IsAlive);
        // 126 frames make 2.52 s, so the 2.5 s limit falls between the two checks.
        f.Host.RunFrames(2);
        Assert.False(a.IsAlive);
        Assert.False(b.IsAlive);
    }

    [Fact]
    public void A_bonus_level_starts_counting_from_zero()
    {
        using var first = new LevelFixture(4);
        first.Host.RunFrames(1);
        // A value left over from play; being static, it would survive the scene load unless the
        // new level clears it.
        BonusAnimal.Kill = 5;
        first.Host.Runtime.Scenes.LoadSceneNow(1);
        first.Host.RunFrames(1);
        Assert.Equal(0, BonusAnimal.Kill);
    }

    [Fact]
    public void Running_into_an_animal_hurts_it_once_in_fourteen_seconds_and_only_the_player_does()
    {
        using var f = new HerdFixture(new Vector3(0f, 0f, 60f));
        var animal = f.Animal(Vector3.Zero).gameObject;
        var contact = animal.GetComponent<herbivorsMovement>()!;
        var capsule = animal.GetComponent<CapsuleCollider>()!;
        var health = animal.GetComponent<Health>()!;
        var player = f.Player.AddComponent<SphereCollider>();
        var stranger = new GameObject(f.Runtime, "Rock") { tag = "Untagged" }.AddComponent<SphereCollider>();

        // The trigger handler is called directly, so no physics step or real overlap is involved
        // in this test.
        contact.OnTriggerEnter(stranger);
        Assert.Equal(50f, health.currentHealth);
        contact.OnTriggerEnter(player);
        Assert.Equal(40f, health.currentHealth);
        // The hit costs 10 health and switches the capsule off, while the check flag blocks
        // further contacts until the wait is over.
        Assert.False(capsule.enabled);
        Assert.Equal("GetHit", animal.GetComponent<HerbivorStateMachine>()!.state);
        f.Host.RunFrames(650); // 13 s
        contact.OnTriggerEnter(player);
        Assert.Equal(40f, health.currentHealth);
        Assert.False(capsule.enabled);
        // 650 + 51 frames are 14.02 s after the first contact. The refused contact at 13 s must
        // not restart the wait, or the capsule would still be off here.
        f.Host.RunFrames(51);
        Assert.True(capsule.enabled);
        Assert.False(contact.check);
        contact.OnTriggerEnter(player);
        Assert.Equal(30f, health.currentHealth);
    }

    [Fact]
    public void The_gorilla_walking_into_an_animal_touches_it_through_physics()
    {
        using var f = new HerdFixture(new Vector3(0f, 0f, 60f));
        var animal = f.Animal(Vector3.Zero).gameObject;
        // The player starts clear of the animal and gets two frames there, so the later jump to
        // 1.2 m is a fresh contact raised by the physics and not by a call from the test.
        f.PlayerAt(new Vector3(6f, 0f, 0f));
        // Without gravity the body keeps its height, and the capsules meet side by side.
        f.Player.AddComponent<Rigidbody>().useGravity = false;
        f.Player.AddComponent<CapsuleCollider>().center = new Vector3(0f, 1f, 0f);
        f.Host.RunFrames(2);
        f.PlayerAt(new Vector3(1.2f, 0f, 0f));
        f.Host.RunFrames(3);
        Assert.True(animal.GetComponent<herbivorsMovement>()!.check);
        // One contact's worth of damage, 50 to 40, although the bodies had three frames together.
        Assert.Equal(40f, animal.GetComponent<Health>()!.currentHealth);
    }

    [Fact]
    public void An_animal_shows_on_the_minimap_a_second_and_a_half_after_it_starts()
    {
        using var f = new HerdFixture(new Vector3(0f, 0f, 60f));
        var icon = f.Animal(Vector3.Zero).GetComponent<MinimapIcon>()!;
        Assert.False(icon.enabled);
        // With the frame run while spawning, this is frame 74, or 1.48 s; two more make 1.52 s,
        // past the second and a half.
        f.Host.RunFrames(73);
        Assert.False(icon.enabled);
        f.Host.RunFrames(2);
        Assert.True(icon.enabled);
    }

    [Fact]
    public void The_intro_camera_hides_the_interface_from_the_first_second_to_its_removal_at_six()
    {
        using var f = new HerdFixture(new Vector3(0f, 0f, 60f));
        var rt = f.Runtime;
        var enemy = new GameObject(rt, "Boss") { tag = "Enemy" };
        enemy.transform.position = new Vector3(20f, 0f, 5f);
        var ui = new GameObject(rt, "UI");
        var target = new GameObject(rt, "Focus");
        var cam = new GameObject(rt, "Intro");
        // A yaw of 90 degrees turns the camera's forward from +Z to +X. It keeps 3 m behind its
        // target along that line: a target at the origin puts it at (-3, 0, 0), and one at (20, 0,
        // 5) puts it at (17, 0, 5).
        cam.transform.rotation = MathEx.Euler(0f, 90f, 0f);
        var cut = cam.AddComponent<CutSceneAI>();
        cut.target = target.transform;
        cut.UI = ui;
        f.Host.RunFrames(49);
        Assert.True(ui.activeSelf);
        Assert.True(Vector3.Distance(cam.transform.position, new Vector3(-3f, 0f, 0f)) < 1e-4f);
        // Frame 51 is 1.02 s: in the step past one second the interface goes off and the target
        // jumps to the object tagged Enemy.
        f.Host.RunFrames(2);
        Assert.False(ui.activeSelf);
        Assert.Equal(enemy.transform.position, target.transform.position);
        Assert.True(Vector3.Distance(cam.transform.position, new Vector3(17f, 0f, 5f)) < 1e-4f);
        f.Host.RunFrames(245); // 5.92 s
        // Forced off just before the end, so that finding it on afterwards can only come from the
        // camera's removal.
        ui.SetActive(false);
        Assert.True(cam.IsAlive);
        f.Host.RunFrames(5);
        Assert.False(cam.IsAlive);
        Assert.True(ui.activeSelf);
    }

    [Fact]
    public void A_kill_leaves_a_mark_that_goes_three_and_a_half_seconds_later()
    {
        using var f = new HerdFixture(new Vector3(0f, 0f, 60f));
        var animal = f.Animal(Vector3.Zero, health: 20);
        animal.GetComponent<AICharacter>()!.TakeDamage(new DamageRecord(20));
        // The mark is looked up before any frame runs, so the killing hit itself has to create it.
        // It is timed from there: 173 frames are 3.46 s, 176 are 3.52 s.
        var mark = f.Runtime.Find("KillMark")!;
        Assert.NotNull(mark.GetComponent<destroyObject>());
        f.Host.RunFrames(173);
        Assert.True(mark.IsAlive);
        f.Host.RunFrames(3);
        Assert.False(mark.IsAlive);
    }

    [Fact]
    public void A_fierce_one_cries_once_as_it_charges()
    {
        using var f = new HerdFixture(new Vector3(0f, 0f, 60f));
        var hsm = f.Animal(Vector3.Zero, aggressive: true);
        var cry = hsm.GetComponent<Platform.Audio.AudioSource>()!;
        Assert.False(cry.isPlaying);
        // 4 m lies inside the 5 m at which a roaming fierce animal charges and outside the 3 m at
        // which it attacks, so the state stays Chase over both frames.
        f.PlayerAt(new Vector3(4f, 0f, 0f));
        f.Host.RunFrames(2);
        Assert.Equal("Chase", hsm.state);
        Assert.True(cry.isPlaying);
    }
}
