/*
 * Exercises health, the fight between player and boss, player movement and the follow camera on a
 * headless host, without a window or real input. Objects are created without naming a runtime, yet
 * the host's frames drive them, so each class creates its host in a field before a test body runs.
 * Tests place objects, run one frame where components need it, then act through direct calls or
 * the virtual input and step frames until a condition or a frame limit. The expected numbers
 * follow from the positions, sizes and damage set in each test.
 */
using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.Navigation;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Tests.Character;

public sealed class HealthTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// In the fourth row 100 - 100 reaches 0 and raises the death, -10 stays at 0, and +20 lifts
    /// the health to 20 while isDead remains true. The last row goes 50, 1, 1, 0, so a change of
    /// zero neither hurts nor kills.
    /// </summary>
    [Theory]
    [InlineData(100, new[] { -30 }, 70f, false, 0)]
    [InlineData(100, new[] { 50 }, 100f, false, 0)]          // healing stops at the maximum
    [InlineData(100, new[] { -150 }, 0f, true, 1)]           // never below zero
    [InlineData(100, new[] { -100, -10, 20 }, 20f, true, 1)] // dead stays dead: one death only
    [InlineData(50, new[] { -49, 0, -1 }, 0f, true, 1)]
    public void ChangeHealth_adds_clamps_and_dies_once(int max, int[] changes, float expected, bool dead, int deaths)
    {
        var h = new GameObject("victim").AddComponent<Health>();
        // The maximum is set after the component is added and no frame is run, so the current
        // health must start from this value by the first change.
        h.maxHealth = max;
        int deathCount = 0, damaged = 0;
        h.OnDeath += () => deathCount++;
        h.OnDamaged += amount => damaged += amount;
        foreach (var c in changes) h.ChangeHealth(c);
        Assert.Equal(expected, h.currentHealth);
        Assert.Equal(dead, h.isDead);
        Assert.Equal(deaths, deathCount);
        // Healing must not be reported as negative damage; the sum would fall below zero in the
        // row that only heals.
        Assert.True(damaged >= 0);
    }

    [Fact]
    public void A_damage_record_has_usable_defaults()
    {
        var ai = new GameObject("deer").AddComponent<BaseAI>();
        ai.Health.maxHealth = 30;
        int told = 0;
        ai.Died += _ => told++;
        // Only the damage is filled in, so the other fields' defaults must do. 30 - 12 leaves 18,
        // the next blow of 40 kills, and the third must not raise Died again.
        ai.TakeDamage(new DamageRecord { damageValue = 12 });
        Assert.Equal(18f, ai.Health.currentHealth);
        ai.TakeDamage(new DamageRecord { damageValue = 40 });
        ai.TakeDamage(new DamageRecord { damageValue = 40 });
        Assert.True(ai.IsDead);
        Assert.Equal(1, told);
    }
}

