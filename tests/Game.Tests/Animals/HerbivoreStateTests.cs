/*
 * Checks the animal's state machine: which state follows which, at what distance or time, and
 * which animator flag is on meanwhile. A test forces a state with a Set method or by damage,
 * places the player, steps 0.02 s frames and reads the state's name, its fields and the flags. A
 * timid animal answers a near player by running to the farthest waypoint, an aggressive one by
 * chasing and attacking. Except in the roaming test the animals are held in place, so distances
 * change only when a test moves something.
 */
using System.Numerics;
using Silverback.Game.Animals;
using Silverback.Platform.Character;

namespace Silverback.Game.Tests.Animals;

public class HerbivoreStateTests
{
    /// <summary>
    /// Far enough that an animal at the origin cannot count as arrived, yet still 40 m short of
    /// where the fixture puts the player.
    /// </summary>
    private static readonly Vector3 Far = new(0f, 0f, 60f);

    [Fact]
    public void With_the_player_away_an_animal_roams_to_a_waypoint_pauses_five_seconds_and_roams_again()
    {
        using var f = new HerdFixture(new Vector3(20f, 0f, 0f));
        // This animal has to reach its waypoint, so its agent is allowed to move it.
        var hsm = f.Animal(Vector3.Zero, walks: true);
        Assert.Equal("Roaming", hsm.state);
        Assert.Equal(["isWalk"], hsm.Flags());

        Assert.True(f.Host.RunUntil(() => hsm.state == "Ideal", 1000));
        Assert.True(Vector3.Distance(hsm.transform.position, new Vector3(20f, 0f, 0f)) <= 3f);
        Assert.Equal(["isIdle"], hsm.Flags());
        f.Host.RunFrames(250); // 5.00 s: not yet more than five
        Assert.Equal("Ideal", hsm.state);
        f.Host.RunFrames(2);
        // the only waypoint is where it stands: Roaming draws it and goes straight back to Idle
        Assert.Equal("Ideal", hsm.state);
        // The state's name is the same before and after, so the timer is what proves the round
        // trip: a pause that had simply gone on would read over 5 s, a new one at most a frame or
        // so.
        Assert.Equal(0f, ((State_Idle)hsm.currentState!).timer, 0.03f);
    }

    /// <summary>
    /// The rows sit on and just beside each limit: 5 m alerts, 3 m turns a chase into an attack, 10
    /// m ends a chase, 5 m turns an attack back into a chase. The gap between 3 and 5 m keeps the
    /// last two from flickering: at 4 m a chaser goes on chasing and an attacker goes on attacking.
    /// </summary>
    [Theory]
    [InlineData("idle", false, 5f, "Running")]
    [InlineData("idle", false, 5.01f, "Ideal")]
    [InlineData("roam", false, 5f, "Running")]
    [InlineData("roam", true, 5f, "Chase")]
    [InlineData("roam", true, 5.01f, "Roaming")]
    [InlineData("chase", true, 3f, "Attack")]
    [InlineData("chase", true, 3.01f, "Chase")]
    [InlineData("chase", true, 10f, "Roaming")]
    [InlineData("chase", true, 9.99f, "Chase")]
    [InlineData("attack", true, 5f, "Chase")]
    [InlineData("attack", true, 4.99f, "Attack")]
    public void The_distance_thresholds_are_inclusive(string from, bool aggressive, float playerDistance, string after)
    {
        using var f = new HerdFixture(Far);
        var hsm = f.Animal(Vector3.Zero, aggressive);
        switch (from)
        {
            case "idle": hsm.SetIdleState(); break;
            case "roam": hsm.SetRoamingState(); break;
            case "chase": hsm.SetChaseState(); break;
            default: hsm.SetAttackState(); break;
        }
        f.PlayerAt(new Vector3(playerDistance, 0f, 0f));
        // A single frame, so the change must come in the first update that sees the new distance,
        // and no second change can hide it.
        f.Host.Frame();
        Assert.Equal(after, hsm.state);
    }

    [Fact]
    public void Idle_running_out_as_the_player_comes_near_passes_through_roaming_and_ends_running()
    {
        using var f = new HerdFixture(Far, new Vector3(-40f, 0f, 0f));
        var hsm = f.Animal(Vector3.Zero);
        hsm.SetIdleState();
        ((State_Idle)hsm.currentState!).timer = 4.99f;
        // Idle's timer goes from 4.99 to 5.01 s in the very frame in which the player is 4 m away,
        // so both reasons to leave the state fall together.
        f.PlayerAt(new Vector3(4f, 0f, 0f));
        f.Host.Frame();
        var run = Assert.IsType<State_Run>(hsm.currentState);
        Assert.Equal("Running", hsm.state);
        // the farthest from the animal, whatever Roaming drew on the way
        Assert.Same(f.Points.waypoints[0], run.waypoint);
        Assert.Equal(["isRun"], hsm.Flags());
        // A state that stands still stops the agent; if that carried over, the animal would play
        // its run on the spot.
        Assert.False(hsm.GetComponent<Platform.Navigation.NavMeshAgent>()!.isStopped);
    }

