using Silverback.Platform.Engine;
using Silverback.Platform.Physics;

namespace Silverback.Game.Combat;

/// <summary>Water hurts: each physics step in each "water" volume drains one health point.</summary>
#pragma warning disable CS8981 // the system's own name for it
public class water : Behaviour, ITriggerListener
#pragma warning restore CS8981
{
    public const string Tag = "water";

    private RefillPower? _refill;

    public void OnTriggerStay(Collider other)
    {
        if (!other.gameObject.CompareTag(Tag)) return;
        _refill ??= GetComponent<RefillPower>();
        _refill?.WaterDamage();
    }
}
