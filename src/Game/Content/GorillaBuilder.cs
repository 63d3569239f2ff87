using System.Numerics;
using Silverback.Game.Camera;
using Silverback.Game.Combat;
using Silverback.Game.Levels;
using Silverback.Game.Session;
using Silverback.Platform.Animation;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.Minimap;
using Silverback.Platform.Rendering;
using static Silverback.Game.Content.SceneKit;
using UICamera = Silverback.Platform.Engine.Camera;

namespace Silverback.Game.Content;

/// <summary>The gorillas as made, in the order of <see cref="GameplayScene.GorillaLooks"/>, with the parts the later builders wire up.</summary>
internal sealed record GorillaSet(GameObject[] Gorillas, GameObject[] VictoryCams, LockOn[] LockOns, RefillPower[] Refills, HitFeedback[] Hits);

/// <summary>
/// The three playable gorillas under one root, each with its body, fight (lock-on, roar, smash,
/// hazards and revive), cameras and confetti; the manager is given them as it expects.
/// </summary>
internal static class GorillaBuilder
{
    /// <summary>The ring under the player's gorilla: a colour no stage or boss uses.</summary>
    private static readonly Color PlayerRing = Color.FromHex(0x5FE0FF);

    /// <summary>
    /// The gorilla's chain: a right swipe, a left one a third harder, and both fists for double
    /// with a shove that sends the boss back (and a longer pause before the next chain).
    /// </summary>
    public static readonly PlayerMeleeAttack.ComboSwing[] GorillaCombo =
    [
        new("WeakAttack", 1f, HitReaction.Small),
        new("Combo2", 1.3f, HitReaction.Small),
        new("Combo3", 2f, HitReaction.Heavy, 1.5f),
    ];

    public static GorillaSet Build(Runtime rt, GamePlayManager gpm, StageManager sm)
    {
        var root = new GameObject(rt, "Gorillas");
        sm.gorilla = root;
        var looks = GameplayScene.GorillaLooks;
        int n = looks.Length;
        gpm.gorilla = new GameObject[n];
        gpm.PlayerAn = new Animator[n];
        gpm.rotateCam = new GameObject[n];
        gpm.confetti1 = new GameObject[n];
        gpm.confetti2 = new GameObject[n];
        gpm.targetLockCam = new GameObject[n];
        gpm.SAA = new SpecialAttack[n];
        var lockOns = new LockOn[n];
        var refills = new RefillPower[n];
        var hits = new HitFeedback[n];
        for (int k = 0; k < n; k++)
        {
            var (name, fur, skin) = looks[k];
            var g = new GameObject(rt, name) { tag = "Player" };
            g.transform.SetParent(root.transform, false);
            g.AddComponent<ModelRenderer>().model = Models.Gorilla(name, Color.FromHex(fur), Color.FromHex(skin));
            var an = g.AddComponent<Animator>();
            an.runtimeAnimatorController = Animations.Gorilla();
            AddBody(g, 1.1f, 0.7f, 2.2f);
            g.AddComponent<ThirdPersonController>();
            var health = g.AddComponent<Health>();
            var (maxHealth, blow, roar) = Balance.Gorilla(k);
            health.maxHealth = maxHealth;
            var melee = g.AddComponent<PlayerMeleeAttack>();
            melee.damage = blow;
            melee.combo = GorillaCombo;
            // from behind the shoulder the gap to a big boss is hard to judge: a swing steps in the last metre and a half
            melee.lunge = 1.5f;
            var sa = g.AddComponent<SpecialAttack>();
            gpm.SAA[k] = sa;
            sa.damageValue = roar;
            var icon = g.AddComponent<MinimapIcon>();
            icon.shape = MinimapIconShape.Triangle;
            icon.color = new Vector4(1f, 1f, 1f, 1f);
            icon.size = 1.4f;
            icon.order = 10;
            (lockOns[k], refills[k]) = Arm(rt, gpm, g, an, health, sa);
            health.OnDeath += OnDeath(gpm, g);
            g.AddComponent<HitFlash>();
            // struck: hot orange sparks and the number in red
            hits[k] = EffectsBuilder.AddHitFeedback(rt, g, 1.5f, new Color(1f, 0.55f, 0.2f), Color.FromHex(0xFF5A4A));
            EffectsBuilder.AddSprintDust(rt, g);
            var halo = new GameObject(rt, "Halo");
            halo.transform.SetParent(g.transform, false);
            var haloRenderer = halo.AddComponent<ModelRenderer>();
            haloRenderer.model = Models.Halo(PlayerRing);
            haloRenderer.usePose = false;

            gpm.gorilla[k] = g;
            gpm.PlayerAn[k] = an;
            gpm.rotateCam[k] = VictoryCamera(rt, g);
            gpm.confetti1[k] = EffectsBuilder.Confetti(rt, g, "Confetti1", new Color(1f, 0.85f, 0.2f), new Vector3(-1.2f, 3f, 0f));
            gpm.confetti2[k] = EffectsBuilder.Confetti(rt, g, "Confetti2", new Color(0.3f, 0.8f, 1f), new Vector3(1.2f, 3f, 0f));
            EffectsBuilder.MoreConfetti(rt, gpm.confetti1[k]);
            EffectsBuilder.MoreConfetti(rt, gpm.confetti2[k]);
            gpm.targetLockCam[k] = LockCamera(rt, g, lockOns[k]);
            g.SetActive(false);
        }
        return new GorillaSet(gpm.gorilla, gpm.rotateCam, lockOns, refills, hits);
    }

