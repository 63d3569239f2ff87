/*
 * Plays out single attacks, a dodge and a combo on flat ground to check what lands, when it lands
 * and how much it costs. A boss carries just one move, so a test knows which attack comes and can
 * wait for its phase: wind-up, aim taken, blow, recovery. Health of 1000 on both sides keeps each
 * blow readable as a plain subtraction. Timing comes from RunUntil on those phases where possible,
 * so that frame counts serve mostly as limits.
 */
using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;

namespace Silverback.Platform.Tests.Character;

/// <summary>Wound-up attacks by shape, the recovery's counter, the dodge's grace, and the chain of swings.</summary>
public sealed class FightTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public FightTests()
    {
        var go = new GameObject("terrain");
        go.transform.position = new Vector3(-50f, 0f, -50f);
        var h = go.AddComponent<HeightField>();
        h.size = new Vector2(100f, 100f);
        h.SetHeights(3, new float[9]);
    }

    public void Dispose() => _host.Dispose();

    private static Health Player(Vector3 at)
    {
        var go = new GameObject("gorilla") { tag = "Player" };
        go.transform.position = at;
        go.AddComponent<Animator>();
        var h = go.AddComponent<Health>();
        h.maxHealth = 1000;
        return h;
    }

    private static CombatAI Boss(Vector3 at, AttackMove move)
    {
        var go = new GameObject("boss");
        go.transform.position = at;
        go.AddComponent<Animator>();
        var ai = go.AddComponent<CombatAI>();
        ai.attackDamage = 10;
        // The long cool-down keeps a second attack out of the frames in which a test looks at the
        // first.
        ai.attackCooldown = 3f;
        ai.attackRange = 2.5f;
        ai.Health.maxHealth = 1000;
        ai.moves = [move];
        return ai;
    }

    /// <summary>
    /// The aim is taken with the player at z 2, so it points along +Z. The strike's sidestep to
    /// (2.5, 0.5) is about 79 degrees off that line; the slam is escaped by distance and the charge
    /// by three units sideways.
    /// </summary>
    public static TheoryData<AttackShape, float, float, bool> Answers => new()
    {
        // shape, where the player stands after the aim is taken (x, z): caught or not
        { AttackShape.Strike, 0f, 2f, true },
        { AttackShape.Strike, 2.5f, 0.5f, false },  // stepped aside out of the arc
        { AttackShape.Slam, 0.5f, 2f, true },
        { AttackShape.Slam, 0f, 5.5f, false },      // backed off out of the marked area
        { AttackShape.Charge, 0f, 4f, true },
        { AttackShape.Charge, 3f, 4f, false },      // out of the charge's line
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_attack_shape_lands_where_it_was_aimed_and_has_its_own_answer(AttackShape shape, float x, float z, bool caught)
    {
        var player = Player(new Vector3(0, 0, 2f));
        var move = new AttackMove("test", shape, "", 0.8f, 0.5f, 2f, shape == AttackShape.Charge ? 6f : 0f, 1.5f, 90f);
        var boss = Boss(Vector3.Zero, move);
        int windUps = 0;
        // Three states: null until the blow is resolved, then true for a hit or false for a miss.
        // Waiting for null to go covers both outcomes.
        bool? struck = null;
        boss.WindUpStarted += _ => windUps++;
        boss.Struck += (_, hit) => struck = hit;
        Assert.True(_host.RunUntil(() => boss.Phase == AttackPhase.WindUp && boss.AimTaken, 120));
        Assert.Equal(1000f, player.currentHealth); // nothing lands during the wind-up
        // Moved at once and only after the aim is taken; moving earlier would let the boss aim at
        // the new place and hit it there.
        player.transform.position = new Vector3(x, 0f, z);
        Assert.True(_host.RunUntil(() => struck != null, 120));
        Assert.Equal(caught, struck);
        // A hit costs 20: the attack damage of 10 times the move's 2.
        Assert.Equal(caught ? 980f : 1000f, player.currentHealth);
        Assert.Equal(1, windUps);
    }

    [Fact]
    public void Blows_in_the_wind_up_neither_stagger_nor_cost_more_but_in_the_recovery_they_count_half_again()
    {
        Player(new Vector3(0, 0, 2f));
        var boss = Boss(Vector3.Zero, new AttackMove("swipe", AttackShape.Strike, "", 0.6f, 1f));
        // With this component present a shove could really move the boss, so the unchanged
        // position shows that the wind-up held against a heavy blow.
        boss.gameObject.AddComponent<Knockback>();
        Assert.True(_host.RunUntil(() => boss.Phase == AttackPhase.WindUp, 120));
        var at = boss.transform.position;
        boss.TakeDamage(new DamageRecord(20) { hitDirection = Vector3.UnitZ, reaction = HitReaction.Heavy });
        _host.RunFrames(2);
        Assert.Equal(980f, boss.Health.currentHealth);
        Assert.False(boss.Animator!.GetTrigger("Hit"));
        Assert.Equal(at, boss.transform.position);
        Assert.True(_host.RunUntil(() => boss.Phase == AttackPhase.Recovery, 120));
        boss.TakeDamage(new DamageRecord(20) { hitDirection = Vector3.UnitZ });
        // The same 20 now costs 20 * 1.5 = 30, taking 980 to 950.
        Assert.Equal(950f, boss.Health.currentHealth);
    }

    [Fact]
    public void A_dodge_rolls_away_with_a_moment_of_grace_then_cools_down()
    {
        var player = Player(Vector3.Zero);
        player.gameObject.AddComponent<ThirdPersonController>();
        var dodge = player.gameObject.AddComponent<Dodge>();
        _host.RunFrames(1);
        Assert.True(dodge.TryDodge());
        Assert.False(dodge.TryDodge());
        // Health is changed directly and not by an attack, so the grace has to hold inside Health
        // itself, not just in the attack's hit test.
        player.ChangeHealth(-50);
        Assert.Equal(1000f, player.currentHealth); // in its grace nothing hurts
        _host.Advance(dodge.duration + 0.05f);
        Assert.False(dodge.IsDodging);
        // with no stick held it steps straight back
        Assert.InRange(player.transform.position.Z, -dodge.distance - 0.3f, -dodge.distance + 0.3f);
        player.ChangeHealth(-50);
        Assert.Equal(950f, player.currentHealth);
        Assert.False(dodge.TryDodge()); // cooling down
        _host.Advance(dodge.cooldown);
        Assert.True(dodge.Ready);
        // dead, it cannot roll
        player.ChangeHealth(-2000);
        Assert.False(dodge.TryDodge());
    }

    [Fact]
    public void Presses_in_rhythm_chain_three_swings_with_rising_damage_and_a_pause_starts_over()
    {
        var player = Player(Vector3.Zero);
        var melee = player.gameObject.AddComponent<PlayerMeleeAttack>();
        melee.readInput = false;
        melee.damage = 20;
        // On a base damage of 20 the factors 1, 1.5 and 2 give blows of 20, 30 and 40.
        melee.combo =
        [
            new("WeakAttack", 1f, HitReaction.Small),
            new("Combo2", 1.5f, HitReaction.Small),
            new("Combo3", 2f, HitReaction.Heavy, 1.5f),
        ];
        var boss = Boss(new Vector3(0, 0, 1.5f), new AttackMove("none", AttackShape.Strike, "", 9f, 1f));
        boss.enabled = false;
        var blows = new List<(int, HitReaction)>();
        melee.HitLanded += (_, r) => blows.Add((r.damageValue, r.reaction));
        _host.RunFrames(1);
        // Four presses for three steps: the fourth wraps round to the first swing and deals 20
        // again.
        for (int n = 0; n < 4; n++)
        {
            // pressed early: kept, and swung the moment the cool-down ends
            _host.RunUntil(() => !melee.HasQueuedPress && !melee.IsAttacking, 120);
            melee.Attack();
            _host.RunFrames(20);
        }
        // The step after the wrapped first swing would deal 30. The last blow being 20 shows that
        // the pause put the chain back to its start.
        _host.Advance(2f);
        melee.Attack();
        _host.Advance(1f);
        Assert.Equal([(20, HitReaction.Small), (30, HitReaction.Small), (40, HitReaction.Heavy), (20, HitReaction.Small), (20, HitReaction.Small)], blows);
    }
}