public sealed class CombatTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Lays flat ground for every fight: 3 by 3 zero heights over 100 by 100 units, with the corner
    /// at -50 so that the field is centred on the origin.
    /// </summary>
    public CombatTests()
    {
        var go = new GameObject("terrain");
        go.transform.position = new Vector3(-50f, 0f, -50f);
        var h = go.AddComponent<HeightField>();
        h.size = new Vector2(100f, 100f);
        h.SetHeights(3, new float[9]);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Bosses are given no reference to this object and have to find the player by themselves. The
    /// tag must therefore stay as it is on a player meant to be hunted.
    /// </summary>
    private static Health Player(Vector3 at, int maxHealth = 100)
    {
        var go = new GameObject("gorilla") { tag = "Player" };
        go.transform.position = at;
        go.AddComponent<Animator>();
        var h = go.AddComponent<Health>();
        h.maxHealth = maxHealth;
        return h;
    }

    /// <summary>
    /// Gives a boss of 60 health that hits for 15. Tests that need a mere target switch it off
    /// afterwards, which leaves it hittable but keeps it from moving or striking.
    /// </summary>
    private static CombatAI Boss(Vector3 at, bool withAgent = false)
    {
        var go = new GameObject("lion");
        go.transform.position = at;
        go.AddComponent<Animator>();
        if (withAgent) go.AddComponent<NavMeshAgent>();
        var ai = go.AddComponent<CombatAI>();
        ai.attackDamage = 15;
        ai.attackCooldown = 1f;
        ai.Health.maxHealth = 60;
        return ai;
    }

    [Fact]
    public void An_enabled_boss_beats_an_idle_player_to_death_once()
    {
        var player = Player(new Vector3(0, 0, 0));
        var boss = Boss(new Vector3(0, 0, 8));
        int deaths = 0, damaged = 0;
        player.OnDeath += () => deaths++;
        player.OnDamaged += _ => damaged++;
        Assert.True(_host.RunUntil(() => player.isDead, 60 * 20));
        // Six blows take 90, and the seventh lands on the last 10 and is clamped at zero. The boss
        // starts 8 units off, so it must also close the distance within the 1200 frames.
        Assert.Equal(7, damaged); // 100 hp at 15 a blow
        _host.RunFrames(60 * 5);
        Assert.Equal(1, deaths);
        Assert.Equal(0f, player.currentHealth);
        Assert.Equal(7, damaged); // nothing more lands on the dead
        Assert.Equal(CombatState.Idle, boss.State);
    }

    [Fact]
    public void A_disabled_boss_does_nothing()
    {
        var player = Player(new Vector3(0, 0, 0));
        // At 1.5 units the player is already in striking distance, so the missing blows come from
        // the boss being disabled and not from the range.
        var boss = Boss(new Vector3(0, 0, 1.5f));
        boss.enabled = false;
        int attacks = 0;
        boss.AttackStarted += () => attacks++;
        var start = boss.transform.position;
        _host.RunFrames(60 * 10);
        Assert.Equal(100f, player.currentHealth);
        Assert.Equal(0, attacks);
        Assert.Equal(start, boss.transform.position);

        // switched on mid-game, it fights
        boss.enabled = true;
        Assert.True(_host.RunUntil(() => player.currentHealth < 100f, 60 * 3));
    }

    [Fact]
    public void Disabling_a_boss_mid_swing_stops_the_blow()
    {
        var player = Player(new Vector3(0, 0, 0));
        var boss = Boss(new Vector3(0, 0, 1.5f));
        // The delay opens a gap between the start of the attack and its blow. The boss is disabled
        // inside that gap, and the 120 frames after it outlast the delay, so a pending blow would
        // show.
        boss.attackHitDelay = 0.5f;
        Assert.True(_host.RunUntil(() => boss.IsAttacking, 60));
        boss.enabled = false;
        _host.RunFrames(60 * 2);
        Assert.Equal(100f, player.currentHealth);
    }

    [Fact]
    public void The_players_swings_kill_a_boss()
    {
        // The large health keeps the player alive while the boss fights back; a dead player would
        // end the test before the third blow. 60 health at 20 a blow takes three.
        var player = Player(new Vector3(0, 0, 0), maxHealth: 10_000);
        var melee = player.gameObject.AddComponent<PlayerMeleeAttack>();
        melee.damage = 20;
        melee.softLockRange = 0f; // the plain swing: only its arc counts
        var boss = Boss(new Vector3(0, 0, 1.8f));
        var bystander = Boss(new Vector3(0, 0, -1.8f)); // behind the gorilla: out of the arc
        bystander.enabled = false;
        int died = 0;
        boss.Died += _ => died++;
        var input = _host.Runtime.Input.Virtual;
        int frame = 0;
        // The button is down for 20 frames and up for 20, which gives a fresh press every 40
        // frames instead of one long hold.
        _host.BeforeFrame = _ => input.SetButton(InputActions.Attack, frame++ % 40 < 20);
        Assert.True(_host.RunUntil(() => boss.IsDead, 60 * 15));
        _host.RunFrames(120);
        Assert.Equal(1, died);
        Assert.True(boss.Animator!.GetBool("isDead"));
        Assert.Equal(CombatState.Dead, boss.State);
        Assert.Equal(60f, bystander.Health.currentHealth);
        Assert.True(player.currentHealth < 10_000f, "the boss fought back");
        // Read only after 120 frames have passed since the death, so that the later comparison
        // covers a boss that is dead throughout.
        float left = player.currentHealth;
        _host.RunFrames(120);
        Assert.Equal(left, player.currentHealth); // the dead do not bite
    }

    [Fact]
    public void A_swing_turns_to_the_nearest_enemy_in_reach_and_a_press_during_the_cool_down_is_kept()
    {
        var player = Player(new Vector3(0, 0, 0), maxHealth: 10_000);
        var melee = player.gameObject.AddComponent<PlayerMeleeAttack>();
        melee.readInput = false;
        var behind = Boss(new Vector3(0.5f, 0, -2.5f));
        behind.enabled = false;
        Boss(new Vector3(0, 0, 9f)).enabled = false; // in front but beyond the soft lock
        // One frame lets the new components start before their state is read and the first swing
        // is asked for.
        _host.RunFrames(1);
        float full = behind.Health.currentHealth;

        Assert.True(melee.Attack());
        Assert.Same(behind, melee.LockedTarget);
        // The lock and the turn happen inside Attack itself: no frame has run since the call, yet
        // the player already faces the enemy.
        Assert.True(Vector3.Dot(player.transform.forward, Vector3.Normalize(new Vector3(0.5f, 0, -2.5f))) > 0.99f);
        // the player turns away before the blow lands: it still lands on what the swing aimed at
        player.transform.rotation = Quaternion.Identity;
        _host.RunFrames(40);
        Assert.Equal(full - melee.damage, behind.Health.currentHealth);

        Assert.True(melee.Attack());
        _host.RunFrames(3);
        Assert.False(melee.Attack()); // cooling down: kept, not lost
        Assert.True(melee.HasQueuedPress);
        _host.RunUntil(() => !melee.HasQueuedPress, 120);
        _host.RunFrames(30);
        // Three blows in all: the first, the second, and the kept press that swings by itself. The
        // boss has 60 health and stops at zero, so this equality holds only while the default
        // damage is at most 20.
        Assert.Equal(full - 3 * melee.damage, behind.Health.currentHealth);
    }

    /// <summary>
    /// The body's near side is at 4.1 - 0.6 = 3.5, one unit beyond the reach of 2.5. A lunge of 1.5
    /// covers that unit and the blow lands; with no lunge the enemy is still locked but the swing
    /// falls short.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1.5f, true)]
    public void A_swing_steps_in_to_a_locked_enemy_just_out_of_reach_as_far_as_its_lunge(float lunge, bool lands)
    {
        var player = Player(new Vector3(0, 0, 0), maxHealth: 10_000);
        player.gameObject.AddComponent<ThirdPersonController>().readInput = false;
        var melee = player.gameObject.AddComponent<PlayerMeleeAttack>();
        melee.readInput = false;
        melee.lunge = lunge;
        // a metre past the swing's reach from its hide, inside the soft lock
        var boss = Boss(new Vector3(0, 0, 3.5f + 0.6f));
        boss.enabled = false;
        boss.bodyRadius = 0.6f;
        _host.RunFrames(1);
        float full = boss.Health.currentHealth;
        Assert.True(melee.Attack());
        Assert.Same(boss, melee.LockedTarget);
        _host.RunFrames(40);
        Assert.Equal(lands, boss.Health.currentHealth < full);
        // never further than the lunge, and never into the body
        float moved = player.transform.position.Z;
        Assert.InRange(moved, 0f, lunge + 0.05f);
        // The player's middle must stay outside the body, so the distance left has to exceed 0.6,
        // whichever lunge is used.
        Assert.True(boss.transform.position.Z - moved > boss.bodyRadius);
    }

    [Fact]
    public void A_swing_reaches_a_long_body_by_its_hide_not_by_the_radius_round_its_middle()
    {
        var player = Player(new Vector3(0, 0, 0.8f), maxHealth: 10_000);
        var melee = player.gameObject.AddComponent<PlayerMeleeAttack>();
        melee.readInput = false;
        // a long beast facing the player: its head 3.5 from its middle, its radius half its width
        var boss = Boss(new Vector3(0, 0, 6f));
        boss.enabled = false;
        boss.bodyRadius = 1.5f;
        boss.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var box = boss.gameObject.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0.5f, 2f);
        box.size = new Vector3(1.2f, 1f, 3f);
        _host.RunFrames(1);
        float full = boss.Health.currentHealth;
        Assert.True(melee.Attack());
        _host.RunFrames(40);
        Assert.True(boss.Health.currentHealth < full);
    }

    [Fact]
    public void A_roll_started_during_a_swing_is_not_pulled_back_toward_the_enemy()
    {
        var player = Player(new Vector3(0, 0, 0), maxHealth: 10_000);
        player.gameObject.AddComponent<ThirdPersonController>().readInput = false;
        var dodge = player.gameObject.AddComponent<Dodge>();
        dodge.readInput = false;
        var melee = player.gameObject.AddComponent<PlayerMeleeAttack>();
        melee.readInput = false;
        melee.lunge = 1.5f;
        var boss = Boss(new Vector3(0, 0, 4.1f));
        boss.enabled = false;
        boss.bodyRadius = 0.6f;
        _host.RunFrames(1);
        Assert.True(melee.Attack());
        // Two frames leave the swing still under way, so its step toward +Z and the roll toward -Z
        // compete. Any pull from the lunge would leave the player short of -3.5.
        _host.RunFrames(2);
        // no direction held: straight back, away from the enemy the swing turned to
        Assert.True(dodge.TryDodge());
        _host.RunFrames(30);
        Assert.True(player.transform.position.Z < -3.5f, $"at {player.transform.position}");
    }

    [Fact]
    public void A_boss_with_an_agent_chases_around_a_wall_and_strikes()
    {
        var player = Player(new Vector3(0, 0, 6));
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0, 1, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(10, 3, 1);
        var boss = Boss(new Vector3(0, 0, -6), withAgent: true);
        bool crossed = false;
        // The wall covers x -5 to 5 and z -0.5 to 0.5, right across the straight line between the
        // two. The flag is gathered with |= on every check, so a single moment inside the wall is
        // remembered even after the boss has come out.
        Assert.True(_host.RunUntil(() =>
        {
            var p = boss.transform.position;
            crossed |= MathF.Abs(p.X) < 5f && MathF.Abs(p.Z) < 0.5f;
            return player.currentHealth < 100f;
        }, 60 * 15));
        Assert.False(crossed);
    }

    [Fact]
    public void Listing_is_in_creation_order_and_skips_inactive_objects()
    {
        var a = Boss(new Vector3(10, 0, 10));
        var deer = new GameObject("deer").AddComponent<BaseAI>();
        var b = Boss(new Vector3(-10, 0, 10));
        var c = Boss(new Vector3(20, 0, 10));
        c.gameObject.SetActive(false);
        var enemies = new List<CombatAI>();
        var all = new List<AICharacter>();
        AICharacters.ListCombatEnemies(enemies);
        AICharacters.ListAll(all);
        Assert.Equal(new[] { a, b }, enemies);
        // The deer is a BaseAI and not a fighter, so it appears only in the full list, in its
        // place between the two bosses. The inactive one is left out of both lists.
        Assert.Equal(new AICharacter[] { a, deer, b }, all);
    }
}

