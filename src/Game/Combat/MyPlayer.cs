using System.Numerics;
using Silverback.Platform.Animation;
using Silverback.Platform.Audio;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;

namespace Silverback.Game.Combat;

/// <summary>
/// Around the gorilla's health: listed characters that come close are provoked (their weak
/// attack, turned toward the gorilla), the hit sound plays when it is hurt, and its body
/// stops being solid when it dies.
/// </summary>
public class MyPlayer : Behaviour, ITriggerListener
{
    public const int Slots = 15;

    /// <summary>The characters the gorilla provokes; 15 slots, empty ones are null.</summary>
    public readonly GameObject?[] enemy = new GameObject?[Slots];
    public readonly Animator?[] an = new Animator?[Slots];
    public AudioSource? HitSound;

    protected override void Start() => Invoke(Wait, 3f);

    public void Wait()
    {
        for (int k = 0; k < Slots; k++) an[k] = enemy[k]?.GetComponent<Animator>();
    }

    public void OnTriggerStay(Collider other)
    {
        var go = other.gameObject;
        for (int k = 0; k < Slots; k++)
        {
            if (!ReferenceEquals(enemy[k], go)) continue;
            var a = an[k];
            if (a == null) return;
            a.SetTrigger("WeakAttack");
            var to = transform.position - go.transform.position;
            if (to.LengthSquared() > 1e-8f) go.transform.rotation = MathEx.LookRotation(to, Vector3.UnitY);
            return;
        }
    }

    public void receiveDamage() => HitSound?.Play();

    /// <summary>The dead gorilla's body is no longer solid.</summary>
    public void onDeath()
    {
        var body = GetComponent<Collider>();
        if (body != null) body.enabled = false;
    }
}
