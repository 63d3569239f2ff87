using System.Numerics;
using Silverback.Game.Animals;
using Silverback.Game.Camera;
using Silverback.Game.Combat;
using Silverback.Game.Levels;
using Silverback.Game.Menu;
using Silverback.Platform.Animation;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;
using Silverback.Platform.World;
using UICamera = Silverback.Platform.Engine.Camera;

namespace Silverback.Game.Content;

/// <summary>
/// The fight's wiring: what each gorilla carries (lock-on, roar, smash effect, hazards and
/// revive), what each boss offers (a body that fits it, the marker, provocation), and the
/// obstacles and water of the stages.
/// </summary>
public sealed partial class GameplayScene
{
    /// <summary>Layers of the scene: obstacles on the default layer, the gorillas on 2 (rays pass them), the characters on 9.</summary>
    public const int ObstacleLayer = 0;
    public const int CharacterLayer = 9;

    private readonly List<LockOn> _lockOns = new();
    private readonly List<RefillPower> _refills = new();
    private readonly List<GameObject> _provocable = new();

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

    private void ArmGorilla(GameObject g, Animator an, Health health, int k)
    {
        g.layer = LockOn.PlayerLayer;
        var lockOn = g.AddComponent<LockOn>();
        lockOn.animator = an;
        lockOn.PlayerAn = an;
        lockOn.lockOnAudio = Source(g, Sounds.LockOn, volume: 0.6f, group: Mixers.GorillaGroup);
        _lockOns.Add(lockOn);

        var my = g.AddComponent<MyPlayer>();
        my.HitSound = Source(g, Sounds.Hit, volume: 0.7f, group: Mixers.GorillaGroup);
        g.AddComponent<water>();
        var refill = g.AddComponent<RefillPower>();
        refill.health = health;
        _refills.Add(refill);
        g.AddComponent<ReturnToPlay>();
        g.AddComponent<Knockback>().distance = 0.5f;

        health.OnDamaged += _ =>
        {
            my.receiveDamage();
            _gpm.gethit();
            // the gorilla reels from the blow (a swing under way is cut short by it)
            if (!health.isDead) an.SetTrigger("Hit");
        };
        var dodge = g.AddComponent<Dodge>();
        var whoosh = Source(g, Sounds.Whoosh, volume: 0.6f, group: Mixers.GorillaGroup);
        dodge.Dodged += () => whoosh.Play();
        g.AddComponent<HitStop>();
        health.OnDeath += my.onDeath;

        // the roar's visible part: a shock ring and the roar itself
        var roarFx = new GameObject(_rt, "RoarEffect");
        roarFx.transform.SetParent(g.transform, false);
        roarFx.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        var ring = roarFx.AddComponent<Billboard>();
        ring.shape = BillboardShape.Ring;
        ring.color = new Color(1f, 0.85f, 0.45f, 0.8f);
        ring.size = new Vector2(3f, 3f);
        ring.endScale = 14f;
        ring.lifetime = 1.5f;
        ring.fadeOut = 0.6f;
        ring.destroyWhenDone = false;
        ring.glows = true;
        var roarSound = Source(roarFx, Sounds.Roar, volume: 0.8f, group: Mixers.GorillaGroup);
        roarSound.playOnAwake = true;
        roarFx.AddComponent<ReplayOnEnable>();
        roarFx.SetActive(false);
        var sa = _gpm.SAA[k];
        sa.specialAttack = roarFx;

        // the smash: dust where the fists land, a flash round the gorilla, the thud
        var place = new GameObject(_rt, "EffectPlace");
        place.transform.SetParent(g.transform, false);
        place.transform.localPosition = new Vector3(0f, 0.2f, 1.4f);
        var flash = new GameObject(_rt, "SmashVFX");
        flash.transform.SetParent(place.transform, false);
        // high enough to show over the gorilla's back from the follow camera
        flash.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        var glow = flash.AddComponent<Billboard>();
        glow.shape = BillboardShape.Star;
        glow.color = new Color(1f, 0.95f, 0.7f, 0.9f);
        glow.size = new Vector2(3.5f, 3.5f);
        glow.endScale = 2.5f;
        glow.lifetime = 1.5f;
        glow.fadeOut = 0.8f;
        glow.destroyWhenDone = false;
        glow.glows = true;
        flash.AddComponent<ReplayOnEnable>();
        flash.SetActive(false);
        var fx = g.AddComponent<_GorrilaEffect>();
        fx.effect = SmashDust;
        fx.smashVFX = flash;
        fx.EffectPlace = place.transform;
        fx.Smash = Source(g, Sounds.Smash, volume: 0.9f, group: Mixers.GorillaGroup);
        var landing = g.AddComponent<AnimatorStateEvent>();
        landing.animator = an;
        landing.state = "SmashAttack";
        landing.at = 0.45f;
        landing.call = fx.Effect;
    }

