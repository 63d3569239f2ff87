using System.Numerics;
using Silverback.Game.Session;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;
using static Silverback.Game.Content.SceneKit;

namespace Silverback.Game.Content;

/// <summary>The feedback of the fight: sparks and numbers on every blow, dust under a sprint and a smash, confetti in colours.</summary>
internal static class EffectsBuilder
{
    /// <summary>Sparks, a flash and a number where a character is struck; the number's labels come later, from <see cref="BuildDamageNumbers"/>.</summary>
    public static HitFeedback AddHitFeedback(Runtime rt, GameObject character, float height, Color sparkColor, Color numberColor)
    {
        var burst = Burst(rt, character, "HitSparks", sparkColor, count: 18, speed: 5.5f, lifetime: 0.45f, size: 0.22f, gravity: 7f,
            shape: BillboardShape.Star, playOnAwake: false);
        // sparks and their flash shine on any ground, dark mud or pale sand
        burst.glows = true;
        var flash = burst.gameObject.AddComponent<Billboard>();
        flash.glows = true;
        flash.shape = BillboardShape.Star;
        flash.color = new Color(1f, 0.97f, 0.85f, 0.95f);
        flash.size = new Vector2(1.6f, 1.6f);
        flash.endScale = 1.8f;
        flash.lifetime = 0.22f;
        flash.fadeOut = 0.18f;
        flash.destroyWhenDone = false;
        // shown only from the first blow on
        flash.enabled = false;
        var fb = character.AddComponent<HitFeedback>();
        fb.height = height;
        fb.sparks = burst;
        fb.flash = flash;
        fb.numberColor = numberColor;
        return fb;
    }

    /// <summary>A burst of particles kept under <paramref name="parent"/>, fading from its colour to nothing.</summary>
    private static ParticleBurst Burst(Runtime rt, GameObject parent, string name, Color color, int count, float speed, float lifetime, float size, float gravity,
        BillboardShape? shape = null, bool? playOnAwake = null)
    {
        var go = new GameObject(rt, name);
        go.transform.SetParent(parent.transform, false);
        var burst = go.AddComponent<ParticleBurst>();
        burst.count = count;
        burst.color = color;
        burst.endColor = color.WithAlpha(0f);
        burst.speed = speed;
        burst.lifetime = lifetime;
        burst.size = size;
        burst.gravity = gravity;
        if (shape is { } s) burst.shape = s;
        if (playOnAwake is { } play) burst.playOnAwake = play;
        burst.destroyWhenDone = false;
        return burst;
    }

    /// <summary>Puffs of the stage's dust behind a sprinting gorilla.</summary>
    public static void AddSprintDust(Runtime rt, GameObject gorilla)
    {
        var burst = Burst(rt, gorilla, "SprintDust", new Color(0.8f, 0.72f, 0.58f, 0.6f), count: 8, speed: 1.6f, lifetime: 0.7f, size: 0.8f,
            gravity: -0.6f, shape: BillboardShape.Puff, playOnAwake: false);
        gorilla.AddComponent<SprintDust>().dust = burst;
    }

    /// <summary>One colour of the confetti over the gorilla at its victory.</summary>
    public static GameObject Confetti(Runtime rt, GameObject gorilla, string name, Color color, Vector3 offset)
    {
        var go = new GameObject(rt, name);
        go.transform.SetParent(gorilla.transform, false);
        go.transform.localPosition = offset;
        var burst = go.AddComponent<ParticleBurst>();
        burst.count = 60;
        burst.color = color;
        burst.endColor = color.WithAlpha(0f);
        burst.speed = 6f;
        burst.lifetime = 2.5f;
        burst.gravity = 3f;
        burst.destroyWhenDone = false;
        go.SetActive(false);
        return go;
    }

    /// <summary>More colours for a confetti shower: squares of pink, green and white under it.</summary>
    public static void MoreConfetti(Runtime rt, GameObject confetti)
    {
        Color[] colours = [Color.FromHex(0xFF5FA8), Color.FromHex(0x6BE86B), Color.white];
        foreach (var c in colours)
            Burst(rt, confetti, "ConfettiColour", c, count: 30, speed: 6f, lifetime: 2.5f, size: 0.18f, gravity: 3f, shape: BillboardShape.Square);
        var own = confetti.GetComponent<ParticleBurst>();
        if (own != null) own.shape = BillboardShape.Square;
    }

    /// <summary>The dust where the gorilla's fists land, made anew for each smash.</summary>
    public static GameObject SmashDust(Runtime rt, Transform? parent)
    {
        var go = new GameObject(rt, "SmashDust");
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

    /// <summary>After the interface: the damage numbers' labels, shared by every character struck.</summary>
    public static void BuildDamageNumbers(Runtime rt, IReadOnlyList<HitFeedback> struck)
    {
        var canvas = UIFactory.CreateCanvas(rt, "DamageCanvas", 3);
        var numbers = canvas.gameObject.AddComponent<DamageNumbers>();
        for (int i = 0; i < 10; i++)
        {
            var t = UIFactory.CreateText(canvas, "Damage" + i, "", A(0f, 0f), Vector2.Zero, A(120, 40), 30f);
            t.outline = true;
            t.bold = true;
            numbers.labels.Add(t);
        }
        for (int i = 0; i < struck.Count; i++) struck[i].numbers = numbers;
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