    [Fact]
    public void Leaving_a_state_switches_its_flag_off_before_the_next_one_comes_on()
    {
        using var f = new HerdFixture(new Vector3(2f, 0f, 0f), Far);
        var timid = f.Animal(Vector3.Zero);
        timid.SetRunningState();
        f.Host.Frame();
        Assert.Equal("Running", timid.state); // fleeing to the far one
        // Set down on its own goal, the animal counts as arrived at the next update and goes idle.
        timid.transform.position = Far;
        f.Host.Frame();
        Assert.Equal("Ideal", timid.state);
        Assert.Equal(["isIdle"], timid.Flags());

        var fierce = f.Animal(new Vector3(30f, 0f, 30f), aggressive: true);
        fierce.SetGetHitState();
        // Exactly 61 frames: the hit ends in the last one. The player is about 76 m away, so a
        // further update would already turn Chase into Roaming.
        f.Host.RunFrames(61);
        Assert.Equal("Chase", fierce.state);
        Assert.Equal(["isRun"], fierce.Flags());
    }

    [Theory]
    [InlineData(false, "Running")]
    [InlineData(true, "Chase")]
    public void A_hit_animal_stands_still_just_over_a_second_then_flees_or_chases(bool aggressive, string then)
    {
        using var f = new HerdFixture(new Vector3(10f, 0f, 0f), new Vector3(-30f, 0f, 0f), new Vector3(30f, 0f, 0f));
        var hsm = f.Animal(Vector3.Zero, aggressive);
        // 8 m is inside the 10 m that ends a chase, so the fierce animal has a reason to keep
        // chasing, and too far to alert a calm one.
        f.PlayerAt(new Vector3(0f, 0f, 8f));
        hsm.GetComponent<AICharacter>()!.TakeDamage(new DamageRecord(10));
        Assert.Equal("GetHit", hsm.state);
        Assert.True(hsm.GetComponent<Platform.Navigation.NavMeshAgent>()!.isStopped);
        f.Host.RunFrames(60); // 1.20 s
        Assert.Equal("GetHit", hsm.state);
        f.Host.Frame();
        Assert.Equal(then, hsm.state);
        // both far ones are 30 m away: the first listed wins
        if (!aggressive) Assert.Same(f.Points.waypoints[1], ((State_Run)hsm.currentState!).waypoint);
    }

    [Fact]
    public void A_hit_that_leaves_no_health_kills_at_the_next_update_and_a_hit_on_the_dead_restarts_the_removal()
    {
        using var f = new HerdFixture(Far);
        var hsm = f.Animal(Vector3.Zero, health: 20);
        hsm.GetComponent<AICharacter>()!.TakeDamage(new DamageRecord(20));
        Assert.Equal("GetHit", hsm.state);
        // The hit goes through GetHit even when it leaves no health; the next update finds the
        // zero and moves on to Dead.
        f.Host.Frame();
        Assert.Equal("Dead", hsm.state);
        Assert.Equal(["isDead"], hsm.Flags());

        f.Host.RunFrames(200); // 4 s into the removal
        // Forcing GetHit on the body leads back into Dead, which starts the 5 s removal again. It
        // goes about 9 s after the first death: 250 frames after the second one it is still there,
        // two later it is not.
        hsm.SetGetHitState();
        Assert.Equal(0f, ((State_GetHit)hsm.currentState!).currentHealth);
        f.Host.Frame();
        Assert.Equal("Dead", hsm.state);
        f.Host.RunFrames(250);
        Assert.True(hsm.IsAlive);
        f.Host.RunFrames(2);
        Assert.False(hsm.gameObject.IsAlive);
    }

    [Fact]
    public void The_farthest_waypoint_is_the_first_of_equally_far_ones()
    {
        using var f = new HerdFixture(new Vector3(5f, 0f, 0f), new Vector3(0f, 0f, 9f), new Vector3(-9f, 0f, 0f), new Vector3(0f, 0f, -9f));
        var at = new Platform.Engine.GameObject(f.Runtime, "At");
        Assert.Same(f.Points.waypoints[1], f.Points.GetFarthestWaypoint(at));
        // From (10, 0, 0) the distances are 5, about 13.5, 19 and about 13.5, so the third
        // waypoint wins outright. From the origin three of them tie at 9 and list order decides.
        at.transform.position = new Vector3(10f, 0f, 0f);
        Assert.Same(f.Points.waypoints[2], f.Points.GetFarthestWaypoint(at));
    }
}