    /// <summary>The follow camera keeps out of trees, rocks and bodies, and frames the gorilla with its enemy.</summary>
    private static void FrameTheFight(GameObject rig, ThirdPersonCamera follow)
    {
        follow.obstacleMask = (1 << ObstacleLayer) | (1 << CharacterLayer);
        follow.characterMask = 1 << CharacterLayer;
        rig.AddComponent<Camera.FightFraming>();
    }

    private GameObject SmashDust(Transform? parent)
    {
        var go = new GameObject(_rt, "SmashDust");
        if (parent != null) go.transform.SetParent(parent, false);
        var burst = go.AddComponent<ParticleBurst>();
        burst.count = 40;
        burst.color = new Color(0.75f, 0.65f, 0.5f, 0.9f);
        burst.speed = 7f;
        burst.lifetime = 1.1f;
        // soft puffs, a little bigger than a hard dot would be, so the cloud reads as dust
        burst.shape = BillboardShape.Puff;
        burst.size = 0.6f;
        burst.gravity = 6f;
        return go;
    }

    private GameObject LockCamera(GameObject g, int k)
    {
        var go = new GameObject(_rt, "TargetLockCam");
        go.transform.SetParent(g.transform, false);
        var cam = go.AddComponent<UICamera>();
        cam.fieldOfView = 60f;
        cam.depth = 5f;
        go.AddComponent<TargetLockCamera>().lockOn = _lockOns[k];
        go.SetActive(false);
        return go;
    }

    /// <summary>A boss's body, the marker over it and its part in provocation.</summary>
    private void ArmBoss(GameObject go, BossSpec spec, Model model)
    {
        go.layer = CharacterLayer;
        FitBody(go, model, spec.Scale);
        // the bigger, the less a blow moves it; every blow is heard
        go.AddComponent<Knockback>().distance = 0.4f / MathF.Max(1f, spec.Scale);
        var thud = Source(go, Sounds.Hit, volume: 0.5f);
        go.GetComponent<Health>()!.OnDamaged += _ => thud.Play();
        AddTells(go, model);
        // close enough to provoke: the gorilla's staying overlap with this sphere
        var sense = go.AddComponent<SphereCollider>();
        sense.isTrigger = true;
        sense.center = new Vector3(0f, 1f, 0f);
        sense.radius = 2.4f;
        _provocable.Add(go);

        var point = new GameObject(_rt, "WayPointTarget");
        point.transform.SetParent(go.transform, false);
        point.transform.localPosition = new Vector3(0f, model.Height + 0.6f, 0f);
        var wp = point.AddComponent<WayPoint>();
        // the marker floats over the head, but the distance it shows is to the boss's hide
        wp.body = go.GetComponent<BoxCollider>();
        wp.WayPointPrefab = MarkerTemplate;
        wp.lockonIconPrefab = LockOnIconTemplate;
    }

    /// <summary>A boss's tells: the glowing ring over it, the growl, and the ground mark of its slams and charges.</summary>
    private void AddTells(GameObject go, Model model)
    {
        var tell = go.AddComponent<BossTell>();
        tell.growl = Source(go, Sounds.WindUp, volume: 0.75f);
        var ringGo = new GameObject(_rt, "TellRing");
        ringGo.transform.SetParent(go.transform, false);
        ringGo.transform.localPosition = new Vector3(0f, model.Height * 0.75f, 0f);
        var ring = ringGo.AddComponent<Billboard>();
        ring.shape = BillboardShape.Ring;
        ring.color = new Color(1f, 0.35f, 0.15f, 0.85f);
        ring.size = new Vector2(1.6f, 1.6f) * go.transform.localScale.X;
        ring.endScale = 0.45f;
        ring.fadeIn = 0.1f;
        ring.destroyWhenDone = false;
        tell.ring = ring;
        var parent = go.transform.parent;
        tell.markOutline = MarkPart(parent, "TellMark", TellOutline);
        tell.markCore = MarkPart(parent, "TellMarkCore", TellCore);
        tell.areaModels = (TellOutline, TellCore);
        tell.lineModels = (TellStrip, TellStripCore);
    }

    private static readonly Model TellOutline = FlatMark("TellMark", PrimitiveKind.Cylinder, new Color(0.45f, 0.06f, 0.04f));
    private static readonly Model TellCore = FlatMark("TellMarkCore", PrimitiveKind.Cylinder, new Color(1f, 0.42f, 0.12f));
    private static readonly Model TellStrip = FlatMark("TellStrip", PrimitiveKind.Box, new Color(0.45f, 0.06f, 0.04f));
    private static readonly Model TellStripCore = FlatMark("TellStripCore", PrimitiveKind.Box, new Color(1f, 0.42f, 0.12f));

