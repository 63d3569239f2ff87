using System.Numerics;
using Silverback.Game.Animals;
using Silverback.Game.Camera;
using Silverback.Game.Combat;
using Silverback.Game.Levels;
using Silverback.Game.Menu;
using Silverback.Game.Session;
using Silverback.Platform.Animation;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.Minimap;
using Silverback.Platform.Physics;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;
using static Silverback.Game.Content.GameplayScene;
using static Silverback.Game.Content.SceneKit;
using static Silverback.Game.Content.UiTheme;

namespace Silverback.Game.Content;

/// <summary>A boss as made, with the feedback it shows when struck.</summary>
internal sealed record BossBuilt(GameObject Boss, HitFeedback Hit);

/// <summary>
/// A boss: its model, body and fight from its kind, what it offers the gorilla (a body that
/// fits it, its tells, the marker over it, provocation), and its defeat winning the level.
/// </summary>
internal static class BossBuilder
{
    /// <summary>The level's boss on its stage, facing the gorilla's spawn from where its arena puts it.</summary>
    public static BossBuilt Build(Runtime rt, GameObject stage, StageGround ground, BossSpec spec, Vector3 spawn, Arena arena, Action onDefeated)
    {
        var go = new GameObject(rt, spec.Name) { tag = "Enemy" };
        go.transform.SetParent(stage.transform, false);
        var (pos, way) = Where(spawn, arena);
        go.transform.position = ground.OnGround(pos.X, pos.Z);
        go.transform.rotation = MathEx.LookRotation(-way);
        go.transform.localScale = new Vector3(spec.Scale, spec.Scale, spec.Scale);
        var model = spec.Model;
        go.AddComponent<ModelRenderer>().model = model;
        go.AddComponent<CameraBlocker>().Fit(model, canFall: true);
        go.AddComponent<Animator>().runtimeAnimatorController = Animations.Creature(spec.Name);
        // in model units: the transform's scale sizes it with the boss
        AddBody(go, 1.0f, 0.6f, 2.0f);
        // heavy as it looks: a gorilla leaning on a tyrannosaur does not walk it across the map
        go.GetComponent<Rigidbody>()!.mass = 4f * spec.Scale * spec.Scale * spec.Scale;
        var health = go.AddComponent<Health>();
        health.maxHealth = spec.Health;
        go.AddComponent<HitFlash>();
        var hit = EffectsBuilder.AddHitFeedback(rt, go, 1.3f, new Color(1f, 0.9f, 0.4f), new Color(1f, 0.92f, 0.35f));
        var ai = go.AddComponent<CombatAI>();
        ai.attackDamage = spec.Damage;
        ai.attackCooldown = spec.Cooldown;
        ai.moveSpeed = spec.Speed;
        ai.attackRange = spec.Reach;
        ai.attackTriggers = spec.Fight.Pattern;
        ai.moves = BossAttacks.For(spec.Name);
        ai.bodyRadius = 0.6f * spec.Scale;
        ai.sightRange = 18f;
        var icon = go.AddComponent<MinimapIcon>();
        icon.shape = MinimapIconShape.Star;
        icon.color = new Vector4(0.95f, 0.25f, 0.2f, 1f);
        icon.size = 1.3f;
        icon.clampToEdge = true;
        Arm(rt, go, spec, model);
        // the level is won when its boss falls
        health.OnDeath += onDefeated;
        return new BossBuilt(go, hit);
    }

    /// <summary>Where the level's arena puts its boss (on the flat, before the ground is known) and the way it faces from the spawn.</summary>
    public static (Vector3 At, Vector3 Way) Where(Vector3 spawn, Arena arena)
    {
        // so far out, the way there bent so much
        var toCentre = MathEx.NormalizeOrZero(MathEx.Flat(ArenaCentre - spawn));
        var way = Vector3.Transform(toCentre, Quaternion.CreateFromAxisAngle(Vector3.UnitY, arena.Bend * MathEx.Deg2Rad));
        return (spawn + way * arena.Distance, way);
    }

