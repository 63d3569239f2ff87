using Silverback.Platform.Engine;

namespace Silverback.Platform.Character;

/// <summary>
/// Hit points of a character. Until something sets it, <see cref="currentHealth"/> reads as
/// <see cref="maxHealth"/>, so content can set the maximum in any order.
/// </summary>
public sealed class Health : Behaviour
{
    private float? _current;

    public int maxHealth = 100;
    public bool isDead;

    /// <summary>While set nothing takes health away (healing still works): a character out of the fight.</summary>
    public bool invulnerable;

    /// <summary>A dodge's moment of grace: harm is ignored while set, as while <see cref="invulnerable"/>, but the two are kept apart.</summary>
    public bool inGrace;

    /// <summary>Nothing can hurt it now.</summary>
    public bool IsShielded => invulnerable || inGrace;

    public float currentHealth
    {
        get => _current ?? maxHealth;
        set => _current = value;
    }

    /// <summary>Damage taken while alive, as a positive amount.</summary>
    public event Action<int>? OnDamaged;

    /// <summary>Health given back while alive, as a positive amount.</summary>
    public event Action<int>? OnHealed;

    /// <summary>Raised once, when health first reaches zero.</summary>
    public event Action? OnDeath;

    public float Fraction => maxHealth <= 0 ? 0f : Math.Clamp(currentHealth / maxHealth, 0f, 1f);

    /// <summary>
    /// Adds <paramref name="amount"/> (negative hurts), clamped to [0, maxHealth]. A living
    /// character whose health ends at or below zero dies, and the death is told once.
    /// </summary>
    public void ChangeHealth(int amount)
    {
        if (IsShielded && amount < 0) return;
        bool wasAlive = !isDead;
        currentHealth = Math.Clamp(currentHealth + amount, 0f, Math.Max(0, maxHealth));
        if (!wasAlive || amount == 0) return;
        if (amount < 0) OnDamaged?.Invoke(-amount);
        else OnHealed?.Invoke(amount);
        // a handler may have revived or killed us already
        if (!isDead && currentHealth <= 0f)
        {
            isDead = true;
            OnDeath?.Invoke();
        }
    }

    /// <summary>Back to full health and alive (a new round, a respawn).</summary>
    public void Revive()
    {
        isDead = false;
        currentHealth = maxHealth;
    }
}