    private static Action OnDeath(GamePlayManager gpm, GameObject g) => () =>
    {
        var an = g.GetComponent<Animator>();
        an?.SetBool("isDead", true);
        var ctl = g.GetComponent<ThirdPersonController>();
        if (ctl != null) ctl.enabled = false;
        var melee = g.GetComponent<PlayerMeleeAttack>();
        if (melee != null) melee.enabled = false;
        gpm.Death();
    };

    /// <summary>What each gorilla carries into the fight: lock-on, roar, smash effect, hazards and revive.</summary>
    private static (LockOn LockOn, RefillPower Refill) Arm(Runtime rt, GamePlayManager gpm, GameObject g, Animator an, Health health, SpecialAttack sa)
    {
        g.layer = LockOn.PlayerLayer;
        var lockOn = g.AddComponent<LockOn>();
        lockOn.animator = an;
        lockOn.PlayerAn = an;
        lockOn.lockOnAudio = Source(g, Sounds.LockOn, volume: 0.6f);

        var my = g.AddComponent<MyPlayer>();
        my.HitSound = Source(g, Sounds.Hit, volume: 0.7f);
        g.AddComponent<water>();
        var refill = g.AddComponent<RefillPower>();
        refill.health = health;
        g.AddComponent<ReturnToPlay>();
        g.AddComponent<Knockback>().distance = 0.5f;

        health.OnDamaged += _ =>
        {
            my.receiveDamage();
            gpm.gethit();
            // the gorilla reels from the blow (a swing under way is cut short by it)
            if (!health.isDead) an.SetTrigger("Hit");
        };
        var dodge = g.AddComponent<Dodge>();
        var whoosh = Source(g, Sounds.Whoosh, volume: 0.6f);
        dodge.Dodged += () => whoosh.Play();
        g.AddComponent<HitStop>();
        health.OnDeath += my.onDeath;

        // the roar's visible part: a shock ring and the roar itself
        var roarFx = Flare(rt, g.transform, "RoarEffect", new Vector3(0f, 1.2f, 0f), BillboardShape.Ring, new Color(1f, 0.85f, 0.45f, 0.8f), 3f, 14f, 0.6f);
        var roarSound = Source(roarFx, Sounds.Roar, volume: 0.8f);
        roarSound.playOnAwake = true;
        sa.specialAttack = roarFx;

        // the smash: dust where the fists land, a flash round the gorilla, the thud
        var place = new GameObject(rt, "EffectPlace");
        place.transform.SetParent(g.transform, false);
        place.transform.localPosition = new Vector3(0f, 0.2f, 1.4f);
        // high enough to show over the gorilla's back from the follow camera, small enough
        // (4 m at most) to leave the boss's next wind-up in sight
        var flash = Flare(rt, place.transform, "SmashVFX", new Vector3(0f, 1.6f, 0f), BillboardShape.Star, new Color(1f, 0.95f, 0.7f, 0.9f), 2.4f, 1.7f, 0.8f);
        var fx = g.AddComponent<_GorrilaEffect>();
        fx.effect = parent => EffectsBuilder.SmashDust(rt, parent);
        fx.smashVFX = flash;
        fx.EffectPlace = place.transform;
        fx.Smash = Source(g, Sounds.Smash, volume: 0.9f);
        var landing = g.AddComponent<AnimatorStateEvent>();
        landing.animator = an;
        landing.state = "SmashAttack";
        landing.at = 0.45f;
        landing.call = fx.Effect;
        return (lockOn, refill);
    }

    /// <summary>
    /// A glowing shape that grows and fades over a second and a half each time its object is
    /// switched on (made switched off): the roar's ring, the smash's flash.
    /// </summary>
    private static GameObject Flare(Runtime rt, Transform parent, string name, Vector3 at, BillboardShape shape, Color color, float size, float endScale, float fadeOut)
    {
        var go = new GameObject(rt, name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var b = go.AddComponent<Billboard>();
        b.shape = shape;
        b.color = color;
        b.size = new Vector2(size, size);
        b.endScale = endScale;
        b.lifetime = 1.5f;
        b.fadeOut = fadeOut;
        b.destroyWhenDone = false;
        b.glows = true;
        go.AddComponent<ReplayOnEnable>();
        go.SetActive(false);
        return go;
    }

    /// <summary>Takes the main camera round the gorilla in its victory roar.</summary>
    private static GameObject VictoryCamera(Runtime rt, GameObject gorilla)
    {
        var go = new GameObject(rt, "RotateCam");
        go.transform.SetParent(gorilla.transform, false);
        go.AddComponent<OrbitAround>().target = gorilla.transform;
        go.SetActive(false);
        return go;
    }

    private static GameObject LockCamera(Runtime rt, GameObject g, LockOn lockOn)
    {
        var go = new GameObject(rt, "TargetLockCam");
        go.transform.SetParent(g.transform, false);
        var cam = go.AddComponent<UICamera>();
        cam.fieldOfView = 60f;
        cam.depth = 5f;
        go.AddComponent<TargetLockCamera>().lockOn = lockOn;
        go.SetActive(false);
        return go;
    }
}

/// <summary>
/// The gorilla's return to play: the controls it lost at death come back once its health is
/// alive again (the revive clears the dead flag without a notification).
/// </summary>
public class ReturnToPlay : Behaviour
{
    private Health? _health;
    private bool _wasDead;

    protected override void Update()
    {
        _health ??= GetComponent<Health>();
        if (_health == null) return;
        bool dead = _health.isDead;
        if (_wasDead && !dead)
        {
            GetComponent<Animator>()?.SetBool("isDead", false);
            var ctl = GetComponent<ThirdPersonController>();
            if (ctl != null) ctl.enabled = true;
            var melee = GetComponent<PlayerMeleeAttack>();
            if (melee != null) melee.enabled = true;
        }
        _wasDead = dead;
    }
}