    private static Model FlatMark(string name, PrimitiveKind kind, Color c)
    {
        var m = new Model(name) { Style = PoseStyle.Still };
        m.Add(kind, Vector3.Zero, new Vector3(1f, 0.03f, 1f), c);
        return m;
    }

    private Transform MarkPart(Transform? parent, string name, Model model)
    {
        var go = new GameObject(_rt, name);
        if (parent != null) go.transform.SetParent(parent, false);
        var r = go.AddComponent<ModelRenderer>();
        r.model = model;
        r.usePose = false;
        go.SetActive(false);
        return go.transform;
    }

    /// <summary>
    /// A solid box round the body's footprint (tail and odd bits left out), so the gorilla
    /// meets the boss at its hide rather than walking into it.
    /// </summary>
    private static void FitBody(GameObject go, Model model, float scale)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int k = 0; k < model.Parts.Count; k++)
        {
            var part = model.Parts[k];
            if (part.Role == PartRole.Tail) continue;
            var half = part.Size * 0.5f;
            if (part.Rotation != Quaternion.Identity)
            {
                // a turned part: the box round its turned corners
                var m = Matrix4x4.CreateFromQuaternion(part.Rotation);
                half = new Vector3(
                    MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                    MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                    MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            }
            min = Vector3.Min(min, part.Position - half);
            max = Vector3.Max(max, part.Position + half);
        }
        var body = go.GetComponent<CapsuleCollider>();
        if (body != null) body.enabled = false;
        // a little inside the outline: touching reads better than a gap
        var centre = (min + max) * 0.5f;
        var extent = (max - min) * new Vector3(0.425f, 0.5f, 0.425f);
        // the lock-on smashes under 5 units from the boss's middle: the body must let the gorilla
        // (0.7 thick) come that close from any side, so even a tyrannosaur's stays within reach
        var reach = new Vector3(2f, float.MaxValue, 3.6f) / scale;
        var lo = Vector3.Max(centre - extent, -reach);
        var hi = Vector3.Min(centre + extent, reach);
        var box = go.AddComponent<BoxCollider>();
        var size = hi - lo;
        box.size = new Vector3(size.X, MathF.Max(0.5f, size.Y - 0.1f), size.Z);
        box.center = (lo + hi) * 0.5f + new Vector3(0f, 0.05f, 0f);
        var ai = go.GetComponent<CombatAI>();
        if (ai == null) return;
        ai.bodyRadius = MathF.Max(size.X, size.Z) * 0.5f * scale;
        // it must reach past its own front to the gorilla it stands against (about 0.7 thick)
        float front = (box.center.Z + box.size.Z * 0.5f) * scale;
        ai.attackRange = MathF.Max(ai.attackRange, front + 1.3f);
    }

    /// <summary>Trees and rocks block the gorilla (except during a lock-on attack, which passes them).</summary>
    public static void MakeObstacle(GameObject go, bool tree)
    {
        go.layer = ObstacleLayer;
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = tree ? 0.35f : 0.9f;
        c.height = tree ? 3.2f : 1.6f;
        c.center = new Vector3(0f, c.height * 0.5f, 0f);
        var model = go.GetComponent<ModelRenderer>()?.model;
        if (model != null) go.AddComponent<CameraBlocker>().Fit(model, canFall: false);
    }

    /// <summary>
    /// The ground of a boss fight, from the level's arena: two boulders on the way from the
    /// gorilla's start (walk round them, or dash through), the arena's cover ringed round the
    /// boss's ground with the near side left open, and its pool beside the fight.
    /// </summary>
    private void PlaceFightHazards(GameObject stage, Arena arena, Vector3 spawn, Vector3 boss)
    {
        // the stage's own stone, so the boulders belong to the place
        var rock = _stage.Look.Crags ? PropModels.Shard(_stage.Look.Rock) : PropModels.Boulder(_stage.Look.Rock);
        var line = MathEx.Flat(boss - spawn);
        var dir = MathEx.NormalizeOrZero(line);
        var side = new Vector3(dir.Z, 0f, -dir.X);
        float length = line.Length();
        for (int n = 0; n < 2; n++)
        {
            // one on the way out of the spawn, one beside the line, so the boss is not stopped behind it
            Boulder(stage, rock, spawn + dir * (length * (0.25f + 0.25f * n)) + side * (n == 0 ? 0.6f : -2.6f), 1.2f);
        }
        for (int n = 0; n < arena.Cover; n++)
        {
            // round the far side, from a little past square to the way in: cover to fight round
            float a = (70f + 220f * (n + 0.5f) / arena.Cover) * MathEx.Deg2Rad;
            var at = boss + (-dir * MathF.Cos(a) + side * MathF.Sin(a)) * 8.5f;
            Boulder(stage, rock, at, 1.1f + 0.25f * (n % 3));
        }
        if (arena.Pool.Length == 0 || !Enum.TryParse<PoolKind>(arena.Pool, out var kind)) return;
        var centre = boss + side * (arena.PoolSide * 16f) + dir * 2f;
        var pool = AddWater(stage, "Pond", OnGround(centre.X, centre.Z) + new Vector3(0f, 0.15f, 0f), new Vector2(9f, 9f));
        pool.GetComponent<Water>()!.color = StageLooks.PoolColor(_stage.Look, kind);
    }

    private void Boulder(GameObject stage, Model rock, Vector3 p, float scale)
    {
        var go = new GameObject(_rt, "Boulder");
        go.transform.SetParent(stage.transform, false);
        go.transform.position = OnGround(p.X, p.Z);
        go.transform.localScale = new Vector3(scale, scale, scale);
        go.AddComponent<ModelRenderer>().model = rock;
        MakeObstacle(go, tree: false);
    }

    /// <summary>A water surface that hurts: tagged "water", a trigger volume over it, kept out of by agents.</summary>
    public GameObject AddWater(GameObject parent, string name, Vector3 position, Vector2 size)
    {
        var go = new GameObject(_rt, name) { tag = water.Tag };
        go.transform.SetParent(parent.transform, false);
        go.transform.position = position;
        go.AddComponent<Water>().size = size;
        MakeWaterHazard(go, size);
        go.AddComponent<Platform.Navigation.NavWaterArea>().size = new Vector3(size.X, 6f, size.Y);
        return go;
    }

    /// <summary>The trigger that drains whoever stands in the water (a metre deep, from just under the surface).</summary>
    public static void MakeWaterHazard(GameObject go, Vector2 size)
    {
        var volume = go.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(size.X, 2f, size.Y);
        volume.center = new Vector3(0f, -0.6f, 0f);
    }

    /// <summary>After the whole interface exists: the lists and panels the combat parts reach.</summary>
    private void WireCombat()
    {
        var steps = new GameObject(_rt, "Footsteps");
        _gpm.footsteps = Source(steps, Sounds.Footsteps, loop: true, volume: 0.55f, group: Mixers.GorillaGroup);
        _gpm.footstepsSprint = Source(steps, Sounds.FootstepsSprint, loop: true, volume: 0.6f, group: Mixers.GorillaGroup);

        var goneForGood = new List<GameObject>(_goneAfterFirstDash);
        if (_sm.BG.Length > 0)
        {
            goneForGood.Add(_sm.BG[0]);
            BuildSprintHintText(_sm.BG[0]);
        }
        goneForGood.Add(_lockOnTip!);
        foreach (var lockOn in _lockOns)
        {
            lockOn.hideControlls.AddRange(_hideDuringAttack);
            lockOn.controls.AddRange(goneForGood);
        }
        foreach (var sa in _gpm.SAA) sa.roarButton = _sm.obj[3].GetComponent<Button>();
        foreach (var refill in _refills)
        {
            refill.NotEnough = _notEnough;
            refill.Fail_Panel = _gpm.Fail_Panel;
            refill.MapCanvas = _gpm.MapCanvas;
            refill.Block = _gpm.Block;
            refill.UI = _gpm.UI;
            refill.WayPoint = _gpm.WayPointCanvas;
            refill.FailSound = _gpm.FailSound;
        }
        for (int k = 0; k < _gpm.gorilla.Length; k++)
        {
            var my = _gpm.gorilla[k].GetComponent<MyPlayer>()!;
            for (int n = 0; n < MyPlayer.Slots && n < _provocable.Count; n++) my.enemy[n] = _provocable[n];
        }
    }

    private GameObject? _lockOnTip;

    private void BuildLockOnTip(RectTransform ui)
    {
        // on the left above the move stick: clear of the gorilla's feet, the tutorial and the banner
        var tip = UIFactory.CreateText(ui, "LockOnTip", "Tip: LOCK ON [" + KeyBindings.Hint(GameActions.LockOn) + "],\nthen click SMASH! over the boss", A(0f, 0f), A(24, 300), A(420, 56), 20f, TextAnchor.MiddleLeft);
        tip.outline = true;
        tip.color = new Color(1f, 0.9f, 0.8f);
        _lockOnTip = tip.gameObject;
        tip.gameObject.AddComponent<FollowActive>().source = _sm.lockOnControl;
    }
}

/// <summary>Restarts the effects under an object each time it is switched on (an effect shown again and again).</summary>
public class ReplayOnEnable : Behaviour
{
    private readonly List<Billboard> _billboards = new();
    private readonly List<ParticleBurst> _bursts = new();

    protected override void OnEnable()
    {
        GetComponentsInChildren(_billboards);
        for (int k = 0; k < _billboards.Count; k++) _billboards[k].Restart();
        GetComponentsInChildren(_bursts);
        for (int k = 0; k < _bursts.Count; k++) _bursts[k].Emit();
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