public sealed class PlayerControllerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Speed is measured in units of the run: full stick gives 1, sprinting gives 8 / 5 = 1.6, and
    /// a stick at 0.4 gives 0.4. Sprint counts only together with movement, as the check on
    /// IsSprinting demands.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, 0f, 0f)]
    [InlineData(0f, 1f, false, 1f, 1f)]
    [InlineData(0f, 1f, true, 1.6f, 1.6f)]   // sprint 8 over run 5
    [InlineData(0.4f, 0f, false, 0.4f, 0.4f)] // half stick: a walk below the run threshold
    public void Speed_follows_the_stick_and_sprint(float h, float v, bool sprint, float min, float max)
    {
        var cam = new GameObject("camera");
        // The 20 degree tilt must not leak into the movement: only the camera's heading of 90
        // degrees turns the stick.
        cam.transform.rotation = MathEx.Euler(20f, 90f, 0f); // looking along +X
        var go = new GameObject("gorilla");
        var anim = go.AddComponent<Animator>();
        var ctl = go.AddComponent<ThirdPersonController>();
        ctl.cameraTransform = cam.transform;
        ctl.SprintInput(sprint);
        _host.Runtime.Input.Virtual.SetAxis(InputActions.Horizontal, h);
        _host.Runtime.Input.Virtual.SetAxis(InputActions.Vertical, v);
        _host.Advance(1f);
        Assert.InRange(ctl.Speed, min - 0.01f, max + 0.01f);
        Assert.Equal(ctl.Speed, anim.GetFloat("Speed"));
        Assert.Equal(sprint && v > 0, ctl.IsSprinting);
        var p = go.transform.position;
        if (v > 0)
        {
            // forward on the stick is the camera's forward: +X
            Assert.True(p.X > 3f && MathF.Abs(p.Z) < 0.01f, $"moved to {p}");
            Assert.True(Vector3.Dot(go.transform.forward, Vector3.UnitX) > 0.99f);
        }
        if (h > 0) Assert.True(p.Z < -0.5f, $"right of a camera facing +X is -Z, moved to {p}");
    }

    [Fact]
    public void A_player_with_a_body_stops_at_a_wall_and_stays_on_the_hills()
    {
        var ground = new GameObject("terrain");
        ground.transform.position = new Vector3(-50f, 0f, -50f);
        var hf = ground.AddComponent<HeightField>();
        hf.size = new Vector2(100f, 100f);
        // 17 points over 100 units lie 6.25 apart, so the ground is a coarse version of the sine.
        // The height is therefore compared with SampleHeight and not with the formula.
        hf.SetHeights(17, (x, z) => 0.4f * MathF.Sin(z * 0.3f));
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0, 1, 6);
        wall.AddComponent<BoxCollider>().size = new Vector3(20, 4, 1);
        var go = new GameObject("gorilla");
        var cap = go.AddComponent<CapsuleCollider>();
        cap.center = new Vector3(0, 1, 0);
        go.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeRotation;
        var ctl = go.AddComponent<ThirdPersonController>();
        _host.Runtime.Input.Virtual.SetAxis(InputActions.Vertical, 1f);
        // Four seconds are more than enough to run past the wall if it did not block. No camera is
        // set here, and stick forward then means +Z.
        _host.Advance(4f);
        var p = go.transform.position;
        Assert.InRange(p.Z, 4.9f, 5.05f); // wall face at 5.5, radius 0.5
        Assert.InRange(p.Y - hf.SampleHeight(p.X, p.Z), -0.05f, 0.1f);
        Assert.True(ctl.IsGrounded);
    }

    [Fact]
    public void MoveToward_works_while_disabled_and_never_overshoots()
    {
        var go = new GameObject("gorilla");
        var ctl = go.AddComponent<ThirdPersonController>();
        ctl.enabled = false;
        // The distance is 5, from the 3-4-5 triangle. The test for exact equality means the last
        // step must be cut to land on the target, and later calls at the target must move nothing
        // and keep the facing.
        var target = new Vector3(3, 0, 4);
        int frames = 0;
        _host.BeforeFrame = _ => { };
        var driver = go.AddComponent<Driver>();
        // The disabled controller does not move by itself, so the call is made from another
        // component's Update on the same object, once a frame.
        driver.Act = () => { ctl.MoveToward(target); frames++; };
        _host.RunFrames(120);
        Assert.Equal(target, go.transform.position);
        Assert.True(Vector3.Dot(go.transform.forward, Vector3.Normalize(target)) > 0.99f);
        Assert.True(frames > 0);
    }

    [Fact]
    public void The_camera_orbits_with_the_mouse_and_stays_above_ground()
    {
        var ground = new GameObject("terrain");
        ground.transform.position = new Vector3(-50f, 0f, -50f);
        var hf = ground.AddComponent<HeightField>();
        hf.size = new Vector2(100f, 100f);
        // Only the middle height is 5, so the target stands on top of a hill that falls away on
        // each side.
        hf.SetHeights(3, new float[] { 0, 0, 0, 0, 5, 0, 0, 0, 0 });
        var target = new GameObject("gorilla");
        target.transform.position = new Vector3(0, 5, 0);
        var cam = new GameObject("camera").AddComponent<ThirdPersonCamera>();
        cam.SetTarget(target.transform);
        // The lower limit is moved together with the pitch, otherwise the clamp would undo an
        // angle of -40. Such an angle would put the camera under the hill, and the ground
        // clearance has to lift it.
        cam.pitch = cam.minPitch = -40f;
        _host.Runtime.Input.Virtual.SetAxis(InputActions.MouseX, 1f);
        _host.Advance(0.5f);
        Assert.InRange(cam.yaw, 80f, 100f);
        var p = cam.transform.position;
        Assert.True(p.Y >= hf.SampleHeight(p.X, p.Z) + cam.groundClearance - 1e-3f);
        Assert.True(Vector3.Dot(cam.transform.forward, Vector3.Normalize(cam.Pivot - p)) > 0.99f);
    }

    [Fact]
    public void The_camera_never_ends_inside_a_character_it_rises_over_it()
    {
        var target = new GameObject("gorilla");
        var cam = new GameObject("camera").AddComponent<ThirdPersonCamera>();
        cam.SetTarget(target.transform);
        cam.readInput = false;
        cam.yaw = 0f;
        cam.pitch = 10f;
        cam.distance = 6f;
        // The mask holds layer 9 alone, matching the boss below; a body on another layer would not
        // be avoided.
        cam.characterMask = 1 << 9;
        // a big body right where the camera wants to be, behind the gorilla
        var boss = new GameObject("boss") { layer = 9 };
        // The box covers z -8 to -4 up to a height of 5. At yaw 0, pitch 10 and distance 6 the
        // camera wants about z -5.9, well inside it, so it must rise above 5 and still look at the
        // pivot.
        boss.transform.position = new Vector3(0f, 0f, -6f);
        var body = boss.AddComponent<BoxCollider>();
        body.size = new Vector3(4f, 5f, 4f);
        body.center = new Vector3(0f, 2.5f, 0f);
        _host.RunFrames(3);
        var p = cam.transform.position;
        Assert.True(p.Y >= 5f + cam.characterClearance - 1e-3f, $"camera at {p}");
        Assert.True(Vector3.Dot(cam.transform.forward, Vector3.Normalize(cam.Pivot - p)) > 0.99f);
    }

    /// <summary>
    /// Runs a delegate in Update so that a test can act within the frame, as a game script would.
    /// With no delegate set the frame passes without effect.
    /// </summary>
    public sealed class Driver : Behaviour
    {
        public Action? Act;
        protected internal override void Update() => Act?.Invoke();
    }
}
