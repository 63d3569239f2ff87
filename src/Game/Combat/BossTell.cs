using System.Numerics;
using Silverback.Game.Session;
using Silverback.Platform.Audio;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;
using Silverback.Platform.Rendering;

namespace Silverback.Game.Combat;

/// <summary>
/// Shows a boss's attack before it lands: the body glows and a ring flares over it through the
/// wind-up, a growl sounds as it starts, and a slam or a charge marks the ground where it will
/// land (a dark outline that fills with a bright core as the blow comes). The mark goes when the
/// blow lands.
/// </summary>
public class BossTell : Behaviour
{
    // a hot crimson-pink that no gorilla, boss or stage wears (the golden gorilla, the lion, the
    // savanna and the lava are all orange to yellow), so a threat is never mistaken for one
    public static readonly Color ThreatColor = new(1f, 0.1f, 0.45f);
    public static readonly Color ThreatDark = new(0.6f, 0.02f, 0.24f);
    /// <summary>The tint the body pulses toward: its own colours pulled to the threat's, bluer than the red flash of a blow it takes.</summary>
    public static readonly Color GlowColor = new(1f, 0.35f, 0.85f);

    public CombatAI? ai;
    public HitFlash? flash;
    public AudioSource? growl;
    /// <summary>The ground mark's outline and its filling core (flat discs or boxes, on the stage).</summary>
    public Transform? markOutline, markCore;
    public Billboard? ring;
    /// <summary>What the mark is drawn with: discs for an area, strips for a charge's line (outline, core).</summary>
    public (Model? Outline, Model? Core) areaModels, lineModels;

    private bool _showing;

    protected override void Start()
    {
        ai ??= GetComponent<CombatAI>();
        flash ??= GetComponent<HitFlash>();
        if (ai != null) ai.WindUpStarted += OnWindUp;
        Hide();
    }

    protected override void OnDestroy()
    {
        if (ai != null) ai.WindUpStarted -= OnWindUp;
    }

    private void OnWindUp(AttackMove move)
    {
        growl?.Play();
        if (ring != null)
        {
            ring.gameObject.SetActive(true);
            ring.lifetime = move.WindUp;
            ring.Restart();
        }
        _showing = true;
    }

    protected override void Update()
    {
        if (!_showing || ai == null) return;
        if (ai.Phase != AttackPhase.WindUp || ai.Move == null)
        {
            Hide();
            return;
        }
        var m = ai.Move;
        float k = Math.Clamp(ai.PhaseTime / Math.Max(1e-3f, m.WindUp), 0f, 1f);
        // a glow that quickens toward the blow
        float pulse = 0.5f + 0.5f * MathF.Sin(ai.PhaseTime * (10f + 16f * k));
        if (flash != null) flash.glow = Color.Lerp(Color.white, GlowColor, 0.55f + 0.45f * pulse);
        if (m.Shape == AttackShape.Strike) return;
        PlaceMark(m, k);
    }

    private void PlaceMark(AttackMove m, float k)
    {
        if (markOutline == null || markCore == null) return;
        markOutline.gameObject.SetActive(true);
        markCore.gameObject.SetActive(true);
        var (outline, core) = m.Shape == AttackShape.Slam ? areaModels : lineModels;
        SetModel(markOutline, outline);
        SetModel(markCore, core);
        var world = PhysicsWorld.Of(Runtime);
        if (m.Shape == AttackShape.Slam)
        {
            var c = ai!.MarkPoint;
            float gy = world.TryGetGroundHeight(c.X, c.Z, out float h) ? h : c.Y;
            var at = new Vector3(c.X, gy + 0.06f, c.Z);
            float d = m.Radius * 2f;
            markOutline.position = at;
            markOutline.rotation = Quaternion.Identity;
            markOutline.localScale = new Vector3(d, 1f, d);
            markCore.position = at + new Vector3(0f, 0.02f, 0f);
            markCore.rotation = Quaternion.Identity;
            markCore.localScale = new Vector3(d * k, 1f, d * k);
            return;
        }
        // a charge: a strip from the boss along the way it will run
        var dir = ai!.MarkDirection;
        float len = ai.MoveReach(m);
        var mid = ai.MarkPoint + dir * (len * 0.5f);
        float y = world.TryGetGroundHeight(mid.X, mid.Z, out float g) ? g : mid.Y;
        var rot = MathEx.LookRotation(dir, Vector3.UnitY);
        markOutline.position = new Vector3(mid.X, y + 0.06f, mid.Z);
        markOutline.rotation = rot;
        markOutline.localScale = new Vector3(m.Radius * 2f, 1f, len);
        var start = ai.MarkPoint + dir * (len * k * 0.5f);
        markCore.position = new Vector3(start.X, y + 0.08f, start.Z);
        markCore.rotation = rot;
        markCore.localScale = new Vector3(m.Radius * 1.4f, 1f, MathF.Max(0.05f, len * k));
    }

    private static void SetModel(Transform t, Model? model)
    {
        var r = t.GetComponent<ModelRenderer>();
        if (r != null && model != null && r.model != model) r.model = model;
    }

    private void Hide()
    {
        _showing = false;
        if (flash != null) flash.glow = Color.white;
        markOutline?.gameObject.SetActive(false);
        markCore?.gameObject.SetActive(false);
        ring?.gameObject.SetActive(false);
    }
}
