using System.Numerics;
using Silverback.Game.Session;
using Silverback.Platform.Engine;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback.Game.Content;

/// <summary>The feedback of the fight: sparks and numbers on every blow, dust under a sprint, confetti in colours.</summary>
public sealed partial class GameplayScene
{
    private readonly List<HitFeedback> _hitFeedback = new();

    /// <summary>Sparks, a flash and a number where a character is struck.</summary>
    private void AddHitFeedback(GameObject character, float height, Color sparkColor, Color numberColor)
    {
        var burst = Burst(character, "HitSparks", sparkColor, count: 18, speed: 5.5f, lifetime: 0.45f, size: 0.22f, gravity: 7f,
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
        _hitFeedback.Add(fb);
    }

    /// <summary>A burst of particles kept under <paramref name="parent"/>, fading from its colour to nothing.</summary>
    private ParticleBurst Burst(GameObject parent, string name, Color color, int count, float speed, float lifetime, float size, float gravity,
        BillboardShape? shape = null, bool? playOnAwake = null)
    {
        var go = new GameObject(_rt, name);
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
    private void AddSprintDust(GameObject gorilla)
    {
        var burst = Burst(gorilla, "SprintDust", new Color(0.8f, 0.72f, 0.58f, 0.6f), count: 8, speed: 1.6f, lifetime: 0.7f, size: 0.8f,
            gravity: -0.6f, shape: BillboardShape.Puff, playOnAwake: false);
        gorilla.AddComponent<SprintDust>().dust = burst;
    }

    /// <summary>More colours for a confetti shower: squares of pink, green and white under it.</summary>
    private void MoreConfetti(GameObject confetti)
    {
        Color[] colours = [Color.FromHex(0xFF5FA8), Color.FromHex(0x6BE86B), Color.white];
        foreach (var c in colours)
            Burst(confetti, "ConfettiColour", c, count: 30, speed: 6f, lifetime: 2.5f, size: 0.18f, gravity: 3f, shape: BillboardShape.Square);
        var own = confetti.GetComponent<ParticleBurst>();
        if (own != null) own.shape = BillboardShape.Square;
    }

    /// <summary>After the interface: the damage numbers' labels, shared by every character.</summary>
    private void BuildFeedback()
    {
        var canvas = UIFactory.CreateCanvas(_rt, "DamageCanvas", 3);
        var numbers = canvas.gameObject.AddComponent<DamageNumbers>();
        for (int i = 0; i < 10; i++)
        {
            var t = UIFactory.CreateText(canvas, "Damage" + i, "", A(0f, 0f), Vector2.Zero, A(120, 40), 30f);
            t.outline = true;
            t.bold = true;
            numbers.labels.Add(t);
        }
        for (int i = 0; i < _hitFeedback.Count; i++) _hitFeedback[i].numbers = numbers;
        PoisonWarning();
    }
}
