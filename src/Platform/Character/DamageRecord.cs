using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Character;

public enum HitReaction { None, Small, Heavy, Knockdown }

/// <summary>
/// One blow. Every field has a usable default, so game code may set only
/// <see cref="damageValue"/>.
/// </summary>
public sealed class DamageRecord
{
    public int damageValue = 10;

    /// <summary>Who struck; null for the environment or unknown.</summary>
    public GameObject? sender;

    /// <summary>World direction of the blow (from attacker to victim); zero when unknown.</summary>
    public Vector3 hitDirection;

    public Vector3 hitPosition;
    public HitReaction reaction = HitReaction.Small;

    /// <summary>Animator trigger the victim plays; empty for none.</summary>
    public string hitTrigger = "Hit";

    public DamageRecord() { }

    public DamageRecord(int damageValue, GameObject? sender = null)
    {
        this.damageValue = damageValue;
        this.sender = sender;
    }
}

/// <summary>Anything a blow can land on.</summary>
public interface IDamageable
{
    Health Health { get; }
    void TakeDamage(DamageRecord damage);
}