    /// <summary>A boss's body, the marker over it and its part in provocation.</summary>
    private static void Arm(Runtime rt, GameObject go, BossSpec spec, Model model)
    {
        go.layer = GameplayScene.CharacterLayer;
        FitBody(go, model, spec.Scale);
        // the bigger, the less a blow moves it; every blow is heard
        go.AddComponent<Knockback>().distance = 0.4f / MathF.Max(1f, spec.Scale);
        var thud = Source(go, Sounds.Hit, volume: 0.5f);
        go.GetComponent<Health>()!.OnDamaged += _ => thud.Play();
        AddTells(rt, go, model);
        // close enough to provoke: the gorilla's staying overlap with this sphere
        var sense = go.AddComponent<SphereCollider>();
        sense.isTrigger = true;
        sense.center = new Vector3(0f, 1f, 0f);
        sense.radius = 2.4f;

        var point = new GameObject(rt, "WayPointTarget");
        point.transform.SetParent(go.transform, false);
        point.transform.localPosition = new Vector3(0f, model.Height + 0.6f, 0f);
        var wp = point.AddComponent<WayPoint>();
        // the marker floats over the head, but the distance it shows is to the boss's hide
        wp.body = go.GetComponent<BoxCollider>();
        wp.WayPointPrefab = MarkerTemplate;
        wp.lockonIconPrefab = LockOnIconTemplate;
    }

    /// <summary>A boss's tells: the glowing ring over it, the growl, and the ground mark of its slams and charges.</summary>
    private static void AddTells(Runtime rt, GameObject go, Model model)
    {
        var tell = go.AddComponent<BossTell>();
        tell.growl = Source(go, Sounds.WindUp, volume: 0.75f);
        var ringGo = new GameObject(rt, "TellRing");
        ringGo.transform.SetParent(go.transform, false);
        ringGo.transform.localPosition = new Vector3(0f, model.Height * 0.75f, 0f);
        var ring = ringGo.AddComponent<Billboard>();
        ring.shape = BillboardShape.Ring;
        ring.color = BossTell.ThreatColor.WithAlpha(0.9f);
        ring.glows = true;
        // wide enough to read round a body that hides its own tint (a dark hide, a night stage)
        ring.size = new Vector2(2.4f, 2.4f) * go.transform.localScale.X;
        ring.endScale = 0.45f;
        ring.fadeIn = 0.1f;
        ring.destroyWhenDone = false;
        tell.ring = ring;
        var parent = go.transform.parent;
        tell.markOutline = MarkPart(rt, parent, "TellMark", TellOutline);
        tell.markCore = MarkPart(rt, parent, "TellMarkCore", TellCore);
        tell.areaModels = (TellOutline, TellCore);
        tell.lineModels = (TellStrip, TellStripCore);
    }

    private static readonly Model TellOutline = FlatMark("TellMark", PrimitiveKind.Cylinder, BossTell.ThreatDark);
    private static readonly Model TellCore = FlatMark("TellMarkCore", PrimitiveKind.Cylinder, BossTell.ThreatColor);
    private static readonly Model TellStrip = FlatMark("TellStrip", PrimitiveKind.Box, BossTell.ThreatDark);
    private static readonly Model TellStripCore = FlatMark("TellStripCore", PrimitiveKind.Box, BossTell.ThreatColor);

    private static Model FlatMark(string name, PrimitiveKind kind, Color c)
    {
        var m = new Model(name) { Style = PoseStyle.Still };
        m.Add(kind, Vector3.Zero, new Vector3(1f, 0.03f, 1f), c);
        return m;
    }

    private static Transform MarkPart(Runtime rt, Transform? parent, string name, Model model)
    {
        var go = new GameObject(rt, name);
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

    /// <summary>The distance marker over a level's target: a pointer and "12m".</summary>
    private static GameObject MarkerTemplate(Transform? canvas)
    {
        var rt = MakeUnder(canvas, "WayPointMarker", A(46, 46));
        var arrow = rt.gameObject.AddComponent<Image>();
        arrow.sprite = "arrow-down";
        arrow.color = Color.FromHex(0xF2C230);
        arrow.raycastTarget = false;
        // above the lock-on ring that may share the spot
        var text = UIFactory.CreateText(rt, "Distance", "", TopCentre, A(0, 62), A(120, 30), 24f);
        text.outline = true;
        return rt.gameObject;
    }

    /// <summary>The lock-on icon: a red ring to click (or Space / X) that launches the dash.</summary>
    private static GameObject LockOnIconTemplate(Transform? canvas)
    {
        var rt = MakeUnder(canvas, "LockOnIcon", A(112, 112));
        var ring = rt.gameObject.AddComponent<Image>();
        ring.sprite = "ring";
        ring.color = LockRed;
        rt.gameObject.AddComponent<Button>();
        var label = UIFactory.CreateText(rt, "LockOnIconLabel", SmashLabel(KeyBindings.Of(rt.Runtime)), Centre, A(0, -80), A(200, 50), 20f);
        label.outline = true;
        label.color = Color.FromHex(0xFFD8D0);
        return rt.gameObject;
    }

    private static RectTransform MakeUnder(Transform? parent, string name, Vector2 size)
    {
        var go = new GameObject(Runtime.Current, name) { layer = 5 };
        if (parent != null) go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.sizeDelta = size;
        return rt;
    }
}
